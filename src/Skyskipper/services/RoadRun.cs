/// <summary>
/// The run on its road: it is noted among the roads raced (and counted) when it begins, its path is kept at
/// twenty samples a second, a win that beats the road's best keeps that path as the road's best
/// run, and a kept best run races along as a ghost of its own (and a rival's run beside it). Apart
/// from the run's flow because what a run leaves on its road (its path, its inputs, its medal, a
/// best run) is what files and proofs are made of, and the flow's moves between screens are not.
/// </summary>
public sealed class RoadRun : GameControlPart
{
    // The run on the road, and the service its sampling routine runs on.
    public RoadRun(GameControl game) : base(game) { }

    /// <summary>The path of the run under way (or the last one), sampled at <see cref="RoadRecords.sampleRate"/>.</summary>
    public readonly List<RunSample> runSamples = new();

    /// <summary>The steering of each of the run's ticks, as its rules took it: with the road, all a run is.</summary>
    public readonly RunInputs runInputs = new(capacity: 6000);

    /// <summary>The fingerprint of the run after each of its ticks (<see cref="RunHash"/>).</summary>
    public readonly List<ulong> runHashes = new();

    /// <summary>The road's best winning time before this run in ticks, if it had one.</summary>
    public int? roadBestBefore { get; private set; }

    /// <summary>The last run beat the road's best (or won it first).</summary>
    public bool roadNewBest { get; private set; }

    // Which of the roads' new bests it was, to tell when its files are down.
    long roadNewBestCount;

    /// <summary>
    /// The last run's new best is on disk (or could not be put there, and the log says so): only
    /// then does the end card announce it, so that a kill after the announcement never takes it back.
    /// </summary>
    public bool roadNewBestKept => !roadNewBest || RoadRecords.BestIsDown(roadNewBestCount);

    /// <summary>This run's medal has just turned the cut hints off, as a first silver does: its end card says so.</summary>
    public bool hintsJustTurnedOff { get; private set; }

    /// <summary>The medal the last ended run earned on its road (none for a loss).</summary>
    public Medal runMedal { get; private set; }

    /// <summary>The road's medal before this run: the one its best time earned, if the list keeps it.</summary>
    public Medal roadMedalBefore { get; private set; }

    /// <summary>The kept best run raced against, if the road has one.</summary>
    public IReadOnlyList<RunSample>? bestRun { get; private set; }

    internal void BeginRoadRun()
    {
        // The run's physics begins from nothing but what stands on the road now.
        Physics.BeginAfresh();
        runInputs.Clear();
        runHashes.Clear();
        runSamples.Clear();
        roadNewBest = false;
        hintsJustTurnedOff = false;
        runMedal = Medal.None;
        var area = AreaControl;
        // Counted from its first tick, abandoned or not; the road's targets go with it, so that
        // the Roads window can draw them for a road that is not built.
        roadBestBefore = RoadRecords.Raced(game.run.road, area.targets) is float best ? Clock.TicksOf(best) : null;
        roadMedalBefore = RoadRecords.MedalOf(game.run.road);
        bestRun = RoadRecords.ReadRun(game.run.road);
        game.gap.BeginGap();
        game.splits.BeginSplits();
        TakeSample();
        // Sampled when the tick's steps are all done, so a sample's seconds and place belong together.
        game.run.StartRoutine(game, SampleEveryTick());
        // A rival that is the road's own best run (shared, then raced back) would run inside the
        // golden runner: it runs alone, silver.
        if (bestRun != null && !(game.run.rival != null && RunFile.SamePath(bestRun, game.run.rival.samples))) RaceGhost(GhostLook.Golden, bestRun, area);
        if (game.run.rival != null) RaceGhost(game.run.rivalIsGoldRunner ? GhostLook.GoldRunner : GhostLook.Silver, game.run.rival.samples, area);
    }

    void RaceGhost(GhostLook look, IReadOnlyList<RunSample> samples, AreaControl area)
    {
        var ghost = game.run.Own(Scene.Add(LevelTemplates.RunGhost(look)));
        ghost.transform.SetParent(area.transform);
        ghost.GetComponent<RunGhost>()!.Race(samples);
    }

    // Once a tick, after its steps: the samples fall on the ticks that make whole twentieths of a
    // second, so the same run keeps the same path however its frames came.
    IEnumerator<Wait> SampleEveryTick()
    {
        while (true)
        {
            yield return Wait.NextFrame;
            if (game.run.won) game.splits.PassFinish();
            if (!game.run.isTimed) yield break;
            SampleRun();
            game.splits.PassGates();
            if (!game.onlyTheRules) game.gap.UpdateGap();
        }
    }

    RunSample lastFrame;
    float lastFrameAt;

    // Samples fall on whole twentieths of the run's seconds, however long the frames are: each is
    // blended between the two frames around its moment, with ExactMath's blends, so that a run kept
    // or shared is the same file on every machine.
    void SampleRun()
    {
        var now = Now();
        float at = game.inGameTracker.secondsSurvived;
        for (float due = runSamples.Count / RoadRecords.sampleRate; at >= due - 1e-4f && runSamples.Count < RoadRecords.maxSamples; due = runSamples.Count / RoadRecords.sampleRate)
        {
            float k = at > lastFrameAt ? Math.Clamp((due - lastFrameAt) / (at - lastFrameAt), 0f, 1f) : 1f;
            runSamples.Add(new RunSample(ExactMath.Lerp(lastFrame.position, now.position, k), ExactMath.Slerp(lastFrame.rotation, now.rotation, k),
                k < 0.5f ? lastFrame.pose : now.pose, k < 0.5f ? lastFrame.balloons : now.balloons));
        }
        lastFrame = now;
        lastFrameAt = at;
    }

    RunSample Now()
    {
        var player = PlayerControl;
        var pose = player.playerFinishedGame ? RunPose.Finished : player.isFlying ? (player.currentBalloonCount > 0 ? RunPose.Gliding : RunPose.Falling) : RunPose.Running;
        return new RunSample(player.transform.position, player.transform.rotation, pose, player.currentBalloonCount);
    }

    void TakeSample()
    {
        lastFrame = Now();
        lastFrameAt = game.inGameTracker.secondsSurvived;
        runSamples.Add(lastFrame);
    }

    /// <summary>The run just ended as a file would keep it: its path and inputs copied, since the next run's start clears them.</summary>
    public KeptRun ThisRun() => runInputs.Count > 0
        ? new KeptRun(game.run.road, game.run.ticks, runMedal, runSamples.ToArray(), runInputs.Copy())
        : KeptRun.InSeconds(game.run.road, Clock.SecondsOf(game.inGameTracker.ticksSurvived), runMedal, runSamples.ToArray(), RunFile.version);

    internal void EndRoadRun(bool isWin)
    {
        // The glide from the line to the finish position is timed but steered by nobody: its ticks
        // keep no steering, so that a run's inputs are one a tick of its clock.
        while (runInputs.Count < game.run.ticks) runInputs.Add(0);
        SampleRun();
        if (isWin) game.splits.PassFinish();
        int ticks = game.inGameTracker.ticksSurvived;
        runMedal = isWin ? Medals.For(ticks, AreaControl.targets) : Medal.None;
        roadNewBest = isWin && RoadRecords.Won(game.run.road, Clock.SecondsOf(ticks), runMedal, runSamples, runInputs);
        roadNewBestCount = RoadRecords.lastBest;
        hintsJustTurnedOff = isWin && !game.onlyTheRules && CutHints.Won(Preferences, runMedal);
        if (isWin) game.gap.AtTheLine(ticks, roadBestBefore);
    }
}
