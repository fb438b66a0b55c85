using System.Buffers.Binary;
using System.IO.Compression;

/// <summary>The run file on its own: what each version holds, what fits, and what is refused.</summary>
public class RunFileTests
{
    static readonly RoadCode road = new(123456);

    // A path down a winding road over hills, twenty samples a second: the heading follows the bends,
    // the runner glides now and then and loses balloons; every 37th rotation comes with its other sign,
    // as a physics step may give it.
    static List<RunSample> Path(int count) =>
        Enumerable.Range(0, count).Select(i =>
        {
            float t = i / RoadRecords.sampleRate;
            var rotation = Quaternion.CreateFromYawPitchRoll(0.9f * MathF.Cos(t / 4f), 0.05f * MathF.Sin(t), 0f);
            bool gliding = i % 300 > 240;
            return new RunSample(new Vector3(30f * MathF.Sin(t / 4f), -1.4f * t + 2f * MathF.Sin(t / 3f), -9f * t),
                i % 37 == 0 ? -rotation : rotation, gliding ? RunPose.Gliding : RunPose.Running, Math.Max(0, 11 - i / 300));
        }).ToList();

    static int TicksOf(IReadOnlyList<RunSample> samples) => (int)MathF.Round(KeptRun.SecondsOf(samples) * RunFile.tickRate);

    // Steering as a player gives it: held on keys for stretches of a fifth of a second to a second;
    // dragged, a little more or less each tick; or a new value every tick, anything at all.
    static RunInputs Steering(string how, int ticks, int seed = 1, int pressEvery = 0)
    {
        var random = new Random(seed);
        var inputs = new RunInputs();
        short value = 0;
        for (int tick = 0, next = 0; tick < ticks; tick++)
        {
            if (how == "keys" && tick == next)
            {
                // Left, none or right: another than the one held.
                value = (short)(((value / 1000 + 1 + random.Next(1, 3)) % 3 - 1) * 1000);
                next = tick + random.Next(12, 60);
            }
            if (how == "drag") value = (short)Math.Clamp(value + random.Next(-40, 41), -3000, 3000);
            if (how == "wide drag") value = (short)Math.Clamp(value + random.Next(-700, 701), -20000, 20000);
            if (how == "anything") value = (short)random.Next(short.MinValue, short.MaxValue + 1);
            // The come-down control pressed now and then, as over a road to land on.
            inputs.Add(value, pressEvery > 0 && tick % pressEvery == pressEvery / 2);
        }
        return inputs;
    }

