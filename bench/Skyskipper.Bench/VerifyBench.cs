using System.Diagnostics;

/// <summary>
/// How fast a run is proved: a whole run of about 100 s, won by the pilot, played again from its
/// inputs on one core (median of ten), and how many runs a second every core proves at once, each
/// in a run of the game of its own. Run with
/// <c>dotnet run -c Release --project bench/Skyskipper.Bench -- verify</c>.
/// </summary>
public static class VerifyBench
{
    public static void Run()
    {
        var kept = PlayOne();
        Console.WriteLine($"run to prove: road {kept.code}, {Numbers.Time(kept.ticks)} ({kept.ticks} ticks), {Medals.Name(kept.medal)}");

        // Warmed first: the first replay compiles the rules.
        RunVerifier.Replay(kept.code, kept.inputs!, kept.ticks);
        var times = new List<double>();
        for (int i = 0; i < 10; i++)
        {
            var clock = Stopwatch.StartNew();
            var got = RunVerifier.Replay(kept.code, kept.inputs!, kept.ticks);
            times.Add(clock.Elapsed.TotalMilliseconds);
            if (got.ticks != kept.ticks || !got.won) throw new InvalidOperationException("the run played again is another run");
        }
        times.Sort();
        Console.WriteLine($"verify a 100 s run: {times[times.Count / 2]:0} ms (one core, median of ten; fastest {times[0]:0} ms)");

        // A game holds the process's engine, so every core proves runs in a process of its own.
        string file = Path.Combine(Path.GetTempPath(), "skyskipper-verify-bench-" + Guid.NewGuid().ToString("N") + ".run");
        File.WriteAllBytes(file, RunFile.Encode(kept.code, kept.ticks, kept.medal, kept.inputs!, kept.samples)!);
        try
        {
            int cores = Environment.ProcessorCount;
            const int filesEach = 6;
            var args = new List<string> { "--verify" };
            for (int i = 0; i < filesEach; i++) args.Add(file);
            var wall = Stopwatch.StartNew();
            var launches = Enumerable.Range(0, cores).Select(_ => Application.RunSelfAs(GameProgram(), args, TimeSpan.FromMinutes(2))).ToArray();
            Task.WaitAll(launches);
            double seconds = wall.Elapsed.TotalSeconds;
            int proved = launches.Count(l => l.Result is { exitCode: 0 }) * filesEach;
            Console.WriteLine($"verify on all {cores} cores: {proved / seconds:0.0} runs a second ({proved} runs in {seconds:0.0} s, each process's start included)");
        }
        finally { File.Delete(file); }
    }

    // The game's own program beside this one, under the runtime: Skyskipper.dll, where Program is,
    // not the Skyskipper.Game library of the rules.
    static string GameProgram() => typeof(Program).Assembly.Location;

    static KeptRun PlayOne()
    {
        var game = new BenchGame(frames: 1);
        var pilot = Scene.Add(new SceneObject("Autopilot")).AddComponent(new Autopilot(PilotStyle.Standard) { runsWanted = 1 });
        for (int i = 0; i < 200 * 60 && pilot.runsEnded == 0; i++) game.host.Frame();
        var kept = GameControl.Instance.ThisRun();
        game.Stop();
        return kept;
    }
}
