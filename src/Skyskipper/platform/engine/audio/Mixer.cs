using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Skyskipper.Platform;

/// <summary>A sound in memory: interleaved float samples, a channel count and a sample rate, readable and writable.</summary>
public sealed class AudioClip
{
    public string name { get; }
    public int channels { get; }
    public int frequency { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int samples { get; }
    internal readonly float[] data;

    AudioClip(string name, int samples, int channels, int frequency)
    {
        this.name = name;
        this.samples = Math.Max(0, samples);
        this.channels = Math.Max(1, channels);
        this.frequency = Math.Max(1, frequency);
        data = new float[this.samples * this.channels];
    }

    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream) =>
        new(name, lengthSamples, channels, frequency);

    AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        this.channels = Math.Max(1, channels);
        this.frequency = Math.Max(1, frequency);
        samples = data.Length / this.channels;
        this.data = data;
    }

    /// <summary>A clip that takes <paramref name="interleaved"/> as its own samples, without a copy.</summary>
    internal static AudioClip Wrap(string name, float[] interleaved, int channels, int frequency) => new(name, interleaved, channels, frequency);

    /// <summary>Copies interleaved samples from frame <paramref name="offsetSamples"/> into <paramref name="into"/>, as many as fit.</summary>
    public bool GetData(float[] into, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (start < 0 || start > data.Length) return false;
        Array.Copy(data, start, into, 0, Math.Min(into.Length, data.Length - start));
        return true;
    }

    /// <summary>Writes interleaved samples from frame <paramref name="offsetSamples"/>, as many as the clip holds.</summary>
    public bool SetData(float[] from, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (start < 0 || start > data.Length) return false;
        Array.Copy(from, 0, data, start, Math.Min(from.Length, data.Length - start));
        return true;
    }

    public float length => samples / (float)frequency;

    public override string ToString() => name;
}

/// <summary>Sound files of the packaged resources, by resource path without extension.</summary>
public static class AudioClips
{
    /// <summary>
    /// Loads "Audio/Music/MenuLoop" from resources/Audio/Music/MenuLoop.wav (16-bit or float PCM).
    /// A missing or unreadable file costs a log line and gives a silent clip.
    /// </summary>
    public static AudioClip Load(string resourcePath)
    {
        var file = Resources.PathOf(resourcePath + ".wav");
        if (file == null)
        {
            Log.Warning($"Sound '{resourcePath}' is missing from the resources; it stays silent.");
            return AudioClip.Create(resourcePath, 0, 1, Mixer.outputRate, false);
        }
        byte[]? bytes = null;
        try
        {
            // The file is read into a borrowed buffer: music files are large and loaded often.
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            int length = checked((int)stream.Length);
            bytes = System.Buffers.ArrayPool<byte>.Shared.Rent(length);
            stream.ReadExactly(bytes, 0, length);
            return Wave.Read(resourcePath, bytes.AsSpan(0, length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or OverflowException)
        {
            Log.Warning($"Sound '{resourcePath}' could not be read ({e.Message}); it stays silent.");
            return AudioClip.Create(resourcePath, 0, 1, Mixer.outputRate, false);
        }
        finally
        {
            if (bytes != null) System.Buffers.ArrayPool<byte>.Shared.Return(bytes);
        }
    }
}

/// <summary>The global listener: one volume over everything the mixer plays.</summary>
public static class AudioListener
{
    static float level = 1f;

    public static float volume
    {
        get => level;
        set => level = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : level;
    }

    internal static void Reset() => level = 1f;
}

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
        position = 0;
        playing = clip != null && clip.samples > 0;
        if (playing) Mixer.Mark(clip!);
    }

    public void Stop()
    {
        playing = false;
        position = 0;
        oneShots.Clear();
    }

    /// <summary>Lays the clip over whatever plays; <paramref name="pitch"/> above 1 plays it higher and shorter.</summary>
    public void PlayOneShot(AudioClip shot, float volumeScale = 1f, float pitch = 1f)
    {
        if (shot.samples == 0) return;
        oneShots.Add(new Voice { clip = shot, volume = volumeScale, pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.25f, 4f) : 1f });
        oneShotsStarted++;
        lastOneShot = shot;
        Mixer.Mark(shot);
    }

    protected internal override void OnCreate() => Mixer.Add(this);
    protected internal override void OnDestroyed() => Mixer.Remove(this);
}

/// <summary>
/// The software mixer: every source's clip and one-shots, resampled to one output rate, summed,
/// scaled by the listener volume, held under the ceiling by a limiter, in interleaved stereo.
/// </summary>
public static class Mixer
{
    public const int outputRate = 48000;
    public const int outputChannels = 2;

    static readonly List<AudioSource> sources = new();
    static WaveRecorder? recorder;
    static float[] scratch = new float[outputRate / 10 * outputChannels];
    static double pendingFrames;

    internal static void Add(AudioSource s) => sources.Add(s);
    internal static void Remove(AudioSource s) => sources.Remove(s);

    internal static void Reset()
    {
        sources.Clear();
        recorder?.Close();
        recorder = null;
        pendingFrames = 0;
        limiterGain = 1f;
    }

