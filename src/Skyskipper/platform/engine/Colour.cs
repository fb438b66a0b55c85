/*
 * Holds an immutable colour, whose helpers return new values.
 */
namespace Skyskipper.Platform;

/// <summary>A colour with components from 0 to 255.</summary>
public readonly record struct Colour(byte r, byte g, byte b, byte a = 255)
{
    /// <summary>
    /// Each cast keeps the low eight bits: 0x336699 gives 51, 102, 153.
    /// </summary>
    public static Colour Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public Colour WithAlpha(byte alpha) => new(r, g, b, alpha);

    public static Colour Lerp(Colour a, Colour b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Casts drop the fraction: 0 to 255 at 0.5 gives 127.
        return new((byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t), (byte)(a.a + (b.a - a.a) * t));
    }
}
