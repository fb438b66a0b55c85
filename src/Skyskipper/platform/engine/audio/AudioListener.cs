namespace Skyskipper.Platform;

/// <summary>The global listener: one volume over everything the mixer plays.</summary>
public static class AudioListener
{
    static float level = 1f;

    public static float volume
    {
        get => level;
        set => level = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : level;
    }

    internal static void Reset() => level = 1f;
}
