using Raylib_cs;

namespace Skyskipper.Platform;

/// <summary>
/// What the window shows, saved as PNG files once the frame is drawn: the screenshots the game asked
/// for in the frame (<see cref="ScreenCapture"/>), and the command line's picture of the last frame.
/// </summary>
static class WindowScreenshot
{
    static readonly List<string> requested = new();

    /// <summary>Saves every screenshot the game asked for in this frame.</summary>
    public static void SaveRequested()
    {
        requested.Clear();
        ScreenCapture.TakePending(requested);
        foreach (var path in requested) Save(path);
    }

    /// <summary>Saves what the window shows now as a PNG; a failure is one log line.</summary>
    public static bool Save(string path)
    {
        // Shapes wait in the library's batch until the frame ends; flush them so the picture has them.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // The library picks the format by the file's extension; a name without one is written
            // through a temporary .png and then renamed.
            bool png = string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase);
            string target = png ? path : path + ".tmp.png";
            bool ok = Raylib.ExportImage(image, target);
            if (ok && !png) File.Move(target, path, overwrite: true);
            if (ok) Log.Notice($"Screenshot saved: {path}");
            else Log.Warning($"Screenshot could not be written to {path}.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
