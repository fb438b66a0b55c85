/// <summary>
/// How the run stands against the road's best run, and against the rival it races, at the same
/// point of the road: where each of a kept run's samples had got to is found once, when the run
/// begins; where the runner has got to is its nearest road point, searched near the last one. In
/// the air the gap holds what it was on the road, and the landing gives the new one: it moves by
/// the time the glide gained or lost on the kept run, and never by what a far stretch of road
/// seen from the air would say. Its own because the clock's gap, the splits and the end card all
/// read these numbers, and only this reckons them.
/// </summary>
public sealed class BestRunGap : GameControlPart
{
    // The run whose clock the gap is counted by, and the road's best run it is counted against.
    public BestRunGap(GameControl game) : base(game) { }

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

    /// <summary>The gaps are held from the road while the runner is in the air; the landing updates them.</summary>
    public bool gapHeld { get; private set; }

    // For each of the best run's (and the rival's) samples, the furthest road point it had reached by then.
    internal float[] bestProgress { get; private set; } = Array.Empty<float>();
    internal float[] rivalProgress { get; private set; } = Array.Empty<float>();

    // A glide may cut a bend and come down far along the road, but never moves back much.
    const int searchBack = 30, searchAhead = 160;

    internal void BeginGap()
    {
        roadProgress = PlayerControl.playerCurrentPosition;
        gapToBest = null;
        gapToRival = null;
        gapHeld = false;
        bestProgress = ProgressOf(game.roadRun.bestRun, AreaControl.createdRoad);
        rivalProgress = ProgressOf(game.run.rival?.samples, AreaControl.createdRoad);
    }

    // A kept run gets along the road as the live one does: on the road, and at its landings. While
    // it glides it is where it left the road, until the sample that has it on the road again.
    internal static float[] ProgressOf(IReadOnlyList<RunSample>? kept, List<Vector3> road)
    {
        if (kept is not { Count: > 1 }) return Array.Empty<float>();
        var progress = new float[kept.Count];
        int at = Math.Min(PlayerControl.startPoint, road.Count - 1);
        float furthest = 0f;
        bool flew = false;
        for (int i = 0; i < kept.Count; i++)
        {
            if (kept[i].pose is RunPose.Gliding or RunPose.Falling) flew = true;
            else
            {
                // A landing may lie far along the road, past where a search near the take-off reaches.
                at = flew ? NearestRoadPoint(road, kept[i].position, 0, road.Count) : NearestRoadPoint(road, kept[i].position, at);
                flew = false;
                furthest = Math.Max(furthest, at);
            }
            progress[i] = furthest;
        }
        return progress;
    }

    // Once a tick, when its steps are done: the runner's place and the gap it makes, both held
    // while it is in the air.
    internal void UpdateGap()
    {
        var road = AreaControl.createdRoad;
        if (road.Count == 0) return;
        var player = PlayerControl;
        if (player.isFlying)
        {
            gapHeld = gapToBest.HasValue || gapToRival.HasValue;
            landingDue = true;
            return;
        }
        // Down again: the search starts from where the landing put the runner on the road, which a
        // glide across a bend may have carried past any search near the take-off.
        if (landingDue) roadProgress = player.playerCurrentPosition;
        landingDue = false;
        gapHeld = false;
        roadProgress = NearestRoadPoint(road, player.transform.position, roadProgress);
        // The kept run's moment at the point falls between its samples: the nearest tick to it.
        if (bestProgress.Length > 1) gapToBest = game.inGameTracker.ticksSurvived - Clock.TicksOf(BestSecondsAt(roadProgress));
        if (rivalProgress.Length > 1) gapToRival = game.inGameTracker.ticksSurvived - Clock.TicksOf(SecondsAt(rivalProgress, roadProgress));
    }

    /// <summary>When the best run first reached road point <paramref name="point"/>, blended between its samples.</summary>
    public float BestSecondsAt(float point) => SecondsAt(bestProgress, point);

    internal static float SecondsAt(float[] progress, float point)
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

    bool landingDue;

    // Past the line the clock's gap is the whole times apart, as the end card gives it: the
    // last road point found can trail the line and read a tenth or two otherwise.
    internal void AtTheLine(int ticks, int? roadBestBefore)
    {
        if (gapToBest.HasValue && roadBestBefore is int best) gapToBest = ticks - best;
        if (gapToRival.HasValue && game.run.rival is { } rival) gapToRival = ticks - Clock.TicksOf(rival);
        gapHeld = false;
    }

    static int NearestRoadPoint(List<Vector3> road, Vector3 at, int near) =>
        NearestRoadPoint(road, at, Math.Max(0, near - searchBack), Math.Min(road.Count, near + searchAhead), near);

    static int NearestRoadPoint(List<Vector3> road, Vector3 at, int from, int to, int near = 0)
    {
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
