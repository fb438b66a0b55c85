namespace Skyskipper.Platform;

/// <summary>The per-app data directory: where the save file, the preferences, the log and screenshots live.</summary>
public static class Storage
{
    public const string overrideVariable = "SKYSKIPPER_DATA_DIR";
    const string folderName = "Skyskipper";

    /// <summary>The directory's path with no trailing separator, so that callers can join "/name" to it.</summary>
    public static string persistentDataPath { get; private set; } = "";

    /// <summary>Finds the platform's usual place (or the override) and makes sure the folder exists.</summary>
    public static void Open()
    {
        persistentDataPath = TrimEnd(Resolve());
        try
        {
            Directory.CreateDirectory(persistentDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"Data directory '{persistentDataPath}' cannot be created ({e.Message}); nothing will be kept on disk.");
        }
    }

    /// <summary>The full path of a file of that name in the data directory.</summary>
    public static string PathTo(string fileName) => Path.Combine(persistentDataPath, fileName);

    public static bool Exists(string path) => File.Exists(path);

    /// <summary>Opens a file for reading; others may read it meanwhile, nobody may write it.</summary>
    public static Stream OpenRead(string path) => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);

    public static byte[] ReadAll(string path) => File.ReadAllBytes(path);

    /// <summary>
    /// Moves a file that cannot be read out of the way, as "name.bak" beside it (replacing an older
    /// one), so that it can still be looked at while a fresh one takes its place.
    /// </summary>
    public static bool KeepAside(string path, out string backup, out string? error)
    {
        backup = path + ".bak";
        try
        {
            File.Move(path, backup, overwrite: true);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    static string Resolve()
    {
        var custom = Environment.GetEnvironmentVariable(overrideVariable);
        if (!string.IsNullOrWhiteSpace(custom)) return Path.GetFullPath(custom);

        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), folderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", folderName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var dataHome = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(dataHome, folderName);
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
    public static bool WriteAtomically(string path, Action<Stream> write, out string? error)
    {
        string temporary = path + ".tmp";
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 8192))
            {
                var stream = wrapWrites?.Invoke(file) ?? file;
                write(stream);
                stream.Flush();
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            try { File.Delete(temporary); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>Every write goes through this stream when set: tests use it to play a full disk.</summary>
    internal static Func<Stream, Stream>? wrapWrites;
}
