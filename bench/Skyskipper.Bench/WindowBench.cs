using System.Globalization;
using Raylib_cs;

/// <summary>
/// Frames per second in the real window (run it under Xvfb where there is no display): first a
/// bare Raylib-cs loop that draws the same road mesh at the same size (the drawing limit of the
/// machine), then the game itself with the pilot playing, uncapped and then at its 60 fps cap; then
/// every frame's length over a whole run at the cap, its end and the next start; then the published
/// native game's start, timed from outside its process.
/// </summary>
public static class WindowBench
{
    // The benchmark's engines, each in the data folder of this run of the benchmark.
    static EngineOptions options = new();

    /// <summary>
    /// <c>window [seconds] [--size WxH] [--repeat N] [--native EXE] [--cap-only | --frames-only | --mesa-only | --start-only]</c>: medians of N rounds
    /// (3 unless given) at one window size; the native game is <c>publish/linux-x64/Skyskipper</c>
    /// unless given. <c>--cap-only</c> measures only the cores at the cap, for comparing two builds
    /// back to back on a busy machine; <c>--frames-only</c> only every frame's length over a run;
    /// <c>--mesa-only</c> the same run's frames as Mesa's frame-time dump saw them;
    /// <c>--start-only</c> only the native game's start (two builds' starts compared with <c>--native</c>).
    /// </summary>
    public static void Run(string[] args)
    {
        double seconds = 10;
        int width = 540, height = 960, repeat = 3;
        bool capOnly = false, framesOnly = false, startOnly = false, mesaOnly = false;
        string native = Path.Combine("publish", "linux-x64", OperatingSystem.IsWindows() ? "Skyskipper.exe" : "Skyskipper");
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--native" && i + 1 < args.Length) native = args[++i];
            else if (args[i] == "--cap-only") capOnly = true;
            else if (args[i] == "--frames-only") framesOnly = true;
            else if (args[i] == "--start-only") startOnly = true;
            else if (args[i] == "--mesa-only") mesaOnly = true;
            else
            if (args[i] == "--size" && i + 1 < args.Length)
            {
                var parts = args[++i].Split('x');
                width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                height = int.Parse(parts[1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--repeat" && i + 1 < args.Length) repeat = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else seconds = double.Parse(args[i], CultureInfo.InvariantCulture);
        }

        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-bench-" + Guid.NewGuid().ToString("N"));
        options = new EngineOptions { seed = 1, dataFolder = folder, logToConsole = false };

        if (startOnly)
        {
            Console.WriteLine($"native start round: {LoadAverage()}");
            Console.WriteLine(NativeStart(native, width, height));
            return;
        }
        if (mesaOnly)
        {
            Console.WriteLine($"frame times seen by Mesa round: {LoadAverage()}");
            Console.WriteLine(MesaFrameTimes(width, height));
            return;
        }
        if (framesOnly)
        {
            Console.WriteLine($"frame times round: {LoadAverage()}");
            Console.WriteLine(FrameTimesLine(RecordFrames(width, height)));
            return;
        }
        if (capOnly)
        {
            var capped = new List<double>();
            for (int round = 0; round < repeat; round++)
            {
                string load = LoadAverage();
                Game(seconds, width, height, capped: true, out double used);
                capped.Add(used);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round + 1} ({load}): {used:F2} cores at the 60 fps cap"));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{width}x{height}, median of {repeat}: {Median(capped):F2} cores at the 60 fps cap"));
            return;
        }

        // Start-up: from making the window to the first frame on screen, in this process.
        var first = System.Diagnostics.Stopwatch.StartNew();
        new DesktopHost(options, new DesktopSettings { width = width, height = height, frameLimit = 1 }, engine => StartupScene.Build(engine)).Run();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-up to the first drawn frame: {first.Elapsed.TotalMilliseconds:F0} ms"));

        var bare = new List<double>();
        var game = new List<double>();
        var cores = new List<double>();
        int reached = 0;
        for (int round = 0; round < repeat; round++)
        {
            Console.WriteLine($"round {round + 1}: {LoadAverage()}");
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
        Console.WriteLine($"frame times round: {LoadAverage()}");
        Console.WriteLine(FrameTimesLine(RecordFrames(width, height)));
        Console.WriteLine($"frame times seen by Mesa round: {LoadAverage()}");
        Console.WriteLine(MesaFrameTimes(width, height));
        Console.WriteLine($"native start round: {LoadAverage()}");
        Console.WriteLine(NativeStart(native, width, height));
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    // The machine's load decides how far a figure can be trusted: it goes beside every round.
    static string LoadAverage()
    {
        try
        {
            var fields = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"load average {fields[0]} {fields[1]} {fields[2]}";
        }
        catch (IOException) { return "load average unknown"; }
        catch (UnauthorizedAccessException) { return "load average unknown"; }
    }

    // A whole run at the cap, its end and the next start: the game stops three seconds into its
    // second run (or after three minutes). The frames are recorded by the window's own loop.
    static FrameTimes RecordFrames(int width, int height)
    {
        var times = new FrameTimes(60 * 200);
        Autopilot? pilot = null;
        var clock = new System.Diagnostics.Stopwatch();
        var sinceOpen = System.Diagnostics.Stopwatch.StartNew();
        int rungs = 0;
        var changes = new List<double>();
        double ended = -1, next = -1;
        Engine? playing = null;
        bool Watch()
        {
            // When the picture changed size, to line the slowest frames up with.
            int now = playing?.Log.CountContaining("drawn at") ?? 0;
            if (now != rungs) { rungs = now; changes.Add(sinceOpen.Elapsed.TotalSeconds); }
            var game = playing == null ? null : global::Game.Of(playing).GameControl;
            bool second = pilot != null && pilot.runsEnded >= 1 && game != null && game.isGameStarted && !game.isGameEnded;
            if (game != null && game.isGameEnded && ended < 0) ended = sinceOpen.Elapsed.TotalSeconds;
            if (second && !clock.IsRunning) { clock.Start(); next = sinceOpen.Elapsed.TotalSeconds; }
            if (clock.Elapsed.TotalSeconds > 3) playing?.Quit();
            return true;
        }
        new DesktopHost(options, new DesktopSettings
        {
            width = width,
            height = height,
            secondsLimit = 180,
            measuring = Watch,
            frameTimes = times,
        }, engine =>
        {
            playing = engine;
            StartupScene.Build(engine);
            pilot = new Autopilot();
            engine.Scene.Add(new SceneObject("Autopilot").With(pilot));
        }).Run();
        // The run's end and the next start, where a slow frame is most likely.
        if (ended >= 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the run ended at about {ended:F1} s, the next began at {next:F1} s"));
        if (changes.Count > 0)
            Console.WriteLine("the picture changed size at about " + string.Join(", ", changes.Select(c => string.Create(CultureInfo.InvariantCulture, $"{c:F1} s"))));
        return times;
    }

    static string FrameTimesLine(FrameTimes times)
    {
        var ms = new double[times.count];
        for (int i = 0; i < ms.Length; i++) ms[i] = times.seconds[i] * 1000.0;
        if (ms.Length == 0) return "frame times: none recorded";
        Array.Sort(ms);
        double At(double p) => ms[Math.Min(ms.Length - 1, (int)Math.Ceiling(p * ms.Length) - 1)];
        int over25 = 0, over33 = 0;
        foreach (double m in ms)
        {
            if (m > 25) over25++;
            if (m > 33) over33++;
        }
        // Where the worst frames fell, to line them up with the log.
        var worst = new List<(float ms, float at)>();
        for (int i = 0; i < times.count; i++) worst.Add((times.seconds[i] * 1000f, times.startedAt[i]));
        worst.Sort((a, b) => b.ms.CompareTo(a.ms));
        var slow = string.Join(", ", worst.Take(5).Select(w => string.Create(CultureInfo.InvariantCulture, $"{w.ms:F0} ms at {w.at:F1} s")));
        return string.Create(CultureInfo.InvariantCulture,
            $"frame times: p50 {At(0.50):F1} ms, p95 {At(0.95):F1} ms, p99 {At(0.99):F1} ms, max {ms[^1]:F1} ms, over 25 ms {over25}, over 33 ms {over33} ({ms.Length} frames over {times.startedAt[times.count - 1] - times.startedAt[0]:F0} s; slowest {slow})");
    }

    // The same whole run seen from outside the game: Mesa's own frame-time dump, one figure a frame
    // as the driver saw it presented, which catches a frame the game's clock does not (a stall in
    // the driver, a buffer of a new size). Mesa reads its switches when the window's context is
    // made, from the process's own environment, so the round runs in a bench process of its own.
    static string MesaFrameTimes(int width, int height)
    {
        string dump = Path.Combine(Path.GetTempPath(), "skyskipper-mesa-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dump);
        try
        {
            string? self = Environment.ProcessPath;
            string? entry = System.Reflection.Assembly.GetEntryAssembly()?.Location;
            if (self == null) return "frame times seen by Mesa: the bench cannot run itself";
            var start = new System.Diagnostics.ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true };
            if (Path.GetFileNameWithoutExtension(self) == "dotnet" && !string.IsNullOrEmpty(entry)) start.ArgumentList.Add(entry);
            foreach (var a in new[] { "window", "--frames-only", "--size", $"{width}x{height}" }) start.ArgumentList.Add(a);
            start.Environment["GALLIUM_HUD"] = "frametime";
            start.Environment["GALLIUM_HUD_PERIOD"] = "0";
            start.Environment["GALLIUM_HUD_DUMP_DIR"] = dump;
            using var process = System.Diagnostics.Process.Start(start)!;
            process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(TimeSpan.FromMinutes(5))) process.Kill(entireProcessTree: true);
            var file = Directory.GetFiles(dump).FirstOrDefault(f => Path.GetFileName(f).StartsWith("frametime", StringComparison.Ordinal));
            if (file == null) return "frame times seen by Mesa: no dump (not a Gallium driver?)";
            var all = File.ReadAllLines(file).Select(l => double.TryParse(l, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : double.NaN).Where(v => !double.IsNaN(v)).ToList();
            // The first second is the window's opening, as in the game's own frame times.
            var kept = new List<(double ms, double at)>();
            double clock = 0;
            foreach (double ms in all)
            {
                clock += ms;
                if (clock > 1000) kept.Add((ms, clock / 1000));
            }
            if (kept.Count == 0) return "frame times seen by Mesa: none past the first second";
            var sorted = kept.Select(k => k.ms).OrderBy(v => v).ToArray();
            double At(double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
            int over33 = sorted.Count(v => v > 33);
            var slow = string.Join(", ", kept.OrderByDescending(k => k.ms).Take(5).Select(k => string.Create(CultureInfo.InvariantCulture, $"{k.ms:F0} ms at {k.at:F1} s")));
            return string.Create(CultureInfo.InvariantCulture,
                $"frame times seen by Mesa: p50 {At(0.50):F1} ms, p95 {At(0.95):F1} ms, p99 {At(0.99):F1} ms, max {sorted[^1]:F1} ms, over 33 ms {over33} ({sorted.Length} frames; slowest {slow})");
        }
        finally
        {
            try { Directory.Delete(dump, recursive: true); } catch (IOException) { }
        }
    }

    // The published game started from outside, as a player starts it: start, the first frame in
    // the window, its screenshot and the exit, median of five.
    static string NativeStart(string executable, int width, int height)
    {
        if (!File.Exists(executable))
            return $"native start: no published game at {executable} (dotnet publish src/Skyskipper -c Release -r linux-x64 -p:PublishAot=true -o publish/linux-x64, or --native EXE)";
        var times = new List<double>();
        var shot = Path.Combine(Path.GetTempPath(), "skyskipper-start-" + Guid.NewGuid().ToString("N") + ".png");
        var data = Path.Combine(Path.GetTempPath(), "skyskipper-start-data-" + Guid.NewGuid().ToString("N"));
        for (int i = 0; i < 5; i++)
        {
            File.Delete(shot);
            var start = new System.Diagnostics.ProcessStartInfo(executable)
            {
                ArgumentList = { "--frames", "1", "--screenshot", shot, "--size", $"{width}x{height}" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.Environment[Storage.overrideVariable] = data;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            using var process = System.Diagnostics.Process.Start(start)!;
            process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            times.Add(clock.Elapsed.TotalMilliseconds);
            if (process.ExitCode != 0 || !File.Exists(shot)) return $"native start: {executable} failed (exit code {process.ExitCode})";
        }
        File.Delete(shot);
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        var sorted = times.OrderBy(t => t).ToList();
        return string.Create(CultureInfo.InvariantCulture,
            $"native start, first frame, screenshot and exit, timed from outside: median {Median(sorted):F0} ms (of {string.Join(", ", times.Select(t => t.ToString("F0", CultureInfo.InvariantCulture)))})");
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
        Engine? playing = null;
        bool Running()
        {
            var game = playing == null ? null : global::Game.Of(playing).GameControl;
            bool running = game != null && game.isGame && game.isGameStarted && !game.isGameEnded;
            if (running)
            {
                index = Math.Max(index, global::Game.Of(playing!).PlayerControl.playerCurrentPosition);
                process.Refresh();
                if (!wall.IsRunning) { cpuFrom = process.TotalProcessorTime; wall.Start(); }
                cpuTo = process.TotalProcessorTime;
            }
            else if (wall.IsRunning) wall.Stop();
            return running;
        }
        var desktop = new DesktopHost(options, new DesktopSettings
        {
            width = width,
            height = height,
            uncapped = !capped,
            secondsLimit = seconds + 2,
            measuring = Running,
        }, engine =>
        {
            playing = engine;
            StartupScene.Build(engine);
            engine.Scene.Add(new SceneObject("Autopilot").With(new Autopilot()));
        });
        desktop.Run();
        cores = wall.Elapsed.TotalSeconds > 0 ? (cpuTo - cpuFrom).TotalSeconds / wall.Elapsed.TotalSeconds : 0;
        return (desktop.measuredSeconds > 0 ? desktop.measuredFrames / desktop.measuredSeconds : 0, index);
    }

    static double BareLoop(double seconds, int width, int height)
    {
        // The road of the same seed, built the game's way without a window.
        var host = new HeadlessHost(options, engine => StartupScene.Build(engine));
        host.Frames(3);
        var area = global::Game.Of(host.engine).AreaControl;
        var road = area.currentRoad!.GetComponent<SplineExtruder>()!.mesh!;
        var start = area.createdRoad[10];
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
