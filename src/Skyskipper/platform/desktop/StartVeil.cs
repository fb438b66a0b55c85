using System.Diagnostics;

namespace Skyskipper.Platform;

/// <summary>
/// The road comes into view out of the sky at start rather than all at once: the first frames show
/// the menu over the open sky while the software renderer builds the scene's shaders, and the road
/// then fades in from the sky's colour over a few tenths of a second.
/// </summary>
sealed class StartVeil
{
    public const float fadeSeconds = 0.3f;

    // Started when the first frame with the scene in it is on screen and the scene has been drawn
    // into every buffer it may use: those frames take long, and the fade is to be seen, not spent
    // while they were drawn.
    readonly Stopwatch sinceShown = new();

    /// <summary>The veil over this frame's scene, or null once it has faded.</summary>
    public Colour? Now() => At(sinceShown.IsRunning ? sinceShown.Elapsed.TotalSeconds : 0);

    /// <summary>A frame with the scene in it is on screen, and the frames after it will be quick.</summary>
    public void Shown()
    {
        if (!sinceShown.IsRunning) sinceShown.Start();
    }

    /// <summary>The veil <paramref name="seconds"/> after the scene was first shown: the sky's colour, eased out to nothing.</summary>
    public static Colour? At(double seconds)
    {
        double left = 1 - Math.Clamp(seconds / fadeSeconds, 0, 1);
        if (left <= 0) return null;
        // Eased: the road is soon recognisable, and the last of the veil goes gently.
        double alpha = left * left * (3 - 2 * left);
        return Renderer.skyColour with { a = (byte)Math.Round(255 * alpha) };
    }
}
