/// <summary>The audio controller's tables and switches, the trim, and the mixer rendered to samples.</summary>
public class AudioTests
{
    /// <summary>
    /// Looked up through HeadlessGame.current at each use, so a test must start its game before it
    /// touches Audio or Values.
    /// </summary>
    static AudioControl Audio => HeadlessGame.current.AudioControl;
    static SaveFile Values => HeadlessGame.current.SaveGame.gameValues;

    /// <summary>
    /// Rows 7 and -1 expect the same clip as row 0, so an index with no sound of its own, such as a
    /// negative one, must give the plain menu click and not throw.
    /// </summary>
    [Theory]
    [InlineData(0, "Audio/ButtonSounds/MenuButton")]
    [InlineData(1, "Audio/ButtonSounds/Open")]
    [InlineData(2, "Audio/ButtonSounds/Close")]
    [InlineData(3, "Audio/ButtonSounds/Equip")]
    [InlineData(4, "Audio/ButtonSounds/Purchase")]
    [InlineData(5, "Audio/ButtonSounds/StarsCount")]
    [InlineData(6, "Audio/ButtonSounds/LeftRight")]
    [InlineData(7, "Audio/ButtonSounds/MenuButton")]
    [InlineData(-1, "Audio/ButtonSounds/MenuButton")]
    public void Button_sounds_come_from_their_table(int index, string path)
    {
        using var game = HeadlessGame.Start();
        Values.soundFxVolume = true;
        Audio.PlayButtonSound(index);
        Assert.Equal(path, Audio.buttonClickSource.clip!.name);
        Assert.Equal(1, Audio.buttonClickSource.oneShotsPlaying);
        // The name alone would not prove this: a missing clip still loads, as one with zero
        // samples.
        Assert.True(Audio.buttonClickSource.clip.samples > 0, "the clip is packaged");
    }

    /// <summary>
    /// A null path stands for an index that plays nothing. The source then still has no clip, so
    /// clip?.name gives null and one assertion serves both kinds of row.
    /// </summary>
    [Theory]
    [InlineData(1, "Audio/SoundFx/Win")]
    [InlineData(2, "Audio/SoundFx/Lose")]
    [InlineData(0, null)]
    [InlineData(3, null)]
    public void Sound_effects_play_only_for_one_and_two(int index, string? path)
    {
        using var game = HeadlessGame.Start();
        Values.soundFxVolume = true;
        Audio.PlaySoundFx(index);
        Assert.Equal(path, Audio.soundFxSource.clip?.name);
        Assert.Equal(path == null ? 0 : 1, Audio.soundFxSource.oneShotsPlaying);
    }

    [Fact]
    public void With_effects_off_nothing_but_music_plays()
    {
        using var game = HeadlessGame.Start();
        Values.soundFxVolume = false;
        Audio.PlayButtonSound(1);
        Audio.PlaySoundFx(1);
        // Goes through the interface as well as the direct calls above; with effects on, this same
        // click plays the Open sound.
        game.Click("settingsButton");
        Assert.False(Audio.buttonClickSource.isPlaying);
        Assert.False(Audio.soundFxSource.isPlaying);
    }

    [Fact]
    public void With_music_off_the_loop_is_chosen_but_silent_and_stopping_still_stops()
    {
        using var game = HeadlessGame.Start();
        // False picks the run's loop, true the menu's. The clip and the loop flag must be set even
        // with music off; only the playing is held back.
        Values.musicVolume = false;
        Audio.PlayMusic(false);
        Assert.Equal(AudioControl.gameMusic, Audio.musicSource.clip!.name);
        Assert.True(Audio.musicSource.loop);
        Assert.False(Audio.musicSource.isPlaying);

        Values.musicVolume = true;
        Audio.PlayMusic(true);
        Assert.True(Audio.musicSource.isPlaying);
        // The switch goes off while the loop is playing, so a StopMusic that did nothing when
        // music is off would leave it running and fail here.
        Values.musicVolume = false;
        Audio.StopMusic();
        Assert.False(Audio.musicSource.isPlaying);
    }

