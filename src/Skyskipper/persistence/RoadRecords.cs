using System.Globalization;
using System.Text.Json;

/// <summary>Where the runner was at one moment of a run, as the best run keeps it.</summary>
public readonly record struct RunSample(Vector3 position, Quaternion rotation, RunPose pose, int balloons);

/// <summary>What the runner was doing at a sample.</summary>
public enum RunPose : byte { Running, Gliding, Falling, Finished }

/// <summary>
/// A road raced: its code, its best winning time (if won), the medal it earned, when it was last
/// raced, and the name of the file in "bestruns" that holds the run of that best time (none when
/// no run is kept for it); how many runs were started on it, its targets as its last run had them,
/// and its last winning times in seconds, oldest first (none for a list kept before they were).
/// </summary>
public sealed record RoadEntry(RoadCode code, float? bestSeconds, DateTime raced, Medal medal = Medal.None, string? run = null,
    int attempts = 0, RoadTargets? targets = null, float[]? times = null)
{
    /// <summary>The last winning times, oldest first, at most <see cref="RoadRecords.timesKept"/>.</summary>
    public IReadOnlyList<float> lastTimes => times ?? Array.Empty<float>();
}

/// <summary>
/// The roads raced, newest first, with their best winning times, in "roads.json" beside the save
/// file; and the best runs (runs a player can race against), one small binary file each in
/// "bestruns". Every road won is kept, up to 1,000, and the runs of the 50 most recently raced of
/// them; roads only started are the first to go. A best time and its run are one record: the run is
/// written first, under a name of its own, and the list then names it, so that after any crash the
/// list's time and its run agree (or the list keeps the older pair). A file that cannot be used is
/// set aside (the list) or ignored (a run) with one log line, and never stops the game.
/// </summary>
public sealed class RoadRecords
{
    public const string fileName = "roads.json";
    public const string runsFolder = "bestruns";
    public const int roadsKept = 1000;
    public const int runsKept = 50;
    /// <summary>Winning times kept a road, for the Roads window's chart.</summary>
    public const int timesKept = 20;
    /// <summary>Samples a second in a kept run.</summary>
    public const float sampleRate = 20f;
    /// <summary>A thousand roads of about 150 bytes each, and their times and targets (about 200 more), with room to spare.</summary>
    public const long maxListBytes = 1024 * 1024;
    static readonly byte[] utf8Mark = { 0xEF, 0xBB, 0xBF };

    readonly Storage Storage;
    readonly Log Log;

    // The rivals of the same data folder: a road the list lets go of takes its rivals with it.
    readonly RivalRecords RivalRecords;

    RoadRecords(Storage storage, Log log, RivalRecords rivals)
    {
        Storage = storage;
        Log = log;
        RivalRecords = rivals;
    }

    readonly List<RoadEntry> roads = new();
    GuardedFile file = null!;
    // Runs not on disk: this session could not write them (the list's place left alone, a full
    // disk), or their write waits for a later frame. Raced against from here meanwhile.
    readonly Dictionary<RoadCode, KeptRun> heldRuns = new();
    // The lists still to be written, oldest first, each as it will reach the disk, with the runs it lets go of.
    sealed class PendingList
    {
        public RoadEntry[] roads = null!;
        public readonly List<string> dropped = new();
        public bool begun;
        // Roads the list let go of: their rivals go once it is on disk.
        public readonly List<RoadCode> roadsGone = new();
        // The newest best it holds, by the count of bests (see bestsAsked).
        public long bests;
    }
    readonly List<PendingList> listsToWrite = new();
    // Roads let go of since the last list asked for.
    readonly List<RoadCode> roadsGone = new();
    // The last write asked for, when it is a list not yet begun: a newer list takes its place
    // (it names no run that is not on disk before it), so a burst of changes costs one write.
    PendingList? lastAsked;

    // New bests counted as they come, and the newest of them whose files are done with: on disk
    // with the list that names it, or given up on (a full disk; a place left alone).
    long bestsAsked, bestsSettled;

