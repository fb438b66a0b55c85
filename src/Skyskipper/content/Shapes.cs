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

    /// <summary>
    /// A flat ring in the x–z plane, facing up and down alike (so it shows from either side):
    /// <paramref name="inner"/> and <paramref name="outer"/> are radii.
    /// </summary>
    public static Mesh Ring(float inner, float outer, int segments = 40)
    {
        var vertices = new Vector3[segments * 4];
        var normals = new Vector3[vertices.Length];
        var triangles = new int[segments * 12];
        for (int i = 0; i < segments; i++)
        {
            float angle = i * MathF.PI * 2f / segments;
            var direction = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            for (int side = 0; side < 2; side++)
            {
                int at = side * segments * 2 + i * 2;
                vertices[at] = direction * inner;
                vertices[at + 1] = direction * outer;
                normals[at] = normals[at + 1] = side == 0 ? Vector3.UnitY : -Vector3.UnitY;
            }
        }
        int t = 0;
        for (int side = 0; side < 2; side++)
            for (int i = 0; i < segments; i++)
            {
                int first = side * segments * 2;
                int a = first + i * 2, b = first + (i + 1) % segments * 2;
                // Up-facing triangles turn one way, their down-facing twins the other.
                if (side == 0) { Add(a, b, a + 1); Add(a + 1, b, b + 1); }
                else { Add(a, a + 1, b); Add(a + 1, b + 1, b); }
            }
        var mesh = new Mesh { vertices = vertices, normals = normals, uv = new Vector2[vertices.Length], triangles = triangles };
        mesh.MarkChanged();
        return mesh;

        void Add(int x, int y, int z)
        {
            triangles[t++] = x;
            triangles[t++] = y;
            triangles[t++] = z;
        }
    }
}
