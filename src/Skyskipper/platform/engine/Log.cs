namespace Skyskipper.Platform;

/// <summary>
/// The engine's diagnostic log: every line goes to the log file in the data directory (once one is
/// opened) and to a short in-memory history that tests and bug reports read. Only what the person
/// at the console needs (warnings, errors, a screenshot saved) goes to standard error as well; the
/// game's own chatter stays in the file.
/// </summary>
public static class Log
{
    const int historyLimit = 4096;
    static readonly object gate = new();
    static readonly Queue<string> history = new();
    static StreamWriter? file;

    /// <summary>False while tests run: they read the history instead of a noisy console.</summary>
    public static bool echoToConsole = true;

    /// <summary>A diagnostic line, for the log file only.</summary>
    public static void Write(string line) => Write(line, console: false);

    /// <summary>Something went wrong that the person at the console may want to know.</summary>
    public static void Warning(string line) => Write(line, console: true);

    /// <summary>A line the person at the console asked for (a screenshot saved).</summary>
    public static void Notice(string line) => Write(line, console: true);

    /// <summary>
    /// Text that came from outside (a file's contents, a name in it) made fit for one log line: cut
    /// to <paramref name="limit"/> characters and with every control character written as an escape,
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
            if (char.IsControl(c) || c is '\u2028' or '\u2029') b.Append("\\u").Append(((int)c).ToString("x4"));
            else b.Append(c);
        }
        return b.ToString();
    }

    static void Write(string line, bool console)
    {
        // A log line is one line, whatever it carries.
        if (line.AsSpan().IndexOfAny('\r', '\n') >= 0) line = line.Replace("\r", "\\r").Replace("\n", "\\n");
        lock (gate)
        {
            history.Enqueue(line);
            if (history.Count > historyLimit) history.Dequeue();
            if (console && echoToConsole) Console.Error.WriteLine(line);
            if (file == null) return;
            try
            {
                file.WriteLine(line);
            }
            catch (IOException)
            {
                // A full disk must not take the game down with it; the console still has the line.
                CloseFile();
            }
        }
    }

    /// <summary>The lines written since the last <see cref="Clear"/>, oldest first.</summary>
    public static string[] Lines()
    {
        lock (gate) return history.ToArray();
    }

    public static int Count(string line)
    {
        lock (gate)
        {
            int n = 0;
            foreach (var l in history) if (l == line) n++;
            return n;
        }
    }

    public static int CountContaining(string part)
    {
        lock (gate)
        {
            int n = 0;
            foreach (var l in history) if (l.Contains(part, StringComparison.Ordinal)) n++;
            return n;
        }
    }

    public static void Clear()
    {
        lock (gate) history.Clear();
    }

    /// <summary>Opens (appends to) the log file; a folder that cannot be written costs one line, not the game.</summary>
    public static void OpenFile(string path)
    {
        string? failure = null;
        lock (gate)
        {
            CloseFile();
            try
            {
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                failure = e.Message;
            }
        }
        if (failure != null) Warning($"Log file '{path}' cannot be written ({failure}); warnings go to the console only.");
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            try { file?.Dispose(); } catch (IOException) { }
            file = null;
        }
    }
}