    /// <summary>The count of the last new best, to ask <see cref="BestIsDown"/> about.</summary>
    public long lastBest => bestsAsked;

    /// <summary>
    /// The new best counted <paramref name="best"/> is done with: its run and the list that names
    /// it are on disk, or could not be written (said in the log), and nothing of it waits.
    /// </summary>
    public bool BestIsDown(long best) => best <= bestsSettled || Storage.pendingWrites == 0;

    /// <summary>The roads raced, newest first.</summary>
    public IReadOnlyList<RoadEntry> entries => roads;

    public float? BestOf(RoadCode code) => roads.Find(r => r.code == code)?.bestSeconds;

    /// <summary>The road has a best run to race or share: on disk, or held in memory until it is.</summary>
    public bool HasRun(RoadCode code) => heldRuns.ContainsKey(code) || roads.Find(r => r.code == code)?.run != null;

    /// <summary>The medal the road's best time earned; none for a road not won, or kept before medals were.</summary>
    public Medal MedalOf(RoadCode code) => roads.Find(r => r.code == code)?.medal ?? Medal.None;

    /// <summary>The road's entry, or none for a road not raced.</summary>
    public RoadEntry? EntryOf(RoadCode code) => roads.Find(r => r.code == code);

    string ListPath() => Storage.PathTo(fileName);
    string RunsPath() => Storage.PathTo(runsFolder);
    const string runsWhat = "The folder of best runs";

    /// <summary>
    /// The name of a road's run file: "K7QM2X.run" for its first, then "K7QM2X.1.run", "K7QM2X.2.run"
    /// and so on, so that a new run never replaces the file a list on disk still names.
    /// </summary>
    public static string RunName(RoadCode code, int number) => RunFile.Name(code, number);

    // Only our own names are taken from the file: never a path, never another road's run.
    static bool TryParseRunName(string? name, out RoadCode code, out int number) => RunFile.TryParseName(name, out code, out number);

    /// <summary>The list and the runs as <paramref name="storage"/>'s data folder holds them.</summary>
    public static RoadRecords Load(Storage storage, Log log, RivalRecords rivals) => new RoadRecords(storage, log, rivals).Read();

    RoadRecords Read()
    {
        var records = this;
        records.file = new GuardedFile(Storage, ListPath(), maxListBytes, "The list of roads", "a new list");
        var outcome = records.file.Read(out var bytes);
        if (outcome == GuardedFile.Outcome.Read)
        {
            try
            {
                records.Parse(bytes);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                records.roads.Clear();
                outcome = records.file.Damaged(e.Message);
            }
        }
        records.Trim(out var dropped);
        if (Directory.Exists(RunsPath()) && Storage.UsableFolder(RunsPath(), runsWhat, create: false))
            records.TakeStock(outcome == GuardedFile.Outcome.Read, dropped);
        // The same for rivals: those of a road a list that was read does not keep go (in later
        // frames); a list set aside or missing says nothing of which roads are kept, and one kept
        // aside as damaged beside a new list may still name them, to be put back.
        if (outcome == GuardedFile.Outcome.Read && !Storage.readOnly && records.file.mayWrite && !Storage.Exists(ListPath() + ".bak"))
        {
            var kept = records.roads.Select(r => r.code).ToHashSet();
            Storage.WriteLater(() => RivalRecords.KeepOnlyRoads(kept.Contains));
        }
        return records;
    }

    /// <summary>
    /// Clears what a write killed before its rename left in "bestruns": the temporary files of run
    /// names alone. At every start, read or not.
    /// </summary>
    public void ClearLeftovers()
    {
        if (Directory.Exists(RunsPath()) && Storage.UsableFolder(RunsPath(), runsWhat, create: false))
            Storage.RemoveLeftovers(RunsPath(), static name => TryParseRunName(name, out _, out _));
    }

