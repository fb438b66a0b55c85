using System.Runtime.CompilerServices;

/// <summary>
/// The game in the headless host, in a data folder of its own that is removed afterwards. Steps
/// are frames of fixed length; a fault in any game step fails the test at the frame it happened.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    // Both known once the host has built the scene; the engine already while it builds it, for a
    // test's scene that asks its helpers for the game.
    HeadlessHost? hostMade;
    Engine? engineMade;

    public HeadlessHost host => hostMade!;
    public string dataDirectory { get; }

    HeadlessGame(string dataDirectory) => this.dataDirectory = dataDirectory;

    public Engine engine => engineMade!;

    // The game a test started last, on the test's own flow of execution (so tests side by side
    // each see their own): what a test's helpers mean by "the player" or "the flow".
    static readonly AsyncLocal<HeadlessGame?> latest = new();

    /// <summary>The game this test started last.</summary>
    public static HeadlessGame current => latest.Value ?? throw new InvalidOperationException("This test has started no game.");

    /// <summary>The game on this engine: its services and stores, the test's own.</summary>
    public Game services => Game.Of(host.engine);

    // The game's services and the engine's parts, by their names, as a step of the game reads them.
    public GameControl GameControl => services.GameControl;
    public PlayerControl PlayerControl => services.PlayerControl;
    public AreaControl AreaControl => services.AreaControl;
    public AudioControl AudioControl => services.AudioControl;
    public MissionControl MissionControl => services.MissionControl;
    public SaveGame SaveGame => services.SaveGame;
    public Preferences Preferences => services.Preferences;
    public RoadRecords RoadRecords => services.RoadRecords;
    public RivalRecords RivalRecords => services.RivalRecords;
    public Bindings Bindings => services.Bindings;
    public BoardControl BoardControl => services.BoardControl;
    public BoardKey BoardKey => services.BoardKey;
    public Outbox Outbox => services.Outbox;
    public Scene Scene => engine.Scene;
    public Routines Routines => engine.Routines;
    public Log Log => engine.Log;
    public Storage Storage => engine.Storage;
    public Time Time => engine.Time;
    public Input Input => engine.Input;
    public UiFocus UiFocus => engine.UiFocus;
    public UiEvents UiEvents => engine.UiEvents;
    public Ui Ui => engine.Ui;
    public Physics Physics => engine.Physics;
    public Application Application => engine.Application;
    public Screen Screen => engine.Screen;
    public Graphics Graphics => engine.Graphics;
    public Mixer Mixer => engine.Mixer;
    public AudioListener AudioListener => engine.AudioListener;
    public ScreenCapture ScreenCapture => engine.ScreenCapture;
    public SocialSdk SocialSdk => engine.SocialSdk;
    public Faults Faults => engine.Faults;
    public Clipboard Clipboard => engine.Clipboard;
    public UserFolders UserFolders => engine.UserFolders;
    public Rng Rng => engine.Rng;

    /// <summary>
    /// Starts a game. <paramref name="scene"/> replaces the start-up scene (an empty scene for
    /// engine tests); <paramref name="beforeScene"/> runs after the engine exists, before the scene
    /// is built; <paramref name="dataDirectory"/> reuses a folder, as a restart of the game would.
    /// Each game has a data folder and a downloads folder of its own, given to its engine: games of
    /// tests running at the same time never meet.
    /// </summary>
    public static HeadlessGame Start(int? seed = 1, Action<Engine>? scene = null, Action<Engine>? beforeScene = null,
        string? dataDirectory = null, int frames = 1, EngineOptions? options = null, string? folder = null)
    {
        dataDirectory ??= Path.Combine(Path.GetTempPath(), "skyskipper-test-" + Guid.NewGuid().ToString("N"));
        // A given folder is used as it is, even one that cannot be made (for tests of hostile places).
        if (folder == null) Directory.CreateDirectory(dataDirectory);
        var build = scene ?? (engine => StartupScene.Build(engine));
        // A shared run lands in the test's own folder, never in the downloads of whoever runs the tests;
        // with no "Downloads" made there, it goes to the data folder's "shared".
        var given = (options ?? new EngineOptions()) with
        {
            seed = seed,
            dataFolder = options?.dataFolder ?? folder ?? dataDirectory,
            downloadsFolder = options?.downloadsFolder ?? Path.Combine(dataDirectory, "Downloads"),
            logToConsole = false,
        };
        var game = new HeadlessGame(dataDirectory);
        latest.Value = game;
        game.hostMade = new HeadlessHost(given, engine =>
        {
            game.engineMade = engine;
            beforeScene?.Invoke(engine);
            build(engine);
        });
        // Racing a dropped rival is tested on its own; its proof apart from the game is
        // tested where a test says so (RunProofTests), so elsewhere a rival counts as proved.
        if (game.Scene.FindActive<GameControl>() is { } flow) flow.verifyRival = static _ => Task.FromResult<string?>(null);
        game.Faults.ThrowIfAny();
        game.Frames(frames);
        return game;
    }

    /// <summary>A game on the main menu whose start button has been pressed: the run is moving.</summary>
    public static HeadlessGame StartRun(int seed = 4, EngineOptions? options = null)
    {
        var game = Start(seed: seed, frames: 3, options: options);
        game.Click("startButton");
        game.Frames(1);
        return game;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            host.Frame();
            Faults.ThrowIfAny();
        }
    }

    /// <summary>Runs frames until <paramref name="count"/> more ticks have run (the frames may hold several, or none).</summary>
    public void Ticks(int count)
    {
        long until = Time.tickCount + count;
        // A frame of no length never runs a tick: then the frames are the ticks' stand-ins.
        for (int frames = 0; Time.tickCount < until && frames < 1000 * count; frames++) Frames(1);
    }

    /// <summary>Runs as many frames as <paramref name="seconds"/> of real time take.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / host.frameDuration - 1e-3f));

    /// <summary>Clicks a shown button as a player would and lets the frame that handles it run.</summary>
    public void Click(string buttonName)
    {
        Assert.True(host.Click(buttonName), $"No button '{buttonName}' is shown.");
        Ticks(1);
    }

    /// <summary>Holds the mouse button and moves the mouse by <paramref name="dxPerFrame"/> pixels in each of <paramref name="frames"/> frames.</summary>
    public void Drag(float dxPerFrame, int frames)
    {
        host.input.mouseHeld = true;
        for (int i = 0; i < frames; i++)
        {
            host.input.mousePosition += new Vector2(dxPerFrame, 0f);
            Frames(1);
        }
    }

    public void Release()
    {
        host.input.mouseHeld = false;
    }

    /// <summary>Ends the run under way as its own rules would, lost that way or won at the finish position; its end screen follows.</summary>
    public void EndRun(bool won, RunLoss how = RunLoss.Fall)
    {
        var run = GameControl.run;
        if (won) Assert.True(run.Finish() && run.Arrive());
        else Assert.True(run.Lose(how));
        GameControl.EndGame(won);
    }

    public bool IsShown(string buttonName) => host.FindShownButton(buttonName) != null;

    public string? CurrentScreenName
    {
        get
        {
            var screen = GameControl.currentScreen;
            return screen == null || screen.isDestroyed ? null : screen.name;
        }
    }

    public void Dispose()
    {
        host.engine.Stop();
        try { Directory.Delete(dataDirectory, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A component that records its steps, for tests of the engine itself.</summary>
public sealed class Probe : Component
{
    // Each test thread its own record: tests run side by side.
    [ThreadStatic] static List<string>? eventsHere;
    public static List<string> events => eventsHere ??= new();
    public Action<Probe>? onUpdate;

    public Probe() { }
    public Probe(Action<Probe> onUpdate) => this.onUpdate = onUpdate;

    protected internal override void OnCreate() => events.Add("create " + name);
    protected internal override void OnStart() => events.Add("start " + name);
    protected internal override void OnUpdate() => onUpdate?.Invoke(this);
    protected internal override void OnDestroyed() => events.Add("destroyed " + name);
}
