/// <summary>The screen table: each screen's and window's place in <see cref="GameControl.screenPrefabs"/>.</summary>
public enum Screens
{
    MainMenu = 0,
    InGame = 1,
    PauseMenu = 2,
    WonRun = 3,
    LostRun = 4,
    Settings = 5,
    Missions = 6,
    HowToPlay = 7,
    Costumes = 8,
    Roads = 9,
    Controls = 10,
    Quit = 11,
    Replay = 12,
    DailyBoard = 13,
    TodaysBoard = 14,
}

/// <summary>The windows that <see cref="GameControl.OpenScreen"/> opens over whatever screen is shown.</summary>
public enum Windows
{
    Settings = 0,
    HowToPlay = 1,
    Missions = 2,
}
