using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

/// <summary>
/// A run as a file keeps it: its road, its length in ticks and its medal, the steering of each tick,
/// and its path. The same bytes are a road's best run in "bestruns" and a run shared with a friend,
/// so a shared file races on any machine that has the game; one with its steering can be played
/// again tick by tick to check it (<see cref="isVerifiable"/>).
/// </summary>
public sealed record KeptRun
{
    /// <summary>A run counted in ticks, as version 3 and 4 files keep it; <paramref name="version"/> is the file's it was read from (this game's for a run of its own).</summary>
    public KeptRun(RoadCode code, int ticks, Medal medal, IReadOnlyList<RunSample> samples, RunInputs? inputs, int simulationVersion = RunFile.simulationVersion, int version = RunFile.version)
    {
        this.code = code;
        this.ticks = ticks;
        seconds = ticks / (float)RunFile.tickRate;
        this.medal = medal;
        this.samples = samples;
        this.inputs = inputs;
        this.simulationVersion = simulationVersion;
        this.version = version;
    }

    KeptRun(RoadCode code, float seconds, Medal medal, IReadOnlyList<RunSample> samples, int version)
    {
        this.code = code;
        this.seconds = seconds;
        ticks = (int)MathF.Round(seconds * RunFile.tickRate);
        this.medal = medal;
        this.samples = samples;
        this.version = version;
    }

    /// <summary>
    /// A run whose time was kept in seconds: a version 1 or 2 file's, or one the game timed so. It
    /// keeps that time as it was; its ticks are the time's nearest. It has no steering.
    /// </summary>
    public static KeptRun InSeconds(RoadCode code, float seconds, Medal medal, IReadOnlyList<RunSample> samples, int version) =>
        new(code, seconds, medal, samples, version);

    public RoadCode code { get; }
    /// <summary>The run's length in whole ticks of <see cref="RunFile.tickRate"/>.</summary>
    public int ticks { get; }
    /// <summary>The run's time as the game shows it: its ticks in seconds, or the time an older file gave.</summary>
    public float seconds { get; }
    public Medal medal { get; }
    public IReadOnlyList<RunSample> samples { get; }
    /// <summary>The version of the file it came from (or of the files the game writes, for a run of its own).</summary>
    public int version { get; }
    /// <summary>The steering of every tick, or null: a run kept before runs kept it, or one that came without it.</summary>
    public RunInputs? inputs { get; }
    /// <summary>The version of the game's rules the run was played by; 0 when it does not say.</summary>
    public int simulationVersion { get; }

    public bool hasInputs => inputs != null;

    /// <summary>This game can play the run again and see whether it ends as it says: its steering, under these rules.</summary>
    public bool isVerifiable => inputs != null && simulationVersion == RunFile.simulationVersion;

    /// <summary>Why the run cannot be checked, in a player's words; empty when it can.</summary>
    public string whyNotVerifiable =>
        inputs == null ? "it keeps no steering to play it again by"
        : simulationVersion != RunFile.simulationVersion ? $"it was played by another version of the game's rules ({simulationVersion})"
        : "";

    /// <summary>The time a path of samples took: version 1 files say no more than that.</summary>
    public static float SecondsOf(IReadOnlyList<RunSample> samples) => Math.Max(0, samples.Count - 1) / RoadRecords.sampleRate;

    /// <summary>
    /// The time is the path's own: a run's samples end within a twentieth of a second of its time.
    /// A file from elsewhere that claims another time is not raced.
    /// </summary>
    public bool timeAgrees
    {
        get
        {
            float sampled = SecondsOf(samples);
            return seconds >= sampled - 0.01f && seconds <= sampled + 1.5f / RoadRecords.sampleRate;
        }
    }
}

