namespace Skyskipper.Platform;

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
