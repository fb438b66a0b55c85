/// <summary>The player's character through a run, driven by the headless host as a player would.</summary>
public class PlayerTests
{
    static PlayerControl Player => HeadlessGame.current.PlayerControl;
    static GameControl Flow => HeadlessGame.current.GameControl;
    static List<Vector3> Road => HeadlessGame.current.AreaControl.createdRoad;
    static Rigidbody Body => Player.GetComponent<Rigidbody>()!;
    static Transform CameraTransform => HeadlessGame.current.Scene.mainCamera!.transform;

    static string EndTitle() => Flow.currentScreen!.Find("Title")!.GetComponent<Label>()!.text;

    static string[] TrueParameters()
    {
        var animator = Player.playerModel.gameObject.GetComponent<Animator>()!;
        // Keeps the order of the parameter list. Tests compare the whole array, so one expected
        // name also means that no other parameter is true.
        return PlayerControl.animationParameters.Where(animator.GetBool).ToArray();
    }

    [Fact]
    public void The_character_waits_at_point_ten_facing_point_twelve_until_the_run_begins()
    {
        using var game = HeadlessGame.Start(seed: 6, frames: 3);
        Assert.Equal(Road[10], Player.transform.position);
        // The heading is taken from point 10 towards point 12, two points on.
        float facing = Rotation.Yaw(Road[12] - Road[10]);
        Assert.Equal(0f, Rotation.Angle(Rotation.Euler(0f, facing, 0f), Player.transform.rotation), 0.01f);
        Assert.Equal(6, Player.currentBalloonCount);
        // With the body frozen, nothing can move it before the run; the two seconds that follow
        // confirm that it stays exactly at its point.
        Assert.Equal(RigidbodyConstraints.FreezeAll, Body.constraints);
        game.Seconds(2f);
        Assert.Equal(Road[10], Player.transform.position);
        Assert.Empty(TrueParameters());

        game.Click("startButton");
        Assert.Empty(TrueParameters()); // the first frame of a run: not started yet
        game.Frames(2);
        Assert.Equal(new[] { "isBalloonRun" }, TrueParameters());
    }

    [Fact]
    public void With_no_input_the_character_runs_the_centre_line_at_five_units_a_second()
    {
        using var game = HeadlessGame.StartRun();
        int lastIndex = Player.playerCurrentPosition;
        for (int frame = 0; frame < 600; frame++)
        {
            var before = Player.transform.position;
            game.Frames(1);
            float moved = Vector3.Distance(before, Player.transform.position);
            // Five units a second is 0.083 a frame; the extra 0.02 brings the limit to about
            // 0.103.
            Assert.True(moved <= 5f / 60f + 0.02f, $"moved {moved} in frame {frame}");
            // The index may stay or advance by one each frame, but never go back or skip a point.
            Assert.InRange(Player.playerCurrentPosition - lastIndex, 0, 1);
            lastIndex = Player.playerCurrentPosition;
            Assert.False(Player.isFlying);
            // Sharp bends are cut by a little (a few tenths, against a half-width of 1.8): the run aims a few points ahead.
            float offCentre = Road.Skip(Math.Max(0, lastIndex - 5)).Take(12).Min(p => Vector3.Distance(p, Player.transform.position));
            // Distance is measured to points, not to the line between them. Points lie about 0.3
            // apart (50 units over 167 points), so up to about 0.15 of it can come from standing
            // between two points.
            Assert.True(offCentre < 0.4f, $"{offCentre} from the centre line in frame {frame}");
        }
        // Ten seconds at five units a second is about 167 road points.
        Assert.InRange(Player.playerCurrentPosition, 10 + 150, 10 + 185);
    }

    [Fact]
    public void Steering_past_the_edge_lifts_the_character_and_recentres_it_after_a_fifth_of_a_second()
    {
        using var game = HeadlessGame.StartRun();
        // 150 of the window's 540 pixels, short of the third that reaches the edge; the first frame of a hold only records where it is.
        game.Drag(dxPerFrame: 30, frames: 6);
        Assert.Equal(-0.02f * 150f / 180f, Player.playerPositionBetweenLines, 0.0001f);
        Assert.False(Player.isFlying);
        game.Drag(dxPerFrame: 30, frames: 2);
        Assert.True(Player.isFlying);
        game.Release();
        game.Frames(1);
        Assert.NotEqual(0f, Player.playerPositionBetweenLines);
        game.Frames(11);
        Assert.Equal(0f, Player.playerPositionBetweenLines);
    }

