namespace Skyskipper.Platform;

/// <summary>The user's own folders outside the data folder, as the system names them.</summary>
public sealed class UserFolders
{
    /// <summary>Set to a folder to use it as the downloads folder (tests, portable installs).</summary>
    public const string downloadsVariable = "SKYSKIPPER_DOWNLOADS_DIR";
    const long userDirsLimit = 64 * 1024;

    /// <summary>A folder this engine uses as the downloads folder ahead of everything else (the host's choice, the screenshots tour's own); none by default.</summary>
    public string? downloadsOverride;

    readonly Log Log;

    internal UserFolders(Log log, string? downloads)
    {
        Log = log;
        downloadsOverride = string.IsNullOrWhiteSpace(downloads) ? null : Path.GetFullPath(downloads);
    }

    /// <summary>The downloads folder the environment names, if any: read once by a host, to give its engine.</summary>
    public static string? DownloadsFromEnvironment() =>
        Environment.GetEnvironmentVariable(downloadsVariable) is { } custom && !string.IsNullOrWhiteSpace(custom) ? custom : null;

    /// <summary>The user's home folder, as the data folder is found from it.</summary>
    public static string home => Storage.Home();

    /// <summary>
    /// Where the user's downloads go: on Linux <c>XDG_DOWNLOAD_DIR</c> from the environment or from
    /// the user's <c>user-dirs.dirs</c>, else <c>~/Downloads</c>; on Windows and macOS the Downloads
    /// folder of the home folder. The folder may not exist: the caller looks. Null when the user's
    /// setting names a folder this game cannot be sure of (a control character, another variable, a
    /// relative path): their downloads are not where the game would guess, so it keeps to its own
    /// folder, and says so once a session.
    /// </summary>
    public string? Downloads()
    {
        if (downloadsOverride != null) return downloadsOverride;
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Downloads");
        var homeFolder = home;
        if (!OperatingSystem.IsMacOS())
        {
            var fromEnvironment = Environment.GetEnvironmentVariable("XDG_DOWNLOAD_DIR");
            if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Usable(fromEnvironment, homeFolder, "the environment's XDG_DOWNLOAD_DIR");
            if (FromUserDirs(homeFolder, out var listFile) is string listed) return Usable(listed, homeFolder, $"'{listFile}'");
        }
        return Path.Combine(homeFolder, "Downloads");
    }

    bool settingRefused;

    string? Usable(string value, string homeFolder, string where)
    {
        if (Expand(value, homeFolder, out string why) is string folder) return folder;
        if (!settingRefused) Log.Warning($"The downloads folder given in {where} ({Log.Untrusted(value, 120)}) cannot be used ({why}); shared runs go to the data folder's own folder instead.");
        settingRefused = true;
        return null;
    }

    // The desktop's list of the user's folders is a shell-style file: XDG_DOWNLOAD_DIR="$HOME/Downloads".
    // It is read as any file from elsewhere (bounded, no link, no pipe), and only $HOME is expanded:
    // it is never run through a shell. The value as written, or null where the list names none.
    static string? FromUserDirs(string homeFolder, out string listFile)
    {
        var configHome = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var config = !string.IsNullOrWhiteSpace(configHome) && Path.IsPathRooted(configHome) ? configHome : Path.Combine(homeFolder, ".config");
        listFile = Path.Combine(config, "user-dirs.dirs");
        if (Storage.ReadRegular(listFile, userDirsLimit, out var bytes, out _) != Storage.ReadOutcome.Read) return null;
        foreach (var raw in System.Text.Encoding.UTF8.GetString(bytes).Split('\n'))
        {
            var line = raw.Trim();
            const string key = "XDG_DOWNLOAD_DIR=";
            if (!line.StartsWith(key, StringComparison.Ordinal)) continue;
            var value = line[key.Length..];
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
            return value;
        }
        return null;
    }

    // "$HOME" and "$HOME/..." become the home folder; any other variable, an escape, a control
    // character (a NUL ends a name for the system, so the folder would be another) or a relative
    // path is not a folder this game can be sure of.
    static string? Expand(string value, string homeFolder, out string why)
    {
        why = "";
        foreach (char c in value)
            if (char.IsControl(c)) { why = "it holds a control character"; return null; }
        if (value == "$HOME") return homeFolder;
        if (value.StartsWith("$HOME/", StringComparison.Ordinal)) value = Path.Combine(homeFolder, value["$HOME/".Length..]);
        if (value.Contains('$') || value.Contains('`')) { why = "it names something other than $HOME"; return null; }
        if (value.Contains('\\')) { why = "it holds an escape"; return null; }
        if (!Path.IsPathRooted(value)) { why = "it is not a full path"; return null; }
        return value.TrimEnd('/') is { Length: > 0 } trimmed ? trimmed : value;
    }
}
