/// <summary>
/// The base of the six services: each game has one of each (<see cref="Game"/> finds or makes it),
/// and once the application quits or the service is destroyed, that game's service is shut down for good.
/// </summary>
public abstract class Singleton<T> : GameComponent where T : Component, new()
{
    protected internal sealed override void OnQuitting() => game.ShutDown(this);

    protected internal sealed override void OnDestroyed() => game.ShutDown(this);
}
