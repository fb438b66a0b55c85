using System.Diagnostics;

/// <summary>The self-contained single-file game for Linux, built as the README says and started in a window.</summary>
public class ReleaseBuildTests
{
    [Fact]
    public void The_linux_release_build_starts_and_draws_in_a_window()
    {
        if (!WindowRun.Available(out _)) return;
        var repository = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(repository, "Skyskipper.sln"))) repository = Path.GetDirectoryName(repository)!;
        var output = Path.Combine(Path.GetTempPath(), "skyskipper-release-" + Guid.NewGuid().ToString("N"));
        try
        {
            var publish = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = repository };
            foreach (var a in new[] { "publish", "src/Skyskipper", "-c", "Release", "-r", "linux-x64", "--self-contained",
                         "-p:PublishSingleFile=true", "-p:IncludeNativeLibrariesForSelfExtract=true", "-p:IncludeAllContentForSelfExtract=true", "-o", output })
                publish.ArgumentList.Add(a);
            var (code, log) = Wait(publish, TimeSpan.FromMinutes(8));
            Assert.True(code == 0, log);
            var game = Path.Combine(output, "Skyskipper");
            Assert.True(File.Exists(game), log);

            var shot = Path.Combine(output, "shot.png");
            var (exit, printed) = WindowRun.Run(output, TimeSpan.FromMinutes(2), "-screen 0 1280x1024x24", game, "--frames", "30", "--screenshot", shot);
            Assert.True(exit == 0, printed);
            Assert.True(WindowRun.DistinctColours(shot) > 10, printed);
            Assert.Contains("Screen: MainMenu", File.ReadAllText(Path.Combine(output, "Skyskipper.log")));
        }
        finally
        {
            if (Directory.Exists(output)) Directory.Delete(output, recursive: true);
        }
    }

    static (int code, string output) Wait(ProcessStartInfo start, TimeSpan timeout)
    {
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
