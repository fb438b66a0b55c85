namespace Skyskipper.Platform;

/// <summary>
/// The software mixer: every source's clip and one-shots, resampled to one output rate, summed,
/// scaled by the listener volume, held under the ceiling by a limiter, in interleaved stereo.
/// </summary>
public sealed class Mixer
{
    public const int outputRate = 48000;
    public const int outputChannels = 2;

    readonly List<AudioSource> sources = new();
    WaveRecorder? recorder;
    float[] scratch = new float[outputRate / 10 * outputChannels];
    double pendingFrames;

    readonly Engine engine;
    Log Log => engine.Log;
    AudioListener AudioListener => engine.AudioListener;

    internal Mixer(Engine engine) => this.engine = engine;

    internal void Add(AudioSource s) => sources.Add(s);
    internal void Remove(AudioSource s) => sources.Remove(s);

    /// <summary>Writes everything the mixer plays from now on to a 16-bit WAV file.</summary>
    public void RecordTo(string path)
    {
        recorder?.Close();
        try { recorder = new WaveRecorder(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"Sound could not be recorded to '{path}' ({e.Message}).");
            recorder = null;
        }
    }

    // A recording marks where each sound starts, so that what was heard can be told apart and counted.
    internal void Mark(AudioClip clip) => recorder?.Mark(clip.name);

    internal void StopRecording()
    {
        recorder?.Close();
        recorder = null;
    }

    /// <summary>Renders <paramref name="frames"/> stereo frames into <paramref name="into"/> (which must hold twice as many floats).</summary>
    public void Render(Span<float> into, int frames)
    {
        into = into[..(frames * outputChannels)];
        into.Clear();
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.isDestroyed || !s.gameObject.activeInHierarchy) continue;
            if (s.playing && s.clip != null)
            {
                bool more = MixClip(into, frames, s.clip, ref s.position, s.volume, s.loop, 1f);
                if (!more) s.playing = false;
            }
            for (int v = s.oneShots.Count - 1; v >= 0; v--)
            {
                var voice = s.oneShots[v];
                if (!MixClip(into, frames, voice.clip, ref voice.position, s.volume * voice.volume, loop: false, voice.pitch))
                {
                    s.oneShots.RemoveAt(v);
                    s.spareVoices.Push(voice);
                }
            }
        }
        Limit(into, frames, AudioListener.volume);
        recorder?.Write(into);
    }

    /// <summary>The loudest the mix may reach: a little under full scale, so that nothing ever clips.</summary>
    public const float ceiling = 0.95f;
    const float limiterRelease = 0.9995f;
    float limiterGain = 1f;

    // Many sounds at once would sum past full scale and crack. The limiter turns the whole mix down
    // at once where it would pass the ceiling and lets it back up over a fraction of a second, so
    // a busy moment gets quieter instead of distorted.
    void Limit(Span<float> mix, int frames, float volume)
    {
        for (int f = 0; f < frames; f++)
        {
            float left = mix[f * 2] * volume, right = mix[f * 2 + 1] * volume;
            float peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            limiterGain = 1f - (1f - limiterGain) * limiterRelease;
            if (peak * limiterGain > ceiling) limiterGain = ceiling / peak;
            // The clamp only mops up the rounding of the division above.
            mix[f * 2] = Math.Clamp(left * limiterGain, -ceiling, ceiling);
            mix[f * 2 + 1] = Math.Clamp(right * limiterGain, -ceiling, ceiling);
        }
    }

    // Adds one clip into the buffer from its position, resampling linearly; false when it has ended.
    bool MixClip(Span<float> into, int frames, AudioClip clip, ref double position, float volume, bool loop, float pitch)
    {
        if (clip.samples == 0) return false;
        double step = clip.frequency * (double)pitch / outputRate;
        var data = clip.data;
        int channels = clip.channels;
        for (int f = 0; f < frames; f++)
        {
            if (position >= clip.samples)
            {
                if (!loop) return false;
                position -= clip.samples;
            }
            int i0 = (int)position;
            int i1 = i0 + 1 < clip.samples ? i0 + 1 : (loop ? 0 : i0);
            float t = (float)(position - i0);
            float left = Lerp(data[i0 * channels], data[i1 * channels], t);
            float right = channels > 1 ? Lerp(data[i0 * channels + 1], data[i1 * channels + 1], t) : left;
            into[f * 2] += left * volume;
            into[f * 2 + 1] += right * volume;
            position += step;
        }
        return loop || position < clip.samples;
    }

    float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Plays on at the pace of game frames where no device asks for sound (headless, or no sound
    /// card), so that sounds still end on time and a recording keeps to the clock.
    /// </summary>
    internal void AdvanceBy(float seconds)
    {
        if (!(seconds > 0f)) return;
        pendingFrames += seconds * outputRate;
        int frames = (int)pendingFrames;
        pendingFrames -= frames;
        while (frames > 0)
        {
            int chunk = Math.Min(frames, scratch.Length / outputChannels);
            Render(scratch, chunk);
            frames -= chunk;
        }
    }
}
