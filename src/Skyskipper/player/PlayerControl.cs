/// <summary>Drives the player's character: road following, steering, balloons, flight, death and finish.</summary>
public sealed partial class PlayerControl : Singleton<PlayerControl>
{
    protected internal override void OnCreate() => SceneObject.KeepAcrossLoads(gameObject);

    protected internal override void OnStart() => ResetPlayer();

    public void ResetPlayer() { }
}
