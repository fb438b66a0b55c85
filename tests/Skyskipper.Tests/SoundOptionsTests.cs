/// <summary>The music and effects volumes: what the mixer plays at each level, the sliders beside their switches, and the levels kept.</summary>
public class SoundOptionsTests
{
    /// <summary>
    /// Both properties look up HeadlessGame.current at each use, so the helpers below act on
    /// whichever game is current at that moment. A test must start a game before it calls any of
    /// them.
    /// </summary>
    static AudioControl Audio => HeadlessGame.current.AudioControl;
    static SaveFile Values => HeadlessGame.current.SaveGame.gameValues;

    // The loudest sample of the next second the mixer plays.
    static float PeakOfNextSecond()
    {
        // One second is outputRate frames of outputChannels samples each. The buffer is sized in
        // samples, while Render is given the count in frames.
        var buffer = new float[Mixer.outputRate * Mixer.outputChannels];
        HeadlessGame.current.Mixer.Render(buffer, Mixer.outputRate);
        return buffer.Max(MathF.Abs);
    }

    /// <summary>
    /// Effects are switched off so that the peak comes from the music alone. Level and switches are
    /// set before the music starts, and again on each call, so two calls differ only in the level.
    /// </summary>
    static float MusicPeak(float level)
    {
        HeadlessGame.current.Preferences.musicLevel = level;
        Values.musicVolume = true;
        Values.soundFxVolume = false;
        Audio.PlayMusic(true);
        return PeakOfNextSecond();
    }

    /// <summary>
    /// The counterpart for effects: the music is stopped first, or its samples would count towards
    /// the peak. The music's switch and level are left as they were.
    /// </summary>
    static float EffectPeak(float level, RunSound sound = RunSound.Pickup)
    {
        HeadlessGame.current.Preferences.effectsLevel = level;
        Values.soundFxVolume = true;
        Audio.StopMusic();
        Audio.PlayRunSound(sound);
        return PeakOfNextSecond();
    }

    [Theory]
    [InlineData("music", 0.25f)]
    [InlineData("music", 0.5f)]
    [InlineData("effects", 0.25f)]
    [InlineData("effects", 0.6f)]
    public void A_level_scales_what_the_mixer_plays_by_that_much(string kind, float level)
    {
        using var game = HeadlessGame.Start();
        // EffectPeak needs the lambda because a method with an optional parameter does not convert
        // to a one-argument delegate; its sound is then the default, Pickup.
        Func<float, float> peak = kind == "music" ? MusicPeak : l => EffectPeak(l);
        float full = peak(1f);
        float part = peak(level);
        Assert.InRange(full, 0.05f, Mixer.ceiling * 0.9f); // below the limiter, which would bend the ratio
        // The ratio may stray a fifth either way: at level 0.25 the part must peak between 0.2 and
        // 0.3 of the full one. The lower bound of 0.05 on the full peak keeps this from being a
        // division by near silence.
        Assert.InRange(part / full, level * 0.8f, level * 1.2f);
    }

    [Theory]
    [InlineData(RunSound.Pickup)]
    [InlineData(RunSound.BalloonLost)]
    public void At_the_default_levels_a_pickup_and_a_deflate_peak_six_decibels_over_the_music(RunSound sound)
    {
        using var game = HeadlessGame.Start();
        Audio.PlayMusic(false); // the loop of a run
        Values.musicVolume = true;
        game.Preferences.musicLevel = Preferences.defaultMusicLevel;
        Audio.PlayMusic(false);
        float music = PeakOfNextSecond();
        // The music has to be measured before this call, since EffectPeak stops it.
        float effect = EffectPeak(Preferences.defaultEffectsLevel, sound);
        // Six decibels is a ratio of about 1.995, so with the music peaking at 0.200 the effect
        // must reach about 0.399.
        Assert.True(20f * MathF.Log10(effect / music) >= 6f, $"{sound} peaks at {effect:0.000}, the music at {music:0.000}");
    }

