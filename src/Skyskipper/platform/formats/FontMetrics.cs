using System.Buffers.Binary;

namespace Skyskipper.Platform;

/// <summary>
/// How wide a line of text is in a TrueType font, read from the font file's own tables (the
/// character map and the horizontal advances), so that text can be laid out and checked without a
/// window. Sizes follow the drawing library's convention: a font of N pixels is N pixels from its
/// highest ascender to its lowest descender, and the space between letters is added apart.
/// </summary>
public sealed class FontMetrics
{
    readonly Dictionary<int, ushort> advances;
    readonly ushort fallbackAdvance;
    readonly float unitsPerPixelSize;

    FontMetrics(Dictionary<int, ushort> advances, ushort fallbackAdvance, float unitsPerPixelSize)
    {
        this.advances = advances;
        this.fallbackAdvance = fallbackAdvance;
        this.unitsPerPixelSize = unitsPerPixelSize;
    }

    /// <summary>A stand-in where the font is missing: every letter as wide as a broad bold one, so that nothing is thought to fit that might not.</summary>
    public static readonly FontMetrics Estimate = new(new Dictionary<int, ushort>(), 72, 100f);

    /// <summary>The width of <paramref name="line"/> drawn at <paramref name="pixels"/> with <paramref name="spacing"/> pixels between letters.</summary>
    public float Measure(ReadOnlySpan<char> line, float pixels, float spacing)
    {
        if (line.IsEmpty) return 0f;
        long units = 0;
        foreach (var c in line) units += advances.TryGetValue(c, out var a) ? a : fallbackAdvance;
        return units * pixels / unitsPerPixelSize + (line.Length - 1) * spacing;
    }

    /// <summary>The metrics of a TrueType file; the estimate when it is missing or cannot be read.</summary>
    public static FontMetrics Load(string? path)
    {
        if (path == null) return Estimate;
        try
        {
            return Read(File.ReadAllBytes(path)) ?? Estimate;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            return Estimate;
        }
    }

    static FontMetrics? Read(byte[] font)
    {
        var data = font.AsSpan();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        int hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            var record = data.Slice(12 + 16 * i, 16);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            switch (System.Text.Encoding.ASCII.GetString(record[..4]))
            {
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
            }
        }
        if (hhea < 0 || hmtx < 0 || cmap < 0) return null;
        short ascent = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 4)..]);
        short descent = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 6)..]);
        int metricCount = BinaryPrimitives.ReadUInt16BigEndian(data[(hhea + 34)..]);
        if (metricCount == 0 || ascent - descent <= 0) return null;
        ushort AdvanceOf(int glyph) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(hmtx + 4 * Math.Min(glyph, metricCount - 1)));

        // The Unicode map of format 4 covers every letter the interface writes.
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(data[(cmap + 2)..]);
        int map = -1;
        for (int i = 0; i < subtables; i++)
        {
            var record = data.Slice(cmap + 4 + 8 * i, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(record), encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            if (BinaryPrimitives.ReadUInt16BigEndian(data[offset..]) == 4 && (platform == 0 || (platform == 3 && encoding == 1))) map = offset;
        }
        if (map < 0) return null;
        int segments = BinaryPrimitives.ReadUInt16BigEndian(data[(map + 6)..]) / 2;
        int ends = map + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, rangeOffsets = deltas + 2 * segments;
        var advances = new Dictionary<int, ushort>();
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(data[(ends + 2 * s)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(data[(starts + 2 * s)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(data[(deltas + 2 * s)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(data[(rangeOffsets + 2 * s)..]);
            // Only the letters a label may hold: Latin, its accents and punctuation.
            for (int c = start; c <= Math.Min(end, 0x2FFF); c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = rangeOffsets + 2 * s + rangeOffset + 2 * (c - start);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) advances[c] = AdvanceOf(glyph);
            }
        }
        return new FontMetrics(advances, AdvanceOf(0), ascent - descent);
    }
}
