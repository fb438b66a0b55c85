using System.Diagnostics;

namespace Skyskipper.Platform;

/// <summary>
/// Where the time goes at start-up and at a few chosen moments (a run's end, a write left for
/// later), when <see cref="variable"/> is set: one line each on standard error, with the
/// milliseconds since the process started. Off, it costs one test of a flag.
/// </summary>
public static class Timings
{
    public const string variable = "SKYSKIPPER_TIMINGS";
    public static readonly bool on = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(variable));
    static readonly DateTime processStart = on ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;

    /// <summary>A moment: "[  123.4 ms] what".</summary>
    public static void Mark(string what)
    {
        if (on) Console.Error.WriteLine($"[{(DateTime.UtcNow - processStart).TotalMilliseconds,8:F1} ms] {what}");
    }

    /// <summary>The start of something <see cref="Took"/> will time.</summary>
    public static long Now() => on ? Stopwatch.GetTimestamp() : 0;

    /// <summary>A moment, with how long what ended there took since <paramref name="began"/>.</summary>
    public static void Took(long began, string what)
    {
        if (on) Mark($"{what}: {Stopwatch.GetElapsedTime(began).TotalMilliseconds:F2} ms");
    }
}