    static void SamePath(IReadOnlyList<RunSample> expected, IReadOnlyList<RunSample> actual, float within = 0.005f)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.True(Vector3.Distance(expected[i].position, actual[i].position) < within, $"sample {i} is {Vector3.Distance(expected[i].position, actual[i].position)} away");
            // Within a tenth of a degree, whichever sign the rotation came with: q and -q are one rotation,
            // and between two near ones half the angle is the distance.
            var (a, b) = (expected[i].rotation, actual[i].rotation);
            Assert.True(MathF.Min((a - b).Length(), (a + b).Length()) < 0.1f * MathF.PI / 180f / 2f, $"sample {i}'s rotation");
        }
    }

    // A version 1 file, as best runs were kept before: a version 2 one without the time and the medal.
    static byte[] Version1(RoadCode code, IReadOnlyList<RunSample> samples)
    {
        var two = RunFile.EncodeVersion2(code, 1f, Medal.None, samples);
        int header = 4 + 4 + RoadCode.length + 4 + 4;
        var one = new byte[two.Length - 5];
        two.AsSpan(0, header).CopyTo(one);
        two.AsSpan(header + 5).CopyTo(one.AsSpan(header));
        BinaryPrimitives.WriteInt32LittleEndian(one.AsSpan(4), 1);
        return one;
    }

    // Where a version 3 file keeps each field of its header, and where its block starts.
    const int rateAt = 14, rulesAt = 18, ticksAt = 22, medalAt = 26, steeringAt = 27, stepAt = 35, lengthAt = 39, checkAt = 43, blockAt = 47;

    // The file with its block inflated, changed and packed again, its length and check made to agree:
    // a forgery that gets past the check, for what the reading of the block itself refuses.
    static byte[] Forged(byte[] file, Func<byte[], byte[]> change)
    {
        var block = new byte[BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(lengthAt))];
        Assert.True(BrotliDecoder.TryDecompress(file.AsSpan(blockAt), block, out _));
        block = change(block);
        var packed = new byte[BrotliEncoder.GetMaxCompressedLength(block.Length)];
        Assert.True(BrotliEncoder.TryCompress(block, packed, out int length));
        var forged = file[..blockAt].Concat(packed[..length]).ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(forged.AsSpan(lengthAt), block.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(forged.AsSpan(checkAt), RunFile.Crc32(block));
        return forged;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(97)]
    [InlineData(1)] // a press every tick
    public void A_run_comes_back_with_its_steering_and_presses_exact_and_its_path_within_a_millimetre(int pressEvery)
    {
        var samples = Path(2001);
        int ticks = TicksOf(samples);
        var steering = Steering("drag", ticks, pressEvery: pressEvery);
        var bytes = RunFile.Encode(road, ticks, Medal.Silver, steering, samples)!;
        var run = RunFile.Decode(bytes, out var why);

        Assert.True(run != null, why);
        Assert.Equal((road, ticks, ticks / 60f, Medal.Silver, 4, RunFile.simulationVersion), (run.code, run.ticks, run.seconds, run.medal, run.version, run.simulationVersion));
        Assert.Equal(steering, run.inputs!);
        Assert.Equal(steering.presses.ToArray(), run.inputs!.presses.ToArray());
        Assert.Equal(pressEvery > 0, run.inputs!.pressCount > 0);
        Assert.True(run.isVerifiable);
        Assert.Equal("", run.whyNotVerifiable);
        Assert.True(run.timeAgrees);
        SamePath(samples, run.samples);
        Assert.Equal(samples.Select(s => (s.pose, s.balloons)), run.samples.Select(s => (s.pose, s.balloons)));
        // Still the same path as the run it was written from, for a best run raced from memory beside its shared file.
        Assert.True(RunFile.SamePath(samples, run.samples));
    }

    // A version 3 file, as runs were shared before the come-down control: the same block without its presses.
    [Fact]
    public void A_version_3_file_reads_back_as_version_3_with_its_steering_no_presses_and_no_unverified_mark()
    {
        var samples = Path(2001);
        int ticks = TicksOf(samples);
        var steering = Steering("drag", ticks);
        var three = Forged(RunFile.Encode(road, ticks, Medal.Bronze, steering, samples)!, block =>
        {
            RunInputs.ReadRunLength(block, ticks, out int steeringBytes);
            Assert.True(new RunInputs().ReadPresses(block.AsSpan(steeringBytes), out int pressBytes));
            return block[..steeringBytes].Concat(block[(steeringBytes + pressBytes)..]).ToArray();
        });
        BinaryPrimitives.WriteInt32LittleEndian(three.AsSpan(4), RunFile.versionWithoutPresses);

        var run = RunFile.Decode(three, out var why);
        Assert.True(run != null, why);
        Assert.Equal((RunFile.versionWithoutPresses, ticks, Medal.Bronze, 0), (run.version, run.ticks, run.medal, run.inputs!.pressCount));
        Assert.Equal(steering, run.inputs!);
        SamePath(samples, run.samples);
        // It keeps its steering, so it is proved and raced as any run is: no "(unverified)" beside it.
        Assert.True(run.isVerifiable);
        Assert.Equal("", RivalCheck.Mark(run));
    }

    [Fact]
    public void Steering_held_on_keys_for_100_seconds_takes_a_few_hundred_bytes()
    {
        var steering = Steering("keys", 100 * RunFile.tickRate);
        int stretches = 1;
        for (int tick = 1; tick < steering.Count; tick++) if (steering[tick] != steering[tick - 1]) stretches++;
        var runLength = steering.ToRunLength();

        Assert.InRange(stretches, 150, 400);
        Assert.InRange(runLength.Length, stretches * 2, stretches * 3);
        Assert.Equal(steering, RunInputs.ReadRunLength(runLength, steering.Count, out int read)!);
        Assert.Equal(runLength.Length, read);
        // And the whole file of such a run, with its two thousand samples.
        var samples = Path(2001);
        Assert.InRange(RunFile.Encode(road, steering.Count, Medal.Gold, steering, samples)!.Length, 1000, 16 * 1024);
    }

    // Ten minutes is the longest run a file keeps. Its steering is always kept whole; its samples
    // are kept all, or every second, fourth … where they do not fit beside it, and blended back.
    [Theory]
    [InlineData("keys", true)]
    [InlineData("drag", true)]
    [InlineData("wide drag", false)]
    public void A_ten_minute_run_fits_in_64_KB_with_all_its_steering(string how, bool everySample)
    {
        var samples = Path(RunFile.maxSamples);
        int ticks = TicksOf(samples);
        var steering = Steering(how, ticks);
        var bytes = RunFile.Encode(road, ticks, Medal.Bronze, steering, samples)!;

        Assert.InRange(bytes.LongLength, 1, RunFile.maxBytes);
        var run = RunFile.Decode(bytes, out var why);
        Assert.True(run != null, why);
        Assert.Equal(steering, run.inputs!);
        Assert.True(run.timeAgrees);
        SamePath(samples, run.samples, within: everySample ? 0.005f : 0.5f);
        int step = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(stepAt));
        Assert.True(everySample ? step == 1 : step > 1, $"every {step} samples kept");
    }

    [Fact]
    public void Steering_too_varied_to_fit_is_not_written_at_all()
    {
        var steering = Steering("anything", RunFile.maxTicks);
        Assert.Null(RunFile.Encode(road, RunFile.maxTicks, Medal.Bronze, steering, Path(RunFile.maxSamples)));
        // Nor a run longer than a file keeps, nor steering that is not of every tick.
        Assert.Null(RunFile.Encode(road, RunFile.maxTicks + 1, Medal.Bronze, new RunInputs(), Path(100)));
        Assert.Null(RunFile.Encode(road, 120, Medal.Bronze, Steering("keys", 119), Path(41)));
    }

    [Theory]
    [InlineData("other rules", "another version of the game's rules (1)")]
    [InlineData("no steering", "it keeps no steering")]
    [InlineData("version 2", "it keeps no steering")]
    [InlineData("version 1", "it keeps no steering")]
    public void A_run_that_cannot_be_checked_is_read_and_says_so(string kind, string reason)
    {
        var samples = Path(41);
        var bytes = kind switch
        {
            "other rules" => RunFile.Encode(road, 120, Medal.Gold, Steering("keys", 120), samples, simulationVersion: 1)!,
            "no steering" => RunFile.Encode(road, 120, Medal.Gold, new RunInputs(), samples)!,
            "version 2" => RunFile.EncodeVersion2(road, 2f, Medal.Gold, samples),
            _ => Version1(road, samples),
        };
        var run = RunFile.Decode(bytes, out var why);
        Assert.True(run != null, why);
        Assert.True(run.timeAgrees);
        Assert.Equal(kind == "other rules", run.hasInputs);
        Assert.False(run.isVerifiable);
        Assert.Contains(reason, run.whyNotVerifiable);
    }

    [Fact]
    public void Older_files_give_back_the_road_and_the_path_and_version_2_the_time_and_medal_as_before()
    {
        var samples = Path(41);
        var two = RunFile.Decode(RunFile.EncodeVersion2(road, 2.03f, Medal.Silver, samples), out _)!;
        Assert.Equal((road, 2.03f, 122, Medal.Silver, 2, 0), (two.code, two.seconds, two.ticks, two.medal, two.version, two.simulationVersion));
        Assert.Equal(samples.Select(s => (s.position, s.pose, s.balloons)), two.samples.Select(s => (s.position, s.pose, s.balloons)));
        Assert.True(two.timeAgrees);

        var one = RunFile.Decode(Version1(road, samples), out _)!;
        Assert.Equal((road, 2f, 120, Medal.None, 1), (one.code, one.seconds, one.ticks, one.medal, one.version));
        Assert.Equal(samples.Select(s => (s.position, s.pose, s.balloons)), one.samples.Select(s => (s.position, s.pose, s.balloons)));
    }

    [Theory]
    [InlineData("empty", "it is not a Skyskipper run")]
    [InlineData("magic", "it is not a Skyskipper run")]
    [InlineData("version", "it is a run of another version (5) than this game reads")]
    [InlineData("larger than 64 KB", "it is larger than a run can be")]
    [InlineData("code", "its road code is not one")]
    [InlineData("tick rate", "it is a run played at another rate (30 ticks a second)")]
    [InlineData("longer than ten minutes", "it is longer than a run can be")]
    [InlineData("no ticks", "it claims an outcome no run can have")]
    [InlineData("medal", "it claims an outcome no run can have")]
    [InlineData("steering of fewer ticks", "its steering does not match its length")]
    [InlineData("block said larger than a run's", "it is larger than a run can be")]
    [InlineData("inflate bomb", "it is damaged")]
    [InlineData("truncated", "it is damaged")]
    [InlineData("longer", "it is damaged")]
    [InlineData("damaged block", "it is damaged")]
    [InlineData("forged: steering past its ticks", "it is damaged")]
    [InlineData("forged: a press past the last tick", "it is damaged")]
    [InlineData("forged: two presses in one tick", "it is damaged")]
    [InlineData("forged: more presses than ticks", "it is damaged")]
    [InlineData("forged: a pose that is none", "it is damaged")]
    [InlineData("forged: bytes left over", "it is damaged")]
    [InlineData("version 2 truncated", "it is damaged")]
    [InlineData("version 2 longer", "it is damaged")]
    [InlineData("version 2 NaN", "it is damaged")]
    [InlineData("version 2 count", "it is damaged")]
    [InlineData("version 2 medal", "it is damaged")]
    [InlineData("version 2 time", "it is damaged")]
    public void A_damaged_or_foreign_file_is_refused_with_a_reason(string damage, string reason)
    {
        const int ticks = 120;
        // Presses in ticks 15, 45, 75 and 105: kept as their count, then the gaps 15, 30, 30, 30.
        var bytes = RunFile.Encode(road, ticks, Medal.Gold, Steering("keys", ticks, pressEvery: 30), Path(41))!;
        var two = RunFile.EncodeVersion2(road, 2f, Medal.Gold, Path(41));
        int oldHeader = 4 + 4 + RoadCode.length + 4 + 4;
        switch (damage)
        {
            case "empty": bytes = Array.Empty<byte>(); break;
            case "magic": bytes[0] = (byte)'X'; break;
            case "version": BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 5); break;
            case "larger than 64 KB": bytes = bytes.Concat(new byte[RunFile.maxBytes + 1 - bytes.Length]).ToArray(); break;
            case "code": "IL0U!?"u8.CopyTo(bytes.AsSpan(8)); break;
            case "tick rate": BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(rateAt), 30); break;
            case "longer than ten minutes": BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(ticksAt), RunFile.maxTicks + 1); break;
            case "no ticks": BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(ticksAt), 0); break;
            case "medal": bytes[medalAt] = 9; break;
            case "steering of fewer ticks": BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(steeringAt), ticks - 1); break;
            case "block said larger than a run's": BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(lengthAt), int.MaxValue); break;
            case "inflate bomb":
                // 16 MB of nothing packs into a few dozen bytes; the file says its block is a run's.
                var nothing = new byte[16 << 20];
                var packed = new byte[BrotliEncoder.GetMaxCompressedLength(nothing.Length)];
                Assert.True(BrotliEncoder.TryCompress(nothing, packed, out int length, 1, 22));
                bytes = bytes[..blockAt].Concat(packed[..length]).ToArray();
                break;
            case "truncated": bytes = bytes[..^3]; break;
            case "longer": bytes = bytes.Concat(new byte[30]).ToArray(); break;
            case "damaged block": bytes[blockAt + (bytes.Length - blockAt) / 2] ^= 0x20; break;
            // Its last stretch of steering a tick longer, over the run's end.
            case "forged: steering past its ticks": bytes = Forged(bytes, block => { _ = RunInputs.ReadRunLength(block, ticks, out int read); block[read - 1]++; return block; }); break;
            case "forged: a press past the last tick": bytes = Forged(bytes, block => { _ = RunInputs.ReadRunLength(block, ticks, out int read); block[read + 4] = 100; return block; }); break;
            case "forged: two presses in one tick": bytes = Forged(bytes, block => { _ = RunInputs.ReadRunLength(block, ticks, out int read); block[read + 2] = 0; return block; }); break;
            case "forged: more presses than ticks": bytes = Forged(bytes, block => { _ = RunInputs.ReadRunLength(block, ticks, out int read); block[read] = 121; return block; }); break;
            case "forged: a pose that is none": bytes = Forged(bytes, block => { block[^(2 * 41)] = 9; return block; }); break;
            case "forged: bytes left over": bytes = Forged(bytes, block => block.Append((byte)0).ToArray()); break;
            case "version 2 truncated": bytes = two[..^3]; break;
            case "version 2 longer": bytes = two.Concat(new byte[30]).ToArray(); break;
            case "version 2 NaN": bytes = two; BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(oldHeader + 5 + 4), float.NaN); break;
            case "version 2 count": bytes = two; BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12 + RoadCode.length), int.MaxValue); break;
            case "version 2 medal": bytes = two; bytes[oldHeader + 4] = 9; break;
            case "version 2 time": bytes = two; BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(oldHeader), float.PositiveInfinity); break;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(RunFile.Decode(bytes, out var why));
        Assert.StartsWith(reason, why);
        // Refused without growing anything past a run's block, whatever the file says it holds.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - allocated, 0, 2 << 20);
    }

    [Fact]
    public void A_time_its_path_does_not_bear_out_is_told_apart()
    {
        var samples = Path(201);
        Assert.True(RunFile.Decode(RunFile.Encode(road, 603, Medal.Bronze, Steering("keys", 603), samples)!, out _)!.timeAgrees);
        Assert.False(RunFile.Decode(RunFile.Encode(road, 180, Medal.Gold, Steering("keys", 180), samples)!, out _)!.timeAgrees);
        Assert.False(RunFile.Decode(RunFile.EncodeVersion2(road, 3f, Medal.Gold, samples), out _)!.timeAgrees);
    }
}
