namespace Skyskipper.Platform;

/// <summary>
/// How a surface looks: a colour, stripes across it every few units of its v coordinate, and
/// edge lines where its u coordinate comes within <see cref="edgeWidth"/> of the ends of 1..2.
/// </summary>
public sealed class Material
{
    public string name;
    public Colour colour;
    public Colour stripeColour;
    public float stripeEvery;
    public Colour edgeColour;
    public float edgeWidth;

    /// <summary>
    /// How much the surface lights itself, 0 to 1: at 1 it shows its own colours whatever the sun
    /// does, its stripes flow across it as slow waves, and the haze of the distance dims it only a little.
    /// </summary>
    public float glow;

    /// <summary>Drawn last and over everything, as a marker that nothing in the scene may hide.</summary>
    public bool overlay;

    public Material(string name, Colour colour, Colour? stripeColour = null, float stripeEvery = 0f)
    {
        this.name = name;
        this.colour = colour;
        this.stripeColour = stripeColour ?? colour;
        this.stripeEvery = stripeEvery;
    }

    public Material Copy() => new(name, colour, stripeColour, stripeEvery) { edgeColour = edgeColour, edgeWidth = edgeWidth, glow = glow, overlay = overlay };
}