    [Fact]
    public void The_sliders_and_the_switches_leave_each_other_alone()
    {
        using var game = HeadlessGame.Start();
        Values.musicVolume = true;
        Values.soundFxVolume = true;
        game.Click("settingsButton");
        game.Frames(2);

        // A slider dragged to nothing leaves its switch on; a switch turned off leaves its slider.
        Assert.True(game.host.DragSlider("musicLevel", 0f));
        Assert.Equal(0f, game.Preferences.musicLevel);
        Assert.True(Values.musicVolume);
        game.Click("soundFxOn");
        game.Frames(2);
        Assert.False(Values.soundFxVolume);
        Assert.Equal(Preferences.defaultEffectsLevel, game.Preferences.effectsLevel);

        // A slider moved up from nothing does not switch its sound back on.
        Assert.True(game.host.DragSlider("effectsLevel", 0.55f));
        Assert.Equal(0.55f, game.Preferences.effectsLevel, 0.001f);
        Assert.False(Values.soundFxVolume);
        // The music switch is still on here although its slider stands at nothing, so this click
        // turns it off. The drag after it must then move the level and leave the switch off.
        game.Click("musicOn");
        game.Frames(2);
        Assert.True(game.host.DragSlider("musicLevel", 0.3f));
        Assert.False(Values.musicVolume);
        Assert.Equal(0.3f, game.Preferences.musicLevel, 0.001f);
        game.Frames(1);
        Assert.Equal("30%", FindText("musicLevelPercent"));
    }

    [Fact]
    public void A_press_on_the_bar_takes_its_value_there_and_a_drag_carries_it_in_steps_of_five()
    {
        using var game = HeadlessGame.Start();
        game.Click("settingsButton");
        game.Frames(2);
        var slider = game.Ui.FindShownSlider("musicLevel")!;
        Assert.True(game.host.PressAt(game.Ui.PointOf(slider, 0.82f)));
        // Values go to the nearest step, not the one below: 0.82 is 16.4 steps of 0.05 and becomes
        // 0.80, while 0.13 further down is 2.6 steps and becomes 0.15.
        Assert.Equal(0.8f, slider.value, 0.001f);
        game.host.MoveTo(game.Ui.PointOf(slider, 0.13f) + new Vector2(0f, 300f)); // off the bar, still held
        Assert.Equal(0.15f, game.Preferences.musicLevel, 0.001f);
        game.host.Release();
        // Once let go, the slider must ignore the pointer, even when it passes over the bar at
        // 0.9.
        game.host.MoveTo(game.Ui.PointOf(slider, 0.9f));
        Assert.Equal(0.15f, game.Preferences.musicLevel, 0.001f);
        Assert.False(game.host.PressAt(new Vector2(20f, 20f))); // the backdrop, no slider
    }

    /// <summary>
    /// Takes the last active text of that name, or null when there is none, which fails the
    /// caller's comparison.
    /// </summary>
    static string? FindText(string name)
    {
        var texts = new List<Text>();
        HeadlessGame.current.Scene.FindAll(texts);
        return texts.LastOrDefault(t => t.name == name && t.gameObject.activeInHierarchy)?.text;
    }

