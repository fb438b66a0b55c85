/// <summary>The ghost runners, on the generated road and on hand-made straight ones.</summary>
public class GhostTests
{
    static AreaControl Area => HeadlessGame.current.AreaControl;
    static List<SceneObject> Ghosts => Area.currentEnemies;

    // A straight level road along +z far from the generated one, points 0.3 apart, and a ghost at its start.
    static EnemyControl GhostOnStraightRoad(float lateral)
    {
        var origin = new Vector3(500f, 50f, 0f);
        // This replaces the road of the whole area, not just this ghost's. With 400 points the
        // last one, index 399, lies 119.7 units along z.
        Area.createdRoad = Enumerable.Range(0, 400).Select(i => origin + new Vector3(0f, 0f, 0.3f * i)).ToList();
        var ghost = Ghosts[0];
        ghost.transform.position = origin;
        ghost.transform.rotation = Quaternion.Identity;
        var control = ghost.GetComponent<EnemyControl>()!;
        // The index must be set together with the position, since the old one counted points on
        // the generated road.
        control.enemyCurrentPosition = 0;
        // The hold outlasts every test here, so the ghost keeps the sideways offset it was given.
        control.HoldLateral(lateral, seconds: 1000f);
        return control;
    }

    [Fact]
    public void Ghosts_stand_frozen_until_the_run_begins()
    {
        using var game = HeadlessGame.Start(seed: 5, frames: 3);
        // ToList takes the values now. Left as a lazy query, it would be evaluated at the
        // comparison and match itself.
        var before = Ghosts.Select(g => (g.transform.position, g.transform.rotation)).ToList();
        game.Seconds(3f);
        Assert.Equal(before, Ghosts.Select(g => (g.transform.position, g.transform.rotation)));
        Assert.All(Ghosts, g => Assert.Equal(RigidbodyConstraints.FreezeAll, g.GetComponent<Rigidbody>()!.constraints));
    }

    [Fact]
    public void On_a_straight_road_a_ghost_passes_one_point_every_six_hundredths_of_a_second()
    {
        using var game = HeadlessGame.StartRun();
        var ghost = GhostOnStraightRoad(0f);
        game.Frames(30);
        int from = ghost.enemyCurrentPosition;
        game.Seconds(1.2f);
        // That makes 20 points, with one to spare either way. At 0.3 units a point it is 6 units
        // in 1.2 seconds, or 5 units a second.
        Assert.InRange(ghost.enemyCurrentPosition - from, 19, 21); // 1.2 s / 0.06 s
        Assert.Equal(500f, ghost.transform.position.X, 0.0001f);
    }

    [Fact]
    public void A_ghost_held_far_beside_the_centre_line_runs_on_at_the_distance_where_it_still_reaches_the_points()
    {
        // Its sideways direction is taken looking from where it stands towards the point after next,
        // so the offset point swings ahead of it: instead of halting it settles where the points
        // ahead still come within 0.6 units, and runs on there at full speed.
        using var game = HeadlessGame.StartRun();
        // The lateral value is scaled by 90 to get units: 0.0105 × 90 = 0.945.
        var ghost = GhostOnStraightRoad(0.0105f); // asks for 0.945 units, the farthest a ghost drifts
        game.Seconds(1f);
        int from = ghost.enemyCurrentPosition;
        game.Seconds(1f);
        // Full speed gives 1 / 0.06, about 16.7 points in the second, so this range shows that the
        // ghost is not held up.
        Assert.InRange(ghost.enemyCurrentPosition - from, 15, 18);
        Assert.InRange(500f - ghost.transform.position.X, 0.57f, 0.63f); // to the left of +z is −x
    }

