/// <summary>
/// The run's flow: a run prepared, started and resumed, tried again, ended, paid and counted
/// towards the missions, and the pause menu that holds it still. Apart from the game service so
/// that the one place a run is paid or counted reads on its own, beside the moves that lead to it.
/// </summary>
public sealed class RunFlow : GameControlPart
{
    // The run moved along, and the service whose routines show its screens.
    public RunFlow(GameControl game) : base(game) { }

    /// <summary>The statistics of the run under way (or the last one), folded into the missions at its end.</summary>
    public InGameMissionTracker inGameTracker = new();

    /// <summary>
    /// Prepares a new run on <paramref name="road"/> (a new road when none is given), or on the road
    /// of <paramref name="rival"/> against it; shows the main menu unless <paramref name="_startGame"/>,
    /// which starts the run at once.
    /// </summary>
    public void ResetGame(bool _startGame, RoadCode? road = null, KeptRun? rival = null, bool goldRunner = false)
    {
        long began = Timings.Now();
        // A run left before its end screen is abandoned here: its routines end, and nothing of it is paid or counted.
        game.run.Reset(rival?.code ?? road ?? RoadCode.Random(Rng), rival, goldRunner);

        var camera = Scene.mainCamera!.transform;
        camera.SetParent(PlayerControl.transform);
        camera.localPosition = GameControl.cameraOffset;
        camera.localRotation = Rotation.Euler(GameControl.cameraPitch, 0f, 0f);

        AreaControl.CreateArea(0, game.run.road);
        PlayerControl.ResetPlayer();
        CleanGame();
        // An older rival, which nothing proves, must at least run this road from its start to its finish.
        if (game.run.rival is { hasInputs: false } unproved && RivalCheck.OffTheRoad(unproved, AreaControl) is string off)
        {
            Log.Warning($"The rival of road {unproved.code} is not raced: {off}.");
            game.rivals.Say("That run cannot be raced: " + off);
            game.run.Reset(game.run.road);
        }

        if (_startGame)
        {
            StartGame();
        }
        else
        {
            game.StartRoutine(game.screens.ToggleUIScreen(Screens.MainMenu));
            AudioControl.PlayMusic(true);
        }
        Timings.Took(began, "the game reset");
    }

    void CleanGame()
    {
        game.gameSpeed = 1f;
        game.gameTimer = 0f;
        game.isMenuBacktimer = -5f;
        game.isCostume = false;
        inGameTracker = new InGameMissionTracker();
        missionsDelivered.Clear();
    }

    /// <summary>Begins a run from the main menu, or resumes it from the pause menu.</summary>
    public void StartGame()
    {
        if (!(game.run.phase == RunPhase.Paused ? game.run.Resume() : game.run.Start())) return;
        game.StartRoutine(game.screens.ToggleUIScreen(Screens.InGame));
        AudioControl.PlayMusic(false);
    }

    /// <summary>Races <paramref name="road"/> at once (a code typed or pasted, the road of the day, a road again).</summary>
    public void RaceRoad(RoadCode road) => ResetGame(true, road);

    /// <summary>This run's road once more, against the same rival if it raced one (a restart, a race again).</summary>
    public void RaceAgain() => ResetGame(true, game.run.road, game.run.rival, game.run.rivalIsGoldRunner);

    /// <summary>The end screen's play again: a new road, or the rival once more while racing one.</summary>
    public void PlayAgain()
    {
        if (game.run.rival != null) RaceAgain();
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
        if (!game.run.Conclude(isWin)) return;
        long ending = Timings.Now();
        Timings.WatchFrames(8);
        game.roadRun.EndRoadRun(isWin);
        Timings.Took(ending, "  the road's records");
        // Sent in the background: the end card says "Sending…" from its first frame.
        BoardControl.RunEnded(game, isWin);
        AudioControl.PlaySoundFx(isWin ? 1 : 2);
        Timings.Took(ending, "  the sound");
        game.StartRoutine(game.screens.ToggleUIScreen(isWin ? Screens.WonRun : Screens.LostRun));
        FoldIntoMissions();
        Timings.Took(ending, "  the missions");
        lastRunCoins = Rewards.CoinsFor(PlayerControl.pickupsTaken, isWin);
        var record = SaveGame.gameValues;
        record.money = SaveFile.Saturating(record.money, lastRunCoins);
        long saving = Timings.Now();
        SaveGame.GameSave();
        Timings.Took(saving, "the save at the run's end");
        Timings.Took(ending, "the run's end, all of it");
    }

    // The run is counted, and the missions it takes to their targets are noted for its end screen.
    void FoldIntoMissions()
    {
        var missions = MissionControl;
        var record = SaveGame.gameValues;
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
        if (game.isGame)
        {
            if (!game.run.Pause()) return;
            game.StartRoutine(game.screens.ToggleUIScreen(Screens.PauseMenu));
            Log.Write("is game");
        }
        else
        {
            game.StartRoutine(game.screens.ToggleUIScreen(Screens.MainMenu));
            Log.Write("is not game");
        }
    }
}
