/// <summary>The runner's steps: only while running on the road, their pace from the distance run, the same at any frame rate.</summary>
public class FootstepTests
{
    /// <summary>
    /// Read through the current game at each use, so a test must have started its game before
    /// touching either property.
    /// </summary>
    static AudioControl Audio => HeadlessGame.current.AudioControl;
    static PlayerControl Player => HeadlessGame.current.PlayerControl;

    /// <summary>
    /// The frame duration is set after the start, so only the frames a test asks for run at the
    /// chosen rate; effects are switched on because steps are silent without them.
    /// </summary>
    static HeadlessGame RunAt(int fps)
    {
        var game = HeadlessGame.StartRun(seed: 4);
        game.host.frameDuration = 1f / fps;
        game.SaveGame.gameValues.soundFxVolume = true;
        return game;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void Steps_come_one_a_stride_of_the_distance_run_at_any_frame_rate(int fps)
    {
        using var game = RunAt(fps);
        game.Seconds(0.5f);
        // Counted from here, so steps played while the run was getting going do not enter the sum.
        int before = Audio.footstepsPlayed;
        game.Seconds(3f);
        Assert.False(Player.isFlying);
        // Three seconds at the running speed, one step per stride, whatever the frames.
        float expected = 3f * PlayerControl.runSpeed / AudioControl.strideLength;
        // The window may open and close in mid-stride, so the count can differ from the quotient
        // by up to one step either way.
        Assert.InRange(Audio.footstepsPlayed - before, expected - 1f, expected + 1f);
        Assert.Equal(AudioControl.footstepSound, Audio.footstepSource.lastOneShot!.name);
    }

    [Fact]
    public void No_step_while_gliding_paused_after_a_reset_or_with_effects_off()
    {
        using var game = RunAt(60);
        game.Seconds(1f);
        // Shows that steps do sound on the road; without it the unchanged counts below would prove
        // nothing.
        Assert.True(Audio.footstepsPlayed > 0);

        // 8 frames of 100 pixels make 800, while 60 pixels steer a third of the way to the edge.
        game.Drag(dxPerFrame: 100, frames: 8); // off the road: a glide
        game.Release();
        Assert.True(Player.isFlying);
        int atTakeOff = Audio.footstepsPlayed;
        game.Frames(20);
        Assert.Equal(atTakeOff, Audio.footstepsPlayed);

        // The first run is in the air by now, so pausing is tried on a fresh one still on the
        // road.
        using var second = RunAt(60);
        second.Seconds(1f);
        second.GameControl.OpenMenu();
        int atPause = Audio.footstepsPlayed;
        second.Seconds(1f);
        Assert.Equal(atPause, Audio.footstepsPlayed);

        second.GameControl.ResetGame(false);
        Assert.Equal(0, Audio.footstepSource.oneShotsPlaying); // the run's end cut the step sounding
        int atReset = Audio.footstepsPlayed;
        second.Seconds(1f);
        Assert.Equal(atReset, Audio.footstepsPlayed);
    }

    [Fact]
    public void With_effects_off_the_road_is_silent_and_the_steps_follow_the_effects_level()
    {
        using var game = RunAt(60);
        // Switched off before the run is advanced, as the zero below covers the count since the
        // start.
        game.SaveGame.gameValues.soundFxVolume = false;
        game.Seconds(1f);
        Assert.Equal(0, Audio.footstepsPlayed);
        game.SaveGame.gameValues.soundFxVolume = true;
        game.Preferences.effectsLevel = 0.5f;
        game.Seconds(1f);
        Assert.True(Audio.footstepsPlayed > 0);
        Assert.Equal(0.5f * AudioControl.footstepVolume, Audio.footstepSource.volume, 0.001f);
    }
}
