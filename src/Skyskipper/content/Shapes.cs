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
    /// <summary>
    /// A flat cross (an X) in the x–z plane, facing up and down alike: two bars <paramref name="reach"/>
    /// from the centre to each end and <paramref name="width"/> wide, the landing mark's shape for a
    /// glide that ends the run, as the ring is for one that comes down on the road.
    /// </summary>
    public static Mesh Cross(float reach, float width)
    {
        var vertices = new Vector3[16];
        var normals = new Vector3[16];
        var triangles = new int[24];
        int t = 0;
        for (int bar = 0; bar < 2; bar++)
        {
            float angle = MathF.PI / 4f + bar * MathF.PI / 2f;
            var along = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * reach;
            var across = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle)) * (width / 2f);
            for (int side = 0; side < 2; side++)
            {
                int at = bar * 8 + side * 4;
                vertices[at] = -along - across;
                vertices[at + 1] = along - across;
                vertices[at + 2] = along + across;
                vertices[at + 3] = -along + across;
                for (int k = 0; k < 4; k++) normals[at + k] = side == 0 ? Vector3.UnitY : -Vector3.UnitY;
                // Up-facing triangles turn one way, their down-facing twins the other.
                if (side == 0) { Add(at, at + 2, at + 1); Add(at, at + 3, at + 2); }
                else { Add(at, at + 1, at + 2); Add(at, at + 2, at + 3); }
            }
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

    static readonly Dictionary<GhostMark, Mesh> marks = new();

    /// <summary>
    /// A ghost's mark as a flat shape one unit across in the x–y plane, facing both ways along z:
    /// the same shape for every ghost of a colour, made once. The star's points are as deep as the
    /// interface's star, so the mark beside a text is the one on the road.
    /// </summary>
    public static Mesh Mark(GhostMark mark)
    {
        if (marks.TryGetValue(mark, out var made)) return made;
        var outline = mark switch
        {
            GhostMark.Circle => Outline(24, _ => 0.5f, 0f),
            GhostMark.Triangle => Outline(3, _ => 0.55f, 0f, dropBy: 0.1f),
            GhostMark.Square => Outline(4, _ => 0.5f * MathF.Sqrt(2f) * 0.9f, MathF.PI / 4f),
            _ => Outline(10, i => i % 2 == 0 ? 0.5f : 0.5f * 1.9f / 4.6f, 0f),
        };
        return marks[mark] = Flat(outline);
    }

    // Corners around the centre, the first straight up, turning clockwise as seen from the front.
    static Vector3[] Outline(int corners, Func<int, float> radius, float turn, float dropBy = 0f)
    {
        var points = new Vector3[corners];
        for (int i = 0; i < corners; i++)
        {
            float angle = turn + i * MathF.PI * 2f / corners;
            points[i] = new Vector3(MathF.Sin(angle), MathF.Cos(angle), 0f) * radius(i) - new Vector3(0f, dropBy, 0f);
        }
        return points;
    }

    // A fan from the centre over the outline, once facing +z and once facing −z.
    static Mesh Flat(Vector3[] outline)
    {
        int n = outline.Length;
        var vertices = new Vector3[2 * (n + 1)];
        var normals = new Vector3[vertices.Length];
        var triangles = new int[2 * n * 3];
        var centre = Vector3.Zero;
        foreach (var p in outline) centre += p;
        centre /= n;
        int t = 0;
        for (int side = 0; side < 2; side++)
        {
            int first = side * (n + 1);
            var normal = side == 0 ? Vector3.UnitZ : -Vector3.UnitZ;
            vertices[first] = centre;
            normals[first] = normal;
            for (int i = 0; i < n; i++)
            {
                vertices[first + 1 + i] = outline[i];
                normals[first + 1 + i] = normal;
            }
            for (int i = 0; i < n; i++)
            {
                int a = first + 1 + i, b = first + 1 + (i + 1) % n;
                // cross(b − a, c − a) points out of the face: the outline turns clockwise seen from +z.
                if (side == 0) { triangles[t++] = first; triangles[t++] = b; triangles[t++] = a; }
                else { triangles[t++] = first; triangles[t++] = a; triangles[t++] = b; }
            }
        }
        var mesh = new Mesh { vertices = vertices, normals = normals, uv = new Vector2[vertices.Length], triangles = triangles };
        mesh.MarkChanged();
        return mesh;
    }
}
