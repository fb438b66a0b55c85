/// <summary>
/// A component of the game: it reaches its game's services by their names ("GameControl.run"),
/// the game found once through the engine of the scene it is in.
/// </summary>
public abstract class GameComponent : Component
{
    Game? ownGame;

    protected Game game => ownGame ?? FindGame();

    // Once per component: every read after is a field's.
    Game FindGame() => ownGame = Game.Of(engine);

    protected GameControl GameControl => game.GameControl;
    protected PlayerControl PlayerControl => game.PlayerControl;
    protected AreaControl AreaControl => game.AreaControl;
    protected AudioControl AudioControl => game.AudioControl;
    protected MissionControl MissionControl => game.MissionControl;
    protected SaveGame SaveGame => game.SaveGame;
    protected BoardControl BoardControl => game.BoardControl;
    protected BoardKey BoardKey => game.BoardKey;
    protected Outbox Outbox => game.Outbox;
    protected Preferences Preferences => game.Preferences;
    protected RoadRecords RoadRecords => game.RoadRecords;
    protected RivalRecords RivalRecords => game.RivalRecords;
    protected Bindings Bindings => game.Bindings;
}