    [Fact]
    public void A_heading_error_past_thirty_degrees_turns_four_times_as_fast()
    {
        using var game = HeadlessGame.StartRun(seed: 9);
        game.Frames(30);
        // Turns the character a given angle away from its aim, runs one frame and returns the
        // share of that angle it turned. Dividing by the offset makes results for different angles
        // comparable.
        float Turned(float offset)
        {
            // The aim of the next frame: four points ahead on the centre line (the character holds no sideways value).
            float aim = Rotation.Yaw(Road[Player.playerCurrentPosition + 4] - Player.transform.position);
            Player.transform.rotation = Rotation.Euler(0f, aim + offset, 0f);
            var before = Player.transform.rotation;
            game.Frames(1);
            return Rotation.Angle(before, Player.transform.rotation) / offset;
        }
        // Either side of the 30-degree line the blend is close to linear, so the rates compare directly.
        float gentle = Turned(26f);
        // A second of running lets the heading settle again before the second measurement.
        game.Frames(60);
        float sharp = Turned(34f);
        // A ratio of 4 is expected; the margin covers the blend not being quite linear and the aim
        // moving during the frame.
        Assert.InRange(sharp / gentle, 3.3f, 4.7f);
    }

    [Fact]
    public void Touch_and_mouse_input_count_only_movement_between_frames_of_one_hold()
    {
        using var game = HeadlessGame.StartRun(options: new EngineOptions { platform = RuntimePlatform.Android, screenWidth = 1080, screenHeight = 1920 });
        var input = game.host;
        Touch Finger(int id, float x) => new() { fingerId = id, position = new Vector2(x, 500f), phase = TouchPhase.Moved };

        input.input.touches = new[] { Finger(0, 200f) };
        game.Frames(1);
        Assert.Equal(0f, Player.ChangeInLinePosition.X); // the first frame of a hold
        input.input.touches = new[] { Finger(0, 210f) };
        game.Frames(1);
        Assert.Equal(5f, Player.ChangeInLinePosition.X, 0.001f); // 10 pixels on a 1080-wide screen: 5 of the 540-wide one
        input.input.touches = new[] { Finger(0, 215f), Finger(1, 700f) };
        game.Frames(1);
        Assert.Equal(0f, Player.ChangeInLinePosition.X); // a second finger stops and forgets
        Assert.False(Player.lastFrameTouchExists);
        input.input.touches = new[] { Finger(1, 720f) };
        game.Frames(1);
        Assert.Equal(0f, Player.ChangeInLinePosition.X); // the finger left starts a fresh hold
        input.input.touches = Array.Empty<Touch>();
        game.Frames(1);
        Assert.Equal(0f, Player.ChangeInLinePosition.X);
    }

    // One drag of a third of the window's width, from the middle of the road, ends at its edge in
    // any window, in big steps or in single pixels of a large window (less than a kept unit a tick).
    [Theory]
    [InlineData(540, 960, 9f)]
    [InlineData(1920, 1080, 32f)]
    [InlineData(1920, 1080, 1f)]
    public void A_drag_of_a_third_of_the_window_takes_the_runner_from_the_middle_of_the_road_to_its_edge(int width, int height, float pixelsPerFrame)
    {
        using var game = HeadlessGame.StartRun(options: new EngineOptions { screenWidth = width, screenHeight = height });
        Assert.Equal(0f, Player.playerPositionBetweenLines);
        game.host.input.mousePosition = new Vector2(width / 2f, height / 2f);
        game.host.input.mouseHeld = true;
        game.Frames(1); // the first frame of a hold only records where it is
        int frames = (int)MathF.Round(width / 3f / pixelsPerFrame);
        // Short of the third by a tenth: still on the road, nine tenths of the way to the edge.
        game.Drag(dxPerFrame: -pixelsPerFrame, frames: frames * 9 / 10);
        Assert.Equal(0.9f * PlayerControl.roadEdge, Player.playerPositionBetweenLines, 0.0002f);
        Assert.False(Player.isFlying);
        game.Drag(dxPerFrame: -pixelsPerFrame, frames: frames - frames * 9 / 10);
        Assert.Equal(PlayerControl.roadEdge, Player.playerPositionBetweenLines, 0.0002f);
        // A little further and the runner is off the road.
        game.Drag(dxPerFrame: -pixelsPerFrame, frames: frames / 20);
        Assert.True(Player.isFlying);
        game.Release();
    }

