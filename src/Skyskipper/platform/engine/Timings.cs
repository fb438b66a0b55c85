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

    /// <summary>Frames still to be timed phase by phase, after a moment that asked (<see cref="WatchFrames"/>).</summary>
    public static int watchedFrames { get; private set; }

    /// <summary>Times the next <paramref name="frames"/> frames phase by phase, as the first frames are: the frames around a moment a player may feel.</summary>
    public static void WatchFrames(int frames)
    {
        if (on) watchedFrames = Math.Max(watchedFrames, frames);
    }

    /// <summary>Whether this frame's phases are timed; counts a watched frame off.</summary>
    public static bool TakeWatchedFrame()
    {
        if (watchedFrames == 0) return false;
        watchedFrames--;
        return true;
    }

    /// <summary>The start of something <see cref="Took"/> will time.</summary>
    public static long Now() => on ? Stopwatch.GetTimestamp() : 0;

    /// <summary>A moment, with how long what ended there took since <paramref name="began"/>.</summary>
    public static void Took(long began, string what)
    {
        if (on) Mark($"{what}: {Stopwatch.GetElapsedTime(began).TotalMilliseconds:F2} ms");
    }
}
