/// <summary>The sounds of what happens in a run: each event once, under the switches, and a mix that never clips.</summary>
public class RunSoundTests
{
    static AudioControl Audio => HeadlessGame.current.AudioControl;
    static PlayerControl Player => HeadlessGame.current.PlayerControl;

    // Plays frames, noting every one-shot the run's effects source starts.
    sealed class Ear
    {
        readonly HeadlessGame game;
        int seen;
        public readonly List<string> heard = new();

        public Ear(HeadlessGame game)
        {
            this.game = game;
            seen = Audio.runSoundSource.oneShotsStarted;
        }

        public void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                game.Frames(1);
                var source = Audio.runSoundSource;
                if (source.oneShotsStarted > seen) heard.Add(Path.GetFileName(source.lastOneShot!.name));
                Assert.True(source.oneShotsStarted - seen <= 1, "at most one effect a frame in this script");
                seen = source.oneShotsStarted;
            }
        }

        public List<string> Take()
        {
            var taken = new List<string>(heard);
            heard.Clear();
            return taken;
        }
    }

    [Fact]
    public void A_scripted_run_sounds_each_pickup_glide_balloon_lost_landing_and_the_finish_once()
    {
        using var game = HeadlessGame.StartRun(seed: 5);
        var ear = new Ear(game);
        ear.Frames(2);
        ear.Take();

        // A pickup under the feet.
        var pickups = new List<BalloonControl>();
        game.Scene.FindAll(pickups);
        var pickup = pickups.First(b => b.BalloonEnabled);
        Player.transform.position = pickup.transform.position;
        ear.Frames(3);
        Assert.Equal(new[] { "Pickup" }, ear.Take());

        // Off the road, high up: the lift-off, then a balloon lost every 1.3 s of the glide.
        Player.transform.position += new Vector3(0f, 20f, 0f);
        Player.playerPositionBetweenLines = 0.03f;
        ear.Frames(2);
        Assert.Equal(new[] { "LiftOff" }, ear.Take());
        ear.Frames(170);
        Assert.Equal(new[] { "Deflate", "Deflate" }, ear.Take());

        // Down onto the road ahead: just above it, for a glide along a road falls as fast as the road.
        var road = game.AreaControl.createdRoad;
        int ahead = Player.playerCurrentPosition + 20;
        var along = road[ahead + 6] - road[ahead];
        Player.transform.position = road[ahead] + new Vector3(0f, 0.05f, 0f);
        Player.transform.rotation = Rotation.LookRotation(new Vector3(along.X, 0f, along.Z));
        for (int i = 0; i < 60 && Player.isFlying; i++) ear.Frames(1);
        Assert.False(Player.isFlying);
        Assert.Equal(new[] { "Land" }, ear.Take());

        // Through the finish line.
        Player.transform.position = game.AreaControl.currentFinishLine!.transform.position;
        ear.Frames(3);
        Assert.Equal(new[] { "FinishChime" }, ear.Take());
    }

    [Fact]
    public void With_effects_off_the_run_makes_none_of_its_sounds()
    {
        using var game = HeadlessGame.StartRun(seed: 5);
        game.SaveGame.gameValues.soundFxVolume = false;
        int before = Audio.runSoundSource.oneShotsStarted;
        Player.transform.position += new Vector3(0f, 20f, 0f);
        Player.playerPositionBetweenLines = 0.03f;
        game.Seconds(3f);
        Assert.True(Player.isFlying);
        Assert.Equal(before, Audio.runSoundSource.oneShotsStarted);
        Assert.Equal(0f, Audio.windLevel);
    }

    [Fact]
    public void The_wind_fades_in_while_gliding_and_out_after_it_without_a_cut()
    {
        using var game = HeadlessGame.StartRun(seed: 5);
        Player.transform.position += new Vector3(0f, 20f, 0f);
        Player.playerPositionBetweenLines = 0.03f;
        game.Frames(2);
        float early = Audio.windLevel;
        game.Seconds(1f);
        Assert.InRange(early, 0.001f, 0.2f);
        Assert.True(Audio.windLevel > 0.5f, $"the wind of a full-speed glide ({Audio.windLevel})");
        Assert.True(Audio.windLowSource.isPlaying);

        game.Click("pauseButton");
        game.Frames(3);
        Assert.InRange(Audio.windLevel, 0.3f, 1f); // fading, not cut
        game.Seconds(1.5f);
        Assert.Equal(0f, Audio.windLevel);
        Assert.False(Audio.windLowSource.isPlaying);
        Assert.False(Audio.windHighSource.isPlaying);
    }

    [Fact]
    public void Every_sound_at_once_at_full_volume_stays_under_the_ceiling()
    {
        using var game = HeadlessGame.Start();
        game.AudioListener.volume = 1f;
        var values = game.SaveGame.gameValues;
        values.musicVolume = values.soundFxVolume = true;
        Audio.PlayMusic(false);
        foreach (var sound in Enum.GetValues<RunSound>())
            for (int i = 0; i < 3; i++) Audio.PlayRunSound(sound);
        Audio.PlaySoundFx(1);
        Audio.PlaySoundFx(2);
        for (int i = 0; i < 7; i++) Audio.PlayButtonSound(i);
        foreach (var source in new[] { Audio.musicSource, Audio.runSoundSource, Audio.soundFxSource, Audio.buttonClickSource }) source.volume = 1f;

        var mix = new float[Mixer.outputRate / 2 * Mixer.outputChannels];
        game.Mixer.Render(mix, Mixer.outputRate / 2);
        float peak = mix.Max(MathF.Abs);
        Assert.InRange(peak, 0.5f, Mixer.ceiling);
    }

    // The whole game in a process of its own, as someone checking the sound would start it; the
    // recording's cue points say what started where, and the samples say it was heard.
    [Fact]
    [Trait("Category", "Slow")]
    public void A_recorded_autoplayed_run_without_music_has_a_sound_for_every_pickup_and_every_balloon_lost()
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-listen-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var wav = Path.Combine(folder, "run.wav");
            var (exitCode, output) = WindowRun.Headless(folder, null, "--headless", "--autoplay", "--runs", "1", "--seed", "3", "--no-music", "--record-audio", wav);
            Assert.True(exitCode == 0, output);
            var line = System.Text.RegularExpressions.Regex.Match(output, @"pickups (\d+),.* balloons lost (\d+)");
            Assert.True(line.Success, output);
            int pickups = int.Parse(line.Groups[1].Value), lost = int.Parse(line.Groups[2].Value);
            Assert.True(pickups > 0 && lost > 0, output);

            var bytes = File.ReadAllBytes(wav);
            var cues = Wave.ReadCues(bytes);
            Assert.Equal(pickups, cues.Count(c => c.label == "Pickup"));
            Assert.Equal(lost, cues.Count(c => c.label == "Deflate"));
            Assert.DoesNotContain(cues, c => c.label.EndsWith("Loop"));

            var samples = Wave.Read("run", bytes).data;
            int FrameOf(uint frame) => (int)frame * Mixer.outputChannels;
            // Without music the start is silent until the first sound...
            Assert.All(samples.AsSpan(0, FrameOf(cues[0].frame)).ToArray(), s => Assert.Equal(0f, s));
            // ...and every pickup and balloon lost is heard in the tenth of a second after its mark.
            foreach (var (frame, label) in cues.Where(c => c.label is "Pickup" or "Deflate"))
            {
                var heard = samples.AsSpan(FrameOf(frame), Math.Min(Mixer.outputRate / 10 * Mixer.outputChannels, samples.Length - FrameOf(frame)));
                float peak = 0f;
                foreach (var v in heard) peak = MathF.Max(peak, MathF.Abs(v));
                Assert.True(peak > 0.05f, $"{label} at frame {frame} peaks at {peak}");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The start-up asks for the menu loop from the sound's own start and from the menu's: a
    // recording of the first frames marks it once, and once only.
    [Fact]
    [Trait("Category", "Slow")]
    public void The_menu_loop_is_marked_once_when_the_game_starts()
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-menu-loop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var wav = Path.Combine(folder, "start.wav");
            var (exitCode, output) = WindowRun.Headless(folder, null, "--headless", "--frames", "90", "--record-audio", wav);
            Assert.True(exitCode == 0, output);
            var cues = Wave.ReadCues(File.ReadAllBytes(wav));
            Assert.Equal(new[] { "MenuLoop" }, cues.Where(c => c.label.EndsWith("Loop")).Select(c => c.label).ToArray());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
