using BenchmarkDotNet.Attributes;

/// <summary>
/// The lookups by type that a drawn frame makes on a run under way: the renderer's passes (its
/// meshes, trails, shadow casters and effects) and the pilot's pickups, each on its own and all of
/// them together as one frame asks for them.
/// </summary>
[MemoryDiagnoser]
public class LookupBench
{
    BenchGame game = null!;
    readonly List<MeshRenderer> renderers = new();
    readonly List<LineTrail> trails = new();
    readonly List<ShadowCaster> casters = new();
    readonly List<ParticleEffect> effects = new();
    readonly List<BalloonControl> pickups = new();

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame(frames: 3);
        game.GameControl.ResetGame(true);
        // Some seconds into the run: the area, its ghosts and pickups and the runner's effects are all in play.
        game.host.Frames(240);
        Console.WriteLine($"// {game.Scene.ComponentCount} components in the scene");
    }

    [Benchmark]
    public int MeshRenderers()
    {
        renderers.Clear();
        game.Scene.FindAll(renderers);
        return renderers.Count;
    }

    [Benchmark]
    public int Pickups()
    {
        pickups.Clear();
        game.Scene.FindAll(pickups);
        return pickups.Count;
    }

    [Benchmark]
    public int OneFrame()
    {
        renderers.Clear();
        game.Scene.FindAll(renderers);
        trails.Clear();
        game.Scene.FindAll(trails);
        casters.Clear();
        game.Scene.FindAll(casters);
        effects.Clear();
        game.Scene.FindAll(effects);
        pickups.Clear();
        game.Scene.FindAll(pickups);
        return renderers.Count + trails.Count + casters.Count + effects.Count + pickups.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        game.Stop();
    }
}
