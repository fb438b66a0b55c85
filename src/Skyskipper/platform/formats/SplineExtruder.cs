namespace Skyskipper.Platform;

/// <summary>One corner of an extruded cross-section: where it lies, which way it faces, its u coordinate.</summary>
public readonly record struct ExtrusionVertex(Vector2 point, Vector2 normal, float u);

/// <summary>
/// Sweeps a cross-section along the spline on the same object and makes the surface: a mesh that
/// is drawn with <see cref="material"/> and a collider that makes it solid. A cross-section x
/// reaches to the right of the spline's direction, y along the spline's up. The texture's v
/// coordinate is the distance along the spline, so stripes and markings keep their size.
/// </summary>
public sealed class SplineExtruder : Component
{
    /// <summary>Distance between the drawn cross-sections: fine enough that the curves look smooth.</summary>
    public const float sectionSpacing = 0.5f;

    /// <summary>
    /// Distance between the cross-sections of the collider. Every triangle is an entry of the
    /// physics world's broad phase, so the solid surface is coarser than the drawn one; on the
    /// tightest bend (a radius of about 6 units) its chords stay within 0.05 units of the curve.
    /// </summary>
    public const float colliderSpacing = 1.5f;

    public Material material = new("Surface", new Colour(128, 128, 128));
    public readonly List<ExtrusionVertex> shapeVertices = new();

    public Mesh? mesh { get; private set; }
    public Mesh? colliderMesh { get; private set; }
    int builtForVersion = -1;

    protected internal override void OnStart() => Generate();

    /// <summary>Builds (or rebuilds, after the spline changed) the surface, its drawing and its collider.</summary>
    public void Generate()
    {
        var spline = GetComponent<Spline>();
        if (spline == null || spline.CurveCount < 1 || shapeVertices.Count < 2) return;
        if (builtForVersion == spline.version && mesh != null) return;
        builtForVersion = spline.version;

        mesh = BuildMesh(spline, shapeVertices, sectionSpacing);
        colliderMesh = BuildMesh(spline, shapeVertices, colliderSpacing);
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null) gameObject.AddComponent(new MeshRenderer(mesh, material));
        else
        {
            renderer.mesh = mesh;
            renderer.material = material;
        }
        var collider = GetComponent<MeshCollider>();
        if (collider != null) SceneObject.Destroy(collider);
        gameObject.AddComponent(new MeshCollider(colliderMesh));
    }

    public static Mesh BuildMesh(Spline spline, IReadOnlyList<ExtrusionVertex> shape, float spacing)
    {
        float length = spline.Length;
        int sections = Math.Max(2, (int)MathF.Ceiling(length / spacing) + 1);
        int perSection = shape.Count;
        var vertices = new Vector3[sections * perSection];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        for (int s = 0; s < sections; s++)
        {
            float distance = MathF.Min(length, s * (length / (sections - 1)));
            var sample = spline.GetSampleAtDistance(distance);
            var forward = sample.tangent;
            var right = Rotation.RightOf(forward);
            if (right == Vector3.Zero) right = Vector3.UnitX;
            var up = ExactMath.Normalize(ExactMath.Cross(forward, right));
            for (int k = 0; k < perSection; k++)
            {
                var v = shape[k];
                int i = s * perSection + k;
                vertices[i] = sample.location + right * v.point.X + up * v.point.Y;
                normals[i] = ExactMath.Normalize(right * v.normal.X + up * v.normal.Y);
                uv[i] = new Vector2(v.u, distance);
            }
        }

        // Each band between two neighbouring shape corners becomes two triangles per section step,
        // wound so that their front faces the side the shape's normals point to.
        var triangles = new int[(sections - 1) * (perSection - 1) * 6];
        int t = 0;
        for (int s = 0; s < sections - 1; s++)
        {
            for (int k = 0; k < perSection - 1; k++)
            {
                int a = s * perSection + k, b = a + 1, c = a + perSection, d = b + perSection;
                if (!FacesNormal(vertices[a], vertices[c], vertices[b], normals[a])) (b, c) = (c, b);
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = b;
                triangles[t++] = b; triangles[t++] = c; triangles[t++] = d;
            }
        }
        var mesh = new Mesh { vertices = vertices, normals = normals, uv = uv, triangles = triangles };
        mesh.MarkChanged();
        return mesh;
    }

    static bool FacesNormal(Vector3 a, Vector3 b, Vector3 c, Vector3 normal) =>
        ExactMath.Dot(ExactMath.Cross(b - a, c - a), normal) >= 0f;
}
