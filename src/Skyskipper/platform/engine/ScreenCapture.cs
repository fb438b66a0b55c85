namespace Skyskipper.Platform;

/// <summary>
/// Screenshots of the game view, asked for by the game and written by the window after the frame
/// is drawn, as PNG data, into the data folder's "screenshots" folder. Without a window a request
/// costs a log line.
/// </summary>
public static class ScreenCapture
{
    public const string folderName = "screenshots";

    static readonly List<string> pending = new();

    /// <summary>Where a screenshot of that name goes: the name is only ever a file name, never a path.</summary>
    public static string PathFor(string fileName) =>
        Path.Combine(Storage.persistentDataPath, folderName, Path.GetFileName(fileName));

    public static IReadOnlyList<string> Pending => pending;

    /// <summary>A screenshot into the screenshots folder, as a .png that takes no earlier one's place.</summary>
    public static void CaptureScreenshot(string fileName)
    {
        if (Application.isHeadless)
        {
            Log.Write($"Screenshot '{Path.GetFileName(fileName)}' skipped: there is no window to capture.");
            return;
        }
        pending.Add(NewPathFor(fileName));
    }

    /// <summary>
    /// Where a new screenshot of that name goes: with the .png extension, and with a counter
    /// (" (2)", " (3)", …) when a file of that name is there already or asked for in this frame.
    /// </summary>
    public static string NewPathFor(string fileName)
    {
        var path = PathFor(fileName);
        if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase)) path += ".png";
        var stem = path[..^4];
        for (int n = 2; File.Exists(path) || Directory.Exists(path) || pending.Contains(path); n++)
            path = stem + " (" + n + ").png";
        return path;
    }

    /// <summary>A screenshot of this frame written to <paramref name="path"/>, for tools that name their own files.</summary>
    public static void CaptureTo(string path)
    {
        if (Application.isHeadless)
        {
            Log.Write($"Screenshot '{path}' skipped: there is no window to capture.");
            return;
        }
        pending.Add(Path.GetFullPath(path));
    }

    /// <summary>Hands the window the requests of this frame.</summary>
    internal static void TakePending(List<string> into)
    {
        into.AddRange(pending);
        pending.Clear();
    }

    internal static void Reset() => pending.Clear();
}
