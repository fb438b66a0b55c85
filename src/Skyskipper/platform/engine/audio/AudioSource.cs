namespace Skyskipper.Platform;

/// <summary>
/// Plays clips: one clip of its own (looping if asked), started and stopped, and any number of
/// one-shots laid over it, none of which cuts another.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? clipValue;

    /// <summary>The source's own clip; giving it another one stops what it was playing (one-shots go on).</summary>
    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(clipValue, value)) return;
            clipValue = value;
            playing = false;
            position = 0;
        }
    }

    public bool loop;
    public float volume = 1f;

    internal double position;
    internal bool playing;
    internal readonly List<Voice> oneShots = new();
    // Voices that have ended wait here for the next one-shot: a sound played over and over (a
    // runner's steps) then costs no allocation once the first few have been made.
    internal readonly Stack<Voice> spareVoices = new();

    internal sealed class Voice
    {
        public AudioClip clip = null!;
        public double position;
        public float volume;
        public float pitch = 1f;
    }

    public bool isPlaying => playing || oneShots.Count > 0;

    /// <summary>Where the source's own clip has got to, in sample frames.</summary>
    public double playbackPosition => position;

    public int oneShotsPlaying => oneShots.Count;

    /// <summary>One-shots started since the source was made, and the latest one's clip.</summary>
    public int oneShotsStarted { get; private set; }
    public AudioClip? lastOneShot { get; private set; }

    public void Play()
    {
        // Started again before any of it was mixed (the start-up asks for the menu loop from two
        // places in one frame): still the one start that is heard, so it is marked once.
        bool sameStart = playing && position == 0 && ReferenceEquals(clip, markedClip);
        position = 0;
        playing = clip != null && clip.samples > 0;
        if (playing && !sameStart) Mixer.Mark(clip!);
        markedClip = playing ? clip : null;
    }

    AudioClip? markedClip;

    public void Stop()
    {
        playing = false;
        position = 0;
        foreach (var voice in oneShots) spareVoices.Push(voice);
        oneShots.Clear();
    }

    /// <summary>Lays the clip over whatever plays; <paramref name="pitch"/> above 1 plays it higher and shorter.</summary>
    public void PlayOneShot(AudioClip shot, float volumeScale = 1f, float pitch = 1f)
    {
        if (shot.samples == 0) return;
        var voice = spareVoices.Count > 0 ? spareVoices.Pop() : new Voice();
        voice.clip = shot;
        voice.position = 0;
        voice.volume = volumeScale;
        voice.pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.25f, 4f) : 1f;
        oneShots.Add(voice);
        oneShotsStarted++;
        lastOneShot = shot;
        Mixer.Mark(shot);
    }

    protected internal override void OnCreate() => Mixer.Add(this);
    protected internal override void OnDestroyed() => Mixer.Remove(this);
}
