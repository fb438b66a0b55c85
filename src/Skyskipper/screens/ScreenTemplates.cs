/// <summary>
/// The screen table: the templates of every screen and window, by <see cref="Screens"/>, each built
/// in its screen's folder. Each template wires its own buttons as it builds them, so every instance
/// comes with its listeners, once. The two overlays over every screen are made here too.
/// </summary>
public static class ScreenTemplates
{
    public static Template[] All(Game game)
    {
        var table = new Template[Enum.GetValues<Screens>().Length];
        table[(int)Screens.MainMenu] = new Template("MainMenu", () => MainMenuTemplate.Build(game));
        table[(int)Screens.InGame] = new Template("InGame", () => InGameTemplate.Build(game));
        table[(int)Screens.PauseMenu] = new Template("PauseMenu", () => PauseMenuTemplate.Build(game));
        table[(int)Screens.WonRun] = new Template("EndGameWon", () => EndCardTemplate.Build(game, "EndGameWon", won: true));
        table[(int)Screens.LostRun] = new Template("EndGameLost", () => EndCardTemplate.Build(game, "EndGameLost", won: false));
        table[(int)Screens.Settings] = new Template("Settings", () => SettingsTemplate.Build(game));
        table[(int)Screens.Missions] = new Template("Missions", () => MissionsTemplate.Build(game));
        table[(int)Screens.HowToPlay] = new Template("HowToPlay", () => HowToPlayTemplate.Build(game));
        table[(int)Screens.Costumes] = new Template("Costumes", () => CostumesTemplate.Build(game));
        table[(int)Screens.Roads] = new Template("Roads", () => RoadsTemplate.Build(game));
        table[(int)Screens.Controls] = new Template("Controls", () => ControlsTemplate.Build(game));
        table[(int)Screens.Quit] = new Template("Quit", () => QuitTemplate.Build(game));
        table[(int)Screens.Replay] = new Template("Replay", () => ReplayTemplate.Build(game));
        table[(int)Screens.DailyBoard] = new Template("DailyBoard", () => DailyBoardTemplate.Build(game));
        table[(int)Screens.TodaysBoard] = new Template("TodaysBoard", () => TodaysBoardTemplate.Build(game));
        return table;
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
        return Widgets.Element("FrameRate", RectTransform.Fill())
            .Child(pill)
            .With(new FPSCounter { Counter = label.gameObject })
            .With(new FrameRateToggle { counter = pill });
    }
}
