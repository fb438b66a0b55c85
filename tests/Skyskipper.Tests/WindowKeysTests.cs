/// <summary>
/// The real window under Xvfb, driven from outside the process with xdotool's keys alone, as a
/// player without a mouse would: Enter starts a run, Esc pauses and continues, Down and Enter reach
/// MAIN MENU, Esc then Enter on the main menu quits, and the program ends by itself with 0; the
/// desktop's close request quits it too, on the menu and in a run; and so do the signals to stop.
/// </summary>
[Collection(nameof(Alone))]
public class WindowKeysTests
{
    // The game started in the window with far more frames than a test needs, so that it ends only
    // because the test quit it; then its window found, and a key helper for it.
    static string Launch => $$"""
        dotnet "{{WindowRun.GameAssembly()}}" --seed 1 --frames 20000 &
        game=$!
        for i in $(seq 1 200); do win=$(xdotool search --name '^Skyskipper$' 2>/dev/null | head -n1); [ -n "$win" ] && break; sleep 0.1; done
        sleep 2
        key() { xdotool key --window "$win" $1; sleep 0.8; }

        """;

    // Ten seconds for the game to end by itself, then its exit code.
    const string AwaitExit = """
        for i in $(seq 1 100); do kill -0 $game 2>/dev/null || break; sleep 0.1; done
        if kill -0 $game 2>/dev/null; then echo "still running"; kill $game; exit 3; fi
        wait $game
        echo "game exited with $?"
        """;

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
            File.WriteAllText(script, Launch + $$"""
                xdotool windowfocus "$win" 2>/dev/null; sleep 0.3
                key Return        # PLAY
                key Escape        # pause
                key Escape        # continue
                key Escape        # pause again
                key Down; key Down
                key Return        # MAIN MENU
                key Escape        # Quit Skyskipper?
                key Return        # QUIT
                {{AwaitExit}}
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
    // What a desktop's close button sends a window: WM_DELETE_WINDOW, through libX11 from python3,
    // since xdotool can only destroy a window or kill its program.
    const string closeRequest = """
        import ctypes, sys
        x = ctypes.CDLL("libX11.so.6")
        class ClientMessage(ctypes.Structure):
            _fields_ = [("type", ctypes.c_int), ("serial", ctypes.c_ulong), ("send_event", ctypes.c_int), ("display", ctypes.c_void_p),
                        ("window", ctypes.c_ulong), ("message_type", ctypes.c_ulong), ("format", ctypes.c_int), ("data", ctypes.c_long * 5)]
        class Event(ctypes.Union):
            _fields_ = [("xclient", ClientMessage), ("pad", ctypes.c_long * 24)]
        x.XOpenDisplay.restype = ctypes.c_void_p
        x.XInternAtom.restype = ctypes.c_ulong
        x.XInternAtom.argtypes = (ctypes.c_void_p, ctypes.c_char_p, ctypes.c_int)
        x.XSendEvent.argtypes = (ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_long, ctypes.POINTER(Event))
        x.XFlush.argtypes = x.XCloseDisplay.argtypes = (ctypes.c_void_p,)
        d = x.XOpenDisplay(None)
        e = Event()
        e.xclient.type, e.xclient.window, e.xclient.format = 33, int(sys.argv[1]), 32
        e.xclient.message_type = x.XInternAtom(d, b"WM_PROTOCOLS", 0)
        e.xclient.data[0] = x.XInternAtom(d, b"WM_DELETE_WINDOW", 0)
        x.XSendEvent(d, int(sys.argv[1]), 0, 0, ctypes.byref(e))
        x.XFlush(d)
        x.XCloseDisplay(d)
        """;

    [Fact]
    [Trait("Category", "Slow")]
    public void The_windows_close_button_quits_on_the_menu_and_in_a_run()
    {
        Needs.Xvfb();
        Needs.Program("xdotool");
        Needs.Program("python3");
        foreach (var (before, what) in new[] { ("", "the menu"), ("key Return; sleep 2", "a run") })
        {
            var folder = Path.Combine(Path.GetTempPath(), "skyskipper-close-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            try
            {
                File.WriteAllText(Path.Combine(folder, "close.py"), closeRequest);
                var script = Path.Combine(folder, "close.sh");
                File.WriteAllText(script, Launch + $$"""
                    {{before}}
                    python3 "{{Path.Combine(folder, "close.py")}}" "$win"
                    {{AwaitExit}}
                    """);
                var (exitCode, output) = WindowRun.Run(folder, TimeSpan.FromMinutes(2), "-screen 0 540x960x24", "bash", script);
                Assert.True(exitCode == 0, $"closing on {what}: {output}");
                Assert.Contains("game exited with 0", output);
                Assert.Contains(File.ReadAllLines(Path.Combine(folder, "Skyskipper.log")), l => l.Contains("Quit asked for by closing the window."));
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    // The game as a player's terminal starts it: every signal at its default, whatever the suite
    // itself was started with (under nohup, or with signals ignored, a child inherits them ignored,
    // and the runtime rightly leaves an inherited ignored SIGINT or SIGHUP alone). Where env cannot
    // reset them (not GNU's), the game inherits what the suite was given.
    static string StartHeadless(string folder, string wrapper = "") => $$"""
        reset=""; env --default-signal=INT true 2>/dev/null && reset="env --default-signal=INT,TERM,HUP"
        $reset {{wrapper}} dotnet "{{WindowRun.GameAssembly()}}" --headless --fps 60 --frames 100000000 &
        game=$!
        for i in $(seq 1 200); do grep -q "Screen: MainMenu" "{{folder}}/Skyskipper.log" 2>/dev/null && break; sleep 0.1; done

        """;

    // A signal to stop, as a terminal's Ctrl+C, a shutdown or a closed terminal sends it: the game
    // ends with 0 after its frame, and its log says why it quit.
    [Theory]
    [Trait("Category", "Slow")]
    [InlineData("INT")]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void A_signal_to_stop_quits_with_zero_and_is_logged(string signal)
    {
        var (exitCode, output, log) = RunHeadless("signal", folder => StartHeadless(folder) + $$"""
            kill -{{signal}} $game
            {{AwaitExit}}
            """);
        Assert.True(exitCode == 0, output);
        Assert.Contains("game exited with 0", output);
        Assert.Contains(log, l => l.Contains($"Quit asked for by a signal (SIG{signal})."));
    }

    // Started under nohup, the game is meant to outlive its terminal: the hang-up as the terminal
    // closes leaves it playing, and a shutdown's SIGTERM still ends it cleanly, with its writes done.
    [Fact]
    [Trait("Category", "Slow")]
    public void Under_nohup_a_hang_up_leaves_the_game_running_and_TERM_still_quits_it()
    {
        var (exitCode, output, log) = RunHeadless("nohup", folder => StartHeadless(folder, wrapper: "nohup") + $$"""
            kill -HUP $game
            sleep 1.5
            kill -0 $game 2>/dev/null && echo "outlived the hang-up"
            kill -TERM $game
            {{AwaitExit}}
            """);
        Assert.True(exitCode == 0, output);
        Assert.Contains("outlived the hang-up", output);
        Assert.Contains("game exited with 0", output);
        Assert.DoesNotContain(log, l => l.Contains("(SIGHUP)"));
        Assert.Contains(log, l => l.Contains("Quit asked for by a signal (SIGTERM)."));
    }

    // A shell script of the test's own, in a data folder of its own; what it printed and the game's log.
    static (int exitCode, string output, string[] log) RunHeadless(string name, Func<string, string> script)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"skyskipper-{name}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, name + ".sh");
            File.WriteAllText(path, script(folder));
            var start = new System.Diagnostics.ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(path);
            start.Environment[Storage.overrideVariable] = folder;
            var (exitCode, output) = WindowRun.Wait(start, TimeSpan.FromMinutes(1));
            var logPath = Path.Combine(folder, "Skyskipper.log");
            return (exitCode, output, File.Exists(logPath) ? File.ReadAllLines(logPath) : []);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