    [Fact]
    public void A_ghost_facing_more_than_thirty_degrees_away_turns_four_times_as_fast()
    {
        using var game = HeadlessGame.StartRun();
        var ghost = GhostOnStraightRoad(0f);
        game.Frames(30);
        // Gives the share of the offset that one frame turns away. Dividing by the offset makes
        // the two angles comparable: without the faster rate, 26 and 34 degrees would give about
        // the same share.
        float Turned(float offset)
        {
            ghost.transform.rotation = Rotation.Euler(0f, offset, 0f); // the road runs along +z: yaw 0
            var before = ghost.transform.rotation;
            game.Frames(1);
            return Rotation.Angle(before, ghost.transform.rotation) / offset;
        }
        float gentle = Turned(26f);
        float sharp = Turned(34f);
        Assert.InRange(sharp / gentle, 3.5f, 4.5f);
    }

    [Fact]
    public void A_ghost_uses_up_the_pickups_it_touches_and_leaves_used_ones_alone()
    {
        using var game = HeadlessGame.StartRun();
        var ghost = GhostOnStraightRoad(0f);
        var pickup = LevelTemplates.balloonTemplate.Instantiate(game.Scene);
        pickup.transform.position = Area.createdRoad[20] + new Vector3(0f, 0.5f, 0f);
        game.Seconds(2f);
        var control = pickup.GetComponent<BalloonControl>()!;
        Assert.False(control.BalloonEnabled);
        Assert.Equal(1, control.popFx.playCount);
        Assert.Equal(1, ghost.currentBalloonCount);

        // A second ghost through the same used pickup changes nothing.
        var second = Ghosts[1];
        second.transform.position = Area.createdRoad[0];
        var secondControl = second.GetComponent<EnemyControl>()!;
        secondControl.enemyCurrentPosition = 0;
        secondControl.HoldLateral(0f, 1000f);
        game.Seconds(2f);
        Assert.Equal(1, control.popFx.playCount);

        // And the player cannot take what a ghost used.
        int balloons = game.PlayerControl.currentBalloonCount;
        game.PlayerControl.transform.position = pickup.transform.position;
        game.Frames(3);
        Assert.Equal(balloons, game.PlayerControl.currentBalloonCount);
    }

    [Fact]
    public void A_ghost_that_reaches_the_finish_leaves_the_area()
    {
        using var game = HeadlessGame.StartRun();
        // Kept in a variable, because the list no longer holds this ghost once it has finished.
        var ghost = Ghosts[3];
        var road = Area.createdRoad;
        var control = ghost.GetComponent<EnemyControl>()!;
        control.enemyCurrentPosition = road.Count - 14;
        ghost.transform.position = road[road.Count - 14] + new Vector3(0f, 0.5f, 0f);
        game.Seconds(2f);
        Assert.True(ghost.isDestroyed);
        Assert.DoesNotContain(ghost, Ghosts);
        // The area starts with eight ghosts, and in two seconds only the one moved close to the
        // end gets there.
        Assert.Equal(7, Ghosts.Count);
    }

    [Fact]
    public void A_ghost_past_the_end_of_the_road_stops_at_its_last_point()
    {
        using var game = HeadlessGame.StartRun();
        var ghost = GhostOnStraightRoad(0f);
        // Three points short of the last, index 399. At 0.06 seconds a point it arrives in about
        // 0.18 seconds, and for the rest of the two seconds it must stay put without reading past
        // the list.
        ghost.enemyCurrentPosition = 396;
        ghost.transform.position = Area.createdRoad[396];
        game.Seconds(2f);
        Assert.Equal(Area.createdRoad[^1], ghost.transform.position);
    }

    /// <summary>
    /// The rows sit on both sides of the steps: three balloons up to a count of 5, four from 6 to
    /// 15, five from 16 to 35, six from 36 on. A negative count shows none.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)] [InlineData(0, 0)] [InlineData(1, 1)] [InlineData(2, 2)] [InlineData(3, 3)] [InlineData(5, 3)]
    [InlineData(6, 4)] [InlineData(15, 4)] [InlineData(16, 5)] [InlineData(35, 5)] [InlineData(36, 6)] [InlineData(1000, 6)]
    public void The_balloons_shown_follow_the_table(int count, int shown) => Assert.Equal(shown, EnemyControl.BalloonsShown(count));

