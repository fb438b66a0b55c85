/// <summary>The road's code on a button: pressing it copies the code and says so for a moment.</summary>
public sealed class RoadCodeButton : Component
{
    public Button button = null!;
    public Label label = null!;
    float copiedFor;

    protected internal override void OnStart()
    {
        Show();
        button.AddListener(Copy);
    }

    void Show() => label.text = "ROAD " + GameControl.Instance.run.road;

    void Copy()
    {
        Clipboard.text = GameControl.Instance.run.road.ToString();
        label.text = "Copied";
        copiedFor = 1.5f;
    }

    // Real time: the pause menu holds game time still.
    protected internal override void OnUpdate()
    {
        if (copiedFor <= 0f) return;
        copiedFor -= Time.unscaledDeltaTime;
        if (copiedFor <= 0f) Show();
    }
}

/// <summary>
/// The end screen's word on the road: a new best on it, how far behind its best, or none yet; after
/// a race against a rival, how the run did against the rival instead; and under it, when this run's
/// medal has just turned the cut hints off, where to turn them on again.
/// </summary>
public sealed class RoadResultView : Component
{
    public bool won;
    public Label line = null!;

    protected internal override void OnStart()
    {
        var game = GameControl.Instance;
        line.text = game.run.rival is { } rival
            ? GameControl.RivalVerdict(won, game.inGameTracker.ticksSurvived, Clock.TicksOf(rival), game.run.rivalIsGoldRunner)
            : Describe(won, game.roadNewBest, game.roadBestBefore, game.inGameTracker.ticksSurvived);
        // Turned off by themselves, the hints say where they can be had again, on the line under.
        if (game.hintsJustTurnedOff) line.text += "\n" + CutHints.turnedOff;
    }

    /// <summary>The word on the road for a run of <paramref name="ticks"/>, against its best of <paramref name="bestBefore"/> ticks, if it had one.</summary>
    public static string Describe(bool won, bool newBest, int? bestBefore, int ticks)
    {
        if (won && newBest) return "New best on this road!";
        if (bestBefore is not int best) return "No win on this road yet";
        // A win that did not beat the best either was behind it, or took the very same tick.
        if (won && ticks == best) return "Level with this road's best";
        if (won) return Numbers.Gap(ticks - best) + " behind this road's best";
        return "Best on this road " + Numbers.Time(best);
    }
}

/// <summary>
/// The roads window: a code typed, or a code or challenge line pasted, races that road; the road of
/// the day; and the roads raced, newest first, each with its best time, any of which races again at
/// a press, WATCH and SHARE beside those that keep a run, and under each road the rivals raced on
/// it, newest first, each a RACE row of its own with its WATCH. The list
/// shows <see cref="rowsShown"/> rows at a time and scrolls through all of them: the wheel, a drag
/// up or down, Page Up and Page Down (a page), and the focus moving past its first or last row (a
/// row, so that the focused row stays in view). The code field takes typing while it has the focus.
/// Under the list, the road of the row the player is on, its attempts and last times (<see cref="RoadTimesChart"/>).
/// </summary>
public sealed class RoadsWindow : Component
{
    public const int rowsShown = 6;
    /// <summary>The rows' pitch in the reference layout: a drag this long moves the list by a row.</summary>
    public const float rowPitch = 110f;
    public Button field = null!;
    public Label typedText = null!;
    public Label hint = null!;
    public Button raceButton = null!;
    public Button pasteButton = null!;
    public Button dayButton = null!;
    public Label listTitle = null!;
    public List<(Button button, Label label)> rows = new();
    /// <summary>Beside each row: its road's best run, watched again (shown where the road is won).</summary>
    public List<Button> watchButtons = new();
    /// <summary>Beside each row: SHARE, for a road with a kept run.</summary>
    public List<Button> shareButtons = new();
    public ShareNotice shareNotice = null!;
    public RoadTimesChart timesChart = null!;
    string code = "";
    // From a pasted challenge line: the time its sender set, in ticks, shown until the code changes.
    int? ticksToBeat;
    // A paste that named no road, said until the next change.
    bool refused;

    // The list's rows: each road raced, and after it the rivals kept for it.
    readonly List<(RoadEntry road, KeptRival? rival)> items = new();

