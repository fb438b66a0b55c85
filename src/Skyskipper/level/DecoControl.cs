/// <summary>Keeps a decoration (the cloud layer) at a fixed depth below the player, wherever the player is.</summary>
public sealed class DecoControl : Component
{
    public const float depthBelowPlayer = 19f;

    protected internal override void OnUpdate() =>
        transform.position = new Vector3(0f, PlayerControl.Instance.transform.position.Y - depthBelowPlayer, 0f);
}
