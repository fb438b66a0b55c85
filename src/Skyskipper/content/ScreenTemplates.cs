/// <summary>
/// The screen table: the templates of every screen and window, by index, and the bindings that
/// the templates carry themselves (the buttons that the screen manager does not wire).
/// </summary>
public static class ScreenTemplates
{
    public const int mainMenu = 0, inGame = 1, pauseMenu = 2, wonRun = 3, lostRun = 4, settings = 5, missions = 6, howToPlay = 7, costumes = 8;

    public static Template[] All() => new[]
    {
        new Template("MainMenu", MainMenu),
        new Template("InGame", InGame),
        new Template("PauseMenu", PauseMenu),
        new Template("EndGameWon", () => EndGame("EndGameWon", won: true)),
        new Template("EndGameLost", () => EndGame("EndGameLost", won: false)),
        new Template("Settings", Settings),
        new Template("Missions", Missions),
        new Template("HowToPlay", HowToPlay),
        new Template("Costumes", Costumes),
    };

    static GameControl Flow => GameControl.Instance;

    static SceneObject Screen(string name) => Widgets.Element(name, RectTransform.Fill());

    static SceneObject MainMenu()
    {
        var root = Screen("MainMenu");
        Widgets.Title(root, RectTransform.At(0.5f, 1f, 1040f, 200f, y: -360f), "SKYSKIPPER", 132f, UiPalette.white);
        var tagline = Widgets.Panel("Tagline", RectTransform.At(0.5f, 1f, 820f, 96f, y: -490f), UiPalette.glass, radius: 48f, blocksPointer: false);
        Widgets.Label(tagline, "Subtitle", RectTransform.Fill(), "Glide down the winding road", 48f, UiPalette.white);
        root.Child(tagline);

        var purse = Widgets.Panel("Coins", RectTransform.At(1f, 1f, 300f, 110f, x: -190f, y: -110f), UiPalette.glass, radius: 55f);
        purse.Child(Widgets.Element("CoinIcon", RectTransform.At(0f, 0.5f, 80f, 80f, x: 60f)).With(new Icon(IconShape.Coin, UiPalette.gold)));
        var money = Widgets.Label<TextMeshLabel>(purse, "moneyText", RectTransform.At(0.5f, 0.5f, 180f, 100f, x: 40f), "0", 56f, UiPalette.white, TextAlign.Right);
        root.Child(purse);

        var start = Widgets.WideButton(root, "startButton", RectTransform.At(0.5f, 0f, 640f, 200f, y: 640f), "PLAY", UiPalette.primary, IconShape.Play, 92f);
        var missionsButton = Widgets.RoundButton(root, "missionsButton", RectTransform.At(0.5f, 0f, 170f, 170f, x: -330f, y: 380f), IconShape.Trophy, UiPalette.white, UiPalette.secondary, "Missions", sound: Widgets.Sounds.open);
        var costumesButton = Widgets.RoundButton(root, "costumesButton", RectTransform.At(0.5f, 0f, 170f, 170f, x: -110f, y: 380f), IconShape.Shirt, UiPalette.white, UiPalette.secondary, "Costumes", sound: Widgets.Sounds.open);
        var settingsButton = Widgets.RoundButton(root, "settingsButton", RectTransform.At(0.5f, 0f, 170f, 170f, x: 110f, y: 380f), IconShape.Gear, UiPalette.white, UiPalette.secondary, "Settings", sound: Widgets.Sounds.open);
        var helpButton = Widgets.RoundButton(root, "howToPlayButton", RectTransform.At(0.5f, 0f, 170f, 170f, x: 330f, y: 380f), IconShape.Question, UiPalette.white, UiPalette.secondary, "How to play", sound: Widgets.Sounds.open);
        var instagram = Widgets.RoundButton(root, "instagramButton", RectTransform.At(0.5f, 0f, 110f, 110f, x: -75f, y: 130f), IconShape.Camera, UiPalette.glass, UiPalette.white);
        var twitter = Widgets.RoundButton(root, "twitterButton", RectTransform.At(0.5f, 0f, 110f, 110f, x: 75f, y: 130f), IconShape.Bird, UiPalette.glass, UiPalette.white);

        missionsButton.AddListener(() => Flow.OpenScreen(2));
        settingsButton.AddListener(() => Flow.OpenScreen(0));
        helpButton.AddListener(() => Flow.OpenScreen(1));
        instagram.AddListener(() => Flow.OpenInstagram());
        twitter.AddListener(() => Flow.OpenTwitter());
        root.With(new CoinsView { label = money });

        return root.With(new MainMenuScreen
        {
            startButton = start, missionsButton = missionsButton, costumesButton = costumesButton,
            settingsButton = settingsButton, howToPlayButton = helpButton,
            instagramButton = instagram, twitterButton = twitter, moneyText = money,
        });
    }