/// <summary>
/// The run file. Every version starts "SKRN", then its version (int32, little-endian as every number
/// here), then the road's code (6 ASCII letters).
///
/// Version 4, written from now on, is at most <see cref="maxBytes"/>: the tick rate (int32, 60), the
/// version of the game's rules it was played by (int32), its claimed outcome (its length in ticks,
/// int32, and its medal, a byte), the ticks of steering it keeps (int32: its length, or 0 for a run
/// kept without its steering), the count of its samples at twenty a second (int32), the step
/// between the samples it keeps (int32: 1 keeps them all), the length of its block once inflated
/// (int32) and the block's CRC-32 (the common one, of zip and PNG). Then the block, Brotli-compressed
/// to the end of the file: the steering run-length coded (<see cref="RunInputs"/>), then the ticks
/// that pressed the come-down control (<see cref="RunInputs.WritePresses"/>), then the samples
/// it keeps (every step-th, and the last) by columns: x, y and z in 1/1024 of a unit, each the zigzag varint of its difference from
/// the line through the two before; the rotation's four parts in 1/32767 (the sign the one nearer
/// the sample before), each the zigzag varint of its change; then a byte a sample of pose, and
/// one of balloons. Samples between those kept are blended back, so the path always has its twenty
/// a second.
///
/// Version 3 is the same without the presses: it is read as a run that never pressed the control.
///
/// Versions 1 and 2 stay readable: the sample rate (float32) and count (int32); version 2 then the
/// time (float32, seconds) and the medal (byte); then the samples, each seven float32 (position,
/// rotation), a pose and a balloon count. They keep no steering.
/// </summary>
public static class RunFile
{
    public const string extension = ".run";
    public const int version = 4;
    /// <summary>The version before the come-down control: the same file without its presses.</summary>
    public const int versionWithoutPresses = 3;
    /// <summary>The ticks a second a run is played and kept in.</summary>
    public const int tickRate = 60;
    /// <summary>
    /// The version of the game's rules this game plays by: a run of another cannot be checked here.
    /// 2: a drag steers by drag pixels (a share of the window's width), and on the road 3.7 times as
    /// far per drag pixel as in 1.
    /// </summary>
    public const int simulationVersion = 2;
    /// <summary>Ten minutes: far more than any run lasts.</summary>
    public const int maxTicks = 600 * tickRate;
    /// <summary>Ten minutes of samples.</summary>
    public const int maxSamples = (int)(600 * RoadRecords.sampleRate);
    /// <summary>No run file this game writes is larger than this.</summary>
    public const long maxBytes = 65_536;
    /// <summary>The largest file of a version before 3: ten minutes of samples, unpacked.</summary>
    public const long maxOldBytes = oldHeader + oldExtraHeader + (long)maxSamples * oldSampleBytes;
    /// <summary>The most a run file of any version this game reads can hold: read no more than this.</summary>
    public const long maxReadBytes = maxOldBytes > maxBytes ? maxOldBytes : maxBytes;

    static readonly byte[] magic = "SKRN"u8.ToArray();
    const int oldHeader = 4 + 4 + RoadCode.length + 4 + 4;
    const int oldExtraHeader = 4 + 1;
    const int oldSampleBytes = 4 * 7 + 2;
    const int header = 4 + 4 + RoadCode.length + 4 + 4 + 4 + 1 + 4 + 4 + 4 + 4 + 4;
    // A whole run's block is well under half of this (ten minutes of steering that changes every
    // tick, and of samples); a block that says it is larger, or inflates past what it says, is refused.
    const int maxBlock = 1 << 20;
    // Positions and rotations as whole numbers: a position within half a millimetre, a rotation
    // within a hundredth of a degree.
    const float positionSteps = 1024f;
    const float rotationSteps = 32767f;
    const float positionLimit = 1e5f;
    // A run is packed in a fraction of a millisecond, a fifth larger than it could be; only one
    // that does not fit so takes the tens of milliseconds of the smallest packing.
    const int quickQuality = 4;
    const int smallestQuality = 11;
    const int brotliWindow = 22;

    /// <summary>A run file's own name: "K7QM2X.run" (number 0), or "K7QM2X.3.run".</summary>
    public static string Name(RoadCode code, int number) =>
        number == 0 ? code + extension : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{code}.{number}{extension}");

    /// <summary>The largest number a run's name carries: nine digits, as many as <see cref="TryParseName"/> takes back.</summary>
    public const int highestNumber = 999_999_999;

    /// <summary>
    /// The number of a road's new file, past <paramref name="highest"/> (the highest of the road's
    /// names there are): a name is never written that the reader would not take back, so past
    /// <see cref="highestNumber"/> it is the lowest from <paramref name="lowest"/> on that is not
    /// <paramref name="taken"/>. -1 when none of the first thousand is free.
    /// </summary>
    public static int NextNumber(int highest, Func<int, bool> taken, int lowest = 1)
    {
        if (highest < highestNumber) return Math.Max(lowest, highest + 1);
        for (int n = lowest; n < lowest + 1000; n++)
            if (!taken(n)) return n;
        return -1;
    }