    // Reads what can be read: a bad entry is dropped and a code listed twice merged, each said once.
    void Parse(byte[] bytes)
    {
        var text = bytes.AsMemory();
        // Editors on some systems start a text file with a byte-order mark.
        if (text.Span.StartsWith(utf8Mark)) text = text[utf8Mark.Length..];
        using var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("roads", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new JsonException("the file holds no list of roads");
        int bad = 0, merged = 0, oddFields = 0;
        string? firstBad = null;
        var at = new Dictionary<RoadCode, int>();
        foreach (var road in list.EnumerateArray())
        {
            if (!TryReadEntry(road, out var entry, out var why, out bool odd))
            {
                bad++;
                firstBad ??= why;
                continue;
            }
            if (odd) oddFields++;
            if (at.TryGetValue(entry.code, out int kept))
            {
                merged++;
                roads[kept] = Merge(roads[kept], entry);
                continue;
            }
            at[entry.code] = roads.Count;
            roads.Add(entry);
        }
        if (bad > 0) Log.Warning($"The list of roads '{file.path}' has {bad} {(bad == 1 ? "entry" : "entries")} that cannot be read ({Log.Untrusted(firstBad)}), dropped; the other {roads.Count} roads are kept.");
        if (merged > 0) Log.Write($"The list of roads '{file.path}' named {merged} {(merged == 1 ? "road" : "roads")} more than once; each is kept once, with its better time and that time's run.");
        if (oddFields > 0) Log.Warning($"The list of roads '{file.path}' has {oddFields} {(oddFields == 1 ? "road" : "roads")} whose attempts, targets or times cannot be read; those are left out, the rest of each road is kept.");
    }

    static bool TryReadEntry(JsonElement road, out RoadEntry entry, out string why, out bool odd)
    {
        entry = null!;
        why = "";
        odd = false;
        if (road.ValueKind != JsonValueKind.Object) { why = "an entry that is not an object"; return false; }
        if (!road.TryGetProperty("code", out var code) || code.ValueKind != JsonValueKind.String || !RoadCode.TryParse(code.GetString(), out var roadCode))
        {
            why = "a road without a code";
            return false;
        }
        float? best = road.TryGetProperty("best", out var b) && b.ValueKind == JsonValueKind.Number && b.TryGetSingle(out float s) && float.IsFinite(s) && s > 0f ? s : null;
        var raced = road.TryGetProperty("raced", out var r) && r.ValueKind == JsonValueKind.String
            && DateTime.TryParse(r.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when) ? when : DateTime.UnixEpoch;
        // Lists kept before medals have none: the road shows its medal once it is raced again.
        var medal = best != null && road.TryGetProperty("medal", out var m) && m.ValueKind == JsonValueKind.String
            && Medals.TryParse(m.GetString(), out var earned) ? earned : Medal.None;
        // Lists kept before runs were named pair a won road with "<CODE>.run".
        string? run = null;
        if (best != null)
        {
            if (!road.TryGetProperty("run", out var named)) run = RunName(roadCode, 0);
            else if (named.ValueKind == JsonValueKind.String && TryParseRunName(named.GetString(), out var of, out _) && of == roadCode) run = named.GetString();
        }
        // Lists kept before attempts, targets and times have none; a value that cannot be used is left out.
        int attempts = 0;
        if (road.TryGetProperty("attempts", out var a))
        {
            if (a.ValueKind == JsonValueKind.Number && a.TryGetInt32(out int n) && n >= 0) attempts = n;
            else odd = true;
        }
        RoadTargets? targets = null;
        if (road.TryGetProperty("targets", out var t))
        {
            if (TryReadTargets(t, out var read)) targets = read;
            else odd = true;
        }
        float[]? times = null;
        if (road.TryGetProperty("times", out var list))
        {
            if (TryReadTimes(list, out var read)) times = read;
            else odd = true;
        }
        entry = new RoadEntry(roadCode, best, raced, medal, run, attempts, targets, times);
        return true;
    }

    // Kept as seconds, as the best time is; each read back as its own tick. Gold is never slower than silver, nor silver than bronze.
    static bool TryReadTargets(JsonElement element, out RoadTargets targets)
    {
        targets = default;
        if (element.ValueKind != JsonValueKind.Object) return false;
        if (!TryReadSeconds(element, "gold", out int gold) || !TryReadSeconds(element, "silver", out int silver) || !TryReadSeconds(element, "bronze", out int bronze)) return false;
        if (gold > silver || silver > bronze) return false;
        targets = new RoadTargets(gold, silver, bronze);
        return true;
    }

    static bool TryReadSeconds(JsonElement element, string name, out int ticks)
    {
        ticks = 0;
        if (!element.TryGetProperty(name, out var value) || !IsTime(value, out float seconds)) return false;
        ticks = Clock.TicksOf(seconds);
        return true;
    }

    static bool IsTime(JsonElement value, out float seconds)
    {
        seconds = 0f;
        return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out seconds) && float.IsFinite(seconds) && seconds > 0f && seconds <= maxSeconds;
    }

