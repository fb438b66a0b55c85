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
        var bars = new List<(Vector2, Vector2, Vector2, Vector2)>(2);
        for (int bar = 0; bar < 2; bar++)
        {
            float angle = MathF.PI / 4f + bar * MathF.PI / 2f;
            var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
            var across = new Vector2(-MathF.Sin(angle), MathF.Cos(angle)) * (width / 2f);
            bars.Add((-along - across, along - across, along + across, -along + across));
        }
        return FlatQuads(bars);
    }

    /// <summary>
    /// <paramref name="count"/> chevrons in a row pointing along +z, flat in the x–z plane and facing
    /// up and down alike, the first with its tip at the origin: each <paramref name="width"/> across,
    /// its arms <paramref name="thickness"/> thick, the next <paramref name="spacing"/> further on.
    /// Each chevron is two quads that meet along the tip without overlapping, so a see-through one
    /// has no darker spot where its arms join.
    /// </summary>
    public static Mesh Chevrons(int count, float width, float depth, float thickness, float spacing)
    {
        var quads = new List<(Vector2, Vector2, Vector2, Vector2)>(count * 2);
        for (int i = 0; i < count; i++)
        {
            float tip = i * spacing, back = tip - depth, half = width / 2f;
            quads.Add((new Vector2(-half, back - thickness), new Vector2(0f, tip - thickness), new Vector2(0f, tip), new Vector2(-half, back)));
            quads.Add((new Vector2(0f, tip - thickness), new Vector2(half, back - thickness), new Vector2(half, back), new Vector2(0f, tip)));
        }
        return FlatQuads(quads);
    }

    /// <summary>
    /// The four corners of a rectangle <paramref name="width"/> across x and <paramref name="length"/>
    /// along z, centred on the origin, each an L of arms <paramref name="arm"/> long and
    /// <paramref name="thickness"/> thick, flat in the x–z plane and facing up and down alike.
    /// </summary>
    public static Mesh Corners(float width, float length, float arm, float thickness)
    {
        var quads = new List<(Vector2, Vector2, Vector2, Vector2)>(8);
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
            {
                // Each corner as an arm across and a shorter one along, meeting without overlap.
                float x = sx * width / 2f, z = sz * length / 2f;
                Box(quads, x, z, x - sx * arm, z - sz * thickness);
                Box(quads, x, z - sz * thickness, x - sx * thickness, z - sz * arm);
            }
        return FlatQuads(quads);

        static void Box(List<(Vector2, Vector2, Vector2, Vector2)> into, float x0, float z0, float x1, float z1) =>
            into.Add((new Vector2(x0, z0), new Vector2(x1, z0), new Vector2(x1, z1), new Vector2(x0, z1)));
    }

    /// <summary>A rectangle <paramref name="width"/> across x and <paramref name="length"/> along z, centred on the origin, flat in the x–z plane and facing up and down alike.</summary>
    public static Mesh Rectangle(float width, float length) =>
        FlatQuads(new[] { (new Vector2(-width / 2f, -length / 2f), new Vector2(width / 2f, -length / 2f), new Vector2(width / 2f, length / 2f), new Vector2(-width / 2f, length / 2f)) });

    // Quads given by their corners in order round them (x, z), once facing up and once down.
    static Mesh FlatQuads(IReadOnlyList<(Vector2 a, Vector2 b, Vector2 c, Vector2 d)> quads)
    {
        var vertices = new Vector3[quads.Count * 8];
        var normals = new Vector3[vertices.Length];
        var triangles = new int[quads.Count * 12];
        int t = 0;
        for (int q = 0; q < quads.Count; q++)
        {
            var (a, b, c, d) = quads[q];
            var corners = new[] { a, b, c, d };
            // cross(b − a, c − a) must point out of the face: the corners are turned to suit, whichever way they were given.
            var ab = b - a;
            var ac = c - a;
            bool upward = ac.X * ab.Y - ac.Y * ab.X > 0f;
            for (int side = 0; side < 2; side++)
            {
                int first = q * 8 + side * 4;
                for (int i = 0; i < 4; i++)
                {
                    vertices[first + i] = new Vector3(corners[i].X, 0f, corners[i].Y);
                    normals[first + i] = side == 0 ? Vector3.UnitY : -Vector3.UnitY;
                }
                bool forward = (side == 0) == upward;
                int[] order = forward ? new[] { 0, 1, 2, 0, 2, 3 } : new[] { 0, 2, 1, 0, 3, 2 };
                foreach (int k in order) triangles[t++] = first + k;
            }
        }
        var mesh = new Mesh { vertices = vertices, normals = normals, uv = new Vector2[vertices.Length], triangles = triangles };
        mesh.MarkChanged();
        return mesh;
    }

    // Made once for the process, before any game asks: games on several threads read them at once.
    static readonly Dictionary<GhostMark, Mesh> marks = Enum.GetValues<GhostMark>().ToDictionary(m => m, MakeMark);

    /// <summary>
    /// A ghost's mark as a flat shape one unit across in the x–y plane, facing both ways along z:
    /// the same shape for every ghost of a colour, made once. The star's points are as deep as the
    /// interface's star, so the mark beside a text is the one on the road.
    /// </summary>
    public static Mesh Mark(GhostMark mark) => marks[mark];

    static Mesh MakeMark(GhostMark mark)
    {
        var outline = mark switch
        {
            GhostMark.Circle => Outline(24, _ => 0.5f, 0f),
            GhostMark.Triangle => Outline(3, _ => 0.55f, 0f, dropBy: 0.1f),
            GhostMark.Square => Outline(4, _ => 0.5f * MathF.Sqrt(2f) * 0.9f, MathF.PI / 4f),
            _ => Outline(10, i => i % 2 == 0 ? 0.5f : 0.5f * 1.9f / 4.6f, 0f),
        };
        return Flat(outline);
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