    static SceneObject InGame()
    {
        var root = Screen("InGame");
        var pause = Widgets.RoundButton(root, "pauseButton", RectTransform.At(1f, 1f, 150f, 150f, x: -110f, y: -110f), IconShape.Pause, UiPalette.glass, UiPalette.white, sound: Widgets.Sounds.open);
        var counter = Widgets.Panel("Balloons", RectTransform.At(0f, 1f, 250f, 110f, x: 165f, y: -110f), UiPalette.glass, radius: 55f, blocksPointer: false);
        counter.Child(Widgets.Element("BalloonIcon", RectTransform.At(0f, 0.5f, 86f, 86f, x: 62f)).With(new Icon(IconShape.Balloon, Palette.balloonRed)));
        var count = Widgets.Label(counter, "BalloonCount", RectTransform.At(0.5f, 0.5f, 140f, 100f, x: 40f), "6", 60f, UiPalette.white);
        root.Child(counter);
        var hint = Widgets.Label(root, "Hint", RectTransform.At(0.5f, 0f, 1000f, 100f, y: 260f), "Drag left and right to steer", 54f, UiPalette.white);
        root.With(new BalloonCounter { label = count }).With(new HintFader { label = hint });
        return root.With(new InGameScreen { pauseButton = pause });
    }

    // The social and help buttons that the pause menu and the end screens share.
    static (Button settings, Button help, Button instagram, Button twitter) HelpRow(SceneObject panel, float y)
    {
        var colour = UiPalette.secondary;
        return (
            Widgets.RoundButton(panel, "settingsButton", RectTransform.At(0.5f, 0f, 130f, 130f, x: -270f, y: y), IconShape.Gear, colour, UiPalette.white, sound: Widgets.Sounds.open),
            Widgets.RoundButton(panel, "howToPlayButton", RectTransform.At(0.5f, 0f, 130f, 130f, x: -90f, y: y), IconShape.Question, colour, UiPalette.white, sound: Widgets.Sounds.open),
            Widgets.RoundButton(panel, "instagramButton", RectTransform.At(0.5f, 0f, 130f, 130f, x: 90f, y: y), IconShape.Camera, UiPalette.quiet, UiPalette.white),
            Widgets.RoundButton(panel, "twitterButton", RectTransform.At(0.5f, 0f, 130f, 130f, x: 270f, y: y), IconShape.Bird, UiPalette.quiet, UiPalette.white));
    }

    static SceneObject PauseMenu()
    {
        var root = Screen("PauseMenu").Child(Widgets.Backdrop());
        var panel = Widgets.Panel("Panel", RectTransform.At(0.5f, 0.5f, 860f, 1160f), UiPalette.panel, radius: 56f, shadow: 18f);
        Widgets.Label(panel, "Title", RectTransform.At(0.5f, 1f, 800f, 140f, y: -120f), "PAUSED", 96f, UiPalette.ink);
        var resume = Widgets.WideButton(panel, "continueButton", RectTransform.At(0.5f, 1f, 640f, 170f, y: -330f), "CONTINUE", UiPalette.primary, IconShape.Play, 70f);
        var restart = Widgets.WideButton(panel, "restartButton", RectTransform.At(0.5f, 1f, 640f, 150f, y: -530f), "RESTART", UiPalette.secondary, IconShape.Restart, 60f);
        var menu = Widgets.WideButton(panel, "menuButton", RectTransform.At(0.5f, 1f, 640f, 150f, y: -710f), "MAIN MENU", UiPalette.quiet, IconShape.Home, 60f);
        var (settings, help, instagram, twitter) = HelpRow(panel, 150f);
        root.Child(panel);
        return root.With(new PauseMenuScreen
        {
            continueButton = resume, menuButton = menu, restartButton = restart, settingsButton = settings,
            howToPlayButton = help, instagramButton = instagram, twitterButton = twitter,
        });
    }

