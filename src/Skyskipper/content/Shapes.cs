/// <summary>Meshes built in code for scenery that is drawn as one piece.</summary>
public static class Shapes
{
    /// <summary>Low, round ellipsoids (centre and full size each) joined into one mesh.</summary>
    public static Mesh Ellipsoids(IReadOnlyList<(Vector3 at, Vector3 size)> items, int rings = 6, int slices = 10)
    {
        int perItem = (rings + 1) * (slices + 1);
        var vertices = new Vector3[items.Count * perItem];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        var triangles = new List<int>(items.Count * rings * slices * 6);
        for (int n = 0; n < items.Count; n++)
        {
            var (at, size) = items[n];
            int first = n * perItem;
            for (int r = 0; r <= rings; r++)
            {
                float polar = MathF.PI * r / rings;
                for (int q = 0; q <= slices; q++)
                {
                    float around = 2f * MathF.PI * q / slices;
                    var unit = new Vector3(MathF.Sin(polar) * MathF.Cos(around), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(around));
                    int i = first + r * (slices + 1) + q;
                    vertices[i] = at + unit * size * 0.5f;
                    normals[i] = Vector3.Normalize(unit / size);
                    uv[i] = new Vector2(q / (float)slices, r / (float)rings);
                }
            }
            for (int r = 0; r < rings; r++)
                for (int q = 0; q < slices; q++)
                {
                    int a = first + r * (slices + 1) + q, b = a + 1, c = a + slices + 1, d = c + 1;
                    // Wound to face outwards: cross(b − a, c − a) points away from the centre.
                    triangles.Add(a); triangles.Add(b); triangles.Add(c);
                    triangles.Add(b); triangles.Add(d); triangles.Add(c);
                }
        }
        var mesh = new Mesh { vertices = vertices, normals = normals, uv = uv, triangles = triangles.ToArray() };
        mesh.MarkChanged();
        return mesh;
    }
}
