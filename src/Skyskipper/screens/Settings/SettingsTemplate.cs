/// <summary>The settings window: sound, picture and comfort, and the way to the Controls window.</summary>
public static class SettingsTemplate
{
    // Two groups in one tall window, sound above and picture and comfort below: every row a label
    // on the left and its switch, slider or choices on the right, each a control the focus reaches.
    public static SceneObject Build(Game game)
    {
        var choices = new SettingsChoices(game);
        var root = Widgets.Window("Settings", 1040f, 1880f, "SETTINGS", out var panel, out var close);
        // Half the width is added to x because the position is the label's centre: the left edge
        // stays 70 from the panel's left at either width, with x 305 for 470 and 220 for 300.
        void RowLabel(string label, float y, float width = 470f) =>
            Widgets.Label(panel, label + "Label", RectTransform.At(0f, 1f, width, 100f, x: 70f + width / 2f, y: y), label, 48f, UiPalette.ink, TextAlign.Left);
        // Lays both switches on the same spot, hands back the on one and gives the off one through
        // the out parameter. The row has no state of its own: the caller wires the two and sees
        // that the right one shows.
        Button Row(string label, float y, string onName, string offName, out Button offButton)
        {
            RowLabel(label, y);
            var on = Widgets.Switch(panel, onName, RectTransform.At(1f, 1f, 240f, 96f, x: -190f, y: y), on: true);
            offButton = Widgets.Switch(panel, offName, RectTransform.At(1f, 1f, 240f, 96f, x: -190f, y: y), on: false);
            // Only one of the overlapping pair may be active. Each row starts as on, until a
            // SwitchPair's first update or, for the three sound rows, ShowSoundState at the end of
            // Build sets it to the real state.
            offButton.gameObject.SetActive(false);
            return on;
        }
        // Moving the slider calls changed, which only sets the preference in memory; the save
        // waits for onRest. The step of 0.05 matches the 21 texts LevelView holds: 0.35 times 20
        // is 7, shown as 35%.
        Slider Level(string name, float y, Func<float> level, Action<float> changed)
        {
            var slider = new Slider { interactive = true, step = 0.05f, fillColour = UiPalette.secondary, backColour = UiPalette.off, onValueChanged = changed, onRest = choices.LevelRested, value = level() };
            var bar = Widgets.Element(name, RectTransform.At(0f, 1f, 640f, 36f, x: 390f, y: y)).With(slider);
            // The anchor's x is the slider's value, a fraction of the bar's width, so 0.25 puts
            // the knob a quarter along. It ignores the pointer so that a press on it reaches the
            // slider beneath.
            var knob = Widgets.Panel("Knob", RectTransform.At(slider.value, 0.5f, 64f, 64f), UiPalette.white, radius: 32f, shadow: 6f, blocksPointer: false);
            bar.Child(knob);
            panel.Child(bar);
            var percent = Widgets.Label(panel, name + "Percent", RectTransform.At(1f, 1f, 180f, 80f, x: -150f, y: y), "", 44f, UiPalette.ink, TextAlign.Right);
            bar.With(new LevelView { slider = slider, percent = percent, level = level })
                .With(new SliderKnob { slider = slider, knob = knob.GetComponent<RectTransform>()! });
            return slider;
        }
        // Finds the text ChoiceRow recolours by looking through the button's direct children only;
        // a caption nested deeper would end in the exception while the window is being built.
        Text Caption(Button button)
        {
            foreach (var child in button.gameObject.transform.Children)
                if (child.gameObject.GetComponent<Text>() is { } text) return text;
            throw new InvalidOperationException("a wide button has a caption");
        }

        Widgets.Label(panel, "SoundGroup", RectTransform.At(0f, 1f, 600f, 70f, x: 370f, y: -215f), "Audio", 44f, UiPalette.inkSoft, TextAlign.Left);
        var masterOn = Row("Sound", -300f, "masterOn", "masterOff", out var masterOff);
        var musicOn = Row("Music", -405f, "musicOn", "musicOff", out var musicOff);
        var musicLevel = Level("musicLevel", -495f, () => game.Preferences.musicLevel, choices.MusicLevel);
        var soundFxOn = Row("Effects", -590f, "soundFxOn", "soundFxOff", out var soundFxOff);
        var effectsLevel = Level("effectsLevel", -680f, () => game.Preferences.effectsLevel, choices.EffectsLevel);

        Widgets.Label(panel, "PictureGroup", RectTransform.At(0f, 1f, 600f, 70f, x: 370f, y: -775f), "Picture and comfort", 44f, UiPalette.inkSoft, TextAlign.Left);
        RowLabel("Graphics", -860f);
        var low = Widgets.WideButton(panel, "graphicsLowButton", RectTransform.At(1f, 1f, 170f, 96f, x: -330f, y: -860f), "LOW", ChoiceRow.otherFill, textSize: 42f);
        var high = Widgets.WideButton(panel, "graphicsHighButton", RectTransform.At(1f, 1f, 170f, 96f, x: -145f, y: -860f), "HIGH", ChoiceRow.chosenFill, textSize: 42f);
        // Narrower than the other labels to leave room: the first size button's left edge is 650
        // from the panel's right, 390 from its left in a width of 1040, and this label ends at
        // 370.
        RowLabel("Text size", -965f, width: 300f);
        var sizes = new Button[Preferences.textSizes.Length];
        for (int k = 0; k < sizes.Length; k++)
        {
            // A copy made on each pass, because the listener below runs after the loop has ended:
            // all closures would share one k, which by then equals sizes.Length.
            float size = Preferences.textSizes[k];
            // Named by the rounded percentage, so a size of 1.25 would give textSize125. Centres
            // lie 200 apart: a third is at -155, and a fourth would fall 45 past the panel's right
            // edge.
            sizes[k] = Widgets.WideButton(panel, "textSize" + (int)MathF.Round(size * 100f), RectTransform.At(1f, 1f, 190f, 90f, x: -555f + k * 200f, y: -965f),
                $"{size * 100f:0}%", ChoiceRow.otherFill, textSize: 40f);
            sizes[k].AddListener(() => choices.TextSize(size));
        }
        var fullOn = Row("Full screen", -1070f, "fullScreenOn", "fullScreenOff", out var fullOff);
        var fpsOn = Row("Frame rate counter", -1175f, "frameRateOn", "frameRateOff", out var fpsOff);
        var marksOn = Row("Colour-blind marks", -1280f, "colourMarksOn", "colourMarksOff", out var marksOff);
        var calmOn = Row("Reduce motion", -1385f, "reduceMotionOn", "reduceMotionOff", out var calmOff);
        var hintsOn = Row("Hints", -1490f, "hintsOn", "hintsOff", out var hintsOff);
        var controls = Widgets.WideButton(panel, "controlsButton", RectTransform.At(0.5f, 1f, 330f, 100f, x: -305f, y: -1605f), "CONTROLS", UiPalette.secondary, textSize: 44f, sound: Widgets.Sounds.open);
        // ScreenshotTour presses this button by its name while the settings are open, so a new
        // name has to be changed there too.
        var dailyBoard = Widgets.WideButton(panel, "dailyBoardButton", RectTransform.At(0.5f, 1f, 330f, 100f, x: 40f, y: -1605f), "DAILY BOARD", UiPalette.secondary, textSize: 44f, sound: Widgets.Sounds.open);
        dailyBoard.gameObject.GetComponentInChildren<Label>()!.shrinkToFit = true;

        // The follow buttons share the last row with CONTROLS and DAILY BOARD, so that a long data folder's path has room below.
        var twitter = Widgets.RoundButton(panel, "twitter", RectTransform.At(0.5f, 1f, 110f, 110f, x: 285f, y: -1605f), IconShape.Bird, UiPalette.quiet, UiPalette.white);
        var instagram = Widgets.RoundButton(panel, "instagram", RectTransform.At(0.5f, 1f, 110f, 110f, x: 415f, y: -1605f), IconShape.Camera, UiPalette.quiet, UiPalette.white);
        // Anchored to the panel's bottom and covering 20 to 210 above it; the follow buttons end
        // at 220, so a much taller box would run into them.
        var where = Widgets.Label(panel, "SaveLocation", RectTransform.At(0.5f, 0f, 920f, 190f, y: 115f),
            "Your progress is saved in " + game.engine.Storage.PathTo(SaveGame.fileName), 40f, UiPalette.inkSoft);
        where.wrap = true;
        where.shrinkToFit = true;
        low.AddListener(() => GraphicsChoice.Choose(game, high: false));
        high.AddListener(() => GraphicsChoice.Choose(game, high: true));
        root.With(new GraphicsChoice { low = low.gameObject.GetComponent<Image>()!, high = high.gameObject.GetComponent<Image>()! });
        root.With(new ChoiceRow
        {
            fills = new[] { low.gameObject.GetComponent<Image>()!, high.gameObject.GetComponent<Image>()! },
            captions = new[] { Caption(low), Caption(high) },
            chosen = () => game.Preferences.highGraphics ? 1 : 0,
        });
        // The buttons keep the order of Preferences.textSizes, which is what TextSizeIndex counts
        // in; a stored size within 0.01 of none of them marks the first button.
        root.With(new ChoiceRow
        {
            fills = sizes.Select(b => b.gameObject.GetComponent<Image>()!).ToArray(),
            captions = sizes.Select(Caption).ToArray(),
            chosen = choices.TextSizeIndex,
        });
        var screen = new SettingsScreen
        {
            closeButton = close, masterOn = masterOn, masterOff = masterOff, musicOn = musicOn, musicOff = musicOff,
            soundFxOn = soundFxOn, soundFxOff = soundFxOff, graphicsLowButton = low, graphicsHighButton = high,
            twitter = twitter, instagram = instagram, musicLevel = musicLevel, effectsLevel = effectsLevel,
            textSizeButtons = sizes, controlsButton = controls,
        };
        close.AddListener(() => game.GameControl.CloseWindow(root));
        // Each listener asks for the opposite of its button's name, since the button on show tells
        // the present state and a press leaves it.
        masterOn.AddListener(() => game.SaveGame.MasterSoundOff(root));
        masterOff.AddListener(() => game.SaveGame.MasterSoundOn(root));
        musicOn.AddListener(() => game.SaveGame.MusicOff(root));
        musicOff.AddListener(() => game.SaveGame.MusicOn(root));
        soundFxOn.AddListener(() => game.SaveGame.SoundFxOff(root));
        soundFxOff.AddListener(() => game.SaveGame.SoundFxOn(root));
        // Full screen goes straight to the engine and is read back from there, so the switch also
        // follows a change made outside this window.
        fullOn.AddListener(() => game.engine.Screen.fullScreen = false);
        fullOff.AddListener(() => game.engine.Screen.fullScreen = true);
        fpsOn.AddListener(() => choices.FrameRate(false));
        fpsOff.AddListener(() => choices.FrameRate(true));
        marksOn.AddListener(() => choices.ColourMarks(false));
        marksOff.AddListener(() => choices.ColourMarks(true));
        calmOn.AddListener(() => choices.ReduceMotion(false));
        calmOff.AddListener(() => choices.ReduceMotion(true));
        hintsOn.AddListener(() => choices.Hints(false));
        hintsOff.AddListener(() => choices.Hints(true));
        controls.AddListener(() => game.GameControl.OpenControls());
        dailyBoard.AddListener(() => game.GameControl.OpenDailyBoard());
        root.With(new SwitchPair { on = fullOn, off = fullOff, state = () => game.engine.Screen.fullScreen });
        root.With(new SwitchPair { on = fpsOn, off = fpsOff, state = () => game.Preferences.showFrameRate });
        root.With(new SwitchPair { on = marksOn, off = marksOff, state = () => game.Preferences.colourMarks });
        root.With(new SwitchPair { on = calmOn, off = calmOff, state = () => game.Preferences.reduceMotion });
        root.With(new SwitchPair { on = hintsOn, off = hintsOff, state = () => CutHints.Shown(game.Preferences) });
        twitter.AddListener(() => game.GameControl.OpenTwitter());
        instagram.AddListener(() => game.GameControl.OpenInstagram());
        // The window opens showing the sound settings as they are, whatever its template held.
        var record = game.SaveGame.gameValues;
        // Takes the screen object directly, since it is only attached to the root on the next
        // line.
        SaveGame.ShowSoundState(screen, record.musicVolume, record.soundFxVolume);
        return root.With(screen);
    }
}
