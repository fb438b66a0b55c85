/// <summary>A rival kept in "rivals": its number in its road's list (higher is newer) and its run.</summary>
public sealed record KeptRival(int number, KeptRun run)
{
    public string name => RivalRecords.NameOf(run.code, number);
}

/// <summary>
/// The rivals raced: runs of other players, opened from a file (dropped onto the window or named on
/// the command line), each kept in "rivals" beside the save file as "&lt;CODE&gt;.&lt;n&gt;.run" to
/// race again. Up to <see cref="keptPerRoad"/> a road, newest first; an older one goes as a new one
/// comes. The names are our own, parsed strictly, never a path taken from a file; a file there that
/// cannot be used is left alone, with one log line for all of them.
/// </summary>
public sealed class RivalRecords
{
    public const string folder = "rivals";
    public const int keptPerRoad = 20;
    const string what = "The folder of rivals";

    readonly Storage Storage;
    readonly Log Log;

    RivalRecords(Storage storage, Log log)
    {
        Storage = storage;
        Log = log;
    }

    readonly Dictionary<RoadCode, List<KeptRival>> byRoad = new();

    string FolderPath() => Storage.PathTo(folder);

    /// <summary>"K7QM2X.3.run": the road's code and the rival's number, from 1 on.</summary>
    public static string NameOf(RoadCode code, int number) => RunFile.Name(code, number);

    /// <summary>The road's kept rivals, newest first.</summary>
    public IReadOnlyList<KeptRival> Of(RoadCode code) => byRoad.TryGetValue(code, out var list) ? list : Array.Empty<KeptRival>();

    /// <summary>The rivals as <paramref name="storage"/>'s data folder holds them.</summary>
    public static RivalRecords Load(Storage storage, Log log) => new RivalRecords(storage, log).ReadFolder();

    RivalRecords ReadFolder()
    {
        var records = this;
        var path = FolderPath();
        if (!Directory.Exists(path) || !Storage.UsableFolder(path, what, create: false)) return records;
        Storage.RemoveLeftovers(path);
        List<string> names;
        try { names = Directory.EnumerateFiles(path, "*" + RunFile.extension).Select(Path.GetFileName).OfType<string>().ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return records; }
        int bad = 0;
        string? firstBad = null;
        foreach (var name in names)
        {
            if (!RunFile.TryParseName(name, out var code, out int number) || number == 0) continue;
            var run = Read(Path.Combine(path, name), out var why, out _);
            if (run != null && run.code != code) { run = null; why = "it is a run of another road"; }
            if (run == null)
            {
                bad++;
                firstBad ??= name + ": " + why;
                continue;
            }
            if (!records.byRoad.TryGetValue(code, out var list)) records.byRoad[code] = list = new List<KeptRival>();
            list.Add(new KeptRival(number, run));
        }
        if (bad > 0) Log.Warning($"{bad} {(bad == 1 ? "file" : "files")} in the folder of rivals '{path}' cannot be raced ({Log.Untrusted(firstBad)}); left as they are.");
        foreach (var list in records.byRoad.Values)
        {
            list.Sort((a, b) => b.number.CompareTo(a.number));
            while (list.Count > keptPerRoad) records.Drop(list);
        }
        return records;
    }

    /// <summary>
    /// A run from a file of someone else's, or null with a reason in the log's words
    /// (<paramref name="why"/>) and in a player's (<paramref name="said"/>): it is read only if it is
    /// a plain file no larger than a run can be, and raced only if it is a whole run of this
    /// version whose time is its path's own.
    /// </summary>
    public static KeptRun? Read(string path, out string why, out string said)
    {
        var outcome = Storage.ReadRegular(path, RunFile.maxReadBytes, out var bytes, out why);
        said = Unread(outcome);
        if (outcome == Storage.ReadOutcome.Missing) why = "it is not there";
        if (outcome != Storage.ReadOutcome.Read) return null;
        var run = FromBytes(bytes, out why);
        // The window's words are short: the log has the whole reason.
        said = run != null ? "" : why.StartsWith("it is a run of another version", StringComparison.Ordinal) ? "it is of another version" : why;
        return run;
    }

    /// <summary>In a player's words, why a file was not read as a run; empty when it was.</summary>
    public static string Unread(Storage.ReadOutcome outcome) => outcome switch
    {
        Storage.ReadOutcome.Missing => "the file is not there",
        Storage.ReadOutcome.NotRegular => "it is not a plain file",
        Storage.ReadOutcome.TooLarge => "it is too large to be a run",
        Storage.ReadOutcome.InUse => "it cannot be read",
        _ => "",
    };

    /// <summary>The run a file's bytes hold, if they are one whose time agrees with its path; otherwise null, with why.</summary>
    public static KeptRun? FromBytes(ReadOnlySpan<byte> bytes, out string why)
    {
        var run = RunFile.Decode(bytes, out why);
        if (run == null || run.timeAgrees) return run;
        why = "its time does not match its path";
        return null;
    }

    /// <summary>
    /// Keeps a rival raced, newest first (the same run again is kept once); the file follows in a
    /// later frame. Gives the rival as kept.
    /// </summary>
    public KeptRival Keep(KeptRun run)
    {
        if (!byRoad.TryGetValue(run.code, out var list)) byRoad[run.code] = list = new List<KeptRival>();
        foreach (var kept in list)
            if (kept.run.seconds == run.seconds && RunFile.SamePath(kept.run.samples, run.samples)) return kept;
        var rival = new KeptRival(list.Count > 0 ? list[0].number + 1 : 1, run);
        list.Insert(0, rival);
        if (!Storage.readOnly)
        {
            var bytes = RunFile.Encode(run.code, run.ticks, run.medal, run.inputs ?? new RunInputs(), run.samples, run.simulationVersion);
            if (bytes != null) Storage.WriteLater(() => Write(rival.name, bytes));
            else Log.Warning($"A rival of road {run.code} is too long for a run file; it races from memory until the game ends.");
        }
        while (list.Count > keptPerRoad) Drop(list);
        return rival;
    }

    // The oldest goes, from the list at once and from the folder in a later frame.
    void Drop(List<KeptRival> list)
    {
        var gone = list[^1];
        list.RemoveAt(list.Count - 1);
        if (Storage.readOnly) return;
        Storage.WriteLater(() =>
        {
            if (Directory.Exists(FolderPath()) && Storage.UsableFolder(FolderPath(), what, create: false)) Storage.Delete(Path.Combine(FolderPath(), gone.name));
        });
    }

    void Write(string name, byte[] bytes)
    {
        if (!Storage.UsableFolder(FolderPath(), what, create: true)) return;
        if (!Storage.WriteAtomically(Path.Combine(FolderPath(), name), stream => stream.Write(bytes), out var error))
            Log.Warning($"A rival of road {name[..RoadCode.length]} could not be kept ({error}); it races from memory until the game ends.");
    }
}
