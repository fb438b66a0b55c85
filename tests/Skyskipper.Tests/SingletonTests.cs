/// <summary>
/// Checks how a service type's static Instance behaves over its life: created on first read, found
/// when already placed in the scene, and null once shut down. Each test starts its own headless
/// game, drives it through scene loads, destruction or quitting, then reads Instance again. Reading
/// Instance can itself create an object or log a warning, so the number and order of reads matter
/// to the counts asserted.
/// </summary>
public class SingletonTests
{
    static void EmptyScene() => Scene.Register(1, () => Scene.Add(new SceneObject("other scene")));

    [Fact]
    public void A_missing_service_is_made_once_on_an_object_of_its_own_that_survives_scene_loads()
    {
        using var game = HeadlessGame.Start(scene: EmptyScene);
        // Counted before the first read of Instance, because that read adds the one new root
        // expected below.
        int before = Scene.Roots.Count;

        var audio = AudioControl.Instance;
        Assert.NotNull(audio);
        Assert.Equal("AudioControl (Singleton)", audio.gameObject.name);
        Assert.Same(audio, AudioControl.Instance);
        Assert.Equal(before + 1, Scene.Roots.Count); // its own sources stand under it

        Scene.LoadScene(1);
        game.Frames(1);
        Assert.False(audio.isDestroyed);
        Assert.Same(audio, AudioControl.Instance);
    }

    [Fact]
    public void The_service_in_the_scene_is_the_one_found()
    {
        using var game = HeadlessGame.Start(scene: () => Scene.Add(new SceneObject("placed").With(new MissionControl())));
        Assert.Equal("placed", MissionControl.Instance.gameObject.name);
    }

    [Fact]
    public void After_quitting_every_read_warns_and_yields_null()
    {
        using var game = HeadlessGame.Start(scene: EmptyScene);
        // This read comes before quitting and logs no warning, so the count of two below comes
        // from the two later reads alone.
        _ = MissionControl.Instance;
        game.host.engine.Quit();
        game.host.engine.Stop(); // the host stops after the frame in which quitting was asked for

        Assert.Null(MissionControl.Instance);
        Assert.Null(MissionControl.Instance);
        Assert.Equal(2, Log.Count("[Singleton] Instance 'MissionControl' already destroyed. Returning null."));
    }

    [Fact]
    public void Destroying_any_component_of_a_service_type_shuts_that_service_down_alone()
    {
        using var game = HeadlessGame.Start(scene: EmptyScene);
        var cached = SaveGame.Instance;
        // SaveGame.Instance already exists, so this is a second component of the same type;
        // destroying it makes Instance null although the cached one lives on.
        var duplicate = new SceneObject("duplicate").With(new SaveGame());
        Scene.Add(duplicate);
        SceneObject.Destroy(duplicate);
        game.Frames(1);

        Assert.False(cached.isDestroyed);
        Assert.Null(SaveGame.Instance);
        Assert.Equal(1, Log.Count("[Singleton] Instance 'SaveGame' already destroyed. Returning null."));
        Assert.NotNull(AudioControl.Instance);
    }

    [Fact]
    public void A_new_game_in_the_same_process_starts_with_fresh_services()
    {
        // The block disposes the first game before the second starts.
        using (var first = HeadlessGame.Start(scene: EmptyScene))
            _ = AudioControl.Instance;
        using var second = HeadlessGame.Start(scene: EmptyScene);
        Assert.NotNull(AudioControl.Instance);
        Assert.False(AudioControl.Instance.isDestroyed);
    }
}
