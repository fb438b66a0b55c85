/*
 * Round-trips small RGBA pictures through Png.Write and a decoder kept here. The theory writes a
 * pixel buffer to memory and hands the bytes to Read, which walks the chunks, checks each checksum
 * with Crc32, inflates the IDAT data and undoes the row filters. Read accepts one IHDR, one IDAT
 * and one IEND in that order, and row filters 0 and 2 alone, so a change to the writer's layout or
 * filters must be matched here.
 */
using System.Buffers.Binary;
using System.IO.Compression;

/// <summary>The screenshots' PNG writer, read back by an independent reader of the format.</summary>
public class PngTests
{
    // Reads what the writer makes: every chunk's checksum, the header, and the rows undone of their filters.
    static (int width, int height, byte[] rgba) Read(byte[] file)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, file[..8]);
        int at = 8, width = 0, height = 0;
        var data = new MemoryStream();
        var types = new List<string>();
        while (at < file.Length)
        {
            // The length counts the body alone: 4 bytes of length, 4 of type and 4 of checksum
            // surround it, hence the step of 12 + length. The checksum covers type and body but
            // not the length.
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var body = file.AsSpan(at + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + length));
            Assert.Equal(Crc32(file.AsSpan(at + 4, 4 + length)), crc);
            types.Add(type);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // 8 bits per channel, colour type 6 (RGBA), then the standard compression and
                // filter methods and no interlacing.
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, body[8..].ToArray());
            }
            if (type == "IDAT") data.Write(body);
            at += 12 + length;
        }
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, types);
        data.Position = 0;
        var raw = new MemoryStream();
        using (var inflate = new ZLibStream(data, CompressionMode.Decompress)) inflate.CopyTo(raw);
        var rows = raw.ToArray();
        int stride = width * 4;
        // Each row carries one filter byte before its pixels: 3 by 7 gives 7 * (12 + 1) = 91
        // bytes.
        Assert.Equal(height * (stride + 1), rows.Length);
        var rgba = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = rows[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                byte v = rows[y * (stride + 1) + 1 + x];
                // Filter 2 stores the difference from the byte above, so rows must be decoded top
                // down; the sum wraps at 256 (250 + 10 gives 4), and the first row counts zeros
                // above it.
                rgba[y * stride + x] = filter switch
                {
                    0 => v,
                    2 => (byte)(v + (y > 0 ? rgba[(y - 1) * stride + x] : 0)),
                    _ => throw new Xunit.Sdk.XunitException($"filter {filter}"),
                };
            }
        }
        return (width, height, rgba);
    }

    // Bit by bit, as the format describes it: no table shared with the writer.
    static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes)
        {
            c ^= b;
            // The negation turns a low bit of 1 into all ones and 0 into zero, so the polynomial
            // is applied only when a 1 is shifted out.
            for (int k = 0; k < 8; k++) c = (c >> 1) ^ (0xEDB88320u & (uint)-(int)(c & 1));
        }
        return ~c;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 7)]
    [InlineData(540, 9)]
    public void A_picture_written_reads_back_pixel_for_pixel(int width, int height)
    {
        // Seeding from the size gives the same picture on each run, so a failure can be repeated.
        var random = new Random(width * 31 + height);
        var pixels = new byte[width * height * 4];
        random.NextBytes(pixels);
        // A flat band too, as a sky is.
        Array.Fill(pixels, (byte)200, 0, Math.Min(pixels.Length, width * 4 * 2));
        var file = new MemoryStream();
        Png.Write(file, width, height, pixels);
        var (w, h, back) = Read(file.ToArray());
        Assert.Equal((width, height), (w, h));
        Assert.Equal(pixels, back);
    }
}
