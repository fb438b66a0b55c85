/// <summary>
/// Under the Roads window's list: the road of the row the player is on (the focus, or the pointer
/// over it), how many runs were started on it, and its last winning times as a small chart, faster
/// higher, across the road's gold, silver and bronze lines: a player sees whether the runs are
/// getting closer to the next medal.
/// </summary>
public sealed class RoadTimesChart : GameComponent
{
    public LineChart chart = null!;
    /// <summary>The chart's panel, hidden while there is no road to chart.</summary>
    public SceneObject box = null!;
    public Label title = null!;
    /// <summary>Over the empty chart of a road not won yet.</summary>
    public Label empty = null!;
    public Label targetsLine = null!;

    public static readonly Colour goldLine = Colour.Hex(0xE0A21B);
    public static readonly Colour silverLine = Colour.Hex(0xA2A2A6);
    public static readonly Colour bronzeLine = Colour.Hex(0xB8733A);
    static readonly Colour timeLine = UiPalette.secondary;

    // The entry drawn: the chart is made again only when the row's road changes.
    RoadEntry? shown;
    bool shownOnce;

    /// <summary>Shows <paramref name="entry"/>'s attempts and times (nothing for no road); the same entry again changes nothing.</summary>
    public void Show(RoadEntry? entry)
    {
        if (shownOnce && ReferenceEquals(entry, shown)) return;
        shownOnce = true;
        shown = entry;
        var targets = entry == null ? null : TargetsOf(entry);
        Draw(entry?.lastTimes ?? Array.Empty<float>(), targets, chart);
        box.SetActive(entry != null);
        title.text = entry == null ? "" : Title(entry);
        // A road won before times were kept has a best time but no times yet.
        empty.text = entry?.bestSeconds == null ? "No win on this road yet" : "Your next wins on this road will show here";
        empty.gameObject.SetActive(entry != null && entry.lastTimes.Count == 0);
        targetsLine.text = targets is RoadTargets t ? TargetsLine(t) : "";
    }

    // A list kept before targets were has none for its roads: the road the menu has built has them still.
    RoadTargets? TargetsOf(RoadEntry entry)
    {
        if (entry.targets != null) return entry.targets;
        var game = GameControl;
        return game.run.road == entry.code && AreaControl.createdRoad.Count > 0 ? AreaControl.targets : null;
    }

    /// <summary>"K7QM2X: 14 attempts, last 20 wins"; a road listed before attempts were counted gives its code alone.</summary>
    public static string Title(RoadEntry entry)
    {
        int wins = entry.lastTimes.Count;
        var title = entry.code.ToString();
        if (entry.attempts > 0) title += entry.attempts == 1 ? ": 1 attempt" : $": {entry.attempts} attempts";
        if (wins > 0) title += (entry.attempts > 0 ? ", " : ": ") + (wins == 1 ? "1 win" : $"last {wins} wins");
        return title;
    }

    /// <summary>The three targets from the top of the chart down: "Gold 88.00 s / Silver 95.00 s / Bronze 101.90 s".</summary>
    public static string TargetsLine(RoadTargets targets) =>
        RunResultView.TargetsLine(targets) + " / Bronze " + Numbers.Time(targets.bronzeTicks);

    /// <summary>
    /// Fills the chart: the times (seconds, oldest first) left to right, each a dot in the colour of
    /// the medal it earned, the newest the larger, across a line for each target the road has; an
    /// empty chart for no times.
    /// </summary>
    public static void Draw(IReadOnlyList<float> times, RoadTargets? targets, LineChart chart)
    {
        chart.lines.Clear();
        chart.dots.Clear();
        // A road not won yet has nothing to set against its targets: the line under the chart names them.
        if (times.Count == 0) return;
        // The times as the game shows them: whole ticks.
        int low = int.MaxValue, high = int.MinValue;
        for (int i = 0; i < times.Count; i++)
        {
            int ticks = Clock.TicksOf(times[i]);
            low = Math.Min(low, ticks);
            high = Math.Max(high, ticks);
        }
        if (targets is RoadTargets t)
        {
            low = Math.Min(low, t.goldTicks);
            high = Math.Max(high, t.bronzeTicks);
        }
        // A little room above and below, at least half a second: a lone time does not sit on the edge.
        float margin = MathF.Max(30f, (high - low) * 0.12f);
        float top = low - margin, span = high - low + 2f * margin;
        float Y(int ticks) => 1f - (ticks - top) / span;

        if (targets is RoadTargets medals)
        {
            chart.lines.Add((new Vector2(0f, Y(medals.bronzeTicks)), new Vector2(1f, Y(medals.bronzeTicks)), bronzeLine, 3f));
            chart.lines.Add((new Vector2(0f, Y(medals.silverTicks)), new Vector2(1f, Y(medals.silverTicks)), silverLine, 3f));
            chart.lines.Add((new Vector2(0f, Y(medals.goldTicks)), new Vector2(1f, Y(medals.goldTicks)), goldLine, 3f));
        }
        Vector2 At(int i) => new(times.Count == 1 ? 0.5f : 0.04f + 0.92f * i / (times.Count - 1), Y(Clock.TicksOf(times[i])));
        for (int i = 1; i < times.Count; i++) chart.lines.Add((At(i - 1), At(i), timeLine, 4f));
        for (int i = 0; i < times.Count; i++)
        {
            var colour = targets is RoadTargets r ? Medals.For(Clock.TicksOf(times[i]), r) switch
            {
                Medal.Gold => goldLine,
                Medal.Silver => silverLine,
                _ => bronzeLine,
            } : timeLine;
            bool newest = i == times.Count - 1;
            // Ringed in the line's colour, so that a dot on a medal line of its own colour still shows.
            chart.dots.Add((At(i), timeLine, newest ? 13f : 9f));
            chart.dots.Add((At(i), colour, newest ? 9f : 6f));
        }
    }
}
