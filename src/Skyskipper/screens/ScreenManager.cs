/// <summary>The screen manager: one full screen at a time under the user-interface root.</summary>
public sealed partial class GameControl
{
    /// <summary>The costumes screen's place in the table, after the eight screens the flow knows by number.</summary>
    public const int costumesScreenIndex = 8;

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
        Log.Write("Screen: " + currentScreen.name);
        switch (_screenIndex)
        {
            case 0:
                var mainMenu = currentScreen.GetComponent<MainMenuScreen>()!;
                mainMenu.startButton.AddListener(StartGame);
                mainMenu.costumesButton.AddListener(OpenCostumes);
                break;
            case 1:
                currentScreen.GetComponent<InGameScreen>()!.pauseButton.AddListener(OpenMenu);
                break;
            case 2:
                var pause = currentScreen.GetComponent<PauseMenuScreen>()!;
                pause.continueButton.AddListener(StartGame);
                pause.menuButton.AddListener(() => ResetGame(false));
                // A button that says it restarts starts the next run at once, on a new road.
                pause.restartButton.AddListener(() => ResetGame(true));
                pause.settingsButton.AddListener(() => StartRoutine(SettingsOpener()));
                pause.howToPlayButton.AddListener(() => StartRoutine(HowToPlayOpener()));
                pause.instagramButton.AddListener(OpenInstagram);
                pause.twitterButton.AddListener(OpenTwitter);
                break;
            case 3:
            case 4:
                currentScreen.GetComponent<EndGameScreen>()!.restartButton.AddListener(() => ResetGame(true));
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
            case 3: OpenRoads(); break;
        }
    }

    /// <summary>The roads window's place in the table.</summary>
    public const int roadsScreenIndex = 9;

    void OpenRoads()
    {
        var window = screenPrefabs[roadsScreenIndex].Instantiate(UIParent);
        Log.Write("Window: " + window.name);
    }

    /// <summary>Starts a run at once on the road of that seed (a code typed or pasted, the road of the day, a road from the list).</summary>
    public void RaceRoad(int seed)
    {
        AreaControl.Instance.nextRoadSeed = seed;
        ResetGame(true);
    }

    public void CloseWindow(SceneObject settings) => SceneObject.Destroy(settings);

    /// <summary>The costumes screen, which has a screen of its own (the lost-run screen stays at index 4).</summary>
    public void OpenCostumes() => StartRoutine(ToggleUIScreen(costumesScreenIndex));

    public void CloseCostumes(SceneObject _costumesWindow)
    {
        SceneObject.Destroy(_costumesWindow);
        StartRoutine(ToggleUIScreen(0));
    }

    IEnumerator<Wait> SettingsOpener()
    {
        var settings = screenPrefabs[5].Instantiate(UIParent);
        Log.Write("Window: " + settings.name);
        var screen = settings.GetComponent<SettingsScreen>()!;
        var save = SaveGame.Instance;
        screen.closeButton.AddListener(() => CloseWindow(settings));
        screen.masterOn.AddListener(() => SaveGame.Instance.MasterSoundOff(settings));
        screen.masterOff.AddListener(() => SaveGame.Instance.MasterSoundOn(settings));
        screen.musicOn.AddListener(() => SaveGame.Instance.MusicOff(settings));
        screen.musicOff.AddListener(() => SaveGame.Instance.MusicOn(settings));
        screen.soundFxOn.AddListener(() => SaveGame.Instance.SoundFxOff(settings));
        screen.soundFxOff.AddListener(() => SaveGame.Instance.SoundFxOn(settings));
        screen.twitter.AddListener(OpenTwitter);
        screen.instagram.AddListener(OpenInstagram);
        // The window opens showing the sound settings as they are, whatever its template held.
        SaveGame.ShowSoundState(screen, save.gameValues.musicVolume, save.gameValues.soundFxVolume);
        yield return Wait.NextFrame;
    }

    IEnumerator<Wait> HowToPlayOpener()
    {
        var howToPlay = screenPrefabs[7].Instantiate(UIParent);
        Log.Write("Window: " + howToPlay.name);
        howToPlay.GetComponent<HowToPlayScreen>()!.closeButton.AddListener(() => CloseWindow(howToPlay));
        yield return Wait.NextFrame;
    }

}