    /// <summary>No run lasts longer than a run file can hold.</summary>
    const float maxSeconds = RunFile.maxSamples / sampleRate;

    // The last of them when a hand made the list longer; one time that is none makes the list unusable.
    static bool TryReadTimes(JsonElement element, out float[] times)
    {
        times = Array.Empty<float>();
        if (element.ValueKind != JsonValueKind.Array) return false;
        int count = element.GetArrayLength();
        var kept = new float[Math.Min(count, timesKept)];
        int i = 0;
        foreach (var value in element.EnumerateArray())
        {
            if (!IsTime(value, out float seconds)) return false;
            int at = i++ - (count - kept.Length);
            if (at >= 0) kept[at] = seconds;
        }
        times = kept;
        return true;
    }

    static RoadEntry Merge(RoadEntry first, RoadEntry other)
    {
        var raced = first.raced > other.raced ? first.raced : other.raced;
        bool otherBetter = other.bestSeconds is float o && (first.bestSeconds is not float f || o < f);
        // The times and targets of the one raced last; the attempts of the one that counted more.
        var later = other.raced > first.raced ? other : first;
        return (otherBetter ? other : first) with
        {
            raced = raced, attempts = Math.Max(first.attempts, other.attempts),
            times = later.times ?? (later == first ? other : first).times, targets = later.targets ?? (later == first ? other : first).targets,
        };
    }

    /// <summary>
    /// Notes a run begun on a road now, newest first: one more attempt on it, and the road's
    /// targets as this run is judged by (when given); gives the best time it had before.
    /// </summary>
    public float? Raced(RoadCode code, RoadTargets? targets = null)
    {
        int at = roads.FindIndex(r => r.code == code);
        var before = at >= 0 ? roads[at] : new RoadEntry(code, null, DateTime.UtcNow);
        var entry = before with { raced = DateTime.UtcNow, attempts = SaturatingIncrement(before.attempts), targets = targets ?? before.targets };
        if (at >= 0) roads.RemoveAt(at);
        roads.Insert(0, entry);
        float? best = roads[0].bestSeconds;
        Trim(out var dropped);
        SaveListLater(dropped);
        return best;
    }

