namespace Skyskipper.Platform;

/// <summary>The global listener: one volume over everything the mixer plays.</summary>
public sealed class AudioListener
{
    float level = 1f;

    public float volume
    {
        get => level;
        set => level = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : level;
    }

}
