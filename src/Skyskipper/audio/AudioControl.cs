/// <summary>
/// The one service that makes sound: the music loop, button sounds, end-of-run effects, the run's
/// own effects (pickups, balloons lost, lift-off, landing, ghosts, the finish) and the wind of a
/// glide, and the runner's steps on the road, each on a source of its own, obeying the two sound
/// switches of the save record and turned up or down by the two volumes of the preferences. The
/// music loops are loaded and trimmed of their near-silent lead-in and tail once (in the window on
/// a worker, from the start), and every effect is loaded once, when first played.
/// </summary>
public sealed class AudioControl : Singleton<AudioControl>
{
    public const float listenerVolume = 0.35f;
    const float silenceThreshold = 0.05f;

    public const string menuMusic = "Audio/Music/MenuLoop";
    public const string gameMusic = "Audio/Music/GameLoop";
    public static readonly string[] buttonSounds =
    {
        "Audio/ButtonSounds/MenuButton", "Audio/ButtonSounds/Open", "Audio/ButtonSounds/Close", "Audio/ButtonSounds/Equip",
        "Audio/ButtonSounds/Purchase", "Audio/ButtonSounds/StarsCount", "Audio/ButtonSounds/LeftRight",
    };
    public const string winSound = "Audio/SoundFx/Win";
    public const string loseSound = "Audio/SoundFx/Lose";

    /// <summary>The effects of what happens in a run, by <see cref="RunSound"/>.</summary>
    public static readonly string[] runSounds =
    {
        "Audio/SoundFx/Pickup", "Audio/SoundFx/Deflate", "Audio/SoundFx/LiftOff", "Audio/SoundFx/Land",
        "Audio/SoundFx/GhostPop", "Audio/SoundFx/FinishChime", "Audio/SoundFx/LastBalloon", "Audio/SoundFx/Split",
    };
    public const string windLowSound = "Audio/SoundFx/WindLow";
    public const string windHighSound = "Audio/SoundFx/WindHigh";
    public const string footstepSound = "Audio/SoundFx/Footstep";

    public AudioSource musicSource = null!;
    public AudioSource soundFxSource = null!;
    public AudioSource buttonClickSource = null!;
    public AudioSource runSoundSource = null!;
    public AudioSource windLowSource = null!;
    public AudioSource windHighSource = null!;
    public AudioSource footstepSource = null!;

    /// <summary>How loud the wind is now, 0..1: it follows the glide's speed, fading in and out.</summary>
    public float windLevel { get; private set; }

    SaveFile Settings => SaveGame.gameValues;

    /// <summary>No music in this session whatever the music switch says, which stays as it is (--no-music).</summary>
    public bool musicSilenced;

    bool musicWanted => Settings.musicVolume && !musicSilenced;

    readonly Dictionary<string, AudioClip> trimmedMusic = new();
    // The loops are large (2.2 and 1.5 MB): in the window they are read and trimmed on a worker
    // from the start, so that neither the first frame nor the first run's start waits on them. A
    // loop asked for before it is there starts once it is.
    readonly Dictionary<string, Task<AudioClip>> loadingMusic = new();
    string? musicAwaited;

    // A controller made on demand, without the scene's sources, brings its own.
    protected internal override void OnCreate()
    {
        if (!Application.isHeadless && !musicSilenced)
            foreach (var path in new[] { menuMusic, gameMusic })
                if (!loadingMusic.ContainsKey(path)) loadingMusic[path] = Task.Run(() => LoadLoop(path));
        musicSource ??= Source("Music");
        soundFxSource ??= Source("SoundFx");
        buttonClickSource ??= Source("ButtonClicks");
        runSoundSource ??= Source("RunSounds");
        windLowSource ??= Source("WindLow");
        windHighSource ??= Source("WindHigh");
        footstepSource ??= Source("Footsteps");
        endSteps = EndSteps;
    }

    AudioSource Source(string name)
    {
        var source = new AudioSource();
        gameObject.Child(new SceneObject(name).With(source));
        return source;
    }

    Preferences Levels => Preferences;

    // The volumes are gains on the sources, never on the listener, whose level stays fixed: each
    // kind of sound follows its own slider, and a switch that mutes it leaves the slider alone.
    void ApplyLevels()
    {
        float music = Levels.musicLevel, effects = Levels.effectsLevel;
        musicSource.volume = music;
        buttonClickSource.volume = effects;
        soundFxSource.volume = effects;
        runSoundSource.volume = effects;
        footstepSource.volume = effects * footstepVolume;
    }