    /// <summary>
    /// A won run: if it beats the road's best (or the road has none), it becomes the best, and its
    /// samples the road's best run, and its medal the road's. True when it did. The records change
    /// at once; the files follow in the frames after (see <see cref="Storage.WriteLater"/>).
    /// </summary>
    public bool Won(RoadCode code, float seconds, Medal medal, IReadOnlyList<RunSample> samples, RunInputs? inputs = null)
    {
        int at = roads.FindIndex(r => r.code == code);
        var before = at >= 0 ? roads[at] : null;
        // Every win is among the road's last times, a new best or not.
        var times = WithTime(before?.times, seconds);
        // Tick against tick: the list keeps seconds, each the figure of a whole tick.
        if (before?.bestSeconds is float b && Clock.TicksOf(seconds) >= Clock.TicksOf(b))
        {
            roads[at] = before with { times = times };
            SaveListLater(new List<string>());
            return false;
        }
        // The run first, under a name the list on disk does not hold; then the list that names it;
        // only then does the older run go. Each is a frame's write of its own, in that order.
        // Past every name of the road in the folder too, whatever the list knows of them.
        int highest = Math.Max(TryParseRunName(before?.run, out _, out int last) ? last : -1, highestPresent.GetValueOrDefault(code, -1));
        int number = RunFile.NextNumber(highest, n => Storage.Exists(Path.Combine(RunsPath(), RunName(code, n))) || NamedRuns().Contains(RunName(code, n)), lowest: 0);
        string name = RunName(code, Math.Max(0, number));
        highestPresent[code] = Math.Max(highest, number);
        bool mayWrite = file.mayWrite && !Storage.readOnly && number >= 0;
        // Copies: the caller's samples and inputs become the next run's. With its inputs the run is
        // kept as the ticks that make it, and can be proved by playing them again.
        var kept = inputs is { Count: > 0 }
            ? new KeptRun(code, (int)MathF.Round(seconds * RunFile.tickRate), medal, new List<RunSample>(samples), inputs.Copy())
            : KeptRun.InSeconds(code, seconds, medal, new List<RunSample>(samples), RunFile.version);
        heldRuns[code] = kept;
        bestsAsked++;
        if (!mayWrite) bestsSettled = bestsAsked;
        if (at >= 0) roads.RemoveAt(at);
        roads.Insert(0, new RoadEntry(code, seconds, DateTime.UtcNow, medal, mayWrite ? name : null, before?.attempts ?? 0, before?.targets, times));
        Trim(out var dropped);
        if (before?.run != null) dropped.Add(before.run);
        if (mayWrite) JudgeUnnamed(code, Clock.TicksOf(seconds));
        if (mayWrite)
        {
            lastAsked = null;
            Storage.WriteLater(() => KeepRun(name, kept));
        }
        SaveListLater(dropped);
        return true;
    }

    // The times with one more at their end, the oldest let go past the number kept.
    static float[] WithTime(float[]? times, float seconds)
    {
        var old = times ?? Array.Empty<float>();
        int keep = Math.Min(old.Length, timesKept - 1);
        var kept = new float[keep + 1];
        Array.Copy(old, old.Length - keep, kept, 0, keep);
        kept[keep] = seconds;
        return kept;
    }

    static int SaturatingIncrement(int count) => count == int.MaxValue ? count : count + 1;

    // A run's write, in its frame. Once on disk it is read from there; one that could not be
    // written is named by no list, and races from memory until the game ends.
    void KeepRun(string name, KeptRun run)
    {
        if (WriteRun(name, run))
        {
            if (heldRuns.TryGetValue(run.code, out var held) && held == run) heldRuns.Remove(run.code);
            return;
        }
        for (int i = 0; i < roads.Count; i++)
            if (roads[i].run == name) roads[i] = roads[i] with { run = null };
        foreach (var pending in listsToWrite)
            for (int i = 0; i < pending.roads.Length; i++)
                if (pending.roads[i].run == name) pending.roads[i] = pending.roads[i] with { run = null };
    }