    [Fact]
    public void In_a_run_every_ghost_shows_one_balloon_runs_with_it_and_carries_its_colour()
    {
        using var game = HeadlessGame.StartRun();
        game.Frames(10);
        for (int i = 0; i < Ghosts.Count; i++)
        {
            var control = Ghosts[i].GetComponent<EnemyControl>()!;
            // Compares all six balloon objects, so this fails if a second one is active as well as
            // if the first is missing.
            Assert.Equal(new[] { true, false, false, false, false, false }, control.enemyBalloons.Select(b => b.activeSelf));
            var animator = control.enemyModel.GetComponent<Animator>()!;
            // Filters the whole parameter list by what is set, so any other animation left on
            // would fail the test too.
            Assert.Equal(new[] { "isBalloonRun" }, EnemyControl.animationParameters.Where(animator.GetBool));
            // The colour's own; how see-through it is depends on where the camera is.
            Assert.Equal(Palette.ghosts[i % 4].WithAlpha(255), control.enemyModel.GetComponentInChildren<MeshRenderer>()!.material.colour.WithAlpha(255));
        }
    }

    [Fact]
    public void In_an_autoplayed_run_all_ghosts_move_and_some_reach_the_finish()
    {
        using var game = HeadlessGame.Start(seed: 3, frames: 1);
        var pilot = game.Scene.Add(new SceneObject("Autopilot")).AddComponent(new Autopilot() { runsWanted = 1 });
        game.Frames(3);
        var ghosts = Ghosts.ToList();
        var start = ghosts.Select(g => g.transform.position).ToList();
        game.Seconds(5f);
        Assert.All(ghosts.Zip(start), p => Assert.True(Vector3.Distance(p.First.transform.position, p.Second) > 10f));
        for (int frame = 0; frame < 150 * 60 && pilot.runsEnded == 0; frame++) game.Frames(1);
        Assert.Equal(1, pilot.runsEnded);
        Assert.Contains(ghosts, g => g.isDestroyed);
        Assert.True(Ghosts.Count < 8);
    }

    // The character put right behind the first ghost ahead: the next physics step finds the touch.
    static EnemyControl TouchNearestGhost()
    {
        var player = HeadlessGame.current.PlayerControl.transform;
        var ghost = HeadlessGame.current.AreaControl.currentEnemies.Select(g => g.GetComponent<EnemyControl>()!)
            .OrderBy(g => Vector3.Distance(g.transform.position, player.position)).First();
        player.position = ghost.transform.position - ghost.transform.forward * 0.2f;
        return ghost;
    }

    [Fact]
    public void A_ghost_the_character_touches_bursts_leaves_the_run_and_counts_by_its_colour()
    {
        using var game = HeadlessGame.StartRun();
        game.Seconds(0.5f);
        int balloons = game.PlayerControl.currentBalloonCount;
        var ghost = TouchNearestGhost();
        var colour = ghost.colour;
        game.Frames(2);

        Assert.True(ghost.isDestroyed);
        Assert.DoesNotContain(ghost.gameObject, game.AreaControl.currentEnemies);
        var run = game.GameControl.inGameTracker;
        int[] counted = { run.blueKilled, run.pinkKilled, run.yellowKilled, run.greenKilled };
        Assert.Equal(1, counted[(int)colour]);
        Assert.Equal(1, counted.Sum());
        Assert.Equal(balloons, game.PlayerControl.currentBalloonCount);
        var effects = new List<ParticleEffect>();
        game.Scene.FindAll(effects);
        var burst = Assert.Single(effects, e => e.name == "GhostBurst");
        Assert.True(burst.isPlaying);
        Assert.Equal(Palette.ghostSolid[(int)colour], burst.burst.colour);
        Assert.Equal(0, game.AreaControl.ghostsFinished);
    }

