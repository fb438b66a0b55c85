/// <summary>What a won run earns: bronze for any win, silver and gold for the road's target times.</summary>
public enum Medal { None, Bronze, Silver, Gold }

/// <summary>
/// One of the cuts a road's targets count: the glide leaves the road at point
/// <paramref name="takeOffIndex"/> (<paramref name="takeOff"/>), just before a sharp bend, and comes
/// down on it at point <paramref name="landingIndex"/> (<paramref name="landing"/>) past the bend,
/// <paramref name="secondsSaved"/> sooner than running round.
/// </summary>
public readonly record struct RoadCut(int takeOffIndex, Vector3 takeOff, int landingIndex, Vector3 landing, float secondsSaved);

/// <summary>
/// A road's target times, in whole ticks as a run's time is. Worked out from the road alone in
/// fixed steps, so every machine gives the same targets for the same code. <see cref="bronzeTicks"/>
/// is the untouched run (the runner left to follow every bend) with a small margin: any win earns
/// bronze, and that run never earns more. <see cref="goldTicks"/> takes cutting most of the bends a
/// glide can cut with the balloons it has; <see cref="silverTicks"/> lies between the two.
/// </summary>
public readonly record struct RoadTargets(int goldTicks, int silverTicks, int bronzeTicks)
{
    const float step = 1f / 60f;
    const float runSpeed = PlayerControl.runSpeed;
    const float glideSpeed = PlayerControl.glideSpeed;
    /// <summary>What the lift of the balloons leaves of gravity in a glide (see <see cref="CharacterTemplate.mass"/>).</summary>
    const float glideSink = 9.81f - PlayerControl.liftForce / CharacterTemplate.mass;
    const float balloonEvery = PlayerControl.deflateInterval;
    const float reach = PlayerControl.reachDistance;
    const float finishHalfWidth = 2.5f;
    const float finishReach = PlayerControl.finishReach;
    /// <summary>The untouched run's frames around its start and end, and a frame rate's worth of rounding.</summary>
    const float untouchedMargin = 0.5f;
    /// <summary>
    /// The runner's body settles onto the slope as it runs, which carries it a little further each
    /// frame than the running speed alone: measured over twenty roads, untouched runs took 98.3% of
    /// the time the points' path gives at the running speed (within 0.3%).
    /// </summary>
    const float runnerGain = 0.983f;
    /// <summary>Gold asks for this share of what the road's best cut saves…</summary>
    public const float goldShare = 0.85f;
    /// <summary>…and this share of what the further cuts the balloons allow would: those take pickups the ghosts often get first.</summary>
    public const float furtherShare = 0.2f;
    /// <summary>Silver asks for this share of what the best single cut saves.</summary>
    public const float silverShare = 0.45f;
    /// <summary>Silver asks for at least this much below the untouched run, so that it takes a cut.</summary>
    const float silverAtLeast = 1.5f;
    /// <summary>Gold asks for at least this much below silver.</summary>
    const float goldAtLeast = 1f;
    /// <summary>Of the pickups on the road, the share a runner gets before the ghosts do.</summary>
    const float pickupShare = 0.05f;

    /// <summary>The targets of the road through <paramref name="road"/>, run from <paramref name="start"/> to the finish at <paramref name="finish"/>, with <paramref name="pickups"/> balloon pickups on it.</summary>
    /// <remarks>
    /// Where <paramref name="cuts"/> is given it is filled with the cuts the targets count, in road
    /// order, for the hints on the road: worked out in the same walk, so they cost the area's build
    /// nothing more and can never stand anywhere but where the targets have them.
    /// </remarks>
    public static RoadTargets Of(IReadOnlyList<Vector3> road, int start, Vector3 finish, int pickups, List<RoadCut>? cuts = null) =>
        Of(road switch
        {
            List<Vector3> list => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list),
            Vector3[] array => array,
            _ => road.ToArray(),
        }, start, finish, pickups, cuts);

    // Thousands of fixed steps walk the road's points: read straight from its storage, not through
    // an interface call each: that cuts what the targets cost the area's build by more than half.
    static RoadTargets Of(ReadOnlySpan<Vector3> road, int start, Vector3 finish, int pickups, List<RoadCut>? cuts)
    {
        cuts?.Clear();
        float untouched = Untouched(road, start, finish, out int finishIndex);
        var (all, best) = Cuts(road, start, finishIndex, PlayerControl.startBalloons + (int)(pickups * pickupShare), cuts);
        float bronze = untouched + untouchedMargin;
        float silver = untouched - MathF.Max(silverAtLeast, silverShare * best);
        // A road with (almost) nothing to cut still keeps its medals apart.
        float gold = MathF.Min(untouched - goldShare * best - furtherShare * (all - best), silver - goldAtLeast);
        // Whole ticks, cut towards zero as every time is: a run's time and a target compare tick
        // for tick, and a time shown as the target's is the target's.
        return new RoadTargets(Ticks(gold), Ticks(silver), Ticks(bronze));
    }

    // The runner's own rule, in fixed steps: head for the next point, take the one after once within reach.
    static float Untouched(ReadOnlySpan<Vector3> road, int start, Vector3 finish, out int finishIndex)
    {
        var position = road[start];
        int here = start;
        float seconds = 0f;
        int last = road.Length - 1;
        while (!AtFinishLine(position, finish))
        {
            if (ExactMath.Distance(position, road[Math.Min(here + 1, last)]) < reach) here++;
            if (here >= last) break;
            var target = road[here + 1];
            var toward = target - position;
            float length = ExactMath.Length(toward);
            position = length <= runSpeed * step ? target : position + toward * (runSpeed * step / length);
            seconds += step;
        }
        finishIndex = here;
        // The finish glide, from the edge of the line to where the runner stops.
        return (seconds + MathF.Max(0f, ExactMath.Distance(position, finish) - finishReach) / runSpeed) * runnerGain;
    }

    // The finish line's box: five units square, from two below the road to eight above.
    static bool AtFinishLine(Vector3 position, Vector3 finish) =>
        MathF.Abs(position.X - finish.X) < finishHalfWidth && MathF.Abs(position.Z - finish.Z) < finishHalfWidth
        && position.Y > finish.Y - 2f && position.Y < finish.Y + 8f;

    /// <summary>
    /// What gliding across the sharp bends saves, taken in road order while the balloons last, and
    /// the most one glide saves. A glide leaves the road at a bend, crosses it and follows the road
    /// from above at nearly twice the running speed until its slow sink meets the road, costing a
    /// balloon every 1.3 s in the air; one balloon is kept for the landing.
    /// </summary>
    static (float all, float best) Cuts(ReadOnlySpan<Vector3> road, int start, int finishIndex, int balloons, List<RoadCut>? counted)
    {
        float all = 0f, best = 0f;
        for (int here = start; here < finishIndex - 40 && balloons > 1;)
        {
            if (!SharpBend(road, here))
            {
                here++;
                continue;
            }
            // A glide the balloons cannot carry is not flown to its end: it would end in the lava.
            if (Glide(road, here, finishIndex, balloons * balloonEvery) is not var (landing, seconds))
            {
                here += 60;
                continue;
            }
            int cost = (int)(seconds / balloonEvery);
            float gain = (landing - here) * AreaControl.roadPointSpacing / runSpeed * runnerGain - seconds;
            if (gain > 0f && balloons - cost >= 1)
            {
                all += gain;
                best = MathF.Max(best, gain);
                counted?.Add(new RoadCut(here, road[here], landing, road[landing], gain));
                balloons -= cost;
                here = landing;
            }
            else here += 60;
        }
        return (all, best);
    }

    static bool SharpBend(ReadOnlySpan<Vector3> road, int here)
    {
        var a = At(road, here + 4) - At(road, here);
        var b = At(road, here + 24) - At(road, here + 12);
        float turn = MathF.Abs(Rotation.Yaw(b) - Rotation.Yaw(a)) % 360f;
        return MathF.Min(turn, 360f - turn) > 60f;
    }

    // The glide heads for the road a little ahead of the stretch below it, as a player steers one,
    // and sinks ever faster until it meets the road.
    static (int landing, float seconds)? Glide(ReadOnlySpan<Vector3> road, int from, int finishIndex, float longest)
    {
        var position = road[from];
        float height = position.Y;
        float sink = 0f;
        float seconds = 0f;
        int below = from;
        while (below < finishIndex)
        {
            Fall(ref height, ref sink, ref seconds);
            var aim = At(road, below + aimAhead) - position;
            aim.Y = 0f;
            float length = ExactMath.Length(aim);
            if (length > 1e-4f) position += aim * (glideSpeed * step / length);
            // The stretch below moves on with the glide: the nearest point a little way on.
            int nearest = below;
            float nearestDistance = float.PositiveInfinity;
            for (int k = below; k < Math.Min(finishIndex, below + aimAhead); k++)
            {
                float dx = road[k].X - position.X, dz = road[k].Z - position.Z;
                float d = dx * dx + dz * dz;
                if (d < nearestDistance)
                {
                    nearestDistance = d;
                    nearest = k;
                }
            }
            below = nearest;
            if (height <= road[below].Y && nearestDistance < 1f) return (below, seconds);
            if (seconds > longest) return null;
        }
        return (below, seconds);
    }

    const int aimAhead = 14;

    static void Fall(ref float height, ref float sink, ref float seconds)
    {
        sink += glideSink * step;
        height -= sink * step;
        seconds += step;
    }

    static int Ticks(float seconds) => (int)(seconds * Time.tickRate);

    static Vector3 At(ReadOnlySpan<Vector3> road, int i) => road[Math.Clamp(i, 0, road.Length - 1)];
}

