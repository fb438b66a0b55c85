using System.Diagnostics;
using Raylib_cs;

/// <summary>
/// Starts the real game in a window on a virtual display (Xvfb) as a child process. A test that
/// opens a window says so first with <see cref="Needs.Xvfb"/>.
/// </summary>
public static class WindowRun
{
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

    // The program (Program and the window), not the Skyskipper.Game library that holds GameControl.
    public static string GameAssembly() => typeof(Program).Assembly.Location;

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
}
