namespace Skyskipper.Platform;

/// <summary>The simple pictures that the interface draws in code.</summary>
public enum IconShape
{
    None, Play, Pause, Gear, Question, Close, Home, Restart, Note, Speaker, Star, Trophy, Bird, Camera,
    ArrowLeft, ArrowRight, Shirt, Coin, Lock, Balloon, Hand, Check, Flag,
    /// <summary>Plain filled shapes that tell things apart by outline alone.</summary>
    MarkCircle, MarkTriangle, MarkSquare, MarkStar,
    /// <summary>An arrowhead on a dark rim, pointing along the icon's <see cref="Icon.angle"/>.</summary>
    Pointer,
}

/// <summary>A picture drawn in code inside the element's rectangle.</summary>
public sealed class Icon : Component
{
    public IconShape shape;
    public Colour colour = new(255, 255, 255);

    /// <summary>Where a pointing shape points, in degrees anticlockwise from the right.</summary>
    public float angle;

    public Icon(IconShape shape, Colour colour)
    {
        this.shape = shape;
        this.colour = colour;
    }
}
