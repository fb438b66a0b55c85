/// <summary>
/// The game flow: the run's start, end and payment, and the moves between main menu, run, pause
/// menu and end screens. Where the run stands lives in <see cref="run"/>; the flags the rest of the
/// game reads are views of it. Its screen operations live in screens/ScreenManager.cs.
/// </summary>
public sealed partial class GameControl : Singleton<GameControl>
{
    public const string profilePath = "/vantorplay";
    public const string twitterProfile = "https://twitter.com" + profilePath;
    public const string instagramProfile = "https://www.instagram.com" + profilePath;

    // Kept as the flow has always set them; nothing in the game reads them. A tool or a test may.
    public float gameSpeed;
    public bool isCostume;
    public float gameTimer;
    public float isMenuBacktimer;

    /// <summary>
    /// Only the rules are wanted (a run played again to prove it): what only draws or plays (the
    /// landing mark and the camera's swing, the live gap, poses, fades) is left undone.
    /// </summary>
    public bool onlyTheRules;

    /// <summary>The player has come down on purpose at least once: the come-down hint has done its work.</summary>
    public bool comeDownUsed;

    /// <summary>The run: its phase, its outcome, its road and everything it started.</summary>
    public readonly Run run = new();

    /// <summary>A run is the mode (from its start, under the pause menu and on its end screen too).</summary>
    public bool isGame => run.phase != RunPhase.Menu;

    /// <summary>The main menu (or a screen reached from it) or the pause menu is open.</summary>
    public bool isMenu => run.phase is RunPhase.Menu or RunPhase.Paused;

    /// <summary>The run moves: from the frame after its start until the next reset.</summary>
    public bool isGameStarted => run.stage is RunPhase.Running or RunPhase.Dying or RunPhase.Finishing or RunPhase.Ended;

    /// <summary>The run has ended: lost, or won at the finish position.</summary>
    public bool isGameEnded => run.stage is RunPhase.Dying or RunPhase.Ended || (run.stage == RunPhase.Finishing && run.atFinish);

    /// <summary>The runner has died in this run.</summary>
    public bool isDead => run.loss != RunLoss.None;

    /// <summary>The last run to end was won; a reset leaves it as it is.</summary>
    public bool isWin => run.lastWon;

    /// <summary>The statistics of the run under way (or the last one), folded into the missions at its end.</summary>
    public InGameMissionTracker inGameTracker = new();

    /// <summary>The road the first run is on, as the command line asks; a new road when none is given.</summary>
    public RoadCode? firstRoad;

    /// <summary>The rival the first run races, as the command line asks (its road is the first road).</summary>
    public KeptRun? firstRival;

    /// <summary>The first run's rival is its road's gold runner (the command line's <c>--race-gold</c>, found before the game starts).</summary>
    public bool firstRivalIsGoldRunner;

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

    // The SDK's own interface covers the game: a run under it pauses, and waits on its pause menu
    // for the player to come back; the run alone holds and releases game time.
    void OnVisibilityChanged(bool isGameShown)
    {
        if (!isGameShown && run.phase is RunPhase.Ready or RunPhase.Running or RunPhase.Dying or RunPhase.Finishing) OpenMenu();
    }

    protected internal override void OnStart()
    {
        if (firstRival != null && firstRivalIsGoldRunner)
        {
            // Found before the game started: kept for the session as any gold runner found.
            goldRunners[firstRival.code] = Task.FromResult<(KeptRun?, string)>((firstRival, ""));
            Say($"Gold runner ready on road {firstRival.code}: {Numbers.Time(firstRival.ticks)}. Press PLAY", onlyOnMenu: true);
        }
        else if (firstRival != null)
        {
            KeepRival(firstRival);
            // Started with a rival, the game still opens on the menu: it says what PLAY races.
            Say($"Rival ready on road {firstRival.code}: {Numbers.Time(Clock.TicksOf(firstRival))}{RivalCheck.Mark(firstRival)}. Press PLAY", onlyOnMenu: true);
        }
        ResetGame(false, firstRoad, firstRival, firstRivalIsGoldRunner);
    }

