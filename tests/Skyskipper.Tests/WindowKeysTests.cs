/// <summary>
/// The real window under Xvfb, driven from outside the process with xdotool's keys alone, as a
/// player without a mouse would: Enter starts a run, Esc pauses and continues, Down and Enter reach
/// MAIN MENU, Esc then Enter on the main menu quits, and the program ends by itself with 0; and the
/// desktop's close request quits it too, on the menu and in a run.
/// </summary>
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

    // A signal to stop, as a terminal's Ctrl+C, a shutdown or a closed terminal sends it: the game
    // ends with 0 after its frame, and its log says why it quit.
    [Theory]
    [Trait("Category", "Slow")]
    [InlineData("INT")]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void A_signal_to_stop_quits_with_zero_and_is_logged(string signal)
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-signal-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var script = Path.Combine(folder, "signal.sh");
            // Job control on: a shell without it starts background programs deaf to SIGINT.
            File.WriteAllText(script, $$"""
                set -m
                dotnet "{{WindowRun.GameAssembly()}}" --headless --fps 60 --frames 100000000 &
                game=$!
                for i in $(seq 1 200); do grep -q "Screen: MainMenu" "{{folder}}/Skyskipper.log" 2>/dev/null && break; sleep 0.1; done
                kill -{{signal}} $game
                {{AwaitExit}}
                """);
            var start = new System.Diagnostics.ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(script);
            start.Environment[Storage.overrideVariable] = folder;
            var (exitCode, output) = WindowRun.Wait(start, TimeSpan.FromMinutes(1));
            Assert.True(exitCode == 0, output);
            Assert.Contains("game exited with 0", output);
            Assert.Contains(File.ReadAllLines(Path.Combine(folder, "Skyskipper.log")), l => l.Contains($"Quit asked for by a signal (SIG{signal})."));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
