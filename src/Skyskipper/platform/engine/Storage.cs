using Microsoft.Win32.SafeHandles;

namespace Skyskipper.Platform;

/// <summary>Why a copy of the game plays without saving.</summary>
public enum NotSaving { No, AnotherCopy, FolderUnwritable, LockUnusable }

/// <summary>The per-app data directory: where the save file, the preferences, the log and screenshots live.</summary>
public sealed class Storage
{
    public const string overrideVariable = "SKYSKIPPER_DATA_DIR";
    const string folderName = "Skyskipper";

    /// <summary>The directory's path with no trailing separator, so that callers can join "/name" to it.</summary>
    public string persistentDataPath { get; private set; } = "";

    readonly Engine engine;
    // The folder the host chose for this engine; none means the user's own data folder.
    readonly string? folderChosen;
    Log Log => engine.Log;
    internal Log log => engine.Log;
    Time Time => engine.Time;
    Faults Faults => engine.Faults;

    internal Storage(Engine engine, string? folder)
    {
        this.engine = engine;
        folderChosen = folder;
    }

    /// <summary>The data folder the environment names, if any: read once by a host, to give its engine.</summary>
    public static string? FolderFromEnvironment() =>
        Environment.GetEnvironmentVariable(overrideVariable) is { } custom && !string.IsNullOrWhiteSpace(custom) ? custom : null;

    /// <summary>Finds the platform's usual place (or the override) and makes sure the folder exists.</summary>
    public void Open()
    {
        persistentDataPath = TrimEnd(Resolve(folderChosen));
        later.Clear();
        whenIdle.Clear();
        readOnly = false;
        notSaving = NotSaving.No;
        writable = true;
        try
        {
            Directory.CreateDirectory(persistentDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"Data directory '{persistentDataPath}' cannot be created ({e.Message}); nothing will be kept on disk.");
            readOnly = true;
            notSaving = NotSaving.FolderUnwritable;
            writable = false;
            return;
        }
        TakeLock();
    }

    public const string lockFileName = "skyskipper.lock";
    FileStream? lockFile;

    /// <summary>
    /// True when this copy writes nothing to the data folder: another copy holds it, the folder
    /// cannot be written, or its lock cannot be taken. This one plays on, reading what is there, so
    /// that two copies never tear each other's files. Said once, when the folder is opened.
    /// </summary>
    public bool readOnly { get; private set; }

    /// <summary>Why this copy is not saving, for the window to say so too; <see cref="NotSaving.No"/> while it saves.</summary>
    public NotSaving notSaving { get; private set; }

    /// <summary>False when the data folder cannot be written at all (a read-only mount, not ours): not even the log goes there.</summary>
    public bool writable { get; private set; } = true;

    // The lock is a file held open and locked; the system lets go of it when the process ends,
    // however it ends, so a crashed copy never locks the folder for good. It is opened like every
    // file the game keeps: never through a link, never waiting on a pipe.
    void TakeLock()
    {
        string path = PathTo(lockFileName);
        if (lockFile != null && lockFile.Name == path) return;
        ReleaseLock();
        writable = true;
        string? refused = null;
        try
        {
            lockFile = OpenLock(path);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or ReadOnlyFolderException)
        {
            readOnly = true;
            writable = false;
            notSaving = NotSaving.FolderUnwritable;
            Log.Warning($"The data folder '{persistentDataPath}' cannot be written ({e.Message}); the game plays on without saving anything.");
            return;
        }
        catch (IOException e)
        {
            refused = e.Message;
        }
        if (lockFile == null)
        {
            readOnly = true;
            notSaving = refused == null ? NotSaving.AnotherCopy : NotSaving.LockUnusable;
            if (refused == null) Log.Warning($"Another copy of the game is using the data folder '{persistentDataPath}'; this one plays on without saving anything.");
            else Log.Warning($"The data folder's lock '{path}' cannot be used ({Log.Untrusted(refused)}), so this copy cannot tell whether another one is running; it plays on without saving anything. Remove what stands there to save again.");
            return;
        }
    }