    // In the air a drag turns the glide as it always has, 5 degrees per pixel of the 540-wide window
    // and 1/60 s (a drag of 60 of its pixels: 5 degrees), and the same share of any window as far.
    // Held keys turn it 45 degrees a second.
    [Theory]
    [InlineData(540, 960, "drag")]
    [InlineData(1920, 1080, "drag")]
    [InlineData(540, 960, "keys")]
    [InlineData(1920, 1080, "keys")]
    public void The_same_share_of_any_window_turns_a_glide_as_far_and_the_keys_as_fast(int width, int height, string hand)
    {
        using var game = HeadlessGame.StartRun(options: new EngineOptions { screenWidth = width, screenHeight = height });
        Player.transform.position += new Vector3(0f, 20f, 0f); // high enough not to land meanwhile
        Player.playerPositionBetweenLines = 0.03f; // just past the edge: a glide begins
        game.Seconds(0.3f); // the turn it had on the road settles first
        Assert.True(Player.isFlying);
        float before = Rotation.Yaw(Player.transform.forward);
        if (hand == "keys")
        {
            game.host.input.keysHeld = new[] { Key.Right };
            game.Ticks(30);
            game.host.input.keysHeld = null;
        }
        else
        {
            game.host.input.mouseHeld = true;
            game.Frames(1);
            // A ninth of the window: 60 pixels of the 540-wide one.
            game.Drag(dxPerFrame: width / 9f / 6f, frames: 6);
            game.Release();
        }
        game.Frames(1);
        float turned = (Rotation.Yaw(Player.transform.forward) - before + 540f) % 360f - 180f;
        Assert.Equal(hand == "keys" ? 22.5f : 5f, Math.Abs(turned), 0.15f);
    }

    // Lifts the character well above the road in flight, as a glide off a bend would.
    static void LaunchHigh(float height = 30f)
    {
        Player.transform.position += new Vector3(0f, height, 0f);
        // The flag is set by hand, so flight and its timers start without waiting for the
        // character to leave the road.
        Player.isFlying = true;
    }

    /// <summary>
    /// Puts the character back on the centre line five points ahead with no speed left. It does not
    /// clear the flying flag, so callers run a few frames and let the game notice the landing
    /// itself. The road must reach at least five points past the current index.
    /// </summary>
    static void LandOnRoad()
    {
        Player.transform.position = Road[Player.playerCurrentPosition + 5];
        Body.velocity = Vector3.Zero;
    }

    [Fact]
    public void In_the_air_the_character_never_rises_and_falls_no_faster_than_its_balloons_allow()
    {
        using var game = HeadlessGame.StartRun();
        // At up to 13 units a second the 64 frames of this test drop the character about 14 units,
        // so starting 40 up keeps it in the air throughout.
        LaunchHigh(40f);
        for (int i = 0; i < 60; i++)
        {
            game.Frames(1);
            Assert.True(Body.velocity.Y <= 0f);
            // Only the sideways part is measured: it stays at 9 units a second while the fall
            // changes.
            Assert.Equal(9f, new Vector2(Body.velocity.X, Body.velocity.Z).Length(), 0.001f);
        }
        // Ten or eleven balloons limit the fall to 12 units a second, and five or none to 13.
        foreach (var (balloons, limit) in new[] { (5, -13f), (10, -12f), (11, -12f), (0, -13f) })
        {
            Player.currentBalloonCount = balloons;
            // 50 down is far past either limit, so a single frame must bring the speed back to
            // exactly the limit.
            Body.velocity = new Vector3(0f, -50f, 0f);
            game.Frames(1);
            Assert.Equal(limit, Body.velocity.Y);
        }
    }

