/*
 * Builds levels in a headless game from fixed seeds and checks the road's geometry, what stands
 * along it, and how pickups, collisions, screenshots and the area dump behave. A test starts its
 * own game, changes it directly or through frames and seconds of play, and compares the result
 * with numbers worked out by hand. The helpers reach the area and its spline through
 * HeadlessGame.current, so a game must be started before they are used. ContactCounter is a probe
 * component that the physics test hangs on its objects to record what they touch.
 */
using System.Text.Json;

/// <summary>The generated road, the area built on it, and what the level's props do.</summary>
public class LevelTests
{
    /// <summary>
    /// Looked up afresh on each use, as is RoadSpline below, so after CreateArea both give the new
    /// area's state and not that of the road it replaced.
    /// </summary>
    static AreaControl Area => HeadlessGame.current.AreaControl;
    static Spline RoadSpline => Area.currentRoad!.GetComponent<Spline>()!;

    /// <summary>
    /// The turn at b in degrees, without its side, seen from above: Y is ignored and heading 0
    /// points along +Z. The raw difference can cross the ±180 seam, so it is folded back: from 170
    /// to -170 gives -340, which becomes 20.
    /// </summary>
    static float HeadingChange(Vector3 a, Vector3 b, Vector3 c)
    {
        float before = MathF.Atan2(b.X - a.X, b.Z - a.Z) * Rotation.toDegrees;
        float after = MathF.Atan2(c.X - b.X, c.Z - b.Z) * Rotation.toDegrees;
        float change = (after - before) % 360f;
        if (change > 180f) change -= 360f;
        if (change < -180f) change += 360f;
        return MathF.Abs(change);
    }

    [Fact]
    public void Every_generated_road_keeps_the_rules_of_its_corners_and_its_point_list()
    {
        using var game = HeadlessGame.Start(seed: 11);
        for (int area = 0; area < 40; area++)
        {
            // The first pass checks the road that starting the game built; the later ones replace
            // it with a road drawn from the same random source.
            if (area > 0)
            {
                Area.CreateArea(0, RoadCode.Random(game.Rng));
                game.Frames(1);
            }
            var nodes = RoadSpline.Nodes;
            Assert.Equal(51, nodes.Count);
            Assert.Equal(Vector3.Zero, nodes[0].position);
            // The two ends have handles of their own, which the neighbour rule further down leaves
            // out: the first is fixed, and the last lies on its node.
            Assert.Equal(new Vector3(0f, -0.5f, 4f), nodes[0].direction);
            Assert.Equal(nodes[50].position, nodes[50].direction);

            for (int n = 0; n < 51; n++)
            {
                // The road drops 2.4 per node, so node 50 lies at -120, while the step measured
                // below is 10 on the flat whatever the turn.
                Assert.Equal(-2.4f * n, nodes[n].position.Y, 0.001f);
                if (n == 0) continue;
                var step = nodes[n].position - nodes[n - 1].position;
                Assert.Equal(10f, MathF.Sqrt(step.X * step.X + step.Z * step.Z), 0.001f);

                // Pass n−1 turned the heading by a gentle angle when n−1 is even and a sharp one when odd.
                var before = n >= 2 ? nodes[n - 2].position : nodes[0].position - Vector3.UnitZ;
                // For n = 1 there is no node before the corner, so a point one unit back along Z
                // stands in and the first turn is measured from heading 0. Node 0 then counts as a
                // gentle corner, node 1 as a sharp one, and so on.
                float change = HeadingChange(before, nodes[n - 1].position, nodes[n].position);
                if ((n - 1) % 2 == 0) Assert.InRange(change, 15f - 0.01f, 25f + 0.01f);
                else Assert.InRange(change, 75f - 0.01f, 105f + 0.01f);
            }
            for (int k = 1; k < 50; k++)
            {
                // An inner handle leans along the line between its two neighbours by a fifth of
                // their distance and dips by 0.5. On a straight stretch the neighbours would be 20
                // apart, giving the same 4 units as the first handle.
                var c = nodes[k].position;
                var expected = new Vector3(c.X + 0.2f * (nodes[k + 1].position.X - nodes[k - 1].position.X), c.Y - 0.5f,
                    c.Z + 0.2f * (nodes[k + 1].position.Z - nodes[k - 1].position.Z));
                Assert.True(Vector3.Distance(expected, nodes[k].direction) < 1e-4f, $"handle {k}");
            }

            // No curve is shorter than its chord. A chord is 10 on the flat and 2.4 down, about
            // 10.284, and fifty of them make the 514.198 used as the lower bound.
            float length = RoadSpline.Length;
            var road = Area.createdRoad;
            Assert.True(length >= 514.198f, $"length {length}");
            Assert.Equal((int)MathF.Floor(length / 0.3f), road.Count);
            Assert.Equal(Vector3.Zero, road[0]);
            // Points stand 0.3 apart from distance 0, and rounding the count down leaves the last
            // one short of the end by 0.3 to 0.6. A length of 514.198 gives 1713 points, the last
            // at 513.6, with a tail of about 0.598.
            float tail = length - 0.3f * (road.Count - 1);
            Assert.InRange(tail, 0.3f - 1e-3f, 0.6f + 1e-3f);
            // Even the road's own starting point finds no sample, so -1 is an answer that callers
            // have to expect there.
            Assert.Equal(-1, RoadSpline.FindClosestPointIndexOfCurveSample(Vector3.Zero));
            Assert.Equal("CreatedRoad-Level0", Area.currentRoad!.name);
        }
    }