    /// <summary>Writes everything the mixer plays from now on to a 16-bit WAV file.</summary>
    public static void RecordTo(string path)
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
    internal static void Mark(AudioClip clip) => recorder?.Mark(clip.name);

    internal static void StopRecording()
    {
        recorder?.Close();
        recorder = null;
    }

    /// <summary>Renders <paramref name="frames"/> stereo frames into <paramref name="into"/> (which must hold twice as many floats).</summary>
    public static void Render(Span<float> into, int frames)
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
                if (!MixClip(into, frames, voice.clip, ref voice.position, s.volume * voice.volume, loop: false, voice.pitch)) s.oneShots.RemoveAt(v);
            }
        }
        Limit(into, frames, AudioListener.volume);
        recorder?.Write(into);
    }

    /// <summary>The loudest the mix may reach: a little under full scale, so that nothing ever clips.</summary>
    public const float ceiling = 0.95f;
    const float limiterRelease = 0.9995f;
    static float limiterGain = 1f;

    // Many sounds at once would sum past full scale and crack. The limiter turns the whole mix down
    // at once where it would pass the ceiling and lets it back up over a fraction of a second, so
    // a busy moment gets quieter instead of distorted.
    static void Limit(Span<float> mix, int frames, float volume)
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
    static bool MixClip(Span<float> into, int frames, AudioClip clip, ref double position, float volume, bool loop, float pitch)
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

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Plays on at the pace of game frames where no device asks for sound (headless, or no sound
    /// card), so that sounds still end on time and a recording keeps to the clock.
    /// </summary>
    internal static void AdvanceBy(float seconds)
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

/// <summary>
/// Writes 16-bit stereo WAV files; the header's sizes are filled in when the file closes. Where a
/// sound started is kept as a cue point labelled with the clip's name, which sound editors show
/// as markers and <see cref="Wave.ReadCues"/> reads back.
/// </summary>
sealed class WaveRecorder
{
    readonly FileStream file;
    long dataBytes;
    readonly byte[] buffer = new byte[8192];
    readonly List<(uint frame, string label)> cues = new();
    // A cue costs a few dozen bytes; a recording left running for days stops marking, not growing.
    const int maxCues = 100_000;

    public WaveRecorder(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        file = new FileStream(path, FileMode.Create, FileAccess.Write);
        file.Write(Wave.Header(Mixer.outputRate, Mixer.outputChannels, 0));
    }

    public void Mark(string clipName)
    {
        if (cues.Count >= maxCues) return;
        int slash = clipName.LastIndexOf('/');
        cues.Add(((uint)Math.Min(uint.MaxValue, dataBytes / (2 * Mixer.outputChannels)), clipName[(slash + 1)..]));
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        int i = 0;
        while (i < samples.Length)
        {
            int n = Math.Min(samples.Length - i, buffer.Length / 2);
            for (int k = 0; k < n; k++)
            {
                short v = (short)Math.Clamp((int)MathF.Round(samples[i + k] * 32767f), short.MinValue, short.MaxValue);
                buffer[2 * k] = (byte)v;
                buffer[2 * k + 1] = (byte)(v >> 8);
            }
            file.Write(buffer, 0, 2 * n);
            dataBytes += 2 * n;
            i += n;
        }
    }

    public void Close()
    {
        var marks = Wave.CueChunks(cues);
        file.Write(marks);
        file.Position = 0;
        file.Write(Wave.Header(Mixer.outputRate, Mixer.outputChannels, dataBytes, marks.Length));
        file.Dispose();
    }
}

/// <summary>The WAV container: reading 16-bit and float PCM, and the header of a 16-bit file.</summary>
public static class Wave
{
    public static AudioClip Read(string name, byte[] bytes) => Read(name, bytes.AsSpan());

    public static AudioClip Read(string name, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 44 || Tag(bytes, 0) != "RIFF" || Tag(bytes, 8) != "WAVE") throw new InvalidDataException("not a WAV file");
        int channels = 0, rate = 0, bits = 0, format = 0;
        int offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            string id = Tag(bytes, offset);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(offset + 4)..]);
            int body = offset + 8;
            if (size < 0 || body + size > bytes.Length) size = bytes.Length - body;
            if (id == "fmt " && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(body + 14)..]);
            }
            else if (id == "data")
            {
                if (channels < 1 || rate < 1) throw new InvalidDataException("the data comes before its format");
                var payload = bytes.Slice(body, size);
                if (format == 1 && bits == 16)
                {
                    var pcm = MemoryMarshal.Cast<byte, short>(payload[..(size / 2 / channels * channels * 2)]);
                    var samples = new float[pcm.Length];
                    for (int i = 0; i < samples.Length; i++) samples[i] = pcm[i] * (1f / 32768f);
                    return AudioClip.Wrap(name, samples, channels, rate);
                }
                if (format == 3 && bits == 32)
                {
                    var floats = MemoryMarshal.Cast<byte, float>(payload[..(size / 4 / channels * channels * 4)]);
                    return AudioClip.Wrap(name, floats.ToArray(), channels, rate);
                }
                throw new InvalidDataException($"format {format} with {bits} bits is not supported");
            }
            offset = body + size + (size & 1);
        }
        throw new InvalidDataException("the file has no sound data");
    }

    /// <param name="afterData">the bytes of the chunks that follow the sound data</param>
    public static byte[] Header(int rate, int channels, long dataBytes, int afterData = 0)
    {
        var h = new byte[44];
        void Put(int at, string tag) { for (int i = 0; i < 4; i++) h[at + i] = (byte)tag[i]; }
        Put(0, "RIFF");
        BitConverter.TryWriteBytes(h.AsSpan(4), (int)Math.Min(int.MaxValue, 36 + dataBytes + afterData));
        Put(8, "WAVE");
        Put(12, "fmt ");
        BitConverter.TryWriteBytes(h.AsSpan(16), 16);
        BitConverter.TryWriteBytes(h.AsSpan(20), (short)1);
        BitConverter.TryWriteBytes(h.AsSpan(22), (short)channels);
        BitConverter.TryWriteBytes(h.AsSpan(24), rate);
        BitConverter.TryWriteBytes(h.AsSpan(28), rate * channels * 2);
        BitConverter.TryWriteBytes(h.AsSpan(32), (short)(channels * 2));
        BitConverter.TryWriteBytes(h.AsSpan(34), (short)16);
        Put(36, "data");
        BitConverter.TryWriteBytes(h.AsSpan(40), (int)Math.Min(int.MaxValue, dataBytes));
        return h;
    }

    /// <summary>
    /// The "cue " chunk and the "LIST"/"adtl" chunk of labels that name its points; they follow
    /// the sound data, which ends on an even length since its frames are whole 16-bit samples.
    /// </summary>
    public static byte[] CueChunks(IReadOnlyList<(uint frame, string label)> cues)
    {
        if (cues.Count == 0) return [];
        var stream = new MemoryStream();
        var w = new BinaryWriter(stream, System.Text.Encoding.ASCII);
        w.Write("cue "u8);
        w.Write(4 + 24 * cues.Count);
        w.Write(cues.Count);
        for (int i = 0; i < cues.Count; i++)
        {
            w.Write(i + 1);            // the point's id
            w.Write(cues[i].frame);    // its place in play order
            w.Write("data"u8);
            w.Write(0);                // chunk start and block start: one plain data chunk
            w.Write(0);
            w.Write(cues[i].frame);    // its sample frame
        }
        var labels = new MemoryStream();
        var l = new BinaryWriter(labels, System.Text.Encoding.ASCII);
        l.Write("adtl"u8);
        for (int i = 0; i < cues.Count; i++)
        {
            var text = System.Text.Encoding.ASCII.GetBytes(cues[i].label + "\0");
            l.Write("labl"u8);
            l.Write(4 + text.Length);
            l.Write(i + 1);
            l.Write(text);
            if ((text.Length & 1) == 1) l.Write((byte)0);
        }
        w.Write("LIST"u8);
        w.Write((int)labels.Length);
        w.Write(labels.ToArray());
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>The labelled cue points of a WAV file, in the order of their sample frames.</summary>
    public static List<(uint frame, string label)> ReadCues(ReadOnlySpan<byte> bytes)
    {
        var frames = new Dictionary<int, uint>();
        var names = new Dictionary<int, string>();
        int offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            string id = Tag(bytes, offset);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(offset + 4)..]);
            int body = offset + 8;
            if (size < 0 || body + size > bytes.Length) break;
            if (id == "cue " && size >= 4)
            {
                int count = BinaryPrimitives.ReadInt32LittleEndian(bytes[body..]);
                for (int i = 0; i < count && body + 4 + 24 * (i + 1) <= body + size; i++)
                {
                    var point = bytes[(body + 4 + 24 * i)..];
                    frames[BinaryPrimitives.ReadInt32LittleEndian(point)] = BinaryPrimitives.ReadUInt32LittleEndian(point[20..]);
                }
            }
            else if (id == "LIST" && size >= 4 && Tag(bytes, body) == "adtl")
            {
                int at = body + 4;
                while (at + 12 <= body + size)
                {
                    int length = BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + 4)..]);
                    if (length < 4 || at + 8 + length > body + size) break;
                    if (Tag(bytes, at) == "labl")
                    {
                        var text = bytes.Slice(at + 12, length - 4);
                        int end = text.IndexOf((byte)0);
                        names[BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + 8)..])] = System.Text.Encoding.ASCII.GetString(end < 0 ? text : text[..end]);
                    }
                    at += 8 + length + (length & 1);
                }
            }
            offset = body + size + (size & 1);
        }
        return frames.Select(p => (p.Value, names.GetValueOrDefault(p.Key, ""))).OrderBy(c => c.Value).ToList();
    }

    static string Tag(ReadOnlySpan<byte> b, int at) => at + 4 <= b.Length ? System.Text.Encoding.ASCII.GetString(b.Slice(at, 4)) : "";
}
