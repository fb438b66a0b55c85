namespace Skyskipper.Board.Tests;

/// <summary>The board's clock as a test sets it: the day and the minute a run is sent.</summary>
public sealed class ManualClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset now = now;

    public override DateTimeOffset GetUtcNow() => now;

    public static DateTimeOffset At(string utc) => DateTimeOffset.Parse(utc, global::System.Globalization.CultureInfo.InvariantCulture, global::System.Globalization.DateTimeStyles.AssumeUniversal);
}