    [Fact]
    public void A_balloon_goes_every_one_point_three_seconds_of_flight_with_the_timer_carried_over()
    {
        using var game = HeadlessGame.StartRun();
        LaunchHigh();
        // 1.25 seconds is just short of the 1.3 a balloon lasts; the next tenth passes it and
        // leaves about 0.05 on the timer.
        game.Seconds(1.25f);
        Assert.Equal(6, Player.currentBalloonCount);
        game.Seconds(0.1f);
        Assert.Equal(5, Player.currentBalloonCount);

        // 0.8 s, a landing, then 0.6 s more: one more balloon.
        game.Seconds(0.8f);
        LandOnRoad();
        game.Frames(3);
        Assert.False(Player.isFlying);
        Assert.Equal(5, Player.currentBalloonCount);
        LaunchHigh();
        game.Seconds(0.6f);
        // About 0.05 left over, 0.8 before the landing and 0.6 after it make 1.45, past 1.3. Had
        // the landing reset the timer, 0.6 alone would cost no balloon.
        Assert.Equal(4, Player.currentBalloonCount);
    }

    [Fact]
    public void A_pickup_adds_a_balloon_up_to_eleven_and_pops_even_then()
    {
        using var game = HeadlessGame.StartRun();
        foreach (var ghost in game.AreaControl.currentEnemies) ghost.SetActive(false); // none takes it first
        foreach (var (held, after) in new[] { (10, 11), (11, 11) })
        {
            Player.currentBalloonCount = held;
            var pickup = LevelTemplates.balloonTemplate.Instantiate(game.Scene);
            pickup.transform.position = Player.transform.position + new Vector3(0f, 0.4f, 0f);
            game.Frames(3);
            Assert.Equal(after, Player.currentBalloonCount);
            Assert.False(pickup.GetComponent<BalloonControl>()!.BalloonEnabled);
            Assert.Equal(1, pickup.GetComponentInChildren<ParticleEffect>()!.playCount);
            SceneObject.Destroy(pickup);
        }
        Assert.Equal(2, Player.pickupsTaken);
    }

    [Fact]
    public void Touching_the_ground_loses_at_once_and_the_lost_screen_follows_a_second_later()
    {
        using var game = HeadlessGame.StartRun();
        int saves = game.SaveGame.saveCount;
        Player.transform.position = new Vector3(Player.transform.position.X, LevelTemplates.groundTop + 0.01f, Player.transform.position.Z);
        game.Frames(2);
        Assert.True(Flow.isDead);
        Assert.True(Flow.isGameEnded);
        Assert.Equal(0, Player.currentBalloonCount);
        Assert.False(Player.playerBalloons[0].activeSelf);
        Assert.Equal(RunLoss.Ground, Flow.run.loss);
        Assert.Same(Player.transform, CameraTransform.parent);
        Assert.Equal(new[] { "isHitGround" }, TrueParameters());

        game.Seconds(0.9f);
        Assert.Equal("InGame", game.CurrentScreenName);
        game.Seconds(0.2f);
        Assert.Equal("EndGameLost", game.CurrentScreenName);
        Assert.Equal("INTO THE LAVA!", EndTitle());
        Assert.Equal(saves + 1, game.SaveGame.saveCount);
        game.Seconds(2f);
        Assert.Equal(saves + 1, game.SaveGame.saveCount);
    }