    [Fact]
    public void Outside_a_run_or_once_it_is_lost_a_touch_destroys_no_ghost()
    {
        using var game = HeadlessGame.Start(seed: 4, frames: 3);
        var ghost = TouchNearestGhost();
        game.Frames(2);
        Assert.False(ghost.isDestroyed);
        // Out of the way again: the run's physics begins afresh, and would meet it as a new touch.
        ghost.transform.position += new Vector3(0f, 50f, 0f);

        game.Click("startButton");
        game.Frames(2);
        game.GameControl.run.Lose(RunLoss.Fall);
        ghost = TouchNearestGhost();
        game.Frames(2);
        Assert.False(ghost.isDestroyed);
        Assert.Equal(0, game.GameControl.inGameTracker.blueKilled + game.GameControl.inGameTracker.pinkKilled);
    }

    [Theory]
    [InlineData(3f, 5f, 0.06f, 0.06f)]    // between the camera and the runner: nearly invisible
    [InlineData(5f, 5f, 0.06f, 0.06f)]    // level with the runner: still hidden
    [InlineData(5.75f, 5f, 0.45f, 0.6f)]  // just behind: fading in
    [InlineData(9f, 5f, 1f, 1f)]          // well behind the runner: its own see-through colour
    public void A_ghost_nearer_the_camera_than_the_runner_fades_out(float ghost, float runner, float low, float high)
    {
        // Both arguments are distances from the camera. The result is the share of its own colour
        // that the ghost keeps, from about 0.06 when hidden to 1 when unfaded.
        Assert.InRange(RunnerFade.FadeFor(ghost, runner), low, high);
    }

    // Seen from the origin with the runner 4 ahead: a ghost near the camera but out of the runner's
    // way would fill the view, so it fades too, and so does one just behind the camera, which shows
    // across the view's lower edge; far behind, nothing of it is seen anyway.
    [Theory]
    [InlineData(0.4f, 0.6f, 0.4f, 0f, 0.1f)]   // beside the camera, above the line of sight
    [InlineData(0.3f, -1.2f, 0.6f, 0f, 0.1f)]  // below the camera, at the view's lower edge
    [InlineData(0f, -0.6f, -0.4f, 0f, 0.1f)]   // just behind and below the camera
    [InlineData(2.5f, 0f, 1.5f, 0.2f, 0.8f)]   // well aside, nearer than the runner: fading in
    [InlineData(3f, 0f, 3f, 1f, 1f)]           // well aside, as far as the runner: its own colour
    [InlineData(0f, 0f, -5f, 1f, 1f)]          // far behind the camera
    public void A_ghost_beside_the_camera_fades_out_though_it_hides_no_runner(float x, float y, float z, float low, float high)
    {
        Assert.InRange(RunnerFade.FadeFor(Vector3.Zero, new Vector3(x, y, z), new Vector3(0f, 0f, 4f)), low, high);
    }

    [Fact]
    public void In_the_game_a_ghost_between_the_camera_and_the_runner_is_drawn_nearly_invisible()
    {
        using var game = HeadlessGame.StartRun(seed: 3);
        var ghost = game.AreaControl.currentEnemies[0];
        var eye = game.Scene.mainCamera!.transform.position;
        var runner = game.PlayerControl.transform.position;
        ghost.transform.position = Vector3.Lerp(eye, runner, 0.5f) - new Vector3(0f, 0.5f, 0f);
        game.Frames(1);
        ghost.transform.position = Vector3.Lerp(game.Scene.mainCamera!.transform.position, game.PlayerControl.transform.position, 0.5f) - new Vector3(0f, 0.5f, 0f);
        game.Frames(1);
        var body = ghost.GetComponent<EnemyControl>()!.enemyModel.GetComponentInChildren<MeshRenderer>()!;
        Assert.InRange(body.material.colour.a, 0, 150 / 10);
        Assert.InRange(ghost.GetComponent<ShadowCaster>()!.strength, 0f, 0.1f); // and so is its shadow
    }
}
