/*
 * Publishes the game as a native Linux binary into a fresh temporary folder, then runs that binary
 * twice: one headless autoplay run, and thirty frames on a virtual X screen. Each stage needs the
 * one before, so a failed publish stops the test with the build log as its message. The folder
 * also takes the screenshot and the game log, and is deleted at the end, pass or fail.
 */
using System.Diagnostics;

/// <summary>The native (ahead-of-time compiled) game for Linux, built as docs/releasing.md says and started headless and in a window.</summary>
[Collection(nameof(Alone))]
public class ReleaseBuildTests
{
    [Fact]
    [Trait("Category", "Slow")]
    public void The_linux_native_release_starts_headless_and_draws_in_a_window()
    {
        Needs.Xvfb();
        Needs.Clang();
        Slow.WaitsFor("the native release build (dotnet publish with ahead-of-time compiling; 10 s when cached, minutes from nothing), then its run headless and in a window");
        // Climbs from the test binaries to the folder with the solution file, because the project
        // path given to publish is relative to it.
        var repository = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(repository, "Skyskipper.sln"))) repository = Path.GetDirectoryName(repository)!;
        var output = Path.Combine(Path.GetTempPath(), "skyskipper-release-" + Guid.NewGuid().ToString("N"));
        try
        {
            var publish = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = repository };
            foreach (var a in new[] { "publish", "src/Skyskipper", "-c", "Release", "-r", "linux-x64", "-p:PublishAot=true", "-o", output })
                publish.ArgumentList.Add(a);
            var (code, log) = WindowRun.Wait(publish, TimeSpan.FromMinutes(8));
            Assert.True(code == 0, log);
            var game = Path.Combine(output, "Skyskipper");
            Assert.True(File.Exists(game), log);
            Assert.True(File.Exists(Path.Combine(output, "libraylib.so")), "the drawing library ships beside the game");

            var headless = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = output };
            foreach (var a in new[] { "--headless", "--autoplay", "--runs", "1", "--seed", "1" }) headless.ArgumentList.Add(a);
            headless.Environment["SKYSKIPPER_DATA_DIR"] = output;
            var (ran, report) = WindowRun.Wait(headless, TimeSpan.FromMinutes(2));
            Assert.True(ran == 0, report);
            Assert.Matches(@"run 1: (won|lost)", report);

            var shot = Path.Combine(output, "shot.png");
            var (exit, printed) = WindowRun.Run(output, TimeSpan.FromMinutes(2), "-screen 0 1280x1024x24", game, "--frames", "30", "--screenshot", shot);
            Assert.True(exit == 0, printed);
            // A blank window could also exit with 0, so the count of colours is what shows that a
            // scene was drawn.
            Assert.True(WindowRun.DistinctColours(shot) > 10, printed);
            Assert.Contains("Screen: MainMenu", File.ReadAllText(Path.Combine(output, "Skyskipper.log")));
        }
        finally
        {
            // A publish that failed early may not have made the folder, and deleting a missing one
            // would throw and hide the real failure.
            if (Directory.Exists(output)) Directory.Delete(output, recursive: true);
        }
    }
}
