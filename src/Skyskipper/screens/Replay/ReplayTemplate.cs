/// <summary>The screen a run is watched again through.</summary>
public static class ReplayTemplate
{
    // Dark enough that the road and the lava passing behind leave the white text readable.
    static readonly Colour bar = new(20, 24, 48, 215);

    /// <summary>
    /// The replay's screen: the road's code at the top, the run map in the corner with a mark where
    /// the replay stands, and at the bottom the scrubber over the time, then BACK, play or pause and
    /// the three speeds.
    /// </summary>
    public static SceneObject Build(Game game)
    {
        var root = Widgets.Element("Replay", RectTransform.Fill());
        var titlePill = Widgets.Panel("TitlePill", RectTransform.At(0f, 1f, 560f, 100f, x: 310f, y: -100f), bar, radius: 50f, blocksPointer: false);
        var title = Widgets.Label(titlePill, "replayTitle", Widgets.Inset(36f, 6f), "REPLAY", 48f, UiPalette.white);
        // ReplayScreen replaces this text with the longer "REPLAY   ROAD " and the run's code,
        // which has to fit the same pill.
        title.shrinkToFit = true;
        root.Child(titlePill);

        // Empty until ReplayScreen.OnStart draws the run on it; the screen must get this same
        // instance, since it also moves the mark on it every frame.
        var map = new LineChart();
        root.Child(Widgets.Panel("RunMap", RectTransform.At(1f, 1f, 320f, 320f, x: -190f, y: -200f), bar, radius: 24f, blocksPointer: false)
            .Child(Widgets.Element("Map", RectTransform.Fill(12f)).With(map)));

        var panel = Widgets.Panel("Controls", RectTransform.At(0.5f, 0f, 1040f, 380f, y: 240f), bar, radius: 44f, blocksPointer: true);
        // Both times are placeholders: ReplayScreen writes the length once, to the hundredth, and
        // the time watched as it changes, to the tenth.
        var now = Widgets.Label(panel, "replayTime", RectTransform.At(0f, 1f, 300f, 70f, x: 190f, y: -55f), "0.0 s", 46f, UiPalette.white, TextAlign.Left);
        var total = Widgets.Label(panel, "replayLength", RectTransform.At(1f, 1f, 300f, 70f, x: -190f, y: -55f), "0.0 s", 46f, UiPalette.white, TextAlign.Right);
        // The step is a fraction of the whole run and holds only until ReplayScreen.OnStart sets
        // it to one second's worth: a 50 s run gives 1 / 50 = 0.02, an 80 s run 0.0125.
        var scrubber = new Slider { interactive = true, step = 0.02f, fillColour = UiPalette.gold, backColour = new Colour(255, 255, 255, 60) };
        var track = Widgets.Element("replayScrubber", RectTransform.At(0.5f, 1f, 900f, 40f, y: -135f)).With(scrubber);
        var knob = Widgets.Panel("Knob", RectTransform.At(0f, 0.5f, 64f, 64f), UiPalette.white, radius: 32f, shadow: 6f, blocksPointer: false);
        track.Child(knob).With(new SliderKnob { slider = scrubber, knob = knob.GetComponent<RectTransform>()! });
        panel.Child(track);

        var back = Widgets.WideButton(panel, "backButton", RectTransform.At(0.5f, 0f, 200f, 110f, x: -410f, y: 95f), "BACK", UiPalette.quiet, IconShape.None, 44f, sound: Widgets.Sounds.close);
        // Caption and icon are only the starting look; ReplayScreen.OnUpdate sets both from
        // whether the clock is playing.
        var play = Widgets.WideButton(panel, "playPauseButton", RectTransform.At(0.5f, 0f, 290f, 110f, x: -150f, y: 95f), "PAUSE", UiPalette.primary, IconShape.Pause, 40f);
        play.focusAtOpen = FocusAtOpen.First;
        // The three arrays run in step with ReplayClock.speeds, and speedNames is read by the same
        // index, so it needs a name for each speed.
        var speeds = new Button[ReplayClock.speeds.Length];
        var fills = new Image[speeds.Length];
        var captions = new Text[speeds.Length];
        for (int k = 0; k < speeds.Length; k++)
        {
            // A copy for each button: the listeners run after the loop, when a captured k would
            // already equal speeds.Length for all of them.
            int choice = k;
            // Centres stand 165 apart for a width of 155, a gap of 10: 90, 255 and 420 for the
            // first three, the last ending at 497.5, inside the panel's half width of 520.
            speeds[k] = Widgets.WideButton(panel, "speedButton" + k, RectTransform.At(0.5f, 0f, 155f, 100f, x: 90f + k * 165f, y: 95f), ReplayClock.speedNames[k], ChoiceRow.otherFill, IconShape.None, 40f);
            fills[k] = speeds[k].gameObject.GetComponent<Image>()!;
            captions[k] = speeds[k].gameObject.Find("Caption")!.GetComponent<Text>()!;
            speeds[k].AddListener(() => game.GameControl.replay?.ChooseSpeed(choice));
        }
        // The choice is asked of the replay rather than kept here; with no replay, index 1 counts
        // as chosen.
        panel.With(new ChoiceRow { fills = fills, captions = captions, chosen = () => game.GameControl.replay?.speedIndex ?? 1 });
        root.Child(panel);

        back.AddListener(() => game.GameControl.StopWatching());
        play.AddListener(() => game.GameControl.replay?.PlayOrPause());
        // The slider gives a fraction and Seek takes seconds: 0.25 of an 80 s run seeks to 20 s.
        // With no replay the argument is not evaluated either, so duration is not read from null.
        scrubber.onValueChanged = v => game.GameControl.replay?.Seek(v * game.GameControl.replay.duration);
        return root.With(new ReplayScreen
        {
            title = title, time = now, length = total, scrubber = scrubber, backButton = back, playButton = play,
            playCaption = play.gameObject.Find("Caption")!.GetComponent<Text>()!, playIcon = play.gameObject.Find("Icon")!.GetComponent<Icon>()!,
            speedButtons = speeds, map = map,
        });
    }
}
