namespace Skyskipper.Platform;

/// <summary>A colour with components from 0 to 255.</summary>
public readonly record struct Colour(byte r, byte g, byte b, byte a = 255)
{
    public static Colour Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public Colour WithAlpha(byte alpha) => new(r, g, b, alpha);

    public static Colour Lerp(Colour a, Colour b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new((byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t), (byte)(a.a + (b.a - a.a) * t));
    }
}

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

    public Material(string name, Colour colour, Colour? stripeColour = null, float stripeEvery = 0f)
    {
        this.name = name;
        this.colour = colour;
        this.stripeColour = stripeColour ?? colour;
        this.stripeEvery = stripeEvery;
    }

    public Material Copy() => new(name, colour, stripeColour, stripeEvery) { edgeColour = edgeColour, edgeWidth = edgeWidth };
}

/// <summary>
/// Triangles in the game's frame; a triangle's front face is the side from which its corners run
/// a, b, c with cross(b − a, c − a) pointing at the viewer. The renderer converts on upload.
/// </summary>
public sealed class Mesh
{
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public int[] triangles = Array.Empty<int>();

    /// <summary>Raised by every change, so that a drawing copy knows to refresh.</summary>
    public int version { get; private set; }

    public void MarkChanged() => version++;
}

/// <summary>The simple solids that objects are drawn with until they get meshes of their own.</summary>
public enum Primitive { None, Cube, Sphere, Cylinder, Capsule, Cone, Plane }

/// <summary>Draws its object with a mesh or a primitive, scaled by the object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    public Primitive primitive;
    public Material material;

    /// <summary>
    /// Drawn as a line a pixel wide along the part's own height instead of as a solid: a string that
    /// passes the camera stays a thread instead of filling the screen.
    /// </summary>
    public bool asLine;

    public MeshRenderer(Primitive primitive, Material material)
    {
        this.primitive = primitive;
        this.material = material;
    }

    public MeshRenderer(Mesh mesh, Material material)
    {
        this.mesh = mesh;
        this.material = material;
    }
}

/// <summary>A soft round shadow on the surface below the object, drawn by the renderer.</summary>
public sealed class ShadowCaster : Component
{
    public float radius = 0.3f;
    /// <summary>Farthest a shadow falls; above that height the object casts none.</summary>
    public float reach = 30f;
    /// <summary>How dark the shadow is, 0 to 1: what casts it may be see-through, or not there at all.</summary>
    public float strength = 1f;
}
