using Raylib_cs;

namespace Skyskipper.Platform;

/// <summary>
/// What the window shows, saved as PNG files once the frame is drawn: the screenshots the game asked
/// for in the frame (<see cref="ScreenCapture"/>), and the command line's picture of the last frame.
/// </summary>
static class WindowScreenshot
{
    static readonly List<(string path, bool replace)> requested = new();

    /// <summary>Saves every screenshot the game asked for in this frame.</summary>
    public static void SaveRequested(Engine engine)
    {
        requested.Clear();
        engine.ScreenCapture.TakePending(requested);
        foreach (var (path, replace) in requested) Save(engine.Log, path, replace);
    }

    /// <summary>
    /// Saves what the window shows now as a PNG; a failure is one log line. The picture goes to a
    /// file of its own made new, then takes its name: never through a link, and over another file
    /// only when <paramref name="replace"/> (a link there is replaced itself, never followed).
    /// </summary>
    public static unsafe bool Save(Log log, string path, bool replace)
    {
        // Shapes wait in the library's batch until the frame ends; flush them so the picture has them.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        string? temporary = null;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (!replace && Storage.Exists(path)) throw new IOException("something is there already, and a screenshot never takes its place");
            temporary = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp.png";
            // The library's own PNG writer tries hard to make the file small, which cost about
            // 80 ms of the frame a screenshot is taken on; ours takes a few.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Data == null) throw new IOException("the window's picture could not be read");
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
                Png.Write(file, image.Width, image.Height, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4));
            // A picture that must be new takes its name only while the name is free, in one step.
            if (replace) File.Move(temporary, path, overwrite: true);
            else Storage.GiveNewName(temporary, path);
            temporary = null;
            log.Notice($"Screenshot saved: {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
        finally
        {
            if (temporary != null)
                try { File.Delete(temporary); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            Raylib.UnloadImage(image);
        }
    }
}