    /// <summary>
    /// The road and number of a name <see cref="Name"/> makes, and nothing else: a name taken from a
    /// file or a folder is never a path, never another spelling of a code, never a number with a
    /// leading zero.
    /// </summary>
    public static bool TryParseName(string? name, out RoadCode code, out int number)
    {
        code = default;
        number = 0;
        if (name == null || !name.EndsWith(extension, StringComparison.Ordinal) || name.Length < RoadCode.length + extension.Length) return false;
        if (!RoadCode.TryParse(name[..RoadCode.length], out code) || name[..RoadCode.length] != code.ToString()) return false;
        var middle = name[RoadCode.length..^extension.Length];
        if (middle.Length == 0) return true;
        return middle.Length is > 1 and < 11 && middle[0] == '.' && middle[1] != '0'
            && int.TryParse(middle[1..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number) && number > 0;
    }

    /// <summary>
    /// The same path, sample for sample, to within what a file keeps of a position: a run kept twice,
    /// or a rival that is the road's own best run (one read from a file, the other from memory or an
    /// older file).
    /// </summary>
    public static bool SamePath(IReadOnlyList<RunSample> a, IReadOnlyList<RunSample> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (Vector3.DistanceSquared(a[i].position, b[i].position) > samePlace * samePlace || a[i].pose != b[i].pose) return false;
        return true;
    }

    // Past the farthest a position comes back from a file (half a step on each axis), and far less than a runner moves in a sample.
    const float samePlace = 2f / positionSteps;

    /// <summary>
    /// The run as a version 4 file, at most <see cref="maxBytes"/>; null when it cannot be one: its
    /// ticks not 1 to <see cref="maxTicks"/>, its steering neither of every tick nor empty (a run
    /// kept without it), or its steering alone too varied to fit. The steering is always kept
    /// whole; where the samples would not fit beside it, fewer are kept (every second, fourth …),
    /// and the rest are blended back when read. At most <see cref="maxSamples"/> samples are kept.
    /// </summary>
    public static byte[]? Encode(RoadCode code, int ticks, Medal medal, RunInputs inputs, IReadOnlyList<RunSample> samples, int simulationVersion = RunFile.simulationVersion)
    {
        if (ticks <= 0 || ticks > maxTicks || (inputs.Count != 0 && inputs.Count != ticks) || medal is < Medal.None or > Medal.Gold || simulationVersion < 0) return null;
        int count = Math.Min(samples.Count, maxSamples);
        var steering = inputs.ToRunLength();
        if ((EncodeKeeping(1, quickQuality) ?? EncodeKeeping(1, smallestQuality)) is byte[] whole) return whole;
        // Only as many samples as fit: the fewest first, since nothing fits if they do not.
        if (count <= 2 || EncodeKeeping(count - 1, smallestQuality) == null) return null;
        for (int step = 2; ; step *= 2)
            if (EncodeKeeping(Math.Min(step, count - 1), smallestQuality) is byte[] fits) return fits;

        byte[]? EncodeKeeping(int step, int quality)
        {
            var block = new ArrayBufferWriter<byte>(steering.Length + count * 8);
            block.Write(steering);
            inputs.WritePresses(block);
            WriteSamples(block, samples, count, step);
            var packed = new byte[header + BrotliEncoder.GetMaxCompressedLength(block.WrittenCount)];
            if (!BrotliEncoder.TryCompress(block.WrittenSpan, packed.AsSpan(header), out int packedLength, quality, brotliWindow)) return null;
            if (header + packedLength > maxBytes) return null;
            var bytes = packed.AsSpan(0, header + packedLength);
            magic.CopyTo(bytes);
            BinaryPrimitives.WriteInt32LittleEndian(bytes[4..], version);
            System.Text.Encoding.ASCII.GetBytes(code.ToString()).CopyTo(bytes[8..]);
            int at = 8 + RoadCode.length;
            foreach (int field in (ReadOnlySpan<int>)[tickRate, simulationVersion, ticks])
            {
                BinaryPrimitives.WriteInt32LittleEndian(bytes[at..], field);
                at += 4;
            }
            bytes[at++] = (byte)medal;
            foreach (int field in (ReadOnlySpan<int>)[inputs.Count, count, step, block.WrittenCount, (int)Crc32(block.WrittenSpan)])
            {
                BinaryPrimitives.WriteInt32LittleEndian(bytes[at..], field);
                at += 4;
            }
            return bytes.ToArray();
        }
    }

    // The samples kept at a step, by columns, as the class's summary gives them.
    static void WriteSamples(IBufferWriter<byte> to, IReadOnlyList<RunSample> samples, int count, int step)
    {
        int kept = KeptCount(count, step);
        var columns = new int[7][];
        for (int c = 0; c < 7; c++) columns[c] = new int[kept];
        var before = Quaternion.Identity;
        for (int k = 0; k < kept; k++)
        {
            var s = samples[KeptIndex(k, count, step)];
            columns[0][k] = Steps(s.position.X);
            columns[1][k] = Steps(s.position.Y);
            columns[2][k] = Steps(s.position.Z);
            var rotation = s.rotation.LengthSquared() is float l && float.IsFinite(l) && l > 1e-6f ? Quaternion.Normalize(s.rotation) : Quaternion.Identity;
            // q and -q are the same rotation: the one nearer the sample before changes least.
            if (Quaternion.Dot(rotation, before) < 0f) rotation = -rotation;
            before = rotation;
            columns[3][k] = (int)MathF.Round(rotation.X * rotationSteps);
            columns[4][k] = (int)MathF.Round(rotation.Y * rotationSteps);
            columns[5][k] = (int)MathF.Round(rotation.Z * rotationSteps);
            columns[6][k] = (int)MathF.Round(rotation.W * rotationSteps);
        }
        for (int c = 0; c < 7; c++)
        {
            var column = columns[c];
            for (int k = 0; k < kept; k++) Varint.WriteSigned(to, column[k] - (int)Predicted(column, k, secondOrder: c < 3));
        }
        var bytes = to.GetSpan(2 * kept);
        for (int k = 0; k < kept; k++)
        {
            var s = samples[KeptIndex(k, count, step)];
            bytes[k] = (byte)s.pose;
            bytes[kept + k] = (byte)Math.Clamp(s.balloons, 0, 255);
        }
        to.Advance(2 * kept);
    }

    static int Steps(float position) =>
        float.IsNaN(position) ? 0 : (int)MathF.Round(Math.Clamp(position, -positionLimit, positionLimit) * positionSteps);

    // A position goes on along the line through the two before it; a rotation stays as it was.
    static long Predicted(ReadOnlySpan<int> column, int k, bool secondOrder) =>
        k == 0 ? 0 : k == 1 || !secondOrder ? column[k - 1] : 2L * column[k - 1] - column[k - 2];

    // Every step-th sample and the last: the first and last are always kept.
    static int KeptCount(int count, int step) => count == 0 ? 0 : (count - 1 + step - 1) / step + 1;

    static int KeptIndex(int k, int count, int step) => Math.Min(k * step, count - 1);

    /// <summary>
    /// The run in <paramref name="bytes"/>, or null with <paramref name="why"/> saying, in a player's
    /// words, what is wrong with it: not a run, a version this game does not know, damaged, larger or
    /// longer than a run can be, steering that does not match it. A run of another version of the
    /// rules, or without its steering, is read, and says it cannot be checked (<see cref="KeptRun.isVerifiable"/>).
    /// </summary>
    public static KeptRun? Decode(ReadOnlySpan<byte> bytes, out string why)
    {
        why = "it is not a Skyskipper run";
        if (bytes.Length < oldHeader || !bytes[..4].SequenceEqual(magic)) return null;
        int fileVersion = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]);
        if (fileVersion is not (1 or 2 or versionWithoutPresses or version))
        {
            why = $"it is a run of another version ({fileVersion}) than this game reads";
            return null;
        }
        bool ticked = fileVersion is versionWithoutPresses or version;
        if (ticked && bytes.Length > maxBytes)
        {
            why = "it is larger than a run can be";
            return null;
        }
        var codeText = System.Text.Encoding.ASCII.GetString(bytes.Slice(8, RoadCode.length));
        if (!RoadCode.TryParse(codeText, out var code) || code.ToString() != codeText)
        {
            why = "its road code is not one";
            return null;
        }
        return ticked ? DecodeTicked(bytes, code, fileVersion, out why) : DecodeTimed(bytes, code, fileVersion, out why);
    }

    static KeptRun? DecodeTicked(ReadOnlySpan<byte> bytes, RoadCode code, int fileVersion, out string why)
    {
        why = "it is damaged";
        if (bytes.Length < header) return null;
        const int medalAt = 8 + RoadCode.length + 12;
        // Eight int32 fields, the medal's byte after the third.
        Span<int> fields = stackalloc int[8];
        for (int n = 0; n < 8; n++) fields[n] = BinaryPrimitives.ReadInt32LittleEndian(bytes[(8 + RoadCode.length + 4 * n + (n > 2 ? 1 : 0))..]);
        int rate = fields[0], rules = fields[1], ticks = fields[2], steeringTicks = fields[3], count = fields[4], step = fields[5], blockLength = fields[6];
        uint check = (uint)fields[7];
        byte medal = bytes[medalAt];
        if (rate != tickRate)
        {
            why = $"it is a run played at another rate ({rate} ticks a second) than this game plays";
            return null;
        }
        if (ticks > maxTicks)
        {
            why = "it is longer than a run can be";
            return null;
        }
        if (ticks <= 0 || medal > (byte)Medal.Gold)
        {
            why = "it claims an outcome no run can have";
            return null;
        }
        if (steeringTicks != 0 && steeringTicks != ticks)
        {
            why = "its steering does not match its length";
            return null;
        }
        if (blockLength > maxBlock)
        {
            why = "it is larger than a run can be";
            return null;
        }
        if (rules < 0 || count < 2 || count > maxSamples || step < 1 || step > count - 1 || blockLength < 0) return null;

        // Inflated into a block of the length it says and no more: one that would grow past it is refused, not followed.
        var block = new byte[blockLength];
        using (var inflater = new BrotliDecoder())
            if (inflater.Decompress(bytes[header..], block, out int consumed, out int written) != OperationStatus.Done
                || consumed != bytes.Length - header || written != blockLength || Crc32(block) != check) return null;

        var inputs = RunInputs.ReadRunLength(block, steeringTicks, out int used);
        if (inputs == null) return null;
        if (fileVersion == version)
        {
            if (!inputs.ReadPresses(block.AsSpan(used), out int pressBytes)) return null;
            used += pressBytes;
        }
        var samples = ReadSamples(block.AsSpan(used), count, step);
        if (samples == null) return null;
        why = "";
        return new KeptRun(code, ticks, (Medal)medal, samples, steeringTicks == 0 ? null : inputs, rules, fileVersion);
    }

    // The samples of a block, blended back to twenty a second where only every step-th was kept;
    // null unless the block holds exactly that many, each in range.
    static List<RunSample>? ReadSamples(ReadOnlySpan<byte> block, int count, int step)
    {
        int kept = KeptCount(count, step);
        int at = 0;
        var columns = new int[7][];
        for (int c = 0; c < 7; c++)
        {
            var column = columns[c] = new int[kept];
            long limit = c < 3 ? (long)(positionLimit * positionSteps) : (long)rotationSteps;
            for (int k = 0; k < kept; k++)
            {
                if (!Varint.TryReadSigned(block, ref at, out int change)) return null;
                long value = Predicted(column, k, secondOrder: c < 3) + change;
                if (value < -limit || value > limit) return null;
                column[k] = (int)value;
            }
        }
        if (block.Length - at != 2 * kept) return null;
        var poses = block.Slice(at, kept);
        var balloons = block.Slice(at + kept, kept);
        var keptSamples = new RunSample[kept];
        for (int k = 0; k < kept; k++)
        {
            if (poses[k] > (byte)RunPose.Finished) return null;
            var rotation = new Quaternion(columns[3][k], columns[4][k], columns[5][k], columns[6][k]) * (1f / rotationSteps);
            if (rotation.LengthSquared() < 0.5f) return null;
            var position = new Vector3(columns[0][k], columns[1][k], columns[2][k]) / positionSteps;
            keptSamples[k] = new RunSample(position, Quaternion.Normalize(rotation), (RunPose)poses[k], balloons[k]);
        }
        var samples = new List<RunSample>(count);
        for (int i = 0; i < count; i++)
        {
            int k = i / step;
            int from = k * step, to = Math.Min(from + step, count - 1);
            if (i == from) { samples.Add(keptSamples[k]); continue; }
            var a = keptSamples[k];
            var b = keptSamples[k + 1];
            float t = (i - from) / (float)(to - from);
            samples.Add(new RunSample(Vector3.Lerp(a.position, b.position, t), Quaternion.Slerp(a.rotation, b.rotation, t), t < 0.5f ? a.pose : b.pose, t < 0.5f ? a.balloons : b.balloons));
        }
        return samples;
    }

    // The block's check: a file damaged anywhere in it is told from a whole one, not read as another run.
    internal static uint Crc32(ReadOnlySpan<byte> bytes) => Skyskipper.Platform.Crc32.Of(bytes);

    // Versions 1 and 2, read as they always were.
    static KeptRun? DecodeTimed(ReadOnlySpan<byte> bytes, RoadCode code, int fileVersion, out string why)
    {
        why = "it is damaged";
        if (BinaryPrimitives.ReadSingleLittleEndian(bytes[(8 + RoadCode.length)..]) != RoadRecords.sampleRate) return null;
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes[(12 + RoadCode.length)..]);
        int start = fileVersion == 1 ? oldHeader : oldHeader + oldExtraHeader;
        if (count < 2 || count > maxSamples || bytes.Length != start + (long)count * oldSampleBytes) return null;
        var samples = new List<RunSample>(count);
        int at = start;
        Span<float> v = stackalloc float[7];
        for (int i = 0; i < count; i++)
        {
            for (int k = 0; k < 7; k++)
            {
                v[k] = BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]);
                at += 4;
                if (!float.IsFinite(v[k]) || MathF.Abs(v[k]) > positionLimit) return null;
            }
            byte pose = bytes[at++];
            byte balloons = bytes[at++];
            if (pose > (byte)RunPose.Finished) return null;
            var rotation = new Quaternion(v[3], v[4], v[5], v[6]);
            if (rotation.LengthSquared() < 0.5f) return null;
            samples.Add(new RunSample(new Vector3(v[0], v[1], v[2]), Quaternion.Normalize(rotation), (RunPose)pose, balloons));
        }
        float seconds = KeptRun.SecondsOf(samples);
        var medal = Medal.None;
        if (fileVersion == 2)
        {
            seconds = BinaryPrimitives.ReadSingleLittleEndian(bytes[oldHeader..]);
            byte medalByte = bytes[oldHeader + 4];
            if (!float.IsFinite(seconds) || seconds <= 0f || seconds > maxSamples / RoadRecords.sampleRate) return null;
            if (medalByte > (byte)Medal.Gold) return null;
            medal = (Medal)medalByte;
        }
        why = "";
        return KeptRun.InSeconds(code, seconds, medal, samples, fileVersion);
    }

    /// <summary>A version 2 file, as the game wrote them before runs were counted in ticks: for tests of older files.</summary>
    internal static byte[] EncodeVersion2(RoadCode code, float seconds, Medal medal, IReadOnlyList<RunSample> samples)
    {
        int count = Math.Min(samples.Count, maxSamples);
        var bytes = new byte[oldHeader + oldExtraHeader + count * oldSampleBytes];
        magic.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 2);
        System.Text.Encoding.ASCII.GetBytes(code.ToString()).CopyTo(bytes, 8);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(8 + RoadCode.length), RoadRecords.sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12 + RoadCode.length), count);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(oldHeader), seconds);
        bytes[oldHeader + 4] = (byte)medal;
        int at = oldHeader + oldExtraHeader;
        Span<float> v = stackalloc float[7];
        for (int i = 0; i < count; i++)
        {
            var s = samples[i];
            v[0] = s.position.X; v[1] = s.position.Y; v[2] = s.position.Z;
            v[3] = s.rotation.X; v[4] = s.rotation.Y; v[5] = s.rotation.Z; v[6] = s.rotation.W;
            foreach (float f in v)
            {
                BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at), f);
                at += 4;
            }
            bytes[at++] = (byte)s.pose;
            bytes[at++] = (byte)Math.Clamp(s.balloons, 0, 255);
        }
        return bytes;
    }
}
