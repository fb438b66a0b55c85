/// <summary>
/// The scene the game starts in. The services are added in the order their start steps must run:
/// the area builder before the game flow (whose start builds the first area), the player last.
/// </summary>
public static class StartupScene
{
    public const int index = 0;

    /// <summary>
    /// Builds the scene; the first run is on <paramref name="firstRoad"/>, or on a new road, or
    /// against <paramref name="firstRival"/> on its road (the road's gold runner when <paramref name="goldRunner"/>);
    /// the daily board is the one <paramref name="board"/> names (the command line's), else the preferences'.
    /// </summary>
    public static void Build(Engine engine, RoadCode? firstRoad = null, KeptRun? firstRival = null, bool goldRunner = false, bool noMusic = false, BoardChoice? board = null)
    {
        var game = Game.Of(engine);
        var scene = engine.Scene;
        game.Preferences.Apply(engine);
        var ui = scene.Add(new SceneObject("UI").With(new Canvas()));
        SceneObject.KeepAcrossLoads(ui);
        ui.Child(ScreenTemplates.FrameRateOverlay());
        SceneObject.KeepAcrossLoads(scene.Add(ScreenTemplates.LinkNoticeOverlay()));

        var finishLine = scene.Add(LevelTemplates.FinishLine());
        var finishDeco = scene.Add(LevelTemplates.FinishDeco());
        SceneObject.KeepAcrossLoads(finishLine);
        SceneObject.KeepAcrossLoads(finishDeco);
        scene.Add(LevelTemplates.Ground());
        scene.Add(LevelTemplates.CloudLayer());

        scene.Add(new SceneObject("AreaControl").With(new AreaControl
        {
            balloonPrefab = LevelTemplates.balloonTemplate,
            enemyPrefab = LevelTemplates.enemyTemplate,
            finishLine = finishLine,
            finishDeco = finishDeco,
            roadMaterials = new[] { LevelTemplates.RoadMaterial() },
        }));
        var music = new AudioSource();
        var effects = new AudioSource();
        var clicks = new AudioSource();
        scene.Add(new SceneObject("AudioControl")
            .Child(new SceneObject("Music").With(music))
            .Child(new SceneObject("SoundFx").With(effects))
            .Child(new SceneObject("ButtonClicks").With(clicks))
            .With(new AudioControl { musicSource = music, soundFxSource = effects, buttonClickSource = clicks, musicSilenced = noMusic }));
        scene.Add(new SceneObject("MissionControl").With(new MissionControl()));
        scene.Add(new SceneObject("SaveGame").With(new SaveGame()));
        scene.Add(new SceneObject("GameControl").With(new GameControl
        {
            UIParent = ui.transform,
            screenPrefabs = ScreenTemplates.All(game),
            firstRoad = firstRoad,
            firstRival = firstRival,
            firstRivalIsGoldRunner = goldRunner && firstRival != null,
        }));
        scene.Add(CharacterTemplate.Player());
        scene.Add(new SceneObject("DesktopKeys").With(new DesktopKeys()));
        scene.Add(new SceneObject("BoardControl").With(new BoardControl { commandLine = board }));
        scene.Add(new SceneObject("Main Camera", Camera.mainCameraTag).With(new Camera()));
    }
}
