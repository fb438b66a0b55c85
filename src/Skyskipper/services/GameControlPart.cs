/// <summary>
/// A concern of the game flow that is no component of its own (the run's flow, its road, the
/// screens, the missions window, replays, rivals, the gold runner's race, the gap, the splits):
/// made by the game flow, it reaches its game's services and the engine's parts by their names
/// through it, as a component does.
/// </summary>
public abstract class GameControlPart
{
    protected readonly GameControl game;
    Game? found;

    protected GameControlPart(GameControl game) => this.game = game;

    // Found once, on first use: the game flow is in its scene by then.
    Game services => found ??= Game.Of(game.engine);

    protected PlayerControl PlayerControl => services.PlayerControl;
    protected AreaControl AreaControl => services.AreaControl;
    protected AudioControl AudioControl => services.AudioControl;
    protected MissionControl MissionControl => services.MissionControl;
    protected SaveGame SaveGame => services.SaveGame;
    protected BoardControl BoardControl => services.BoardControl;
    protected Preferences Preferences => services.Preferences;
    protected RoadRecords RoadRecords => services.RoadRecords;
    protected RivalRecords RivalRecords => services.RivalRecords;
    protected Time Time => game.engine.Time;
    protected Scene Scene => game.engine.Scene;
    protected Input Input => game.engine.Input;
    protected Physics Physics => game.engine.Physics;
    protected Log Log => game.engine.Log;
    protected UiFocus UiFocus => game.engine.UiFocus;
    protected Rng Rng => game.engine.Rng;
}
