/// <summary>The solids the renderer draws most: drawn with back faces culled, a wrong winding hides them.</summary>
public class PrimitiveMeshTests
{
    public static TheoryData<string> Solids => new() { "sphere", "far sphere", "cylinder", "cone" };

    /// <summary>
    /// The cone is the default arm, so a name added to Solids needs its own arm here, or it would
    /// test the cone again.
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
            // The cross product points to the side from which a, b, c run anticlockwise, and its
            // length is twice the area: (0,0,0), (1,0,0), (0,1,0) give (0,0,1). Two merged corners
            // give zero.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-6f, $"{name}: triangle {t / 3} has no area");
            var centre = (a + b + c) / 3f;
            // Every solid is convex around the origin, so "out" is away from it.
            Assert.True(Vector3.Dot(face, centre) > 0f, $"{name}: triangle {t / 3} faces inwards");
            // Only the sign counts, so smooth normals shared between faces may lean away from the
            // face by anything under 90 degrees.
            foreach (int i in mesh.triangles.AsSpan(t, 3))
                Assert.True(Vector3.Dot(mesh.normals[i], face) > 0f, $"{name}: a normal of triangle {t / 3} points inwards");
        }
        // Half a unit each way, with 0.0001 of slack for rounding.
        foreach (var v in mesh.vertices)
            Assert.True(MathF.Abs(v.X) <= 0.5001f && MathF.Abs(v.Y) <= 0.5001f && MathF.Abs(v.Z) <= 0.5001f, $"{name}: {v} is outside the unit box");
    }
}