    /// <summary>The entry shown in the first row.</summary>
    public int firstShown { get; private set; }
    float wheelRest;
    bool dragging, dragged, swallowClick;
    float dragFromY;
    int dragFromFirst;

    protected internal override void OnStart()
    {
        var entries = RoadRecords.Instance.entries;
        if (entries.Count == 0) listTitle.text = "No roads raced yet: your roads will show here";
        var rivals = RivalRecords.Instance;
        foreach (var entry in entries)
        {
            items.Add((entry, null));
            foreach (var rival in rivals.Of(entry.code)) items.Add((entry, rival));
        }
        for (int k = 0; k < rows.Count; k++)
        {
            int row = k;
            rows[k].button.AddListener(() => Pick(row));
            if (k < watchButtons.Count) watchButtons[k].AddListener(() => WatchBest(row));
            shareButtons[k].AddListener(() => Share(row));
        }
        ShowRows();
        var today = RoadCode.OfTheDay(DateTime.UtcNow);
        if (entries.FirstOrDefault(e => e.code == today) is { bestSeconds: not null } day)
            dayButton.gameObject.GetComponentInChildren<Label>()!.text = "ROAD OF THE DAY   " + BestOf(day);
        raceButton.AddListener(Race);
        pasteButton.AddListener(() => TakePasted(Clipboard.text));
        dayButton.AddListener(() => Go(RoadCode.OfTheDay(DateTime.UtcNow)));
        Show();
    }

    protected internal override void OnUpdate()
    {
        if (UiFocus.IsFocused(field)) Type();
        Scroll();
        timesChart.Show(ChartedRoad());
    }

    /// <summary>The road whose gold runner the window's gold buttons race and watch: the code typed, when whole, else the road of the row the player is on.</summary>
    public RoadCode? GoldRunnerRoad() => RoadCode.TryParse(code, out var typed) ? typed : chartedRoad?.code ?? (items.Count > 0 ? items[0].road.code : null);

    // The road of the row under the pointer, else of the row with the focus; away from the rows,
    // the one charted last (the newest road when the window opens).
    RoadEntry? chartedRoad;

    RoadEntry? ChartedRoad()
    {
        if (items.Count == 0) return null;
        int row = -1;
        for (int k = 0; k < rows.Count && row < 0; k++)
            if (rows[k].button.isHovered || (k < watchButtons.Count && watchButtons[k].isHovered) || (k < shareButtons.Count && shareButtons[k].isHovered)) row = k;
        for (int k = 0; k < rows.Count && row < 0; k++)
            if (AtRow(k)) row = k;
        if (row >= 0 && firstShown + row < items.Count) chartedRoad = items[firstShown + row].road;
        return chartedRoad ??= items[0].road;
    }

