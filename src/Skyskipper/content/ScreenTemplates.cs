/// <summary>
/// The screen table: the templates of every screen and window, by <see cref="Screens"/>. Each
/// template wires its own buttons as it builds them, so every instance comes with its listeners, once.
/// </summary>
public static class ScreenTemplates
{
    /// <summary>
    /// The table is read by enum value, so every entry is written through a cast of its Screens
    /// member and the order of the lines doesn't matter. Builders are handed over as delegates;
    /// none of them is called in this method.
    /// </summary>
    public static Template[] All()
    {
        // The count of enum members serves as the array's length, which holds only while their
        // values run from 0 without gaps. A member added to Screens without a line below leaves a
        // null entry at its index.
        var table = new Template[Enum.GetValues<Screens>().Length];
        table[(int)Screens.MainMenu] = new Template("MainMenu", MainMenu);
        table[(int)Screens.InGame] = new Template("InGame", InGame);
        table[(int)Screens.PauseMenu] = new Template("PauseMenu", PauseMenu);
        // Won and lost runs share one builder. The lambda fixes the flag, and the name is given
        // twice: once to the template and once for the root object that the builder makes.
        table[(int)Screens.WonRun] = new Template("EndGameWon", () => EndGame("EndGameWon", won: true));
        table[(int)Screens.LostRun] = new Template("EndGameLost", () => EndGame("EndGameLost", won: false));
        table[(int)Screens.Settings] = new Template("Settings", Settings);
        table[(int)Screens.Missions] = new Template("Missions", Missions);
        table[(int)Screens.HowToPlay] = new Template("HowToPlay", HowToPlay);
        table[(int)Screens.Costumes] = new Template("Costumes", Costumes);
        table[(int)Screens.Roads] = new Template("Roads", Roads);
        table[(int)Screens.Controls] = new Template("Controls", Controls);
        table[(int)Screens.Quit] = new Template("Quit", Quit);
        table[(int)Screens.Replay] = new Template("Replay", ReplayTemplates.ReplayScreen);
        return table;
    }

    /// <summary>
    /// Looked up again at each use, so a listener that says Flow reaches the instance that is
    /// current when the button is pressed, not the one from when the screen was built.
    /// </summary>
    static GameControl Flow => GameControl.Instance;

    // Dark enough that a ghost passing behind the title does not show through its letters.
    static readonly Colour titlePlate = new(20, 24, 48, 252);

    /// <summary>
    /// The root of a screen that isn't a framed window, stretched over its whole parent. Inside
    /// this class the bare name Screen means this method, which is why Settings writes the
    /// platform's Screen with its full namespace.
    /// </summary>
    static SceneObject Screen(string name) => Widgets.Element(name, RectTransform.Fill());

    static SceneObject MainMenu()
    {
        var root = Screen("MainMenu");
        // The title on a plate of its own: the road, the clouds and the ghosts pass behind it.
        root.Child(Widgets.Panel("TitlePlate", RectTransform.At(0.5f, 1f, 960f, 310f, y: -410f), titlePlate, radius: 60f, blocksPointer: false));
        Widgets.Title(root, RectTransform.At(0.5f, 1f, 900f, 180f, y: -350f), "SKYSKIPPER", 132f, UiPalette.white);
        var tagline = Widgets.Panel("Tagline", RectTransform.At(0.5f, 1f, 820f, 96f, y: -495f), UiPalette.glass, radius: 48f, blocksPointer: false);
        Widgets.Label(tagline, "Subtitle", Widgets.Inset(40f, 6f), "Glide down the winding road", 48f, UiPalette.white);
        root.Child(tagline);

        var purse = Widgets.Panel("Coins", RectTransform.At(1f, 1f, 300f, 110f, x: -190f, y: -110f), UiPalette.glass, radius: 55f);
        purse.Child(Widgets.Element("CoinIcon", RectTransform.At(0f, 0.5f, 80f, 80f, x: 60f)).With(new Icon(IconShape.Coin, UiPalette.gold)));
        var money = Widgets.Label<TextMeshLabel>(purse, "moneyText", RectTransform.At(0.5f, 0.5f, 170f, 90f, x: 25f), "0", 56f, UiPalette.white, TextAlign.Right);
        root.Child(purse);

        // Everything below the runner's feet, which in a wide window stand at three eighths of the
        // height: the buttons never cover the runner.
        var start = Widgets.WideButton(root, "startButton", RectTransform.At(0.5f, 0f, 640f, 170f, y: 640f), "PLAY", UiPalette.primary, IconShape.Play, 92f);
        // PLAY has the focus when the menu opens, though QUIT sits above it.
        start.focusAtOpen = FocusAtOpen.First;
        // In the corner opposite the coins, out of the way of the menu's own column.
        var quit = Widgets.WideButton(root, "quitButton", RectTransform.At(0f, 1f, 220f, 110f, x: 150f, y: -110f), "QUIT", UiPalette.glass, IconShape.None, 46f, sound: Widgets.Sounds.open);
        quit.focusAtOpen = FocusAtOpen.Never;
        // Side by side under PLAY: the road of the day, and this road's gold runner to race.
        var day = Widgets.WideButton(root, "roadOfTheDayButton", RectTransform.At(0.5f, 0f, 480f, 110f, x: -250f, y: 490f), "ROAD OF THE DAY", UiPalette.secondary, IconShape.Star, 46f);
        var gold = GoldButton(root, "goldRunnerButton", RectTransform.At(0.5f, 0f, 480f, 110f, x: 250f, y: 490f), 40f);
        // The round buttons' captions sit on a dock, so that they read over the road and the clouds alike.
        root.Child(Widgets.Panel("Dock", RectTransform.At(0.5f, 0f, 1064f, 290f, y: 280f), UiPalette.glass, radius: 50f, blocksPointer: false));
        var captions = new LabelRow();
        Button Round(string name, float x, IconShape icon, string caption) =>
            Widgets.RoundButton(root, name, RectTransform.At(0.5f, 0f, 160f, 160f, x: x, y: 345f), icon, UiPalette.white, UiPalette.secondary, caption, sound: Widgets.Sounds.open, row: captions);
        var missionsButton = Round("missionsButton", -400f, IconShape.Trophy, "Missions");
        var costumesButton = Round("costumesButton", -200f, IconShape.Shirt, "Costumes");
        var roadsButton = Round("roadsButton", 0f, IconShape.Flag, "Roads");
        var settingsButton = Round("settingsButton", 200f, IconShape.Gear, "Settings");
        var helpButton = Round("howToPlayButton", 400f, IconShape.Question, "How to play");
        var instagram = Widgets.RoundButton(root, "instagramButton", RectTransform.At(0.5f, 0f, 110f, 110f, x: -75f, y: 72f), IconShape.Camera, UiPalette.glass, UiPalette.white);
        var twitter = Widgets.RoundButton(root, "twitterButton", RectTransform.At(0.5f, 0f, 110f, 110f, x: 75f, y: 72f), IconShape.Bird, UiPalette.glass, UiPalette.white);

        start.AddListener(() => Flow.StartGame());
        quit.AddListener(() => Flow.AskToQuit());
        costumesButton.AddListener(() => Flow.OpenCostumes());
        missionsButton.AddListener(() => Flow.OpenScreen(Windows.Missions));
        roadsButton.AddListener(() => Flow.OpenRoads());
        day.AddListener(() => Flow.RaceRoad(RoadCode.OfTheDay(DateTime.UtcNow)));
        settingsButton.AddListener(() => Flow.OpenScreen(Windows.Settings));
        helpButton.AddListener(() => Flow.OpenScreen(Windows.HowToPlay));
        instagram.AddListener(() => Flow.OpenInstagram());
        twitter.AddListener(() => Flow.OpenTwitter());
        root.With(new CoinsView { label = money });
        root.With(SavingNoticeOn(root));
        root.With(gold);

        return root.With(new MainMenuScreen
        {
            startButton = start, missionsButton = missionsButton, costumesButton = costumesButton,
            settingsButton = settingsButton, howToPlayButton = helpButton,
            instagramButton = instagram, twitterButton = twitter, moneyText = money,
        });
    }

    // A button for a road's gold runner: its caption follows where the gold runner stands.
    static GoldRunnerButton GoldButton(SceneObject parent, string name, RectTransform rect, float textSize, bool watches = false)
    {
        var button = Widgets.WideButton(parent, name, rect, watches ? GoldRunnerButton.watchCaption : GoldRunnerButton.raceCaption, UiPalette.goldRunner, watches ? IconShape.Play : IconShape.Trophy, textSize);
        var caption = button.gameObject.Find("Caption")!.GetComponent<Label>()!;
        // Two lines where one would be too small to read: "RACE THE / GOLD RUNNER".
        caption.shrinkToFit = true;
        caption.wrap = true;
        return new GoldRunnerButton { button = button, caption = caption, face = button.gameObject.GetComponent<Image>()!, watches = watches };
    }

