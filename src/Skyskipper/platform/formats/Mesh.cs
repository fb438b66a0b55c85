namespace Skyskipper.Platform;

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