    void Type()
    {
        if (Input.GetKeyDown(Key.V) && (Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl))) TakePasted(Clipboard.text);
        else if (Input.typed.Length > 0) Take(Input.typed);
        if (Input.GetKeyDown(Key.Backspace) && code.Length > 0)
        {
            code = code[..^1];
            ticksToBeat = null;
            refused = false;
            noSuchLetter = false;
            Show();
        }
        // Enter races the code as RACE THIS ROAD would: a press like any other, so an Esc with it goes back instead.
        if (UiFocus.move == FocusMove.Press)
        {
            UiFocus.Consume();
            UiEvents.QueueClick(raceButton, focus: false);
        }
    }

    void Scroll()
    {
        int to = firstShown;
        wheelRest += Input.mouseWheel;
        int notches = (int)wheelRest;
        wheelRest -= notches;
        to -= notches;
        // The focus at the list's edge scrolls it instead of leaving it, while there is more to show.
        int count = items.Count;
        if (UiFocus.move == FocusMove.Down && AtRow(rows.Count - 1) && firstShown + rows.Count < count)
        {
            UiFocus.Consume();
            to++;
        }
        else if (UiFocus.move == FocusMove.Up && AtRow(0) && firstShown > 0)
        {
            UiFocus.Consume();
            to--;
        }
        if (Input.GetKeyDown(Key.PageDown)) to += rowsShown;
        if (Input.GetKeyDown(Key.PageUp)) to -= rowsShown;

        // A drag moves the list with the pointer; a press that became a drag races no road when let go.
        swallowClick = false;
        if (Input.GetMouseButtonDown(0))
        {
            dragging = true;
            dragged = false;
            dragFromY = Input.mousePosition.Y;
            dragFromFirst = firstShown;
        }
        else if (dragging && Input.GetMouseButton(0))
        {
            float moved = (Input.mousePosition.Y - dragFromY) / UiFit.For(Screen.width, Screen.height).scale;
            if (MathF.Abs(moved) > rowPitch / 2f) dragged = true;
            if (dragged) to = dragFromFirst + (int)MathF.Round(moved / rowPitch);
        }
        else if (dragging)
        {
            dragging = false;
            swallowClick = dragged;
        }
        ScrollTo(to);
    }

    /// <summary>Shows the list from that entry on, kept within the list.</summary>
    // The focus is on row k, or on a button beside it.
    bool AtRow(int k) => UiFocus.IsFocused(rows[k].button) || (k < watchButtons.Count && UiFocus.IsFocused(watchButtons[k])) || (k < shareButtons.Count && UiFocus.IsFocused(shareButtons[k]));

    public void ScrollTo(int first)
    {
        int count = items.Count;
        first = Math.Clamp(first, 0, Math.Max(0, count - rows.Count));
        if (first == firstShown) return;
        firstShown = first;
        ShowRows();
    }

    void ShowRows()
    {
        for (int k = 0; k < rows.Count; k++)
        {
            var (button, label) = rows[k];
            int at = firstShown + k;
            button.gameObject.SetActive(at < items.Count);
            if (at < items.Count) label.text = items[at].rival is { } rival ? RivalRow(rival.run) : items[at].road.code + "   " + BestOf(items[at].road);
            // A rival's row is watched too; only the road's own run is shared.
            bool isRoad = at < items.Count && items[at].rival == null;
            if (k < watchButtons.Count) watchButtons[k].gameObject.SetActive(at < items.Count && (!isRoad || items[at].road.bestSeconds != null));
            shareButtons[k].gameObject.SetActive(isRoad && RoadRecords.Instance.HasRun(items[at].road.code));
        }
        if (items.Count > rows.Count)
            listTitle.text = $"{(items.Count > RoadRecords.Instance.entries.Count ? "Your roads and rivals" : "Your roads")}, newest first: {firstShown + 1}-{Math.Min(items.Count, firstShown + rows.Count)} of {items.Count}";
    }

    void Pick(int row)
    {
        if (swallowClick || firstShown + row >= items.Count) return;
        var (road, rival) = items[firstShown + row];
        if (rival == null)
        {
            Go(road.code);
            return;
        }
        SceneObject.Destroy(gameObject);
        GameControl.Instance.RaceRival(rival.run);
    }

    // The best run is read when asked for: a list of roads need not hold every run's path. A
    // rival's run is watched beside the road's golden best run.
    void WatchBest(int row)
    {
        if (swallowClick || firstShown + row >= items.Count) return;
        var (road, rival) = items[firstShown + row];
        var best = RoadRecords.ReadBest(road.code);
        if (rival != null)
        {
            GameControl.Instance.Watch(rival.run, best?.samples, window: gameObject);
            return;
        }
        if (best == null)
        {
            hint.text = "The best run on " + road.code + " is not kept";
            return;
        }
        GameControl.Instance.Watch(best, window: gameObject);
    }

    /// <summary>A kept rival's row: "Rival  91.26 s  Gold".</summary>
    public static string RivalRow(KeptRun rival) => (rival.medal == Medal.None ? "Rival  " + Numbers.Time(Clock.TicksOf(rival))
        : "Rival  " + Numbers.Time(Clock.TicksOf(rival)) + "  " + Medals.Title(rival.medal)) + RivalCheck.Mark(rival);

    /// <summary>A road's best time and its medal ("best 94.05 s  Silver"), or that it is not won yet; the list keeps it in seconds.</summary>
    public static string BestOf(RoadEntry entry) => entry.bestSeconds is not float best ? "not won yet"
        : entry.medal == Medal.None ? "best " + Numbers.Time(Clock.TicksOf(best)) : "best " + Numbers.Time(Clock.TicksOf(best)) + "  " + Medals.Title(entry.medal);

    // Typing keeps only the code's own characters, up to six: a dash or a space typed between them
    // is skipped quietly, a letter that no code has is skipped with a word on why.
    void Take(string typed)
    {
        var kept = code;
        foreach (char c in typed)
        {
            char upper = char.ToUpperInvariant(c);
            if (kept.Length >= RoadCode.length) break;
            if (RoadCode.alphabet.Contains(upper))
            {
                kept += upper;
                noSuchLetter = false;
            }
            else if (upper is >= 'A' and <= 'Z') noSuchLetter = true;
        }
        if (kept != code) ticksToBeat = null;
        code = kept;
        refused = false;
        Show();
    }

    bool noSuchLetter;

    /// <summary>"Road codes have no I, L, O or U": the letters left out of codes, since they read as digits or as each other.</summary>
    public static readonly string lettersLeftOut = "Road codes have no " + LeftOut();

    static string LeftOut()
    {
        var letters = Enumerable.Range('A', 26).Select(c => (char)c).Where(c => !RoadCode.alphabet.Contains(c)).Select(c => c.ToString()).ToList();
        return letters.Count < 2 ? string.Concat(letters) : string.Join(", ", letters.Take(letters.Count - 1)) + " or " + letters[^1];
    }

    // A paste is a code or a challenge line as a whole, or nothing: its letters never make a road of their own.
    void TakePasted(string text)
    {
        if (RoadCode.TryFind(text, out var road, out var toBeat))
        {
            code = road.ToString();
            ticksToBeat = toBeat is float seconds ? Clock.TicksOf(seconds) : null;
            refused = false;
            noSuchLetter = false;
        }
        else refused = true;
        Show();
    }

    void Show()
    {
        typedText.text = code.Length > 0 ? code.PadRight(RoadCode.length, '_') : "______";
        hint.text = refused ? "No road code in that text"
            : noSuchLetter ? lettersLeftOut
            : code.Length == 0 ? "Type or paste a road code"
            : !RoadCode.TryParse(code, out _) ? $"{RoadCode.length - code.Length} more"
            : ticksToBeat is int ticks ? "Time to beat " + Numbers.Time(ticks) + ": press RACE THIS ROAD"
            : "Press RACE THIS ROAD, or Enter";
    }

    void Share(int row)
    {
        if (swallowClick || firstShown + row >= items.Count || items[firstShown + row].rival != null) return;
        var entry = items[firstShown + row].road;
        var road = entry.code;
        if (RoadRecords.ReadBest(road) is not KeptRun run)
        {
            // Said in the log by the read; the row no longer offers what is not there.
            shareNotice.Show(new RunShare.Outcome(false, "", "The run of road " + road + " cannot be read"));
            shareButtons[row].gameObject.SetActive(false);
            return;
        }
        // A run kept before files carried their time knows it only to a twentieth; the list knows it exactly.
        if (run.version == 1 && entry.bestSeconds is float best && KeptRun.InSeconds(road, best, entry.medal, run.samples, RunFile.version) is { timeAgrees: true } timed)
            run = timed;
        shareNotice.Show(RunShare.Share(run));
    }

    void Race()
    {
        if (!RoadCode.TryParse(code, out var road))
        {
            hint.text = "A road code has six letters and digits";
            return;
        }
        Go(road);
    }

    // The window closes as the run begins.
    void Go(RoadCode road)
    {
        SceneObject.Destroy(gameObject);
        GameControl.Instance.RaceRoad(road);
    }
}

/// <summary>
/// The end screen's map: the road from above (north up, start and finish marked), this run's line
/// on it coloured by what the runner did, a dot where each balloon was lost and a mark where the run
/// ended, and the best run's line beside it where one is kept.
/// </summary>
public sealed class RunMapView : Component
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
        var game = GameControl.Instance;
        // The gold runner's line wherever it is known for the road: raced, or found before.
        var run = game.run;
        var gold = run.rivalIsGoldRunner ? run.rival : game.KnownGoldRunner(run.road);
        Draw(AreaControl.Instance.createdRoad, game.runSamples, game.bestRun, game.isWin && !game.isDead, chart, run.rivalIsGoldRunner ? null : run.rival?.samples, gold?.samples);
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
