using static ScreenParts;

/// <summary>The main menu: the title, the coins, PLAY with the road buttons under it, and the dock of round buttons.</summary>
public static class MainMenuTemplate
{
    public static SceneObject Build(Game game)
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

        start.AddListener(() => game.GameControl.StartGame());
        quit.AddListener(() => game.GameControl.AskToQuit());
        costumesButton.AddListener(() => game.GameControl.OpenCostumes());
        missionsButton.AddListener(() => game.GameControl.OpenScreen(Windows.Missions));
        roadsButton.AddListener(() => game.GameControl.OpenRoads());
        day.AddListener(() => game.GameControl.RaceRoad(RoadCode.OfTheDay(DateTime.UtcNow)));
        settingsButton.AddListener(() => game.GameControl.OpenScreen(Windows.Settings));
        helpButton.AddListener(() => game.GameControl.OpenScreen(Windows.HowToPlay));
        instagram.AddListener(() => game.GameControl.OpenInstagram());
        twitter.AddListener(() => game.GameControl.OpenTwitter());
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

    // Under the tagline, only while this copy plays without saving.
    static SavingNotice SavingNoticeOn(SceneObject root)
    {
        var pill = Widgets.Panel("SavingNotice", RectTransform.At(0.5f, 1f, 940f, 150f, y: -660f), new Colour(20, 24, 48, 235), radius: 40f, blocksPointer: false);
        var label = Widgets.Label(pill, "SavingNoticeText", RectTransform.Fill(14f), "", 40f, UiPalette.white);
        label.wrap = true;
        label.shrinkToFit = true;
        root.Child(pill);
        return new SavingNotice { label = label, pill = pill };
    }
}
