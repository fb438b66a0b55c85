namespace Skyskipper.Platform;

/// <summary>Settings of the desktop window that the command line can change.</summary>
public sealed record DesktopSettings
{
    public int width { get; init; } = 540;
    public int height { get; init; } = 960;
    public string title { get; init; } = "Skyskipper";

    /// <summary>Stop after this many frames (0 runs until the window closes).</summary>
    public int frameLimit { get; init; }

    /// <summary>With <see cref="frameLimit"/>: save the last frame as a PNG here, then exit.</summary>
    public string? screenshotPath { get; init; }

    /// <summary>Draw as fast as the machine allows, whatever frame rate the game asks for (benchmarks).</summary>
    public bool uncapped { get; init; }

    /// <summary>Stop after this many seconds of real time (0 for no limit).</summary>
    public double secondsLimit { get; init; }

    /// <summary>Count a frame in the measured figures only while this says so (benchmarks: only while a run is under way).</summary>
    public Func<bool>? measuring { get; init; }

    /// <summary>Where every frame's length goes, the first second left out (benchmarks).</summary>
    public FrameTimes? frameTimes { get; init; }
}
