using Raylib_cs;

namespace Skyskipper.Platform;

/// <summary>The game in a real window: input from the window, the scene and the interface drawn into it.</summary>
public sealed class DesktopHost
{
    /// <summary>The smallest window the game allows.</summary>
    public const int minimumWidth = 360, minimumHeight = 640;

    readonly EngineOptions options;
    readonly DesktopSettings settings;
    readonly Action<Engine> buildStartupScene;
    readonly StartVeil veil = new();

    // The window's engine, from the moment the game starts in it.
    Engine engine = null!;
    Log Log => engine.Log;
    Screen Screen => engine.Screen;
    Time Time => engine.Time;

    public DesktopHost(EngineOptions options, DesktopSettings settings, Action<Engine> buildStartupScene)
    {
        this.options = options with { headless = false };
        this.settings = settings;
        this.buildStartupScene = buildStartupScene;
    }

    /// <summary>Frames drawn and the real seconds they took, after <see cref="Run"/> (the first second left out, and frames that <see cref="DesktopSettings.measuring"/> declines).</summary>
    public int measuredFrames { get; private set; }
    public double measuredSeconds { get; private set; }

    // What a window session holds: the engine and the parts that read its input and draw it.
    sealed record Session(Engine engine, Renderer renderer, SceneTarget scene, UiRenderer ui, DesktopInput input);

    public int Run()
    {
        if (!ThereIsADisplay() || !OpenWindow()) return 1;
        Timings.Mark("window open");
        var session = StartGame();
        PlayUntilClosed(session);
        Timings.Mark("last frame");
        CloseWindow(session);
        Timings.Mark("window closed");
        return 0;
    }

