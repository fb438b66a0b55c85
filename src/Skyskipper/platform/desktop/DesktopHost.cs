using Raylib_cs;

namespace Skyskipper.Platform;

/// <summary>Settings of the desktop window that the command line can change.</summary>
public sealed record DesktopSettings
{
    public int width { get; init; } = 540;
    public int height { get; init; } = 960;
    public string title { get; init; } = "Skyskipper";

    /// <summary>Stop after this many frames (0 runs until the window closes).</summary>
    public int frameLimit { get; init; }

    /// <summary>With <see cref="frameLimit"/>: save the last frame as a PNG here, then exit.</summary>
    public string? screenshotPath { get; init; }

    /// <summary>Draw as fast as the machine allows, whatever frame rate the game asks for (benchmarks).</summary>
    public bool uncapped { get; init; }

    /// <summary>Stop after this many seconds of real time (0 for no limit).</summary>
    public double secondsLimit { get; init; }

    /// <summary>Count a frame in the measured figures only while this says so (benchmarks: only while a run is under way).</summary>
    public Func<bool>? measuring { get; init; }
}

/// <summary>The game in a real window: input from the window, the scene and the interface drawn into it.</summary>
public sealed class DesktopHost
{
    /// <summary>The smallest window the game allows.</summary>
    public const int minimumWidth = 360, minimumHeight = 640;

    readonly EngineOptions options;
    readonly DesktopSettings settings;
    readonly Action buildStartupScene;

    public DesktopHost(EngineOptions options, DesktopSettings settings, Action buildStartupScene)
    {
        this.options = options with { headless = false };
        this.settings = settings;
        this.buildStartupScene = buildStartupScene;
    }

    /// <summary>Frames drawn and the real seconds they took, after <see cref="Run"/> (the first second left out, and frames that <see cref="DesktopSettings.measuring"/> declines).</summary>
    public int measuredFrames { get; private set; }
    public double measuredSeconds { get; private set; }

    public int Run()
    {
        // The window library takes the process down with it when there is no display at all.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("There is no display to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set). Run it on a desktop, or with --headless to play without a window.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling for the window itself: the scene is antialiased in its own picture, as the
        // quality and the frame time allow, and the interface's shapes are smooth without it.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(settings.width, settings.height, settings.title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (is there a display?). Try --headless.");
            return 1;
        }
        // Esc belongs to the game (pause, back), never to the library's own quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Below this the interface's smallest text would no longer be readable.
        Raylib.SetWindowMinSize(minimumWidth, minimumHeight);
        RawTaps.Open();
        Clipboard.Use(() => Raylib.GetClipboardText_(), text => Raylib.SetClipboardText(text));

        var engine = new Engine(options with { screenWidth = Raylib.GetScreenWidth(), screenHeight = Raylib.GetScreenHeight() });
        var renderer = new Renderer();
        var scene = new SceneTarget();
        var ui = new UiRenderer();
        var input = new DesktopInput();
        AudioDevice.Open();
        buildStartupScene();
        Log.Write($"Window opened: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}.");

