namespace Skyskipper.Platform;

/// <summary>A bar that shows a value from 0 to 1.</summary>
public sealed class Slider : Component
{
    float valueStored;
    public Colour fillColour = new(255, 209, 102);
    public Colour backColour = new(0, 0, 0, 80);

    public float value
    {
        get => valueStored;
        set => valueStored = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}
