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

    public static void CaptureScreenshot(string fileName)
    {
        if (Application.isHeadless)
        {
            Log.Write($"Screenshot '{Path.GetFileName(fileName)}' skipped: there is no window to capture.");
            return;
        }
        pending.Add(PathFor(fileName));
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
