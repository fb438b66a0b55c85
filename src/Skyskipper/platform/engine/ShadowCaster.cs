namespace Skyskipper.Platform;

/// <summary>A soft round shadow on the surface below the object, drawn by the renderer.</summary>
public sealed class ShadowCaster : Component
{
    public float radius = 0.3f;
    /// <summary>Farthest a shadow falls; above that height the object casts none.</summary>
    public float reach = 30f;
    /// <summary>How dark the shadow is, 0 to 1: what casts it may be see-through, or not there at all.</summary>
    public float strength = 1f;
}
