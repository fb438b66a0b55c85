using System.Buffers;

/// <summary>
/// Whole numbers in as few bytes as they need: seven bits a byte, low bits first, the high bit set on
/// every byte but the last. Signed numbers go zigzag first (0, -1, 1, -2 … as 0, 1, 2, 3 …) so that
/// a small change either way is one byte. A run file is mostly small changes.
/// </summary>
static class Varint
{
    /// <summary>No number the run file keeps needs more than 32 bits, so no more than five bytes are read.</summary>
    const int maxBytes = 5;

    public static uint Zigzag(int value) => (uint)((value << 1) ^ (value >> 31));

    public static int Unzigzag(uint value) => (int)(value >> 1) ^ -(int)(value & 1);

    public static void Write(IBufferWriter<byte> to, uint value)
    {
        var span = to.GetSpan(maxBytes);
        int n = 0;
        while (value >= 0x80)
        {
            span[n++] = (byte)(value | 0x80);
            value >>= 7;
        }
        span[n++] = (byte)value;
        to.Advance(n);
    }

    public static void WriteSigned(IBufferWriter<byte> to, int value) => Write(to, Zigzag(value));

    /// <summary>
    /// The number at <paramref name="at"/>, moving past it; false when the bytes end inside it or it
    /// runs past 32 bits (a damaged file, never a number of ours).
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> from, ref int at, out uint value)
    {
        value = 0;
        for (int n = 0; n < maxBytes; n++)
        {
            if (at >= from.Length) return false;
            byte b = from[at++];
            if (n == maxBytes - 1 && b > 0x0F) return false;
            value |= (uint)(b & 0x7F) << (7 * n);
            if (b < 0x80) return true;
        }
        return false;
    }

    public static bool TryReadSigned(ReadOnlySpan<byte> from, ref int at, out int value)
    {
        bool read = TryRead(from, ref at, out uint raw);
        value = Unzigzag(raw);
        return read;
    }
}
