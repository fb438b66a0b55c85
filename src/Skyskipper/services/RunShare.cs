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
