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
        game.AreaControl.CreateArea(0, RoadCode.Random(game.host.engine.Rng));
        host.Frame();
    }

    /// <summary>The road's medal times alone, a part of <see cref="CreateArea"/>: kept small within its budget.</summary>
    [Benchmark]
    public RoadTargets Targets()
    {
        var area = game.AreaControl;
        return RoadTargets.Of(area.createdRoad, PlayerControl.startPoint, area.finishLine.transform.position, 40);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        game.Stop();
    }
}