/// <summary>The medal a won run's time earns against its road's targets: ticks against ticks, a target's own tick earning its medal.</summary>
public static class Medals
{
    public static Medal For(int ticks, RoadTargets targets) =>
        ticks <= targets.goldTicks ? Medal.Gold : ticks <= targets.silverTicks ? Medal.Silver : Medal.Bronze;

    /// <summary>Stars for an ended run: one for bronze, two for silver, three for gold, none for a loss.</summary>
    public static int Stars(Medal medal) => (int)medal;

    /// <summary>The medal as files and the pilot's reports write it: "gold", "silver", "bronze" or "none".</summary>
    public static string Name(Medal medal) => medal switch
    {
        Medal.Gold => "gold",
        Medal.Silver => "silver",
        Medal.Bronze => "bronze",
        _ => "none",
    };

    /// <summary>The medal as the player reads it: "Gold", "Silver", "Bronze"; empty for none.</summary>
    public static string Title(Medal medal) => medal == Medal.None ? "" : char.ToUpperInvariant(Name(medal)[0]) + Name(medal)[1..];

    public static bool TryParse(string? name, out Medal medal)
    {
        medal = name switch { "gold" => Medal.Gold, "silver" => Medal.Silver, "bronze" => Medal.Bronze, _ => Medal.None };
        return medal != Medal.None;
    }
}
