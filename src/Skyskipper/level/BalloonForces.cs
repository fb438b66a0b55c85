/// <summary>Keeps pushing a floating balloon with a steady force, so it drifts instead of falling.</summary>
public sealed class BalloonForces : GameComponent
{
    public Vector3 balloonAddForces;

    protected internal override void OnUpdate() => GetComponent<Rigidbody>()?.AddForce(balloonAddForces);
}
