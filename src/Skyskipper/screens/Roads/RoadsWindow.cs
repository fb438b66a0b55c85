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
public sealed class RoadsWindow : GameComponent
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

    // The list's rows as far as they have been shown: each road raced, and after it the rivals kept
    // for it, whose files are read only when their road comes into view (a thousand roads may
    // keep twenty each).
    readonly List<(RoadEntry road, KeptRival? rival)> items = new();
    // The roads whose rows are in the list so far, and the rows the roads after them will make, as
    // the names in the folder of rivals tell.
    int roadsListed, rowsToCome;

    // Every row there is: those made, and those to come.
    int rowCount => items.Count + rowsToCome;

    // Makes the rows up to the count given, reading the rivals of each road it comes to.
    void ListUpTo(int count)
    {
        var entries = RoadRecords.entries;
        var rivals = RivalRecords;
        while (items.Count < count && roadsListed < entries.Count)
        {
            var entry = entries[roadsListed++];
            rowsToCome -= 1 + rivals.CountOf(entry.code);
            items.Add((entry, null));
            foreach (var rival in rivals.Of(entry.code)) items.Add((entry, rival));
        }
        if (roadsListed == entries.Count) rowsToCome = 0;
        rowsToCome = Math.Max(0, rowsToCome);
    }

    /// <summary>The entry shown in the first row.</summary>
    public int firstShown { get; private set; }
    float wheelRest;
    bool dragging, dragged, swallowClick;
    float dragFromY;
    int dragFromFirst;

    protected internal override void OnStart()
    {
        var entries = RoadRecords.entries;
        if (entries.Count == 0) listTitle.text = "No roads raced yet: your roads will show here";
        var rivals = RivalRecords;
        foreach (var entry in entries) rowsToCome += 1 + rivals.CountOf(entry.code);
        ListUpTo(rows.Count);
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
        int count = rowCount;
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
        first = Math.Clamp(first, 0, Math.Max(0, rowCount - rows.Count));
        if (first == firstShown) return;
        ListUpTo(first + rows.Count);
        // Rivals counted by name that cannot be raced make fewer rows than were counted.
        first = Math.Clamp(first, 0, Math.Max(0, rowCount - rows.Count));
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
            shareButtons[k].gameObject.SetActive(isRoad && RoadRecords.HasRun(items[at].road.code));
        }
        if (rowCount > rows.Count)
            listTitle.text = $"{(rowCount > RoadRecords.entries.Count ? "Your roads and rivals" : "Your roads")}, newest first: {firstShown + 1}-{Math.Min(rowCount, firstShown + rows.Count)} of {rowCount}";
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
        GameControl.RaceRival(rival.run);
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
            GameControl.Watch(rival.run, best?.samples, window: gameObject);
            return;
        }
        if (best == null)
        {
            hint.text = "The best run on " + road.code + " is not kept";
            return;
        }
        GameControl.Watch(best, window: gameObject);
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
        shareNotice.Show(RunShare.Share(engine, run));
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
        GameControl.RaceRoad(road);
    }
}
