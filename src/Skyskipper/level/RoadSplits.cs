/// <summary>
/// Where a road is divided into the sections its splits time: at its sharpest bends, for that is
/// where a glide wins or loses time, so each section holds one decision. Worked out from the road's
/// points alone, in a fixed order, so every player of a code races the same gates. The last gate is
/// the finish; the others stand at bends, at least <see cref="spacing"/> points apart and from the
/// start and the finish, between <see cref="fewestSections"/> and <see cref="mostSections"/> in all.
/// </summary>
public static class RoadSplits
{
    public const int fewestSections = 6;
    public const int mostSections = 10;

    /// <summary>Road points between two gates at least: 48 units, about ten seconds of running.</summary>
    public const int spacing = 160;

    // A bend is measured as the turn between the road's heading over this many points before a
    // point and after it: about the length of a corner's curve.
    const int reach = 12;

    // Past the bends sharp enough to be cut, a bend's turn decides nothing: the sections it would
    // make are split evenly instead, at their sharpest point.
    const float sharpTurn = 45f;

    /// <summary>
    /// The gates of the road through <paramref name="road"/>, run from point <paramref name="start"/>
    /// to the finish at point <paramref name="finish"/>: their road points in road order, the finish last.
    /// </summary>
    public static int[] Of(IReadOnlyList<Vector3> road, int start, int finish)
    {
        finish = Math.Clamp(finish, 0, Math.Max(0, road.Count - 1));
        start = Math.Clamp(start, 0, finish);
        var gates = new List<int>(mostSections);
        int from = start + spacing, to = finish - spacing;
        if (to > from)
        {
            // The sharpest bends first, the earlier of two equal ones first; each taken while it
            // keeps its distance from those taken before.
            var turns = new float[to - from + 1];
            var order = new int[turns.Length];
            for (int i = 0; i < turns.Length; i++)
            {
                turns[i] = TurnAt(road, from + i);
                order[i] = from + i;
            }
            Array.Sort(order, (a, b) => turns[b - from] != turns[a - from] ? turns[b - from].CompareTo(turns[a - from]) : a.CompareTo(b));
            foreach (int point in order)
            {
                if (gates.Count == mostSections - 1 || turns[point - from] < sharpTurn) break;
                if (FarFromAll(gates, point)) gates.Add(point);
            }
        }
        gates.Sort();
        // Too few sharp bends (none has ever been seen: a road turns sharply at every other
        // corner): the longest section is divided at its sharpest point until there are enough.
        while (gates.Count < fewestSections - 1) Divide(road, gates, start, finish);
        gates.Add(finish);
        return gates.ToArray();
    }

    /// <summary>The turn of the road at <paramref name="point"/> in degrees, 0 to 180.</summary>
    public static float TurnAt(IReadOnlyList<Vector3> road, int point)
    {
        var before = At(road, point) - At(road, point - reach);
        var after = At(road, point + reach) - At(road, point);
        float turn = MathF.Abs(Rotation.Yaw(after) - Rotation.Yaw(before)) % 360f;
        return MathF.Min(turn, 360f - turn);
    }

    static bool FarFromAll(List<int> gates, int point)
    {
        foreach (int gate in gates)
            if (Math.Abs(gate - point) < spacing) return false;
        return true;
    }

    static void Divide(IReadOnlyList<Vector3> road, List<int> gates, int start, int finish)
    {
        int longestFrom = start, longestTo = finish, at = 0;
        for (int k = 0; k <= gates.Count; k++)
        {
            int a = k == 0 ? start : gates[k - 1], b = k == gates.Count ? finish : gates[k];
            if (b - a > longestTo - longestFrom || k == 0)
            {
                (longestFrom, longestTo) = (a, b);
                at = k;
            }
        }
        // Its sharpest point in the middle half, so neither part comes out short.
        int quarter = Math.Max(1, (longestTo - longestFrom) / 4);
        int best = (longestFrom + longestTo) / 2;
        float sharpest = -1f;
        for (int p = longestFrom + quarter; p <= longestTo - quarter; p++)
        {
            float turn = TurnAt(road, p);
            if (turn > sharpest)
            {
                sharpest = turn;
                best = p;
            }
        }
        gates.Insert(at, best);
    }

    static Vector3 At(IReadOnlyList<Vector3> road, int i) => road[Math.Clamp(i, 0, road.Count - 1)];
}
