/// <summary>A rival kept in "rivals": its number in its road's list (higher is newer) and its run.</summary>
public sealed record KeptRival(int number, KeptRun run)
{
    public string name => RivalRecords.NameOf(run.code, number);
}

/// <summary>
/// The rivals raced: runs of other players, opened from a file (dropped onto the window or named on
/// the command line), each kept in "rivals" beside the save file as "&lt;CODE&gt;.&lt;n&gt;.run" to
/// race again. Up to <see cref="keptPerRoad"/> a road, newest first; an older one goes as a new one
/// comes, and all of a road's go when the list of roads lets go of the road. A road's rivals are
/// read when they are first asked for, and no other road's with them. The names are our own,
/// parsed strictly, never a path taken from a file; a file there that cannot be used is left
/// alone, with one log line for each road's.
/// </summary>
public sealed class RivalRecords
{
    public const string folder = "rivals";
    public const int keptPerRoad = 20;
    const string what = "The folder of rivals";

    readonly Storage Storage;
    readonly Log Log;

    /// <summary>The rivals of <paramref name="storage"/>'s data folder, each road's read when first asked for.</summary>
    public RivalRecords(Storage storage, Log log)
    {
        Storage = storage;
        Log = log;
    }

    // The roads whose rivals have been asked for, each as read then and kept since.
    readonly Dictionary<RoadCode, List<KeptRival>> byRoad = new();
    // Each road's highest number that stands in the folder or in memory, raceable or not.
    readonly Dictionary<RoadCode, int> highest = new();

    string FolderPath() => Storage.PathTo(folder);

    /// <summary>"K7QM2X.3.run": the road's code and the rival's number, from 1 on.</summary>
    public static string NameOf(RoadCode code, int number) => RunFile.Name(code, number);

    // How many rival names each road has in the folder, from one look at the names alone (no file
    // read), for the roads whose rivals have not been read yet.
    Dictionary<RoadCode, int>? namedInFolder;

    /// <summary>
    /// How many rivals the road has: those kept, once its rivals are read; before, the rival names
    /// of the road in the folder (no file is read for it, so one that cannot be raced counts until
    /// its road is read).
    /// </summary>
    public int CountOf(RoadCode code)
    {
        if (byRoad.TryGetValue(code, out var list)) return list.Count;
        if (namedInFolder == null)
        {
            namedInFolder = new Dictionary<RoadCode, int>();
            var path = FolderPath();
            if (Directory.Exists(path) && Storage.UsableFolder(path, what, create: false))
            {
                try
                {
                    foreach (var file in Directory.EnumerateFiles(path, "*" + RunFile.extension))
                        if (RunFile.TryParseName(Path.GetFileName(file), out var of, out int n) && n > 0) namedInFolder[of] = namedInFolder.GetValueOrDefault(of) + 1;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        return Math.Min(keptPerRoad, namedInFolder.GetValueOrDefault(code));
    }

    /// <summary>The road's kept rivals, newest first; read from the folder the first time they are asked for.</summary>
    public IReadOnlyList<KeptRival> Of(RoadCode code) => Road(code);

    List<KeptRival> Road(RoadCode code)
    {
        if (byRoad.TryGetValue(code, out var list)) return list;
        byRoad[code] = list = new List<KeptRival>();
        highest[code] = 0;
        var path = FolderPath();
        if (!Directory.Exists(path) || !Storage.UsableFolder(path, what, create: false)) return list;
        List<string> names;
        // Every entry of the road's names, a folder or a link too: a new rival's number goes past them all.
        try { names = Directory.EnumerateFileSystemEntries(path, code + ".*" + RunFile.extension).Select(Path.GetFileName).OfType<string>().ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return list; }
        int bad = 0;
        string? firstBad = null;
        foreach (var name in names)
        {
            if (!RunFile.TryParseName(name, out var of, out int number) || of != code || number == 0) continue;
            highest[code] = Math.Max(highest[code], number);
            var run = Read(Path.Combine(path, name), out var why, out _);
            if (run != null && run.code != code) { run = null; why = "it is a run of another road"; }
            if (run == null)
            {
                bad++;
                firstBad ??= name + ": " + why;
                continue;
            }
            list.Add(new KeptRival(number, run));
        }
        if (bad > 0) Log.Warning($"{bad} {(bad == 1 ? "file" : "files")} in the folder of rivals '{path}' cannot be raced ({Log.Untrusted(firstBad)}); left as they are.");
        list.Sort((a, b) => b.number.CompareTo(a.number));
        while (list.Count > keptPerRoad) Drop(list);
        return list;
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
    /// later frame, under a number past every name of the road in the folder. Gives the rival as kept.
    /// </summary>
    public KeptRival Keep(KeptRun run)
    {
        var list = Road(run.code);
        foreach (var kept in list)
            if (kept.run.seconds == run.seconds && RunFile.SamePath(kept.run.samples, run.samples)) return kept;
        int number = RunFile.NextNumber(highest[run.code], taken: n => TakenNumber(run.code, n));
        var rival = new KeptRival(number, run);
        if (number < 0)
        {
            Log.Warning($"A rival of road {run.code} cannot be kept: the folder of rivals holds no name free for it; it races from memory until the game ends.");
            return rival;
        }
        highest[run.code] = Math.Max(highest[run.code], number);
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

    // A number below the highest is free only when nothing of its name stands in the folder nor is kept here.
    bool TakenNumber(RoadCode code, int number) =>
        Storage.Exists(Path.Combine(FolderPath(), NameOf(code, number))) || Road(code).Exists(r => r.number == number);

    /// <summary>
    /// Lets go of every rival of a road the list of roads no longer keeps: from memory at once, and
    /// each file of the road's names from the folder in later frames (a folder there is left).
    /// </summary>
    public void LetGoOf(RoadCode code)
    {
        byRoad.Remove(code);
        highest.Remove(code);
        RemoveFiles(name => RunFile.TryParseName(name, out var of, out int n) && of == code && n > 0);
    }

    /// <summary>
    /// Removes the files of rivals of every road <paramref name="keeps"/> says no (the list of roads
    /// just read does not keep it), in later frames, a few a frame.
    /// </summary>
    public void KeepOnlyRoads(Func<RoadCode, bool> keeps) =>
        RemoveFiles(name => RunFile.TryParseName(name, out var of, out int n) && n > 0 && !keeps(of) && !byRoad.ContainsKey(of));

    const int removedAFrame = 20;

    void RemoveFiles(Func<string, bool> gone)
    {
        if (Storage.readOnly) return;
        var path = FolderPath();
        if (!Directory.Exists(path) || !Storage.UsableFolder(path, what, create: false)) return;
        List<string> names;
        try { names = Directory.EnumerateFiles(path, "*" + RunFile.extension).Select(Path.GetFileName).OfType<string>().Where(gone).ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        for (int from = 0; from < names.Count; from += removedAFrame)
        {
            var these = names.GetRange(from, Math.Min(removedAFrame, names.Count - from));
            Storage.WriteLater(() =>
            {
                if (!Directory.Exists(path) || !Storage.UsableFolder(path, what, create: false)) return;
                foreach (var name in these) Storage.Delete(Path.Combine(path, name));
            });
        }
    }

    /// <summary>Clears what a write killed before its rename left in "rivals": the temporary files of rival names alone. At every start.</summary>
    public void ClearLeftovers()
    {
        var path = FolderPath();
        if (Directory.Exists(path) && Storage.UsableFolder(path, what, create: false))
            Storage.RemoveLeftovers(path, static name => RunFile.TryParseName(name, out _, out int n) && n > 0);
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
