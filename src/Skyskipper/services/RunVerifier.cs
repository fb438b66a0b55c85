/// <summary>
/// Proof by playing again: a kept run's inputs are run on its road from nothing, headless, in a
/// game of its own (its own data folder, no window, no sound), by the same rules as every run,
/// and what they give is held against what the run claims. A claimed time is never believed.
/// </summary>
public static class RunVerifier
{
    /// <summary>What a run's inputs gave when played again.</summary>
    public readonly record struct Outcome(bool won, int ticks, Medal medal, RunLoss loss, IReadOnlyList<RunSample> samples);

    // Past the claimed end, a run that has not ended is not the run claimed; a little more is
    // played to say how it did end.
    const int ticksBeyondClaim = 2 * Time.tickRate;

    // Frames of a quarter second: fifteen ticks each, the fewest frames the rules allow.
    const float frameLength = (float)Engine.maxCatchUp;

    /// <summary>
    /// Plays <paramref name="inputs"/> on <paramref name="road"/> until the run ends, or for at most
    /// <paramref name="tickLimit"/> ticks, in a game of its own: any number of them may play at once,
    /// beside a game being played.
    /// </summary>
    public static Outcome Replay(RoadCode road, IReadOnlyList<short> inputs, int tickLimit) =>
        PlayAlone(road, "verify", Math.Min(tickLimit, RunFile.maxTicks) + ticksBeyondClaim,
            game => game.PlayerControl.inputsToFollow = inputs,
            flow => new Outcome(flow.run.phase == RunPhase.Ended && flow.run.won, flow.run.ticks, flow.runMedal, flow.run.loss, flow.runSamples.ToArray()));

    /// <summary>
    /// Plays a run on <paramref name="road"/> from nothing in a game of its own (its own data folder
    /// named for <paramref name="purpose"/>, no window, no sound, only the rules), made ready by
    /// <paramref name="beforeStart"/> (inputs to follow, a pilot), until it ends or passes
    /// <paramref name="tickLimit"/> ticks; <paramref name="outcome"/> reads what it gave. The game
    /// shares nothing with any other, so plays on several threads at once never meet.
    /// </summary>
    public static T PlayAlone<T>(RoadCode road, string purpose, int tickLimit, Action<Game> beforeStart, Func<GameControl, T> outcome)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"skyskipper-{purpose}-" + Guid.NewGuid().ToString("N"));
        HeadlessHost? host = null;
        try
        {
            Directory.CreateDirectory(folder);
            var options = new EngineOptions { seed = 0, dataFolder = folder, logToConsole = false };
            host = new HeadlessHost(options, engine => StartupScene.Build(engine, road)) { frameDuration = frameLength, silent = true };
            host.Frame();
            var game = Game.Of(host.engine);
            var flow = game.GameControl;
            flow.onlyTheRules = true;
            beforeStart(game);
            flow.StartGame();
            while (flow.run.phase != RunPhase.Ended && flow.run.ticks <= tickLimit && !host.engine.quitting) host.Frame();
            return outcome(flow);
        }
        finally
        {
            // Stopped however the play ended: its log closes before its folder goes.
            host?.engine.Stop();
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Whether <paramref name="kept"/> is the run its inputs make: the same outcome in the same
    /// ticks, the same medal, and a path that follows its samples. <paramref name="why"/> says, in a
    /// player's words, what differs.
    /// </summary>
    public static bool Verify(KeptRun kept, out string why)
    {
        if (kept.inputs == null)
        {
            why = "it keeps no inputs to play again (an older run file)";
            return false;
        }
        if (kept.simulationVersion != RunFile.simulationVersion)
        {
            why = $"it was played by other rules (version {kept.simulationVersion}) than this game's ({RunFile.simulationVersion})";
            return false;
        }
        var got = Replay(kept.code, kept.inputs, kept.ticks);
        if (!got.won)
        {
            why = $"claims {Numbers.Time(kept.ticks)}; its inputs {(got.loss != RunLoss.None ? "lose the run" : "do not reach the finish")}";
            return false;
        }
        if (got.ticks != kept.ticks)
        {
            why = $"claims {Numbers.Time(kept.ticks)}; its inputs finish in {Numbers.Time(got.ticks)}";
            return false;
        }
        if (got.medal != kept.medal)
        {
            why = $"claims {Medals.Name(kept.medal)}; its time earns {Medals.Name(got.medal)}";
            return false;
        }
        if (!PathAgrees(kept.samples, got.samples))
        {
            why = "its path is not the one its inputs make";
            return false;
        }
        why = "";
        return true;
    }

    /// <summary>
    /// The whole proof of a run file's bytes, in plain values, for a caller in another copy of the
    /// game (<see cref="RunProofs"/>): whether it is verified, its road, its claimed ticks, and the
    /// line <c>--verify</c> prints for it.
    /// </summary>
    public static (bool verified, string line) VerifyFile(byte[] bytes, string name)
    {
        if (bytes.Length > RunFile.maxReadBytes) return (false, $"{name}: not a run that can be verified: it is too large to be a run");
        var kept = RivalRecords.FromBytes(bytes, out string cannot);
        if (kept == null) return (false, $"{name}: not a run that can be verified: {cannot}");
        string claim = $"{kept.code} {Numbers.Time(kept.ticks)} {Medals.Name(kept.medal)}";
        return Verify(kept, out string differs) ? (true, claim + ": verified") : (false, claim + ": not verified: " + differs);
    }

    // The kept path is stored a little rounded: it agrees when every sample stands within a few
    // hundredths of a unit of the one played again.
    const float pathTolerance = 0.05f;

    static bool PathAgrees(IReadOnlyList<RunSample> kept, IReadOnlyList<RunSample> played)
    {
        if (kept.Count != played.Count) return false;
        for (int i = 0; i < kept.Count; i++)
            if (Vector3.Distance(kept[i].position, played[i].position) > pathTolerance || kept[i].pose != played[i].pose) return false;
        return true;
    }
}
