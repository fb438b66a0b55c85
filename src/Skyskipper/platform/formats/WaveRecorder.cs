namespace Skyskipper.Platform;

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
        // Made new: never through a link, never over a file that is there.
        file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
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
