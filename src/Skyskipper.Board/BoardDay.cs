using System.Globalization;

namespace Skyskipper.Board;

public enum DayRule { Today, Yesterday, Closed, NotTheRoad }

/// <summary>
/// The board's days: UTC dates, each with its road of the day. A run of a day's road is taken
/// until a quarter past midnight of the next day, for a run finished just before midnight.
/// </summary>
public static class BoardDay
{
    public static readonly TimeSpan grace = TimeSpan.FromMinutes(15);

    public static DateOnly Of(DateTimeOffset now) => DateOnly.FromDateTime(now.UtcDateTime);

    public static string Text(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static bool TryParse(string text, out DateOnly day) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    public static RoadCode Road(DateOnly day) => RoadCode.OfTheDay(day.ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc));

    public static DateTimeOffset ClosesAt(DateOnly day) => new DateTimeOffset(day.AddDays(1).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero) + grace;

    /// <summary>Which day a run of <paramref name="road"/> sent at <paramref name="now"/> belongs to, if any.</summary>
    public static (DayRule rule, DateOnly day) Place(RoadCode road, DateTimeOffset now)
    {
        var today = Of(now);
        if (Road(today).ToString() == road.ToString()) return (DayRule.Today, today);
        var yesterday = today.AddDays(-1);
        if (Road(yesterday).ToString() != road.ToString()) return (DayRule.NotTheRoad, today);
        return now < ClosesAt(yesterday) ? (DayRule.Yesterday, yesterday) : (DayRule.Closed, yesterday);
    }

    /// <summary>Seconds as people read them: ticks over 60, to two decimals.</summary>
    public static double Seconds(int ticks) => Math.Round(ticks / (double)RunFile.tickRate, 2, MidpointRounding.AwayFromZero);
}
