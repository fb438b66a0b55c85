namespace Skyskipper.Platform;

/// <summary>
/// Every frame's length and when it started, kept for a benchmark in arrays made beforehand, so
/// that keeping them costs the frames nothing; frames past the arrays' end are counted, not kept.
/// </summary>
public sealed class FrameTimes
{
    readonly float[] lengths, starts;

    public FrameTimes(int capacity)
    {
        lengths = new float[capacity];
        starts = new float[capacity];
    }

    public int count { get; private set; }
    public int dropped { get; private set; }

    /// <summary>Seconds each frame lasted, in order.</summary>
    public ReadOnlySpan<float> seconds => lengths.AsSpan(0, count);

    /// <summary>Real seconds from the window's first frame to the start of each frame.</summary>
    public ReadOnlySpan<float> startedAt => starts.AsSpan(0, count);

    public void Add(double startedAtSeconds, float lengthSeconds)
    {
        if (count == lengths.Length) { dropped++; return; }
        starts[count] = (float)startedAtSeconds;
        lengths[count++] = lengthSeconds;
    }
}
