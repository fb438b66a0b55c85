namespace Skyskipper.Platform;

/// <summary>
/// Screenshots of the game view, asked for by the game and written by the window after the frame
/// is drawn, as PNG data, into the data folder's "screenshots" folder. Without a window a request
/// costs a log line.
/// </summary>
public sealed class ScreenCapture
{
    public const string folderName = "screenshots";

    // Each request: where it goes, and whether it may take the place of a file there (only for tools that name their own files).
    readonly List<(string path, bool replace)> pending = new();
    bool folderTidied;

    readonly Engine engine;
    Storage Storage => engine.Storage;
    Log Log => engine.Log;
    Application Application => engine.Application;

    internal ScreenCapture(Engine engine) => this.engine = engine;

    /// <summary>Where a screenshot of that name goes: the name is only ever a file name, never a path.</summary>
    public string PathFor(string fileName) =>
        Path.Combine(Storage.persistentDataPath, folderName, Path.GetFileName(fileName));

    public IReadOnlyList<(string path, bool replace)> Pending => pending;

    /// <summary>
    /// A screenshot into the screenshots folder, as a .png that takes no earlier one's place. A link
    /// or a file at the folder's place is left alone (said once): nothing is written through it.
    /// </summary>
    public void CaptureScreenshot(string fileName)
    {
        var folder = Path.Combine(Storage.persistentDataPath, folderName);
        if (Storage.readOnly)
        {
            Log.Warning($"Screenshot '{Path.GetFileName(fileName)}' not saved: this copy of the game writes nothing to the data folder.");
            return;
        }
        // Made only where a picture will be written; whatever stands there instead is left alone.
        bool usable = Storage.UsableFolder(folder, "The screenshots folder", create: !Application.isHeadless);
        if (!usable && Storage.Exists(folder)) return;
        if (Application.isHeadless)
        {
            Log.Write($"Screenshot '{Path.GetFileName(fileName)}' skipped: there is no window to capture.");
            return;
        }
        if (!folderTidied)
        {
            folderTidied = true;
            Storage.RemoveLeftovers(folder);
        }
        pending.Add((NewPathFor(fileName), false));
    }

    /// <summary>
    /// Where a new screenshot of that name goes: with the .png extension, and with a counter
    /// (" (2)", " (3)", …) when a file of that name is there already or asked for in this frame.
    /// </summary>
    public string NewPathFor(string fileName)
    {
        var path = PathFor(fileName);
        if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase)) path += ".png";
        var stem = path[..^4];
        for (int n = 2; Storage.Exists(path) || pending.Exists(p => p.path == path); n++)
            path = stem + " (" + n + ").png";
        return path;
    }

    /// <summary>
    /// A screenshot of this frame written to <paramref name="path"/>, for tools that name their own
    /// files (the screenshot tour retakes its pictures in place); never through a link.
    /// </summary>
    public void CaptureTo(string path)
    {
        if (Application.isHeadless)
        {
            Log.Write($"Screenshot '{path}' skipped: there is no window to capture.");
            return;
        }
        pending.Add((Path.GetFullPath(path), true));
    }

    /// <summary>Hands the window the requests of this frame.</summary>
    internal void TakePending(List<(string path, bool replace)> into)
    {
        into.AddRange(pending);
        pending.Clear();
    }

}