    protected internal override void OnUpdate()
    {
        if (TakeDrops() || TakeChecked() || TakeGoldRunner()) return;
        // A run begins to move one tick after its start, and its clock counts from that tick: each
        // tick the runner moves in is a tick of its time, with one tick of steering.
        if (run.phase == RunPhase.Ready)
        {
            run.Begin();
            BeginRoadRun();
        }
        if (run.Tick(out bool won))
        {
            // The second after the outcome is over: the end screen comes.
            if (!won) PlayerControl.Instance.HoldStill();
            EndGame(won);
        }
        if (run.isTimed && run.phase != RunPhase.Paused)
        {
            inGameTracker.ticksSurvived = run.ticks;
            inGameTracker.secondsSurvived = run.seconds;
            runHashes.Add(RunHash.Of(PlayerControl.Instance, AreaControl.Instance, run));
        }
    }

    /// <summary>Where the camera rides behind the runner, in the runner's own axes.</summary>
    public static readonly Vector3 cameraOffset = new(0f, 1.741f, -1.751f);

    /// <summary>How far the camera looks down at the runner on the road, in degrees.</summary>
    public const float cameraPitch = 35.781f;

    /// <summary>
    /// Prepares a new run on <paramref name="road"/> (a new road when none is given), or on the road
    /// of <paramref name="rival"/> against it; shows the main menu unless <paramref name="_startGame"/>,
    /// which starts the run at once.
    /// </summary>
    public void ResetGame(bool _startGame, RoadCode? road = null, KeptRun? rival = null, bool goldRunner = false)
    {
        long began = Timings.Now();
        // A run left before its end screen is abandoned here: its routines end, and nothing of it is paid or counted.
        run.Reset(rival?.code ?? road ?? RoadCode.Random(), rival, goldRunner);

        var camera = Camera.main!.transform;
        camera.SetParent(PlayerControl.Instance.transform);
        camera.localPosition = cameraOffset;
        camera.localRotation = Rotation.Euler(cameraPitch, 0f, 0f);

        AreaControl.Instance.CreateArea(0, run.road);
        PlayerControl.Instance.ResetPlayer();
        CleanGame();
        // An older rival, which nothing proves, must at least run this road from its start to its finish.
        if (run.rival is { hasInputs: false } unproved && RivalCheck.OffTheRoad(unproved, AreaControl.Instance) is string off)
        {
            Log.Warning($"The rival of road {unproved.code} is not raced: {off}.");
            Say("That run cannot be raced: " + off);
            run.Reset(run.road);
        }

        if (_startGame)
        {
            StartGame();
        }
        else
        {
            StartRoutine(ToggleUIScreen(Screens.MainMenu));
            AudioControl.Instance.PlayMusic(true);
        }
        Timings.Took(began, "the game reset");
    }

    void CleanGame()
    {
        gameSpeed = 1f;
        gameTimer = 0f;
        isMenuBacktimer = -5f;
        isCostume = false;
        inGameTracker = new InGameMissionTracker();
        missionsDelivered.Clear();
    }

    /// <summary>Begins a run from the main menu, or resumes it from the pause menu.</summary>
    public void StartGame()
    {
        if (!(run.phase == RunPhase.Paused ? run.Resume() : run.Start())) return;
        StartRoutine(ToggleUIScreen(Screens.InGame));
        AudioControl.Instance.PlayMusic(false);
    }

    /// <summary>Races <paramref name="road"/> at once (a code typed or pasted, the road of the day, a road again).</summary>
    public void RaceRoad(RoadCode road) => ResetGame(true, road);

    /// <summary>This run's road once more, against the same rival if it raced one (a restart, a race again).</summary>
    public void RaceAgain() => ResetGame(true, run.road, run.rival, run.rivalIsGoldRunner);

