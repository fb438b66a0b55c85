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

    static KeptRun Play(string day, PilotStyle style)
    {
        var road = RoadCode.OfTheDay(DateTime.Parse(day, System.Globalization.CultureInfo.InvariantCulture));
        // Each pilot plays in a game of its own: the runs a test needs may be played side by side.
        var run = RunVerifier.PlayAlone(road, "board-test", RunFile.maxTicks,
            game => game.engine.Scene.Add(new SceneObject("Autopilot").With(new Autopilot(style) { runsWanted = 1 })),
            flow => flow.run.phase == RunPhase.Ended && flow.run.won ? flow.ThisRun() : null);
        Assert.True(run != null, $"the {style} pilot won road {road}");
        return RunFile.Decode(File(run), out _)!;
    }

    public static byte[] File(KeptRun run) =>
        RunFile.Encode(run.code, run.ticks, run.medal, run.inputs ?? new RunInputs(), run.samples, run.simulationVersion)
        ?? throw new InvalidOperationException("the run cannot be kept in a file");

    /// <summary>
    /// A run without come-down presses as the game wrote it before the come-down control: a
    /// version 3 file, the same block without its presses.
    /// </summary>
    public static byte[] AsVersion3(KeptRun run)
    {
        Assert.Equal(0, run.inputs!.pressCount);
        var file = File(run);
        const int header = 47, versionAt = 4, blockLengthAt = 39, checkAt = 43;
        var block = new byte[System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(blockLengthAt))];
        Assert.True(System.IO.Compression.BrotliDecoder.TryDecompress(file.AsSpan(header), block, out int inflated) && inflated == block.Length);
        RunInputs.ReadRunLength(block, run.ticks, out int steering);
        Assert.True(run.inputs.ReadPresses(block.AsSpan(steering), out int presses));
        byte[] older = [.. block.AsSpan(0, steering), .. block.AsSpan(steering + presses)];
        var packed = new byte[System.IO.Compression.BrotliEncoder.GetMaxCompressedLength(older.Length)];
        Assert.True(System.IO.Compression.BrotliEncoder.TryCompress(older, packed, out int packedLength));
        byte[] bytes = [.. file.AsSpan(0, header), .. packed.AsSpan(0, packedLength)];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(versionAt), RunFile.versionWithoutPresses);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(blockLengthAt), older.Length);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(checkAt), Crc32.Of(older));
        return bytes;
    }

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
