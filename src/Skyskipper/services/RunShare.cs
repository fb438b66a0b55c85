/// <summary>
/// A run handed to a friend: its file, named for its road and time, in the user's downloads folder
/// (the data folder's "shared" folder where there is none), and a challenge line on the clipboard
/// to paste beside it. Nothing is ever replaced or written through a link; a failure changes nothing
/// and says so, in the window and in the log.
/// </summary>
public static class RunShare
{
    public const string sharedFolder = "shared";
    const string sharedWhat = "The folder of shared runs";

    /// <summary>What a share did: the file written, or, when it failed, why in a player's words.</summary>
    public readonly record struct Outcome(bool shared, string path, string problem);

    /// <summary>"Skyskipper-K7QM2X-91.26s": the time as the game shows it, its hundredths always there.</summary>
    public static string FileStem(RoadCode code, int ticks) => $"Skyskipper-{code}-{Shown(ticks)}s";

    /// <summary>"Skyskipper road K7QM2X: 91.26 s. Beat it!": the Roads window takes it back as it is.</summary>
    public static string ChallengeLine(RoadCode code, int ticks) => $"Skyskipper road {code}: {Numbers.Time(ticks)}. Beat it!";

    // "91.26 s" less its unit.
    static string Shown(int ticks) => Numbers.Time(ticks)[..^2];

    /// <summary>
    /// A name SHARE gives a file, and nothing else: "Skyskipper-K7QM2X-91.26s.run", or with the
    /// " (2)" of a name that was taken. What it leaves behind in a folder is cleared by this alone.
    /// </summary>
    public static bool IsSharedName(string name)
    {
        const string prefix = "Skyskipper-";
        if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(RunFile.extension, StringComparison.Ordinal)) return false;
        var rest = name.AsSpan(prefix.Length, name.Length - prefix.Length - RunFile.extension.Length);
        if (rest.Length < RoadCode.length + 1 || rest[RoadCode.length] != '-') return false;
        var code = rest[..RoadCode.length].ToString();
        if (!RoadCode.TryParse(code, out var road) || road.ToString() != code) return false;
        rest = rest[(RoadCode.length + 1)..];
        // " (n)" of a taken name, n from 2 up.
        if (rest.EndsWith(")"))
        {
            int open = rest.LastIndexOf(" (");
            if (open < 0 || !AllDigits(rest[(open + 2)..^1])) return false;
            rest = rest[..open];
        }
        // The time as the game shows it, less its unit: "91.26s", "-"s never.
        int point = rest.IndexOf('.');
        return point > 0 && rest.Length == point + 4 && rest[^1] == 's' && AllDigits(rest[..point]) && AllDigits(rest[(point + 1)..^1]);
    }

    static bool AllDigits(ReadOnlySpan<char> text)
    {
        if (text.Length == 0) return false;
        foreach (char c in text) if (c is < '0' or > '9') return false;
        return true;
    }

    /// <summary>
    /// Clears what a SHARE killed before its rename left in the downloads folder and in the data
    /// folder's "shared": only the temporary files of names SHARE gives. The downloads folder is the
    /// user's, and other copies of the game may share into it this very moment: there only what a
    /// copy no longer running left goes.
    /// </summary>
    public static void ClearLeftovers(Engine engine)
    {
        var shared = engine.Storage.PathTo(sharedFolder);
        if (Directory.Exists(shared) && engine.Storage.UsableFolder(shared, sharedWhat, create: false)) engine.Storage.RemoveLeftovers(shared, IsSharedName);
        var downloads = engine.UserFolders.Downloads();
        // A setting the game cannot use (said once, where it is read) means nothing to clear.
        if (downloads == null) return;
        var info = new DirectoryInfo(downloads);
        if (info.LinkTarget == null && info.Exists) engine.Storage.RemoveLeftovers(downloads, IsSharedName, shared: true);
    }

    public static Outcome Share(Engine engine, KeptRun run)
    {
        int ticks = Clock.TicksOf(run);
        var bytes = RunFile.Encode(run.code, run.ticks, run.medal, run.inputs ?? new RunInputs(), run.samples, run.simulationVersion);
        if (bytes == null)
        {
            engine.Log.Warning($"The run of road {run.code} could not be shared: it is too long for a run file.");
            return new Outcome(false, "", "The run is too long to be kept in a file");
        }
        var folder = Folder(engine, out bool inDataFolder);
        if (folder == null)
        {
            engine.Log.Warning($"The run of road {run.code} could not be shared: neither the downloads folder nor '{engine.Storage.PathTo(sharedFolder)}' can take it.");
            return new Outcome(false, "", "There is no folder to save the run in");
        }
        if (inDataFolder && engine.Storage.readOnly)
        {
            engine.Log.Warning($"The run of road {run.code} could not be shared in '{folder}': another copy of the game holds the data folder.");
            return new Outcome(false, folder, "Another copy of the game holds the data folder");
        }
        if (!engine.Storage.WriteNew(folder, FileStem(run.code, ticks), RunFile.extension, stream => stream.Write(bytes), out var path, out var error))
        {
            engine.Log.Warning($"The run of road {run.code} could not be shared in '{Log.Untrusted(folder, 300)}' ({Log.Untrusted(error)}); nothing was written.");
            return new Outcome(false, folder, "The folder cannot be written, or the disk is full");
        }
        engine.Clipboard.text = ChallengeLine(run.code, ticks);
        engine.Log.Write($"The run of road {run.code} ({Numbers.Time(ticks)}) was shared as '{Log.Untrusted(path, 300)}'; its challenge line is on the clipboard.");
        return new Outcome(true, path, "");
    }

    // The downloads folder when it is a folder of its own; otherwise the data folder's "shared".
    static string? Folder(Engine engine, out bool inDataFolder)
    {
        inDataFolder = false;
        var downloads = engine.UserFolders.Downloads();
        // Null: the user's setting names no folder the game can be sure of (said once already).
        string? refused = "";
        if (downloads != null)
        {
            var info = new DirectoryInfo(downloads);
            refused = info.LinkTarget != null ? "it is a link, and nothing is written through one"
                : info.Exists ? null
                : Storage.Exists(downloads) ? "it is not a folder"
                : "";
            if (refused == null) return downloads;
        }
        inDataFolder = true;
        var shared = engine.Storage.PathTo(sharedFolder);
        if (refused.Length > 0) engine.Log.Warning($"The downloads folder '{Log.Untrusted(downloads, 300)}' cannot take a shared run ({refused}); it goes to '{shared}' instead.");
        return engine.Storage.UsableFolder(shared, sharedWhat, create: true) ? shared : null;
    }
}
