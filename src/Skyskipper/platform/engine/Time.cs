namespace Skyskipper.Platform;

/// <summary>Game time as the components see it during a frame.</summary>
public static class Time
{
    /// <summary>Duration of this frame in game time: the real duration times <see cref="timeScale"/>.</summary>
    public static float deltaTime { get; internal set; }

    /// <summary>Duration of this frame in real time, whatever the time scale.</summary>
    public static float unscaledDeltaTime { get; internal set; }

    /// <summary>Game time since the engine started, in seconds.</summary>
    public static double time { get; internal set; }

    public static long frameCount { get; internal set; }

    /// <summary>1 runs the game at real speed, 0 stops game time (routine waits, movement).</summary>
    public static float timeScale
    {
        get => scale;
        set => scale = float.IsFinite(value) && value >= 0f ? value : scale;
    }

    /// <summary>Frames per second the desktop host aims for; −1 lets it run free.</summary>
    public static int targetFrameRate { get; set; } = 60;

    /// <summary>0 turns vertical sync off; 1 waits for every display refresh.</summary>
    public static int vSyncCount { get; set; }

    static float scale = 1f;

    internal static void Reset()
    {
        deltaTime = 0f;
        unscaledDeltaTime = 0f;
        time = 0;
        frameCount = 0;
        scale = 1f;
        targetFrameRate = 60;
        vSyncCount = 0;
    }

    internal static void BeginFrame(float realDuration)
    {
        unscaledDeltaTime = realDuration;
        deltaTime = realDuration * scale;
        time += deltaTime;
        frameCount++;
    }
}
