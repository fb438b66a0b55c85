using static ScreenParts;

/// <summary>The run's display: the clock and the gap, the split notice, the glide advice, the landing arrow, the balloons and the steering hint.</summary>
public static class InGameTemplate
{
    public static SceneObject Build(Game game)
    {
        var root = Screen("InGame");
        var pause = Widgets.RoundButton(root, "pauseButton", RectTransform.At(1f, 1f, 150f, 150f, x: -110f, y: -110f), IconShape.Pause, UiPalette.glass, UiPalette.white, sound: Widgets.Sounds.open);
        // During a run the arrows and the stick steer: nothing on the display takes the focus.
        pause.focusable = false;
        // The counter slides in from the left when the run begins.
        var slot = Widgets.Element("BalloonSlot", RectTransform.At(0f, 1f, 250f, 110f, x: 165f, y: -110f));
        var counter = Widgets.Panel("Balloons", new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero, anchoredPosition = new Vector2(-420f, 0f) },
            UiPalette.glass, radius: 55f, blocksPointer: false).With(new InGameTask());
        counter.Child(Widgets.Element("BalloonIcon", RectTransform.At(0f, 0.5f, 86f, 86f, x: 62f)).With(new Icon(IconShape.Balloon, Palette.balloonRed)));
        var count = Widgets.Label(counter, "BalloonCount", RectTransform.At(0.5f, 0.5f, 120f, 90f, x: 35f), "6", 60f, UiPalette.white);
        root.Child(slot.Child(counter));
        // On a dark pill so that it reads over the pale road as well as over the sky.
        var hintPill = Widgets.Panel("HintPill", RectTransform.At(0.5f, 0f, 960f, 110f, y: 260f), UiPalette.glass, radius: 55f, blocksPointer: false);
        root.Child(hintPill);
        var hint = Widgets.Label(hintPill, "Hint", Widgets.Inset(40f, 6f), SteerHint.drag, 54f, UiPalette.white);
        // How to steer with the hands in use, and the road's targets under it, for its first seconds.
        hint.shrinkToFit = true;
        root.With(new SteerHintView { label = hint });
        // The run's time at the top, and under it, on a road with a kept best run, the gap to it.
        // Darker than the other pills: the balloons and the lava pass behind them, and the gap's
        // green and red must read over both.
        var readout = new Colour(20, 24, 48, 215);
        var clock = Widgets.Panel("Clock", RectTransform.At(0.5f, 1f, 300f, 100f, y: -110f), readout, radius: 50f, blocksPointer: false);
        var time = Widgets.Label(clock, "RunTime", Widgets.Inset(36f, 6f), "0.0 s", 56f, UiPalette.white);
        root.Child(clock);
        var gapPill = Widgets.Panel("Gap", RectTransform.At(0.5f, 1f, 240f, 76f, y: -205f), readout, radius: 38f, blocksPointer: false);
        var gap = Widgets.Label(gapPill, "GapText", Widgets.Inset(28f, 4f), "", 44f, UiPalette.white);
        root.Child(gapPill);
        // Racing a rival, the gap is the rival's, and a silver tag before it says so.
        var rivalTag = Widgets.Panel("RivalTag", RectTransform.At(0.5f, 1f, 150f, 64f, x: -205f, y: -205f), readout, radius: 32f, blocksPointer: false);
        var rivalTagText = Widgets.Label(rivalTag, "RivalTagText", Widgets.Inset(16f, 4f), "RIVAL", 34f, Colour.Hex(0xD8DEE6));
        rivalTagText.shrinkToFit = true;
        root.Child(rivalTag);
        // A gate passed shows under the gap for a few seconds: the gap there, or the section's time.
        var splitPill = Widgets.Panel("SplitNotice", RectTransform.At(0.5f, 1f, 440f, 84f, y: -300f), readout, radius: 42f, blocksPointer: false);
        var splitHeading = Widgets.Label(splitPill, "SplitHeading", RectTransform.At(0f, 0.5f, 190f, 72f, x: 125f), "SPLIT 10", 34f, Colour.Hex(0xD8DEE6));
        var splitValue = Widgets.Label(splitPill, "SplitValue", RectTransform.At(1f, 0.5f, 200f, 76f, x: -125f), "+10.00", 46f, UiPalette.white);
        splitHeading.shrinkToFit = true;
        splitValue.shrinkToFit = true;
        root.Child(splitPill);
        root.With(new SplitNoticeView { pill = splitPill, heading = splitHeading, value = splitValue });
        // In the air the gap is the road's last, held until the landing: a tag after it says so.
        var heldTag = Widgets.Panel("HeldTag", RectTransform.At(0.5f, 1f, 150f, 64f, x: 205f, y: -205f), readout, radius: 32f, blocksPointer: false);
        Widgets.Label(heldTag, "HeldTagText", Widgets.Inset(16f, 4f), "HELD", 34f, Colour.Hex(0xD8DEE6));
        root.Child(heldTag);
        // In a glide whose mark is red, why, or how to come down onto the road below.
        var comeDownPill = Widgets.Panel("GlideAdvice", RectTransform.At(0.5f, 0f, 640f, 96f, y: 400f), UiPalette.glass, radius: 48f, blocksPointer: false);
        var comeDownText = Widgets.Label(comeDownPill, "GlideAdviceText", Widgets.Inset(32f, 6f), "S: come down", 48f, UiPalette.white);
        comeDownText.shrinkToFit = true;
        comeDownPill.SetActive(false);
        root.Child(comeDownPill);
        root.With(new GlideAdviceView { pill = comeDownPill, label = comeDownText });
        // In a glide whose landing is out of sight, an arrow at the edge points to it.
        var landingArrow = Widgets.Element("LandingArrow", RectTransform.At(0.5f, 0.5f, 130f, 130f)).With(new Icon(IconShape.Pointer, Palette.landingSafe));
        root.Child(landingArrow);
        root.With(new LandingArrowView { arrow = landingArrow, icon = landingArrow.GetComponent<Icon>()! });
        root.With(new BalloonCounter { label = count, pill = counter.GetComponent<Image>() }).With(new HintFader { label = hint, pill = hintPill.GetComponent<Image>()! })
            .With(new RunClockView { time = time, gap = gap, gapPill = gapPill, rivalTag = rivalTag, rivalTagText = rivalTagText, heldTag = heldTag });
        pause.AddListener(() => game.GameControl.OpenMenu());
        return root.With(new InGameScreen { pauseButton = pause });
    }
}
