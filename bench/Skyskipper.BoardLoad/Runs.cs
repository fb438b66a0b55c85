using System.Diagnostics;

/// <summary>
/// Real run files for the board to prove: the pilot wins today's road once, and every sender gets
/// a file of that run of its own, its path nudged a few hundredths of a unit (within what a proof
/// allows), so that each is another file, with another hash, that verifies in full.
/// </summary>
public sealed class Runs
{
    public readonly KeptRun played;
    readonly byte[] file;

    Runs(KeptRun played)
    {
        this.played = played;
        file = RunFile.Encode(played.code, played.ticks, played.medal, played.inputs!, played.samples)!;
    }

    /// <summary>The standard pilot's won run of <paramref name="day"/>'s road, played headless in this process.</summary>
    public static Runs Play(DateOnly day)
    {
        var road = RoadCode.OfTheDay(day.ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc));
        var run = RunVerifier.PlayAlone(road, "board-load", RunFile.maxTicks,
            game => game.engine.Scene.Add(new SceneObject("Autopilot").With(new Autopilot(PilotStyle.Standard) { runsWanted = 1 })),
            flow => flow.run.phase == RunPhase.Ended && flow.run.won ? flow.ThisRun() : null)
            ?? throw new InvalidOperationException($"the pilot did not win today's road {road}");
        var bytes = RunFile.Encode(run.code, run.ticks, run.medal, run.inputs!, run.samples)!;
        return new Runs(RunFile.Decode(bytes, out _)!);
    }

    // A block of samples (two seconds) nudged together, so that a file keeping every n-th sample keeps some of each.
    const int block = 40;
    const float nudge = 0.01f;

    /// <summary>
    /// The run's file for sender <paramref name="index"/>: the index's digits in base 3 give each of
    /// the first blocks of samples a nudge of 0, 1 or 2 hundredths of a unit sideways.
    /// </summary>
    public byte[] For(int index)
    {
        var samples = played.samples.ToArray();
        for (int b = 0, rest = index; rest > 0; b++, rest /= 3)
        {
            var by = new Vector3(nudge * (rest % 3), 0f, 0f);
            for (int i = b * block; i < Math.Min(samples.Length, (b + 1) * block); i++) samples[i] = samples[i] with { position = samples[i].position + by };
        }
        return RunFile.Encode(played.code, played.ticks, played.medal, played.inputs!, samples)
            ?? throw new InvalidOperationException("a nudged run cannot be kept in a file");
    }

    /// <summary>Files for senders <paramref name="first"/> on, made on every core the client has.</summary>
    public byte[][] For(int first, int count)
    {
        var files = new byte[count][];
        Parallel.For(0, count, i => files[i] = For(first + i));
        return files;
    }

    /// <summary>
    /// How long one proof takes on one core: the median of <paramref name="times"/> files proved one
    /// after another on this thread, each of which must verify, after five to warm the rules (the
    /// runtime compiles a proof's busiest code again, faster, once it has run a while, as it has
    /// in a board that has been proving runs all day).
    /// </summary>
    public TimeSpan OneCoreProof(int times)
    {
        for (int i = 0; i < 5; i++) RunVerifier.VerifyFile(file, "warm-up");
        var took = new List<TimeSpan>();
        for (int i = 0; i < times; i++)
        {
            var bytes = For(1000 + i);
            var clock = Stopwatch.StartNew();
            var (verified, line) = RunVerifier.VerifyFile(bytes, "variant " + i);
            took.Add(clock.Elapsed);
            if (!verified) throw new InvalidOperationException("a sender's file does not verify: " + line);
        }
        took.Sort();
        return took[took.Count / 2];
    }
}
