using System.Buffers.Binary;
using System.Globalization;
using System.Text.Json;

/// <summary>Where the runner was at one moment of a run, as the best run keeps it.</summary>
public readonly record struct RunSample(Vector3 position, Quaternion rotation, RunPose pose, int balloons);

/// <summary>What the runner was doing at a sample.</summary>
public enum RunPose : byte { Running, Gliding, Falling, Finished }

/// <summary>A road raced: its code, its best winning time (if won) and the medal it earned, and when it was last raced.</summary>
public sealed record RoadEntry(RoadCode code, float? bestSeconds, DateTime raced, Medal medal = Medal.None);

/// <summary>
/// The roads raced, newest first, with their best winning times, in "roads.json" beside the save
/// file; and the best run of each (a run a player can race against), one small binary file per road
/// in "bestruns". At most the 50 newest roads are kept. A file that cannot be used is set aside (the
/// list) or ignored (a best run), with one log line, and never stops the game.
/// </summary>
public sealed class RoadRecords
{
    public const string fileName = "roads.json";
    public const string runsFolder = "bestruns";
    public const int roadsKept = 50;
    /// <summary>Samples a second in a kept run.</summary>
    public const float sampleRate = 20f;
    const long maxListBytes = 256 * 1024;

    static RoadRecords? instance;
    static RoadRecords() => Engine.SessionReset += () => instance = null;
    public static RoadRecords Instance => instance ??= Load();

    readonly List<RoadEntry> roads = new();

    /// <summary>The roads raced, newest first.</summary>
    public IReadOnlyList<RoadEntry> entries => roads;

    public float? BestOf(RoadCode code) => roads.Find(r => r.code == code)?.bestSeconds;

    /// <summary>The medal the road's best time earned; none for a road not won, or kept before medals were.</summary>
    public Medal MedalOf(RoadCode code) => roads.Find(r => r.code == code)?.medal ?? Medal.None;

    static string ListPath() => Storage.PathTo(fileName);
    static string RunPath(RoadCode code) => Path.Combine(Storage.PathTo(runsFolder), code + ".run");

