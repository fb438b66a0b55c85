namespace Skyskipper.Platform;

/// <summary>
/// A thin line that follows a moving point for a moment and fades behind it (a glide's speed lines);
/// the renderer draws it, a pixel wide at any distance.
/// </summary>
public sealed class LineTrail : Component
{
    /// <summary>How long a point of the line lasts, in seconds of game time.</summary>
    public float lifetime = 0.35f;
    public Colour colour = new(255, 255, 255, 170);
    /// <summary>Where the line runs beside the point it follows, in the followed object's own axes (one line each).</summary>
    public Vector3[] offsets = { Vector3.Zero };

    const int capacity = 64;
    readonly (Vector3 at, Quaternion turn, double time)[] points = new (Vector3, Quaternion, double)[capacity];
    int first, count;

    public int pointCount => count;

    /// <summary>Adds where the followed point is now (at most one point per 1/120 s) and drops the points that have faded.</summary>
    public void Follow(Vector3 at, Quaternion turn)
    {
        Prune();
        if (count > 0 && Time.time - points[(first + count - 1) % capacity].time < 1.0 / 120.0) return;
        if (count == capacity) { first = (first + 1) % capacity; count--; }
        points[(first + count) % capacity] = (at, turn, Time.time);
        count++;
    }

    /// <summary>Drops the points that have faded; a line that is no longer followed dies away this way.</summary>
    public void Prune()
    {
        while (count > 0 && Time.time - points[first].time > lifetime)
        {
            first = (first + 1) % capacity;
            count--;
        }
    }

    public void Clear() => first = count = 0;

    /// <summary>The i-th point from the oldest, for each offset, and how faded it is (0 new, 1 gone).</summary>
    public Vector3 Point(int i, int offset, out float age)
    {
        var p = points[(first + i) % capacity];
        age = Math.Clamp((float)((Time.time - p.time) / lifetime), 0f, 1f);
        return p.at + Vector3.Transform(offsets[offset], p.turn);
    }
}
