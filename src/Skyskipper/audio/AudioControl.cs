/// <summary>
/// The one service that makes sound: the music loop, button sounds and end-of-run effects, each on
/// a source of its own, obeying the two sound switches of the save record. Clips are loaded by path
/// whenever they are needed, except the music loops, loaded and trimmed of their near-silent lead-in
/// and tail once.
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

    public AudioSource musicSource = null!;
    public AudioSource soundFxSource = null!;
    public AudioSource buttonClickSource = null!;

    static SaveFile Settings => SaveGame.Instance.gameValues;

    readonly Dictionary<string, AudioClip> trimmedMusic = new();

    // A controller made on demand, without the scene's sources, brings its own.
    protected internal override void OnCreate()
    {
        musicSource ??= Source("Music");
        soundFxSource ??= Source("SoundFx");
        buttonClickSource ??= Source("ButtonClicks");
    }

    AudioSource Source(string name)
    {
        var source = new AudioSource();
        gameObject.Child(new SceneObject(name).With(source));
        return source;
    }

    protected internal override void OnStart()
    {
        AudioListener.volume = listenerVolume;
        if (Settings.musicVolume) PlayMusic(!GameControl.Instance.isGame);
    }

    public void PlayMusic(bool _isMenu)
    {
        musicSource.loop = true;
        string path = _isMenu ? menuMusic : gameMusic;
        // Loading and trimming read the whole clip: they are done once per loop, and every later
        // start takes the trimmed clip as it is, allocating nothing.
        if (!trimmedMusic.TryGetValue(path, out var loop)) trimmedMusic[path] = loop = trimSilence(AudioClips.Load(path), silenceThreshold);
        musicSource.clip = loop;
        if (Settings.musicVolume) musicSource.Play();
    }

    public void StopMusic() => musicSource.Stop();

    public void PlayButtonSound(int _buttonSoundIndex)
    {
        if (!Settings.soundFxVolume) return;
        int index = _buttonSoundIndex is >= 1 and <= 6 ? _buttonSoundIndex : 0;
        var clip = AudioClips.Load(buttonSounds[index]);
        buttonClickSource.clip = clip;
        buttonClickSource.PlayOneShot(clip);
    }

    public void PlaySoundFx(int _fxIndex)
    {
        if (!Settings.soundFxVolume || (_fxIndex != 1 && _fxIndex != 2)) return;
        var clip = AudioClips.Load(_fxIndex == 1 ? winSound : loseSound);
        soundFxSource.clip = clip;
        soundFxSource.PlayOneShot(clip);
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
