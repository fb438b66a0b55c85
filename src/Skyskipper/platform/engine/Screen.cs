namespace Skyskipper.Platform;

/// <summary>The size of the game's screen in pixels.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 540;
    public static int height { get; internal set; } = 960;

    /// <summary>Borderless full screen; the window follows a change before its next frame.</summary>
    public static bool fullScreen;

    internal static void Set(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}
