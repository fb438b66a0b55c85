using BenchmarkDotNet.Attributes;

/// <summary>
/// Building a whole area: the road, its point list, its surface mesh and collider, the ghosts and
/// the pickups, and the frame that removes the old area and brings the new one into play.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class AreaBench
{
    HeadlessHost host = null!;
    string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.echoToConsole = false;
        folder = Path.Combine(Path.GetTempPath(), "skyskipper-bench-" + Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable(Storage.overrideVariable, folder);
        host = new HeadlessHost(new EngineOptions { seed = 1 }, StartupScene.Build);
        host.Frames(3);
    }

    [Benchmark]
    public void CreateArea()
    {
        AreaControl.Instance.CreateArea(0);
        host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.engine.Stop();
        Directory.Delete(folder, recursive: true);
    }
}
