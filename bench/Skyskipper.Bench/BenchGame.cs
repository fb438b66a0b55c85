/// <summary>A headless game in a data folder of its own, for the benchmarks that measure the game itself.</summary>
public sealed class BenchGame
{
    public HeadlessHost host { get; }
    readonly string folder;

    public BenchGame(int frames)
    {
        Log.echoToConsole = false;
        folder = Path.Combine(Path.GetTempPath(), "skyskipper-bench-" + Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable(Storage.overrideVariable, folder);
        host = new HeadlessHost(new EngineOptions { seed = 1 }, () => StartupScene.Build());
        host.Frames(frames);
    }

    public void Stop()
    {
        host.engine.Stop();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
