/// <summary>
/// Runs that could not reach the board yet, in "outbox" beside the save file, each as
/// "&lt;its SHA-256&gt;.run", sent at the next start. It keeps at most <see cref="mostKept"/>: a
/// board that stays away for weeks costs a few files, never a full disk; the oldest go first. The
/// names are our own, parsed strictly; anything else in the folder is left alone. Every file goes
/// through the data folder's guard: never through a link, never over what is not a plain file.
/// </summary>
public sealed class Outbox
{
    public const string folder = "outbox";
    public const int mostKept = 20;
    const string what = "The outbox of runs for the board";

    readonly Storage Storage;
    readonly Log Log;

    /// <summary>The outbox of <paramref name="storage"/>'s data folder.</summary>
    public Outbox(Storage storage, Log log)
    {
        Storage = storage;
        Log = log;
    }

    string FolderPath() => Storage.PathTo(folder);

    /// <summary>Where the outbox keeps a run: its name is the file's SHA-256, the board's own name for it.</summary>
    public string PathOf(byte[] file) => Path.Combine(FolderPath(), BoardClient.RunId(file) + RunFile.extension);

    /// <summary>Keeps a run to send later; the same run twice is kept once. False when it cannot be kept (said in the log).</summary>
    public bool Keep(byte[] file)
    {
        if (Storage.readOnly || !Storage.UsableFolder(FolderPath(), what, create: true)) return false;
        string path = PathOf(file);
        if (Storage.Exists(path)) return true;
        var waiting = Waiting();
        for (int i = 0; i + mostKept <= waiting.Count; i++)
        {
            Log.Warning($"The outbox is full ({mostKept} runs): its oldest run, '{Path.GetFileName(waiting[i])}', goes unsent.");
            Storage.Delete(waiting[i]);
        }
        if (Storage.WriteAtomically(path, stream => stream.Write(file), out var error))
        {
            // The order they are sent in is the order they were kept: a file kept within the clock's
            // step of the one before it is stamped just after it, never beside it.
            try
            {
                var newest = waiting.Count > 0 ? File.GetLastWriteTimeUtc(waiting[^1]) : DateTime.MinValue;
                if (File.GetLastWriteTimeUtc(path) <= newest) File.SetLastWriteTimeUtc(path, newest.AddTicks(10));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return true;
        }
        Log.Warning($"A run for the board could not be kept in the outbox ({Log.Untrusted(error)}); it is not sent.");
        return false;
    }

    /// <summary>The runs waiting, oldest first (by when they were kept).</summary>
    public IReadOnlyList<string> Waiting()
    {
        var path = FolderPath();
        if (!Directory.Exists(path) || !Storage.UsableFolder(path, what, create: false)) return Array.Empty<string>();
        try
        {
            return Directory.EnumerateFiles(path, "*" + RunFile.extension)
                .Where(f => Path.GetFileName(f) is var name && name.Length == 64 + RunFile.extension.Length && BoardClient.IsRunId(name[..64]))
                .Select(f => new FileInfo(f))
                .Where(f => f.LinkTarget == null)
                .OrderBy(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal)
                .Select(f => f.FullName).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<string>(); }
    }

    /// <summary>A waiting run's bytes, or null (said in the log) when the file there is not one to send.</summary>
    public byte[]? Read(string path)
    {
        var outcome = Storage.ReadRegular(path, RunFile.maxReadBytes, out var bytes, out var why);
        if (outcome == Storage.ReadOutcome.Read && BoardClient.RunId(bytes) == Path.GetFileNameWithoutExtension(path)) return bytes;
        Log.Warning($"The outbox's '{Path.GetFileName(path)}' is not a run kept there ({(outcome == Storage.ReadOutcome.Read ? "its bytes changed" : RivalRecords.Unread(outcome))}); it is left as it is and not sent.");
        return null;
    }

    /// <summary>The run has its answer (listed, or refused for good): it leaves the outbox.</summary>
    public void Remove(string path)
    {
        if (Directory.Exists(FolderPath()) && Storage.UsableFolder(FolderPath(), what, create: false)) Storage.Delete(path);
    }
}