    [Fact]
    public void The_spline_measures_its_curves_on_thirty_segments_and_refuses_distances_off_it()
    {
        // The scene callback adds nothing, so the spline is measured on nodes placed by hand and
        // not on a generated road.
        using var game = HeadlessGame.Start(scene: engine => { });
        var spline = game.Scene.Spawn("line").AddComponent(new Spline());
        // A curve whose handles lie on its chord is a straight line of length 10.
        spline.AddNode(new SplineNode(Vector3.Zero, new Vector3(0f, 0f, 2f)));
        spline.AddNode(new SplineNode(new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 12f)));
        Assert.Equal(10f, spline.Length, 0.0001f);
        Assert.Equal(5f, spline.LocationAtDistance(5f).Z, 0.01f);
        // The full length is itself a valid distance and gives the last node exactly; the refusals
        // below begin just outside 0 and 10.
        Assert.Equal(new Vector3(0f, 0f, 10f), spline.LocationAtDistance(10f));
        Assert.Throws<ArgumentOutOfRangeException>(() => spline.GetSampleAtDistance(-0.001f));
        Assert.Throws<ArgumentOutOfRangeException>(() => spline.GetSampleAtDistance(10.01f));

        // A point beside sample 25 (distance 5) finds it; a point behind the start finds none.
        Assert.Equal(25, spline.FindClosestPointIndexOfCurveSample(new Vector3(3f, 0f, 5f)));
        Assert.Equal(-1, spline.FindClosestPointIndexOfCurveSample(new Vector3(0f, 0f, -3f)));

