/// <summary>
/// Keeps a decoration (the cloud layer) at a fixed depth below the player, wherever the player is.
/// During a glide the layer sinks towards the lava and thins out, so that the road below and the
/// lava show through it; it comes back up as the camera returns to the road.
/// </summary>
public sealed class DecoControl : GameComponent
{
    public const float depthBelowPlayer = 19f;

    // How far of the way down to the lava the layer sinks, and how little of it is left to see.
    const float glideSink = 0.55f;
    const byte glideAlpha = 70;

    MeshRenderer? look;
    byte ownAlpha = 255;

    protected internal override void OnStart()
    {
        look = GetComponent<MeshRenderer>();
        if (look != null) ownAlpha = look.material.colour.a;
    }

    protected internal override void OnUpdate()
    {
        var player = PlayerControl;
        float y = player.transform.position.Y;
        float k = player.glideView;
        k = k * k * (3f - 2f * k);
        float depth = depthBelowPlayer;
        if (k > 0f) depth += MathF.Max(0f, y - LevelTemplates.groundTop - depthBelowPlayer) * glideSink * k;
        transform.position = new Vector3(0f, y - depth, 0f);
        if (look != null) look.material.colour = look.material.colour.WithAlpha((byte)MathF.Round(ownAlpha + (glideAlpha - ownAlpha) * k));
    }
}