    protected internal override void OnStart()
    {
        AudioListener.volume = listenerVolume;
        ApplyLevels();
        if (musicWanted) PlayMusic(!GameControl.isGame);
    }

    public void PlayMusic(bool _isMenu)
    {
        musicSource.loop = true;
        string path = _isMenu ? menuMusic : gameMusic;
        // Loading and trimming read the whole clip: they are done once per loop, and every later
        // start takes the trimmed clip as it is, allocating nothing.
        if (!trimmedMusic.TryGetValue(path, out var loop))
        {
            if (loadingMusic.TryGetValue(path, out var loading) && !loading.IsCompleted)
            {
                musicAwaited = path;
                musicSource.Stop();
                return;
            }
            trimmedMusic[path] = loop = loading?.Result ?? LoadLoop(path);
        }
        musicAwaited = null;
        musicSource.clip = loop;
        ApplyLevels();
        if (musicWanted) musicSource.Play();
    }

    AudioClip LoadLoop(string path) => trimSilence(AudioClips.Load(path, Log), silenceThreshold);

    public void StopMusic()
    {
        musicAwaited = null;
        musicSource.Stop();
    }

    public void PlayButtonSound(int _buttonSoundIndex)
    {
        if (!Settings.soundFxVolume) return;
        int index = _buttonSoundIndex is >= 1 and <= 6 ? _buttonSoundIndex : 0;
        var clip = Clip(buttonSounds[index]);
        buttonClickSource.clip = clip;
        ApplyLevels();
        buttonClickSource.PlayOneShot(clip);
    }

    public void PlaySoundFx(int _fxIndex)
    {
        if (!Settings.soundFxVolume || (_fxIndex != 1 && _fxIndex != 2)) return;
        var clip = Clip(_fxIndex == 1 ? winSound : loseSound);
        soundFxSource.clip = clip;
        ApplyLevels();
        soundFxSource.PlayOneShot(clip);
    }

    // Each effect is read from its file once: a run's end (the win sound is 134 KB) or a click
    // should not wait on the disk and the decoding again.
    readonly Dictionary<string, AudioClip> clips = new();

    AudioClip Clip(string path)
    {
        if (!clips.TryGetValue(path, out var clip)) clips[path] = clip = AudioClips.Load(path, Log);
        return clip;
    }

    /// <summary>One of the run's effects, under the effects switch like every effect; a pitch above 1 plays it higher.</summary>
    public void PlayRunSound(RunSound sound, float pitch = 1f)
    {
        if (!Settings.soundFxVolume) return;
        ApplyLevels();
        runSoundSource.PlayOneShot(Clip(runSounds[(int)sound]), RunVolume(sound), pitch);
    }

    static float RunVolume(RunSound sound) => sound switch
    {
        RunSound.Landing => 0.8f,
        RunSound.LiftOff => 0.7f,
        // A gate passed is news, not an event: a soft tone under the run's other sounds.
        RunSound.Split => 0.45f,
        _ => 1f,
    };

    PlayerControl? player;
    const float windFadeIn = 0.35f;
    const float windFadeOut = 0.7f;

    // The wind of a glide: two loops, a dark one and a bright one, mixed by the glide's speed. It
    // fades in and out, never cut, and fades out when the glide ends, the run pauses or effects go off.
    protected internal override void OnUpdate()
    {
        ApplyLevels();
        if (musicAwaited != null && loadingMusic[musicAwaited].IsCompleted) PlayMusic(musicAwaited == menuMusic);
        // Found, not asked for: asking would make a character where a scene has none.
        if (player == null || player.isDestroyed) player = Scene.FindActive<PlayerControl>();
        var game = GameControl;
        Footsteps(game);
        bool gliding = player != null && game != null && player.isFlying && game.run.isTimed && Time.timeScale > 0f && Settings.soundFxVolume;
        float speed = gliding ? player!.GetComponent<Rigidbody>()!.velocity.Length() : 0f;
        float target = gliding ? Math.Clamp((speed - 3f) / 9f, 0.3f, 1f) : 0f;
        // Real time: a pause stops game time, and the wind must still die away.
        float dt = Math.Min(Time.unscaledDeltaTime, 0.1f);
        windLevel = target > windLevel ? MathF.Min(target, windLevel + dt / windFadeIn) : MathF.Max(target, windLevel - dt / windFadeOut);
        float bright = Math.Clamp((speed - 6f) / 8f, 0f, 1f);
        Wind(windLowSource, windLowSound, windLevel * (1f - 0.5f * bright));
        Wind(windHighSource, windHighSound, windLevel * bright);
    }

