using System.Buffers.Binary;
using System.IO.Compression;

namespace Skyskipper.Platform;

/// <summary>
/// Writes 8-bit RGBA pictures as PNG files, quickly rather than small: each row is stored as the
/// difference from the row above, squeezed at the fastest level. A screenshot is taken on a frame
/// the player sees, so its few milliseconds matter more than its kilobytes.
/// </summary>
public static class Png
{
    static readonly byte[] signature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>Writes <paramref name="rgba"/> (rows top to bottom, four bytes a pixel) as a PNG.</summary>
    public static void Write(Stream output, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < (long)width * height * 4) throw new ArgumentException("the picture is smaller than its size says");
        output.Write(signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits a channel
        header[9] = 6; // red, green, blue and alpha
        Chunk(output, "IHDR", header);

        int stride = width * 4;
        var pixels = new MemoryStream(height * (stride + 1) / 2);
        using (var squeeze = new ZLibStream(pixels, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[stride + 1];
            for (int y = 0; y < height; y++)
            {
                var line = rgba.Slice(y * stride, stride);
                if (y == 0)
                {
                    row[0] = 0; // as it is
                    line.CopyTo(row.AsSpan(1));
                }
                else
                {
                    row[0] = 2; // less the row above
                    var above = rgba.Slice((y - 1) * stride, stride);
                    var difference = row.AsSpan(1);
                    int x = 0;
                    for (; x + System.Numerics.Vector<byte>.Count <= stride; x += System.Numerics.Vector<byte>.Count)
                        (new System.Numerics.Vector<byte>(line[x..]) - new System.Numerics.Vector<byte>(above[x..])).CopyTo(difference[x..]);
                    for (; x < stride; x++) difference[x] = (byte)(line[x] - above[x]);
                }
                squeeze.Write(row);
            }
        }
        Chunk(output, "IDAT", pixels.GetBuffer().AsSpan(0, (int)pixels.Length));
        Chunk(output, "IEND", ReadOnlySpan<byte>.Empty);
    }

    static void Chunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        output.Write(head);
        output.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, head[4..]), data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        output.Write(tail);
    }

    /// <summary>The PNG's (and zip's) CRC-32 carried over <paramref name="data"/>, without the final inversion.</summary>
    public static uint Crc(uint crc, ReadOnlySpan<byte> data) => Crc32.Update(crc, data);
}
