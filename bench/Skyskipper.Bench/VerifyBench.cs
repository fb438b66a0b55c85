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

        // Every core at once, in this process: a game of its own for each run, warmed by a first round.
        var bytes = RunFile.Encode(kept.code, kept.ticks, kept.medal, kept.inputs!, kept.samples)!;
        int cores = Environment.ProcessorCount;
        var files = Enumerable.Range(0, cores * 4).Select(i => ("run" + i, bytes)).ToList();
        RunProofs.Verify(files);
        var wall = Stopwatch.StartNew();
        var (all, _) = RunProofs.Verify(files);
        double seconds = wall.Elapsed.TotalSeconds;
        if (!all) throw new InvalidOperationException("a run proved on another core is another run");
        double oneCore = 1000.0 / times[times.Count / 2];
        Console.WriteLine($"verify on all {cores} cores at once: {files.Count / seconds:0.0} runs a second ({files.Count} runs in {seconds:0.00} s; {files.Count / seconds / (cores * oneCore):0.00} of {cores} times the one-core rate)");
    }

    static KeptRun PlayOne()
    {
        var game = new BenchGame(frames: 1);
        var pilot = game.Scene.Add(new SceneObject("Autopilot")).AddComponent(new Autopilot(PilotStyle.Standard) { runsWanted = 1 });
        for (int i = 0; i < 200 * 60 && pilot.runsEnded == 0; i++) game.host.Frame();
        var kept = game.GameControl.ThisRun();
        game.Stop();
        return kept;
    }
}
