using System.Diagnostics;
using Raylib_cs;

/// <summary>
/// Starts the real game in a window on a virtual display (Xvfb) as a child process. Where no
/// virtual display can be had the window tests have nothing to run on: in CI that is a failure.
/// </summary>
public static class WindowRun
{
    public static bool Available(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "window tests run on Linux under Xvfb"; return false; }
        if (Which("xvfb-run") == null)
        {
            why = "xvfb-run is not installed";
            Assert.True(Environment.GetEnvironmentVariable("CI") == null, "CI must have Xvfb: .ci/run installs it.");
            return false;
        }
        return true;
    }

    /// <summary>Runs the game with <paramref name="args"/>; returns its exit code and everything it printed.</summary>
    public static (int exitCode, string output) Game(string dataDirectory, TimeSpan timeout, params string[] args) =>
        Run(dataDirectory, timeout, "-screen 0 1280x1024x24", new[] { "dotnet", GameAssembly() }.Concat(args).ToArray());

    /// <summary>Runs a command on a virtual display of the given screen; returns its exit code and everything it printed.</summary>
    public static (int exitCode, string output) Run(string dataDirectory, TimeSpan timeout, string screen, params string[] command)
    {
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-a", "-s", screen }.Concat(command)) start.ArgumentList.Add(a);
        start.Environment[Storage.overrideVariable] = dataDirectory;
        return Wait(start, timeout);
    }

    /// <summary>Runs the game without a window in a process of its own (with extra environment if given).</summary>
    public static (int exitCode, string output) Headless(string dataDirectory, Dictionary<string, string>? environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(GameAssembly());
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment[Storage.overrideVariable] = dataDirectory;
        foreach (var (k, v) in environment ?? new()) start.Environment[k] = v;
        return Wait(start, TimeSpan.FromMinutes(2));
    }

    /// <summary>Starts a process, waits for it (killing it at the timeout) and gives its exit code and everything it printed.</summary>
    public static (int exitCode, string output) Wait(ProcessStartInfo start, TimeSpan timeout)
    {
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    public static string GameAssembly() => typeof(GameControl).Assembly.Location;

    /// <summary>How many distinct colours a PNG holds, counted on a coarse grid.</summary>
    public static int DistinctColours(string pngPath)
    {
        var image = Raylib.LoadImage(pngPath);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{pngPath} is not a readable PNG");
            var seen = new HashSet<int>();
            for (int y = 0; y < image.Height; y += 8)
                for (int x = 0; x < image.Width; x += 8)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    seen.Add(c.R << 16 | c.G << 8 | c.B);
                }
            return seen.Count;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static bool Has(string program)
    {
        if (Which(program) != null) return true;
        Assert.True(Environment.GetEnvironmentVariable("CI") == null, $"CI must have {program}: .ci/run installs it.");
        return false;
    }

    static string? Which(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
