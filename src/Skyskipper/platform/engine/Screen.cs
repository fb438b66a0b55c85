namespace Skyskipper.Platform;

/// <summary>The size of the game's screen in pixels.</summary>
public sealed class Screen
{
    public int width { get; internal set; } = 540;
    public int height { get; internal set; } = 960;

    /// <summary>Borderless full screen; the window follows a change before its next frame.</summary>
    public bool fullScreen;

    /// <summary>The player's text size (1, 1.25 or 1.5): every label is drawn this much larger, and is laid out again at once.</summary>
    public float textScale = 1f;

    internal void Set(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}
