namespace Skyskipper.Platform;

/// <summary>How a host wants the engine set up.</summary>
public sealed record EngineOptions
{
    public bool headless { get; init; }
    public int? seed { get; init; }
    public int screenWidth { get; init; } = 540;
    public int screenHeight { get; init; } = 960;

    /// <summary>Warnings go to the console as well as the log (tests keep theirs quiet).</summary>
    public bool logToConsole { get; init; } = true;
    public RuntimePlatform platform { get; init; } = RuntimePlatform.Desktop;

    /// <summary>The data folder; none means the user's own (or the one the host read from the environment).</summary>
    public string? dataFolder { get; init; }

    /// <summary>Where a shared run goes; none means the user's Downloads folder.</summary>
    public string? downloadsFolder { get; init; }
}

/// <summary>
/// The frame loop shared by both hosts. A frame runs as many ticks as its real time holds; one
/// tick is, in this order: input, scene loads, start steps, one physics step (and its contact and
/// trigger events), per-frame steps, user-interface clicks, routines, removal of destroyed
/// objects. Then the host draws; then the routines waiting for the end of the frame, and one write
/// that an earlier frame left for later. Clicks come after the per-frame steps so that what a
/// click starts is first seen by the next tick's steps.
/// </summary>
public sealed class Engine
{
    public EngineOptions options { get; }

    /// <summary>Hooks for systems that live beside the scene (physics, audio), run in frame order.</summary>
    public event Action? BeforeUpdates;
    public event Action? AfterFrame;

    // Also asked for from a signal handler's thread.
    volatile bool quitRequested;

    public bool quitting => quitRequested;

    // Everything the platform keeps for one game: two engines side by side share none of it.
    public Time Time { get; }
    public Scene Scene { get; }
    public Routines Routines { get; }
    public Faults Faults { get; }
    public UiEvents UiEvents { get; }
    public UiFocus UiFocus { get; }
    public SocialSdk SocialSdk { get; }
    public Application Application { get; }
    public Input Input { get; }
    public Screen Screen { get; }
    public Graphics Graphics { get; }
    public Physics Physics { get; }
    public ScreenCapture ScreenCapture { get; }
    public Mixer Mixer { get; }
    public AudioListener AudioListener { get; }
    public Rng Rng { get; }
    public Log Log { get; }
    public Storage Storage { get; }
    public UserFolders UserFolders { get; }
    public Clipboard Clipboard { get; }
    public Ui Ui { get; }

    /// <summary>
    /// What the game built on this engine keeps for itself (its services, its stores). The engine
    /// never looks inside: it only carries it, so that whatever has the engine finds the game.
    /// </summary>
    public object? game;

    public Engine(EngineOptions options)
    {
        this.options = options;
        Log = new Log { echoToConsole = options.logToConsole };
        Time = new Time();
        Scene = new Scene(this);
        Routines = new Routines(this);
        Faults = new Faults(Log);
        UiEvents = new UiEvents(this);
        UiFocus = new UiFocus(this);
        SocialSdk = new SocialSdk(Log);
        Application = new Application(this, options.headless) { platform = options.platform };
        Input = new Input(this);
        Screen = new Screen();
        Graphics = new Graphics();
        Physics = new Physics(this);
        ScreenCapture = new ScreenCapture(this);
        Mixer = new Mixer(this);
        AudioListener = new AudioListener();
        Screen.Set(options.screenWidth, options.screenHeight);
        Rng = new Rng(options.seed);
        Storage = new Storage(this, options.dataFolder);
        Log.storage = Storage;
        UserFolders = new UserFolders(Log, options.downloadsFolder);
        Clipboard = new Clipboard();
        Ui = new Ui(this);
        // What opening the data folder finds (another copy, a folder that cannot be written) is
        // said before the log can open, and reaches it once it does.
        Log.AwaitFile();
        Storage.Open();
        if (Storage.writable) Log.OpenFile(Storage.PathTo(logFileName));
        else Log.NoFile();
    }

