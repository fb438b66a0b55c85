/// <summary>
/// The steering of one tick as the rules take it and a run file keeps it: the drag (or the keys'
/// and the stick's steady drag) in sixteenths of a drag pixel, whole numbers, so that the same ticks
/// of input give the same run wherever and however it is played again. A drag pixel is a share of
/// the window's width, a pixel of the 540-pixel-wide window the game was tuned in: the same drag
/// across the same share of any window steers alike, and a run played in one window replays the
/// same in any other.
/// </summary>
public static class SteerInput
{
    public const float unitsPerPixel = 16f;

    /// <summary>The width of the window whose pixels are drag pixels.</summary>
    public const float dragScaleWidth = 540f;

    /// <summary>A drag of <paramref name="windowPixels"/> across a window <paramref name="windowWidth"/> wide, in drag pixels.</summary>
    public static float DragPixels(float windowPixels, int windowWidth) => windowPixels * dragScaleWidth / Math.Max(1, windowWidth);

    /// <summary>The window pixels a drag of <paramref name="dragPixels"/> takes in a window <paramref name="windowWidth"/> wide.</summary>
    public static float WindowPixels(float dragPixels, int windowWidth) => dragPixels * Math.Max(1, windowWidth) / dragScaleWidth;

    /// <summary>What a hand's drag of <paramref name="pixels"/> in one tick is kept as; a wild drag is held to the largest a tick can keep.</summary>
    public static short Quantise(float pixels)
    {
        if (!float.IsFinite(pixels)) return 0;
        float units = MathF.Round(pixels * unitsPerPixel);
        return (short)Math.Clamp(units, short.MinValue + 1, short.MaxValue);
    }

    /// <summary>
    /// As <see cref="Quantise(float)"/>, with what the rounding of the ticks before left over
    /// (<paramref name="carry"/>, in drag pixels) added first and what this one leaves kept there:
    /// a slow drag across a large window, a fraction of a unit a tick, steers as far as it went.
    /// </summary>
    public static short Quantise(float pixels, ref float carry)
    {
        if (!float.IsFinite(pixels)) pixels = 0f;
        float wanted = pixels + carry;
        short kept = Quantise(wanted);
        carry = wanted - Pixels(kept);
        // A drag past what a tick can keep is held there; the rest is not owed to the next tick.
        if (MathF.Abs(carry) > 1f / unitsPerPixel) carry = 0f;
        return kept;
    }

    /// <summary>The drag the rules steer by for a kept tick of input.</summary>
    public static float Pixels(short units) => units / unitsPerPixel;
}
