/*
 * Converts between WAV bytes and sound in memory, keeping no state between calls. Read and
 * ReadCues each walk the chunks of a whole file from offset 12, one for the samples and the other
 * for the labelled points. Header and CueChunks make only the bytes around the samples: a file is
 * the header, the 16-bit samples, then the cue chunks, whose length must already have been given
 * to Header as afterData.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Skyskipper.Platform;

/// <summary>The WAV container: reading 16-bit and float PCM, and the header of a 16-bit file.</summary>
public static class Wave
{
    public static AudioClip Read(string name, byte[] bytes) => Read(name, bytes.AsSpan());

    /// <summary>
    /// Returns at the first data chunk, so a format chunk has to come before it and nothing after
    /// it is looked at.
    /// </summary>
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
            // A size that reads as negative, such as 0xFFFFFFFF, or that runs past the end becomes
            // the bytes that remain, so a cut-off recording still plays as far as it goes.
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
                    // The integer divisions drop a partial frame at the end: 10 bytes of stereo
                    // give 5 samples, 2 whole frames, and so 8 bytes.
                    var pcm = MemoryMarshal.Cast<byte, short>(payload[..(size / 2 / channels * channels * 2)]);
                    var samples = new float[pcm.Length];
                    // Maps −32768 to −1 and 32767 to just under 1.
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
            // Chunks start on even offsets, and the padding byte is not counted in the size: a
            // body of 5 bytes moves the offset by 6.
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
        // The RIFF size leaves out its own first 8 bytes, hence 36 of the header's 44. Totals too
        // large for the field are capped, not wrapped to a negative number.
        BitConverter.TryWriteBytes(h.AsSpan(4), (int)Math.Min(int.MaxValue, 36 + dataBytes + afterData));
        Put(8, "WAVE");
        Put(12, "fmt ");
        BitConverter.TryWriteBytes(h.AsSpan(16), 16);
        BitConverter.TryWriteBytes(h.AsSpan(20), (short)1);
        BitConverter.TryWriteBytes(h.AsSpan(22), (short)channels);
        BitConverter.TryWriteBytes(h.AsSpan(24), rate);
        // Bytes per second, then bytes per frame: 44100 Hz stereo gives 176400 and 4.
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
        // The count field plus 24 bytes a point: 52 for two cues.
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
            // The same number as the point's id above; ReadCues pairs labels with points by it
            // alone.
            l.Write(i + 1);
            l.Write(text);
            // The size counts the closing zero but not this padding: "Go" has 3 text bytes, a size
            // of 7 and one byte more.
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
            // Unlike Read, a bad size ends the walk here, and the cues found so far are still
            // returned.
            if (size < 0 || body + size > bytes.Length) break;
            if (id == "cue " && size >= 4)
            {
                int count = BinaryPrimitives.ReadInt32LittleEndian(bytes[body..]);
                // The chunk's size limits the loop as well as the count: 52 bytes yield at most
                // two points, whatever the count says.
                for (int i = 0; i < count && body + 4 + 24 * (i + 1) <= body + size; i++)
                {
                    var point = bytes[(body + 4 + 24 * i)..];
                    // A repeated id replaces the earlier point.
                    frames[BinaryPrimitives.ReadInt32LittleEndian(point)] = BinaryPrimitives.ReadUInt32LittleEndian(point[20..]);
                }
            }
            else if (id == "LIST" && size >= 4 && Tag(bytes, body) == "adtl")
            {
                int at = body + 4;
                while (at + 12 <= body + size)
                {
                    int length = BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + 4)..]);
                    // A label's length includes its 4-byte id, so anything shorter ends this list.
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
        // A point without a label gets an empty one; a label without a point is dropped.
        return frames.Select(p => (p.Value, names.GetValueOrDefault(p.Key, ""))).OrderBy(c => c.Value).ToList();
    }

    /// <summary>
    /// Gives an empty string when four bytes do not fit, so comparisons fail instead of throwing.
    /// </summary>
    static string Tag(ReadOnlySpan<byte> b, int at) => at + 4 <= b.Length ? System.Text.Encoding.ASCII.GetString(b.Slice(at, 4)) : "";
}
