/// <summary>
/// The game flow: the flags of the current run and the moves between main menu, run, pause menu,
/// the end of a run and the end screens. Its screen operations live in screens/ScreenManager.cs.
/// </summary>
public sealed partial class GameControl : Singleton<GameControl>
{
    public const string profilePath = "/vantorplay";
    public const string twitterProfile = "https://twitter.com" + profilePath;
    public const string instagramProfile = "https://www.instagram.com" + profilePath;

    public float gameSpeed;
    public bool isGame;
    public bool isMenu;
    public bool isGameStarted;
    public bool isGameEnded;
    public bool isDead;
    public bool isWin;
    public bool isCostume;
    public float gameTimer;
    public float isMenuBacktimer;
    public InGameMissionTracker inGameTracker = new();

    /// <summary>
    /// What the current run owns (the dying and finishing routines, recentring, pops, banners):
    /// every reset ends all of it before the next run is built.
    /// </summary>
    public readonly Scope run = new();

    /// <summary>The missions this run has announced already, so that each is announced once.</summary>
    public readonly List<int> missionsAnnounced = new();

    // The first ending of a run is its outcome; a second one (a death during the finish glide, a
    // finish touched while dying) changes nothing.
    bool runOutcomeGiven;

    protected internal override void OnCreate()
    {
        SceneObject.KeepAcrossLoads(gameObject);
        if (SocialSdk.IsInitialized) SocialSdk.ActivateApp();
        else SocialSdk.Init(InitCallback, OnVisibilityChanged);
    }

    void InitCallback()
    {
        if (SocialSdk.IsInitialized) SocialSdk.ActivateApp();
        else Log.Write("Failed to Initialize the Facebook SDK");
    }

    // The SDK's own interface covers the game: hold game time until it is shown again.
    void OnVisibilityChanged(bool isGameShown) => Time.timeScale = isGameShown ? 1f : 0f;

    protected internal override void OnStart() => ResetGame(false);

    protected internal override void OnUpdate()
    {
        if (!isGame) return;
        if (!isGameStarted)
        {
            isGameStarted = true;
            // The dying second clears the flag too; only a run that has not ended begins.
            if (!isGameEnded) BeginRoadRun();
        }
        // The run's seconds, for the end screen and the missions: only while it is being played.
        else if (!isGameEnded)
        {
            inGameTracker.secondsSurvived += Time.deltaTime;
        }
    }

    /// <summary>Where the camera rides behind the runner, in the runner's own axes.</summary>
    public static readonly Vector3 cameraOffset = new(0f, 1.741f, -1.751f);

    /// <summary>Prepares a new run on a new area; shows the main menu unless <paramref name="_startGame"/>.</summary>
    public void ResetGame(bool _startGame)
    {
        // The pause menu stops game time; whatever leads out of it through a reset must restart it.
        Time.timeScale = 1f;
        run.End();
        runOutcomeGiven = false;

        var camera = Camera.main!.transform;
        camera.SetParent(PlayerControl.Instance.transform);
        camera.localPosition = cameraOffset;
        camera.localRotation = Rotation.Euler(35.781f, 0f, 0f);

        AreaControl.Instance.CreateArea(0);
        PlayerControl.Instance.ResetPlayer();
        CleanGame();
        isDead = false;
        isGameStarted = false;
        isGameEnded = false;

        if (_startGame)
        {
            StartGame();
        }
        else
        {
            StartRoutine(ToggleUIScreen(0));
            AudioControl.Instance.PlayMusic(true);
            isGame = false;
            isMenu = true;
        }
    }

    void CleanGame()
    {
        gameSpeed = 1f;
        gameTimer = 0f;
        isMenuBacktimer = -5f;
        isCostume = false;
        inGameTracker = new InGameMissionTracker();
        missionsAnnounced.Clear();
    }

    /// <summary>Begins a run from the main menu, or resumes it from the pause menu.</summary>
    public void StartGame()
    {
        Time.timeScale = 1f;
        StartRoutine(ToggleUIScreen(1));
        isGame = true;
        isMenu = false;
        AudioControl.Instance.PlayMusic(false);
    }

    /// <summary>Coins of the last ended run, for its end screen.</summary>
    public int lastRunCoins;

    /// <summary>
    /// Shows the end screen for the outcome and saves. The caller has set the flags already. The
    /// run counts towards the missions and pays its coins before the save. Only the first call of
    /// a run does anything.
    /// </summary>
    public void EndGame(bool isWin)
    {
        if (runOutcomeGiven)
        {
            Log.Write("The run has ended already; a later " + (isWin ? "finish" : "loss") + " changes nothing.");
            return;
        }
        runOutcomeGiven = true;
        EndRoadRun(isWin);
        AudioControl.Instance.PlaySoundFx(isWin ? 1 : 2);
        StartRoutine(ToggleUIScreen(isWin ? 3 : 4));
        MissionControl.Instance.IncreaseProgressOfMissions(inGameTracker);
        lastRunCoins = Rewards.CoinsFor(PlayerControl.Instance.pickupsTaken, isWin);
        var record = SaveGame.Instance.gameValues;
        record.money = SaveFile.Saturating(record.money, lastRunCoins);
        SaveGame.Instance.GameSave();
    }

    /// <summary>The pause menu during a run (which it holds still), otherwise the main menu.</summary>
    public void OpenMenu()
    {
        if (isGame)
        {
            StartRoutine(ToggleUIScreen(2));
            Log.Write("is game");
            Time.timeScale = 0f;
        }
        else
        {
            StartRoutine(ToggleUIScreen(0));
            Log.Write("is not game");
        }
        isMenu = true;
    }

    public void CloseMenu()
    {
        isMenuBacktimer = 3f;
        isMenu = false;
    }

    public void OpenTwitter() => Application.OpenURL(twitterProfile);

    public void OpenInstagram() => Application.OpenURL(instagramProfile);

    public void SaveGameButton() => SaveGame.Instance.GameSave();

    /// <summary>Called by the costumes screen when an item is shown or chosen.</summary>
    public void LoadMenuItems(int _itemIndex, int _menuIndex) =>
        PlayerControl.Instance.GetComponent<CostumeLook>()?.Show(_menuIndex, _itemIndex);

    void PlayButton() { }

    void ShareButton() { }
}
