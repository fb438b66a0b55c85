/// <summary>
/// The screen stack: one full screen at a time under the user-interface root, and windows over
/// it. Each screen's and window's buttons are wired where its template is built
/// (in its screen's folder under screens/, named in screens/ScreenTemplates.cs), so a new instance
/// comes with its listeners, once. Apart from the run's flow because what is open, and what a
/// window closes back to, is a question every screen asks and no rule of the run answers.
/// </summary>
public sealed class ScreenStack : GameControlPart
{
    // The routines that swap screens run on the game's service, which outlives every screen.
    public ScreenStack(GameControl game) : base(game) { }

    public Transform UIParent = null!;
    public SceneObject? currentScreen;
    public Template[] screenPrefabs = Array.Empty<Template>();

    /// <summary>
    /// Replaces the current screen. The old one goes at once (removed before this frame is drawn);
    /// the new one is made once the frame has been drawn, so one frame shows no screen. The first
    /// screen of all, which replaces none, is made at once: the first frame shows it.
    /// </summary>
    public IEnumerator<Wait> ToggleUIScreen(Screens _screen)
    {
        if (currentScreen != null)
        {
            if (!currentScreen.isDestroyed) SceneObject.Destroy(currentScreen);
            yield return Wait.EndOfFrame;
        }

        currentScreen = screenPrefabs[(int)_screen].Instantiate(UIParent, keepLocalLayout: true);
        Log.Write("Screen: " + currentScreen.name);
    }

    /// <summary>Opens a window over the current screen; anything but the three windows does nothing.</summary>
    public void OpenScreen(Windows _window)
    {
        switch (_window)
        {
            case Windows.Settings: game.StartRoutine(SettingsOpener()); break;
            case Windows.HowToPlay: game.StartRoutine(HowToPlayOpener()); break;
            case Windows.Missions: game.StartRoutine(MissionsOpener()); break;
        }
    }

    /// <summary>The Roads window, over the main menu.</summary>
    public void OpenRoads() => OpenWindow(Screens.Roads);

    internal SceneObject OpenWindow(Screens window)
    {
        var opened = screenPrefabs[(int)window].Instantiate(UIParent);
        Log.Write("Window: " + opened.name);
        openWindows.RemoveAll(w => w.isDestroyed);
        openWindows.Add(opened);
        return opened;
    }

    // The windows opened over the screens, for a race that begins from outside them (a dropped run).
    readonly List<SceneObject> openWindows = new();

    /// <summary>Closes every window still open over the screens.</summary>
    public void CloseWindows()
    {
        foreach (var window in openWindows)
            if (!window.isDestroyed) SceneObject.Destroy(window);
        openWindows.Clear();
    }

    /// <summary>"Quit Skyskipper?" over the main menu (its QUIT button, or Esc there).</summary>
    public void AskToQuit() => OpenWindow(Screens.Quit);

    /// <summary>The Controls window, over the settings.</summary>
    public void OpenControls() => OpenWindow(Screens.Controls);

    /// <summary>Settings → Daily board: the board's address, the player's name and key.</summary>
    public void OpenDailyBoard() => OpenWindow(Screens.DailyBoard);

    /// <summary>From the Roads window: today's board, its top ten and the player's place.</summary>
    public void OpenTodaysBoard() => OpenWindow(Screens.TodaysBoard);

    public void CloseWindow(SceneObject settings) => SceneObject.Destroy(settings);

    /// <summary>The costumes screen, which has a screen of its own (the lost-run screen stays a lost run's).</summary>
    public void OpenCostumes() => game.StartRoutine(ToggleUIScreen(Screens.Costumes));

    public void CloseCostumes(SceneObject _costumesWindow)
    {
        SceneObject.Destroy(_costumesWindow);
        game.StartRoutine(ToggleUIScreen(Screens.MainMenu));
    }

    IEnumerator<Wait> SettingsOpener()
    {
        OpenWindow(Screens.Settings);
        yield return Wait.NextFrame;
    }

    IEnumerator<Wait> HowToPlayOpener()
    {
        OpenWindow(Screens.HowToPlay);
        yield return Wait.NextFrame;
    }

    IEnumerator<Wait> MissionsOpener()
    {
        game.missionsWindow.UpdateMissionsScreen(OpenWindow(Screens.Missions));
        yield return Wait.NextFrame;
    }
}