    // The window library takes the process down with it when there is no display at all.
    static bool ThereIsADisplay()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("There is no display to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set). Run it on a desktop, or with --headless to play without a window.");
            return false;
        }
        return true;
    }

    /// <summary>Threads the software renderer (Mesa's llvmpipe) may use unless the player sets LP_NUM_THREADS.</summary>
    public const int softwareRendererThreads = 6;

    // A machine without a graphics card draws on Mesa's software renderer, which by default starts a
    // thread for every core and keeps them all busy at the frame cap: past six, more threads only
    // cost processor time (4.7 cores against 3.7 at 1920x1080, both at 60 frames a second).
    // Other drivers do not read the variable.
    static void LimitSoftwareRendererThreads()
    {
        if (OperatingSystem.IsLinux()) Posix.SetIfUnset("LP_NUM_THREADS", Math.Min(softwareRendererThreads, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    bool OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling for the window itself: the scene is antialiased in its own picture, as the
        // quality and the frame time allow, and the interface's shapes are smooth without it.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        LimitSoftwareRendererThreads();
        Raylib.InitWindow(settings.width, settings.height, settings.title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (is there a display?). Try --headless.");
            return false;
        }
        // Esc belongs to the game (pause, back), never to the library's own quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Below this the interface's smallest text would no longer be readable.
        Raylib.SetWindowMinSize(minimumWidth, minimumHeight);
        RawTaps.Open();
        return true;
    }

    Session StartGame()
    {
        engine = new Engine(options with { screenWidth = Raylib.GetScreenWidth(), screenHeight = Raylib.GetScreenHeight() });
        engine.Clipboard.Use(() => Raylib.GetClipboardText_(), text => Raylib.SetClipboardText(text));
        var session = new Session(engine, new Renderer(engine), new SceneTarget(engine), new UiRenderer(engine), new DesktopInput(engine));
        Timings.Mark("engine and drawing set up");
        AudioDevice.Open(engine.Log);
        Timings.Mark("sound device open");
        buildStartupScene(engine);
        Timings.Mark("start-up scene built");
        // Code first run late (a run's end and its card, a window opened an hour in) made its frame
        // 35 to 50 ms long while it was compiled; the whole game compiles on a worker in half a second:
        // the window's code here and the game's library.
        CompileAhead.Start(typeof(DesktopHost).Assembly, typeof(Engine).Assembly);
        Log.Write($"Window opened: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}.");
        return session;
    }

    void PlayUntilClosed(Session session)
    {
        var clock = new FrameClock();
        int frames = 0;
        measuredFrames = 0;
        measuredSeconds = 0;
        // The library's own frame wait is off: the clock waits, reading the input every millisecond.
        Raylib.SetTargetFPS(0);
        session.input.Collect();
        while (!Raylib.WindowShouldClose() && !clock.closeAsked && !session.engine.quitting)
        {
            float duration = clock.StartFrame();
            CountForBenchmark(clock.frameStart, duration);
            if (settings.secondsLimit > 0 && clock.frameStart >= settings.secondsLimit) break;
            FollowTheWindow();
            bool timed = frames < timedFrames || Timings.TakeWatchedFrame();
            long began = Timings.Now();
            long frameBegan = System.Diagnostics.Stopwatch.GetTimestamp();
            Update(session, frames == 0 ? 0f : duration);
            if (timed) Timings.Took(began, "frame update");
            // A moment of this frame's update may ask for its own drawing to be timed.
            if (!timed) timed = Timings.TakeWatchedFrame();
            frames++;
            bool last = settings.frameLimit > 0 && frames >= settings.frameLimit;
            Draw(session, frames == 1, last, timed);
            if (timed) Timings.Took(began, "frame update and drawing");
            // Ending the drawing is when the library reads the window's events.
            session.input.Collect();
            session.engine.EndOfFrame(System.Diagnostics.Stopwatch.GetElapsedTime(frameBegan).TotalSeconds);
            if (timed) Timings.Took(began, "frame " + frames + " whole");
            AudioDevice.Pump(engine.Mixer, duration);
            if (last) break;
            clock.TakeCost(out double work, out double cpu);
            session.scene.Measured(work, cpu, duration);
            clock.WaitForNextFrame(settings.uncapped ? 0 : Time.targetFrameRate, session.input);
        }
        // A quit asked for in the game says so itself; the window's close button only here.
        if (!session.engine.quitting && (clock.closeAsked || Raylib.WindowShouldClose())) Log.Write("Quit asked for by closing the window.");
    }

    // The first frames, when timings are asked for: where start-up ends.
    const int timedFrames = 5;

    // The first second (start-up, the first uploads) says nothing of the running speed.
    void CountForBenchmark(double now, float duration)
    {
        if (now < 1.0 + duration) return;
        settings.frameTimes?.Add(now - duration, duration);
        if (!(settings.measuring?.Invoke() ?? true)) return;
        measuredFrames++;
        measuredSeconds += duration;
    }

    // Full screen is the game's to ask for at any time; the window's size is the player's.
    void FollowTheWindow()
    {
        if (Screen.fullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        RefuseTooSmall();
        Screen.Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    // The library's minimum size is a wish that only a window manager grants (Xvfb has none, and
    // a resize may still reach below it), so a window resized smaller is set back to the minimum
    // in the dimension it lost.
    void RefuseTooSmall()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen()) return;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width >= minimumWidth && height >= minimumHeight) return;
        Raylib.SetWindowSize(Math.Max(width, minimumWidth), Math.Max(height, minimumHeight));
        Log.Write($"The window was made {width}x{height}; it is kept at {minimumWidth}x{minimumHeight} at the least.");
    }

    static void Update(Session session, float deltaTime)
    {
        var frame = session.input.Read();
        session.input.Point(UiFit.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        session.engine.Update(deltaTime, frame);
    }

    void Draw(Session session, bool first, bool last, bool timed)
    {
        long began = timed ? Timings.Now() : 0;
        Raylib.BeginDrawing();
        int windowWidth = Raylib.GetScreenWidth(), windowHeight = Raylib.GetScreenHeight();
        // The very first frame shows the menu over the open sky and the road comes with the next: a
        // software renderer makes each of the scene's shaders as it first draws it, which kept the
        // window empty for a tenth of a second more.
        if (first) session.renderer.DrawSkyOnly();
        else session.scene.Draw(session.renderer, windowWidth, windowHeight, session.ui.TakeCover(windowWidth, windowHeight) ?? veil.Now());
        if (timed) Timings.Took(began, "scene drawn");
        session.ui.Draw(windowWidth, windowHeight);
        if (timed) Timings.Took(began, "interface drawn");
        if (last && settings.screenshotPath != null) WindowScreenshot.Save(Log, settings.screenshotPath, replace: false);
        WindowScreenshot.SaveRequested(engine);
        Raylib.EndDrawing();
        if (!first && session.scene.ready) veil.Shown();
        if (timed) Timings.Took(began, "frame handed over");
    }

    static void CloseWindow(Session session)
    {
        session.engine.Stop();
        RawTaps.Close();
        session.engine.Clipboard.Use(null, null);
        AudioDevice.Close();
        session.ui.Unload();
        session.scene.Unload();
        session.renderer.Unload();
        Raylib.CloseWindow();
    }
}
