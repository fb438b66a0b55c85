namespace Skyskipper.Platform;

/// <summary>
/// Game time as the components see it. The game's steps run in fixed ticks of
/// <see cref="tickSeconds"/>, however long the frames are: a frame holds as many ticks as its real
/// time does (none, one or several), and only draws.
/// </summary>
public sealed class Time
{
    /// <summary>Ticks a second: every step of the game's rules is one of these, on every machine.</summary>
    public const int tickRate = 60;

    /// <summary>The length of one tick in seconds.</summary>
    public const float tickSeconds = 1f / tickRate;

    /// <summary>Duration of this tick in game time: <see cref="tickSeconds"/> times <see cref="timeScale"/>.</summary>
    public float deltaTime { get; internal set; }

    /// <summary>Duration of this tick whatever the time scale: what the menus and windows count their time in.</summary>
    public float unscaledDeltaTime { get; internal set; }

    /// <summary>Duration of the frame being run or drawn in real time: for what measures frames, not the game.</summary>
    public float frameSeconds { get; internal set; }

    /// <summary>Ticks run since the engine started.</summary>
    public long tickCount { get; internal set; }

    /// <summary>How far the frame being drawn stands between the last tick and the next, 0 to 1.</summary>
    public float tickAlpha { get; internal set; }

    /// <summary>Game time since the engine started, in seconds.</summary>
    public double time { get; internal set; }

    public long frameCount { get; internal set; }

    /// <summary>1 runs the game at real speed, 0 stops game time (routine waits, movement).</summary>
    public float timeScale
    {
        get => scale;
        set => scale = float.IsFinite(value) && value >= 0f ? value : scale;
    }

    /// <summary>Frames per second the desktop host aims for; −1 lets it run free.</summary>
    public int targetFrameRate { get; set; } = 60;

    /// <summary>0 turns vertical sync off; 1 waits for every display refresh.</summary>
    public int vSyncCount { get; set; }

    float scale = 1f;

    internal void BeginFrame(float realDuration)
    {
        frameSeconds = realDuration;
        frameCount++;
    }

    internal void BeginTick()
    {
        unscaledDeltaTime = tickSeconds;
        deltaTime = tickSeconds * scale;
        time += deltaTime;
        tickCount++;
    }
}
