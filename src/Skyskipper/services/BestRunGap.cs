/// <summary>
/// How the run stands against the road's best run, and against the rival it races, at the same
/// point of the road: where each of a kept run's samples had got to is found once, when the run
/// begins; where the runner has got to is its nearest road point, searched near the last one, on
/// the road and in the air.
/// </summary>
public sealed partial class GameControl
{
    /// <summary>The road point nearest the runner, as last found.</summary>
    public int roadProgress { get; private set; }

    /// <summary>
    /// Ticks behind the best run at the runner's point of the road (negative: ahead of it); none
    /// without a best run to race.
    /// </summary>
    public int? gapToBest { get; private set; }

    /// <summary>
    /// Ticks behind the rival at the runner's point of the road (negative: ahead of it); none
    /// without a rival to race. The in-game gap shows this one while there is one.
    /// </summary>
    public int? gapToRival { get; private set; }

    // For each of the best run's (and the rival's) samples, the furthest road point it had reached by then.
    float[] bestProgress = Array.Empty<float>();
    float[] rivalProgress = Array.Empty<float>();

    // A glide may cut a bend and come down far along the road, but never moves back much.
    const int searchBack = 30, searchAhead = 160;

    // In the air, a road point counts as where the runner has got to only while the road is near:
    // high over the lava the nearest point of a far stretch says nothing of the run, and made the
    // gap leap by seconds.
    const float airReach = 8f;

    void BeginGap()
    {
        roadProgress = PlayerControl.Instance.playerCurrentPosition;
        gapToBest = null;
        gapToRival = null;
        bestProgress = ProgressOf(bestRun);
        rivalProgress = ProgressOf(run.rival?.samples);
    }

    static float[] ProgressOf(IReadOnlyList<RunSample>? kept)
    {
        if (kept is not { Count: > 1 }) return Array.Empty<float>();
        var road = AreaControl.Instance.createdRoad;
        var progress = new float[kept.Count];
        int at = Math.Min(PlayerControl.startPoint, road.Count - 1);
        float furthest = 0f;
        for (int i = 0; i < kept.Count; i++)
        {
            at = NearestRoadPoint(road, kept[i].position, at);
            furthest = Math.Max(furthest, at);
            progress[i] = furthest;
        }
        return progress;
    }

    // Once a frame, when the frame's steps are done: the runner's place and the gap it makes.
    void UpdateGap()
    {
        var road = AreaControl.Instance.createdRoad;
        if (road.Count == 0) return;
        var player = PlayerControl.Instance;
        var at = player.transform.position;
        int nearest = NearestRoadPoint(road, at, roadProgress);
        if (!player.isFlying || Vector3.Distance(at, road[nearest]) < airReach) roadProgress = nearest;
        // The kept run's moment at the point falls between its samples: the nearest tick to it.
        if (bestProgress.Length > 1) gapToBest = inGameTracker.ticksSurvived - Clock.TicksOf(BestSecondsAt(roadProgress));
        if (rivalProgress.Length > 1) gapToRival = inGameTracker.ticksSurvived - Clock.TicksOf(SecondsAt(rivalProgress, roadProgress));
    }

    /// <summary>When the best run first reached road point <paramref name="point"/>, blended between its samples.</summary>
    public float BestSecondsAt(float point) => SecondsAt(bestProgress, point);

    static float SecondsAt(float[] progress, float point)
    {
        if (progress.Length == 0) return 0f;
        if (point <= progress[0]) return 0f;
        // The first sample at or past the point: progress never falls, so halving finds it.
        int low = 0, high = progress.Length - 1;
        if (point > progress[high]) return high / RoadRecords.sampleRate;
        while (low < high)
        {
            int mid = (low + high) / 2;
            if (progress[mid] >= point) high = mid;
            else low = mid + 1;
        }
        float before = progress[low - 1], after = progress[low];
        float k = after > before ? (point - before) / (after - before) : 1f;
        return (low - 1 + k) / RoadRecords.sampleRate;
    }

    static int NearestRoadPoint(List<Vector3> road, Vector3 at, int near)
    {
        int from = Math.Max(0, near - searchBack), to = Math.Min(road.Count, near + searchAhead);
        int best = Math.Clamp(near, 0, road.Count - 1);
        float bestDistance = float.PositiveInfinity;
        for (int i = from; i < to; i++)
        {
            float d = Vector3.DistanceSquared(at, road[i]);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }
}