        // A handle equal to its node ends the incoming curve with zero tangent: still 10 long at most.
        var bent = game.Scene.Spawn("bent").AddComponent(new Spline());
        // This handle points along X while the next node lies along Z, so the curve swings off its
        // chord and must measure more than the 10 units between the nodes.
        bent.AddNode(new SplineNode(Vector3.Zero, new Vector3(4f, 0f, 0f)));
        bent.AddNode(new SplineNode(new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 10f)));
        Assert.True(bent.Length > 10f);
    }

    [Fact]
    public void An_area_holds_eight_ghosts_seventeen_pickup_groups_and_the_finish_near_the_end()
    {
        using var game = HeadlessGame.Start(seed: 3);
        for (int round = 0; round < 10; round++)
        {
            Area.CreateArea(0, RoadCode.Random(game.Rng));
            game.Frames(1);
            Assert.Equal(new[] { -1, -1, -1 }, Area.characterFinishStates);
            Assert.Equal(0, Area.currentAreaIndex);
            Assert.Equal(0, game.SaveGame.gameValues.currentLevel);

            var ghosts = Area.currentEnemies;
            // These are indices into createdRoad, whose points are 0.3 apart. From 300 on the
            // ghosts follow each other at 133 or 134 points, about 40 units.
            Assert.Equal(new[] { 14, 18, 300, 434, 567, 700, 834, 967 },
                ghosts.Select(g => g.GetComponent<EnemyControl>()!.enemyCurrentPosition));
            Assert.Equal(new[] { GhostColour.Blue, GhostColour.Pink, GhostColour.Yellow, GhostColour.Green },
                ghosts.Take(4).Select(g => g.GetComponent<EnemyControl>()!.colour));
            // Index 300 is distance 300 × 0.3 = 90, and the ghost is placed half a unit above the
            // road there.
            Assert.True(Vector3.Distance(RoadSpline.LocationAtDistance(90f) + new Vector3(0, 0.5f, 0), ghosts[2].transform.position) < 1e-4f);

            // Five points before the last one, so 1.5 units short of it; that leaves a neighbour
            // on both sides from which to take the road's direction.
            var finish = Area.createdRoad[Area.createdRoad.Count - 6];
            Assert.Equal(finish, Area.finishLine.transform.position);
            Assert.Equal(finish, Area.finishDeco.transform.position);
            // Its arch spans the road: the poles stand level with the finish, one on each side.
            var road = Area.createdRoad[Area.createdRoad.Count - 5] - Area.createdRoad[Area.createdRoad.Count - 7];
            // The road runs downhill, so its height is dropped before normalising; the dot
            // products below then give how far a pole stands ahead of or behind the finish, in
            // level units.
            road = Vector3.Normalize(road with { Y = 0f });
            var left = Area.finishDeco.Find("LeftPole")!.transform.position - finish;
            var right = Area.finishDeco.Find("RightPole")!.transform.position - finish;
            Assert.InRange(Vector3.Dot(left with { Y = 0f }, road), -0.05f, 0.05f);
            Assert.InRange(Vector3.Dot(right with { Y = 0f }, road), -0.05f, 0.05f);
            // Turning the right offset round must give the left one, which puts the finish midway
            // between the poles.
            Assert.InRange(Vector3.Distance(left with { Y = 0f }, -(right with { Y = 0f })), 0f, 0.01f);
            Assert.Equal(left.Y, right.Y, 3);

            AssertPickupGroups();
        }
    }

    // Walks the pickups in creation order and matches each group to one of the three layouts.
    static void AssertPickupGroups()
    {
        // The layout of a group is random, so it is read from the positions: one pickup on the
        // centre line, a row of five 1.2 apart, or three pairs 1.8 apart. The index next moves on
        // by 1, 5 or 6, which makes creation order part of what is checked.
        var spline = RoadSpline;
        var pickups = Area.transform.Children.Select(c => c.gameObject).Where(o => o.GetComponent<BalloonControl>() != null)
            .Select(o => o.transform.position).ToList();
        // The road is cut into 18 parts of whole units and a group starts at the end of each but
        // the last. A length of 514.198 gives 28, so groups start at 28, 56 and on to 476.
        int unit = (int)MathF.Floor(spline.Length / 18f);
        var up = new Vector3(0f, 0.5f, 0f);
        bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        int next = 0;
        for (int k = 1; k <= 17; k++)
        {
            float groupStart = k * unit;
            Assert.True(next < pickups.Count, $"group {k} is missing");
            var rowSecond = spline.LocationAtDistance(groupStart + 1.2f) + up;
            // A pickup on the centre line opens a single or a row; those of a pair stand 0.54 to
            // either side and fail this test.
            if (Near(pickups[next], spline.LocationAtDistance(groupStart) + up))
            {
                // The second pickup tells a row from a single. The next group begins at least 28
                // units further along the road, so its first pickup is not taken for one at 1.2.
                bool isRow = next + 1 < pickups.Count && Near(pickups[next + 1], rowSecond);
                int size = isRow ? 5 : 1;
                for (int j = 0; j < size; j++)
                    Assert.True(Near(pickups[next + j], spline.LocationAtDistance(groupStart + 1.2f * j) + up), $"group {k} pickup {j}");
                next += size;
                continue;
            }
            for (int j = 0; j < 3; j++)
            {
                var centre = spline.LocationAtDistance(groupStart + 1.8f * j) + up;
                var a = pickups[next++];
                var b = pickups[next++];
                Assert.True(Near((a + b) / 2f, centre), $"group {k} pair {j} is not centred");
                Assert.Equal(1.08f, Vector3.Distance(a, b), 0.001f);
                Assert.Equal(0f, a.Y - b.Y, 0.001f);
                // The way ahead is taken over a short stretch of 0.6 from the pair's centre, since
                // left and right have no meaning without a direction on a winding road.
                var ahead = spline.LocationAtDistance(groupStart + 1.8f * j + 0.6f) - spline.LocationAtDistance(groupStart + 1.8f * j);
                Assert.True(Vector3.Dot(a - centre, Rotation.RightOf(ahead)) < 0f, "the first of a pair stands on the left");
            }
        }
        // Pickups left over after the seventeenth group fail here; a missing one fails earlier,
        // while its group is matched.
        Assert.Equal(pickups.Count, next);
    }

    [Fact]
    public void A_new_area_leaves_nothing_of_the_old_one_once_the_frame_ends()
    {
        using var game = HeadlessGame.Start(seed: 8, frames: 2);
        // The road and the gates on it are the area's too: a road has as many gates as its bends give.
        int AreaObjects() => 1 + Area.transform.Children.Sum(c => Subtree(c)) + Subtree(Area.currentRoad!.transform);
        // Roads differ in their pickups and gates, so totals cannot be compared. What is left
        // after taking away the current area's objects must stay the same; an old object that no
        // longer hangs from the area would raise it.
        int outside = game.Scene.ObjectCount - AreaObjects();
        var oldRoad = Area.currentRoad!;
        // Copied to a list of its own, so the check below still looks at the old ghosts whatever
        // CreateArea does with the area's list.
        var oldGhosts = Area.currentEnemies.ToList();
        // Road, ghosts and pickups are a body each in the physics world.
        int outsideBodies = game.Physics.BodyCount - 1 - Area.transform.Children.Count;

        Area.CreateArea(0, RoadCode.Random(game.Rng));
        // Destroyed objects leave when a frame ends, so frames must run before anything is
        // counted.
        game.Frames(2);

        Assert.True(oldRoad.isDestroyed);
        Assert.All(oldGhosts, g => Assert.True(g.isDestroyed));
        Assert.All(Area.transform.Children, c => Assert.False(c.gameObject.isGoing));
        Assert.Equal(outside, game.Scene.ObjectCount - AreaObjects());
        Assert.Equal(8, Area.currentEnemies.Count);
        Assert.NotSame(oldRoad, Area.currentRoad);
        // Both roads are built for level 0 and share a name, so only the reference check above
        // tells them apart.
        Assert.Equal(oldRoad.name, Area.currentRoad!.name);
        Assert.Equal(outsideBodies, game.Physics.BodyCount - 1 - Area.transform.Children.Count);
    }

    /// <summary>
    /// Counts the object itself and everything beneath it; one without children counts 1.
    /// </summary>
    static int Subtree(Transform t) => 1 + t.Children.Sum(Subtree);

    [Fact]
    public void The_road_is_solid_and_the_ground_below_it_is_tagged_deadly()
    {
        using var game = HeadlessGame.Start(seed: 2, frames: 2);
        var road = Area.currentRoad!;
        Assert.NotNull(road.GetComponent<MeshCollider>());
        Assert.NotEqual(LevelTemplates.groundTag, road.tag);
        var ground = game.Scene.Roots.Single(o => o.tag == LevelTemplates.groundTag);
        // The road's last node lies at -120, so the ground is lower than the whole row of nodes.
        Assert.True(ground.transform.position.Y < -120f);

        // A ball dropped onto the middle of the road comes to rest on it and feels one contact begin.
        var drop = Area.createdRoad[200] + new Vector3(0f, 2f, 0f);
        var ball = new ContactCounter();
        var body = game.Scene.Add(new SceneObject("ball").At(drop).With(new Rigidbody()).With(new SphereCollider(0.25f)).With(ball));
        game.Seconds(2f);
        // The ball's radius is 0.25, so its centre rests about that far above the road; the range
        // leaves room for the slope and for settling.
        Assert.InRange(body.transform.position.Y - Area.createdRoad[200].Y, 0.1f, 0.4f);
        // One begin with many stays means an unbroken contact: a ball that bounced clear of the
        // road would begin a second one.
        Assert.Equal(1, ball.begun);
        Assert.True(ball.lasted > 60);
        Assert.Equal(road, ball.lastOther);

        // A trigger lets the ball through and reports it once, to both sides.
        var gate = new ContactCounter();
        // Set 3 units aside so that the first ball stays out of it. The gate has no Rigidbody and
        // hangs where it is placed, while the second ball starts 3 units above it.
        var trigger = game.Scene.Add(new SceneObject("gate").At(drop + new Vector3(3f, 0f, 0f))
            .With(new BoxCollider(new Vector3(2f, 0.5f, 2f)) { isTrigger = true }).With(gate));
        var second = new ContactCounter();
        var falling = game.Scene.Add(new SceneObject("ball2").At(drop + new Vector3(3f, 3f, 0f)).With(new Rigidbody()).With(new SphereCollider(0.25f)).With(second));
        game.Seconds(3f);
        // Comparing whole lists checks the count too, since a second report of the same object
        // would add an entry.
        Assert.Equal(new[] { trigger }, second.triggers);
        Assert.Equal(new[] { falling }, gate.triggers);
    }

    [Fact]
    public void A_ray_straight_down_meets_the_road_and_reports_its_slope()
    {
        using var game = HeadlessGame.Start(seed: 2, frames: 2);
        var at = Area.createdRoad[200];
        Assert.True(game.Physics.RaycastSurface(at + new Vector3(0f, 3f, 0f), -Vector3.UnitY, 10f, out var point, out var normal, out var hit));
        Assert.Equal(Area.currentRoad, hit);
        Assert.InRange(point.Y - at.Y, -0.05f, 0.05f);
        // The road runs downhill: its normal leans, stays unit length, points up and lies across the way ahead.
        var along = Vector3.Normalize(Area.createdRoad[201] - Area.createdRoad[199]);
        Assert.InRange(normal.Length(), 0.999f, 1.001f);
        // The upper bound rules out a plain upward vector. A slope of 2.4 in 10 gives a normal
        // with Y of about 0.97.
        Assert.InRange(normal.Y, 0.5f, 0.9999f);
        Assert.InRange(Vector3.Dot(normal, along), -0.05f, 0.05f);

        // Nothing within reach below: no hit, and the normal is left pointing up.
        Assert.False(game.Physics.RaycastSurface(at + new Vector3(0f, 3f, 0f), Vector3.UnitY, 10f, out _, out normal, out _));
        Assert.Equal(Vector3.UnitY, normal);
    }

    [Fact]
    public void A_pickup_shows_within_forty_units_and_pops_once()
    {
        using var game = HeadlessGame.Start(seed: 4);
        var player = game.PlayerControl.transform;
        player.position = Vector3.Zero;
        var near = LevelTemplates.balloonTemplate.Instantiate(game.Scene);
        var far = LevelTemplates.balloonTemplate.Instantiate(game.Scene);
        // The two pickups stand on either side of the limit: exactly 40 units from the player
        // still shows, 40.01 does not.
        near.transform.position = new Vector3(40f, 0f, 0f);
        far.transform.position = new Vector3(40.01f, 0f, 0f);
        game.Frames(2);
        var nearControl = near.GetComponent<BalloonControl>()!;
        var farControl = far.GetComponent<BalloonControl>()!;
        Assert.True(nearControl.balloon.activeSelf);
        Assert.True(nearControl.popFx.gameObject.activeSelf);
        Assert.False(farControl.balloon.activeSelf);
        Assert.False(farControl.popFx.gameObject.activeSelf);

        float Shadow(SceneObject pickup) => pickup.GetComponent<ShadowCaster>()!.strength;
        Assert.Equal(1f, Shadow(near));
        Assert.Equal(0f, Shadow(far)); // no balloon shown, no shadow

        nearControl.PopBalloon();
        nearControl.PopBalloon();
        // The second call changes nothing, since the effect has played once.
        Assert.Equal(1, nearControl.popFx.playCount);
        Assert.False(nearControl.BalloonEnabled);
        Assert.Equal(0f, Shadow(near));

        // Away and back again: a used pickup stays gone.
        near.transform.position = new Vector3(100f, 0f, 0f);
        game.Frames(1);
        // Ten units is well within reach, so an unused pickup would show again here; this one
        // stays hidden because it was popped.
        near.transform.position = new Vector3(10f, 0f, 0f);
        game.Frames(1);
        Assert.False(nearControl.balloon.activeSelf);
    }

    [Fact]
    public void The_bobbing_timer_wraps_before_it_passes_one_hundred()
    {
        using var game = HeadlessGame.Start(seed: 4);
        var pickup = LevelTemplates.balloonTemplate.Instantiate(game.Scene);
        pickup.transform.position = new Vector3(5000f, 0f, 0f);
        // 450 frames of 0.25 s make 112.5 s, enough for a timer counting seconds to reach 100 and
        // wrap. The pickup is 5000 units out, so its timer must run while the balloon is hidden.
        game.host.frameDuration = 0.25f;
        var control = pickup.GetComponent<BalloonControl>()!;
        float highest = 0f;
        bool wrapped = false;
        for (int i = 0; i < 450; i++)
        {
            float before = control.PingpongTimer;
            game.Frames(1);
            highest = MathF.Max(highest, control.PingpongTimer);
            // A value lower than the one before can only come from the wrap, which must restart at
            // exactly 0 and carry nothing over.
            if (control.PingpongTimer < before) { wrapped = true; Assert.Equal(0f, control.PingpongTimer); }
            Assert.InRange(control.balloon.transform.localPosition.Y, 0f, 0.3f);
        }
        Assert.True(wrapped);
        Assert.True(highest <= 100f);
        Assert.Equal(0.3f, BalloonControl.PingPong(0.3f, 0.3f), 0.0001f);
        // With a limit of 0.3 the value climbs to 0.3, is back at 0 at 0.6, and has climbed to 0.1
        // again at 0.7.
        Assert.Equal(0.1f, BalloonControl.PingPong(0.7f, 0.3f), 0.0001f);
    }

    [Fact]
    public void The_cloud_layer_keeps_nineteen_units_below_the_player()
    {
        using var game = HeadlessGame.Start(seed: 4);
        game.PlayerControl.transform.position = new Vector3(12f, -57f, 30f);
        game.Frames(1);
        var deco = game.Scene.FindActive<DecoControl>()!;
        // -57 - 19 = -76. The layer follows the player's height alone: X and Z stay 0 although the
        // player stands at 12 and 30.
        Assert.Equal(new Vector3(0f, -76f, 0f), deco.transform.position);
    }

    [Fact]
    public void Space_asks_for_a_screenshot_named_by_the_clock_and_headless_runs_skip_it()
    {
        // Hour, minute and second are written without leading zeros, and the date does not appear
        // in the name.
        Assert.Equal("ScreenShot-9 - 5 - 7", AreaControl.ScreenshotName(new DateTime(2026, 1, 2, 9, 5, 7)));
        Assert.Equal("ScreenShot-23 - 59 - 0", AreaControl.ScreenshotName(new DateTime(2026, 1, 2, 23, 59, 0)));
        using var game = HeadlessGame.Start(seed: 4);
        game.host.PressKey(Key.Space);
        game.Frames(1);
        Assert.Equal(1, game.Log.CountContaining("Screenshot 'ScreenShot-"));
        // The request is logged, but nothing is left waiting to be captured.
        Assert.Empty(game.ScreenCapture.Pending);

        // In the window a screenshot is a .png, and a second one in the same second takes a number.
        var folder = Path.Combine(game.dataDirectory, ScreenCapture.folderName);
        Directory.CreateDirectory(folder);
        Assert.Equal(Path.Combine(folder, "ScreenShot-9 - 5 - 7.png"), game.ScreenCapture.NewPathFor("ScreenShot-9 - 5 - 7"));
        // An empty file is enough to take the name. Numbering starts at 2, because the plain name
        // counts as the first.
        File.WriteAllText(Path.Combine(folder, "ScreenShot-9 - 5 - 7.png"), "");
        Assert.Equal(Path.Combine(folder, "ScreenShot-9 - 5 - 7 (2).png"), game.ScreenCapture.NewPathFor("ScreenShot-9 - 5 - 7"));
        File.WriteAllText(Path.Combine(folder, "ScreenShot-9 - 5 - 7 (2).png"), "");
        Assert.Equal(Path.Combine(folder, "ScreenShot-9 - 5 - 7 (3).png"), game.ScreenCapture.NewPathFor("ScreenShot-9 - 5 - 7"));
    }

    [Fact]
    public void The_area_dump_describes_the_area_as_the_game_holds_it()
    {
        using var game = HeadlessGame.Start(seed: 21);
        var memory = new MemoryStream();
        // The seed is handed to the dump as an argument, so the same 21 that started the game is
        // passed here.
        AreaDump.Write(memory, 21, game.AreaControl);
        using var json = JsonDocument.Parse(memory.ToArray());
        var root = json.RootElement;
        Assert.Equal(21, root.GetProperty("seed").GetInt32());
        Assert.Equal("CreatedRoad-Level0", root.GetProperty("roadName").GetString());
        // Compared without a tolerance, as are the points below: numbers must be written with
        // enough digits to read back as the same float.
        Assert.Equal(RoadSpline.Length, root.GetProperty("splineLength").GetSingle());
        Assert.Equal(51, root.GetProperty("nodes").GetArrayLength());
        var points = root.GetProperty("createdRoad");
        Assert.Equal(Area.createdRoad.Count, points.GetArrayLength());
        for (int i = 0; i < Area.createdRoad.Count; i += 97)
            Assert.Equal(Area.createdRoad[i], ReadPoint(points[i]));
        var ghosts = root.GetProperty("ghosts");
        Assert.Equal(8, ghosts.GetArrayLength());
        Assert.Equal("green", ghosts[7].GetProperty("colour").GetString());
        Assert.Equal(967, ghosts[7].GetProperty("startIndex").GetInt32());
        // Seventeen groups hold from one pickup each, 17 in all, to three pairs each, 102 in all.
        Assert.InRange(root.GetProperty("pickups").GetArrayLength(), 17, 102);
        Assert.Equal(Area.createdRoad[^6], ReadPoint(root.GetProperty("finishLine")));
    }

    /// <summary>
    /// A point is stored as an array in the order X, Y, Z; one with fewer than three numbers throws
    /// and fails the test.
    /// </summary>
    static Vector3 ReadPoint(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());
}

/// <summary>Counts the contact events its object receives.</summary>
public sealed class ContactCounter : Component
{
    /// <summary>
    /// Counts of events, not of objects: begun rises once per contact that starts, lasted with each
    /// stay report, and both handlers overwrite lastOther.
    /// </summary>
    public int begun, lasted;
    public SceneObject? lastOther;
    /// <summary>
    /// Kept in order of arrival with repeats, so a test can tell one entry from two by the same
    /// object.
    /// </summary>
    public readonly List<SceneObject> triggers = new();

    protected internal override void OnContactBegin(Contact contact) { begun++; lastOther = contact.other; }
    protected internal override void OnContactStay(Contact contact) { lasted++; lastOther = contact.other; }
    protected internal override void OnTriggerEnter(SceneObject other) => triggers.Add(other);
}
