/// <summary>What a glide shows: where it comes down, the balloons held, the last balloon's warnings, the camera's return.</summary>
public class GlideViewTests
{
    static PlayerControl Player => HeadlessGame.current.PlayerControl;
    static GlideMarks? Marks => HeadlessGame.current.Scene.FindActive<GlideMarks>();

    // Off the road's edge, with the glide's start moved by the given height; the first forecast of
    // the glide is taken once the glide is on its way.
    static Landing GlideOff(HeadlessGame game, float raise)
    {
        Player.transform.position += new Vector3(0f, raise, 0f);
        Player.playerPositionBetweenLines = 0.03f;
        game.Ticks(3);
        Assert.True(Player.isFlying);
        Assert.True(Marks!.mark.gameObject.activeSelf);
        return Marks.shownLanding;
    }

    // The road winds down far faster than a glide sinks: a glide off its edge comes down on it again
    // only where it starts from beside it, a little above it. The first such place: some way off a
    // point of the road, across the road's heading there, and as high as the forecast says a glide
    // must start to come down on that point (then the flight shows whether the forecast was right).
    static void HoverWhereAGlideComesDownOnTheRoad(HeadlessGame game)
    {
        var road = game.AreaControl;
        // A frame of flight first, so that the balloons' lift holds from the glide's first step, as it does off the road.
        Player.isFlying = true;
        Player.transform.position += new Vector3(0f, 5f, 0f);
        game.Frames(1);
        for (int i = 40; i < road.createdRoad.Count - 4; i += 20)
            foreach (float across in new[] { 80f, -80f })
            {
                var at = road.RoadPoint(i);
                var along = road.RoadPoint(i + 1) - at;
                float yaw = Rotation.Yaw(along) + across;
                var heading = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, yaw, 0f));
                Player.transform.rotation = Rotation.Euler(0f, yaw, 0f);
                Player.isFlying = true;
                // As a glide leaves the road: moving at the glide's speed, not yet falling.
                Player.GetComponent<Rigidbody>()!.velocity = heading * 9f;
                for (float above = 1f; above < 6f; above += 0.04f)
                {
                    var start = at - heading * 24f + new Vector3(0f, above, 0f);
                    if (game.Physics.RaycastSurface(start + new Vector3(0f, 1f, 0f), -Vector3.UnitY, 2f, out _, out _)) break; // over the road already
                    // Well onto the road, grazing no edge on the way: a glide a little higher, lower or to either side comes down near there too.
                    var margin = new Vector3(0f, 0.06f, 0f);
                    var aside = Rotation.RightOf(heading) * (CharacterTemplate.colliderRadius + 0.1f);
                    if (OnTheRoad(start - margin, at, out _) && OnTheRoad(start + margin, at, out _)
                        && OnTheRoad(start - aside, at, out _) && OnTheRoad(start + aside, at, out _) && OnTheRoad(start, at, out _))
                        return;
                }
            }
        Player.isFlying = false;
        Assert.Fail("no place beside this road glides down onto it");
    }

    static bool OnTheRoad(Vector3 start, Vector3 near, out Landing landing)
    {
        Player.transform.position = start;
        // On its feet: a glide whose body meets the road's lip first is pushed out of it, and lands a little off.
        return Player.ForecastLanding(out landing) && !landing.onLava && !landing.byTheBody && Vector3.Distance(landing.point, near) < 1.5f;
    }

    [Theory]
    [InlineData(4, false, 30)]
    [InlineData(4, false, 60)]
    [InlineData(3, false, 144)]
    [InlineData(1, false, 240)]
    [InlineData(4, true, 60)]    // down to just above the lava, far below the lowest road
    [InlineData(3, true, 30)]
    [InlineData(4, true, 240)]
    public void The_landing_mark_lies_where_the_glide_left_to_itself_comes_down(int seed, bool lava, int fps)
    {
        using var game = HeadlessGame.StartRun(seed);
        game.host.frameDuration = 1f / fps;
        Landing said;
        if (lava) said = GlideOff(game, LevelTemplates.groundTop + 6f - Player.transform.position.Y);
        else
        {
            HoverWhereAGlideComesDownOnTheRoad(game);
            game.Ticks(3);
            Assert.True(Player.isFlying);
            said = Marks!.shownLanding;
        }
        Assert.True(lava == said.onLava && lava == said.deadly, $"the mark says {said}");
        for (int frame = 0; frame < 30 * fps && Player.isFlying && game.GameControl.run.phase == RunPhase.Running; frame++) game.Frames(1);
        Assert.False(Player.isFlying);
        Assert.Equal(lava ? RunPhase.Dying : RunPhase.Running, game.GameControl.run.stage);
        float off = Vector3.Distance(said.point, Player.transform.position);
        // The forecast follows the feet; the body stops where its round side first touches, a little before on a banked road.
        Assert.True(off < 0.75f, $"the mark said {said}, the glide came down {off} away at {Player.transform.position}");
    }

    [Theory]
    [InlineData(0)] // red
    [InlineData(1)] // rainbow
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_bunch_shows_as_many_balloons_as_the_count_in_every_balloon_colour(int costume)
    {
        using var game = HeadlessGame.StartRun(seed: 4);
        Player.GetComponent<CostumeLook>()!.Show(2, costume);
        var parts = new List<MeshRenderer>();
        foreach (int count in new[] { 1, 2, 4, 6, 9, PlayerControl.maxBalloons })
        {
            Player.currentBalloonCount = count;
            game.Frames(1);
            parts.Clear();
            Player.playerBalloons[0].GetComponentsInChildren(parts);
            int shown = 0;
            var shades = new HashSet<Colour>();
            foreach (var part in parts)
                if (part.material.name == "Balloon" && part.gameObject.activeInHierarchy)
                {
                    shown++;
                    shades.Add(part.material.colour);
                }
            Assert.Equal(count, shown);
            // Rainbow is many colours, the rest one.
            Assert.Equal(costume == 1 ? Math.Min(count, CharacterTemplate.BunchShades.Length) : 1, shades.Count);
        }
    }

    // Where a point lies in the main camera's picture, from -1 to 1 across and up (none behind it),
    // and how far off it is along the camera's view.
    static (float x, float y, float depth)? InView(Vector3 point, float aspect)
    {
        var camera = HeadlessGame.current.Scene.mainCamera!;
        var eye = camera.transform;
        var d = point - eye.position;
        float depth = Vector3.Dot(d, eye.forward);
        if (depth < camera.nearClip) return null;
        float t = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        return (Vector3.Dot(d, eye.right) / depth / (t * aspect), Vector3.Dot(d, eye.up) / depth / t, depth);
    }

    // A full bunch on the road: the road ahead (its middle and most of its width, from a few units
    // to some seventy ahead) stays in sight of the camera, at the window shapes of a phone and a
    // monitor. The bunch may only graze the odd point of the road's side at a bend.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void A_full_bunch_never_hides_the_road_ahead(int width, int height)
    {
        using var game = HeadlessGame.StartRun(seed: 3, options: new EngineOptions { screenWidth = width, screenHeight = height });
        float aspect = (float)width / height;
        var area = game.AreaControl;
        var bunch = Player.playerBalloons[0].transform.GetChild(0);
        int seen = 0, hidden = 0;
        for (int frame = 0; frame < 20 * 60; frame++)
        {
            Player.currentBalloonCount = PlayerControl.maxBalloons;
            game.Frames(1);
            if (frame < 120 || frame % 10 != 0) continue;
            // Each balloon as the disc it covers in the picture.
            var discs = new List<(float x, float y, float radius)>();
            for (int i = 0; i < bunch.childCount; i += 2)
            {
                var balloon = bunch.GetChild(i);
                if (!balloon.gameObject.activeInHierarchy || InView(balloon.position, aspect) is not { } at) continue;
                discs.Add((at.x, at.y, 0.5f * balloon.lossyScale.X / at.depth / MathF.Tan(game.Scene.mainCamera!.fieldOfView * MathF.PI / 360f)));
            }
            Assert.Equal(PlayerControl.maxBalloons, discs.Count);
            int here = Player.playerCurrentPosition;
            for (int k = 10; k < 250; k += 2)
            {
                var point = area.RoadPoint(here + k);
                var side = Rotation.RightOf(area.RoadPoint(here + k + 1) - point);
                foreach (float across in new[] { -1.2f, 0f, 1.2f })
                {
                    if (InView(point + side * across, aspect) is not { } at || MathF.Abs(at.x) > 1f || MathF.Abs(at.y) > 1f) continue;
                    seen++;
                    bool behind = discs.Any(d => MathF.Pow((at.x - d.x) * aspect, 2) + MathF.Pow(at.y - d.y, 2) < d.radius * d.radius);
                    if (!behind) continue;
                    hidden++;
                    Assert.True(across != 0f, $"the bunch hides the middle of the road {k} points ahead in frame {frame}");
                }
            }
        }
        Assert.True(seen > 3000, $"only {seen} points of the road ahead were in view");
        Assert.True(hidden * 200 < seen, $"the bunch hides {hidden} of the {seen} points of the road ahead in view");
    }

    [Fact]
    public void The_counter_pulses_only_with_one_balloon_left_in_the_air_and_the_ring_only_in_a_flight_without_balloons()
    {
        using var game = HeadlessGame.StartRun(seed: 4);
        var counter = game.Scene.FindActive<BalloonCounter>()!;
        Player.currentBalloonCount = 1;
        game.Frames(2);
        Assert.False(counter.pulsing); // one left, but on the road

        GlideOff(game, 10f);
        Assert.True(counter.pulsing);
        Assert.False(Marks!.fallRing.gameObject.activeSelf);

        Player.currentBalloonCount = 0;
        game.Frames(2);
        Assert.False(counter.pulsing);
        Assert.True(Marks.fallRing.gameObject.activeSelf);
        float early = Marks.fallRing.localScale.X;
        game.Seconds(0.8f);
        Assert.True(Marks.fallRing.localScale.X < early); // shrinking as the time runs out
        Assert.InRange(Marks.shownTimeLeft, 0.3f, 0.6f);

        game.GameControl.ResetGame(false);
        game.Frames(2);
        Assert.False(counter.pulsing);
        Assert.Null(Marks); // the run's marks went with it
    }

    [Fact]
    public void Neither_the_mark_nor_the_ring_shows_under_the_pause_menu()
    {
        using var game = HeadlessGame.StartRun(seed: 4);
        GlideOff(game, 10f);
        Player.currentBalloonCount = 0;
        game.Frames(1);
        Assert.True(Marks!.mark.gameObject.activeSelf);
        Assert.True(Marks.fallRing.gameObject.activeSelf);
        game.Click("pauseButton");
        game.Frames(2);
        Assert.False(Marks.mark.gameObject.activeSelf);
        Assert.False(Marks.fallRing.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void After_a_landing_the_camera_returns_to_exactly_its_place_on_the_road(int fps)
    {
        using var game = HeadlessGame.StartRun(seed: 4);
        game.host.frameDuration = 1f / fps;
        var camera = game.Scene.mainCamera!.transform;
        Player.currentBalloonCount = 3; // fewer than the start's six: no bunch that backs the camera off
        HoverWhereAGlideComesDownOnTheRoad(game);
        game.Seconds(0.5f);
        Assert.True(Player.isFlying);
        Assert.NotEqual(GameControl.cameraOffset, camera.localPosition); // drawn back for the glide
        for (int frame = 0; frame < 20 * fps && Player.isFlying; frame++) game.Frames(1);
        Assert.False(Player.isFlying);
        Assert.Equal(RunPhase.Running, game.GameControl.run.phase);
        game.Seconds(1.5f);
        Assert.Equal(camera.parent, Player.transform);
        Assert.Equal(GameControl.cameraOffset, camera.localPosition);
        Assert.Equal(Rotation.Euler(GameControl.cameraPitch, 0f, 0f), camera.localRotation);
    }

    // ---- The glide's view, fitted to the window ----

    static LandingArrowView Arrow => HeadlessGame.current.Scene.FindActive<LandingArrowView>()!;

    // A glide bound for the road, at a window's shape, with or without the swoop: once the view has
    // come over (at once with reduced motion), the runner, the mark and the road a couple of units
    // around it are in the picture for the rest of the glide, and no arrow shows.
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(540, 960, true)]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, true)]
    [InlineData(800, 800, false)]
    [InlineData(2560, 720, false)]
    [InlineData(2560, 720, true)]
    public void A_glide_shows_the_runner_and_where_it_comes_down_at_every_window_shape(int width, int height, bool reduceMotion)
    {
        using var game = HeadlessGame.StartRun(seed: 4, options: new EngineOptions { screenWidth = width, screenHeight = height });
        game.Preferences.reduceMotion = reduceMotion;
        HoverWhereAGlideComesDownOnTheRoad(game);
        game.Ticks(reduceMotion ? 2 : Time.tickRate);
        var camera = game.Scene.mainCamera!;
        int looked = 0;
        while (Player.isFlying && Player.landingForecast)
        {
            var landing = Player.forecast;
            Assert.False(landing.onLava);
            foreach (var point in new[]
                     {
                         Player.transform.position, landing.point,
                         landing.point + new Vector3(2f, 0f, 0f), landing.point - new Vector3(2f, 0f, 0f),
                         landing.point + new Vector3(0f, 0f, 2f), landing.point - new Vector3(0f, 0f, 2f),
                     })
            {
                var seen = camera.ToView(point);
                Assert.True(seen.onScreen, $"{point} is out of the picture at {seen} in tick {looked} of the glide (the landing at {landing.point})");
            }
            Assert.False(Arrow.showing);
            looked++;
            game.Ticks(1);
        }
        Assert.True(looked > 30, $"only {looked} ticks of the glide were looked at");
    }

    // The arrow goes by the camera alone: with the camera held still and turned away from the
    // landing (or towards it), it shows exactly when the landing is out of the picture, at the
    // picture's edge, pointing the way to it, in the mark's colour.
    [Theory]
    [InlineData(540, 960, 0f, 30f)]     // towards the landing
    [InlineData(540, 960, 70f, 20f)]    // turned right: the landing is to the left
    [InlineData(540, 960, -70f, 20f)]
    [InlineData(1920, 1080, 0f, -40f)]  // looking up at the sky: the landing is below
    [InlineData(1920, 1080, 180f, 20f)] // looking back
    [InlineData(2560, 720, 100f, 35f)]
    public void The_edge_arrow_shows_exactly_when_the_landing_is_out_of_sight_and_points_to_it(int width, int height, float yaw, float pitch)
    {
        using var game = HeadlessGame.StartRun(seed: 4, options: new EngineOptions { screenWidth = width, screenHeight = height });
        GlideOff(game, LevelTemplates.groundTop + 8f - Player.transform.position.Y);
        var camera = game.Scene.mainCamera!;
        // Held where it is, turned as the case says; the glide goes on under it.
        camera.transform.SetParent(game.AreaControl.transform);
        camera.transform.rotation = Rotation.Euler(pitch, Player.transform.eulerAngles.Y + yaw, 0f);
        var window = UiRect.Reference(game.Screen);
        int shown = 0, hidden = 0;
        for (int tick = 0; tick < 40 && Player.isFlying && Player.landingForecast; tick++)
        {
            game.Ticks(1);
            var seen = camera.ToView(Player.forecast.point);
            Assert.Equal(!seen.onScreen, Arrow.showing);
            if (!Arrow.showing) { hidden++; continue; }
            shown++;
            Assert.Equal(Palette.landingDeadly, Arrow.icon.colour);
            // On the window, by an edge, and pointing from the middle towards the landing as the picture shows it.
            var at = Arrow.arrow.GetComponent<RectTransform>()!.anchoredPosition;
            Assert.True(MathF.Abs(at.X) < window.width / 2f && MathF.Abs(at.Y) < window.height / 2f, $"the arrow at {at} is off the window");
            Assert.True(MathF.Abs(at.X) > window.width / 2f - 200f || MathF.Abs(at.Y) > window.height / 2f - 500f, $"the arrow at {at} is not by an edge");
            float towards = MathF.Atan2(seen.y * window.height, seen.x * window.width) * Rotation.toDegrees;
            float pointing = MathF.Atan2(at.Y, at.X) * Rotation.toDegrees;
            Assert.True(MathF.Abs(AngleBetween(towards, Arrow.shownAngle)) < 1f && MathF.Abs(AngleBetween(pointing, Arrow.shownAngle)) < 1f,
                $"the arrow at {at} points at {Arrow.shownAngle} degrees, the landing at {seen} lies at {towards}");
        }
        Assert.True(shown + hidden > 20);
        Assert.Equal(yaw == 0f && pitch == 30f, shown == 0);
    }

    static float AngleBetween(float a, float b) => ((a - b) % 360f + 540f) % 360f - 180f;

    // The camera only looks: the same run with the swoop and without it (where the camera stands
    // in every glide differs) leaves the same fingerprint at every tick.
    [Fact]
    public void The_glides_view_never_touches_the_run()
    {
        (List<ulong> hashes, List<Vector3> views) Fly(bool reduceMotion)
        {
            using var game = HeadlessGame.Start(seed: 1, frames: 1);
            game.Preferences.reduceMotion = reduceMotion;
            // The expert leaves the road at every bend it safely can.
            game.Scene.Add(new SceneObject("Autopilot")).AddComponent(new Autopilot(PilotStyle.Expert) { runsWanted = 1 });
            var views = new List<Vector3>();
            for (int frame = 0; frame < 40 * 60; frame++)
            {
                game.Frames(1);
                if (Player.isFlying) views.Add(game.Scene.mainCamera!.transform.localPosition);
            }
            return (new List<ulong>(game.GameControl.runHashes), views);
        }
        var swooping = Fly(reduceMotion: false);
        var still = Fly(reduceMotion: true);
        Assert.True(swooping.views.Count > 60, "the pilot never glided");
        Assert.NotEqual(swooping.views, still.views);
        Assert.Equal(swooping.hashes, still.hashes);
    }
}
