/// <summary>What the renderer is handed: a wrong winding or a wrong cull makes things vanish on screen.</summary>
public class RenderingTests
{
    public static TheoryData<string> Solids => new() { "sphere", "far sphere", "cylinder", "cone" };

    /// <summary>
    /// The last arm takes any other name, so a new or misspelt entry in Solids would quietly test
    /// the cone again unless it gets its own arm here.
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
            // and swapping the last two gives (0,0,-1). The length is twice the triangle's area,
            // so a collapsed triangle gives about zero and would have no direction to test.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-6f, $"{name}: triangle {t / 3} has no area");
            var centre = (a + b + c) / 3f;
            // Every solid is convex around the origin, so "out" is away from it.
            Assert.True(Vector3.Dot(face, centre) > 0f, $"{name}: triangle {t / 3} faces inwards");
            // A vertex normal may lean away from the flat face, as smooth shading needs, but by
            // less than 90°.
            foreach (int i in mesh.triangles.AsSpan(t, 3))
                Assert.True(Vector3.Dot(mesh.normals[i], face) > 0f, $"{name}: a normal of triangle {t / 3} points inwards");
        }
        foreach (var v in mesh.vertices)
            Assert.True(MathF.Abs(v.X) <= 0.5001f && MathF.Abs(v.Y) <= 0.5001f && MathF.Abs(v.Z) <= 0.5001f, $"{name}: {v} is outside the unit box");
    }

    // A portrait window's view (60° high, 18° to each side), from the origin along +z.
    static readonly ViewVolume portrait = ViewVolume.For(Vector3.Zero, Vector3.UnitZ, 60f, 540, 960, far: 260f);

    /// <summary>
    /// At depth 10 the view reaches 3.25 to the side, 5.77 up and about 6.62 to its corner. A
    /// sphere at x = 8.4 with radius 2 reaches in to 6.4, short of the side but nearer than the
    /// corner, and must be kept: the test may keep too much, never drop what shows. With the far
    /// limit at 260, a radius of 1 at depth 300 stays beyond it, while a radius of 100 comes back
    /// to 200.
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

/// <summary>Drawing less of the interface must not change what it shows.</summary>
public class InterfaceDrawingTests
{
    /// <summary>
    /// Clamps the point into the rectangle shrunk by the corner radius and measures how far it had
    /// to move; only points near a corner can move too far. A 120 by 120 tile with roundness 0.4
    /// has a radius of 24. Roundness must stay within 0 to 1, since above 1 the clamp's bounds
    /// cross and Math.Clamp throws.
    /// </summary>
    static bool InRounded(Raylib_cs.Rectangle r, float roundness, float x, float y)
    {
        if (x < r.X || x > r.X + r.Width || y < r.Y || y > r.Y + r.Height) return false;
        float radius = roundness * MathF.Min(r.Width, r.Height) / 2f;
        float cx = Math.Clamp(x, r.X + radius, r.X + r.Width - radius), cy = Math.Clamp(y, r.Y + radius, r.Y + r.Height - radius);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= radius * radius + 1e-3f;
    }