    static SceneObject InGame()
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
        pause.AddListener(() => Flow.OpenMenu());
        return root.With(new InGameScreen { pauseButton = pause });
    }

    // The social and help buttons that the pause menu and the end screens share.
    static (Button settings, Button help, Button instagram, Button twitter) HelpRow(SceneObject panel, float y)
    {
        // The four buttons stand 180 apart, symmetric about the panel's centre, and reach 335 to
        // each side. The height y is measured up from the panel's bottom edge. No action is wired
        // here: the caller passes the returned buttons to WireHelpRow.
        var colour = UiPalette.secondary;
        return (
            Widgets.RoundButton(panel, "settingsButton", RectTransform.At(0.5f, 0f, 130f, 130f, x: -270f, y: y), IconShape.Gear, colour, UiPalette.white, sound: Widgets.Sounds.open),
            Widgets.RoundButton(panel, "howToPlayButton", RectTransform.At(0.5f, 0f, 130f, 130f, x: -90f, y: y), IconShape.Question, colour, UiPalette.white, sound: Widgets.Sounds.open),
            Widgets.RoundButton(panel, "instagramButton", RectTransform.At(0.5f, 0f, 130f, 130f, x: 90f, y: y), IconShape.Camera, UiPalette.quiet, UiPalette.white),
            Widgets.RoundButton(panel, "twitterButton", RectTransform.At(0.5f, 0f, 130f, 130f, x: 270f, y: y), IconShape.Bird, UiPalette.quiet, UiPalette.white));
    }

    /// <summary>
    /// Call this once for each row that HelpRow returns. A second call would add the listeners
    /// again and run each action twice. All four parameters have the same type, so buttons passed
    /// in the wrong order still compile and end up with each other's actions.
    /// </summary>
    static void WireHelpRow(Button settings, Button help, Button instagram, Button twitter)
    {
        settings.AddListener(() => Flow.OpenScreen(Windows.Settings));
        help.AddListener(() => Flow.OpenScreen(Windows.HowToPlay));
        instagram.AddListener(() => Flow.OpenInstagram());
        twitter.AddListener(() => Flow.OpenTwitter());
    }

    /// <summary>
    /// The pause window over a backdrop. CONTINUE, RESTART and MAIN MENU hang from the panel's top
    /// edge, the help row stands on its bottom edge, and the road's code fills the space between.
    /// </summary>
    static SceneObject PauseMenu()
    {
        var root = Screen("PauseMenu").Child(Widgets.Backdrop());
        // The height must suit both groups. The road code's pill ends 250 above the bottom and the
        // help row reaches up to 215, so a panel more than 35 shorter would make them overlap.
        var panel = Widgets.Panel("Panel", RectTransform.At(0.5f, 0.5f, 860f, 1160f), UiPalette.panel, radius: 56f, shadow: 18f);
        Widgets.Label(panel, "Title", RectTransform.At(0.5f, 1f, 800f, 140f, y: -120f), "PAUSED", 96f, UiPalette.ink);
        var resume = Widgets.WideButton(panel, "continueButton", RectTransform.At(0.5f, 1f, 640f, 170f, y: -355f), "CONTINUE", UiPalette.primary, IconShape.Play, 70f);
        var restart = Widgets.WideButton(panel, "restartButton", RectTransform.At(0.5f, 1f, 640f, 150f, y: -550f), "RESTART", UiPalette.secondary, IconShape.Restart, 60f);
        var menu = Widgets.WideButton(panel, "menuButton", RectTransform.At(0.5f, 1f, 640f, 150f, y: -725f), "MAIN MENU", UiPalette.quiet, IconShape.Home, 60f);
        // The returned button isn't needed here, because the helper has already attached it to the
        // panel and given it its component.
        RoadCodeButton(panel, -865f);
        // Built after the buttons but placed between the title and CONTINUE. It starts empty, and
        // unlike the hint in InGame its RoadTargetsView gets no earlier text.
        var targets = Widgets.Label(panel, "targetsText", RectTransform.At(0.5f, 1f, 760f, 50f, y: -205f), "", 40f, UiPalette.inkSoft);
        root.With(new RoadTargetsView { label = targets });
        // The tuple is unpacked by position, so these names have to stay in the order in which
        // HelpRow returns them.
        var (settings, help, instagram, twitter) = HelpRow(panel, 150f);
        root.Child(panel);
        // CONTINUE makes the same call as PLAY on the main menu, so a change to StartGame affects
        // both starting and resuming.
        resume.AddListener(() => Flow.StartGame());
        // The same call with the same argument as MAIN MENU on the end screens.
        menu.AddListener(() => Flow.ResetGame(false));
        // A player who presses restart asks to try this road again.
        restart.AddListener(() => Flow.RaceAgain());
        WireHelpRow(settings, help, instagram, twitter);
        return root.With(new PauseMenuScreen
        {
            continueButton = resume, menuButton = menu, restartButton = restart, settingsButton = settings,
            howToPlayButton = help, instagramButton = instagram, twitterButton = twitter,
        });
    }

    // A pill with the road's code; pressing it copies the code.
    static Button RoadCodeButton(SceneObject panel, float y, float x = 0f, float width = 480f)
    {
        // The helper measures y from the panel's top. It adds no listener of its own: the button
        // and its label go to the RoadCodeButton component. In the new expression that name means
        // the component type, although this method carries the same name.
        var button = Widgets.WideButton(panel, "roadCodeButton", RectTransform.At(0.5f, 1f, width, 90f, x: x, y: y), "ROAD", UiPalette.quiet, IconShape.None, 42f, sound: Widgets.Sounds.none);
        // The label is found by type among the button's children, so a second Label put ahead of
        // the caption would be picked up instead.
        button.gameObject.With(new RoadCodeButton { button = button, label = button.gameObject.GetComponentInChildren<Label>()! });
        return button;
    }

    static SceneObject EndGame(string name, bool won)
    {
        var root = Screen(name).Child(Widgets.Backdrop());
        // A won run's card is taller: the row of its sections sits between its buttons and PLAY AGAIN.
        var panel = Widgets.Panel("Panel", RectTransform.At(0.5f, 0.5f, 860f, won ? 1880f : 1760f), UiPalette.panel, radius: 56f, shadow: 18f);
        var stars = new SceneObject[3];
        for (int k = 0; k < 3; k++)
        {
            // A lost run never earns a star: its badge stands alone instead of over empty slots.
            if (won) panel.Child(Widgets.Element("StarSlot" + k, RectTransform.At(0.5f, 1f, 150f, 150f, x: (k - 1) * 170f, y: -150f)).With(new Icon(IconShape.Star, new Colour(0, 0, 0, 30))));
            stars[k] = Widgets.Element("Star" + k, RectTransform.At(0.5f, 1f, 150f, 150f, x: (k - 1) * 170f, y: -150f)).With(new Icon(IconShape.Star, UiPalette.gold))
                .Child(Widgets.Element("Burst", RectTransform.Fill()).With(new ParticleEffect(new Burst(24, 2.5f, 0.6f, 0.07f, UiPalette.gold, UiPalette.white))))
                .Hidden();
            panel.Child(stars[k]);
        }
        if (!won) panel.Child(Widgets.Element("Badge", RectTransform.At(0.5f, 1f, 150f, 150f, y: -150f)).With(new Icon(IconShape.Balloon, Palette.balloonRed)));
        var title = Widgets.Label(panel, "Title", RectTransform.At(0.5f, 1f, 720f, 120f, y: -320f), won ? "YOU MADE IT!" : RunResultView.LossTitle(RunLoss.None), 88f, won ? UiPalette.good : UiPalette.primary);
        // The map of the run on the left, its figures on the right.
        var map = new LineChart();
        panel.Child(Widgets.Panel("RunMap", RectTransform.At(0.5f, 1f, 320f, 320f, x: -240f, y: -560f), new Colour(0, 0, 0, 14), radius: 24f, blocksPointer: false)
            .Child(Widgets.Element("Map", RectTransform.Fill(10f)).With(map)));
        var score = Widgets.Label(panel, "scoreText", RectTransform.At(0.5f, 1f, 460f, 170f, x: 170f, y: -465f), "", 46f, UiPalette.ink);
        score.shrinkToFit = true;
        var best = Widgets.Label(panel, "highScoreText", RectTransform.At(0.5f, 1f, 460f, 96f, x: 170f, y: -600f), "", 40f, UiPalette.inkSoft);
        best.shrinkToFit = true;
        best.wrap = true;
        var coins = Widgets.Panel("Earned", RectTransform.At(0.5f, 1f, 320f, 90f, x: 170f, y: -700f), UiPalette.gold.WithAlpha(60), radius: 45f, blocksPointer: false);
        coins.Child(Widgets.Element("CoinIcon", RectTransform.At(0f, 0.5f, 64f, 64f, x: 55f)).With(new Icon(IconShape.Coin, UiPalette.gold)));
        var earned = Widgets.Label(coins, "EarnedText", RectTransform.At(0.5f, 0.5f, 200f, 80f, x: 40f), "", 46f, UiPalette.ink);
        panel.Child(coins);
        var roadLine = Widgets.Label(panel, "roadText", RectTransform.At(0.5f, 1f, 760f, 70f, y: -800f), "", 42f, UiPalette.inkSoft);
        // A second line (the hints turned off) shrinks both to fit between the coins and the buttons.
        roadLine.shrinkToFit = true;
        // The road's code, and beside it what can be done with this run: watch it again, and (won) share it.
        if (won) RoadCodeButton(panel, -900f, x: -200f, width: 340f);
        else RoadCodeButton(panel, -900f, x: -105f, width: 400f);
        var watch = Widgets.WideButton(panel, "watchButton", RectTransform.At(0.5f, 1f, 200f, 84f, x: won ? 80f : 215f, y: -900f), "WATCH", UiPalette.secondary, IconShape.None, 38f);
        watch.AddListener(() => Flow.WatchThisRun());
        var starsControl = new ScoreStarsControl { stars = stars };
        panel.With(starsControl);
        if (won) SplitsRow(root, panel);
        var again = Widgets.WideButton(panel, "restartButton", RectTransform.At(0.5f, 0f, 640f, 170f, y: won ? 635f : 700f), "PLAY AGAIN", UiPalette.primary, IconShape.Restart, 66f);
        var sameRoad = Widgets.WideButton(panel, "raceAgainButton", RectTransform.At(0.5f, 0f, 640f, 130f, y: won ? 465f : 520f), "RACE THIS ROAD AGAIN", UiPalette.secondary, IconShape.Restart, 44f);
        again.focusAtOpen = FocusAtOpen.First;
        again.AddListener(() => Flow.PlayAgain());
        sameRoad.AddListener(() => Flow.RaceAgain());
        var menu = Widgets.WideButton(panel, "menuButton", RectTransform.At(0.5f, 0f, 640f, 140f, y: won ? 300f : 340f), "MAIN MENU", UiPalette.quiet, IconShape.Home, 56f);
        // SHARE writes a won run to a file for a friend; a lost run has nothing to race, and keeps it hidden.
        var share = Widgets.WideButton(panel, "shareButton", RectTransform.At(0.5f, 1f, 200f, 84f, x: 290f, y: -900f), "SHARE", UiPalette.secondary, IconShape.None, 38f);
        share.gameObject.GetComponentInChildren<Label>()!.shrinkToFit = true;
        share.gameObject.SetActive(won);
        var (settings, help, instagram, twitter) = HelpRow(panel, 140f);
        if (won)
        {
            // Where the shared file went, over the stars for a while: they have had their moment. As
            // wide as the card allows, for the file's name is shown whole, its time to the hundredth.
            var shareNotice = ShareNoticeOn(panel, RectTransform.At(0.5f, 1f, 840f, 200f, y: -150f), shownFor: 5f);
            var shareView = new EndShareButton { button = share, notice = shareNotice };
            share.AddListener(shareView.Share);
            root.With(shareView);
        }
        root.Child(panel);

        menu.AddListener(() => Flow.ResetGame(false));
        WireHelpRow(settings, help, instagram, twitter);
        // The missions this run took to their targets are announced here, once the run has been counted.
        root.With(new MissionAnnouncer { makeBanner = MissionBanner });
        root.With(new RunResultView { won = won, stars = starsControl, coins = earned, title = title });
        root.With(new RoadResultView { won = won, line = roadLine });
        root.With(new RunMapView { chart = map });

        return root.With(new EndGameScreen
        {
            scoreText = score, highScoreText = best, restartButton = again, menuButton = menu, shareButton = share,
            settingsButton = settings, howToPlayButton = help, instagramButton = instagram, twitterButton = twitter,
        });
    }

    // A won run's sections under its buttons: a chip for each (placed for the road's count as the
    // card opens; laid out here for the most a road has), the one where most time went marked, and
    // WATCH, which plays the run again from that section.
    static void SplitsRow(SceneObject root, SceneObject panel)
    {
        var strip = Widgets.Panel("Splits", RectTransform.At(0.5f, 1f, 800f, 180f, y: -1042f), new Colour(0, 0, 0, 10), radius: 24f, blocksPointer: false);
        var heading = Widgets.Label(strip, "splitsHeading", RectTransform.At(0f, 1f, 540f, 52f, x: 300f, y: -32f), "Against your best", 36f, UiPalette.inkSoft, TextAlign.Left);
        heading.shrinkToFit = true;
        var watch = Widgets.WideButton(strip, "watchSectionButton", RectTransform.At(1f, 1f, 200f, 52f, x: -122f, y: -32f), "WATCH", SplitsCardView.markedFill, IconShape.None, 34f);
        // The same for the caption of so low a button.
        var caption = watch.gameObject.GetComponentInChildren<Label>()!;
        caption.shrinkToFit = true;
        var box = caption.gameObject.GetComponent<RectTransform>()!;
        box.sizeDelta = new Vector2(box.sizeDelta.X, 44f);
        var view = new SplitsCardView { strip = strip, heading = heading, chips = new Image[RoadSplits.mostSections], figures = new Label[RoadSplits.mostSections] };
        for (int k = 0; k < RoadSplits.mostSections; k++)
        {
            var at = SplitsCardView.Place(k, RoadSplits.mostSections);
            var chip = Widgets.Panel("Section" + k, RectTransform.At(0.5f, 1f, SplitsCardView.chipWidth, SplitsCardView.chipHeight, x: at.X, y: at.Y), SplitsCardView.chipFill, radius: 12f, blocksPointer: false);
            // Kept off the chip's edges at every text size: a figure grown to its box's height would touch them.
            var figure = Widgets.Label(chip, "SectionFigure" + k, Widgets.Inset(4f, 4f), "+12.3", 36f, UiPalette.ink);
            figure.shrinkToFit = true;
            strip.Child(chip);
            view.chips[k] = chip.GetComponent<Image>()!;
            view.figures[k] = figure;
        }
        panel.Child(strip);
        watch.AddListener(() => Flow.WatchThisRunFrom(view.worst));
        root.With(view);
    }

    // Two groups in one tall window, sound above and picture and comfort below: every row a label
    // on the left and its switch, slider or choices on the right, each a control the focus reaches.
    static SceneObject Settings()
    {
        var root = Widgets.Window("Settings", 1040f, 1880f, "SETTINGS", out var panel, out var close);
        void RowLabel(string label, float y, float width = 470f) =>
            Widgets.Label(panel, label + "Label", RectTransform.At(0f, 1f, width, 100f, x: 70f + width / 2f, y: y), label, 48f, UiPalette.ink, TextAlign.Left);
        Button Row(string label, float y, string onName, string offName, out Button offButton)
        {
            RowLabel(label, y);
            var on = Widgets.Switch(panel, onName, RectTransform.At(1f, 1f, 240f, 96f, x: -190f, y: y), on: true);
            offButton = Widgets.Switch(panel, offName, RectTransform.At(1f, 1f, 240f, 96f, x: -190f, y: y), on: false);
            offButton.gameObject.SetActive(false);
            return on;
        }
        Slider Level(string name, float y, Func<float> level, Action<float> changed)
        {
            var slider = new Slider { interactive = true, step = 0.05f, fillColour = UiPalette.secondary, backColour = UiPalette.off, onValueChanged = changed, value = level() };
            var bar = Widgets.Element(name, RectTransform.At(0f, 1f, 640f, 36f, x: 390f, y: y)).With(slider);
            var knob = Widgets.Panel("Knob", RectTransform.At(slider.value, 0.5f, 64f, 64f), UiPalette.white, radius: 32f, shadow: 6f, blocksPointer: false);
            bar.Child(knob);
            panel.Child(bar);
            var percent = Widgets.Label(panel, name + "Percent", RectTransform.At(1f, 1f, 180f, 80f, x: -150f, y: y), "", 44f, UiPalette.ink, TextAlign.Right);
            bar.With(new LevelView { slider = slider, percent = percent, level = level })
                .With(new SliderKnob { slider = slider, knob = knob.GetComponent<RectTransform>()! });
            return slider;
        }
        Text Caption(Button button)
        {
            foreach (var child in button.gameObject.transform.Children)
                if (child.gameObject.GetComponent<Text>() is { } text) return text;
            throw new InvalidOperationException("a wide button has a caption");
        }

        Widgets.Label(panel, "SoundGroup", RectTransform.At(0f, 1f, 600f, 70f, x: 370f, y: -215f), "Audio", 44f, UiPalette.inkSoft, TextAlign.Left);
        var masterOn = Row("Sound", -300f, "masterOn", "masterOff", out var masterOff);
        var musicOn = Row("Music", -405f, "musicOn", "musicOff", out var musicOff);
        var musicLevel = Level("musicLevel", -495f, () => Preferences.Instance.musicLevel, SettingsChoices.MusicLevel);
        var soundFxOn = Row("Effects", -590f, "soundFxOn", "soundFxOff", out var soundFxOff);
        var effectsLevel = Level("effectsLevel", -680f, () => Preferences.Instance.effectsLevel, SettingsChoices.EffectsLevel);

        Widgets.Label(panel, "PictureGroup", RectTransform.At(0f, 1f, 600f, 70f, x: 370f, y: -775f), "Picture and comfort", 44f, UiPalette.inkSoft, TextAlign.Left);
        RowLabel("Graphics", -860f);
        var low = Widgets.WideButton(panel, "graphicsLowButton", RectTransform.At(1f, 1f, 170f, 96f, x: -330f, y: -860f), "LOW", ChoiceRow.otherFill, textSize: 42f);
        var high = Widgets.WideButton(panel, "graphicsHighButton", RectTransform.At(1f, 1f, 170f, 96f, x: -145f, y: -860f), "HIGH", ChoiceRow.chosenFill, textSize: 42f);
        RowLabel("Text size", -965f, width: 300f);
        var sizes = new Button[Preferences.textSizes.Length];
        for (int k = 0; k < sizes.Length; k++)
        {
            float size = Preferences.textSizes[k];
            sizes[k] = Widgets.WideButton(panel, "textSize" + (int)MathF.Round(size * 100f), RectTransform.At(1f, 1f, 190f, 90f, x: -555f + k * 200f, y: -965f),
                $"{size * 100f:0}%", ChoiceRow.otherFill, textSize: 40f);
            sizes[k].AddListener(() => SettingsChoices.TextSize(size));
        }
        var fullOn = Row("Full screen", -1070f, "fullScreenOn", "fullScreenOff", out var fullOff);
        var fpsOn = Row("Frame rate counter", -1175f, "frameRateOn", "frameRateOff", out var fpsOff);
        var marksOn = Row("Colour-blind marks", -1280f, "colourMarksOn", "colourMarksOff", out var marksOff);
        var calmOn = Row("Reduce motion", -1385f, "reduceMotionOn", "reduceMotionOff", out var calmOff);
        var hintsOn = Row("Hints", -1490f, "hintsOn", "hintsOff", out var hintsOff);
        var controls = Widgets.WideButton(panel, "controlsButton", RectTransform.At(0.5f, 1f, 440f, 100f, x: -190f, y: -1605f), "CONTROLS", UiPalette.secondary, textSize: 48f, sound: Widgets.Sounds.open);

        // The follow buttons share the last row with CONTROLS, so that a long data folder's path has room below.
        var twitter = Widgets.RoundButton(panel, "twitter", RectTransform.At(0.5f, 1f, 110f, 110f, x: 170f, y: -1605f), IconShape.Bird, UiPalette.quiet, UiPalette.white);
        var instagram = Widgets.RoundButton(panel, "instagram", RectTransform.At(0.5f, 1f, 110f, 110f, x: 310f, y: -1605f), IconShape.Camera, UiPalette.quiet, UiPalette.white);
        var where = Widgets.Label(panel, "SaveLocation", RectTransform.At(0.5f, 0f, 920f, 190f, y: 115f),
            "Your progress is saved in " + Storage.PathTo(SaveGame.fileName), 40f, UiPalette.inkSoft);
        where.wrap = true;
        where.shrinkToFit = true;
        low.AddListener(() => GraphicsChoice.Choose(high: false));
        high.AddListener(() => GraphicsChoice.Choose(high: true));
        root.With(new GraphicsChoice { low = low.gameObject.GetComponent<Image>()!, high = high.gameObject.GetComponent<Image>()! });
        root.With(new ChoiceRow
        {
            fills = new[] { low.gameObject.GetComponent<Image>()!, high.gameObject.GetComponent<Image>()! },
            captions = new[] { Caption(low), Caption(high) },
            chosen = () => Preferences.Instance.highGraphics ? 1 : 0,
        });
        root.With(new ChoiceRow
        {
            fills = sizes.Select(b => b.gameObject.GetComponent<Image>()!).ToArray(),
            captions = sizes.Select(Caption).ToArray(),
            chosen = SettingsChoices.TextSizeIndex,
        });
        var screen = new SettingsScreen
        {
            closeButton = close, masterOn = masterOn, masterOff = masterOff, musicOn = musicOn, musicOff = musicOff,
            soundFxOn = soundFxOn, soundFxOff = soundFxOff, graphicsLowButton = low, graphicsHighButton = high,
            twitter = twitter, instagram = instagram, musicLevel = musicLevel, effectsLevel = effectsLevel,
            textSizeButtons = sizes, controlsButton = controls,
        };
        close.AddListener(() => Flow.CloseWindow(root));
        masterOn.AddListener(() => SaveGame.Instance.MasterSoundOff(root));
        masterOff.AddListener(() => SaveGame.Instance.MasterSoundOn(root));
        musicOn.AddListener(() => SaveGame.Instance.MusicOff(root));
        musicOff.AddListener(() => SaveGame.Instance.MusicOn(root));
        soundFxOn.AddListener(() => SaveGame.Instance.SoundFxOff(root));
        soundFxOff.AddListener(() => SaveGame.Instance.SoundFxOn(root));
        fullOn.AddListener(() => Skyskipper.Platform.Screen.fullScreen = false);
        fullOff.AddListener(() => Skyskipper.Platform.Screen.fullScreen = true);
        fpsOn.AddListener(() => SettingsChoices.FrameRate(false));
        fpsOff.AddListener(() => SettingsChoices.FrameRate(true));
        marksOn.AddListener(() => SettingsChoices.ColourMarks(false));
        marksOff.AddListener(() => SettingsChoices.ColourMarks(true));
        calmOn.AddListener(() => SettingsChoices.ReduceMotion(false));
        calmOff.AddListener(() => SettingsChoices.ReduceMotion(true));
        hintsOn.AddListener(() => SettingsChoices.Hints(false));
        hintsOff.AddListener(() => SettingsChoices.Hints(true));
        controls.AddListener(() => Flow.OpenControls());
        root.With(new SwitchPair { on = fullOn, off = fullOff, state = () => Skyskipper.Platform.Screen.fullScreen });
        root.With(new SwitchPair { on = fpsOn, off = fpsOff, state = () => Preferences.Instance.showFrameRate });
        root.With(new SwitchPair { on = marksOn, off = marksOff, state = () => Preferences.Instance.colourMarks });
        root.With(new SwitchPair { on = calmOn, off = calmOff, state = () => Preferences.Instance.reduceMotion });
        root.With(new SwitchPair { on = hintsOn, off = hintsOff, state = () => CutHints.shown });
        twitter.AddListener(() => Flow.OpenTwitter());
        instagram.AddListener(() => Flow.OpenInstagram());
        // The window opens showing the sound settings as they are, whatever its template held.
        var record = SaveGame.Instance.gameValues;
        SaveGame.ShowSoundState(screen, record.musicVolume, record.soundFxVolume);
        return root.With(screen);
    }

    /// <summary>
    /// Three mission cards and the purse. The texts and bars are built empty; the MissionsScreen
    /// gets references to them, and each collect button asks for a refresh after it has acted.
    /// </summary>
    static SceneObject Missions()
    {
        var root = Widgets.Window("Missions", 920f, 1420f, "MISSIONS", out var panel, out var close);
        var finished = Widgets.Label(panel, "finishedMissionsText", RectTransform.At(0.5f, 1f, 800f, 70f, y: -220f), "", 44f, UiPalette.inkSoft);
        // Gathers the parts of each card during the loop, so that they can be copied afterwards
        // into the numbered fields of MissionsScreen. Another card would need more than a longer
        // array: those fields are listed one by one.
        var rows = new (Button button, Text text, Text progress, Slider bar, ParticleEffect burst)[3];
        for (int k = 0; k < 3; k++)
        {
            // The cards are centred 430, 730 and 1030 below the top. Each is 260 high, which
            // leaves 40 between them and ends the last at 1160, 100 above the purse.
            float y = -430f - k * 300f;
            var card = Widgets.Panel("Mission" + k, RectTransform.At(0.5f, 1f, 800f, 260f, y: y), UiPalette.secondary.WithAlpha(28), radius: 40f, blocksPointer: false);
            // Long texts ("Survive 10 Seconds in single run") take two lines, smaller if need be, and
            // stay clear of the collect button.
            var text = Widgets.Label(card, "missionText" + k, RectTransform.At(0f, 1f, 510f, 112f, x: 295f, y: -66f), "", 44f, UiPalette.ink, TextAlign.Left);
            text.wrap = true;
            text.shrinkToFit = true;
            // The mark covers 40 to 124 on the card and the text's box also starts at 40, so the
            // two would overlap. The indent of 100 starts the words at 140, just right of the
            // mark.
            ColourMarks.Beside(card, text, RectTransform.At(0f, 1f, 84f, 84f, x: 82f, y: -66f), indent: 100f);
            var progress = Widgets.Label(card, "missionProgressText" + k, RectTransform.At(0f, 1f, 510f, 56f, x: 295f, y: -152f), "", 36f, UiPalette.inkSoft, TextAlign.Left);
            progress.shrinkToFit = true;
            // Shows progress only: unlike the sliders in Settings and Controls, it isn't made
            // interactive and has no change handler.
            var bar = new Slider { fillColour = UiPalette.good, backColour = new Colour(0, 0, 0, 30) };
            card.Child(Widgets.Element("missionProgressSlider" + k, RectTransform.At(0f, 0f, 510f, 30f, x: 295f, y: 40f)).With(bar));
            var button = CollectButton(card, "finishMissionButton" + k);
            // The effect is kept in a variable because it is needed three times: on its element,
            // in the listener and in the row's tuple.
            var burst = new ParticleEffect(new Burst(count: 20, speed: 2f, lifetime: 0.7f, size: 0.08f, UiPalette.gold, UiPalette.good));
            card.Child(Widgets.Element("missionFinishParticle" + k, RectTransform.At(1f, 0.5f, 10f, 10f, x: -130f)).With(burst));
            panel.Child(card);
            rows[k] = (button, text, progress, bar, burst);
            // A copy for the listener. Captured directly, k would be 3 for all three buttons once
            // the loop has ended.
            int slot = k;
            // The mission is completed first and the screen refreshed by the listener added after
            // it. In the other order the card would be redrawn with the state from before the
            // press.
            button.AddListener(() => MissionControl.Instance.CompleteMission(slot, burst));
            button.AddListener(() => Flow.UpdateMissionsScreen(root));
        }
        close.AddListener(() => Flow.CloseWindow(root));
        // The coins a collected mission pays count up here, in plain sight.
        var purse = Widgets.Panel("Coins", RectTransform.At(0.5f, 0f, 320f, 100f, y: 110f), UiPalette.gold.WithAlpha(60), radius: 50f, blocksPointer: false);
        purse.Child(Widgets.Element("CoinIcon", RectTransform.At(0f, 0.5f, 70f, 70f, x: 60f)).With(new Icon(IconShape.Coin, UiPalette.gold)));
        var coins = Widgets.Label(purse, "moneyText", RectTransform.At(0.5f, 0.5f, 200f, 90f, x: 35f), "0", 50f, UiPalette.ink);
        panel.Child(purse);
        // The CoinsView is bound to this window's own label, separate from the one on the main
        // menu.
        root.With(new CoinsView { label = coins });
        return root.With(new MissionsScreen
        {
            closeButton = close, finishedMissionsText = finished,
            finishMissionButton0 = rows[0].button, missionText0 = rows[0].text, missionProgressText0 = rows[0].progress, missionProgressSlider0 = rows[0].bar, missionFinishParticle0 = rows[0].burst,
            finishMissionButton1 = rows[1].button, missionText1 = rows[1].text, missionProgressText1 = rows[1].progress, missionProgressSlider1 = rows[1].bar, missionFinishParticle1 = rows[1].burst,
            finishMissionButton2 = rows[2].button, missionText2 = rows[2].text, missionProgressText2 = rows[2].progress, missionProgressSlider2 = rows[2].bar, missionFinishParticle2 = rows[2].burst,
        });
    }

    // A mission's collect button: what it pays on it, green once there is something to collect.
    static Button CollectButton(SceneObject card, string name)
    {
        // Built by hand because it carries two labels, where the wide button helper takes one
        // caption. The click sound therefore has to be added here as well, and it is the first
        // listener, ahead of those the Missions template adds.
        var button = new Button();
        button.AddListener(() => AudioControl.Instance.PlayButtonSound(Widgets.Sounds.menu));
        var root = Widgets.Panel(name, RectTransform.At(1f, 0.5f, 230f, 150f, x: -130f), UiPalette.good, radius: 40f, shadow: 10f).With(button);
        Widgets.Label(root, "Collect", RectTransform.At(0.5f, 0.5f, 196f, 50f, y: 30f), "COLLECT", 30f, UiPalette.white);
        // The amount starts empty, and the method returns just the button. Code that fills it has
        // to find the label among the button's children, so its name and place matter.
        Widgets.Label(root, "Pay", RectTransform.At(0.5f, 0.5f, 196f, 70f, y: -22f), "", 48f, UiPalette.white);
        card.Child(root);
        return button;
    }

    static SceneObject Roads()
    {
        var root = Widgets.Window("Roads", 1040f, 1830f, "ROADS", out var panel, out var close);
        // A text field: it takes the typing while it has the focus (a click gives it, as do the arrows).
        var fieldButton = new Button { isTextField = true };
        var field = Widgets.Panel("CodeField", RectTransform.At(0.5f, 1f, 560f, 120f, x: -120f, y: -260f), new Colour(226, 231, 240), radius: 30f, blocksPointer: false).With(fieldButton);
        var typed = Widgets.Label(field, "codeText", RectTransform.Fill(20f), "", 64f, UiPalette.ink);
        panel.Child(field);
        var paste = Widgets.WideButton(panel, "pasteButton", RectTransform.At(0.5f, 1f, 220f, 120f, x: 290f, y: -260f), "PASTE", UiPalette.quiet, IconShape.None, 40f);
        var hint = Widgets.Label(panel, "codeHint", RectTransform.At(0.5f, 1f, 960f, 60f, y: -360f), "Type or paste a road code", 38f, UiPalette.inkSoft);
        var race = Widgets.WideButton(panel, "raceCodeButton", RectTransform.At(0.5f, 1f, 470f, 120f, x: -245f, y: -470f), "RACE THIS ROAD", UiPalette.primary, IconShape.Play, 46f);
        var day = Widgets.WideButton(panel, "roadsDayButton", RectTransform.At(0.5f, 1f, 470f, 110f, x: -245f, y: -610f), "ROAD OF THE DAY", UiPalette.secondary, IconShape.Star, 40f);
        // Beside them, the gold runner of the code typed, else of the road of the row the player is on.
        var raceGold = GoldButton(panel, "raceGoldButton", RectTransform.At(0.5f, 1f, 470f, 120f, x: 245f, y: -470f), 36f);
        var watchGold = GoldButton(panel, "watchGoldButton", RectTransform.At(0.5f, 1f, 470f, 110f, x: 245f, y: -610f), 36f, watches: true);
        raceGold.window = watchGold.window = root;
        var listTitle = Widgets.Label(panel, "listTitle", RectTransform.At(0.5f, 1f, 800f, 90f, y: -730f), "Your roads, newest first", 40f, UiPalette.inkSoft);
        listTitle.shrinkToFit = true;
        listTitle.wrap = true;
        var rows = new List<(Button button, Label label)>();
        var watchButtons = new List<Button>();
        var shares = new List<Button>();
        for (int k = 0; k < RoadsWindow.rowsShown; k++)
        {
            // Each row leaves room on its right for WATCH (a won road) and SHARE (a road with a kept run).
            var row = Widgets.WideButton(panel, "roadRow" + k, RectTransform.At(0.5f, 1f, 560f, 96f, x: -210f, y: -830f - k * 110f), "", UiPalette.secondary.WithAlpha(40), IconShape.None, 40f, sound: Widgets.Sounds.menu);
            var label = row.gameObject.GetComponentInChildren<Label>()!;
            label.colour = UiPalette.ink;
            label.shrinkToFit = true;
            // A small window takes a row's time and medal to a second line rather than below the
            // smallest text; the box keeps the two lines clear of the pill's edges.
            label.wrap = true;
            var box = label.gameObject.GetComponent<RectTransform>()!;
            box.sizeDelta = new Vector2(box.sizeDelta.X, 90f);
            rows.Add((row, label));
            // The road's kept best run, watched again, or shared with a friend.
            var watch = Widgets.WideButton(panel, "watchRow" + k, RectTransform.At(0.5f, 1f, 200f, 96f, x: 180f, y: -830f - k * 110f), "WATCH", UiPalette.secondary, IconShape.None, 34f);
            watch.gameObject.GetComponentInChildren<Label>()!.shrinkToFit = true;
            watchButtons.Add(watch);
            var share = Widgets.WideButton(panel, "shareRow" + k, RectTransform.At(0.5f, 1f, 200f, 96f, x: 390f, y: -830f - k * 110f), "SHARE", UiPalette.secondary, IconShape.None, 34f);
            share.gameObject.GetComponentInChildren<Label>()!.shrinkToFit = true;
            shares.Add(share);
        }
        hint.shrinkToFit = true;
        // Where a shared run went, over the code field for a while: the list it was shared from stays in view.
        var notice = ShareNoticeOn(panel, RectTransform.At(0.5f, 1f, 840f, 300f, y: -365f), shownFor: 5f);
        var dayCaption = day.gameObject.GetComponentInChildren<Label>()!;
        dayCaption.shrinkToFit = true;
        dayCaption.wrap = true;
        // Under the list: the road of the row the player is on, its attempts, and its last times against its targets.
        var chartTitle = Widgets.Label(panel, "chartTitle", RectTransform.At(0.5f, 1f, 960f, 56f, y: -1478f), "", 38f, UiPalette.ink);
        chartTitle.shrinkToFit = true;
        var chart = new LineChart();
        var chartPanel = Widgets.Panel("TimesChart", RectTransform.At(0.5f, 1f, 960f, 200f, y: -1628f), new Colour(0, 0, 0, 14), radius: 24f, blocksPointer: false)
            .Child(Widgets.Element("Chart", RectTransform.Fill(12f)).With(chart));
        panel.Child(chartPanel);
        var chartEmpty = Widgets.Label(chartPanel, "chartEmpty", RectTransform.Fill(20f), "", 36f, UiPalette.inkSoft);
        chartEmpty.shrinkToFit = true;
        var chartTargets = Widgets.Label(panel, "chartTargets", RectTransform.At(0.5f, 1f, 960f, 48f, y: -1768f), "", 34f, UiPalette.inkSoft);
        chartTargets.shrinkToFit = true;
        var timesChart = new RoadTimesChart { chart = chart, box = chartPanel, title = chartTitle, empty = chartEmpty, targetsLine = chartTargets };
        close.AddListener(() => Flow.CloseWindow(root));
        var window = new RoadsWindow { field = fieldButton, typedText = typed, hint = hint, raceButton = race, pasteButton = paste, dayButton = day, listTitle = listTitle, rows = rows, watchButtons = watchButtons, shareButtons = shares, shareNotice = notice, timesChart = timesChart };
        raceGold.road = watchGold.road = window.GoldRunnerRoad;
        return root.With(timesChart).With(window).With(raceGold).With(watchGold);
    }

    // A dark pill of three lines, hidden until a run is shared: the folder, the file, the clipboard's line.
    static ShareNotice ShareNoticeOn(SceneObject panel, RectTransform rect, float shownFor)
    {
        // Opaque: what it covers for a while (the stars, the code field) must not show through its text.
        var pill = Widgets.Panel("ShareNotice", rect, new Colour(20, 24, 48), radius: 36f, blocksPointer: false);
        // Leaves a margin of 24 at each side and 12 above and below, then divides the height in
        // three. For the 800 by 200 notice of the end card each line is 752 wide and about 58.7
        // high; for the 840 by 300 one in Roads, 792 by 92.
        float width = rect.sizeDelta.X - 48f, third = (rect.sizeDelta.Y - 24f) / 3f;
        Label Line(string name, int k)
        {
            var label = Widgets.Label(pill, name, RectTransform.At(0.5f, 1f, width, third, y: -12f - third * (k + 0.5f)), "", 36f, UiPalette.white);
            label.shrinkToFit = true;
            return label;
        }
        var notice = new ShareNotice { pill = pill, where = Line("shareWhere", 0), file = Line("shareFile", 1), line = Line("shareLine", 2), shownFor = shownFor };
        // The pill starts inactive, while the component goes on the panel, so the notice itself
        // isn't switched off together with what it shows.
        pill.SetActive(false);
        panel.Child(pill);
        panel.With(notice);
        return notice;
    }

    // "Quit Skyskipper?" over the main menu, QUIT focused: Enter quits, Esc stays.
    static SceneObject Quit()
    {
        // The question before leaving the game. It needs no screen component, so the root is
        // returned as it is, and all three buttons are wired here.
        var root = Widgets.Window("Quit", 860f, 640f, "QUIT", out var panel, out var close);
        Widgets.Label(panel, "Question", RectTransform.At(0.5f, 1f, 760f, 100f, y: -250f), "Quit Skyskipper?", 60f, UiPalette.ink);
        var quit = Widgets.WideButton(panel, "quitButton", RectTransform.At(0.5f, 0f, 330f, 140f, x: -185f, y: 130f), "QUIT", UiPalette.primary, IconShape.None, 56f);
        var stay = Widgets.WideButton(panel, "stayButton", RectTransform.At(0.5f, 0f, 330f, 140f, x: 185f, y: 130f), "STAY", UiPalette.secondary, IconShape.None, 56f, sound: Widgets.Sounds.close);
        quit.focusAtOpen = FocusAtOpen.First;
        // This ends the program directly. QUIT on the main menu calls Flow.AskToQuit instead.
        quit.AddListener(() => Application.Quit());
        // STAY and the close button do the same thing, so both ways of declining lead back through
        // CloseWindow.
        stay.AddListener(() => Flow.CloseWindow(root));
        close.AddListener(() => Flow.CloseWindow(root));
        return root;
    }

    static SceneObject Controls()
    {
        var root = Widgets.Window("Controls", 920f, 1890f, "CONTROLS", out var panel, out var close);
        var window = new ControlsWindow();
        Widgets.Label(panel, "KeyHeading", RectTransform.At(0f, 1f, 360f, 60f, x: 270f, y: -255f), "Keyboard", 42f, UiPalette.inkSoft);
        Widgets.Label(panel, "PadHeading", RectTransform.At(1f, 1f, 360f, 60f, x: -270f, y: -255f), "Gamepad", 42f, UiPalette.inkSoft);
        var names = new[] { "Steer left", "Steer right", "Pause", "Try again", "Come down" };
        window.keyCaptions = new Label[names.Length];
        window.padCaptions = new Label[names.Length];
        window.keyCaps = new Image[names.Length];
        window.padCaps = new Image[names.Length];
        foreach (var action in Bindings.actions)
        {
            int k = (int)action;
            var card = Widgets.Panel("Action" + action, RectTransform.At(0.5f, 1f, 800f, 205f, y: -400f - k * 220f), UiPalette.secondary.WithAlpha(28), radius: 40f, blocksPointer: false);
            Widgets.Label(card, "Name", RectTransform.At(0f, 1f, 560f, 70f, x: 320f, y: -50f), names[k], 52f, UiPalette.ink, TextAlign.Left);
            var key = BindingButton(card, "key" + action, 0f, 210f);
            var pad = BindingButton(card, "pad" + action, 1f, -210f);
            window.keyCaptions[k] = key.gameObject.GetComponentInChildren<Label>()!;
            window.padCaptions[k] = pad.gameObject.GetComponentInChildren<Label>()!;
            window.keyCaps[k] = key.gameObject.GetComponent<Image>()!;
            window.padCaps[k] = pad.gameObject.GetComponent<Image>()!;
            key.AddListener(() => window.Listen(action, pad: false));
            pad.AddListener(() => window.Listen(action, pad: true));
            panel.Child(card);
        }
        var hint = Widgets.Label(panel, "ControlsHint", RectTransform.At(0.5f, 1f, 800f, 110f, y: -1445f),
            "A and D steer too while no action has them. Esc always goes back.", 40f, UiPalette.inkSoft);
        hint.wrap = true;
        Widgets.Label(panel, "SensitivityLabel", RectTransform.At(0f, 1f, 560f, 80f, x: 340f, y: -1555f), "Steering sensitivity", 52f, UiPalette.ink, TextAlign.Left);
        window.sensitivityText = Widgets.Label(panel, "sensitivityText", RectTransform.At(1f, 1f, 200f, 80f, x: -160f, y: -1555f), "100%", 52f, UiPalette.ink, TextAlign.Right);
        window.sensitivity = new Slider { interactive = true, fillColour = UiPalette.secondary, backColour = new Colour(0, 0, 0, 30), onValueChanged = window.SensitivityChanged };
        var knob = Widgets.Panel("Knob", RectTransform.At(0f, 0.5f, 72f, 72f), UiPalette.white, radius: 36f, shadow: 6f, blocksPointer: false);
        panel.Child(Widgets.Element("sensitivitySlider", RectTransform.At(0.5f, 1f, 800f, 50f, y: -1640f)).With(window.sensitivity)
            .Child(knob).With(new SliderKnob { slider = window.sensitivity, knob = knob.GetComponent<RectTransform>()! }));
        var reset = Widgets.WideButton(panel, "resetControlsButton", RectTransform.At(0.5f, 0f, 620f, 120f, y: 130f), "RESET TO DEFAULTS", UiPalette.quiet, textSize: 46f);
        reset.AddListener(window.ResetToDefaults);
        close.AddListener(() => Flow.CloseWindow(root));
        return root.With(window);
    }

    // A key or a gamepad button of one action, drawn as a key cap on the action's card.
    static Button BindingButton(SceneObject card, string name, float anchorX, float x)
    {
        // Built without a caption, which the Controls window reaches through its keyCaptions and
        // padCaptions. The cap is white, so the text is set to ink to be readable, and it shrinks
        // because names of keys differ in length.
        var button = Widgets.WideButton(card, name, RectTransform.At(anchorX, 0f, 360f, 100f, x: x, y: 70f), "", UiPalette.white, textSize: 44f);
        var caption = button.gameObject.GetComponentInChildren<Label>()!;
        caption.colour = UiPalette.ink;
        caption.shrinkToFit = true;
        return button;
    }

    static SceneObject HowToPlay()
    {
        var root = Widgets.Window("HowToPlay", 920f, 1720f, "HOW TO PLAY", out var panel, out var close);
        var steps = new (IconShape icon, Colour colour, string text)[]
        {
            (IconShape.Hand, UiPalette.secondary, "Drag left and right to steer your runner down the road."),
            (IconShape.Balloon, Palette.balloonRed, "Steer off the edge to glide; a balloon goes every 1.3 s. The mark shows where you land: green is safe, red ends the run."),
            (IconShape.Star, UiPalette.gold, "Grab the balloons along the road; the ghosts take them if they get there first. Run or glide into a ghost to burst it!"),
            (IconShape.Close, UiPalette.primary, "Touch the lava far below, stay in the air too long without balloons, or land hard after gliding without any, and the run is over."),
            (IconShape.Trophy, UiPalette.good, "Reach the finish to win. Win fast for silver or gold. A run left from the pause menu counts for nothing."),
            (IconShape.Play, UiPalette.secondary, "Glide across bends to save time: violet marks show where. Press S (pad: right bumper) to let a balloon go and land sooner."),
            (IconShape.Gear, UiPalette.quiet, "Keys or a gamepad: Left/Right, A/D or the stick steer, R tries again (change them in Settings). Enter presses, Esc goes back."),
        };
        // The paragraphs read as one text: at a large text size they shrink together, to the size the longest fits.
        var paragraphs = new LabelRow();
        for (int i = 0; i < steps.Length; i++)
        {
            float y = -270f - i * 200f;
            var (icon, colour, text) = steps[i];
            panel.Child(Widgets.Panel("StepIcon" + i, RectTransform.At(0f, 1f, 150f, 150f, x: 140f, y: y), colour.WithAlpha(40), radius: 75f, blocksPointer: false)
                .Child(Widgets.Element("Icon", RectTransform.Fill(30f)).With(new Icon(icon, colour))));
            var label = Widgets.Label(panel, "Step" + i, RectTransform.At(0f, 1f, 640f, 200f, x: 560f, y: y), text, 42f, UiPalette.ink, TextAlign.Left);
            label.wrap = true;
            label.shrinkToFit = true;
            paragraphs.Add(label);
        }
        close.AddListener(() => Flow.CloseWindow(root));
        return root.With(new HowToPlayScreen { closeButton = close });
    }

    /// <summary>
    /// The costume screen leaves its middle free for the 3D scene: title, purse and tabs stand at
    /// the top and the item's card at the bottom. The buttons act on one CostumesScreen object,
    /// which is made once the widgets it refers to exist.
    /// </summary>
    static SceneObject Costumes()
    {
        var root = Screen("Costumes");
        // The title on a plate of its own, clear of the corner buttons, over the 3D scene.
        root.Child(Widgets.Panel("TitlePlate", RectTransform.At(0.5f, 1f, 700f, 150f, y: -245f), titlePlate, radius: 50f, blocksPointer: false));
        Widgets.Title(root, RectTransform.At(0.5f, 1f, 640f, 130f, y: -245f), "COSTUMES", 100f, UiPalette.white);
        var back = Widgets.RoundButton(root, "closeButton", RectTransform.At(0f, 1f, 140f, 140f, x: 110f, y: -110f), IconShape.Home, UiPalette.glass, UiPalette.white, sound: Widgets.Sounds.close);
        back.focusAtOpen = FocusAtOpen.Never;

        var purse = Widgets.Panel("Coins", RectTransform.At(1f, 1f, 300f, 110f, x: -190f, y: -110f), UiPalette.glass, radius: 55f);
        purse.Child(Widgets.Element("CoinIcon", RectTransform.At(0f, 0.5f, 80f, 80f, x: 60f)).With(new Icon(IconShape.Coin, UiPalette.gold)));
        // The label is found again by this name when the CostumesScreen is filled in, so the two
        // strings must stay the same. Unlike the main menu's purse, this one gets no CoinsView.
        Widgets.Label<TextMeshLabel>(purse, "moneyBox", RectTransform.At(0.5f, 0.5f, 170f, 90f, x: 25f), "0", 56f, UiPalette.white, TextAlign.Right);
        root.Child(purse);

        // There are exactly three tabs, also in the loop that wires them, so
        // CostumeCatalogue.categoryNames must have at least three entries. A further category
        // needs a new layout as well as a longer array.
        var tabs = new SceneObject[3];
        var tabButtons = new Button[3];
        for (int k = 0; k < 3; k++)
        {
            // The offsets are -320, 0 and 320, with 20 between the 300 wide tabs. The number k is
            // also the category that the tab selects.
            tabButtons[k] = Widgets.WideButton(root, "tab" + k, RectTransform.At(0.5f, 1f, 300f, 110f, x: (k - 1) * 320f, y: -395f), CostumeCatalogue.categoryNames[k], CostumesScreen.plainColour, textSize: 46f);
            tabs[k] = tabButtons[k].gameObject;
            // Ink on the light greens, as on the equip button: white on them could not be read.
            tabs[k].Find("Caption")!.GetComponent<Label>()!.colour = UiPalette.ink;
        }

        var card = Widgets.Panel("Card", RectTransform.At(0.5f, 0f, 900f, 560f, y: 420f), UiPalette.panel, radius: 56f, shadow: 18f);
        var name = Widgets.Label(card, "ItemName", RectTransform.At(0.5f, 1f, 600f, 100f, y: -90f), "", 60f, UiPalette.ink);
        var left = Widgets.RoundButton(card, "leftArrow", RectTransform.At(0f, 1f, 130f, 130f, x: 110f, y: -90f), IconShape.ArrowLeft, UiPalette.secondary, UiPalette.white, sound: Widgets.Sounds.leftRight);
        var right = Widgets.RoundButton(card, "rightArrow", RectTransform.At(1f, 1f, 130f, 130f, x: -110f, y: -90f), IconShape.ArrowRight, UiPalette.secondary, UiPalette.white, sound: Widgets.Sounds.leftRight);
        // The panel is attached to the card and handed to the CostumesScreen as a whole, with the
        // price's label passed separately as LockText.
        var lockPanel = Widgets.Panel("LockPanel", RectTransform.At(0.5f, 0.5f, 260f, 90f, y: 20f), UiPalette.dim, radius: 45f, blocksPointer: false);
        lockPanel.Child(Widgets.Element("LockIcon", RectTransform.At(0f, 0.5f, 60f, 60f, x: 50f)).With(new Icon(IconShape.Lock, UiPalette.white)));
        var lockText = Widgets.Label(lockPanel, "LockText", RectTransform.At(0.5f, 0.5f, 160f, 80f, x: 30f), "", 44f, UiPalette.white);
        card.Child(lockPanel);
        // The button's own sound is turned off because the right one depends on the item; a
        // listener below plays it.
        var action = Widgets.WideButton(card, "equipButton", RectTransform.At(0.5f, 0f, 620f, 160f, y: 130f), "Equip", CostumesScreen.plainColour, textSize: 58f, sound: Widgets.Sounds.none);
        var short_ = Widgets.Label(card, "NotEnoughCoins", RectTransform.At(0.5f, 0f, 700f, 70f, y: 255f), "Not enough coins", 46f, UiPalette.primary);
        // Fetched by the child's name, as with the tabs. The object itself is kept, since the
        // CostumesScreen takes it as EquipButtonText.
        var caption = action.gameObject.Find("Caption")!;
        caption.GetComponent<Label>()!.colour = UiPalette.ink;
        root.Child(card);

        var screen = new CostumesScreen
        {
            closeButton = back, EquipButtonText = caption, moneyBox = purse.Find("moneyBox")!, LockPanel = lockPanel,
            LockText = lockText.gameObject, menuSelectionButtons = tabs, itemName = name,
        };
        // The notice refers to the purse as well as to the label, so it can act on both when the
        // coins don't suffice.
        var notice = new CoinsShortNotice { label = short_, purse = purse.GetComponent<RectTransform>()!, purseImage = purse.GetComponent<Image>()! };
        // Hidden from the start. The notice component goes on the root, not on this label, so
        // hiding the label leaves the component active.
        short_.gameObject.SetActive(false);
        // The screen receives a method to call and needs no knowledge of the notice itself.
        screen.tooFewCoins = notice.Show;
        root.With(notice).With(new CostumePreview());
        // Both steps share one listener to fix their order: the screen's own closing work runs
        // before the flow is told to close the costumes.
        back.AddListener(() => { screen.CloseButton(); Flow.CloseCostumes(root); });
        // The flag gives the direction: true for the left arrow, false for the right.
        left.AddListener(() => screen.SelectionArrow(true));
        right.AddListener(() => screen.SelectionArrow(false));
        // One press, one sound: the one for what this press does.
        action.AddListener(() => AudioControl.Instance.PlayButtonSound(screen.ActionSound()));
        // Added after the sound's listener on purpose. ActionSound is asked what the press will
        // do, and once the item has been bought or put on the answer could be a different one.
        action.AddListener(screen.EquipOrBuy);
        for (int k = 0; k < 3; k++)
        {
            // Copied for the listener, which would otherwise see k at its final value of 3 on
            // every tab.
            int category = k;
            // The category is switched before the page is set up, so the page is filled for the
            // tab just chosen.
            tabButtons[k].AddListener(() => { screen.MenuSwitchButtons(category); screen.InventoryPageSetup(); });
        }
        return root.With(screen);
    }

    // Under the tagline, only while this copy plays without saving.
    static SavingNotice SavingNoticeOn(SceneObject root)
    {
        // The pill starts 585 below the top, 20 under the title's plate. It is not hidden here:
        // the SavingNotice receives both pill and label.
        var pill = Widgets.Panel("SavingNotice", RectTransform.At(0.5f, 1f, 940f, 150f, y: -660f), new Colour(20, 24, 48, 235), radius: 40f, blocksPointer: false);
        var label = Widgets.Label(pill, "SavingNoticeText", RectTransform.Fill(14f), "", 40f, UiPalette.white);
        label.wrap = true;
        label.shrinkToFit = true;
        root.Child(pill);
        // Returned unattached. The caller must add it to an object, or the pill stays as it was
        // built.
        return new SavingNotice { label = label, pill = pill };
    }

    // A link that could not be opened says so over whatever is shown: a canvas of its own, above the screens.
    // Both notices sit in the upper middle, under the menu's title and any saving notice, where no
    // screen keeps a button: lower down they hid PLAY and ROAD OF THE DAY while they showed.
    public static SceneObject LinkNoticeOverlay()
    {
        var pill = Widgets.Panel("LinkNotice", RectTransform.At(0.5f, 1f, 820f, 110f, y: -1010f), new Colour(20, 24, 48, 230), radius: 55f, blocksPointer: false);
        var label = Widgets.Label(pill, "LinkNoticeText", RectTransform.Fill(16f), LinkNotice.message, 46f, UiPalette.white);
        label.shrinkToFit = true;
        pill.SetActive(false);
        // A run dropped onto the window that cannot be raced, or dropped during a run, is answered here.
        var rivalPill = Widgets.Panel("RivalNotice", RectTransform.At(0.5f, 1f, 900f, 150f, y: -830f), new Colour(20, 24, 48, 230), radius: 55f, blocksPointer: false);
        var rivalLabel = Widgets.Label(rivalPill, "RivalNoticeText", RectTransform.Fill(16f), GameControl.dropDuringRun, 42f, UiPalette.white);
        rivalLabel.wrap = true;
        rivalLabel.shrinkToFit = true;
        rivalPill.SetActive(false);
        return new SceneObject("Notices").With(new Canvas()).Child(Widgets.Element("NoticeLayer", RectTransform.Fill()).Child(pill).Child(rivalPill))
            .With(new LinkNotice { label = label, pill = pill.GetComponent<Image>()! })
            .With(new RivalNotice { label = rivalLabel, pill = rivalPill.GetComponent<Image>()! });
    }

    // The frame-rate counter: a pill of its own in the bottom-left corner, which no screen uses,
    // while F3 has it on; under every screen, and hidden while a menu, a window or an end card is up.
    public static SceneObject FrameRateOverlay()
    {
        var pill = Widgets.Panel("Counter", RectTransform.At(0f, 0f, 170f, 70f, x: 110f, y: 60f), UiPalette.glass, radius: 35f, blocksPointer: false);
        var label = Widgets.Label(pill, "CounterText", Widgets.Inset(26f, 4f), "60", 40f, UiPalette.white);
        // Both components are on the outer element. FPSCounter gets the label's object to write
        // to, and FrameRateToggle gets the pill, so hiding the counter doesn't switch off the
        // component that brings it back.
        return Widgets.Element("FrameRate", RectTransform.Fill())
            .Child(pill)
            .With(new FPSCounter { Counter = label.gameObject })
            .With(new FrameRateToggle { counter = pill });
    }

    // The banner that announces a mission this run completes: two parts that slide together.
    static SceneObject MissionBanner(string missionText)
    {
        // Both parts are anchored at the banner's centre, this one by its bottom edge and the
        // other by its top, so at offset 0 they meet along the centre line. They start 1300 to the
        // left and right of it. Together they are 200 high, inside the banner's 220.
        var top = Widgets.Panel("Top", new RectTransform { anchoredPosition = new Vector2(-1300f, 0f), sizeDelta = new Vector2(700f, 90f), anchorMin = new Vector2(0.5f, 0.5f), anchorMax = new Vector2(0.5f, 0.5f), pivot = new Vector2(0.5f, 0f) },
            UiPalette.gold, radius: 30f, blocksPointer: false);
        Widgets.Label(top, "Heading", RectTransform.Fill(), "MISSION COMPLETE!", 48f, UiPalette.ink);
        // It shows over the end card: its own colour, and narrower than the card.
        var bottom = Widgets.Panel("Bottom", new RectTransform { anchoredPosition = new Vector2(1300f, 0f), sizeDelta = new Vector2(780f, 110f), anchorMin = new Vector2(0.5f, 0.5f), anchorMax = new Vector2(0.5f, 0.5f), pivot = new Vector2(0.5f, 1f) },
            UiPalette.secondary, radius: 30f, shadow: 10f, blocksPointer: false);
        var text = Widgets.Label(bottom, "Mission", RectTransform.Fill(16f), missionText, 50f, UiPalette.white);
        text.shrinkToFit = true;
        // The mark covers 23 to 101 and the text's box begins at 16, so the words are indented by
        // 96 to start at 112, clear of the mark.
        ColourMarks.Beside(bottom, text, RectTransform.At(0f, 0.5f, 78f, 78f, x: 62f), indent: 96f);
        // EndGame passes this method to its MissionAnnouncer as makeBanner, so every call builds a
        // new banner for the text it is given. TaskText gets no references, so the names and order
        // of the two parts may matter to it.
        return Widgets.Element("MissionBanner", RectTransform.At(0.5f, 0.5f, 800f, 220f, y: 420f))
            .Child(top).Child(bottom).With(new TaskText());
    }
}
