/// <summary>
/// Runs the built game as a child process on a virtual display, then judges it from outside by its
/// exit code, screenshot and log.
/// </summary>
[Collection(nameof(Alone))]
public class WindowSmokeTests
{
    [Fact]
    [Trait("Category", "Slow")]
    public void The_real_window_opens_draws_and_saves_a_screenshot()
    {
        Needs.Xvfb();
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var shot = Path.Combine(folder, "window.png");
            // The folder is also the game's data directory, so its log lands there; a timeout
            // returns -1 and fails the next check.
            var (exitCode, output) = WindowRun.Game(folder, TimeSpan.FromMinutes(2), "--frames", "30", "--screenshot", shot);
            Assert.True(exitCode == 0, output);
            Assert.True(File.Exists(shot), output);
            // Sampling every eighth pixel each way, a single-colour window counts 1; at least 11
            // are needed.
            Assert.True(WindowRun.DistinctColours(shot) > 10, "the window shows hardly anything");
            var log = File.ReadAllText(Path.Combine(folder, "Skyskipper.log"));
            Assert.Contains("Window opened: 540x960.", log);
            // No sound card here: the game says so once in its log and plays on (or names the backend that opened).
            int said = log.Split('\n').Count(l => l.StartsWith("Audio: ", StringComparison.Ordinal));
            Assert.Equal(1, said);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
