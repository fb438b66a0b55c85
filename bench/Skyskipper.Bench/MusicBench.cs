using BenchmarkDotNet.Attributes;

/// <summary>Starting a music loop: the clip loaded from its file, trimmed and handed to its source, as every run start does.</summary>
[MemoryDiagnoser]
public class MusicBench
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
        host.Frames(2);
    }

    [Benchmark]
    public void PlayRunMusic() => AudioControl.Instance.PlayMusic(false);

    [Benchmark]
    public void PlayMenuMusic() => AudioControl.Instance.PlayMusic(true);

    [GlobalCleanup]
    public void Cleanup()
    {
        host.engine.Stop();
        Directory.Delete(folder, recursive: true);
    }
}
