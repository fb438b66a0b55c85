using System.Globalization;
using Raylib_cs;

/// <summary>
/// Frames per second in the real window (run it under Xvfb where there is no display): first a
/// bare Raylib-cs loop that draws the same road mesh at the same size (the drawing limit of the
/// machine), then the game itself with the pilot playing, both uncapped, in one run.
/// </summary>
public static class WindowBench
{
    public static void Run(double seconds)
    {
        Log.echoToConsole = false;
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-bench-" + Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable(Storage.overrideVariable, folder);

        double bare = BareLoop(seconds);

        // Start-up: from making the window to the first frame on screen, in this process.
        var first = System.Diagnostics.Stopwatch.StartNew();
        new DesktopHost(new EngineOptions { seed = 1 }, new DesktopSettings { frameLimit = 1 }, StartupScene.Build).Run();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-up to the first drawn frame: {first.Elapsed.TotalMilliseconds:F0} ms"));

        var desktop = new DesktopHost(new EngineOptions { seed = 1 }, new DesktopSettings { uncapped = true, secondsLimit = seconds + 1 }, () =>
        {
            StartupScene.Build();
            Scene.Add(new SceneObject("Autopilot").With(new Autopilot(1)));
        });
        desktop.Run();
        double game = desktop.measuredFrames / desktop.measuredSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare road loop: {bare:F1} fps; game with the whole area: {game:F1} fps ({game / bare * 100:F0}% of the bare loop)"));
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    static double BareLoop(double seconds)
    {
        // The road of the same seed, built the game's way without a window.
        var host = new HeadlessHost(new EngineOptions { seed = 1 }, StartupScene.Build);
        host.Frames(3);
        var road = AreaControl.Instance.currentRoad!.GetComponent<SplineExtruder>()!.mesh!;
        var start = AreaControl.Instance.createdRoad[10];
        host.engine.Stop();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "Skyskipper bare loop");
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
