namespace Skyskipper.Platform;

/// <summary>The user's own folders outside the data folder, as the system names them.</summary>
public sealed class UserFolders
{
    /// <summary>Set to a folder to use it as the downloads folder (tests, portable installs).</summary>
    public const string downloadsVariable = "SKYSKIPPER_DOWNLOADS_DIR";
    const long userDirsLimit = 64 * 1024;

    /// <summary>A folder this engine uses as the downloads folder ahead of everything else (the host's choice, the screenshots tour's own); none by default.</summary>
    public string? downloadsOverride;

    internal UserFolders(string? downloads) => downloadsOverride = string.IsNullOrWhiteSpace(downloads) ? null : Path.GetFullPath(downloads);

    /// <summary>The downloads folder the environment names, if any: read once by a host, to give its engine.</summary>
    public static string? DownloadsFromEnvironment() =>
        Environment.GetEnvironmentVariable(downloadsVariable) is { } custom && !string.IsNullOrWhiteSpace(custom) ? custom : null;

    /// <summary>The user's home folder, as the data folder is found from it.</summary>
    public static string home => Storage.Home();

    /// <summary>
    /// Where the user's downloads go: on Linux <c>XDG_DOWNLOAD_DIR</c> from the environment or from
    /// the user's <c>user-dirs.dirs</c>, else <c>~/Downloads</c>; on Windows and macOS the Downloads
    /// folder of the home folder. The folder may not exist: the caller looks.
    /// </summary>
    public string Downloads()
    {
        if (downloadsOverride != null) return downloadsOverride;
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Downloads");
        var homeFolder = home;
        if (!OperatingSystem.IsMacOS())
        {
            var fromEnvironment = Environment.GetEnvironmentVariable("XDG_DOWNLOAD_DIR");
            if (Expand(fromEnvironment, homeFolder) is string given) return given;
            if (FromUserDirs(homeFolder) is string listed) return listed;
        }
        return Path.Combine(homeFolder, "Downloads");
    }

    // The desktop's list of the user's folders is a shell-style file: XDG_DOWNLOAD_DIR="$HOME/Downloads".
    // It is read as any file from elsewhere (bounded, no link, no pipe), and only $HOME is expanded:
    // it is never run through a shell.
    static string? FromUserDirs(string homeFolder)
    {
        var configHome = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var config = !string.IsNullOrWhiteSpace(configHome) && Path.IsPathRooted(configHome) ? configHome : Path.Combine(homeFolder, ".config");
        if (Storage.ReadRegular(Path.Combine(config, "user-dirs.dirs"), userDirsLimit, out var bytes, out _) != Storage.ReadOutcome.Read) return null;
        foreach (var raw in System.Text.Encoding.UTF8.GetString(bytes).Split('\n'))
        {
            var line = raw.Trim();
            const string key = "XDG_DOWNLOAD_DIR=";
            if (!line.StartsWith(key, StringComparison.Ordinal)) continue;
            var value = line[key.Length..];
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
            return Expand(value, homeFolder);
        }
        return null;
    }

    // "$HOME" and "$HOME/..." become the home folder; any other variable, an escape or a relative
    // path is not a folder this game can be sure of.
    static string? Expand(string? value, string homeFolder)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        if (value == "$HOME") return homeFolder;
        if (value.StartsWith("$HOME/", StringComparison.Ordinal)) value = Path.Combine(homeFolder, value["$HOME/".Length..]);
        if (value.Contains('$') || value.Contains('\\') || value.Contains('`') || !Path.IsPathRooted(value)) return null;
        return value.TrimEnd('/') is { Length: > 0 } trimmed ? trimmed : value;
    }
}
