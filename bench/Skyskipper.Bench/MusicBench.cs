using BenchmarkDotNet.Attributes;

/// <summary>Starting a music loop: the clip loaded from its file, trimmed and handed to its source, as every run start does.</summary>
[MemoryDiagnoser]
public class MusicBench
{
    BenchGame game = null!;
    HeadlessHost host => game.host;

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame(frames: 2);
    }

    [Benchmark]
    public void PlayRunMusic() => game.AudioControl.PlayMusic(false);

    [Benchmark]
    public void PlayMenuMusic() => game.AudioControl.PlayMusic(true);

    [GlobalCleanup]
    public void Cleanup()
    {
        game.Stop();
    }
}