    public const string logFileName = "Skyskipper.log";

    /// <summary>
    /// The most real time one frame may hand to the ticks: a longer stall (a hitch, the window
    /// dragged, a debugger) is dropped, so the game slows down rather than jumps, and a stall can
    /// never decide a run.
    /// </summary>
    public const double maxCatchUp = 0.25;

    // Real time not yet run as ticks, in exact sixtieths: a tick's float length would drift.
    double accumulator;
    const double tickLength = 1.0 / Time.tickRate;
    readonly TickInputs inputs = new();

    /// <summary>Ticks the last frame ran (0 when it came sooner than the next tick was due).</summary>
    public int ticksThisFrame { get; private set; }

    /// <summary>
    /// Everything of one frame up to drawing: the frame's real time is handed to the ticks, which
    /// run the game's steps as often as that time holds whole ticks. What the host reports that
    /// happened (keys that went down, clicks, typing, drops) waits for the next tick, so a frame that
    /// runs none loses nothing, and a frame that runs several hands it to the first.
    /// </summary>
    public void Update(float realDuration, in InputFrame input)
    {
        if (!float.IsFinite(realDuration) || realDuration < 0f) realDuration = 0f;
        Time.BeginFrame(realDuration);
        inputs.Take(input);
        accumulator += Math.Min(realDuration, maxCatchUp);
        // The first frame always runs a tick, so that the first picture shows the scene's start.
        if (Time.tickCount == 0 && accumulator < tickLength) accumulator = tickLength;
        int ticks = 0;
        // A hair of slack, so that frames of exactly a tick's length never drift into skipping one.
        while (accumulator >= tickLength - 1e-9)
        {
            accumulator -= tickLength;
            ticks++;
            Tick(inputs.Next());
        }
        if (accumulator < 0) accumulator = 0;
        ticksThisFrame = ticks;
        Time.tickAlpha = (float)Math.Clamp(accumulator / tickLength, 0.0, 1.0);
    }

    // One step of the game: the same on every machine and at every frame rate.
    void Tick(in InputFrame input)
    {
        Time.BeginTick();
        Scene.BeforeTick();
        Input.Apply(input);
        UiFocus.ReadInput();
        Scene.LoadPending();
        long began = Timings.watchedFrames > 0 ? Timings.Now() : 0;
        Scene.RunStarts();
        if (began != 0) Timings.Took(began, "  start steps");
        Physics.Simulate(Time.deltaTime);
        BeforeUpdates?.Invoke();
        if (began != 0) Timings.Took(began, "  physics");
        Scene.RunUpdates();
        if (began != 0) Timings.Took(began, "  per-frame steps");
        UiFocus.Apply();
        UiEvents.Dispatch();
        if (began != 0) Timings.Took(began, "  clicks");
        Routines.ResumeFramePass();
        Scene.FlushDestroyed();
        if (began != 0) Timings.Took(began, "  routines and the destroyed removed");
    }

    /// <summary>
    /// Everything of one frame after drawing; <paramref name="secondsSoFar"/> is what the frame's
    /// update and drawing took in real time, where the host measures it (a window; headless frames
    /// take no time of their own).
    /// </summary>
    public void EndOfFrame(double secondsSoFar = 0)
    {
        Routines.ResumeEndPass();
        AfterFrame?.Invoke();
        Storage.WriteOneLater(secondsSoFar);
    }

    /// <summary>Asks the host to stop after this frame; components hear that the application is quitting when it stops.</summary>
    public void Quit() => quitRequested = true;

    bool shutDown;

    void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        quitRequested = true;
        Application.isQuitting = true;
        Scene.Quit();
        Storage.FinishPendingWrites();
        Mixer.StopRecording();
        Log.CloseFile();
        // The data folder is this engine's no longer: the next game on it (a restart, a test's
        // second session) takes it as the first did.
        Storage.ReleaseLock();
    }

    /// <summary>Ends this engine's life: quitting steps run, the log file closes, the data folder is let go.</summary>
    public void Stop() => Shutdown();
}
