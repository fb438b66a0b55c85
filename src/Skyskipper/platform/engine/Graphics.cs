namespace Skyskipper.Platform;

/// <summary>How much the renderer draws: high quality adds shadows, smooth round parts up close and fuller bursts.</summary>
public static class Graphics
{
    public static bool highQuality = true;

    internal static void Reset() => highQuality = true;
}
