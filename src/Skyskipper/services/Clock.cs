/// <summary>
/// A run's time is a count of ticks (<see cref="Time.tickRate"/> a second); the roads list and older
/// run files keep it as seconds, in single precision. These are the two ways between them, so that
/// a time read back is the very tick it was written from, with no float edge to fall over.
/// </summary>
public static class Clock
{
    /// <summary>The nearest whole tick to <paramref name="seconds"/> (a kept time, a challenge line's); 0 for what is no time at all.</summary>
    public static int TicksOf(float seconds)
    {
        if (!float.IsFinite(seconds)) return 0;
        return (int)Math.Round(Math.Clamp((double)seconds * Time.tickRate, int.MinValue, int.MaxValue));
    }

    /// <summary>A kept run's time in ticks (an older file's, which kept seconds, to the nearest tick).</summary>
    public static int TicksOf(KeptRun run) => run.ticks;

    /// <summary>The seconds a file keeps for <paramref name="ticks"/>: the same figure as <see cref="Run.seconds"/>.</summary>
    public static float SecondsOf(int ticks) => ticks * Time.tickSeconds;
}
