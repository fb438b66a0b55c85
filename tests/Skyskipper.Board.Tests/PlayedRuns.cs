namespace Skyskipper.Board.Tests;

/// <summary>
/// Run files as the game keeps them, played once for the whole suite by the game's own pilots on
/// the roads of the days the tests are set on: 2027-01-04 (today, road D5ESP7) and 2027-01-03
/// (yesterday, road BNERGE).
/// </summary>
public static class PlayedRuns
{
    public static readonly DateTimeOffset today = ManualClock.At("2027-01-04T12:00:00Z");

    static readonly Lazy<KeptRun> expert = new(() => Play("2027-01-04", PilotStyle.Expert));
    static readonly Lazy<KeptRun> untouched = new(() => Play("2027-01-04", PilotStyle.None));
    static readonly Lazy<KeptRun> steered = new(() => Play("2027-01-04", PilotStyle.Standard));
    static readonly Lazy<KeptRun> yesterdays = new(() => Play("2027-01-03", PilotStyle.None));

    /// <summary>The expert's run of today's road: the fastest of the three.</summary>
    public static KeptRun Expert => expert.Value;
    /// <summary>A run that never steers: slower.</summary>
    public static KeptRun Untouched => untouched.Value;
    /// <summary>The standard pilot's: slower still.</summary>
    public static KeptRun Steered => steered.Value;
    public static KeptRun Yesterdays => yesterdays.Value;

    // The pilots play in this process's own engine: one at a time.
    static readonly object engine = new();

    static KeptRun Play(string day, PilotStyle style)
    {
        var road = RoadCode.OfTheDay(DateTime.Parse(day, System.Globalization.CultureInfo.InvariantCulture));
        lock (engine)
        {
            var run = RunVerifier.PlayAlone(road, "board-test", RunFile.maxTicks,
                () => Scene.Add(new SceneObject("Autopilot").With(new Autopilot(style) { runsWanted = 1 })),
                flow => flow.run.phase == RunPhase.Ended && flow.run.won ? flow.ThisRun() : null);
            Assert.True(run != null, $"the {style} pilot won road {road}");
            return RunFile.Decode(File(run), out _)!;
        }
    }

    public static byte[] File(KeptRun run) =>
        RunFile.Encode(run.code, run.ticks, run.medal, run.inputs ?? new RunInputs(), run.samples, run.simulationVersion)
        ?? throw new InvalidOperationException("the run cannot be kept in a file");

    /// <summary>
    /// The same run kept a little differently: its path nudged by <paramref name="step"/> hundredths
    /// of a unit, within what a proof allows, so its file is another with the same ticks.
    /// </summary>
    public static KeptRun Nudged(KeptRun run, int step) =>
        new(run.code, run.ticks, run.medal, run.samples.Select(s => s with { position = s.position + new Vector3(step * 0.01f, 0f, 0f) }).ToList(), run.inputs);

    /// <summary>The run as a forger would change it.</summary>
    public static KeptRun Forged(KeptRun run, string how)
    {
        var inputs = run.inputs!;
        RunInputs Steering(int count, Func<int, short> at)
        {
            var made = new RunInputs(count);
            for (int t = 0; t < count; t++) made.Add(at(t));
            return made;
        }
        return how switch
        {
            "a tick more" => new KeptRun(run.code, run.ticks + 1, run.medal, run.samples, Steering(run.ticks + 1, t => t < inputs.Count ? inputs[t] : (short)0)),
            "a second less" => new KeptRun(run.code, run.ticks - 60, run.medal, run.samples.Take(run.samples.Count - 20).ToList(), Steering(run.ticks - 60, t => inputs[t])),
            "steering it never had" => new KeptRun(run.code, run.ticks, run.medal, run.samples, Steering(run.ticks, t => t is > 200 and < 215 ? (short)(9 * SteerInput.unitsPerPixel) : inputs[t])),
            "a better medal" => new KeptRun(run.code, run.ticks, Medal.Gold, run.samples, inputs),
            "other rules" => new KeptRun(run.code, run.ticks, run.medal, run.samples, inputs, simulationVersion: RunFile.simulationVersion + 1),
            "no medal" => new KeptRun(run.code, run.ticks, Medal.None, run.samples, inputs),
            "another road" => new KeptRun(RoadCode.OfTheDay(new DateTime(2027, 1, 1)), run.ticks, run.medal, run.samples, inputs),
            "no steering" => new KeptRun(run.code, run.ticks, run.medal, run.samples, null),
            _ => throw new ArgumentException(how),
        };
    }
}
