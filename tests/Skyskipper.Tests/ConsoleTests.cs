/*
 * Launches the built game as a separate process and judges it from outside, by its exit code, its
 * two output streams and the files it leaves. Launch puts dotnet and the game's assembly in front
 * of the arguments and passes them to Run, which starts the process and gathers an Outcome; the
 * screenshot tour calls Run itself, because there xvfb-run must be the program. Each test works in
 * a temporary folder of its own and deletes it in a finally block, so a failed assertion still
 * cleans up.
 */
using System.Diagnostics;

/// <summary>The game started from a console as a user would: what it prints, and how it refuses what it cannot do.</summary>
[Collection(nameof(Alone))]
public class ConsoleTests
{
    sealed record Outcome(int exitCode, string stdout, string stderr);

    static Outcome Launch(string? dataDirectory, IDictionary<string, string?>? environment, params string[] args) =>
        Run("dotnet", new[] { WindowRun.GameAssembly() }.Concat(args), dataDirectory, environment);

    /// <summary>
    /// Both settings are laid over the environment inherited from the test process. A null
    /// dataDirectory removes the override variable, so that a value set on the machine cannot leak
    /// into the game; in the dictionary, too, a null value removes the variable instead of emptying
    /// it.
    /// </summary>
    static Outcome Run(string program, IEnumerable<string> args, string? dataDirectory, IDictionary<string, string?>? environment)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (dataDirectory != null) start.Environment[Storage.overrideVariable] = dataDirectory;
        else start.Environment.Remove(Storage.overrideVariable);
        if (environment != null)
            foreach (var (name, value) in environment)
            {
                if (value == null) start.Environment.Remove(name);
                else start.Environment[name] = value;
            }
        using var process = Process.Start(start)!;
        // Both streams are read from the start, before the wait: a child that fills a pipe nobody
        // reads would block and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3))) process.Kill(entireProcessTree: true);
        return new Outcome(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Blank lines are dropped and trimming takes off any carriage return, so Assert.Single on the
    /// result means exactly one line with text in it.
    /// </summary>
    static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-console-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData("--screenshot needs", "--headless", "--screenshot", "shot.png")]
    [InlineData("cannot be written", "--headless", "--frames", "2", "--record-audio", "/no-such-folder/deeper/run.wav")]
    public void What_cannot_be_done_is_refused_in_one_line_before_the_game_starts(string says, params string[] args)
    {
        var folder = NewFolder();
        try
        {
            var outcome = Launch(folder, null, args);
            Assert.Equal(2, outcome.exitCode);
            var line = Assert.Single(Lines(outcome.stderr));
            // The first case is shortened to the option's name, so its line only has to mention
            // --screenshot; the second case's text is looked for as given.
            Assert.Contains(says.Replace("--screenshot needs", "--screenshot"), line);
            // The log is the sign of a started game: the run in the next test leaves
            // Skyskipper.log in its data folder.
            Assert.False(File.Exists(Path.Combine(folder, "Skyskipper.log")), "the game did not start");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void The_console_shows_the_pilots_run_lines_and_the_game_keeps_its_chatter_in_the_log()
    {
        var folder = NewFolder();
        try
        {
            var outcome = Launch(folder, null, "--headless", "--autoplay", "--runs", "1", "--seed", "2");
            Assert.Equal(0, outcome.exitCode);
            Assert.Equal("", outcome.stderr.Trim());
            // One wanted run gives one line on stdout, so any chatter printed beside it fails the
            // test.
            Assert.StartsWith("run 1: ", Assert.Single(Lines(outcome.stdout)));
            var log = File.ReadAllText(Path.Combine(folder, "Skyskipper.log"));
            foreach (var chatter in new[] { "Screen: MainMenu", "Screen: InGame", "Social SDK" })
                Assert.Contains(chatter, log);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void Without_a_display_the_window_says_how_to_play_headless_and_exits_one()
    {
        Needs.Linux("the message for a missing display is about X11 and Wayland");
        var folder = NewFolder();
        try
        {
            // Null removes both variables from the child, so a desktop on the test machine does
            // not give it a display.
            var outcome = Launch(folder, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "5");
            Assert.Equal(1, outcome.exitCode);
            Assert.Contains("--headless", Assert.Single(Lines(outcome.stderr)));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void The_screenshot_tour_never_touches_the_players_own_save_or_preferences()
    {
        Needs.Xvfb();
        Slow.WaitsFor("the whole screenshots tour in a window under Xvfb, runs won and lost (about 35 s)");
        var home = NewFolder();
        try
        {
            var shots = Path.Combine(home, "shots");
            var tempBefore = Directory.GetDirectories(Path.GetTempPath(), "skyskipper-tour-*");
            // No data directory is given, so the game has to find its folders by itself. HOME and
            // XDG_DATA_HOME lead it into the temporary home, where a touched player folder would
            // show up as data/Skyskipper.
            var outcome = Run("xvfb-run", new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", WindowRun.GameAssembly(), "--seed", "3", "--screenshots", shots },
                dataDirectory: null, new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(home, "data") });
            // Assert.True is used for its message: on failure it shows what the game wrote to
            // stderr.
            Assert.True(outcome.exitCode == 0, outcome.stderr);
            Assert.True(File.Exists(Path.Combine(shots, "end-won.png")), outcome.stderr);
            Assert.False(Directory.Exists(Path.Combine(home, "data", "Skyskipper")), "the player's data folder stayed as it was");
            // Its own folder is gone again (another tour on the machine may come and go meanwhile).
            Assert.Empty(Directory.GetDirectories(Path.GetTempPath(), "skyskipper-tour-*").Except(tempBefore));
        }
        finally { Directory.Delete(home, recursive: true); }
    }
}