    static SceneObject EndGame(string name, bool won)
    {
        var root = Screen(name).Child(Widgets.Backdrop());
        var panel = Widgets.Panel("Panel", RectTransform.At(0.5f, 0.5f, 860f, 1300f), UiPalette.panel, radius: 56f, shadow: 18f);
        panel.Child(Widgets.Element("Badge", RectTransform.At(0.5f, 1f, 180f, 180f, y: -150f)).With(new Icon(won ? IconShape.Trophy : IconShape.Balloon, won ? UiPalette.gold : Palette.balloonRed)));
        Widgets.Label(panel, "Title", RectTransform.At(0.5f, 1f, 800f, 120f, y: -320f), won ? "YOU MADE IT!" : "YOU FELL!", 88f, won ? UiPalette.good : UiPalette.primary);
        var score = Widgets.Label(panel, "scoreText", RectTransform.At(0.5f, 1f, 760f, 200f, y: -480f), "", 52f, UiPalette.ink);
        var best = Widgets.Label(panel, "highScoreText", RectTransform.At(0.5f, 1f, 760f, 80f, y: -610f), "", 44f, UiPalette.inkSoft);
        var again = Widgets.WideButton(panel, "restartButton", RectTransform.At(0.5f, 0f, 640f, 170f, y: 520f), "PLAY AGAIN", UiPalette.primary, IconShape.Restart, 66f);
        var menu = Widgets.WideButton(panel, "menuButton", RectTransform.At(0.5f, 0f, 640f, 140f, y: 340f), "MAIN MENU", UiPalette.quiet, IconShape.Home, 56f);
        // There is no share sheet on a desktop; the button stays in the screen's record, hidden.
        var share = Widgets.WideButton(panel, "shareButton", RectTransform.At(0.5f, 0f, 300f, 100f, y: 250f), "SHARE", UiPalette.quiet);
        share.gameObject.SetActive(false);
        var (settings, help, instagram, twitter) = HelpRow(panel, 140f);
        root.Child(panel);

        menu.AddListener(() => Flow.ResetGame(false));
        settings.AddListener(() => Flow.OpenScreen(0));
        help.AddListener(() => Flow.OpenScreen(1));
        instagram.AddListener(() => Flow.OpenInstagram());
        twitter.AddListener(() => Flow.OpenTwitter());
        root.With(new RunResultView { won = won });

        return root.With(new EndGameScreen
        {
            scoreText = score, highScoreText = best, restartButton = again, menuButton = menu, shareButton = share,
            settingsButton = settings, howToPlayButton = help, instagramButton = instagram, twitterButton = twitter,
        });
    }

