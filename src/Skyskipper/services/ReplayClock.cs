/// <summary>
/// A replay's own time: it runs with game time at the chosen speed, holds still while paused and
/// jumps where the scrubber puts it, whatever the frame rate. At the run's end it stops there.
/// </summary>
public sealed class ReplayClock
{
    /// <summary>The speeds a replay offers: half, normal and double.</summary>
    public static readonly float[] speeds = { 0.5f, 1f, 2f };

    /// <summary>How the speeds read on their buttons.</summary>
    public static readonly string[] speedNames = { "0.5x", "1x", "2x" };

    public ReplayClock(float duration) => this.duration = Math.Max(0f, duration);

    /// <summary>The seconds the run lasted: the clock goes from 0 to this.</summary>
    public float duration { get; }

    public float seconds { get; private set; }

    /// <summary>Which of <see cref="speeds"/> is chosen.</summary>
    public int speedIndex { get; private set; } = 1;

    public float speed => speeds[speedIndex];

    public bool playing { get; private set; } = true;

    /// <summary>Counts the jumps, so that whatever shows the run can tell a jump from a step.</summary>
    public int jumps { get; private set; }

    /// <summary>Where the clock stands between the run's start (0) and its end (1).</summary>
    public float fraction => duration > 0f ? seconds / duration : 1f;

    /// <summary>Moves on by <paramref name="gameSeconds"/> of game time at the chosen speed.</summary>
    public void Advance(float gameSeconds)
    {
        if (!playing || !(gameSeconds > 0f)) return;
        seconds = MathF.Min(duration, seconds + gameSeconds * speed);
        if (seconds >= duration) playing = false;
    }

    /// <summary>Jumps to <paramref name="to"/> seconds into the run (kept within it).</summary>
    public void Seek(float to)
    {
        seconds = float.IsFinite(to) ? Math.Clamp(to, 0f, duration) : 0f;
        jumps++;
        if (seconds >= duration) playing = false;
    }

    /// <summary>Pause, or play on; playing at the run's end starts it over.</summary>
    public void PlayOrPause()
    {
        if (!playing && seconds >= duration) Seek(0f);
        playing = !playing;
    }

    public void ChooseSpeed(int index) => speedIndex = Math.Clamp(index, 0, speeds.Length - 1);
}
