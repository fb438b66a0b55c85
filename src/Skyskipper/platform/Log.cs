namespace Skyskipper.Platform;

/// <summary>
/// The engine's diagnostic log: every line goes to standard error, to the log file in the data
/// directory (once one is opened) and to a short in-memory history that tests and bug reports read.
/// </summary>
public static class Log
{
    const int historyLimit = 4096;
    static readonly object gate = new();
    static readonly Queue<string> history = new();
    static StreamWriter? file;

    /// <summary>False while tests run: they read the history instead of a noisy console.</summary>
    public static bool echoToConsole = true;

    public static void Write(string line)
    {
        lock (gate)
        {
            history.Enqueue(line);
            if (history.Count > historyLimit) history.Dequeue();
            if (echoToConsole) Console.Error.WriteLine(line);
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

    public static void Warning(string line) => Write(line);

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
        if (failure != null) Write($"Log file '{path}' cannot be written ({failure}); logging to the console only.");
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
