/// <summary>What the renderer is handed: a wrong winding or a wrong cull makes things vanish on screen.</summary>
public class RenderingTests
{
    public static TheoryData<string> Solids => new() { "sphere", "far sphere", "cylinder", "cone" };

    /// <summary>
    /// A name without an arm of its own falls through to the cone, so a solid added to Solids needs
    /// one here too, or the cone is merely checked again under the new name.
    /// </summary>
    static Mesh Build(string name) => name switch
    {
        "sphere" => PrimitiveMeshes.Sphere(10, 14),
        "far sphere" => PrimitiveMeshes.Sphere(6, 8),
        "cylinder" => PrimitiveMeshes.Cylinder(10),
        _ => PrimitiveMeshes.Cone(16),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_face_looks_outwards_and_every_normal_agrees(string name)
    {
        var mesh = Build(name);
        Assert.NotEmpty(mesh.triangles);
        Assert.Equal(mesh.vertices.Length, mesh.normals.Length);
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            var (a, b, c) = (mesh.vertices[mesh.triangles[t]], mesh.vertices[mesh.triangles[t + 1]], mesh.vertices[mesh.triangles[t + 2]]);
            // The order of the corners decides the sign: (0,0,0), (1,0,0), (0,1,0) gives (0,0,1),
            // and swapping the last two gives (0,0,-1). The length is twice the area; it is
            // checked first because a zero vector would fail the next test as facing inwards.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-6f, $"{name}: triangle {t / 3} has no area");
            var centre = (a + b + c) / 3f;
            // Every solid is convex around the origin, so "out" is away from it.
            Assert.True(Vector3.Dot(face, centre) > 0f, $"{name}: triangle {t / 3} faces inwards");
            // Normals belong to vertices and may lean away from the flat face, so only the side is
            // checked: the two must be less than a right angle apart.
            foreach (int i in mesh.triangles.AsSpan(t, 3))
                Assert.True(Vector3.Dot(mesh.normals[i], face) > 0f, $"{name}: a normal of triangle {t / 3} points inwards");
        }
        // Half a unit to each side of the origin, with 0.0001 over for rounding.
        foreach (var v in mesh.vertices)
            Assert.True(MathF.Abs(v.X) <= 0.5001f && MathF.Abs(v.Y) <= 0.5001f && MathF.Abs(v.Z) <= 0.5001f, $"{name}: {v} is outside the unit box");
    }

    // A portrait window's view (60° high, 18° to each side), from the origin along +z.
    static readonly ViewVolume portrait = ViewVolume.For(Vector3.Zero, Vector3.UnitZ, 60f, 540, 960, far: 260f);

    /// <summary>
    /// Each row is a sphere's centre and radius. The slab at 300 with radius 100 reaches back to
    /// 200, inside the far limit of 260, while radius 1 only reaches back to 299.
    /// </summary>
    [Theory]
    [InlineData("straight ahead", 0f, 0f, 10f, 0.1f, true)]
    [InlineData("at the eye", 0f, 0f, 0f, 0.1f, true)]
    [InlineData("in the top right corner", 3.25f, 5.77f, 10f, 0.01f, true)]
    [InlineData("well past the side", 8.4f, 0f, 10f, 0.3f, false)]
    [InlineData("past the side but reaching in", 8.4f, 0f, 10f, 2f, true)]
    [InlineData("behind the eye", 0f, 0f, -5f, 0.5f, false)]
    [InlineData("behind the eye but reaching past it", 0f, 0f, -1f, 2f, true)]
    [InlineData("beyond the fog", 0f, 0f, 300f, 1f, false)]
    [InlineData("a wide slab beyond the fog", 0f, 0f, 300f, 100f, true)]
    public void The_view_keeps_what_may_show_and_drops_what_cannot(string what, float x, float y, float z, float radius, bool seen)
    {
        Assert.True(portrait.Sees(new Vector3(x, y, z), radius, out _) == seen, what);
    }
}