    /// <summary>The end screen's play again: a new road, or the rival once more while racing one.</summary>
    public void PlayAgain()
    {
        if (run.rival != null) RaceAgain();
        else ResetGame(true);
    }

    /// <summary>Coins of the last ended run, for its end screen.</summary>
    public int lastRunCoins;

    /// <summary>The missions that the last ended run completed, announced on its end screen.</summary>
    public readonly List<int> missionsDelivered = new();

    /// <summary>
    /// The end of a run: it is settled (once; a second ending changes nothing), its end screen is
    /// shown, it counts towards the missions, pays its coins and the game is saved. Only here is a
    /// run paid or counted.
    /// </summary>
    public void EndGame(bool isWin)
    {
        if (!run.Conclude(isWin)) return;
        long ending = Timings.Now();
        Timings.WatchFrames(8);
        EndRoadRun(isWin);
        Timings.Took(ending, "  the road's records");
        // Sent in the background: the end card says "Sending…" from its first frame.
        BoardControl.Instance.RunEnded(this, isWin);
        AudioControl.Instance.PlaySoundFx(isWin ? 1 : 2);
        Timings.Took(ending, "  the sound");
        StartRoutine(ToggleUIScreen(isWin ? Screens.WonRun : Screens.LostRun));
        FoldIntoMissions();
        Timings.Took(ending, "  the missions");
        lastRunCoins = Rewards.CoinsFor(PlayerControl.Instance.pickupsTaken, isWin);
        var record = SaveGame.Instance.gameValues;
        record.money = SaveFile.Saturating(record.money, lastRunCoins);
        long saving = Timings.Now();
        SaveGame.Instance.GameSave();
        Timings.Took(saving, "the save at the run's end");
        Timings.Took(ending, "the run's end, all of it");
    }

    // The run is counted, and the missions it takes to their targets are noted for its end screen.
    void FoldIntoMissions()
    {
        var missions = MissionControl.Instance;
        var record = SaveGame.Instance.gameValues;
        missionsDelivered.Clear();
        Span<bool> shortBefore = stackalloc bool[3];
        for (int s = 0; s < 3; s++) shortBefore[s] = IsShort(record, missions, record.currentMissions[s]);
        missions.IncreaseProgressOfMissions(inGameTracker);
        for (int s = 0; s < 3; s++)
        {
            int id = record.currentMissions[s];
            if (shortBefore[s] && !IsShort(record, missions, id)) missionsDelivered.Add(id);
        }
    }

    static bool IsShort(SaveFile record, MissionControl missions, int id) =>
        id >= 0 && id < record.missionProgress.Count && !record.missionProgress[id].isCompleted
        && record.missionProgress[id].progress < missions.GetMissionMaxProgress(id);

    /// <summary>The pause menu during a run (which it holds still), otherwise the main menu.</summary>
    public void OpenMenu()
    {
        if (isGame)
        {
            if (!run.Pause()) return;
            StartRoutine(ToggleUIScreen(Screens.PauseMenu));
            Log.Write("is game");
        }
        else
        {
            StartRoutine(ToggleUIScreen(Screens.MainMenu));
            Log.Write("is not game");
        }
    }

    // Offered to buttons that close a menu without choosing; whether a menu is open follows the run.
    public void CloseMenu() => isMenuBacktimer = 3f;

    public void OpenTwitter() => Application.OpenURL(twitterProfile);

    public void OpenInstagram() => Application.OpenURL(instagramProfile);

    // Offered to any button that wants to save at once; the game itself saves at the end of each run.
    public void SaveGameButton() => SaveGame.Instance.GameSave();

    /// <summary>Called by the costumes screen when an item is shown or chosen.</summary>
    public void LoadMenuItems(int _itemIndex, int _menuIndex) =>
        PlayerControl.Instance.GetComponent<CostumeLook>()?.Show(_menuIndex, _itemIndex);

    // A phone's start and share buttons; the desktop has neither, and nothing calls them.
    void PlayButton() { }

    void ShareButton() { }
}
