using BenchmarkDotNet.Attributes;

/// <summary>One whole headless frame of the game as it stands on the main menu.</summary>
[MemoryDiagnoser]
public class GameFrameBench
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
        host.Frames(10);
    }

    [Benchmark]
    public void MenuFrame() => host.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        host.engine.Stop();
        Directory.Delete(folder, recursive: true);
    }
}
