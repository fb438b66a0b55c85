namespace Skyskipper.Platform;

/// <summary>Lines and dots in the element's rectangle, in its own units from 0 to 1 (x right, y up): a small map.</summary>
public sealed class LineChart : Component
{
    /// <summary>Line widths and dot radii are in reference units.</summary>
    public readonly List<(Vector2 from, Vector2 to, Colour colour, float width)> lines = new();
    public readonly List<(Vector2 at, Colour colour, float radius)> dots = new();
}
