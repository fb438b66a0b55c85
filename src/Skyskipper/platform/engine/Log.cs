namespace Skyskipper.Platform;

/// <summary>
/// The engine's diagnostic log: every line goes to the log file in the data directory (once one is
/// opened) and to a short in-memory history that tests and bug reports read. Only what the person
/// at the console needs (warnings, errors, a screenshot saved) goes to standard error as well; the
/// game's own chatter stays in the file.
/// </summary>
public sealed class Log
{
    const int historyLimit = 4096;
    readonly object gate = new();
    readonly Queue<string> history = new();
    StreamWriter? file;
    // Lines written while the data folder is being opened, before the log file can be: they reach
    // the file once it opens (a few at most; past the limit the first are kept).
    readonly List<string> beforeFile = new();
    bool awaitingFile;
    const int beforeFileLimit = 200;

    /// <summary>False while tests run: they read the history instead of a noisy console.</summary>
    public bool echoToConsole = true;

    /// <summary>A diagnostic line, for the log file only.</summary>
    public void Write(string line) => Write(line, console: false);

    /// <summary>Something went wrong that the person at the console may want to know.</summary>
    public void Warning(string line) => Write(line, console: true);

    /// <summary>A line the person at the console asked for (a screenshot saved).</summary>
    public void Notice(string line) => Write(line, console: true);

    /// <summary>
    /// Text that came from outside (a file's contents, a name in it) made fit for one log line: cut
    /// to <paramref name="limit"/> characters and with every control and format character (a bidi
    /// override) written as an escape,
    /// so that it can neither forge lines nor flood the log.
    /// </summary>
    public static string Untrusted(string? text, int limit = 120)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var b = new System.Text.StringBuilder(Math.Min(text.Length, limit) + 8);
        foreach (char c in text)
        {
            if (b.Length >= limit)
            {
                b.Append('…');
                break;
            }
            // Format characters (the bidi overrides, zero-width ones) could turn the rest of a line around on the console.
            if (char.IsControl(c) || c is '\u2028' or '\u2029' || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format) b.Append("\\u").Append(((int)c).ToString("x4"));
            else b.Append(c);
        }
        return b.ToString();
    }

    void Write(string line, bool console)
    {
        // A log line is one line, whatever it carries.
        if (line.AsSpan().IndexOfAny('\r', '\n') >= 0) line = line.Replace("\r", "\\r").Replace("\n", "\\n");
        lock (gate)
        {
            history.Enqueue(line);
            if (history.Count > historyLimit) history.Dequeue();
            if (console && echoToConsole) Console.Error.WriteLine(line);
            if (file == null)
            {
                if (awaitingFile && beforeFile.Count < beforeFileLimit) beforeFile.Add(line);
                return;
            }
            try
            {
                file.WriteLine(line);
                fileBytes += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
                if (fileBytes > rotateBytes && filePath != null) Rotate(filePath);
            }
            catch (IOException)
            {
                // A full disk must not take the game down with it; the console still has the line.
                CloseFile();
            }
        }
    }

    /// <summary>The lines written since the last <see cref="Clear"/>, oldest first.</summary>
    public string[] Lines()
    {
        lock (gate) return history.ToArray();
    }

    public int Count(string line)
    {
        lock (gate)
        {
            int n = 0;
            foreach (var l in history) if (l == line) n++;
            return n;
        }
    }

    public int CountContaining(string part)
    {
        lock (gate)
        {
            int n = 0;
            foreach (var l in history) if (l.Contains(part, StringComparison.Ordinal)) n++;
            return n;
        }
    }

    public void Clear()
    {
        lock (gate) history.Clear();
    }

    /// <summary>Keeps the lines written from now until <see cref="OpenFile"/>, for the file.</summary>
    public void AwaitFile()
    {
        lock (gate)
        {
            beforeFile.Clear();
            awaitingFile = true;
        }
    }

    /// <summary>Lines written since <see cref="AwaitFile"/> are dropped: no log file will be opened.</summary>
    public void NoFile()
    {
        lock (gate)
        {
            beforeFile.Clear();
            awaitingFile = false;
        }
    }

    /// <summary>
    /// The size at which the log starts afresh: the full one becomes the older log beside it
    /// ("Skyskipper.log.1", the one before that let go), so the two never hold more than twice this.
    /// </summary>
    public const long rotateBytes = 1024 * 1024;

    /// <summary>The older log's name beside the log's own.</summary>
    public static string OlderLog(string path) => path + ".1";

    string? filePath;
    long fileBytes;

    // The data folder the log is kept in: its holder alone starts the log afresh.
    internal Storage? storage;

    // The full log becomes the older one and a new one is begun. Only the copy that holds the data
    // folder does it (a second copy's lines go on into whichever file it has open). A rename that
    // fails (a folder at the older log's place) empties the log instead: it stays bounded either way.
    void Rotate(string path)
    {
        if (storage == null || storage.readOnly) return;
        CloseFile();
        try { File.Move(path, OlderLog(path), overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try
        {
            var stream = OpenPlainForAppending(path);
            if (stream.Length > rotateBytes) stream.SetLength(0);
            file = new StreamWriter(stream) { AutoFlush = true };
            filePath = path;
            fileBytes = stream.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            file = null;
        }
    }

    /// <summary>
    /// Opens (appends to) the log file, like every file the game keeps: never through a link, never
    /// waiting on a pipe, only a plain file. One that cannot be opened costs one line on the console,
    /// and the game plays on without it.
    /// </summary>
    public void OpenFile(string path)
    {
        string? failure = null;
        lock (gate)
        {
            CloseFile();
            try
            {
                var stream = OpenPlainForAppending(path);
                fileBytes = stream.Length;
                filePath = path;
                file = new StreamWriter(stream) { AutoFlush = true };
                if (fileBytes > rotateBytes) Rotate(path);
                if (file != null) foreach (var line in beforeFile) file.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                file?.Dispose();
                file = null;
                failure = e.Message;
            }
            beforeFile.Clear();
            awaitingFile = false;
        }
        if (failure != null) Warning($"Log file '{path}' cannot be written ({Untrusted(failure)}); the game plays on, and warnings go to the console only.");
    }

    static FileStream OpenPlainForAppending(string path)
    {
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        var handle = Posix.OpenForWriting(path, append: true);
        FileStream stream;
        try { stream = new FileStream(handle, FileAccess.Write, bufferSize: 0); }
        catch
        {
            handle.Dispose();
            throw;
        }
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new IOException("it is not a plain file (a pipe, a socket or a device)");
        }
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    public void CloseFile()
    {
        lock (gate)
        {
            try { file?.Dispose(); } catch (IOException) { }
            file = null;
            filePath = null;
        }
    }
}