    [Fact]
    public void Every_call_to_play_music_starts_the_loop_again_from_its_start()
    {
        using var game = HeadlessGame.Start();
        Values.musicVolume = true;
        Audio.PlayMusic(true);
        game.Seconds(1f);
        // The position has to be well past the start first, or the 0 expected after the second
        // call would prove nothing.
        Assert.True(Audio.musicSource.playbackPosition > 20000);
        Audio.PlayMusic(true);
        Assert.Equal(0, Audio.musicSource.playbackPosition);
        Assert.True(Audio.musicSource.clip!.samples < AudioClips.Load(AudioControl.menuMusic, game.Log).samples, "the lead-in and tail are trimmed");
    }

    [Fact]
    public void A_loop_is_loaded_and_trimmed_once_and_later_starts_reuse_it()
    {
        using var game = HeadlessGame.Start();
        Values.musicVolume = true;
        Audio.PlayMusic(true);
        var menu = Audio.musicSource.clip;
        Audio.PlayMusic(false);
        var run = Audio.musicSource.clip;
        Audio.PlayMusic(true);
        Assert.Same(menu, Audio.musicSource.clip);
        // Both loops have been played by now, so only the cost of a restart is measured. The
        // counter covers this thread's allocations alone, and the 16 KB allowed below is far less
        // than a copy of a whole clip.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Audio.PlayMusic(false);
        // Starting a loop once allocated megabytes (the whole clip read out again).
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 16 * 1024);
        Assert.Same(run, Audio.musicSource.clip);
    }

    /// <summary>
    /// Takes interleaved samples and divides by the channels to get the clip's length: 8 values in
    /// stereo make 4 frames. The count should be a multiple of the channels, as the integer
    /// division drops any remainder.
    /// </summary>
    static AudioClip Clip(int channels, params float[] samples)
    {
        var clip = AudioClip.Create("hand-made", samples.Length / channels, channels, 48000, false);
        clip.SetData(samples, 0);
        return clip;
    }

    /// <summary>
    /// A clip's samples property counts frames per channel, so the array needs that times the
    /// channels to hold them all.
    /// </summary>
    static float[] Samples(AudioClip clip)
    {
        var data = new float[clip.samples * clip.channels];
        clip.GetData(data, 0);
        return data;
    }

    [Fact]
    public void The_trim_keeps_from_the_first_loud_sample_to_before_the_last_in_the_interleaved_array()
    {
        // 0.05 is not above the threshold and −0.5 never counts: the first is 0.2, the last 0.3.
        var mono = AudioControl.TrimSilence(Clip(1, 0f, 0.05f, 0.2f, -0.5f, 0.3f, 0.05f, 0f), 0.05f);
        // The first loud sample is at index 2 and the last at index 4, which is itself left out,
        // so indices 2 and 3 remain.
        Assert.Equal(new[] { 0.2f, -0.5f }, Samples(mono));
        Assert.Equal("hand-made", mono.name);

        // Stereo: positions 3 and 6 are in different frames; 3 samples kept make 1 whole frame.
        var stereo = AudioControl.TrimSilence(Clip(2, 0f, 0f, 0f, 0.1f, 0.2f, 0f, 0.3f, 0f), 0.05f);
        Assert.Equal(2, stereo.channels);
        Assert.Equal(1, stereo.samples);
        // Positions 3 to 5 hold 0.1, 0.2 and 0; the third has no partner and is dropped. The cut
        // starts on a right-channel sample, so 0.1 ends up in the left channel.
        Assert.Equal(new[] { 0.1f, 0.2f }, Samples(stereo));
    }

    /// <summary>
    /// In the first row 0.05 only equals the threshold and -0.9 is negative, so nothing counts as
    /// loud. In the second, 0.5 is both first and last, and leaving out the last would keep
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0.05f, -0.9f, 0f })]
    [InlineData(new[] { 0f, 0.5f, 0f, 0f })]
    public void A_clip_with_fewer_than_two_loud_samples_plays_untrimmed(float[] samples)
    {
        var clip = Clip(1, samples);
        Assert.Same(clip, AudioControl.TrimSilence(clip, 0.05f));
    }

    [Fact]
    public void A_one_shot_plays_over_a_sound_still_playing_on_the_same_source()
    {
        using var game = HeadlessGame.Start(scene: engine => { });
        // At full volume the buffer holds the clips' own amplitudes, so 0.25 can be expected as it
        // stands.
        game.AudioListener.volume = 1f;
        var source = game.Scene.Spawn("speaker").AddComponent(new AudioSource());
        var steady = Clip(1, Enumerable.Repeat(0.25f, 48000).ToArray());
        // 4800 samples last exactly two renders of 2400 frames, while the steady sound's 48000
        // outlast all four renders here.
        var blip = Clip(1, Enumerable.Repeat(0.25f, 4800).ToArray());
        var buffer = new float[2 * 2400];

        source.PlayOneShot(steady);
        game.Mixer.Render(buffer, 2400);
        Assert.Equal(0.25f, buffer[100], 0.0001f);

        source.PlayOneShot(blip);
        game.Mixer.Render(buffer, 2400);
        Assert.Equal(0.5f, buffer[100], 0.0001f); // both, left channel
        Assert.Equal(0.5f, buffer[101], 0.0001f); // both, right channel

        // The first of these renders plays the blip's second half; the next overwrites the buffer
        // with what follows its end.
        game.Mixer.Render(buffer, 2400);
        game.Mixer.Render(buffer, 2400);
        Assert.Equal(0.25f, buffer[100], 0.0001f); // the blip is over, the steady sound goes on
        Assert.Equal(1, source.oneShotsPlaying);
    }

    [Theory]
    [InlineData(true, "Audio/SoundFx/Win")]
    [InlineData(false, "Audio/SoundFx/Lose")]
    public void The_end_of_a_run_plays_the_sound_of_its_outcome(bool won, string path)
    {
        using var game = HeadlessGame.StartRun();
        Values.soundFxVolume = true;
        game.EndRun(won);
        Assert.Equal(path, Audio.soundFxSource.clip!.name);
    }

    [Fact]
    public void The_buttons_answer_with_their_sounds()
    {
        using var game = HeadlessGame.Start();
        Values.soundFxVolume = true;
        game.Click("settingsButton");
        Assert.Equal("Audio/ButtonSounds/Open", Audio.buttonClickSource.clip!.name);
        // Each clip is checked before the next click, which puts its own in the same source.
        game.Click("closeButton");
        Assert.Equal("Audio/ButtonSounds/Close", Audio.buttonClickSource.clip!.name);
        game.Click("startButton");
        Assert.Equal("Audio/ButtonSounds/MenuButton", Audio.buttonClickSource.clip!.name);
    }

    [Fact]
    public void The_listener_is_set_once_and_a_missing_clip_is_one_log_line_of_silence()
    {
        using var game = HeadlessGame.Start();
        Assert.Equal(0.35f, game.AudioListener.volume);
        var clip = AudioClips.Load("Audio/Nothing/Here", game.Log);
        // A missing clip comes back as an empty one, not null, so a caller can use it without a
        // check.
        Assert.Equal(0, clip.samples);
        Assert.Equal(1, game.Log.CountContaining("'Audio/Nothing/Here' is missing"));
        Assert.Equal(0, AudioClips.Load("../../../../etc/passwd", game.Log).samples); // never outside the resources
    }

    [Fact]
    public void A_recording_holds_what_the_mixer_played_at_the_frames_pace()
    {
        var file = Path.Combine(Path.GetTempPath(), "skyskipper-record-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            // Recording is set up before the scene is built, and the inner using ends the game
            // before the file is read back.
            using (var game = HeadlessGame.Start(beforeScene: engine => engine.Mixer.RecordTo(file)))
            {
                Values.musicVolume = true;
                Audio.PlayMusic(true);
                game.Seconds(2f);
            }
            var clip = Wave.Read("recording", File.ReadAllBytes(file));
            Assert.Equal(2, clip.channels);
            Assert.Equal(48000, clip.frequency);
            // Two seconds are 96000 frames; the upper bound adds one sixtieth of a second, 800
            // frames, and one for rounding.
            Assert.InRange(clip.samples, 2 * 48000, 2 * 48000 + 48000 / 60 + 1);
            // A silent file of the right length would pass the checks above, so something audible
            // must be in it.
            Assert.Contains(Samples(clip), s => MathF.Abs(s) > 0.01f);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
