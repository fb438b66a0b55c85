using System.Collections.Concurrent;
using System.Globalization;

/// <summary>
/// How every number reaches the player. A run's times and gaps are whole ticks, shown to the
/// hundredth (the end screen, the roads window, a shared file's name, a challenge line, the
/// pilot's run lines) or to the tenth (the clock and its gap while the run goes), and always cut
/// towards zero, as a race timer does: a time short of a mark never reads as the mark, and neither
/// side of a gap is flattered. Ticks become hundredths in whole numbers, so no time reads a hair
/// short of itself ("24.99 s" for 25 s). Any other number (a mission's progress) is rounded down
/// to a tenth, its decimal taken of the value as written in seven digits, so that single-precision
/// values such as 2.3 read "2.3", not "2.2".
/// </summary>
public static class Numbers
{
    const int tickRate = Skyskipper.Platform.Time.tickRate;

    /// <summary>A run's time to the hundredth: "95.26 s", "0.01 s".</summary>
    public static string Time(int ticks) => Cached(times, Hundredths(ticks), static h => Written(h, 100, "-", "") + " s");

    /// <summary>A run's time as its clock shows it while it goes, to the tenth: "95.2 s".</summary>
    public static string LiveTime(int ticks) => Cached(liveTimes, TenthsOf(ticks), static t => Written(t, 10, "-", "") + " s");

    /// <summary>Ticks behind (+) or ahead (−) of a mark, to the hundredth: "+1.10 s", "-0.42 s"; "0.00 s" within a hundredth.</summary>
    public static string Gap(int ticks) => Cached(gaps, Hundredths(ticks), static h => Written(h, 100, "-", "+") + " s");

    /// <summary>The gap as the clock shows it while the run goes, to the tenth: "+1.1 s", "-0.4 s"; "0.0 s" within a tenth.</summary>
    public static string LiveGap(int ticks) => Cached(liveGaps, TenthsOf(ticks), static t => Written(t, 10, "-", "+") + " s");

    /// <summary>A time as a bare figure to the hundredth, as the pilot's lines list a run's splits: "12.31".</summary>
    public static string TimeFigure(int ticks) => Cached(timeFigures, Hundredths(ticks), static h => Written(h, 100, "-", ""));

    /// <summary>A gap as a bare figure to the hundredth, as a gate shows it: "-0.42", "+1.10"; "0.00" within a hundredth.</summary>
    public static string GapFigure(int ticks) => Cached(gapFigures, Hundredths(ticks), static h => Written(h, 100, "-", "+"));

    /// <summary>A time as a bare figure to the tenth, for a row of sections: "12.3".</summary>
    public static string ShortTimeFigure(int ticks) => Cached(shortTimeFigures, TenthsOf(ticks), static t => Written(t, 10, "-", ""));

    /// <summary>A gap as a bare figure to the tenth, for a row of sections: "+1.1", "-0.4"; "0.0" within a tenth.</summary>
    public static string ShortGapFigure(int ticks) => Cached(shortGapFigures, TenthsOf(ticks), static t => Written(t, 10, "-", "+"));

    /// <summary>A run's time as <see cref="Time"/> shows it, as a number for tools: 95.26.</summary>
    public static decimal ShownSeconds(int ticks) => Hundredths(ticks) / 100m;

    /// <summary>Tenths, rounded down; whole numbers without a decimal point: "0", "2", "12.5". Not for a run's times: those are ticks.</summary>
    public static string Tenths(float value) => (TenthsOf(value) / 10m).ToString("0.#", CultureInfo.InvariantCulture);

    public static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);

    // Integer division cuts towards zero, on either side of it.
    static long Hundredths(int ticks) => (long)ticks * 100 / tickRate;
    static long TenthsOf(int ticks) => (long)ticks * 10 / tickRate;

    // "12.05", with the sign the value's side asks for ("" for zero).
    static string Written(long units, int perSecond, string below, string above)
    {
        long size = Math.Abs(units);
        string sign = units < 0 ? below : units > 0 ? above : "";
        string whole = (size / perSecond).ToString(CultureInfo.InvariantCulture);
        string part = (size % perSecond).ToString(perSecond == 100 ? "00" : "0", CultureInfo.InvariantCulture);
        return sign + whole + "." + part;
    }

    const float largest = 1e9f;

    static long TenthsOf(float value)
    {
        if (!float.IsFinite(value)) value = 0f;
        return (long)decimal.Floor((decimal)Math.Clamp(value, -largest, largest) * 10m);
    }

    // The clock and the gap change with every tick while a run is shown: each text is made once
    // and kept, so the frames make no garbage for them (and the same text object comes back for
    // the same reading, so a label can tell that nothing changed).
    static readonly ConcurrentDictionary<long, string> times = new(), liveTimes = new(), gaps = new(), liveGaps = new();
    static readonly ConcurrentDictionary<long, string> timeFigures = new(), gapFigures = new(), shortTimeFigures = new(), shortGapFigures = new();
    const long cachedWithin = 100_000;

    static string Cached(ConcurrentDictionary<long, string> texts, long units, Func<long, string> make)
    {
        if (texts.TryGetValue(units, out var text)) return text;
        text = make(units);
        return Math.Abs(units) < cachedWithin ? texts.GetOrAdd(units, text) : text;
    }
}