        int frames = 0;
        var captures = new List<string>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double frameStart = 0;
        var cpuBefore = Environment.CpuUsage.TotalTime;
        measuredFrames = 0;
        measuredSeconds = 0;
        // The window paces itself (the library's own wait would hold input back): between frames it
        // keeps reading the input every millisecond, so that a press and a release closer together
        // than a frame (a quick tap on a touchpad) still come as two events.
        Raylib.SetTargetFPS(0);
        input.Collect();
        while (!Raylib.WindowShouldClose() && !engine.quitting)
        {
            double now = clock.Elapsed.TotalSeconds;
            float duration = (float)(now - frameStart);
            frameStart = now;
            if (now >= 1.0 + duration && (settings.measuring?.Invoke() ?? true))
            {
                measuredFrames++;
                measuredSeconds += duration;
            }
            if (settings.secondsLimit > 0 && now >= settings.secondsLimit) break;
            if (Screen.fullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
            Screen.Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var frame = input.Read();
            input.Point(UiFit.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            engine.Update(frames == 0 ? 0f : duration, frame);

            Raylib.BeginDrawing();
            int windowWidth = Raylib.GetScreenWidth(), windowHeight = Raylib.GetScreenHeight();
            scene.Draw(renderer, windowWidth, windowHeight);
            ui.Draw(windowWidth, windowHeight);
            frames++;
            bool last = settings.frameLimit > 0 && frames >= settings.frameLimit;
            if (last && settings.screenshotPath != null) SaveScreenshot(settings.screenshotPath);
            captures.Clear();
            ScreenCapture.TakePending(captures);
            foreach (var path in captures) SaveScreenshot(path);
            Raylib.EndDrawing();
            input.Collect();

            engine.EndOfFrame();
            AudioDevice.Pump(duration);
            if (last) break;
            var cpuNow = Environment.CpuUsage.TotalTime;
            scene.Measured(clock.Elapsed.TotalSeconds - frameStart, (cpuNow - cpuBefore).TotalSeconds, duration);
            cpuBefore = cpuNow;

            int wantedFps = settings.uncapped ? 0 : Time.targetFrameRate;
            if (wantedFps > 0) WaitForNextFrame(clock, frameStart + 1.0 / wantedFps, input);
        }
        engine.Stop();
        RawTaps.Close();
        Clipboard.Use(null, null);
        AudioDevice.Close();
        ui.Unload();
        scene.Unload();
        renderer.Unload();
        Raylib.CloseWindow();
        return 0;
    }

    // Sleeps in short steps until the deadline, reading the input after each.
    static void WaitForNextFrame(System.Diagnostics.Stopwatch clock, double deadline, DesktopInput input)
    {
        while (true)
        {
            double left = deadline - clock.Elapsed.TotalSeconds;
            if (left <= 0.0002) return;
            if (left > 0.0015) Thread.Sleep(1);
            else Thread.SpinWait(200);
            Raylib.PollInputEvents();
            input.Collect();
        }
    }

    /// <summary>Saves what the window shows now as a PNG; a failure is one log line.</summary>
    public static bool SaveScreenshot(string path)
    {
        // Shapes wait in the library's batch until the frame ends; flush them so the picture has them.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // The library picks the format by the file's extension; a name without one is written
            // through a temporary .png and then renamed.
            bool png = string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase);
            string target = png ? path : path + ".tmp.png";
            bool ok = Raylib.ExportImage(image, target);
            if (ok && !png) File.Move(target, path, overwrite: true);
            if (ok) Log.Notice($"Screenshot saved: {path}");
            else Log.Warning($"Screenshot could not be written to {path}.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

/// <summary>Turns the window's mouse, touch and keyboard state into the frame's input.</summary>
sealed class DesktopInput
{
    static readonly (KeyboardKey raylib, Key game)[] keys =
    {
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.W, Key.W), (KeyboardKey.S, Key.S),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4),
        (KeyboardKey.F5, Key.F5), (KeyboardKey.F6, Key.F6), (KeyboardKey.F7, Key.F7), (KeyboardKey.F8, Key.F8),
        (KeyboardKey.F9, Key.F9), (KeyboardKey.F10, Key.F10), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
        (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
        (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl), (KeyboardKey.V, Key.V),
    };

    readonly List<Key> down = new();
    Button? hovered;
    Button? pressed;

    // Presses and releases of the left button since the last frame, in order, where they happened.
    readonly List<(bool press, Vector2 at)> clicks = new();
    bool pressedSinceRead;
    // Raw presses and releases the library has not shown yet (below zero: shown before they came raw).
    int unseenPresses, unseenReleases;
    double lastButtonNews;

    /// <summary>
    /// Reads what the library has seen since its last look at the input: keys that went down and
    /// presses and releases of the mouse button, kept until the next frame takes them.
    /// </summary>
    public void Collect()
    {
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (typed.Length < 256 && c is > 31 and < 0xD800) typed.Append((char)c);
        // The library's queue keeps taps shorter than a look, which its key state alone would miss.
        for (int queued = Raylib.GetKeyPressed(); queued != 0; queued = Raylib.GetKeyPressed())
            foreach (var (raylib, game) in keys)
                if ((int)raylib == queued && !down.Contains(game)) down.Add(game);
        foreach (var (raylib, game) in keys)
            if (Raylib.IsKeyPressed(raylib) && !down.Contains(game)) down.Add(game);
        var mouse = Raylib.GetMousePosition();
        var at = new Vector2(mouse.X, mouse.Y);
        bool press = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool release = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (press)
        {
            clicks.Add((true, at));
            pressedSinceRead = true;
        }
        if (release) clicks.Add((false, at));
        // Whole taps that came and went between two looks: the library saw neither half. The raw
        // events come over a connection of their own, so either side may be a look ahead of the
        // other; what one has seen and the other not yet is carried to the next look.
        RawTaps.Take(out int rawPresses, out int rawReleases);
        double now = Raylib.GetTime();
        if (rawPresses + rawReleases > 0 || press || release) lastButtonNews = now;
        unseenPresses += rawPresses - (press ? 1 : 0);
        unseenReleases += rawReleases - (release ? 1 : 0);
        // A difference left long after the last news will never be made up, and taps elsewhere on
        // the screen are not the game's.
        if (now - lastButtonNews > 0.5) unseenPresses = unseenReleases = 0;
        else if (!Raylib.IsCursorOnScreen())
        {
            unseenPresses = Math.Min(unseenPresses, 0);
            unseenReleases = Math.Min(unseenReleases, 0);
        }
        int missed = Math.Min(unseenPresses, unseenReleases);
        if (missed > 0 && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            unseenPresses -= missed;
            unseenReleases -= missed;
            for (int i = 0; i < Math.Min(missed, 8); i++)
            {
                clicks.Add((true, at));
                clicks.Add((false, at));
                pressedSinceRead = true;
            }
        }
    }

    /// <summary>
    /// The pointer in the interface: hovering, pressing and letting go. A click is a press and a
    /// release on the same button, which then hears it in this frame's event pass; a press and a
    /// release that came between two frames are both seen, in their order.
    /// </summary>
    public void Point(UiFit fit)
    {
        foreach (var (press, at) in clicks)
        {
            var under = Ui.HitTest(fit.ToReference(at));
            if (press)
            {
                pressed = under;
                if (under != null) under.isPressed = true;
            }
            else
            {
                if (pressed != null)
                {
                    pressed.isPressed = false;
                    if (pressed == under && Component.Exists(under)) UiEvents.QueueClick(under);
                }
                pressed = null;
            }
        }
        clicks.Clear();
        var mouse = Raylib.GetMousePosition();
        var over = Ui.HitTest(fit.ToReference(new Vector2(mouse.X, mouse.Y)));
        if (hovered != over)
        {
            if (hovered != null) hovered.isHovered = false;
            hovered = over;
            if (over != null) over.isHovered = true;
        }
    }

    readonly List<Key> held = new();
    readonly List<Touch> touches = new();
    readonly List<Key> downThisFrame = new();

    readonly System.Text.StringBuilder typed = new();

    string? TakeTyped()
    {
        if (typed.Length == 0) return null;
        var text = typed.ToString();
        typed.Clear();
        return text;
    }

    /// <summary>The frame's input: what was collected since the last frame, and what is held now.</summary>
    public InputFrame Read()
    {
        downThisFrame.Clear();
        downThisFrame.AddRange(down);
        down.Clear();
        held.Clear();
        foreach (var (raylib, game) in keys)
            if (Raylib.IsKeyDown(raylib)) held.Add(game);

        int height = Raylib.GetScreenHeight();
        touches.Clear();
        int touchCount = Raylib.GetTouchPointCount();
        // On a desktop the mouse reports itself as one touch point too; only a real touch screen has more.
        if (touchCount > 1)
            for (int i = 0; i < touchCount; i++)
            {
                var p = Raylib.GetTouchPosition(i);
                touches.Add(new Touch { fingerId = Raylib.GetTouchPointId(i), position = new Vector2(p.X, height - p.Y), phase = TouchPhase.Moved });
            }

        var mouse = Raylib.GetMousePosition();
        float stick = 0f;
        if (Raylib.IsGamepadAvailable(0)) stick = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        // A press let go of before this frame still holds the button for the frame.
        bool mouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left) || pressedSinceRead;
        pressedSinceRead = false;
        return new InputFrame
        {
            mouseHeld = mouseHeld,
            mousePosition = new Vector2(mouse.X, height - mouse.Y),
            touches = touches,
            keysDown = downThisFrame,
            keysHeld = held,
            gamepadStickX = stick,
            typed = TakeTyped(),
            unfocused = !Raylib.IsWindowFocused(),
        };
    }
}
