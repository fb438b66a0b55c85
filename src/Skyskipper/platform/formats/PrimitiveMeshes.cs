namespace Skyskipper.Platform;

/// <summary>
/// The simple solids as indexed meshes in the game's frame, centred on the origin and one unit
/// across. Neighbouring triangles share their vertices: a software renderer shades every vertex
/// it is handed, so a sphere of shared vertices costs a fifth of one built triangle by triangle.
/// Front faces follow the game's rule, cross(b − a, c − a) pointing out of the solid.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>A sphere of radius 0.5 with <paramref name="rings"/> bands from pole to pole.</summary>
    public static Mesh Sphere(int rings, int segments)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        for (int ring = 0; ring <= rings; ring++)
        {
            float polar = MathF.PI * ring / rings;
            float y = MathF.Cos(polar), across = MathF.Sin(polar);
            for (int s = 0; s <= segments; s++)
            {
                float around = 2f * MathF.PI * s / segments;
                var n = new Vector3(across * MathF.Cos(around), y, across * MathF.Sin(around));
                vertices.Add(n * 0.5f);
                normals.Add(n);
            }
        }
        var triangles = new List<int>();
        int row = segments + 1;
        for (int ring = 0; ring < rings; ring++)
            for (int s = 0; s < segments; s++)
            {
                int a = ring * row + s, b = a + 1, c = a + row, d = c + 1;
                // The bands at the poles close in a point: one triangle per segment there.
                if (ring > 0) Add(triangles, a, b, c);
                if (ring < rings - 1) Add(triangles, b, d, c);
            }
        return Build(vertices, normals, triangles);
    }

    /// <summary>A cylinder of radius 0.5 standing from y = −0.5 to 0.5, with flat caps.</summary>
    public static Mesh Cylinder(int segments) => Lathe(segments, topRadius: 0.5f);

    /// <summary>A cone on a base of radius 0.5 at y = −0.5, its tip at y = 0.5.</summary>
    public static Mesh Cone(int segments) => Lathe(segments, topRadius: 0f);

    static Mesh Lathe(int segments, float topRadius)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        // The side leans by the difference of the radii over the height of one.
        float lean = 0.5f - topRadius;
        for (int s = 0; s <= segments; s++)
        {
            float around = 2f * MathF.PI * s / segments;
            var outward = new Vector3(MathF.Cos(around), 0f, MathF.Sin(around));
            var n = Vector3.Normalize(outward + new Vector3(0f, lean, 0f));
            vertices.Add(outward * 0.5f + new Vector3(0f, -0.5f, 0f));
            normals.Add(n);
            vertices.Add(outward * topRadius + new Vector3(0f, 0.5f, 0f));
            normals.Add(n);
        }
        for (int s = 0; s < segments; s++)
        {
            int bottom = 2 * s, top = bottom + 1, nextBottom = bottom + 2, nextTop = bottom + 3;
            Add(triangles, bottom, top, nextBottom);
            if (topRadius > 0f) Add(triangles, top, nextTop, nextBottom);
        }
        Cap(vertices, normals, triangles, segments, -0.5f, 0.5f);
        if (topRadius > 0f) Cap(vertices, normals, triangles, segments, 0.5f, topRadius);
        return Build(vertices, normals, triangles);
    }

    // A flat disc closing the lathe at height y, facing away from the solid.
    static void Cap(List<Vector3> vertices, List<Vector3> normals, List<int> triangles, int segments, float y, float radius)
    {
        var n = new Vector3(0f, MathF.Sign(y), 0f);
        int centre = vertices.Count;
        vertices.Add(new Vector3(0f, y, 0f));
        normals.Add(n);
        for (int s = 0; s <= segments; s++)
        {
            float around = 2f * MathF.PI * s / segments;
            vertices.Add(new Vector3(MathF.Cos(around) * radius, y, MathF.Sin(around) * radius));
            normals.Add(n);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = centre + 1 + s, b = a + 1;
            if (y > 0f) Add(triangles, centre, b, a);
            else Add(triangles, centre, a, b);
        }
    }

    static void Add(List<int> triangles, int a, int b, int c)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    static Mesh Build(List<Vector3> vertices, List<Vector3> normals, List<int> triangles) => new()
    {
        vertices = vertices.ToArray(),
        normals = normals.ToArray(),
        uv = new Vector2[vertices.Count],
        triangles = triangles.ToArray(),
    };
}
