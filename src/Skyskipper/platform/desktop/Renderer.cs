using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Skyskipper.Platform;

/// <summary>
/// Draws the scene through the main camera. The game's frame is left-handed (z forward); the
/// drawing library's is right-handed. Everything crosses over here and only here: points and
/// normals get their z flipped, triangles their winding reversed, and an object's matrix M
/// becomes F·M·F with F the z flip. What is on the game's left stays on the left of the screen.
/// </summary>
sealed class Renderer
{
    readonly Engine engine;
    Scene Scene => engine.Scene;
    Time Time => engine.Time;
    Graphics Graphics => engine.Graphics;
    Physics Physics => engine.Physics;

    static readonly Color skyTop = new(74, 144, 226, 255);
    /// <summary>The sky at the horizon: what shows where nothing is drawn.</summary>
    public static readonly Colour skyColour = new(190, 225, 250);
    static readonly Color skyHorizon = new(skyColour.r, skyColour.g, skyColour.b, (byte)255);
    static readonly Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    const float fogNear = 40f;
    const float fogFar = 260f;

    static readonly Matrix4x4 flip = Matrix4x4.CreateScale(1f, 1f, -1f);

    // Light changes slowly across a surface: it is worked out per corner and blended. The haze is
    // decided per pixel, for the lava is one slab whose corners lie far beyond the haze (blended
    // from them, all of it would vanish), and so are the stripes and edges, which need sharp borders.
    // A glowing surface takes its own light, and its stripes flow over it as two crossing waves.
    const string vertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 sunDirection;
        out vec2 fragTexCoord;
        out float fragLight;
        out vec3 fragPosition;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float sun = max(dot(n, -sunDirection), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            fragLight = 0.35 + 0.25 * sky + 0.55 * sun;
            fragPosition = position;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string fragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in float fragLight;
        in vec3 fragPosition;
        uniform vec4 colDiffuse;
        uniform vec4 stripeColour;
        uniform float stripeEvery;
        uniform vec4 edgeColour;
        uniform float edgeWidth;
        uniform vec3 fogColour;
        uniform vec3 viewPosition;
        uniform vec2 fogRange;
        uniform float glow;
        uniform float seconds;
        out vec4 finalColor;
        void main()
        {
            vec3 base = colDiffuse.rgb;
            float fog = clamp((length(viewPosition - fragPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            if (glow > 0.0)
            {
                // Broad slow swells with bright seams where they cross: molten rock seen from high above.
                vec2 p = fragPosition.xz;
                float wave = sin(p.x * 0.045 + seconds * 0.6) + sin(p.y * 0.038 - seconds * 0.45) + 0.6 * sin((p.x - p.y) * 0.07 + seconds * 0.9);
                float seam = 1.0 - smoothstep(0.0, 0.35, abs(wave));
                base = mix(base, stripeColour.rgb, 0.25 + 0.75 * seam);
                finalColor = vec4(mix(base * mix(fragLight, 1.0, glow), fogColour, fog * (1.0 - 0.6 * glow)), colDiffuse.a);
                return;
            }
            if (stripeEvery > 0.0 && fract(fragTexCoord.y / stripeEvery) < 0.5) base = stripeColour.rgb;
            if (edgeWidth > 0.0 && min(fragTexCoord.x - 1.0, 2.0 - fragTexCoord.x) < edgeWidth) base = edgeColour.rgb;
            finalColor = vec4(mix(base * fragLight, fogColour, fog), colDiffuse.a);
        }
        """;

    readonly Dictionary<Mesh, (RlMesh mesh, int version)> uploaded = new();
    readonly Dictionary<Primitive, RlMesh> primitives = new();
    readonly List<MeshRenderer> renderers = new();
    readonly List<MeshRenderer> transparent = new();
    readonly List<MeshRenderer> overlays = new();
    readonly List<(float distance, MeshRenderer renderer)> solid = new();
    readonly List<ParticleEffect> effects = new();
    readonly HashSet<Mesh> seen = new();
    readonly List<Mesh> gone = new();
    Shader shader;
    RlMaterial material;
    int locStripeColour, locStripeEvery, locEdgeColour, locEdgeWidth, locSun, locView, locFogColour, locFogRange, locGlow, locSeconds;

    public static System.Numerics.Vector3 ToDraw(Vector3 game) => new(game.X, game.Y, -game.Z);

    public Renderer(Engine engine)
    {
        this.engine = engine;
        shader = Raylib.LoadShaderFromMemory(vertexShader, fragmentShader);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        locStripeColour = Raylib.GetShaderLocation(shader, "stripeColour");
        locStripeEvery = Raylib.GetShaderLocation(shader, "stripeEvery");
        locEdgeColour = Raylib.GetShaderLocation(shader, "edgeColour");
        locEdgeWidth = Raylib.GetShaderLocation(shader, "edgeWidth");
        locSun = Raylib.GetShaderLocation(shader, "sunDirection");
        locView = Raylib.GetShaderLocation(shader, "viewPosition");
        locFogColour = Raylib.GetShaderLocation(shader, "fogColour");
        locFogRange = Raylib.GetShaderLocation(shader, "fogRange");
        locGlow = Raylib.GetShaderLocation(shader, "glow");
        locSeconds = Raylib.GetShaderLocation(shader, "seconds");

        primitives[Primitive.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        // Round enough under smooth lighting up close; far off a coarser one looks the same.
        primitives[Primitive.Sphere] = Convert(PrimitiveMeshes.Sphere(10, 14));
        primitives[Primitive.Capsule] = primitives[Primitive.Sphere];
        primitives[Primitive.Cylinder] = Convert(PrimitiveMeshes.Cylinder(10));
        primitives[Primitive.Cone] = Convert(PrimitiveMeshes.Cone(16));
        primitives[Primitive.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        farSphere = Convert(PrimitiveMeshes.Sphere(6, 8));
        shadowDisc = Convert(PrimitiveMeshes.Cylinder(24));
    }

    RlMesh farSphere, shadowDisc;

    /// <summary>The sky's colour over the whole bound target, with nothing in it.</summary>
    public void DrawSkyOnly() => Raylib.ClearBackground(skyHorizon);

    /// <summary>Draws the scene into the bound target of <paramref name="w"/> by <paramref name="h"/> pixels.</summary>
    public void Draw(int w, int h)
    {
        Raylib.ClearBackground(skyHorizon);

        var camera = Scene.mainCamera;
        if (camera == null) return;
        var t = camera.transform;
        var drawCamera = new Camera3D
        {
            Position = ToDraw(t.drawnPosition),
            Target = ToDraw(t.drawnPosition + t.drawnForward),
            Up = ToDraw(t.up),
            FovY = camera.fieldOfView,
            Projection = CameraProjection.Perspective,
        };

        lastStripeEvery = -1f;
        lastEdgeWidth = -1f;
        lastGlow = -1f;
        // Game seconds, so that the lava stands still under the pause menu; kept small for the shader's precision.
        Raylib.SetShaderValue(shader, locSeconds, (float)(Time.time % 3600.0), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locSun, ToDraw(sunDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locView, drawCamera.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locFogColour, new System.Numerics.Vector3(skyHorizon.R / 255f, skyHorizon.G / 255f, skyHorizon.B / 255f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locFogRange, new System.Numerics.Vector2(fogNear, fogFar), ShaderUniformDataType.Vec2);

        Raylib.BeginMode3D(drawCamera);
        view = ViewVolume.For(t.drawnPosition, t.drawnForward, camera.fieldOfView, w, h, fogFar);
        renderers.Clear();
        transparent.Clear();
        overlays.Clear();
        Scene.FindAll(renderers);
        solid.Clear();
        foreach (var r in renderers)
        {
            if (!r.gameObject.activeInHierarchy || !r.enabled) continue;
            if (r.material.overlay) overlays.Add(r);
            else if (r.material.colour.a < 255) transparent.Add(r);
            else solid.Add((Beneath(r) ? float.MaxValue : Vector3.DistanceSquared(r.transform.position, t.position), r));
        }
        // Solid parts nearest first, without blending: the depth test then skips the pixels of
        // whatever stands behind them, and no pixel is read back to be mixed.
        solid.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        foreach (var (_, r) in solid) DrawRenderer(r);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        DrawSky(t, camera.fieldOfView, (float)w / Math.Max(h, 1));
        if (Graphics.highQuality)
        {
            // Overlapping blobs blend instead of fighting over the depth buffer.
            Rlgl.DisableDepthMask();
            DrawShadows();
            Rlgl.EnableDepthMask();
        }
        // See-through things last, so that what stands behind them is already there.
        foreach (var r in transparent) DrawRenderer(r);
        DrawEffects();
        DrawTrails();
        if (overlays.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            foreach (var r in overlays) DrawRenderer(r);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }
        Raylib.EndMode3D();
        ForgetUnusedMeshes();
    }

    ViewVolume view;

    // A surface wider than the haze reaches (the ground under the whole course) lies beneath
    // everything else: drawn after the rest, the depth test skips its pixels that the road, the
    // runners and the clouds cover, instead of working out its waves only to paint over them.
    static bool Beneath(MeshRenderer r)
    {
        var scale = r.transform.lossyScale;
        return r.mesh == null && MathF.Max(scale.X, scale.Z) > 2f * fogFar;
    }

    // Small parts (limbs, balloons, strings) are a few pixels this far off; they are left out.
    const float smallPartDistance = 35f;

    // Past this a round part is a few dozen pixels across and takes the coarse sphere.
    const float farPartDistance = 12f;

    bool Visible(Vector3 position, float radius, out float distance) =>
        view.Sees(position, radius, out distance) && (radius >= 2f || distance <= smallPartDistance);

    void DrawRenderer(MeshRenderer r)
    {
        RlMesh mesh;
        var t = r.transform;
        if (r.asLine)
        {
            DrawThread(t, r.material.colour);
            return;
        }
        if (r.mesh != null) mesh = Upload(r.mesh);
        else
        {
            if (!primitives.TryGetValue(r.primitive, out mesh)) return;
            var scale = t.lossyScale;
            if (!Visible(t.drawnPosition, MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), out float distance)) return;
            // Low quality draws every round part coarse, near ones too.
            if ((distance > farPartDistance || !Graphics.highQuality) && r.primitive is Primitive.Sphere or Primitive.Capsule) mesh = farSphere;
        }
        var model = Matrix4x4.CreateScale(t.lossyScale) * Matrix4x4.CreateFromQuaternion(t.drawnRotation) * Matrix4x4.CreateTranslation(t.drawnPosition);
        DrawMesh(mesh, r.material, model);
    }

    void DrawMesh(RlMesh mesh, Material look, Matrix4x4 model)
    {
        SetMaterial(look);
        // The library multiplies column vectors, System.Numerics row vectors: hand it the transpose.
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(flip * model * flip));
    }

    void DrawThread(Transform t, Colour colour)
    {
        var half = t.up * (t.lossyScale.Y * 0.5f);
        if (!Visible(t.position, half.Length(), out _)) return;
        Raylib.DrawLine3D(ToDraw(t.position - half), ToDraw(t.position + half), new Color(colour.r, colour.g, colour.b, colour.a));
    }

    readonly List<LineTrail> trails = new();

    // Speed lines: each trail's points joined, fading from the newest to the oldest.
    void DrawTrails()
    {
        trails.Clear();
        Scene.FindAll(trails);
        foreach (var trail in trails)
        {
            if (!trail.gameObject.activeInHierarchy || trail.pointCount < 2) continue;
            var c = trail.colour;
            for (int o = 0; o < trail.offsets.Length; o++)
            {
                var from = trail.Point(0, o, out _);
                for (int i = 1; i < trail.pointCount; i++)
                {
                    var to = trail.Point(i, o, out float age);
                    byte alpha = (byte)(c.a * (1f - age));
                    Raylib.DrawLine3D(ToDraw(from), ToDraw(to), new Color(c.r, c.g, c.b, alpha));
                    from = to;
                }
            }
        }
    }

    Colour lastStripe, lastEdge;
    float lastStripeEvery = -1f, lastEdgeWidth = -1f, lastGlow = -1f;

    void SetMaterial(Material look)
    {
        unsafe
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(look.colour.r, look.colour.g, look.colour.b, look.colour.a);
        }
        // Most things have no stripes or edges; the uniforms change only when a surface needs it.
        if (look.stripeEvery != lastStripeEvery || look.stripeColour != lastStripe)
        {
            Raylib.SetShaderValue(shader, locStripeColour, ToVector(look.stripeColour), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, locStripeEvery, look.stripeEvery, ShaderUniformDataType.Float);
            lastStripeEvery = look.stripeEvery;
            lastStripe = look.stripeColour;
        }
        if (look.edgeWidth != lastEdgeWidth || look.edgeColour != lastEdge)
        {
            Raylib.SetShaderValue(shader, locEdgeColour, ToVector(look.edgeColour), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, locEdgeWidth, look.edgeWidth, ShaderUniformDataType.Float);
            lastEdgeWidth = look.edgeWidth;
            lastEdge = look.edgeColour;
        }
        if (look.glow != lastGlow)
        {
            Raylib.SetShaderValue(shader, locGlow, look.glow, ShaderUniformDataType.Float);
            lastGlow = look.glow;
        }
    }

    // The gradient is a screen-filling card far behind everything, drawn after the solid parts so
    // that the depth test skips every pixel they already cover.
    void DrawSky(Transform eye, float fovY, float aspect)
    {
        const float distance = 900f;
        float halfHeight = distance * MathF.Tan(fovY * MathF.PI / 360f);
        float halfWidth = halfHeight * aspect;
        var centre = eye.position + eye.forward * distance;
        var up = eye.up * halfHeight;
        var right = eye.right * halfWidth;
        // Top of the screen in the sky's deep blue, fading to the horizon colour two thirds down.
        var top = centre + up;
        var low = centre - up / 3f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(skyTop.R, skyTop.G, skyTop.B, 255);
        Vertex(top - right);
        Rlgl.Color4ub(skyHorizon.R, skyHorizon.G, skyHorizon.B, 255);
        Vertex(low - right);
        Vertex(low + right);
        Rlgl.Color4ub(skyTop.R, skyTop.G, skyTop.B, 255);
        Vertex(top + right);
        Rlgl.End();
        Rlgl.DisableColorBlend();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();

        static void Vertex(Vector3 p)
        {
            var d = ToDraw(p);
            Rlgl.Vertex3f(d.X, d.Y, d.Z);
        }
    }

    readonly List<ShadowCaster> casters = new();
    static readonly Material burstLook = new("Burst", new Colour(255, 255, 255));
    static readonly Material shadowLook = new("Shadow", new Colour(20, 20, 40, 90));

    // Each caster's shadow lies where a ray straight down meets the road or the ground, fading with height.
    void DrawShadows()
    {
        casters.Clear();
        Scene.FindAll(casters);
        foreach (var c in casters)
        {
            if (!c.gameObject.activeInHierarchy || !(c.strength > 0f) || !Visible(c.transform.drawnPosition, c.radius, out _)) continue;
            var origin = c.transform.drawnPosition + new Vector3(0f, 0.3f, 0f);
            if (!Physics.RaycastSurface(origin, -Vector3.UnitY, c.reach, out var ground, out var normal, out _)) continue;
            // Lying in the surface, so that a slope does not cut the blob off on its uphill side.
            if (normal.Y < 0f) normal = -normal;
            var axis = Vector3.Cross(Vector3.UnitY, normal);
            var tilt = axis.LengthSquared() > 1e-8f
                ? Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(normal.Y, -1f, 1f)))
                : Matrix4x4.Identity;
            float height = origin.Y - ground.Y;
            float fade = Math.Clamp(1f - height / c.reach, 0.15f, 1f) * Math.Min(c.strength, 1f);
            float size = c.radius * 2f * (1f + height * 0.03f);
            // A wide faint disc under a smaller one gives the blob a soft rim. Each is lifted by a
            // share of its width: where the road bends or banks under it, a disc lying in the
            // surface at its middle dips into the road at its rim, which cut a wedge out of it.
            var look = shadowLook;
            float lift = 0.02f + 0.09f * size;
            look.colour = new Colour(20, 20, 40, (byte)(55 * fade));
            DrawMesh(shadowDisc, look, Matrix4x4.CreateScale(size * 1.2f, 0.01f, size * 1.2f) * tilt * Matrix4x4.CreateTranslation(ground + normal * lift));
            look.colour = new Colour(20, 20, 40, (byte)(60 * fade));
            DrawMesh(shadowDisc, look, Matrix4x4.CreateScale(size * 0.8f, 0.01f, size * 0.8f) * tilt * Matrix4x4.CreateTranslation(ground + normal * (lift + 0.01f)));
        }
    }

    void DrawEffects()
    {
        effects.Clear();
        Scene.FindAll(effects);
        // The burst's bits are small and quick: the coarse sphere is round enough for them.
        var sphere = farSphere;
        foreach (var e in effects)
        {
            if (!e.isPlaying || e.GetComponent<RectTransform>() != null) continue;
            var b = e.burst;
            float age = (float)(Time.time - e.playedAt);
            float k = Math.Clamp(age / b.lifetime, 0f, 1f);
            burstLook.colour = Colour.Lerp(b.colour, b.fadeTo, k);
            var look = burstLook;
            int count = Graphics.highQuality ? b.count : (b.count + 1) / 2;
            for (int i = 0; i < count; i++)
            {
                // Directions spread evenly over a sphere, the same for every burst.
                float y = 1f - 2f * (i + 0.5f) / b.count;
                float radius = MathF.Sqrt(1f - y * y);
                float angle = i * 2.39996f;
                var direction = new Vector3(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius);
                var position = e.playedFrom + direction * (b.speed * age) + new Vector3(0f, -2f * age * age, 0f);
                float size = b.size * (1f - k);
                DrawMesh(sphere, look, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(position));
            }
        }
    }

    RlMesh Upload(Mesh mesh)
    {
        seen.Add(mesh);
        if (uploaded.TryGetValue(mesh, out var entry))
        {
            if (entry.version == mesh.version) return entry.mesh;
            Raylib.UnloadMesh(entry.mesh);
        }
        var converted = Convert(mesh);
        uploaded[mesh] = (converted, mesh.version);
        return converted;
    }

    internal static unsafe RlMesh Convert(Mesh source)
    {
        int count = Math.Min(source.vertices.Length, ushort.MaxValue);
        var mesh = new RlMesh(count, source.triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<System.Numerics.Vector3>();
        var normals = mesh.NormalsAs<System.Numerics.Vector3>();
        var uv = mesh.TexCoordsAs<System.Numerics.Vector2>();
        var indices = mesh.IndicesAs<ushort>();
        for (int i = 0; i < count; i++)
        {
            vertices[i] = ToDraw(source.vertices[i]);
            normals[i] = i < source.normals.Length ? ToDraw(source.normals[i]) : System.Numerics.Vector3.UnitY;
            uv[i] = i < source.uv.Length ? source.uv[i] : default;
        }
        for (int t = 0; t + 2 < source.triangles.Length; t += 3)
        {
            indices[t] = (ushort)source.triangles[t];
            indices[t + 1] = (ushort)source.triangles[t + 2];
            indices[t + 2] = (ushort)source.triangles[t + 1];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    void ForgetUnusedMeshes()
    {
        gone.Clear();
        foreach (var mesh in uploaded.Keys)
            if (!seen.Contains(mesh)) gone.Add(mesh);
        foreach (var mesh in gone)
        {
            Raylib.UnloadMesh(uploaded[mesh].mesh);
            uploaded.Remove(mesh);
        }
        seen.Clear();
    }

    static System.Numerics.Vector4 ToVector(Colour c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    public void Unload()
    {
        foreach (var (mesh, _) in uploaded.Values) Raylib.UnloadMesh(mesh);
        uploaded.Clear();
        primitives.Remove(Primitive.Capsule);
        foreach (var mesh in primitives.Values) Raylib.UnloadMesh(mesh);
        primitives.Clear();
        Raylib.UnloadMesh(farSphere);
        Raylib.UnloadMesh(shadowDisc);
        Raylib.UnloadShader(shader);
    }
}
