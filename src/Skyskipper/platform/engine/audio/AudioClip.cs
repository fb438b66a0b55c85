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