    [Fact]
    public void The_levels_are_kept_from_one_launch_to_the_next()
    {
        string saved;
        using (var game = HeadlessGame.Start())
        {
            game.Click("settingsButton");
            game.Frames(2);
            game.host.DragSlider("musicLevel", 0.65f);
            game.host.DragSlider("effectsLevel", 0.2f);
            // Read while the first game is still running and with no frame after the drags, so the
            // levels must already be on disk without help from closing the window or the game.
            saved = File.ReadAllText(Path.Combine(game.dataDirectory, Preferences.fileName));
        }
        // Kept as the window shows them, not as a float's sum of steps (0.65000004).
        Assert.Contains("\"musicLevel\": 0.65,", saved);
        // The comma closes the number, so 0.20000001 would not match. It also means that another
        // property has to follow each level in the file.
        Assert.Contains("\"effectsLevel\": 0.2,", saved);
        // The next launch, on a folder holding what the first one left.
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, Preferences.fileName), saved);
        using var next = HeadlessGame.Start(dataDirectory: folder);
        Assert.Equal(0.65f, HeadlessGame.current.Preferences.musicLevel, 0.001f);
        Assert.Equal(0.2f, HeadlessGame.current.Preferences.effectsLevel, 0.001f);
        // The settings window is never opened in this launch, so the kept level must reach the
        // music source from loading alone.
        Assert.Equal(0.65f, Audio.musicSource.volume, 0.001f);
    }

    [Theory]
    [InlineData("\"loud\"", Preferences.defaultMusicLevel)]
    [InlineData("null", Preferences.defaultMusicLevel)]
    [InlineData("7", 1f)]
    [InlineData("-3", 0f)]
    [InlineData("0.35", 0.35f)]
    public void A_damaged_level_falls_back(string written, float expected)
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, Preferences.fileName), $"{{ \"musicLevel\": {written}, \"effectsLevel\": {written} }}");
        using var game = HeadlessGame.Start(dataDirectory: folder);
        Assert.Equal(expected, game.Preferences.musicLevel, 0.001f);
        // Text and null fall back to each level's own default, so the expected music value can't
        // serve for effects there. Numbers are only held to the range 0 to 1, alike for both: 7
        // gives 1 and -3 gives 0.
        float effects = written.StartsWith('"') || written == "null" ? Preferences.defaultEffectsLevel : expected;
        Assert.Equal(effects, game.Preferences.effectsLevel, 0.001f);
    }
    // Each 5% a slider passes is a step on the way, not a choice to keep: the preferences are
    // written once, when the slider rests (let go, or left alone a moment) or its window closes.
    [Theory]
    [InlineData("musicLevel", "musicLevel", "dragged across and let go")]
    [InlineData("musicLevel", "musicLevel", "nudged with the keys and left alone")]
    [InlineData("musicLevel", "musicLevel", "nudged with the keys, then the window closed")]
    [InlineData("sensitivitySlider", "steerSensitivity", "dragged across and let go")]
    [InlineData("sensitivitySlider", "steerSensitivity", "nudged with the keys, then the window closed")]
    public void A_slider_writes_the_preferences_once_when_it_rests_not_at_every_step(string sliderName, string key, string how)
    {
        using var game = HeadlessGame.Start();
        game.Click("settingsButton");
        game.Frames(2);
        if (sliderName == "sensitivitySlider")
        {
            game.Click("controlsButton");
            game.Frames(2);
        }
        var place = Path.Combine(game.dataDirectory, Preferences.fileName);
        float Kept() => key == "musicLevel" ? game.Preferences.musicLevel : game.Preferences.steerSensitivity;
        float before = Kept();
        int writes = 0;
        // A write is counted by its rename step onto the preferences file. The hook is set after
        // the windows are open, so only what the slider causes is counted.
        game.Storage.beforeStep = (step, path) => { if (step == "rename" && path == place) writes++; };
        try
        {
            var slider = game.Ui.FindShownSlider(sliderName)!;
            if (how.StartsWith("dragged", StringComparison.Ordinal))
            {
                float from = slider.value;
                Assert.True(game.host.PressAt(game.Ui.PointOf(slider, from)));
                for (int i = 1; i <= 10; i++)
                {
                    game.host.MoveTo(game.Ui.PointOf(slider, from + i * 0.05f));
                    game.Frames(1);
                }
                // A second's rest is enough to write after key presses, as the other branch shows,
                // but not while the pointer still holds the slider.
                game.Seconds(1f); // held still, not yet let go
                Assert.Equal(0, writes);
                game.host.Release();
                game.Frames(1);
            }
            else
            {
                game.UiFocus.Focus(slider);
                for (int i = 0; i < 10; i++)
                {
                    game.host.PressKey(Key.Right);
                    game.Frames(1);
                }
                // Checked straight after the last key's frame, before the slider has been left
                // alone long enough to count as resting.
                Assert.Equal(0, writes);
                if (how.EndsWith("closed", StringComparison.Ordinal)) game.Click("closeButton");
                else game.Seconds(1f);
            }
            Assert.Equal(1, writes);
            // More time and the closing of the remaining windows are further occasions to write;
            // the count must stay at one through both.
            game.Seconds(2f);
            while (game.IsShown("closeButton")) game.Click("closeButton");
            game.Frames(2);
            Assert.Equal(1, writes);
        }
        finally { game.Storage.beforeStep = null; }
        // Without real movement a single write would prove little, so the value must have risen by
        // more than two steps of 0.05.
        Assert.True(Kept() > before + 0.1f, $"{key} went from {before} to {Kept()}");
        using var written = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(place));
        Assert.Equal(Kept(), written.RootElement.GetProperty(key).GetSingle(), 0.001f);
    }
}
