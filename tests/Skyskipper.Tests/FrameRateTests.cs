using System.Text.RegularExpressions;

/// <summary>The same play at 30, 60, 144 and 240 frames a second: steering, gliding, keys and the pilot.</summary>
public class FrameRateTests
{
    static PlayerControl Player => HeadlessGame.current.PlayerControl;

    static HeadlessGame RunAt(int fps, int seed = 4)
    {
        var game = HeadlessGame.StartRun(seed);
        game.host.frameDuration = 1f / fps;
        return game;
    }

    // A drag of 60 pixels spread evenly over a tenth of a second, in whatever frames there are; the
    // hold begins a tick before it (the first tick of a hold only records where it is) and the
    // button stays down a tick after it, as a hand's would.
    static void DragSixtyPixels(HeadlessGame game, int fps)
    {
        int frames = fps / 10;
        game.host.input.mouseHeld = true;
        game.Seconds(Time.tickSeconds);
        game.Drag(dxPerFrame: 60f / frames, frames: frames);
        game.host.input.mouseHeld = true;
        game.Seconds(Time.tickSeconds);
        game.Release();
        game.Frames(1);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void The_same_drag_over_the_same_time_steers_as_far_at_any_frame_rate(int fps)
    {
        using var game = RunAt(fps);
        DragSixtyPixels(game, fps);
        // 60 pixels of the 540-wide window, a ninth of its width: a third of the way to the road's edge.
        Assert.Equal(-PlayerControl.roadEdge / 3f, Player.playerPositionBetweenLines, 0.00005f);
        Assert.False(Player.isFlying);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void The_same_drag_in_the_air_turns_a_glide_as_far_at_any_frame_rate(int fps)
    {
        using var game = RunAt(fps);
        Player.transform.position += new Vector3(0f, 20f, 0f); // high enough not to land meanwhile
        Player.playerPositionBetweenLines = 0.03f; // just past the edge: a glide begins
        game.Seconds(0.3f); // the turn it had on the road settles first
        Assert.True(Player.isFlying);
        float before = Rotation.Yaw(Player.transform.forward);
        DragSixtyPixels(game, fps);
        float turned = (Rotation.Yaw(Player.transform.forward) - before + 540f) % 360f - 180f;
        Assert.Equal(5f, Math.Abs(turned), 0.15f); // 5 degrees per pixel at 1/60 s
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void A_fifth_of_a_second_of_the_arrow_key_steers_as_far_at_any_frame_rate(int fps)
    {
        using var game = RunAt(fps);
        game.host.input.keysHeld = new[] { Key.Left };
        game.Seconds(0.2f);
        game.host.input.keysHeld = null;
        game.Frames(1);
        // The keys' pace across the road for the twelve ticks of a fifth of a second, to a unit of the kept steering.
        float unit = -PlayerControl.steeringRate * PlayerControl.steeringFrame / SteerInput.unitsPerPixel;
        Assert.Equal(0.0162f * 12f / 60f, Math.Abs(Player.playerPositionBetweenLines), unit);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void A_glide_loses_its_balloons_and_sinks_at_the_same_pace_at_any_frame_rate(int fps)
    {
        using var game = RunAt(fps);
        float height = Player.transform.position.Y;
        Player.transform.position += new Vector3(0f, 40f, 0f); // high above the road: a long glide
        Player.playerPositionBetweenLines = 0.03f;
        game.Seconds(3f);
        Assert.True(Player.isFlying);
        Assert.Equal(PlayerControl.startBalloons - 2, Player.currentBalloonCount);
        // The lift holds the fall to about 0.7 units/s² (3 units in the first 3 seconds).
        float sunk = height + 40f - Player.transform.position.Y;
        Assert.InRange(sunk, 2.4f, 3.8f);
    }

    static readonly Regex won = new(@"^run 1: won ");

    // As --autoplay starts it: the pilot is there from the first frame.
    [Theory]
    [Trait("Category", "Slow")]
    [InlineData(30, 1)]
    [InlineData(60, 1)]
    [InlineData(144, 1)]
    [InlineData(240, 1)]
    [InlineData(30, 2)]
    [InlineData(60, 2)]
    [InlineData(144, 2)]
    [InlineData(240, 2)]
    public void The_pilot_wins_a_run_at_any_frame_rate(int fps, int seed)
    {
        Autopilot? pilot = null;
        using var game = HeadlessGame.Start(seed: seed, frames: 0, scene: engine =>
        {
            StartupScene.Build(engine);
            pilot = engine.Scene.Add(new SceneObject("Autopilot")).AddComponent(new Autopilot() { runsWanted = 1 });
        });
        game.host.frameDuration = 1f / fps;
        for (int frame = 0; frame < 150 * fps && !game.host.engine.quitting; frame++) game.Frames(1);
        var report = Assert.Single(pilot!.reports);
        Assert.Matches(won, report);
    }
}
