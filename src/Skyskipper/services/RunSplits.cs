/// <summary>
/// The run's splits: the tick at which it passed each of the road's gates (<see cref="AreaControl.splits"/>).
/// A gate is passed once a tick, when the tick's steps are done, as soon as the runner's road point
/// has reached it: a glide that cuts past a gate passes it where it comes down and its road point
/// moves on past it. The gates left when the finish is touched are passed then, and the finish's
/// own at the finish position, on the tick the clock stops: the sections add up to the run's time.
/// Each gate passed is announced with the gap at it to what the run races (the rival while racing
/// one, the road's best run otherwise), or, with neither, the section's time. Apart from the gap,
/// which it reads, because a gate is passed once and stays passed, while the gap moves every tick.
/// </summary>
public sealed class RunSplits : GameControlPart
{
    // The run whose clock a gate keeps, and the gap's kept-run progress a raced split is read from.
    public RunSplits(GameControl game) : base(game) { }

    /// <summary>The run's clock at each gate passed, in road order; cleared when a run begins.</summary>
    public readonly List<int> splitTicks = new();

    /// <summary>
    /// When what the run races reached each gate, in ticks: the rival while racing one, the road's
    /// best run otherwise; empty with neither.
    /// </summary>
    public int[] racedSplitTicks { get; private set; } = Array.Empty<int>();

    /// <summary>The splits are against a rival (not the road's best run).</summary>
    public bool splitsAgainstRival { get; private set; }

    /// <summary>The run's clock when the last gate was announced; <see cref="int.MinValue"/> before the run's first.</summary>
    public int noticeTick { get; private set; } = int.MinValue;

    /// <summary>The last gate announced: its place among the gates (0 for the first).</summary>
    public int noticeGate { get; private set; }

    /// <summary>The gap at the last gate announced, in ticks (negative: ahead); none with nothing raced.</summary>
    public int? noticeGap { get; private set; }

    /// <summary>The time of the section that the last gate announced ends, in ticks.</summary>
    public int noticeSection { get; private set; }

    // Pitches of the gate's tone: its own ahead, a little lower behind.
    const float aheadPitch = 1f, behindPitch = 0.84f;

    internal void BeginSplits()
    {
        splitTicks.Clear();
        noticeTick = int.MinValue;
        var gates = AreaControl.splits;
        splitsAgainstRival = game.run.rival != null && game.gap.rivalProgress.Length > 1;
        if (splitsAgainstRival) racedSplitTicks = RacedAt(gates, game.gap.rivalProgress, Clock.TicksOf(game.run.rival!));
        else if (game.gap.bestProgress.Length > 1 && game.roadRun.roadBestBefore is int best) racedSplitTicks = RacedAt(gates, game.gap.bestProgress, best);
        else racedSplitTicks = Array.Empty<int>();
    }

    /// <summary>When the road's best run (as it stood before this run) reached each gate, in ticks; empty without one.</summary>
    public int[] BestSplitTicks()
    {
        if (!splitsAgainstRival) return racedSplitTicks;
        return game.gap.bestProgress.Length > 1 && game.roadRun.roadBestBefore is int best ? RacedAt(AreaControl.splits, game.gap.bestProgress, best) : Array.Empty<int>();
    }

    /// <summary>When the road's gold runner reached each gate, in ticks, where it was raced or has been found; empty otherwise.</summary>
    public int[] GoldSplitTicks()
    {
        if (game.run.rivalIsGoldRunner) return racedSplitTicks;
        if (game.goldRunners.KnownGoldRunner(game.run.road) is not KeptRun gold) return Array.Empty<int>();
        var progress = BestRunGap.ProgressOf(gold.samples, AreaControl.createdRoad);
        return progress.Length > 1 ? RacedAt(AreaControl.splits, progress, Clock.TicksOf(gold)) : Array.Empty<int>();
    }

    // A kept run's moment at each gate, the finish's being its time.
    static int[] RacedAt(int[] gates, float[] progress, int finishTicks)
    {
        var at = new int[gates.Length];
        for (int k = 0; k < gates.Length; k++) at[k] = k == gates.Length - 1 ? finishTicks : Clock.TicksOf(BestRunGap.SecondsAt(progress, gates[k]));
        return at;
    }

    // Once a tick, after its steps, while the clock goes.
    internal void PassGates()
    {
        var gates = AreaControl.splits;
        var player = PlayerControl;
        // Past the finish line every gate before the finish's own is behind the runner.
        int at = player.playerFinishedGame ? int.MaxValue : player.playerCurrentPosition;
        int before = splitTicks.Count;
        while (splitTicks.Count < gates.Length - 1 && at >= gates[splitTicks.Count]) splitTicks.Add(game.run.ticks);
        // The finish line has its chime: the gates it passes are shown, not sounded over it.
        if (splitTicks.Count > before) Announce(tone: !player.playerFinishedGame);
    }

    // The finish position reached: the last gate, at the tick the clock stopped on.
    internal void PassFinish()
    {
        int gates = AreaControl.splits.Length;
        if (splitTicks.Count >= gates) return;
        while (splitTicks.Count < gates) splitTicks.Add(game.run.ticks);
        Announce(tone: false);
    }

    void Announce(bool tone)
    {
        int k = splitTicks.Count - 1;
        noticeGate = k;
        noticeSection = SectionTicks(splitTicks, k);
        noticeGap = k < racedSplitTicks.Length ? splitTicks[k] - racedSplitTicks[k] : null;
        noticeTick = game.run.ticks;
        if (game.onlyTheRules || !tone) return;
        AudioControl.PlayRunSound(RunSound.Split, noticeGap > 0 ? behindPitch : aheadPitch);
    }

    /// <summary>The time of section <paramref name="k"/> (the one gate <paramref name="k"/> ends), from the clock at each gate.</summary>
    public static int SectionTicks(IReadOnlyList<int> atGates, int k) => atGates[k] - (k > 0 ? atGates[k - 1] : 0);

    /// <summary>
    /// The section where most time went: against <paramref name="raced"/> (the clock at each gate
    /// of what was raced) where there is one, else the slowest; the earlier of two alike. -1 for none.
    /// </summary>
    public static int WorstSection(IReadOnlyList<int> mine, IReadOnlyList<int> raced)
    {
        int worst = -1;
        long most = long.MinValue;
        for (int k = 0; k < mine.Count; k++)
        {
            long lost = SectionTicks(mine, k) - (raced.Count == mine.Count ? (long)SectionTicks(raced, k) : 0);
            if (lost > most)
            {
                most = lost;
                worst = k;
            }
        }
        return worst;
    }
}
