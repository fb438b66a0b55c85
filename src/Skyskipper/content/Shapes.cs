/// <summary>Meshes built in code for scenery that is drawn as one piece.</summary>
public static class Shapes
{
    /// <summary>Low, round ellipsoids (centre and full size each) joined into one mesh.</summary>
    public static Mesh Ellipsoids(IReadOnlyList<(Vector3 at, Vector3 size)> items, int rings = 6, int slices = 14)
    {
        var unit = PrimitiveMeshes.Sphere(rings, slices);
        int perItem = unit.vertices.Length;
        var vertices = new Vector3[items.Count * perItem];
        var normals = new Vector3[vertices.Length];
        var triangles = new int[items.Count * unit.triangles.Length];
        for (int n = 0; n < items.Count; n++)
        {
            var (at, size) = items[n];
            int first = n * perItem;
            for (int i = 0; i < perItem; i++)
            {
                // The unit sphere is one across: stretching it by the size gives the ellipsoid,
                // whose normals stretch the other way.
                vertices[first + i] = at + unit.vertices[i] * size;
                normals[first + i] = Vector3.Normalize(unit.normals[i] / size);
            }
            for (int t = 0; t < unit.triangles.Length; t++) triangles[n * unit.triangles.Length + t] = first + unit.triangles[t];
        }
        var mesh = new Mesh { vertices = vertices, normals = normals, uv = new Vector2[vertices.Length], triangles = triangles };
        mesh.MarkChanged();
        return mesh;
    }
}
