namespace Skyskipper.Platform;

/// <summary>
/// Game time as the components see it. The game's steps run in fixed ticks of
/// <see cref="tickSeconds"/>, however long the frames are: a frame holds as many ticks as its real
/// time does (none, one or several), and only draws.
/// </summary>
public static class Time
{
    /// <summary>Ticks a second: every step of the game's rules is one of these, on every machine.</summary>
    public const int tickRate = 60;

    /// <summary>The length of one tick in seconds.</summary>
    public const float tickSeconds = 1f / tickRate;

    /// <summary>Duration of this tick in game time: <see cref="tickSeconds"/> times <see cref="timeScale"/>.</summary>
    public static float deltaTime { get; internal set; }

    /// <summary>Duration of this tick whatever the time scale: what the menus and windows count their time in.</summary>
    public static float unscaledDeltaTime { get; internal set; }

    /// <summary>Duration of the frame being run or drawn in real time: for what measures frames, not the game.</summary>
    public static float frameSeconds { get; internal set; }

    /// <summary>Ticks run since the engine started.</summary>
    public static long tickCount { get; internal set; }

    /// <summary>How far the frame being drawn stands between the last tick and the next, 0 to 1.</summary>
    public static float tickAlpha { get; internal set; }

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
        frameSeconds = 0f;
        time = 0;
        frameCount = 0;
        tickCount = 0;
        tickAlpha = 0f;
        scale = 1f;
        targetFrameRate = 60;
        vSyncCount = 0;
    }

    internal static void BeginFrame(float realDuration)
    {
        frameSeconds = realDuration;
        frameCount++;
    }

    internal static void BeginTick()
    {
        unscaledDeltaTime = tickSeconds;
        deltaTime = tickSeconds * scale;
        time += deltaTime;
        tickCount++;
    }
}