    void Wind(AudioSource source, string path, float volume)
    {
        source.volume = volume * Levels.effectsLevel;
        if (volume > 0f && !source.isPlaying)
        {
            source.clip = Clip(path);
            source.loop = true;
            source.Play();
        }
        else if (volume <= 0f && source.isPlaying) source.Stop();
    }

    /// <summary>How far the runner goes from one footfall to the next, in metres: at the run's speed about three steps a second.</summary>
    public const float strideLength = 1.7f;
    /// <summary>Steps sit well under everything else: they fill the silence, they do not compete with it.</summary>
    public const float footstepVolume = 0.3f;
    // A run on the road never moves further than this in one frame; a longer move is a jump of
    // the runner (placed at the start, recentred), not a stretch run on foot.
    const float longestStep = 2f;

    /// <summary>Footfalls played since the controller was made.</summary>
    public int footstepsPlayed { get; private set; }

    float strideLeft = strideLength / 2f;
    Vector3 lastFootPosition;
    bool wasRunning;
    bool stepsOwnedByRun;
    Action endSteps = null!;

    // The runner's steps, while running on the road only: the pace comes from the distance the
    // runner covers, so it follows the running speed and not the frame rate. The run owns them:
    // its end (a reset, a new run) cuts the step that is sounding and starts the stride afresh.
    void Footsteps(GameControl? game)
    {
        bool running = player != null && game != null && game.run.phase == RunPhase.Running && !player.isFlying
            && Time.timeScale > 0f && Settings.soundFxVolume;
        if (!running)
        {
            wasRunning = false;
            return;
        }
        var position = player!.transform.position;
        if (wasRunning)
        {
            var moved = position - lastFootPosition;
            float distance = MathF.Sqrt(moved.X * moved.X + moved.Z * moved.Z);
            if (distance < longestStep) strideLeft -= distance;
        }
        lastFootPosition = position;
        wasRunning = true;
        if (strideLeft > 0f) return;
        strideLeft += strideLength;
        if (strideLeft <= 0f) strideLeft = strideLength;
        if (!stepsOwnedByRun)
        {
            game!.run.OnEnd(endSteps);
            stepsOwnedByRun = true;
        }
        // Left and right feet land a little apart in pitch, so that a stride never sounds like a tick.
        footstepSource.PlayOneShot(Clip(footstepSound), 1f, (footstepsPlayed & 1) == 0 ? 0.96f : 1.04f);
        footstepsPlayed++;
    }

    void EndSteps()
    {
        footstepSource.Stop();
        strideLeft = strideLength / 2f;
        wasRunning = false;
        stepsOwnedByRun = false;
    }

    /// <summary>
    /// The part of the clip from its first sample above the threshold up to (not including) its
    /// last one, counted in the interleaved array. Negative samples never count. A clip with fewer
    /// than two samples above the threshold has nothing to cut to and comes back as it is.
    /// </summary>
    AudioClip trimSilence(AudioClip inputAudio, float threshold) => TrimSilence(inputAudio, threshold);

    internal static AudioClip TrimSilence(AudioClip inputAudio, float threshold)
    {
        int count = inputAudio.samples * inputAudio.channels;
        // The whole clip is read out; the buffer is borrowed, since music is long and comes often.
        var samples = System.Buffers.ArrayPool<float>.Shared.Rent(Math.Max(1, count));
        try
        {
            inputAudio.GetData(samples, 0);
            int first = -1, last = -1;
            for (int i = 0; i < count; i++)
                if (samples[i] > threshold) { first = i; break; }
            for (int i = count - 1; i >= 0; i--)
                if (samples[i] > threshold) { last = i; break; }
            int length = last - first;
            if (first < 0 || length <= 0) return inputAudio;

            int frames = length / inputAudio.channels;
            var kept = new float[frames * inputAudio.channels];
            Array.Copy(samples, first, kept, 0, kept.Length);
            return AudioClip.Wrap(inputAudio.name, kept, inputAudio.channels, inputAudio.frequency);
        }
        finally
        {
            System.Buffers.ArrayPool<float>.Shared.Return(samples);
        }
    }
}

/// <summary>What happens in a run that has a sound of its own.</summary>
public enum RunSound { Pickup, BalloonLost, LiftOff, Landing, GhostBurst, Finish, LastBalloon, Split }
