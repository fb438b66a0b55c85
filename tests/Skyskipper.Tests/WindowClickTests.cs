using Raylib_cs;

/// <summary>
/// The real window under Xvfb, clicked from outside the process with xdotool, as a person with a
/// mouse would: main menu → run → pause → settings → close → continue, a screenshot (Space) at each step.
/// </summary>
[Collection(nameof(Alone))]
public class WindowClickTests
{
    // Window pixels (540×960) of places that tell the screens apart, from the reference layout halved.
    static readonly (int x, int y) playButton = (135, 630);      // main menu: the coral PLAY button, left of its caption
    static readonly (int x, int y) pauseButton = (485, 55);     // in-game: the round pause button
    static readonly (int x, int y) continueButton = (135, 350);  // pause menu: the coral CONTINUE button, left of its caption
    static readonly (int x, int y) settingsButton = (135, 695);  // pause menu: the round settings button
    static readonly (int x, int y) soundSwitch = (385, 168);     // settings: the green ON switch, left of its caption
    static readonly (int x, int y) closeButton = (485, 65);      // settings: the close button

    /// <summary>
    /// Starts the game in a 540×960 window, runs <paramref name="steps"/> (a shell script with
    /// <c>$win</c> set to the window) and stops it; then <paramref name="check"/> looks at the data folder.
    /// </summary>
    static void Play(string steps, Action<string, string> check)
    {
        Needs.Xvfb();
        Needs.Program("xdotool");
        Slow.WaitsFor("the game in a window under Xvfb, clicked from outside by xdotool with pauses for the frames to show it (10 to 20 s)");
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-click-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var script = Path.Combine(folder, "clicks.sh");
            File.WriteAllText(script, $$"""
                set -e
                dotnet "{{WindowRun.GameAssembly()}}" --seed 1 --frames 3000 &
                game=$!
                for i in $(seq 1 200); do win=$(xdotool search --name '^Skyskipper$' 2>/dev/null | head -n1); [ -n "$win" ] && break; sleep 0.1; done
                sleep 2
                {{steps}}
                kill $game
                wait $game || true
                """);
            var (exitCode, output) = WindowRun.Run(folder, TimeSpan.FromMinutes(2), "-screen 0 540x960x24", "bash", script);
            Assert.True(exitCode == 0, output);
            check(folder, output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void Clicks_from_outside_walk_through_menu_run_pause_and_settings() => Play($$"""
                shot() { xdotool key space; sleep 1.2; }
                click() { xdotool mousemove --window "$win" $1 $2; sleep 0.2; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 1; }
                click 30 420  # an empty spot: with no window manager, a click is what gives the window the keyboard
                shot
                click {{playButton.x}} {{playButton.y}}; shot
                click {{pauseButton.x}} {{pauseButton.y}}; shot
                click {{settingsButton.x}} {{settingsButton.y}}; shot
                click {{closeButton.x}} {{closeButton.y}}; shot
                click {{continueButton.x}} {{continueButton.y}}; shot
                xdotool windowsize "$win" 1 1; sleep 1; xdotool windowsize "$win" 540 960; sleep 1; shot
                """,
        (folder, output) =>
        {
            var shots = Directory.GetFiles(Path.Combine(folder, "screenshots")).OrderBy(File.GetLastWriteTimeUtc).ToArray();
            Assert.True(shots.Length == 7, $"{shots.Length} screenshots\n{output}");

            bool Coral((int x, int y) p, string shot) => Near(Pixel(shot, p), UiPalette.primary);
            Assert.True(Coral(playButton, shots[0]), $"main menu: {Pixel(shots[0], playButton)} in {Size(shots[0])}");
            Assert.False(Coral(playButton, shots[1]), "the run has begun");
            Assert.True(Coral(continueButton, shots[2]), "pause menu");
            Assert.True(Near(Pixel(shots[3], soundSwitch), UiPalette.good), "settings window");
            Assert.True(Coral(continueButton, shots[4]), "back on the pause menu");
            Assert.False(Coral(continueButton, shots[5]), "the run goes on");
            Assert.Equal("540x960", Size(shots[6])); // a window of one pixel and back again: still drawing whole
        });

    static readonly (int x, int y) howToPlayButton = (435, 770); // main menu: the round how-to-play button
    static readonly (int x, int y) windowClose = (455, 95);      // how-to-play: the close button

    // xdotool click sends the press and the release back to back, as a quick touchpad tap does.
    [Fact]
    [Trait("Category", "Slow")]
    public void Quick_clicks_whose_press_and_release_come_between_two_frames_press_the_button() => Play($$"""
                for i in 1 2 3 4 5; do
                  xdotool mousemove --window "$win" {{howToPlayButton.x}} {{howToPlayButton.y}}; sleep 0.3; xdotool click 1; sleep 0.6
                  xdotool mousemove --window "$win" {{windowClose.x}} {{windowClose.y}}; sleep 0.3; xdotool click 1; sleep 0.6
                done
                """,
        (folder, _) =>
        {
            var log = File.ReadAllLines(Path.Combine(folder, "Skyskipper.log"));
            Assert.True(log.Count(l => l == "Window: HowToPlay") == 5, string.Join('\n', log));
        });

    static Raylib_cs.Image Load(string file)
    {
        Assert.EndsWith(".png", file);
        return Raylib.LoadImage(file);
    }

    static Color Pixel(string file, (int x, int y) p)
    {
        var image = Load(file);
        try { return Raylib.GetImageColor(image, p.x, p.y); }
        finally { Raylib.UnloadImage(image); }
    }

    static string Size(string file)
    {
        var image = Load(file);
        try { return $"{image.Width}x{image.Height}"; }
        finally { Raylib.UnloadImage(image); }
    }

    static bool Near(Color c, Colour want) =>
        Math.Abs(c.R - want.r) < 24 && Math.Abs(c.G - want.g) < 24 && Math.Abs(c.B - want.b) < 24;
}
