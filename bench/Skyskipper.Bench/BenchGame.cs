/// <summary>A headless game in a data folder of its own, for the benchmarks that measure the game itself.</summary>
public sealed class BenchGame
{
    public HeadlessHost host { get; }
    readonly string folder;

    public BenchGame(int frames)
    {
        // The GUID gives each instance its own folder, so saves from another game or an earlier
        // run are not picked up.
        folder = Path.Combine(Path.GetTempPath(), "skyskipper-bench-" + Guid.NewGuid().ToString("N"));
        // The fixed seed starts the engine's random numbers from the same point for each instance,
        // which keeps runs comparable.
        host = new HeadlessHost(new EngineOptions { seed = 1, dataFolder = folder, logToConsole = false }, engine => StartupScene.Build(engine));
        host.Frames(frames);
    }

    /// <summary>
    /// Looked up through the engine on each access, not cached, so the properties built on it
    /// repeat the lookup inside a measured method.
    /// </summary>
    Game game => Game.Of(host.engine);
    public GameControl GameControl => game.GameControl;
    public AreaControl AreaControl => game.AreaControl;
    public AudioControl AudioControl => game.AudioControl;
    public SaveGame SaveGame => game.SaveGame;
    public RoadRecords RoadRecords => game.RoadRecords;
    public Scene Scene => host.engine.Scene;
    public Storage Storage => host.engine.Storage;

    public void Stop()
    {
        host.engine.Stop();
        // Deleted only after the engine has stopped; an IOException, such as a file still in use,
        // leaves the folder behind without failing the benchmark.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
