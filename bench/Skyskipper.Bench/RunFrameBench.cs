using BenchmarkDotNet.Attributes;

/// <summary>
/// One whole headless frame in the middle of a run: input, physics, the player, the ghosts, the
/// pickups, routines. Each iteration starts a fresh run and plays ten seconds of it. The warm-up
/// is long because a frame calls hundreds of small methods that the runtime only compiles fully
/// after some thousands of calls; a short warm-up measures the first, unoptimised code instead.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(30)]
[IterationCount(20)]
public class RunFrameBench
{
    const int framesPerRun = 600;
    BenchGame game = null!;
    HeadlessHost host => game.host;

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame(frames: 3);
    }

    [IterationSetup]
    public void StartRun()
    {
        game.GameControl.ResetGame(true);
        // Past the frames that bring the new area into play, so only steady running is measured.
        host.Frames(5);
    }

    [Benchmark(OperationsPerInvoke = framesPerRun)]
    public void RunFrame()
    {
        for (int i = 0; i < framesPerRun; i++) host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        game.Stop();
    }
}
