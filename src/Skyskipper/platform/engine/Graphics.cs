namespace Skyskipper.Platform;

/// <summary>How much the renderer draws: high quality adds shadows, smooth round parts up close and fuller bursts.</summary>
public sealed class Graphics
{
    public bool highQuality = true;

}
