using System.Diagnostics;
using Raylib_cs;

namespace Skyskipper.Platform;

/// <summary>
/// The window's own frame clock: when each frame starts and how long the last one lasted, what the
/// frame itself cost, and the wait for the next one. The window paces itself rather than leave it to
/// the library, whose wait would hold the input back.
/// </summary>
sealed class FrameClock
{
    readonly Stopwatch clock = Stopwatch.StartNew();
    TimeSpan cpuBefore = Environment.CpuUsage.TotalTime;

    /// <summary>Real seconds from the clock's start to the start of this frame.</summary>
    public double frameStart { get; private set; }

    /// <summary>
    /// The window was asked to close (its close button, the desktop's close) while the clock waited.
    /// Each look at the window's events answers only for the events since the one before, so a
    /// request seen by one of the waiting looks would be gone by the next frame's test.
    /// </summary>
    public bool closeAsked { get; private set; }

    /// <summary>Starts a frame; gives the real seconds since the last one started.</summary>
    public float StartFrame()
    {
        double now = clock.Elapsed.TotalSeconds;
        float duration = (float)(now - frameStart);
        frameStart = now;
        return duration;
    }

    /// <summary>The frame's own work so far (no waiting in it), and the processor time the process spent since the last call.</summary>
    public void TakeCost(out double workSeconds, out double cpuSeconds)
    {
        var cpuNow = Environment.CpuUsage.TotalTime;
        workSeconds = clock.Elapsed.TotalSeconds - frameStart;
        cpuSeconds = (cpuNow - cpuBefore).TotalSeconds;
        cpuBefore = cpuNow;
    }

    /// <summary>
    /// Sleeps in short steps until the next frame is due, reading the input after each, so that a
    /// press and a release closer together than a frame (a quick tap on a touchpad) still come as
    /// two events. At 0 frames a second the next frame is due at once.
    /// </summary>
    public void WaitForNextFrame(int framesPerSecond, DesktopInput input)
    {
        // The frame's own look at the events (at the end of its drawing) may have seen it.
        if (Raylib.WindowShouldClose()) closeAsked = true;
        if (framesPerSecond <= 0) return;
        double deadline = frameStart + 1.0 / framesPerSecond;
        while (true)
        {
            double left = deadline - clock.Elapsed.TotalSeconds;
            if (left <= 0.0002) return;
            if (left > 0.0015) Thread.Sleep(1);
            else Thread.SpinWait(200);
            Raylib.PollInputEvents();
            if (Raylib.WindowShouldClose()) closeAsked = true;
            input.Collect();
        }
    }
}
