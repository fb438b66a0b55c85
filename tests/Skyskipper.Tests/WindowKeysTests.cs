/// <summary>
/// The real window under Xvfb, driven from outside the process with xdotool's keys alone, as a
/// player without a mouse would: Enter starts a run, Esc pauses and continues, Down and Enter reach
/// MAIN MENU, Esc then Enter on the main menu quits, and the program ends by itself with 0.
/// </summary>
public class WindowKeysTests
{
    [Fact]
    [Trait("Category", "Slow")]
    public void Keys_alone_start_pause_continue_leave_and_quit_the_real_window()
    {
        Needs.Xvfb();
        Needs.Program("xdotool");
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-keys-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var script = Path.Combine(folder, "keys.sh");
            // The game is given far more frames than the keys need: it must end because Enter quit it.
            File.WriteAllText(script, $$"""
                dotnet "{{WindowRun.GameAssembly()}}" --seed 1 --frames 20000 &
                game=$!
                for i in $(seq 1 200); do win=$(xdotool search --name '^Skyskipper$' 2>/dev/null | head -n1); [ -n "$win" ] && break; sleep 0.1; done
                sleep 2
                key() { xdotool key --window "$win" $1; sleep 0.8; }
                xdotool windowfocus "$win" 2>/dev/null; sleep 0.3
                key Return        # PLAY
                key Escape        # pause
                key Escape        # continue
                key Escape        # pause again
                key Down; key Down
                key Return        # MAIN MENU
                key Escape        # Quit Skyskipper?
                key Return        # QUIT
                for i in $(seq 1 100); do kill -0 $game 2>/dev/null || break; sleep 0.1; done
                if kill -0 $game 2>/dev/null; then echo "still running"; kill $game; exit 3; fi
                wait $game
                echo "game exited with $?"
                """);
            var (exitCode, output) = WindowRun.Run(folder, TimeSpan.FromMinutes(2), "-screen 0 540x960x24", "bash", script);
            Assert.True(exitCode == 0, output);
            Assert.Contains("game exited with 0", output);
            var log = File.ReadAllLines(Path.Combine(folder, "Skyskipper.log"));
            string[] screens = log.Where(l => l.StartsWith("Screen: ", StringComparison.Ordinal) || l.StartsWith("Window: ", StringComparison.Ordinal)).ToArray();
            Assert.True(screens.SequenceEqual(new[]
            {
                "Screen: MainMenu", "Screen: InGame", "Screen: PauseMenu", "Screen: InGame", "Screen: PauseMenu", "Screen: MainMenu", "Window: Quit",
            }), string.Join('\n', log));
            Assert.Contains(log, l => l.Contains("Quit asked for by the player."));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
