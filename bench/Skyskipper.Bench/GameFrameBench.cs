using BenchmarkDotNet.Attributes;

/// <summary>One whole headless frame of the game as it stands on the main menu.</summary>
[MemoryDiagnoser]
public class GameFrameBench
{
    BenchGame game = null!;
    HeadlessHost host => game.host;

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame(frames: 10);
    }

    [Benchmark]
    public void MenuFrame() => host.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        game.Stop();
    }
}
