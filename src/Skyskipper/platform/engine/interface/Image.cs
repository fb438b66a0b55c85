namespace Skyskipper.Platform;

/// <summary>A filled, optionally rounded and outlined rectangle; it catches the pointer unless told not to.</summary>
public sealed class Image : Component
{
    public Colour colour = new(255, 255, 255);
    /// <summary>Corner radius in reference units.</summary>
    public float cornerRadius;
    public Colour outlineColour;
    public float outlineWidth;
    public bool raycastTarget = true;
    /// <summary>A soft shadow under the shape, in reference units downwards; 0 for none.</summary>
    public float shadow;
}
