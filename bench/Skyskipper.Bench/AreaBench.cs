using BenchmarkDotNet.Attributes;

/// <summary>
/// Building a whole area: the road, its point list, its surface mesh and collider, the ghosts and
/// the pickups, and the frame that removes the old area and brings the new one into play.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class AreaBench
{
    BenchGame game = null!;
    HeadlessHost host => game.host;

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame(frames: 3);
    }

    [Benchmark]
    public void CreateArea()
    {
        AreaControl.Instance.CreateArea(0, RoadCode.Random());
        host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        game.Stop();
    }
}
