using System.Runtime.CompilerServices;

// The game keeps process-wide statics (the engine, the log, the data folder): tests run one at a time.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]

/// <summary>
/// The game in the headless host, in a data folder of its own that is removed afterwards. Steps
/// are frames of fixed length; a fault in any game step fails the test at the frame it happened.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public HeadlessHost host { get; }
    public string dataDirectory { get; }

    HeadlessGame(HeadlessHost host, string dataDirectory)
    {
        this.host = host;
        this.dataDirectory = dataDirectory;
    }

    /// <summary>
    /// Starts a game. <paramref name="scene"/> replaces the start-up scene (an empty scene for
    /// engine tests); <paramref name="beforeScene"/> runs after the engine exists, before the scene
    /// is built; <paramref name="dataDirectory"/> reuses a folder, as a restart of the game would.
    /// </summary>
    public static HeadlessGame Start(int? seed = 1, Action? scene = null, Action? beforeScene = null,
        string? dataDirectory = null, int frames = 1, EngineOptions? options = null, string? folder = null)
    {
        Log.echoToConsole = false;
        dataDirectory ??= Path.Combine(Path.GetTempPath(), "skyskipper-test-" + Guid.NewGuid().ToString("N"));
        // A given folder is used as it is, even one that cannot be made (for tests of hostile places).
        if (folder == null) Directory.CreateDirectory(dataDirectory);
        Environment.SetEnvironmentVariable(Storage.overrideVariable, folder ?? dataDirectory);
        // A shared run lands in the test's own folder, never in the downloads of whoever runs the tests;
        // with no "Downloads" made there, it goes to the data folder's "shared".
        Environment.SetEnvironmentVariable(UserFolders.downloadsVariable, Path.Combine(dataDirectory, "Downloads"));
        Log.Clear();
        var build = scene ?? (() => StartupScene.Build());
        var host = new HeadlessHost((options ?? new EngineOptions()) with { seed = seed }, () =>
        {
            beforeScene?.Invoke();
            build();
        });
        var game = new HeadlessGame(host, dataDirectory);
        // Racing a dropped rival is tested on its own; its proof apart from the game is
        // tested where a test says so (RunProofTests), so elsewhere a rival counts as proved.
        if (Scene.FindActive<GameControl>() is { } flow) flow.verifyRival = static _ => Task.FromResult<string?>(null);
        Faults.ThrowIfAny();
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
        var run = GameControl.Instance.run;
        if (won) Assert.True(run.Finish() && run.Arrive());
        else Assert.True(run.Lose(how));
        GameControl.Instance.EndGame(won);
    }

    public bool IsShown(string buttonName) => HeadlessHost.FindShownButton(buttonName) != null;

    public string? CurrentScreenName
    {
        get
        {
            var screen = GameControl.Instance.currentScreen;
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
    public static readonly List<string> events = new();
    public Action<Probe>? onUpdate;

    public Probe() { }
    public Probe(Action<Probe> onUpdate) => this.onUpdate = onUpdate;

    protected internal override void OnCreate() => events.Add("create " + name);
    protected internal override void OnStart() => events.Add("start " + name);
    protected internal override void OnUpdate() => onUpdate?.Invoke(this);
    protected internal override void OnDestroyed() => events.Add("destroyed " + name);
}
