/// <summary>
/// One game on one engine: its six services and the keepers of its files, made once and handed to
/// whatever of the game asks (components through <see cref="GameComponent"/>, the rest as a
/// constructor's or a method's argument). Nothing of it is static, so two games in one process
/// (a test beside another, proofs on every core) never see each other's.
/// </summary>
public sealed class Game
{
    public readonly Engine engine;

    Game(Engine engine)
    {
        this.engine = engine;
        engine.game = this;
        Bindings = new Bindings(this);
    }

    /// <summary>
    /// The game on <paramref name="engine"/>: made by the first that asks (the start-up scene, or a
    /// scene of a test's that needs a service), the same one ever after.
    /// </summary>
    public static Game Of(Engine engine) => engine.game as Game ?? new Game(engine);

    // A service is the one in the scene when there is one, otherwise one made on the spot on an
    // object of its own that survives scene loads. Once the application quits or the service is
    // destroyed, it is shut down for good: every read then logs a warning and yields null (the
    // game's callers do not test for that, because the services are meant to outlive all game logic).
    sealed class Slot<T> where T : Component, new()
    {
        public T? found;
        public bool shutDown;
    }

    readonly Slot<AreaControl> areaControl = new();
    readonly Slot<AudioControl> audioControl = new();
    readonly Slot<MissionControl> missionControl = new();
    readonly Slot<SaveGame> saveGame = new();
    readonly Slot<GameControl> gameControl = new();
    readonly Slot<PlayerControl> playerControl = new();
    readonly Slot<BoardControl> boardControl = new();

    public AreaControl AreaControl => !areaControl.shutDown && areaControl.found is { isDestroyed: false } found ? found : Service(areaControl);
    public AudioControl AudioControl => !audioControl.shutDown && audioControl.found is { isDestroyed: false } found ? found : Service(audioControl);
    public MissionControl MissionControl => !missionControl.shutDown && missionControl.found is { isDestroyed: false } found ? found : Service(missionControl);
    public SaveGame SaveGame => !saveGame.shutDown && saveGame.found is { isDestroyed: false } found ? found : Service(saveGame);
    public GameControl GameControl => !gameControl.shutDown && gameControl.found is { isDestroyed: false } found ? found : Service(gameControl);
    public PlayerControl PlayerControl => !playerControl.shutDown && playerControl.found is { isDestroyed: false } found ? found : Service(playerControl);
    public BoardControl BoardControl => !boardControl.shutDown && boardControl.found is { isDestroyed: false } found ? found : Service(boardControl);

    // The services are read many times a tick: the one already found is handed out above, and
    // this is for the first read, a destroyed one and the warnings after shut-down.
    T Service<T>(Slot<T> slot) where T : Component, new()
    {
        if (slot.shutDown)
        {
            engine.Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed. Returning null.");
            return null!;
        }
        var found = slot.found;
        if (found != null && !found.isDestroyed) return found;
        found = engine.Scene.FindActive<T>();
        if (found == null)
        {
            var own = engine.Scene.Spawn("");
            found = own.AddComponent(new T());
            own.name = typeof(T).Name + " (Singleton)";
            SceneObject.KeepAcrossLoads(own);
        }
        return slot.found = found;
    }

    /// <summary>A service's quitting or destroyed step: from now on it is gone for this game.</summary>
    internal void ShutDown(Component service)
    {
        switch (service)
        {
            case global::AreaControl: areaControl.shutDown = true; break;
            case global::AudioControl: audioControl.shutDown = true; break;
            case global::MissionControl: missionControl.shutDown = true; break;
            case global::SaveGame: saveGame.shutDown = true; break;
            case global::GameControl: gameControl.shutDown = true; break;
            case global::PlayerControl: playerControl.shutDown = true; break;
            case global::BoardControl: boardControl.shutDown = true; break;
        }
    }

    Preferences? preferences;
    RoadRecords? roadRecords;
    RivalRecords? rivalRecords;

    /// <summary>The player's choices beside the save file, loaded on first use.</summary>
    public Preferences Preferences => preferences ??= Preferences.Load(engine.Storage, engine.Log);

    /// <summary>The roads raced and their best runs, loaded on first use.</summary>
    public RoadRecords RoadRecords => roadRecords ??= RoadRecords.Load(engine.Storage, engine.Log, RivalRecords);

    /// <summary>The rivals raced, loaded on first use.</summary>
    public RivalRecords RivalRecords => rivalRecords ??= new RivalRecords(engine.Storage, engine.Log);

    BoardKey? boardKey;
    Outbox? outbox;

    /// <summary>The player's secret for the daily board, read (or made) on first use.</summary>
    public BoardKey BoardKey => boardKey ??= new BoardKey(engine.Storage, engine.Log);

    /// <summary>The runs waiting to reach the daily board.</summary>
    public Outbox Outbox => outbox ??= new Outbox(engine.Storage, engine.Log);

    /// <summary>The keys and buttons of the game's actions, and whether the controls window is taking one.</summary>
    public Bindings Bindings { get; }
}
