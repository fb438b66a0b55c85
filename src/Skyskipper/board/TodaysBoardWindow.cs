/// <summary>
/// Today's board, asked for as the window opens: the top ten on the road of the day and, below
/// them, the player's own place when it is not among them. A press on a place, or WATCH beside it, fetches
/// its run from the board and proves it again by playing it (a board's file is a stranger's like
/// any other); only a run that is the run it claims is raced, as a dropped rival is, or watched.
/// Every call is a task that a later tick looks at: the window never waits on the network.
/// </summary>
public sealed class TodaysBoardWindow : GameComponent
{
    public const int rowsShown = 11;
    public Label heading = null!;
    public Label said = null!;
    public readonly List<(Button row, Label text, Button watch)> rows = new();

    Task<BoardList>? asking;
    BoardList? list;
    readonly List<BoardPlace> places = new();
    string mine = "";

    // The run of a place, being fetched and proved, and what is to be done with it then.
    (BoardPlace place, bool race, Task<(KeptRun? run, string why)> task)? fetching;

    public const string fetchingLine = "Fetching the run and checking it…";
    public const string pressToRace = "Press a place to race its run as your rival, or WATCH it";

    protected internal override void OnStart()
    {
        foreach (var (row, _, watch) in rows)
        {
            row.gameObject.SetActive(false);
            watch.gameObject.SetActive(false);
        }
        var board = BoardControl;
        if (board.board is not { } address)
        {
            heading.text = "No board: give one in Settings, DAILY BOARD";
            return;
        }
        mine = board.player;
        heading.text = "Asking the board…";
        asking = BoardClient.Today(address, mine.Length > 0 ? mine : null);
    }

    protected internal override void OnUpdate()
    {
        if (asking is { IsCompleted: true } asked)
        {
            asking = null;
            Show(asked.IsCompletedSuccessfully ? asked.Result : BoardList.Failed("The board cannot be reached"));
        }
        if (fetching is var (place, race, task) && task.IsCompleted)
        {
            fetching = null;
            var (run, why) = task.IsCompletedSuccessfully ? task.Result : (null, "it could not be checked");
            Fetched(place, race, run, why);
        }
    }

    void Show(BoardList answer)
    {
        list = answer;
        if (answer.failure.Length > 0)
        {
            heading.text = answer.failure;
            Log.Write($"Today's board could not be shown: {Log.Untrusted(answer.failure)}.");
            return;
        }
        places.Clear();
        foreach (var place in answer.top)
            if (places.Count < rowsShown - 1) places.Add(place);
        // The player's own place, under the top when it is not in it.
        bool inTop = places.Any(p => Same(p.player, mine));
        if (!inTop && answer.around.FirstOrDefault(p => Same(p.player, mine)) is { } own) places.Add(own);
        heading.text = answer.road is RoadCode road
            ? $"Road {road}: {answer.entries} {(answer.entries == 1 ? "entry" : "entries")} today"
            : $"{answer.entries} {(answer.entries == 1 ? "entry" : "entries")} today";
        said.text = places.Count == 0 ? "No runs on the board yet today: win the road of the day to be first" : pressToRace;
        for (int k = 0; k < rows.Count; k++)
        {
            var (row, text, watch) = rows[k];
            bool shown = k < places.Count;
            row.gameObject.SetActive(shown);
            // A place the board names no run for is shown, and neither raced nor watched.
            row.interactable = shown && places[k].runId.Length > 0;
            watch.gameObject.SetActive(row.interactable);
            if (!shown) continue;
            var place = places[k];
            text.text = PlaceLine(place);
            // The player's own place stands out from the others.
            row.gameObject.GetComponent<Image>()!.colour = Same(place.player, mine) ? UiPalette.gold.WithAlpha(140) : UiPalette.secondary.WithAlpha(40);
        }
        // The list comes after the window opened on its only button, the close button in the corner:
        // the keys and the pad start from the first place instead.
        if (places.Count > 0 && rows[0].row.interactable && UiFocus.focused is null or Button { name: "closeButton" }) UiFocus.Focus(rows[0].row);
    }

    /// <summary>"12.  Ada   96.05 s": a place's row.</summary>
    public static string PlaceLine(BoardPlace place) => $"{place.rank}.  {place.player}   {Numbers.Time(place.ticks)}";

    static bool Same(string a, string b) => b.Length > 0 && string.Equals(a.Trim(), BoardClient.Shown(b), StringComparison.OrdinalIgnoreCase);

    public void Race(int row) => Fetch(row, race: true);

    public void Watch(int row) => Fetch(row, race: false);

    void Fetch(int row, bool race)
    {
        if (row >= places.Count || fetching != null || BoardControl.board is not { } address) return;
        var place = places[row];
        said.text = fetchingLine;
        fetching = (place, race, Prove(address, place.runId, list?.road, BoardControl.verifyRun));
    }

    // Off the frame's thread, all of it: the download, the reading and the proof.
    static Task<(KeptRun? run, string why)> Prove(Uri address, string runId, RoadCode? road, Func<byte[], Task<string?>> verify) => Task.Run(async () =>
    {
        var (file, why) = await BoardClient.Run(address, runId);
        if (file == null) return ((KeptRun?)null, why);
        if (BoardClient.RunId(file) != runId) return (null, "the board sent another run than the one it lists");
        var run = RivalRecords.FromBytes(file, out var notARun);
        if (run == null) return (null, notARun);
        if (road is RoadCode today && run.code != today) return (null, "it is a run of another road");
        if (!run.hasInputs) return (null, run.whyNotVerifiable);
        var differs = await verify(file);
        return differs == null ? (run, "") : (null, differs);
    });

    void Fetched(BoardPlace place, bool race, KeptRun? run, string why)
    {
        if (run == null)
        {
            Log.Warning($"The run of {Log.Untrusted(place.player, 40)} (#{place.rank} on today's board) cannot be raced ({Log.Untrusted(why)}).");
            said.text = "That run cannot be raced: " + why;
            return;
        }
        var flow = GameControl;
        // A run begun meanwhile is not interrupted.
        if (flow.run.phase is not (RunPhase.Menu or RunPhase.Ended)) return;
        said.text = pressToRace;
        if (!race)
        {
            flow.Watch(run, RoadRecords.ReadBest(run.code)?.samples, window: gameObject);
            return;
        }
        Log.Write($"Racing {Log.Untrusted(place.player, 40)}'s run from today's board: road {run.code}, {Numbers.Time(run.ticks)}.");
        RivalRecords.Keep(run);
        flow.CloseWindows();
        flow.RaceRival(run);
    }
}
