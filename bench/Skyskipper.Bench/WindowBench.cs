using System.Globalization;
using Raylib_cs;

/// <summary>
/// Frames per second in the real window (run it under Xvfb where there is no display): first a
/// bare Raylib-cs loop that draws the same road mesh at the same size (the drawing limit of the
/// machine), then the game itself with the pilot playing, uncapped and then at its 60 fps cap.
/// </summary>
public static class WindowBench
{
    /// <summary><c>window [seconds] [--size WxH] [--repeat N]</c>: medians of N rounds (3 unless given) at one window size.</summary>
    public static void Run(string[] args)
    {
        double seconds = 10;
        int width = 540, height = 960, repeat = 3;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--size" && i + 1 < args.Length)
            {
                var parts = args[++i].Split('x');
                width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                height = int.Parse(parts[1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--repeat" && i + 1 < args.Length) repeat = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else seconds = double.Parse(args[i], CultureInfo.InvariantCulture);
        }

        Log.echoToConsole = false;
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-bench-" + Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable(Storage.overrideVariable, folder);

        // Start-up: from making the window to the first frame on screen, in this process.
        var first = System.Diagnostics.Stopwatch.StartNew();
        new DesktopHost(new EngineOptions { seed = 1 }, new DesktopSettings { width = width, height = height, frameLimit = 1 }, () => StartupScene.Build()).Run();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-up to the first drawn frame: {first.Elapsed.TotalMilliseconds:F0} ms"));

        var bare = new List<double>();
        var game = new List<double>();
        var cores = new List<double>();
        int reached = 0;
        for (int round = 0; round < repeat; round++)
        {
            bare.Add(BareLoop(seconds, width, height));
            var (fps, index) = Game(seconds, width, height, capped: false, out _);
            game.Add(fps);
            reached = Math.Max(reached, index);
            Game(seconds, width, height, capped: true, out double used);
            cores.Add(used);
        }
        double b = Median(bare), g = Median(game), c = Median(cores);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{width}x{height}, medians of {repeat}: bare road loop {b:F1} fps; game during a run {g:F1} fps ({g / b:F2} of the bare loop, road index {reached} reached); at the 60 fps cap {c:F2} cores"));
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    // The pilot plays; only frames of a run under way count. Capped, it reports the cores the
    // process used over those frames instead (its CPU time over the wall time).
    static (double fps, int index) Game(double seconds, int width, int height, bool capped, out double cores)
    {
        int index = 0;
        var process = System.Diagnostics.Process.GetCurrentProcess();
        TimeSpan cpuFrom = default, cpuTo = default;
        var wall = new System.Diagnostics.Stopwatch();
        bool Running()
        {
            var game = GameControl.Instance;
            bool running = game != null && game.isGame && game.isGameStarted && !game.isGameEnded;
            if (running)
            {
                index = Math.Max(index, PlayerControl.Instance.playerCurrentPosition);
                process.Refresh();
                if (!wall.IsRunning) { cpuFrom = process.TotalProcessorTime; wall.Start(); }
                cpuTo = process.TotalProcessorTime;
            }
            else if (wall.IsRunning) wall.Stop();
            return running;
        }
        var desktop = new DesktopHost(new EngineOptions { seed = 1 }, new DesktopSettings
        {
            width = width,
            height = height,
            uncapped = !capped,
            secondsLimit = seconds + 2,
            measuring = Running,
        }, () =>
        {
            StartupScene.Build();
            Scene.Add(new SceneObject("Autopilot").With(new Autopilot(1)));
        });
        desktop.Run();
        cores = wall.Elapsed.TotalSeconds > 0 ? (cpuTo - cpuFrom).TotalSeconds / wall.Elapsed.TotalSeconds : 0;
        return (desktop.measuredSeconds > 0 ? desktop.measuredFrames / desktop.measuredSeconds : 0, index);
    }

    static double BareLoop(double seconds, int width, int height)
    {
        // The road of the same seed, built the game's way without a window.
        var host = new HeadlessHost(new EngineOptions { seed = 1 }, () => StartupScene.Build());
        host.Frames(3);
        var road = AreaControl.Instance.currentRoad!.GetComponent<SplineExtruder>()!.mesh!;
        var start = AreaControl.Instance.createdRoad[10];
        host.engine.Stop();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "Skyskipper bare loop");
        Raylib.SetTargetFPS(0);
        var mesh = Renderer.Convert(road);
        var material = Raylib.LoadMaterialDefault();
        var camera = new Camera3D
        {
            Position = Renderer.ToDraw(start + new Vector3(0f, 1.7f, -1.7f)),
            Target = Renderer.ToDraw(start + new Vector3(0f, 0.5f, 1f)),
            Up = new System.Numerics.Vector3(0, 1, 0),
            FovY = 60f,
            Projection = CameraProjection.Perspective,
        };
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        double from = -1;
        while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds + 1)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            Raylib.DrawMesh(mesh, material, System.Numerics.Matrix4x4.Identity);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (from < 0 && clock.Elapsed.TotalSeconds >= 1) { from = clock.Elapsed.TotalSeconds; frames = 0; }
            frames++;
        }
        double rate = frames / (clock.Elapsed.TotalSeconds - from);
        Raylib.UnloadMesh(mesh);
        Raylib.CloseWindow();
        return rate;
    }
}
