/// <summary>The screen manager: one full screen at a time under the user-interface root.</summary>
public sealed partial class GameControl
{
    public Transform UIParent = null!;
    public SceneObject? currentScreen;
    public Template[] screenPrefabs = Array.Empty<Template>();

    /// <summary>
    /// Replaces the current screen. The old one goes at once (removed before this frame is drawn);
    /// the new one is made once the frame has been drawn, so one frame shows no screen.
    /// </summary>
    public IEnumerator<Wait> ToggleUIScreen(int _screenIndex)
    {
        if (currentScreen != null && !currentScreen.isDestroyed) SceneObject.Destroy(currentScreen);
        yield return Wait.EndOfFrame;

        currentScreen = screenPrefabs[_screenIndex].Instantiate(UIParent, keepLocalLayout: true);
        switch (_screenIndex)
        {
            case 0:
                var mainMenu = currentScreen.GetComponent<MainMenuScreen>()!;
                mainMenu.startButton.AddListener(StartGame);
                mainMenu.costumesButton.AddListener(() => StartRoutine(ToggleUIScreen(4)));
                break;
            case 1:
                currentScreen.GetComponent<InGameScreen>()!.pauseButton.AddListener(OpenMenu);
                break;
            case 2:
                var pause = currentScreen.GetComponent<PauseMenuScreen>()!;
                pause.continueButton.AddListener(StartGame);
                pause.menuButton.AddListener(() => ResetGame(false));
                pause.restartButton.AddListener(() => ResetGame(false));
                pause.settingsButton.AddListener(() => StartRoutine(SettingsOpener()));
                pause.howToPlayButton.AddListener(() => StartRoutine(HowToPlayOpener()));
                pause.instagramButton.AddListener(OpenInstagram);
                pause.twitterButton.AddListener(OpenTwitter);
                break;
            case 3:
            case 4:
                currentScreen.GetComponent<EndGameScreen>()!.restartButton.AddListener(() => ResetGame(false));
                break;
        }
    }

    /// <summary>Opens a window over the current screen: 0 settings, 1 how to play, 2 missions.</summary>
    public void OpenScreen(int _screenId)
    {
        switch (_screenId)
        {
            case 0: StartRoutine(SettingsOpener()); break;
            case 1: StartRoutine(HowToPlayOpener()); break;
            case 2: StartRoutine(MissionsOpener()); break;
        }
    }

    public void CloseWindow(SceneObject settings) => SceneObject.Destroy(settings);

    public void OpenCostumes() => StartRoutine(ToggleUIScreen(4));

    public void CloseCostumes(SceneObject _costumesWindow)
    {
        SceneObject.Destroy(_costumesWindow);
        StartRoutine(ToggleUIScreen(0));
    }

    IEnumerator<Wait> SettingsOpener()
    {
        var settings = screenPrefabs[5].Instantiate(UIParent);
        var screen = settings.GetComponent<SettingsScreen>()!;
        screen.closeButton.AddListener(() => CloseWindow(settings));
        yield return Wait.NextFrame;
    }

    IEnumerator<Wait> HowToPlayOpener()
    {
        var howToPlay = screenPrefabs[7].Instantiate(UIParent);
        howToPlay.GetComponent<HowToPlayScreen>()!.closeButton.AddListener(() => CloseWindow(howToPlay));
        yield return Wait.NextFrame;
    }

    IEnumerator<Wait> MissionsOpener()
    {
        var window = screenPrefabs[6].Instantiate(UIParent);
        window.GetComponent<MissionsScreen>()!.closeButton.AddListener(() => CloseWindow(window));
        yield return Wait.NextFrame;
    }
}