    [Fact]
    public void A_balloonless_flight_over_one_and_a_half_seconds_is_a_fall_that_the_camera_watches()
    {
        using var game = HeadlessGame.StartRun();
        Player.currentBalloonCount = 0;
        LaunchHigh(60f);
        game.Seconds(1.45f);
        Assert.False(Flow.isDead);
        Assert.Equal(new[] { "isFall" }, TrueParameters());
        game.Seconds(0.1f);
        Assert.True(Flow.isDead);
        Assert.Equal(RunLoss.Fall, Flow.run.loss);
        Assert.Same(game.AreaControl.transform, CameraTransform.parent);
        Assert.Equal(new[] { "isFall" }, TrueParameters()); // dying in the air keeps the air state
        game.Seconds(1.1f);
        Assert.Equal("EndGameLost", game.CurrentScreenName);
        Assert.Equal("OUT OF BALLOONS!", EndTitle());
    }

    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0.6f, true)]
    public void Landing_after_a_balloonless_flight_is_safe_only_within_half_a_second(float seconds, bool loses)
    {
        using var game = HeadlessGame.StartRun();
        Player.currentBalloonCount = 0;
        LaunchHigh();
        game.Seconds(seconds);
        // The landing is what decides here: both flights are well short of the 1.5 seconds that
        // would already count as a fall.
        LandOnRoad();
        game.Frames(3);
        Assert.Equal(loses, Flow.isDead);
        if (loses)
        {
            Assert.Equal(RunLoss.Landing, Flow.run.loss);
            Assert.Same(Player.transform, CameraTransform.parent);
            game.Seconds(1.2f);
            Assert.Equal("HARD LANDING!", EndTitle());
        }
        else
        {
            // A landing in time clears the timer, so short balloonless flights do not add up to a
            // loss.
            Assert.Equal(0f, Player.deathTimer);
            Assert.Equal(new[] { "isRun" }, TrueParameters());
        }
    }

    [Fact]
    public void The_finish_glides_the_character_to_its_resting_place_and_wins_once()
    {
        using var game = HeadlessGame.StartRun();
        int saves = game.SaveGame.saveCount;
        Player.transform.position = Road[Road.Count - 16];
        Player.playerCurrentPosition = Road.Count - 16;
        game.Seconds(1.5f);
        Assert.True(Player.playerFinishedGame);
        Assert.Same(game.AreaControl.transform, CameraTransform.parent);
        var finish = game.AreaControl.currentFinishLine!.GetComponent<FinishArea>()!.playerFinishPosition.position;
        game.Seconds(1f);
        Assert.True(Vector3.Distance(finish, Player.transform.position) < 0.5f);
        Assert.True(Flow.isWin);
        Assert.Equal(new[] { "isWin" }, TrueParameters());
        game.Seconds(1.5f);
        Assert.Equal("EndGameWon", game.CurrentScreenName);
        Assert.Equal(saves + 1, game.SaveGame.saveCount);
    }

    // Where the run stands, whether the character flies and its balloons → the one true parameter.
    [Theory]
    [InlineData("menu", false, 6, null)]
    [InlineData("ready", false, 6, null)]
    [InlineData("running", false, 6, "isBalloonRun")]
    [InlineData("running", false, 0, "isRun")]
    [InlineData("running", true, 1, "isBalloonFall")]
    [InlineData("running", true, 0, "isFall")]
    [InlineData("dying", true, 0, "isFall")]
    [InlineData("dying", false, 0, "isHitGround")]
    [InlineData("finishing", false, 6, "isBalloonRun")] // on the glide to the finish position
    [InlineData("at the finish", false, 6, "isWin")]
    public void The_animation_parameters_follow_the_state_table(string stage, bool flying, int balloons, string? expected)
    {
        using var game = HeadlessGame.Start(seed: 2, frames: 2);
        var run = Flow.run;
        // Each stage is reached through the ones before it: "at the finish" goes through Start,
        // Begin, Finish and Arrive, while "ready" stops after Start.
        if (stage != "menu") run.Start();
        if (stage is not ("menu" or "ready")) run.Begin();
        // The loss is a Fall even in the row where the character is not flying. That row still
        // expects "isHitGround", so flying or not decides the animation, not the kind of loss.
        if (stage == "dying") run.Lose(RunLoss.Fall);
        if (stage is "finishing" or "at the finish") run.Finish();
        if (stage == "at the finish") run.Arrive();
        Flow.enabled = false; // its own step would start a ready run on the next frame
        Player.isFlying = flying;
        // Held still well above the road, a flying character stays in the air.
        if (flying) Player.transform.position += new Vector3(0f, 20f, 0f);
        Player.currentBalloonCount = balloons;
        game.Frames(1);
        // No expected name means that every parameter must be false, as in the menu and before the
        // run begins.
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, TrueParameters());
    }

    [Fact]
    public void The_nearest_road_point_wins_and_ties_go_to_the_lower_index()
    {
        using var game = HeadlessGame.Start(seed: 2, frames: 2);
        var area = game.AreaControl;
        area.createdRoad = new List<Vector3> { new(0, 0, 0), new(0, 0, 2), new(0, 0, 4), new(0, 0, 2) };
        Player.transform.position = new Vector3(0f, 5f, 3f);
        Player.GetType().GetMethod("CalculatePlayerPosition", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(Player, null);
        Assert.Equal(1, Player.playerCurrentPosition);
    }
}
