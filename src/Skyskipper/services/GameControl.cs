/// <summary>
/// The game flow's service: where the run stands (<see cref="run"/>, and the flags the rest of the
/// game reads, views of it), the order of each tick, and the entry points every screen and test
/// calls. Each rule lives with its owner, made here once: the run's flow (<see cref="RunFlow"/>),
/// what it leaves on its road (<see cref="RoadRun"/>), the screens (<see cref="ScreenStack"/>), the
/// missions window, replays, rivals, the gold runner's race, the gap and the splits. The entry points
/// hand on, so that a change to one concern is no change to what the others read.
/// </summary>
public sealed class GameControl : Singleton<GameControl>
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
    public readonly Run run;

    // Each concern's owner, made with the service and gone with it: a new game starts with none of
    // the last one's screens, rivals or gold runners. Read through these where a view wants a
    // concern's numbers; the entry points below hand the operations on.
    public RunFlow flow { get; }
    public RoadRun roadRun { get; }
    public ScreenStack screens { get; }
    public MissionsWindow missionsWindow { get; }
    public Replays replays { get; }
    public Rivals rivals { get; }
    public GoldRunnerRace goldRunners { get; }
    public BestRunGap gap { get; }
    public RunSplits splits { get; }

    public GameControl()
    {
        run = new Run(this);
        flow = new RunFlow(this);
        roadRun = new RoadRun(this);
        screens = new ScreenStack(this);
        missionsWindow = new MissionsWindow(this);
        replays = new Replays(this);
        rivals = new Rivals(this);
        goldRunners = new GoldRunnerRace(this);
        gap = new BestRunGap(this);
        splits = new RunSplits(this);
    }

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
            goldRunners.KeepFound(firstRival);
            rivals.Say($"Gold runner ready on road {firstRival.code}: {Numbers.Time(firstRival.ticks)}. Press PLAY", onlyOnMenu: true);
        }
        else if (firstRival != null)
        {
            rivals.KeepRival(firstRival);
            // Started with a rival, the game still opens on the menu: it says what PLAY races.
            rivals.Say($"Rival ready on road {firstRival.code}: {Numbers.Time(Clock.TicksOf(firstRival))}{RivalCheck.Mark(firstRival)}. Press PLAY", onlyOnMenu: true);
        }
        ResetGame(false, firstRoad, firstRival, firstRivalIsGoldRunner);
    }

    protected internal override void OnUpdate()
    {
        if (rivals.TakeDrops() || rivals.TakeChecked() || goldRunners.TakeGoldRunner()) return;
        // A run begins to move one tick after its start, and its clock counts from that tick: each
        // tick the runner moves in is a tick of its time, with one tick of steering.
        if (run.phase == RunPhase.Ready)
        {
            run.Begin();
            roadRun.BeginRoadRun();
        }
        if (run.Tick(out bool won))
        {
            // The second after the outcome is over: the end screen comes.
            if (!won) PlayerControl.HoldStill();
            EndGame(won);
        }
        if (run.isTimed && run.phase != RunPhase.Paused)
        {
            inGameTracker.ticksSurvived = run.ticks;
            inGameTracker.secondsSurvived = run.seconds;
            roadRun.runHashes.Add(RunHash.Of(PlayerControl, AreaControl, run));
        }
    }

    /// <summary>Where the camera rides behind the runner, in the runner's own axes.</summary>
    public static readonly Vector3 cameraOffset = new(0f, 1.741f, -1.751f);

    /// <summary>How far the camera looks down at the runner on the road, in degrees.</summary>
    public const float cameraPitch = 35.781f;

    // Offered to buttons that close a menu without choosing; whether a menu is open follows the run.
    public void CloseMenu() => isMenuBacktimer = 3f;

    public void OpenTwitter() => Application.OpenURL(twitterProfile);

    public void OpenInstagram() => Application.OpenURL(instagramProfile);

    // Offered to any button that wants to save at once; the game itself saves at the end of each run.
    public void SaveGameButton() => SaveGame.GameSave();

    /// <summary>Called by the costumes screen when an item is shown or chosen.</summary>
    public void LoadMenuItems(int _itemIndex, int _menuIndex) =>
        PlayerControl.GetComponent<CostumeLook>()?.Show(_menuIndex, _itemIndex);

    // A phone's start and share buttons; the desktop has neither, and nothing calls them.
    void PlayButton() { }

    void ShareButton() { }

    /// <summary>Where a road's gold runner stands.</summary>
    public enum GoldRunnerState { NotAskedFor, Finding, Found, None }

    // The run's flow: start, restart, end, rewards, the pause menu.
    public InGameMissionTracker inGameTracker { get => flow.inGameTracker; set => flow.inGameTracker = value; }
    public int lastRunCoins { get => flow.lastRunCoins; set => flow.lastRunCoins = value; }
    public List<int> missionsDelivered => flow.missionsDelivered;
    public void ResetGame(bool _startGame, RoadCode? road = null, KeptRun? rival = null, bool goldRunner = false) => flow.ResetGame(_startGame, road, rival, goldRunner);
    public void StartGame() => flow.StartGame();
    public void RaceRoad(RoadCode road) => flow.RaceRoad(road);
    public void RaceAgain() => flow.RaceAgain();
    public void PlayAgain() => flow.PlayAgain();
    public void EndGame(bool isWin) => flow.EndGame(isWin);
    public void OpenMenu() => flow.OpenMenu();

    // What the run leaves on its road.
    public List<RunSample> runSamples => roadRun.runSamples;
    public RunInputs runInputs => roadRun.runInputs;
    public List<ulong> runHashes => roadRun.runHashes;
    public int? roadBestBefore => roadRun.roadBestBefore;
    public bool roadNewBest => roadRun.roadNewBest;
    public bool hintsJustTurnedOff => roadRun.hintsJustTurnedOff;
    public Medal runMedal => roadRun.runMedal;
    public Medal roadMedalBefore => roadRun.roadMedalBefore;
    public IReadOnlyList<RunSample>? bestRun => roadRun.bestRun;
    public KeptRun ThisRun() => roadRun.ThisRun();

    // The screens: what is open, what a window closes back to.
    public Transform UIParent { get => screens.UIParent; set => screens.UIParent = value; }
    public SceneObject? currentScreen { get => screens.currentScreen; set => screens.currentScreen = value; }
    public Template[] screenPrefabs { get => screens.screenPrefabs; set => screens.screenPrefabs = value; }
    public IEnumerator<Wait> ToggleUIScreen(Screens _screen) => screens.ToggleUIScreen(_screen);
    public void OpenScreen(Windows _window) => screens.OpenScreen(_window);
    public void OpenRoads() => screens.OpenRoads();
    public void CloseWindows() => screens.CloseWindows();
    public void AskToQuit() => screens.AskToQuit();
    public void OpenControls() => screens.OpenControls();
    public void OpenDailyBoard() => screens.OpenDailyBoard();
    public void OpenTodaysBoard() => screens.OpenTodaysBoard();
    public void CloseWindow(SceneObject settings) => screens.CloseWindow(settings);
    public void OpenCostumes() => screens.OpenCostumes();
    public void CloseCostumes(SceneObject _costumesWindow) => screens.CloseCostumes(_costumesWindow);

    // The missions window.
    public const string completedMissionsPrefix = MissionsWindow.completedMissionsPrefix;
    public const string collectPrompt = MissionsWindow.collectPrompt;
    public void UpdateMissionsScreen(SceneObject _missionsScreen) => missionsWindow.UpdateMissionsScreen(_missionsScreen);

    // Replays.
    public ReplayClock? replay => replays.replay;
    public KeptRun? watched => replays.watched;
    public IReadOnlyList<RunSample>? watchedBest => replays.watchedBest;
    public IReadOnlyList<RunSample>? watchedRival => replays.watchedRival;
    public bool watchedRivalIsGoldRunner => replays.watchedRivalIsGoldRunner;
    public bool Watch(KeptRun kept, IReadOnlyList<RunSample>? golden = null, SceneObject? window = null, IReadOnlyList<RunSample>? rival = null, GhostLook rivalLook = GhostLook.Silver) =>
        replays.Watch(kept, golden, window, rival, rivalLook);
    public bool WatchThisRun() => replays.WatchThisRun();
    public bool WatchThisRunFrom(int section) => replays.WatchThisRunFrom(section);
    public void StopWatching() => replays.StopWatching();

    // Rivals: dropped, checked, raced, kept.
    public const string dropDuringRun = Rivals.dropDuringRun;
    public const string checkingRival = Rivals.checkingRival;
    public string rivalNotice => rivals.rivalNotice;
    public int rivalNotices => rivals.rivalNotices;
    public bool rivalNoticeOnlyOnMenu => rivals.rivalNoticeOnlyOnMenu;
    public Func<string, Task<string?>> verifyRival { get => rivals.verifyRival; set => rivals.verifyRival = value; }
    public void RaceRival(KeptRun rival) => rivals.RaceRival(rival);
    public int? rivalGap => rivals.rivalGap;
    public static string RivalVerdict(bool won, int ticks, int rivalTicks, bool goldRunner = false) => Rivals.RivalVerdict(won, ticks, rivalTicks, goldRunner);

    // The gold runner's race.
    public Func<RoadCode, Task<(KeptRun? run, string why)>> findGoldRunner { get => goldRunners.findGoldRunner; set => goldRunners.findGoldRunner = value; }
    public GoldRunnerState GoldRunnerOf(RoadCode road, out KeptRun? gold) => goldRunners.GoldRunnerOf(road, out gold);
    public KeptRun? KnownGoldRunner(RoadCode road) => goldRunners.KnownGoldRunner(road);
    public void AskForGoldRunner(RoadCode road) => goldRunners.AskForGoldRunner(road);
    public void RaceGoldRunner(RoadCode road) => goldRunners.RaceGoldRunner(road);
    public void WatchGoldRunner(RoadCode road, SceneObject? window = null) => goldRunners.WatchGoldRunner(road, window);

    // The gap to the best run and the rival.
    public int roadProgress => gap.roadProgress;
    public int? gapToBest => gap.gapToBest;
    public int? gapToRival => gap.gapToRival;
    public bool gapHeld => gap.gapHeld;
    public float BestSecondsAt(float point) => gap.BestSecondsAt(point);

    // The splits.
    public List<int> splitTicks => splits.splitTicks;
    public int[] racedSplitTicks => splits.racedSplitTicks;
    public bool splitsAgainstRival => splits.splitsAgainstRival;
    public int noticeTick => splits.noticeTick;
    public int noticeGate => splits.noticeGate;
    public int? noticeGap => splits.noticeGap;
    public int noticeSection => splits.noticeSection;
    public int[] BestSplitTicks() => splits.BestSplitTicks();
    public int[] GoldSplitTicks() => splits.GoldSplitTicks();
    public static int SectionTicks(IReadOnlyList<int> atGates, int k) => RunSplits.SectionTicks(atGates, k);
    public static int WorstSection(IReadOnlyList<int> mine, IReadOnlyList<int> raced) => RunSplits.WorstSection(mine, raced);
}
