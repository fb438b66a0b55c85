using System.Buffers.Binary;

/// <summary>
/// A run as a file keeps it: its road, its winning time and medal, and its path. The same bytes are
/// a road's best run in "bestruns" and a run shared with a friend, so a shared file races on any
/// machine that has the game.
/// </summary>
public sealed record KeptRun(RoadCode code, float seconds, Medal medal, IReadOnlyList<RunSample> samples, int version)
{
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
/// The run file: "SKRN", a version, the road's code, the sample rate and count; version 2 then the
/// time and the medal; then the samples, each a position, a rotation, a pose and a balloon count.
/// Version 1 (best runs kept before runs were shared) stays readable; only version 2 is written.
/// </summary>
public static class RunFile
{
    public const string extension = ".run";
    public const int version = 2;
    static readonly byte[] magic = "SKRN"u8.ToArray();
    const int baseHeader = 4 + 4 + RoadCode.length + 4 + 4;
    const int extraHeader = 4 + 1;
    const int sampleBytes = 4 * 7 + 2;
    /// <summary>Ten minutes of samples: far more than any run lasts.</summary>
    public const int maxSamples = (int)(600 * RoadRecords.sampleRate);
    /// <summary>No run file is larger than this.</summary>
    public const long maxBytes = baseHeader + extraHeader + (long)maxSamples * sampleBytes;

    /// <summary>A run file's own name: "K7QM2X.run" (number 0), or "K7QM2X.3.run".</summary>
    public static string Name(RoadCode code, int number) =>
        number == 0 ? code + extension : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{code}.{number}{extension}");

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

    /// <summary>The same path, sample for sample: a run kept twice, or a rival that is the road's own best run.</summary>
    public static bool SamePath(IReadOnlyList<RunSample> a, IReadOnlyList<RunSample> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i].position != b[i].position || a[i].pose != b[i].pose) return false;
        return true;
    }

    public static byte[] Encode(RoadCode code, float seconds, Medal medal, IReadOnlyList<RunSample> samples)
    {
        int count = Math.Min(samples.Count, maxSamples);
        var bytes = new byte[baseHeader + extraHeader + count * sampleBytes];
        magic.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), version);
        System.Text.Encoding.ASCII.GetBytes(code.ToString()).CopyTo(bytes, 8);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(8 + RoadCode.length), RoadRecords.sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12 + RoadCode.length), count);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(baseHeader), seconds);
        bytes[baseHeader + 4] = (byte)medal;
        int at = baseHeader + extraHeader;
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

    /// <summary>
    /// The run in <paramref name="bytes"/>, or null with <paramref name="why"/> saying, in a player's
    /// words, what is wrong with it: not a run, a version this game does not know, damaged.
    /// </summary>
    public static KeptRun? Decode(ReadOnlySpan<byte> bytes, out string why)
    {
        why = "it is not a Skyskipper run";
        if (bytes.Length < baseHeader || !bytes[..4].SequenceEqual(magic)) return null;
        int fileVersion = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]);
        if (fileVersion is not (1 or version))
        {
            why = $"it is a run of another version ({fileVersion}) than this game reads";
            return null;
        }
        why = "it is damaged";
        if (!RoadCode.TryParse(System.Text.Encoding.ASCII.GetString(bytes.Slice(8, RoadCode.length)), out var code)
            || code.ToString() != System.Text.Encoding.ASCII.GetString(bytes.Slice(8, RoadCode.length)))
        {
            why = "its road code is not one";
            return null;
        }
        if (BinaryPrimitives.ReadSingleLittleEndian(bytes[(8 + RoadCode.length)..]) != RoadRecords.sampleRate) return null;
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes[(12 + RoadCode.length)..]);
        int header = fileVersion == 1 ? baseHeader : baseHeader + extraHeader;
        if (count < 2 || count > maxSamples || bytes.Length != header + (long)count * sampleBytes) return null;
        var samples = new List<RunSample>(count);
        int at = header;
        Span<float> v = stackalloc float[7];
        for (int i = 0; i < count; i++)
        {
            for (int k = 0; k < 7; k++)
            {
                v[k] = BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]);
                at += 4;
                if (!float.IsFinite(v[k]) || MathF.Abs(v[k]) > 1e5f) return null;
            }
            byte pose = bytes[at++];
            byte balloons = bytes[at++];
            if (pose > (byte)RunPose.Finished) return null;
            var rotation = new Quaternion(v[3], v[4], v[5], v[6]);
            if (rotation.LengthSquared() < 0.5f) return null;
            samples.Add(new RunSample(new Vector3(v[0], v[1], v[2]), Quaternion.Normalize(rotation), (RunPose)pose, balloons));
        }
        float sampled = KeptRun.SecondsOf(samples);
        float seconds = sampled;
        var medal = Medal.None;
        if (fileVersion == version)
        {
            seconds = BinaryPrimitives.ReadSingleLittleEndian(bytes[baseHeader..]);
            byte medalByte = bytes[baseHeader + 4];
            if (!float.IsFinite(seconds) || seconds <= 0f || seconds > maxSamples / RoadRecords.sampleRate) return null;
            if (medalByte > (byte)Medal.Gold) return null;
            medal = (Medal)medalByte;
        }
        why = "";
        return new KeptRun(code, seconds, medal, samples, fileVersion);
    }
}
