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
    public static string Seconds(float seconds) => Floored(seconds).ToString("0.0", CultureInfo.InvariantCulture) + " s";

    public static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);

    const float largest = 1e9f;

    static decimal Floored(float value)
    {
        if (!float.IsFinite(value)) value = 0f;
        var exact = (decimal)Math.Clamp(value, -largest, largest);
        return decimal.Floor(exact * 10m) / 10m;
    }
}
