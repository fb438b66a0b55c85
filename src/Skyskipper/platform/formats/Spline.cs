namespace Skyskipper.Platform;

/// <summary>A node of a spline: where it stands and the first inner control point of the curve that leaves it.</summary>
public sealed class SplineNode
{
    public Vector3 position;
    public Vector3 direction;
    public Vector3 up = Vector3.UnitY;
    public Vector2 scale = Vector2.One;
    public float roll;

    public SplineNode(Vector3 position, Vector3 direction)
    {
        this.position = position;
        this.direction = direction;
    }
}

/// <summary>A point of a spline found by distance along it.</summary>
public readonly struct CurveSample
{
    public readonly Vector3 location;
    public readonly Vector3 tangent;
    public readonly Vector3 up;
    public readonly Vector2 scale;
    public readonly float roll;

    public CurveSample(Vector3 location, Vector3 tangent, Vector3 up, Vector2 scale, float roll)
    {
        this.location = location;
        this.tangent = tangent;
        this.up = up;
        this.scale = scale;
        this.roll = roll;
    }
}

/// <summary>
/// An open chain of cubic Bézier curves through its nodes. The curve from node j to node j+1 has
/// the control points position(j), direction(j), 2·position(j+1) − direction(j+1), position(j+1).
/// Distance along it is measured on a 30-segment polyline per curve, and a sample at a distance
/// interpolates linearly between the polyline's points; the road, the ghosts and the pickups all
/// agree on where a distance lies because of that. The blends and lengths are <see cref="ExactMath"/>'s,
/// so that a road's code gives the same road, to the bit, on every machine.
/// </summary>
public sealed class Spline : Component
{
    public const int segmentsPerCurve = 30;
    public const float closestSampleStep = 0.2f;

    readonly List<SplineNode> nodes = new();

    // Per curve: 31 polyline points and their running lengths from the curve's start.
    Vector3[] points = Array.Empty<Vector3>();
    float[] runningLength = Array.Empty<float>();
    float[] curveStart = Array.Empty<float>();
    float length;
    bool dirty = true;
    Vector3[]? closestSamples;

    public IReadOnlyList<SplineNode> Nodes => nodes;

    /// <summary>Counts changes, so that what is built from the spline knows when to rebuild.</summary>
    public int version { get; private set; }

    public void AddNode(SplineNode node)
    {
        nodes.Add(node);
        dirty = true;
        version++;
    }

    /// <summary>Call after changing a node in place.</summary>
    public void RefreshCurves()
    {
        dirty = true;
        version++;
    }

    public int CurveCount => Math.Max(0, nodes.Count - 1);

    public float Length
    {
        get
        {
            Refresh();
            return length;
        }
    }

    /// <summary>The sample <paramref name="distance"/> along the spline; outside 0..Length is an argument error.</summary>
    public CurveSample GetSampleAtDistance(float distance)
    {
        Refresh();
        if (!(distance >= 0f && distance <= length) || nodes.Count < 2)
            throw new ArgumentOutOfRangeException(nameof(distance), distance, $"Distance must lie between 0 and the spline's length {length}.");

        int curve = FindCurve(distance);
        float local = distance - curveStart[curve];
        int first = curve * (segmentsPerCurve + 1);
        int segment = 0;
        while (segment < segmentsPerCurve - 1 && runningLength[first + segment + 1] < local) segment++;
        float a = runningLength[first + segment], b = runningLength[first + segment + 1];
        float t = b > a ? Math.Clamp((local - a) / (b - a), 0f, 1f) : 0f;
        var p0 = points[first + segment];
        var p1 = points[first + segment + 1];
        var location = ExactMath.Lerp(p0, p1, t);
        var tangent = p1 - p0;
        tangent = ExactMath.LengthSquared(tangent) > 0f ? ExactMath.Normalize(tangent) : Vector3.UnitZ;

        var from = nodes[curve];
        var to = nodes[curve + 1];
        float u = (segment + t) / segmentsPerCurve;
        return new CurveSample(location, tangent,
            ExactMath.Normalize(ExactMath.Lerp(from.up, to.up, u)),
            from.scale + (to.scale - from.scale) * u,
            from.roll + (to.roll - from.roll) * u);
    }

    public Vector3 LocationAtDistance(float distance) => GetSampleAtDistance(distance).location;

    /// <summary>
    /// The index i of the sample at 0.2·i that lies closest to <paramref name="point"/>, or −1 when
    /// none is strictly closer than the start of the spline. Ties keep the earlier sample.
    /// </summary>
    public int FindClosestPointIndexOfCurveSample(Vector3 point)
    {
        var samples = ClosestSamples();
        if (samples.Length == 0) return -1;
        var best = LocationAtDistance(0f);
        int bestIndex = -1;
        float bestDistance = ExactMath.Distance(point, best);
        for (int i = 0; i < samples.Length; i++)
        {
            float d = ExactMath.Distance(point, samples[i]);
            if (bestDistance > d)
            {
                bestDistance = d;
                bestIndex = i;
            }
        }
        return bestIndex;
    }

    // The 0.2-step samples are the same for every query on an unchanged spline; area building asks
    // dozens of times, so they are taken once.
    Vector3[] ClosestSamples()
    {
        Refresh();
        if (closestSamples != null) return closestSamples;
        int n = (int)MathF.Floor(length / closestSampleStep);
        var samples = new Vector3[Math.Max(0, n)];
        for (int i = 0; i < samples.Length; i++) samples[i] = LocationAtDistance(closestSampleStep * i);
        return closestSamples = samples;
    }

    int FindCurve(float distance)
    {
        int lo = 0, hi = CurveCount - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (curveStart[mid] <= distance) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    void Refresh()
    {
        if (!dirty) return;
        dirty = false;
        closestSamples = null;
        int curves = CurveCount;
        points = new Vector3[curves * (segmentsPerCurve + 1)];
        runningLength = new float[points.Length];
        curveStart = new float[curves];
        length = 0f;
        for (int c = 0; c < curves; c++)
        {
            var from = nodes[c];
            var to = nodes[c + 1];
            var p0 = from.position;
            var p1 = from.direction;
            var p2 = 2f * to.position - to.direction;
            var p3 = to.position;
            int first = c * (segmentsPerCurve + 1);
            float curveLength = 0f;
            for (int s = 0; s <= segmentsPerCurve; s++)
            {
                var p = Bezier(p0, p1, p2, p3, s / (float)segmentsPerCurve);
                if (s > 0) curveLength += ExactMath.Distance(points[first + s - 1], p);
                points[first + s] = p;
                runningLength[first + s] = curveLength;
            }
            curveStart[c] = length;
            length += curveLength;
        }
    }

    static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }
}