    static RoadRecords Load()
    {
        var records = new RoadRecords();
        string path = ListPath();
        var outcome = Storage.ReadRegular(path, maxListBytes, out var bytes, out var why);
        if (outcome == Storage.ReadOutcome.Missing) return records;
        try
        {
            if (outcome != Storage.ReadOutcome.Read) throw new JsonException(why);
            using var document = JsonDocument.Parse(bytes);
            if (!document.RootElement.TryGetProperty("roads", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new JsonException("the file holds no list of roads");
            foreach (var road in list.EnumerateArray())
            {
                if (records.roads.Count >= roadsKept) break;
                if (road.ValueKind != JsonValueKind.Object || !road.TryGetProperty("code", out var code) || code.ValueKind != JsonValueKind.String
                    || !RoadCode.TryParse(code.GetString(), out var roadCode)) throw new JsonException("a road without a code");
                float? best = road.TryGetProperty("best", out var b) && b.ValueKind == JsonValueKind.Number && b.GetSingle() is float s && float.IsFinite(s) && s > 0f ? s : null;
                var raced = road.TryGetProperty("raced", out var r) && r.ValueKind == JsonValueKind.String
                    && DateTime.TryParse(r.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when) ? when : DateTime.UnixEpoch;
                // Lists kept before medals have none: the road shows its medal once it is raced again.
                var medal = best != null && road.TryGetProperty("medal", out var m) && m.ValueKind == JsonValueKind.String
                    && Medals.TryParse(m.GetString(), out var kept) ? kept : Medal.None;
                records.roads.Add(new RoadEntry(roadCode, best, raced, medal));
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            records.roads.Clear();
            string damage = Log.Untrusted(e.Message, 200);
            if (outcome == Storage.ReadOutcome.Read && Storage.KeepAside(path, out var backup, out _))
                Log.Warning($"The list of roads '{path}' could not be read ({damage}); kept as '{backup}', starting a new list.");
            else Log.Warning($"The list of roads '{path}' could not be read ({damage}); starting a new list in memory.");
        }
        return records;
    }

    /// <summary>Notes a road raced now, newest first; gives the best time it had before.</summary>
    public float? Raced(RoadCode code)
    {
        int at = roads.FindIndex(r => r.code == code);
        if (at < 0) roads.Insert(0, new RoadEntry(code, null, DateTime.UtcNow));
        else
        {
            var entry = roads[at] with { raced = DateTime.UtcNow };
            roads.RemoveAt(at);
            roads.Insert(0, entry);
        }
        float? best = roads[0].bestSeconds;
        Trim();
        Save();
        return best;
    }

    /// <summary>
    /// A won run: if it beats the road's best (or the road has none), it becomes the best, and its
    /// samples the road's best run, and its medal the road's. True when it did.
    /// </summary>
    public bool Won(RoadCode code, float seconds, Medal medal, IReadOnlyList<RunSample> samples)
    {
        int at = roads.FindIndex(r => r.code == code);
        float? best = at >= 0 ? roads[at].bestSeconds : null;
        if (best is float b && seconds >= b) return false;
        var entry = new RoadEntry(code, seconds, DateTime.UtcNow, medal);
        if (at >= 0) roads.RemoveAt(at);
        roads.Insert(0, entry);
        Trim();
        Save();
        WriteRun(code, samples);
        return true;
    }

    void Trim()
    {
        while (roads.Count > roadsKept)
        {
            var gone = roads[^1];
            roads.RemoveAt(roads.Count - 1);
            try { if (File.Exists(RunPath(gone.code))) File.Delete(RunPath(gone.code)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    void Save()
    {
        string path = ListPath();
        if (!Storage.WriteAtomically(path, stream =>
        {
            using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            json.WriteStartObject();
            json.WriteStartArray("roads");
            foreach (var r in roads)
            {
                json.WriteStartObject();
                json.WriteString("code", r.code.ToString());
                if (r.bestSeconds is float best) json.WriteNumber("best", best);
                if (r.medal != Medal.None) json.WriteString("medal", Medals.Name(r.medal));
                json.WriteString("raced", r.raced.ToString("O", CultureInfo.InvariantCulture));
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }, out var error) && !Storage.readOnly)
            Log.Warning($"The list of roads could not be saved to '{path}' ({error}); it stays in memory.");
    }

    // The best-run file: "SKRN", a version, the road's code, the sample rate and count, then the samples.
    static readonly byte[] magic = "SKRN"u8.ToArray();
    public const int runVersion = 1;
    const int headerBytes = 4 + 4 + RoadCode.length + 4 + 4;
    const int sampleBytes = 4 * 7 + 2;
    /// <summary>Ten minutes of samples: far more than any run lasts.</summary>
    public const int maxSamples = (int)(600 * sampleRate);

    void WriteRun(RoadCode code, IReadOnlyList<RunSample> samples)
    {
        int count = Math.Min(samples.Count, maxSamples);
        var bytes = new byte[headerBytes + count * sampleBytes];
        magic.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), runVersion);
        System.Text.Encoding.ASCII.GetBytes(code.ToString()).CopyTo(bytes, 8);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(8 + RoadCode.length), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12 + RoadCode.length), count);
        int at = headerBytes;
        for (int i = 0; i < count; i++)
        {
            var s = samples[i];
            foreach (float v in new[] { s.position.X, s.position.Y, s.position.Z, s.rotation.X, s.rotation.Y, s.rotation.Z, s.rotation.W })
            {
                BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at), v);
                at += 4;
            }
            bytes[at++] = (byte)s.pose;
            bytes[at++] = (byte)Math.Clamp(s.balloons, 0, 255);
        }
        try { Directory.CreateDirectory(Storage.PathTo(runsFolder)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (!Storage.WriteAtomically(RunPath(code), stream => stream.Write(bytes), out var error) && !Storage.readOnly)
            Log.Warning($"The best run of road {code} could not be kept ({error}).");
    }

    /// <summary>The road's kept best run, or null: none kept, or a file that cannot be used (one log line).</summary>
    public static List<RunSample>? ReadRun(RoadCode code)
    {
        string path = RunPath(code);
        long limit = headerBytes + (long)maxSamples * sampleBytes;
        var outcome = Storage.ReadRegular(path, limit, out var bytes, out var why);
        if (outcome == Storage.ReadOutcome.Missing) return null;
        List<RunSample> samples = new();
        string? damage = outcome != Storage.ReadOutcome.Read ? why : ParseRun(bytes, code, out samples) ? null : "it is not a best run of this road";
        if (damage != null)
        {
            Log.Warning($"The best run of road {code} ('{path}') cannot be used ({Log.Untrusted(damage)}); it is ignored.");
            return null;
        }
        return samples;
    }

    static bool ParseRun(byte[] bytes, RoadCode code, out List<RunSample> samples)
    {
        samples = new List<RunSample>();
        if (bytes.Length < headerBytes || !bytes.AsSpan(0, 4).SequenceEqual(magic)) return false;
        if (BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)) != runVersion) return false;
        if (System.Text.Encoding.ASCII.GetString(bytes, 8, RoadCode.length) != code.ToString()) return false;
        if (BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(8 + RoadCode.length)) != sampleRate) return false;
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(12 + RoadCode.length));
        if (count < 2 || count > maxSamples || bytes.Length != headerBytes + (long)count * sampleBytes) return false;
        int at = headerBytes;
        Span<float> v = stackalloc float[7];
        for (int i = 0; i < count; i++)
        {
            for (int k = 0; k < 7; k++)
            {
                v[k] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(at));
                at += 4;
                if (!float.IsFinite(v[k]) || MathF.Abs(v[k]) > 1e5f) return false;
            }
            byte pose = bytes[at++];
            byte balloons = bytes[at++];
            if (pose > (byte)RunPose.Finished) return false;
            var rotation = new Quaternion(v[3], v[4], v[5], v[6]);
            if (rotation.LengthSquared() < 0.5f) return false;
            samples.Add(new RunSample(new Vector3(v[0], v[1], v[2]), Quaternion.Normalize(rotation), (RunPose)pose, balloons));
        }
        return true;
    }

    /// <summary>Where a kept run was at <paramref name="seconds"/> into it: between the two samples around it, blended.</summary>
    public static RunSample SampleAt(IReadOnlyList<RunSample> samples, float seconds)
    {
        float at = Math.Max(0f, seconds) * sampleRate;
        int i = Math.Min((int)at, samples.Count - 1);
        if (i >= samples.Count - 1) return samples[^1];
        float k = at - i;
        var a = samples[i];
        var b = samples[i + 1];
        return new RunSample(Vector3.Lerp(a.position, b.position, k), Quaternion.Slerp(a.rotation, b.rotation, k), k < 0.5f ? a.pose : b.pose, k < 0.5f ? a.balloons : b.balloons);
    }
}
