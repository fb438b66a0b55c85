namespace Skyskipper.Platform;

/// <summary>The game's packaged resources: files shipped in the "resources" folder beside the program.</summary>
public static class Resources
{
    public static string folder => Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>
    /// The file of a resource path such as "Fonts/DejaVuSans-Bold.ttf"; the path stays inside the
    /// resources folder whatever it says. Null when there is no such file.
    /// </summary>
    public static string? PathOf(string resourcePath)
    {
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, resourcePath));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }
}
