/// <summary>
/// The steering of one tick as the rules take it and a run file keeps it: the drag (or the keys'
/// and the stick's steady drag) in sixteenths of a pixel of the drag's own scale, whole numbers, so
/// that the same ticks of input give the same run wherever and however it is played again.
/// </summary>
public static class SteerInput
{
    public const float unitsPerPixel = 16f;

    /// <summary>What a hand's drag of <paramref name="pixels"/> in one tick is kept as; a wild drag is held to the largest a tick can keep.</summary>
    public static short Quantise(float pixels)
    {
        if (!float.IsFinite(pixels)) return 0;
        float units = MathF.Round(pixels * unitsPerPixel);
        return (short)Math.Clamp(units, short.MinValue + 1, short.MaxValue);
    }

    /// <summary>The drag the rules steer by for a kept tick of input.</summary>
    public static float Pixels(short units) => units / unitsPerPixel;
}
