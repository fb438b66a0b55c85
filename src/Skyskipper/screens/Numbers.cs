using System.Globalization;

/// <summary>
/// How every number reaches the player: rounded down to a tenth, so that nothing short of a mark
/// ever reads as reached (39.96 of 40 is "39.9", a run of 59.97 s is "59.9 s"). The decimal is taken
/// of the value as written in seven digits first, so that single-precision values such as 2.3 read
/// "2.3", not "2.2".
/// </summary>
public static class Numbers
{
    /// <summary>Tenths, rounded down; whole numbers without a decimal point: "0", "2", "12.5".</summary>
    public static string Tenths(float value) => Floored(value).ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>Seconds with their tenth always shown, rounded down: "40.0 s", "39.9 s".</summary>
    public static string Seconds(float seconds) => Cached(secondsTexts, TenthsOf(seconds), static t => (t / 10m).ToString("0.0", CultureInfo.InvariantCulture) + " s");

    /// <summary>
    /// Seconds behind (+) or ahead (−) of a mark, the tenths towards zero so that neither side is
    /// flattered: "+0.8 s", "-1.4 s"; "0.0 s" within a tenth.
    /// </summary>
    public static string Gap(float seconds)
    {
        long tenths = TenthsOf(MathF.Abs(seconds));
        return Cached(gapTexts, seconds < 0f ? -tenths : tenths,
            static t => (t > 0 ? "+" : t < 0 ? "-" : "") + (Math.Abs(t) / 10m).ToString("0.0", CultureInfo.InvariantCulture) + " s");
    }

    public static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);

    const float largest = 1e9f;

    static decimal Floored(float value) => TenthsOf(value) / 10m;

    static long TenthsOf(float value)
    {
        if (!float.IsFinite(value)) value = 0f;
        return (long)decimal.Floor((decimal)Math.Clamp(value, -largest, largest) * 10m);
    }

    // The clock and the gap change ten times a second while a run is shown: each text is made
    // once and kept, so the frames make no garbage for them.
    static readonly Dictionary<long, string> secondsTexts = new(), gapTexts = new();
    const long cachedWithin = 100_000;

    static string Cached(Dictionary<long, string> texts, long tenths, Func<long, string> make)
    {
        if (texts.TryGetValue(tenths, out var text)) return text;
        text = make(tenths);
        if (Math.Abs(tenths) < cachedWithin) texts[tenths] = text;
        return text;
    }
}
