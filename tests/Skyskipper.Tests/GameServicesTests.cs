/// <summary>
/// Checks how a game hands out its shared services: one of each per game, found in the scene or
/// made on first read, and never shared between two games. Tests of the start-up scene use the
/// services placed there, while those with an empty scene force them to be made on demand. Once a
/// service is shut down, by quitting or by destroying a component of its type, reads warn and give
/// null. Several tests keep two games alive together to show that neither affects the other.
/// </summary>
public class GameServicesTests
{
    /// <summary>
    /// Puts nothing in the opening scene, only registers a scene 1 to load later, so every service
    /// read there has to be made.
    /// </summary>
    static void EmptyScene(Engine engine) => engine.Scene.Register(1, () => engine.Scene.Add(new SceneObject("other scene")));

    // Each of the six services, as its game hands it out.
    public static readonly TheoryData<string> services = new() { "AreaControl", "AudioControl", "MissionControl", "SaveGame", "GameControl", "PlayerControl" };

    /// <summary>
    /// The last arm catches every other name, so a service added to the list without an arm of its
    /// own would silently be tested as PlayerControl.
    /// </summary>
    static Component ServiceOf(Game game, string name) => name switch
    {
        "AreaControl" => game.AreaControl,
        "AudioControl" => game.AudioControl,
        "MissionControl" => game.MissionControl,
        "SaveGame" => game.SaveGame,
        "GameControl" => game.GameControl,
        _ => game.PlayerControl,
    };

    [Theory, MemberData(nameof(services))]
    public void A_game_has_one_of_each_service_the_same_on_every_read_and_a_second_game_has_its_own(string name)
    {
        using var first = HeadlessGame.Start(frames: 2);
        using var second = HeadlessGame.Start(frames: 2);

        var mine = ServiceOf(first.services, name);
        Assert.Same(mine, ServiceOf(first.services, name));
        Assert.Same(first.engine, mine.engine);
        var theirs = ServiceOf(second.services, name);
        Assert.NotSame(mine, theirs);
        Assert.Same(second.engine, theirs.engine);
        // The start-up scene's own, not one made on the spot.
        Assert.DoesNotContain("(Singleton)", mine.gameObject.name);
    }

    [Fact]
    public void A_missing_service_is_made_once_on_an_object_of_its_own_that_survives_scene_loads()
    {
        using var game = HeadlessGame.Start(scene: EmptyScene);
        // Taken before the first read, since that read is what adds the root object.
        int before = game.Scene.Roots.Count;

        var audio = game.AudioControl;
        Assert.NotNull(audio);
        Assert.Equal("AudioControl (Singleton)", audio.gameObject.name);
        Assert.Same(audio, game.AudioControl);
        Assert.Equal(before + 1, game.Scene.Roots.Count); // its own sources stand under it

        // Replaces the scene the service was made in; the frame after it lets any pending
        // destruction happen before the checks.
        game.Scene.LoadScene(1);
        game.Frames(1);
        Assert.False(audio.isDestroyed);
        Assert.Same(audio, game.AudioControl);
    }

    [Fact]
    public void The_service_in_the_scene_is_the_one_found()
    {
        using var game = HeadlessGame.Start(scene: engine => engine.Scene.Add(new SceneObject("placed").With(new MissionControl())));
        Assert.Equal("placed", game.MissionControl.gameObject.name);
    }

    [Fact]
    public void After_quitting_every_read_warns_and_yields_null_and_another_game_keeps_its_own()
    {
        using var other = HeadlessGame.Start(scene: EmptyScene);
        using var game = HeadlessGame.Start(scene: EmptyScene);
        // Both games make their service before one quits, so the null that follows concerns a
        // service that had existed.
        _ = other.MissionControl;
        _ = game.MissionControl;
        game.host.engine.Quit();
        game.host.engine.Stop(); // the host stops after the frame in which quitting was asked for

        Assert.Null(game.MissionControl);
        Assert.Null(game.MissionControl);
        // Two reads, two warnings: the message is repeated on each read, not given once.
        Assert.Equal(2, game.Log.Count("[Singleton] Instance 'MissionControl' already destroyed. Returning null."));
        Assert.NotNull(other.MissionControl);
        Assert.Equal(0, other.Log.Count("[Singleton] Instance 'MissionControl' already destroyed. Returning null."));
    }

    [Fact]
    public void Destroying_any_component_of_a_service_type_shuts_that_service_down_alone()
    {
        using var game = HeadlessGame.Start(scene: EmptyScene);
        // Read first, so the service in use is this one and the duplicate is a second component of
        // the same type.
        var cached = game.SaveGame;
        var duplicate = new SceneObject("duplicate").With(new SaveGame());
        game.Scene.Add(duplicate);
        SceneObject.Destroy(duplicate);
        game.Frames(1);

        // The instance first handed out is still alive, yet the game no longer gives it: the
        // shutdown goes by type, not by which instance was destroyed.
        Assert.False(cached.isDestroyed);
        Assert.Null(game.SaveGame);
        Assert.Equal(1, game.Log.Count("[Singleton] Instance 'SaveGame' already destroyed. Returning null."));
        Assert.NotNull(game.AudioControl);
    }

    [Fact]
    public void A_new_game_in_the_same_process_starts_with_fresh_services()
    {
        AudioControl firstAudio;
        // The block disposes the first game before the second starts, so the two follow each other
        // instead of overlapping.
        using (var first = HeadlessGame.Start(scene: EmptyScene))
            firstAudio = first.AudioControl;
        using var second = HeadlessGame.Start(scene: EmptyScene);
        Assert.NotNull(second.AudioControl);
        Assert.False(second.AudioControl.isDestroyed);
        Assert.NotSame(firstAudio, second.AudioControl);
    }
}