    // The lock file, locked for this process; null when another process holds it.
    static FileStream? OpenLock(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (!Directory.Exists(path)) { return null; }
        }
        var handle = Posix.OpenForWriting(path, append: false);
        FileStream stream;
        try { stream = new FileStream(handle, FileAccess.ReadWrite); }
        catch (Exception e) when (e is ArgumentException or IOException)
        {
            handle.Dispose();
            throw new IOException("it is not a plain file (a pipe, a socket or a device)");
        }
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new IOException("it is not a plain file (a pipe, a socket or a device)");
        }
        bool locked;
        try { locked = Posix.TryLock(handle); }
        catch (IOException)
        {
            stream.Dispose();
            throw;
        }
        if (locked) return stream;
        stream.Dispose();
        return null;
    }

    /// <summary>
    /// Removes the temporary files that a copy killed in the middle of a write left in a folder the
    /// game writes. Only the copy that holds the lock does it, so none of them is being written.
    /// <paramref name="ours"/>, when given, is asked of the name each stood in for ("K7QM2X.3.run"):
    /// only the names the game writes in that folder are its own, whatever else looks like them.
    /// A folder other copies write too (the user's downloads, which no lock of ours covers) is
    /// <paramref name="shared"/>: there only what a copy no longer running left goes.
    /// </summary>
    public void RemoveLeftovers(string folder, Func<string, bool>? ours = null, bool shared = false)
    {
        if (readOnly || lockFile == null) return;
        try
        {
            foreach (var leftover in Directory.EnumerateFiles(folder, "*.tmp"))
            {
                // Ours are named after the file they stand in for: "name.pid.guid.tmp".
                var name = Path.GetFileName(leftover);
                var parts = name.Split('.');
                if (parts.Length < 5 || !int.TryParse(parts[^3], out int pid) || !Guid.TryParseExact(parts[^2], "N", out _)) continue;
                if (ours != null && !ours(name[..(name.Length - parts[^1].Length - parts[^2].Length - parts[^3].Length - 3)])) continue;
                // This copy's own may be under way: the game clears leftovers once it has started.
                if (pid == Environment.ProcessId || (shared && IsRunning(pid))) continue;
                Delete(leftover);
            }
            // A picture's are "name.pid.guid.tmp.png", for the library that writes it goes by the extension.
            if (ours != null) return;
            foreach (var leftover in Directory.EnumerateFiles(folder, "*.tmp.png"))
            {
                var parts = Path.GetFileName(leftover).Split('.');
                if (parts.Length < 6 || !int.TryParse(parts[^4], out _) || !Guid.TryParseExact(parts[^3], "N", out _)) continue;
                Delete(leftover);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // A process of that number is there (this one too): a write of its own may be under way.
    static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>Lets go of the data folder (the end of a session in a process that hosts another after it).</summary>
    public void ReleaseLock()
    {
        lockFile?.Dispose();
        lockFile = null;
    }

    /// <summary>The full path of a file of that name in the data directory.</summary>
    public string PathTo(string fileName) => Path.Combine(persistentDataPath, fileName);

    /// <summary>True when something of that name is there, of whatever kind (a broken link too).</summary>
    public static bool Exists(string path) => new FileInfo(path) is var f && (f.Exists || f.LinkTarget != null || Directory.Exists(path));

    /// <summary>How a file of the data folder may be read.</summary>
    public enum ReadOutcome { Read, Missing, NotRegular, TooLarge, InUse }

    /// <summary>
    /// Reads a whole file of at most <paramref name="limit"/> bytes, only if it is a plain file: a
    /// link is never followed, and a folder, a pipe or a device is never opened for reading (a pipe
    /// would hold the game until something wrote to it). <paramref name="why"/> says what was found.
    /// </summary>
    public static ReadOutcome ReadRegular(string path, long limit, out byte[] bytes, out string why)
    {
        bytes = Array.Empty<byte>();
        why = "";
        if (string.IsNullOrWhiteSpace(path) || path.IndexOf('\0') >= 0) return ReadOutcome.Missing;
        var info = new FileInfo(path);
        if (info.LinkTarget != null) { why = "it is a link"; return ReadOutcome.NotRegular; }
        if (Directory.Exists(path)) { why = "it is a folder"; return ReadOutcome.NotRegular; }
        if (!info.Exists) return ReadOutcome.Missing;
        try
        {
            using var stream = OpenPlain(path, out why);
            if (stream == null) return ReadOutcome.NotRegular;
            long length = stream.Length;
            if (length > limit) { why = $"it holds {length} bytes, more than such a file ever does ({limit})"; return ReadOutcome.TooLarge; }
            bytes = new byte[length];
            stream.ReadExactly(bytes);
            return ReadOutcome.Read;
        }
        catch (FileNotFoundException) { return ReadOutcome.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // In use by another program, or not ours to read: not damaged, and not to be touched.
            why = e.Message;
            return ReadOutcome.InUse;
        }
    }

    // A read-only stream of a plain file, or null for anything else, with why. On Unix its entry is
    // looked at first, so a device or a pipe is never opened at all (a tape rewinds, a modem hangs
    // up when opened); then it is opened without blocking and without following a link, and the
    // handle is asked again, in case the name was swapped meanwhile. A stream that cannot seek is
    // no plain file either, where the system could not say.
    static FileStream? OpenPlain(string path, out string why)
    {
        why = "it is not a plain file (a pipe, a socket or a device)";
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        SafeFileHandle handle;
        try { handle = Posix.OpenForReading(path); }
        catch (NotPlainException e)
        {
            why = e.Message;
            return null;
        }
        FileStream stream;
        try { stream = new FileStream(handle, FileAccess.Read); }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            handle.Dispose();
            return null;
        }
        if (!stream.CanSeek)
        {
            stream.Dispose();
            return null;
        }
        return stream;
    }

    const int backupsKept = 10;

    /// <summary>
    /// Moves a file that cannot be read out of the way, beside it, so that it can still be looked at
    /// while a fresh one takes its place. The first goes to "name.bak", later ones to "name.bak.2",
    /// "name.bak.3" and so on: the first damaged file is never overwritten. Past ten, the newest
    /// numbered one is replaced, so the oldest and the newest stay.
    /// </summary>
    public bool KeepAside(string path, out string backup, out string? error)
    {
        backup = path + ".bak";
        for (int n = 2; Exists(backup) && n <= backupsKept; n++) backup = $"{path}.bak.{n}";
        error = null;
        if (readOnly) { error = "another copy of the game holds the data folder"; return false; }
        try
        {
            if (Exists(backup) && new FileInfo(backup).LinkTarget == null && !Directory.Exists(backup)) File.Delete(backup);
            File.Move(path, backup, overwrite: false);
            SyncFolder(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    // The folder chosen, or the user's own data folder as the system names it.
    internal static string Resolve(string? chosen)
    {
        if (!string.IsNullOrWhiteSpace(chosen)) return Path.GetFullPath(chosen);

        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), folderName);
        var home = Home();
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", folderName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var dataHome = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(dataHome, folderName);
    }

    // HOME, unless it is unset or relative (which would put the data wherever the game was started):
    // then the home folder the user database gives.
    internal static string Home()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrWhiteSpace(home) && Path.IsPathRooted(home)) return home;
        var fromDatabase = Posix.HomeOfUser();
        if (!string.IsNullOrEmpty(fromDatabase) && Path.IsPathRooted(fromDatabase)) return fromDatabase;
        return Path.GetTempPath();
    }

    static string TrimEnd(string path)
    {
        var root = Path.GetPathRoot(path) ?? "";
        while (path.Length > root.Length && (path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar)))
            path = path[..^1];
        return path;
    }

    /// <summary>
    /// Writes a file so that a crash at any moment leaves the old file or the new one, never a torn
    /// one: a temporary file beside it, flushed to the disk, then renamed over it. A failure (a full
    /// disk, a folder that cannot be written) leaves the old file as it was and says why.
    /// </summary>
    public bool WriteAtomically(string path, Action<Stream> write, out string? error)
    {
        error = null;
        if (readOnly) { error = "another copy of the game holds the data folder"; return false; }
        return WriteFile(path, write, replace: true, out error);
    }

    /// <summary>How many files of one name a folder may hold ("name (2)" up to "name (999)") before a write gives up.</summary>
    public const int freeNamesTried = 999;

    /// <summary>
    /// Writes a new file into <paramref name="folder"/> (the user's own, outside the data folder too)
    /// under <paramref name="stem"/> and <paramref name="extension"/>, never replacing anything there:
    /// a name that is taken (by a file, a folder or a link, even a link to nowhere) gives way to
    /// "stem (2)", "stem (3)" and so on. The folder itself must be a folder, not a link to one. The
    /// write is atomic as every other: a temporary file of its own, flushed, then given its name, which
    /// fails rather than replace a file that took the name meanwhile. <paramref name="path"/> is the
    /// file written.
    /// </summary>
    public bool WriteNew(string folder, string stem, string extension, Action<Stream> write, out string path, out string? error)
    {
        path = Path.Combine(folder, stem + extension);
        var info = new DirectoryInfo(folder);
        if (info.LinkTarget != null) { error = "the folder is a link, and nothing is written through one"; return false; }
        if (!info.Exists) { error = "there is no such folder"; return false; }
        for (int n = 1; n <= freeNamesTried; n++)
        {
            path = Path.Combine(folder, n == 1 ? stem + extension : $"{stem} ({n}){extension}");
            if (Exists(path)) continue;
            if (WriteFile(path, write, replace: false, out error)) return true;
            // Another program took the name between the look and the rename: the next one, then.
            if (!Exists(path)) return false;
        }
        error = $"{freeNamesTried} files of that name are there already";
        return false;
    }

    bool WriteFile(string path, Action<Stream> write, bool replace, out string? error)
    {
        error = null;
        // Whatever stands at the file's place that is not a plain file (a link, a folder, a pipe) is
        // left as it is: it is never written through, nor replaced.
        var info = new FileInfo(path);
        if (info.LinkTarget != null || Directory.Exists(path) || (info.Exists && !IsPlain(path)))
        {
            error = "it is not a plain file (a link, a folder, a pipe or a device), so it is left alone";
            return false;
        }
        string? temporary = null;
        long began = Timings.Now();
        try
        {
            // A name of this write's own, made new: never a file or link that is there already.
            FileStream? file = null;
            for (int attempt = 0; file == null; attempt++)
            {
                temporary = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
                try { file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 8192); }
                catch (IOException) when (attempt < 3 && Exists(temporary)) { }
            }
            using (file)
            {
                var stream = wrapWrites?.Invoke(file) ?? file;
                Timings.Took(began, "  opened");
                write(stream);
                stream.Flush();
                Timings.Took(began, "  written");
                Step("flush", path);
                file.Flush(flushToDisk: true);
                Timings.Took(began, "  flushed to the disk");
            }
            Step("rename", path);
            if (replace) File.Move(temporary!, path, overwrite: true);
            else GiveNewName(temporary!, path);
            temporary = null;
            Step("sync", path);
            SyncFolder(path);
            Timings.Took(began, "  renamed and the folder synced");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            if (temporary != null)
            {
                try { File.Delete(temporary); }
                catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            }
            return false;
        }
    }

    // The last step of a write that must never replace anything. A move that looks at the name and
    // then renames (as File.Move does on Unix) replaces a file that took the name in between; a hard
    // link is made only while the name is free, in one step, and then the temporary name goes.
    // Where the file system has no hard links (FAT, some shares) the file is made new under its
    // name (an exclusive create, which refuses even a link to nowhere) and the bytes copied in.
    internal static void GiveNewName(string temporary, string path)
    {
        if (OperatingSystem.IsWindows())
        {
            File.Move(temporary, path, overwrite: false); // refused by the system itself when the name is taken
            return;
        }
        switch (Posix.LinkNew(temporary, path))
        {
            case Posix.Linked.Made:
                // The file has its name: a temporary name that stays is cleared at the next start.
                try { File.Delete(temporary); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                return;
            case Posix.Linked.Taken:
                throw new IOException("another file took the name meanwhile");
        }
        var made = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        try
        {
            using (made)
            using (var written = new FileStream(temporary, FileMode.Open, FileAccess.Read))
            {
                written.CopyTo(made);
                made.Flush(flushToDisk: true);
            }
        }
        catch
        {
            // Made by this write a moment ago: a half copy is never left under the name.
            File.Delete(path);
            throw;
        }
        File.Delete(temporary);
    }

    /// <summary>
    /// Writes a file that must be new at <paramref name="path"/> (one the player names): as every
    /// write, a temporary file of its own, flushed, then given the name, which fails rather than
    /// replace anything that stands there (a file, a link, even a link to nowhere), however late it came.
    /// </summary>
    public bool WriteNewFile(string path, Action<Stream> write, out string? error)
    {
        if (Exists(path)) { error = "something is there already, and the game never writes over it"; return false; }
        return WriteFile(path, write, replace: false, out error);
    }

    // Writes that need not land on the frame that asks for them (a best run, the roads list): they
    // are the ones that flush to the disk, and a frame that waits on the disk is a hitch a player
    // sees. One a frame, oldest first, never on the frame that asked; a write may ask for more (the
    // list, once written, lets go of an older run), and those queue behind it.
    readonly Queue<(Action write, long askedOn)> later = new();

    /// <summary>
    /// Writes <paramref name="write"/> in a later frame, after every write asked for before it; a
    /// normal end of the game (the window closed, a quit, a signal to stop) writes what is left first.
    /// </summary>
    public void WriteLater(Action write) => later.Enqueue((write, Time.frameCount));

    // Writes that wait for every other write left for later, those asked after them too: a file
    // that no other depends on (the preferences' quickest win) does not come between a chain of
    // writes that do (a run, the list that names it, the older run let go).
    readonly Queue<(Action write, long askedOn)> whenIdle = new();

    /// <summary>
    /// Writes <paramref name="write"/> in a later frame once no write left for later waits, those
    /// asked after it included; a normal end of the game writes it too, after them.
    /// </summary>
    public void WriteWhenIdle(Action write) => whenIdle.Enqueue((write, Time.frameCount));

    const float busyFrameSeconds = 0.024f;
    // At 60 frames a second a frame has 16.7 ms; one that has used 12 has no room for a flush.
    const double busyFrameSoFarSeconds = 0.012;
    const int longestWaitFrames = 60;

    /// <summary>Writes asked for and not yet done.</summary>
    public int pendingWrites => later.Count + whenIdle.Count;

    /// <summary>At the end of a frame: the oldest write asked for in an earlier frame, if any.</summary>
    internal void WriteOneLater(double frameSoFar = 0)
    {
        var queue = later.Count > 0 ? later : whenIdle;
        if (queue.Count == 0 || queue.Peek().askedOn >= Time.frameCount) return;
        // A frame that took long already, or came after one that did (an end card coming in), is
        // not made longer by the disk: the write waits for a lighter one, though never more than a
        // second's frames.
        bool busy = frameSoFar > busyFrameSoFarSeconds || Time.frameSeconds > busyFrameSeconds;
        if (busy && Time.frameCount - queue.Peek().askedOn < longestWaitFrames) return;
        long began = Timings.Now();
        Write(queue.Dequeue().write);
        Timings.Took(began, "a write left for later");
    }

    /// <summary>Every write still asked for, in order (the engine stops, or a host wants the disk up to date now).</summary>
    public void FinishPendingWrites()
    {
        finishing = true;
        try
        {
            while (later.Count > 0) Write(later.Dequeue().write);
            while (whenIdle.Count > 0) Write(whenIdle.Dequeue().write);
        }
        finally { finishing = false; }
    }

    /// <summary>
    /// True while every write asked for is being done at once: a write that would wait on work
    /// under way elsewhere (a run being timed apart) does not ask for another frame, and leaves
    /// that work for another time.
    /// </summary>
    public bool finishing { get; private set; }

    // A write that fails unexpectedly ends as a component's step would, and the writes queued
    // behind it are forgotten as a kill would forget them: they may count on it (a list that names
    // the run before it), and the files on disk stay as the last whole write left them.
    void Write(Action write)
    {
        try { write(); }
        catch (Exception e)
        {
            later.Clear();
            Faults.Report(e, "a write asked for in an earlier frame");
        }
    }

    static bool IsPlain(string path)
    {
        try
        {
            using var stream = OpenPlain(path, out _);
            return stream != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true; // there, and plain as far as can be told; the rename decides
        }
    }

    // After a rename the folder's own entry must reach the disk too, or a power cut could bring the
    // old file back. Where the system cannot do this (Windows, some file systems) the rename stands as it is.
    static void SyncFolder(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Posix.SyncFolder(folder);
    }

    /// <summary>
    /// Called before each step of a write or a removal that a crash could fall between ("flush",
    /// "rename", "sync", "delete", with the file's path): tests throw from it to play a kill there.
    /// </summary>
    internal Action<string, string>? beforeStep;

    internal void Step(string step, string path) => beforeStep?.Invoke(step, path);

    /// <summary>Every write goes through this stream when set: tests use it to play a full disk.</summary>
    internal Func<Stream, Stream>? wrapWrites;

    readonly HashSet<string> foldersReported = new();

    /// <summary>
    /// True when <paramref name="folder"/> (inside the data folder) is a folder of its own that may
    /// be used: not a link, not a file in its place. A missing one is made when <paramref name="create"/>
    /// (and the data folder is ours to write). Anything else is left alone, said once a session, and
    /// nothing is written, read or deleted through it.
    /// </summary>
    public bool UsableFolder(string folder, string what, bool create)
    {
        var info = new DirectoryInfo(folder);
        string? why = null;
        if (info.LinkTarget != null) why = "it is a link";
        else if (File.Exists(folder)) why = "something that is not a folder stands in its place";
        else if (!info.Exists)
        {
            if (!create || readOnly) return false;
            try
            {
                Directory.CreateDirectory(folder);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                why = e.Message;
            }
        }
        if (why == null) return true;
        bool first;
        lock (foldersReported) first = foldersReported.Add(folder);
        if (first) Log.Warning($"{what} '{folder}' cannot be used ({Log.Untrusted(why)}); it is left as it is, and nothing is kept in it this session.");
        return false;
    }

    /// <summary>Removes a file of a usable folder (a link there is removed itself, never what it points at); a failure changes nothing.</summary>
    public bool Delete(string path)
    {
        if (readOnly) return false;
        try
        {
            if (!Exists(path) || Directory.Exists(path) && new FileInfo(path).LinkTarget == null) return false;
            Step("delete", path);
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