    // The list as it stands now is written in a later frame, behind the runs it names; once it is
    // on disk, the runs it let go of are removed, one a frame. A list that cannot be written lets go
    // of nothing, so the disk keeps the older pair.
    void SaveListLater(List<string> dropped)
    {
        if (!file.mayWrite || Storage.readOnly) return;
        if (lastAsked is { begun: false } waiting)
        {
            waiting.roads = roads.ToArray();
            waiting.bests = bestsAsked;
            waiting.dropped.AddRange(dropped);
            waiting.roadsGone.AddRange(roadsGone);
            roadsGone.Clear();
            return;
        }
        var pending = new PendingList { roads = roads.ToArray(), bests = bestsAsked };
        pending.dropped.AddRange(dropped);
        pending.roadsGone.AddRange(roadsGone);
        roadsGone.Clear();
        listsToWrite.Add(pending);
        lastAsked = pending;
        Storage.WriteLater(() =>
        {
            pending.begun = true;
            listsToWrite.Remove(pending);
            bool saved = SaveList(pending.roads);
            bestsSettled = Math.Max(bestsSettled, pending.bests);
            if (!saved) return;
            foreach (var code in pending.roadsGone)
                if (!roads.Exists(r => r.code == code)) RivalRecords.LetGoOf(code);
            foreach (var name in pending.dropped)
            {
                lastAsked = null;
                Storage.WriteLater(() => SweepRuns(new List<string> { name }));
            }
            if (judged.Count > 0) Storage.WriteLater(RemoveBeaten);
        });
    }

    // Every road won stays (up to a thousand), roads only started go first; runs are kept for the
    // 50 won roads raced most recently. What no entry names any more is given back to be removed.
    void Trim(out List<string> dropped)
    {
        dropped = new List<string>();
        while (roads.Count > roadsKept)
        {
            int gone = roads.FindLastIndex(r => r.bestSeconds == null);
            if (gone < 0) gone = roads.Count - 1;
            if (roads[gone].run is string run) dropped.Add(run);
            heldRuns.Remove(roads[gone].code);
            roadsGone.Add(roads[gone].code);
            roads.RemoveAt(gone);
        }
        int won = 0;
        for (int i = 0; i < roads.Count; i++)
        {
            if (roads[i].bestSeconds == null || ++won <= runsKept) continue;
            if (roads[i].run is string run) dropped.Add(run);
            heldRuns.Remove(roads[i].code);
            roads[i] = roads[i] with { run = null };
        }
    }

    // Removes run files no entry names: those given, and only those.
    void SweepRuns(List<string> names)
    {
        if (Storage.readOnly || !file.mayWrite) return;
        var folder = RunsPath();
        if (names.Count == 0) return;
        if (!Directory.Exists(folder) || !Storage.UsableFolder(folder, runsWhat, create: false)) return;
        var named = NamedRuns();
        foreach (var name in names)
            if (!named.Contains(name) && TryParseRunName(name, out _, out _)) Storage.Delete(Path.Combine(folder, name));
    }

