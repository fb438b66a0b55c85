/// <summary>
/// The end screen's map: the road from above (north up, start and finish marked), this run's line
/// on it coloured by what the runner did, a dot where each balloon was lost and a mark where the run
/// ended, and the best run's line beside it where one is kept.
/// </summary>
public sealed class RunMapView : GameComponent
{
    public LineChart chart = null!;

    static readonly Colour road = new(205, 210, 222);
    static readonly Colour running = Colour.Hex(0x3A86FF);
    static readonly Colour gliding = Colour.Hex(0x06D6A0);
    static readonly Colour falling = Colour.Hex(0xEF476F);
    static readonly Colour best = Colour.Hex(0xFFC94A, 200);
    static readonly Colour rivalLine = Colour.Hex(0x6F7F96, 220);
    /// <summary>The gold runner's line on the map.</summary>
    public static readonly Colour goldLine = Colour.Hex(0xD99A00);

    protected internal override void OnStart()
    {
        var game = GameControl;
        // The gold runner's line wherever it is known for the road: raced, or found before.
        var run = game.run;
        var gold = run.rivalIsGoldRunner ? run.rival : game.KnownGoldRunner(run.road);
        Draw(AreaControl.createdRoad, game.runSamples, game.bestRun, game.isWin && !game.isDead, chart, run.rivalIsGoldRunner ? null : run.rival?.samples, gold?.samples);
    }

    /// <summary>How the road's ground maps onto the chart: its proportions kept, centred in the square.</summary>
    public readonly record struct Frame(Vector2 middle, float span)
    {
        public static Frame Of(IReadOnlyList<Vector3> roadPoints)
        {
            if (roadPoints.Count == 0) return new Frame(Vector2.Zero, 1f);
            float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
            foreach (var p in roadPoints)
            {
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
            }
            return new Frame(new Vector2((minX + maxX) / 2f, (minZ + maxZ) / 2f), MathF.Max(1f, MathF.Max(maxX - minX, maxZ - minZ)) * 1.08f);
        }

        // A glide far off the road still lands on the map's edge.
        public Vector2 Map(Vector3 p) => Vector2.Clamp(new Vector2(0.5f + (p.X - middle.X) / span, 0.5f + (p.Z - middle.Y) / span), Vector2.Zero, Vector2.One);
    }

    /// <summary>
    /// Fills the chart; the map keeps the road's proportions, centred in the square. The best run is
    /// a thin light gold line, a rival's a thin steel one, the gold runner's a deep gold one drawn
    /// over the run's own: it is the line to learn from.
    /// </summary>
    public static void Draw(IReadOnlyList<Vector3> roadPoints, IReadOnlyList<RunSample> run, IReadOnlyList<RunSample>? bestRun, bool won, LineChart chart, IReadOnlyList<RunSample>? rival = null, IReadOnlyList<RunSample>? goldRunner = null)
    {
        chart.lines.Clear();
        chart.dots.Clear();
        if (roadPoints.Count < 2) return;
        var frame = Frame.Of(roadPoints);
        Vector2 Map(Vector3 p) => frame.Map(p);

        const int every = 6;
        for (int i = every; i < roadPoints.Count; i += every) chart.lines.Add((Map(roadPoints[i - every]), Map(roadPoints[i]), road, 14f));
        if (bestRun is { Count: > 1 })
            for (int i = 2; i < bestRun.Count; i += 2) chart.lines.Add((Map(bestRun[i - 2].position), Map(bestRun[i].position), best, 3f));
        if (rival is { Count: > 1 })
            for (int i = 2; i < rival.Count; i += 2) chart.lines.Add((Map(rival[i - 2].position), Map(rival[i].position), rivalLine, 3f));
        for (int i = 1; i < run.Count; i++)
        {
            var colour = run[i].pose switch { RunPose.Gliding => gliding, RunPose.Falling => falling, _ => running };
            chart.lines.Add((Map(run[i - 1].position), Map(run[i].position), colour, 5f));
            if (run[i].balloons < run[i - 1].balloons) chart.dots.Add((Map(run[i].position), falling, 7f));
        }
        // Over the run's line, and narrower: where the two go the same way the gold shows inside
        // the run's colour, and where the gold runner cut a bend it stands alone.
        if (goldRunner is { Count: > 1 })
            for (int i = 2; i < goldRunner.Count; i += 2) chart.lines.Add((Map(goldRunner[i - 2].position), Map(goldRunner[i].position), goldLine, 2.5f));
        chart.dots.Add((Map(roadPoints[0]), gliding, 11f));
        // The finish is black ringed in white, so that it shows on the light card and the dark replay panel alike.
        chart.dots.Add((Map(roadPoints[^6]), UiPalette.white, 15f));
        chart.dots.Add((Map(roadPoints[^6]), new Colour(30, 30, 40), 11f));
        if (run.Count > 0) chart.dots.Add((Map(run[^1].position), won ? UiPalette.gold : falling, 12f));
    }
}