    [Theory]
    [InlineData("an end card", 860f, 1700f, 0.05f, 12f, 0f, true)]
    [InlineData("a square tile", 120f, 120f, 0.4f, 8f, 0f, true)]
    [InlineData("a pressed tile", 120f, 120f, 0.4f, 8f, 4f, true)]
    [InlineData("a square panel", 300f, 90f, 0f, 10f, 0f, true)]
    [InlineData("a pill button", 500f, 80f, 1f, 8f, 0f, true)]
    [InlineData("a pressed pill", 500f, 80f, 1f, 8f, 4f, true)]
    [InlineData("a see-through panel", 400f, 300f, 0.2f, 10f, 0f, false)]
    public void A_shadow_drawn_in_part_shows_all_that_showed_and_nothing_more(string what, float width, float height, float roundness, float drop, float lift, bool opaque)
    {
        var at = new Raylib_cs.Rectangle(40f, 30f, width, height);
        var image = new Raylib_cs.Rectangle(at.X, at.Y + lift, width, height);
        var whole = new Raylib_cs.Rectangle(at.X, at.Y + drop, width, height);
        var (drawn, drawnRoundness) = UiRenderer.Shadow(at, roundness, drop, lift, opaque);
        // Samples a grid reaching 2 units past the shape and its shadow, so that a band drawn too
        // far out is caught as well as a gap.
        for (float y = at.Y - 2f; y <= at.Y + height + drop + 2f; y += 0.5f)
            for (float x = at.X - 2f; x <= at.X + width + 2f; x += width / 400f)
            {
                // Points under an opaque image are free to differ, as the image hides them. A
                // see-through one hides nothing, so its shadow must match at every sample.
                bool covered = opaque && InRounded(image, roundness, x, y);
                bool shadow = InRounded(whole, roundness, x, y);
                bool band = InRounded(drawn, drawnRoundness, x, y);
                if (!covered) Assert.True(shadow == band, $"{what}: the shadow at ({x}, {y}) {(shadow ? "is missing" : "is drawn where there was none")}");
            }
        // The loop above would also pass a shadow drawn whole, so this alone checks the saving:
        // for the card 1700 high, the band must be under 170.
        if (what == "an end card") Assert.True(drawn.Height < height / 10f, "the card's shadow is still drawn whole");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void Only_a_backdrop_with_nothing_under_it_is_laid_over_the_scene(int width, int height)
    {
        using var game = HeadlessGame.StartRun(options: new EngineOptions { screenWidth = width, screenHeight = height });
        // One renderer is asked in every state below, so its answer has to follow the screens now
        // shown and not keep an earlier backdrop.
        var ui = new UiRenderer(game.engine);
        Assert.Null(ui.TakeCover(width, height));                   // the in-game display draws first
        game.Click("pauseButton");
        game.Frames(2);
        Assert.Equal(UiPalette.dim, ui.TakeCover(width, height));   // the pause menu's backdrop
        game.Click("continueButton");
        game.Frames(2);
        game.EndRun(won: true);
        game.Frames(3);
        Assert.Equal(UiPalette.dim, ui.TakeCover(width, height));   // the end card's
        game.Click("menuButton");
        game.Frames(2);
        Assert.Null(ui.TakeCover(width, height));                   // the main menu has no backdrop
        game.Click("settingsButton");
        game.Frames(2);
        Assert.Null(ui.TakeCover(width, height));                   // a window's backdrop dims the menu under it
    }

    [Fact]
    public void The_road_fades_in_out_of_the_sky_at_start_and_the_veil_is_gone_after()
    {
        Assert.Equal(Renderer.skyColour, StartVeil.At(0));              // the first frame with the scene in it: sky only
        byte last = 255;
        for (double t = 0.02; t < StartVeil.fadeSeconds; t += 0.02)
        {
            var veil = StartVeil.At(t);
            Assert.NotNull(veil);
            // Copying the veil's own alpha into the sky colour leaves only red, green and blue to
            // compare, so the fade may change nothing but the alpha.
            Assert.Equal(Renderer.skyColour with { a = veil!.Value.a }, veil);
            Assert.True(veil.Value.a <= last, $"the veil thickens again at {t:F2} s");
            last = veil.Value.a;
        }
        // Halfway through, the alpha must lie between about a quarter and three quarters of 255,
        // which rules out a veil that holds and then drops at once.
        Assert.InRange(StartVeil.At(StartVeil.fadeSeconds / 2)!.Value.a, 64, 192);
        // The end of the fade is already outside it: null there means no veil at all, not one with
        // zero alpha.
        Assert.Null(StartVeil.At(StartVeil.fadeSeconds));
        Assert.Null(StartVeil.At(60));
    }
}