    // The runs a list names, this one or one still to be written.
    HashSet<string> NamedRuns()
    {
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in roads) if (r.run != null) named.Add(r.run);
        foreach (var pending in listsToWrite)
            foreach (var r in pending.roads)
                if (r.run != null) named.Add(r.run);
        return named;
    }

    // Each road's highest number among the names in "bestruns", whatever stands there: a new run
    // is named past them all, so that it never takes the place of a file the list does not know.
    readonly Dictionary<RoadCode, int> highestPresent = new();

    // Runs in "bestruns" that the list does not name, by road: a list set aside as damaged may
    // still name them, so they are kept until a win of their road is faster than each (below).
    readonly Dictionary<RoadCode, List<string>> unnamedRuns = new();

    // What the folder of runs holds, once, as the list is loaded. Only a list that was read says
    // which runs are its own: then a run it let go of (a road trimmed away) goes, and so does the
    // run of one of its roads beside the one it names that claims no better than the listed best
    // (a crash left it between the two writes). Every other run it does not name is kept.
    void TakeStock(bool listRead, List<string> dropped)
    {
        List<string> names;
        try { names = Directory.EnumerateFileSystemEntries(RunsPath(), "*" + RunFile.extension).Select(Path.GetFileName).OfType<string>().ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        var named = NamedRuns();
        foreach (var name in names)
        {
            if (!TryParseRunName(name, out var code, out int number)) continue;
            highestPresent[code] = Math.Max(highestPresent.GetValueOrDefault(code, -1), number);
            var path = Path.Combine(RunsPath(), name);
            if (named.Contains(name) || !File.Exists(path) || new FileInfo(path).LinkTarget != null) continue;
            if (listRead && !Storage.readOnly && file.mayWrite && (dropped.Contains(name) || Superseded(code, path)))
            {
                Storage.Delete(path);
                continue;
            }
            if (!unnamedRuns.TryGetValue(code, out var list)) unnamedRuns[code] = list = new List<string>();
            list.Add(name);
        }
    }

    // The list names another run of this road, whose best this one does not even claim to beat (or
    // this one is no run at all): the list has moved past it.
    bool Superseded(RoadCode code, string path)
    {
        var entry = roads.Find(r => r.code == code);
        if (entry?.run == null || entry.bestSeconds is not float best) return false;
        if (Storage.ReadRegular(path, RunFile.maxReadBytes, out var bytes, out _) != Storage.ReadOutcome.Read) return false;
        var run = RunFile.Decode(bytes, out _);
        return run == null || run.code != code || run.ticks >= Clock.TicksOf(best);
    }

    // How long a run the list does not know truly took, in ticks: one that keeps its steering is
    // played again apart from the game (it counts only if it ends as it claims; a forged claim
    // counts as no time at all), an older one goes by its samples, whatever it claims. Null when
    // it cannot be judged (no run, not readable): then it is kept.
    static async Task<int?> TimeOfUnnamedRun(string path)
    {
        if (Storage.ReadRegular(path, RunFile.maxReadBytes, out var bytes, out _) != Storage.ReadOutcome.Read) return null;
        var run = RunFile.Decode(bytes, out _);
        if (run == null) return null;
        if (!run.isVerifiable) return (int)MathF.Round(KeptRun.SecondsOf(run.samples) * RunFile.tickRate);
        // As a rival is proved: in a copy of the game here, or another run of the program (a native build).
        var differs = await RivalCheck.Apart(path);
        return differs == null ? run.ticks : differs == RivalCheck.couldNotBeChecked ? null : int.MaxValue;
    }

    // Runs the list did not know, being judged against a new best of their road, on a worker.
    readonly List<(RoadCode code, string name, int bestTicks, Task<int?> time)> judged = new();

    // A new best of a road with runs the list does not know: each is timed on a worker, and once
    // the list naming the new best is on disk, each it beats is removed; the rest are kept.
    void JudgeUnnamed(RoadCode code, int bestTicks)
    {
        if (!unnamedRuns.Remove(code, out var names)) return;
        foreach (var name in names)
        {
            string path = Path.Combine(RunsPath(), name);
            judged.Add((code, name, bestTicks, Task.Run(() => TimeOfUnnamedRun(path))));
        }
    }

    // In a frame of its own after the list: the runs judged so far; one still being timed waits
    // for a later frame, or, when the game is ending, stays for another session to judge.
    void RemoveBeaten()
    {
        var folder = RunsPath();
        var named = NamedRuns();
        for (int i = judged.Count - 1; i >= 0; i--)
        {
            var (code, name, bestTicks, time) = judged[i];
            if (!time.IsCompleted && !Storage.finishing) continue;
            judged.RemoveAt(i);
            bool beaten = time.IsCompletedSuccessfully && time.Result is int ticks && bestTicks < ticks;
            if (beaten && !named.Contains(name) && !Storage.readOnly && file.mayWrite
                && Directory.Exists(folder) && Storage.UsableFolder(folder, runsWhat, create: false))
                Storage.Delete(Path.Combine(folder, name));
            else if (!beaten && !named.Contains(name))
            {
                if (!unnamedRuns.TryGetValue(code, out var list)) unnamedRuns[code] = list = new List<string>();
                list.Add(name);
            }
        }
        if (judged.Count > 0 && !Storage.finishing) Storage.WriteLater(RemoveBeaten);
    }

    bool SaveList(RoadEntry[] list)
    {
        bool saved = file.Write(stream =>
        {
            using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            json.WriteStartObject();
            json.WriteStartArray("roads");
            foreach (var r in list)
            {
                json.WriteStartObject();
                json.WriteString("code", r.code.ToString());
                if (r.bestSeconds is float best) json.WriteNumber("best", best);
                if (r.medal != Medal.None) json.WriteString("medal", Medals.Name(r.medal));
                // A won road without a run says so, so that it is not paired with "<CODE>.run".
                if (r.bestSeconds != null)
                {
                    if (r.run is string run) json.WriteString("run", run);
                    else json.WriteNull("run");
                }
                json.WriteString("raced", r.raced.ToString("O", CultureInfo.InvariantCulture));
                // Written small, on a line each: a thousand roads of twenty times stay well inside the list's size.
                if (r.attempts > 0) json.WriteNumber("attempts", r.attempts);
                if (r.targets is RoadTargets t)
                {
                    json.WritePropertyName("targets");
                    json.WriteRawValue($"{{\"gold\": {Number(Clock.SecondsOf(t.goldTicks))}, \"silver\": {Number(Clock.SecondsOf(t.silverTicks))}, \"bronze\": {Number(Clock.SecondsOf(t.bronzeTicks))}}}");
                }
                if (r.times is { Length: > 0 } times)
                {
                    json.WritePropertyName("times");
                    json.WriteRawValue("[" + string.Join(", ", times.Select(Number)) + "]");
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }, out var error);
        if (!saved && error != null) Log.Warning($"The list of roads could not be saved to '{file.path}' ({error}); it stays in memory.");
        return saved;
    }

    // The shortest figure that reads back as the same single: a whole tick's seconds, as "best" is written.
    static string Number(float seconds) => seconds.ToString(CultureInfo.InvariantCulture);

    /// <summary>Ten minutes of samples: far more than any run lasts.</summary>
    public const int maxSamples = RunFile.maxSamples;

    // True when the run is on disk under that name. Nothing is written while the list itself may not be.
    bool WriteRun(string name, KeptRun run)
    {
        if (!file.mayWrite || Storage.readOnly) return false;
        var bytes = RunFile.Encode(run.code, run.ticks, run.medal, run.inputs ?? new RunInputs(), run.samples, run.simulationVersion);
        if (bytes == null)
        {
            Log.Warning($"The best run of road {run.code} is too long for a run file; its best time is kept without it.");
            return false;
        }
        if (!Storage.UsableFolder(RunsPath(), runsWhat, create: true)) return false;
        if (Storage.WriteAtomically(Path.Combine(RunsPath(), name), stream => stream.Write(bytes), out var error)) return true;
        Log.Warning($"The best run of road {run.code} could not be kept ({error}); its best time is kept without it.");
        return false;
    }

    /// <summary>The road's kept best run's path, or null: none kept, or a file that cannot be used (one log line).</summary>
    public IReadOnlyList<RunSample>? ReadRun(RoadCode code) => ReadBest(code)?.samples;

    /// <summary>The road's kept best run, or null: none kept, or a file that cannot be used (one log line).</summary>
    public KeptRun? ReadBest(RoadCode code)
    {
        var records = this;
        if (records.heldRuns.TryGetValue(code, out var held)) return held;
        if (records.roads.Find(r => r.code == code)?.run is not string name) return null;
        if (!Directory.Exists(RunsPath()) || !Storage.UsableFolder(RunsPath(), runsWhat, create: false)) return null;
        string path = Path.Combine(RunsPath(), name);
        var outcome = Storage.ReadRegular(path, RunFile.maxReadBytes, out var bytes, out var why);
        if (outcome == Storage.ReadOutcome.Missing) return null;
        KeptRun? run = null;
        if (outcome == Storage.ReadOutcome.Read)
        {
            run = RunFile.Decode(bytes, out why);
            if (run != null && run.code != code)
            {
                why = "it is a run of another road";
                run = null;
            }
        }
        if (run == null)
        {
            Log.Warning($"The best run of road {code} ('{path}') cannot be used ({Log.Untrusted(why)}); it is ignored.");
            return null;
        }
        return run;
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