    static SceneObject Settings()
    {
        var root = Widgets.Window("Settings", 860f, 1160f, "SETTINGS", out var panel, out var close);
        Button Row(string label, float y, string onName, string offName, out Button offButton)
        {
            Widgets.Label(panel, label + "Label", RectTransform.At(0f, 1f, 360f, 110f, x: 250f, y: y), label, 56f, UiPalette.ink, TextAlign.Left);
            var on = Widgets.Switch(panel, onName, RectTransform.At(1f, 1f, 240f, 110f, x: -190f, y: y), on: true);
            offButton = Widgets.Switch(panel, offName, RectTransform.At(1f, 1f, 240f, 110f, x: -190f, y: y), on: false);
            offButton.gameObject.SetActive(false);
            return on;
        }
        var masterOn = Row("Sound", -290f, "masterOn", "masterOff", out var masterOff);
        var musicOn = Row("Music", -430f, "musicOn", "musicOff", out var musicOff);
        var soundFxOn = Row("Effects", -570f, "soundFxOn", "soundFxOff", out var soundFxOff);
        Widgets.Label(panel, "GraphicsLabel", RectTransform.At(0f, 1f, 360f, 110f, x: 250f, y: -710f), "Graphics", 56f, UiPalette.ink, TextAlign.Left);
        var low = Widgets.WideButton(panel, "graphicsLowButton", RectTransform.At(1f, 1f, 170f, 100f, x: -330f, y: -710f), "LOW", UiPalette.quiet, textSize: 42f);
        var high = Widgets.WideButton(panel, "graphicsHighButton", RectTransform.At(1f, 1f, 170f, 100f, x: -145f, y: -710f), "HIGH", UiPalette.secondary, textSize: 42f);
        var twitter = Widgets.RoundButton(panel, "twitter", RectTransform.At(0.5f, 0f, 130f, 130f, x: -90f, y: 150f), IconShape.Bird, UiPalette.quiet, UiPalette.white);
        var instagram = Widgets.RoundButton(panel, "instagram", RectTransform.At(0.5f, 0f, 130f, 130f, x: 90f, y: 150f), IconShape.Camera, UiPalette.quiet, UiPalette.white);
        return root.With(new SettingsScreen
        {
            closeButton = close, masterOn = masterOn, masterOff = masterOff, musicOn = musicOn, musicOff = musicOff,
            soundFxOn = soundFxOn, soundFxOff = soundFxOff, graphicsLowButton = low, graphicsHighButton = high,
            twitter = twitter, instagram = instagram,
        });
    }

    static SceneObject Missions()
    {
        var root = Widgets.Window("Missions", 900f, 1400f, "MISSIONS", out var panel, out var close);
        Widgets.Label(panel, "Empty", RectTransform.At(0.5f, 0.5f, 760f, 200f), "Your missions appear here.", 48f, UiPalette.inkSoft);
        return root.With(new MissionsScreen { closeButton = close });
    }

    static SceneObject HowToPlay()
    {
        var root = Widgets.Window("HowToPlay", 920f, 1500f, "HOW TO PLAY", out var panel, out var close);
        var steps = new (IconShape icon, Colour colour, string text)[]
        {
            (IconShape.Hand, UiPalette.secondary, "Drag left and right to steer your runner down the road."),
            (IconShape.Balloon, Palette.balloonRed, "Steer off the edge to glide on your balloons. You lose one every 1.3 seconds in the air."),
            (IconShape.Star, UiPalette.gold, "Grab the balloons along the road. The ghosts take them if they get there first!"),
            (IconShape.Close, UiPalette.primary, "Touch the ground far below, or fly too long without balloons, and the run is over."),
            (IconShape.Trophy, UiPalette.good, "Reach the finish line to win."),
        };
        for (int i = 0; i < steps.Length; i++)
        {
            float y = -290f - i * 230f;
            var (icon, colour, text) = steps[i];
            panel.Child(Widgets.Panel("StepIcon" + i, RectTransform.At(0f, 1f, 150f, 150f, x: 140f, y: y), colour.WithAlpha(40), radius: 75f, blocksPointer: false)
                .Child(Widgets.Element("Icon", RectTransform.Fill(30f)).With(new Icon(icon, colour))));
            var label = Widgets.Label(panel, "Step" + i, RectTransform.At(0f, 1f, 640f, 200f, x: 560f, y: y), text, 42f, UiPalette.ink, TextAlign.Left);
            label.wrap = true;
        }
        return root.With(new HowToPlayScreen { closeButton = close });
    }

    static SceneObject Costumes()
    {
        var root = Screen("Costumes");
        Widgets.Title(root, RectTransform.At(0.5f, 1f, 1000f, 160f, y: -200f), "COSTUMES", 110f, UiPalette.white);
        var back = Widgets.RoundButton(root, "closeButton", RectTransform.At(0f, 1f, 140f, 140f, x: 110f, y: -110f), IconShape.Home, UiPalette.glass, UiPalette.white, sound: Widgets.Sounds.close);
        back.AddListener(() => Flow.CloseCostumes(root));
        return root.With(new CostumesScreen { closeButton = back });
    }
}
