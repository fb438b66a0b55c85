/// <summary>
/// Racing a rival: a run file of someone else's, dropped onto the window on a menu, races its road
/// against it at once (during a run a drop is only answered with a line); a file that cannot be
/// raced is refused with one plain line in the window and one in the log. Every rival raced is
/// kept (see <see cref="RivalRecords"/>) to race again from the roads window. Its own because a
/// rival comes from outside the game (a file, a check on a worker) and its notices outlive the run
/// that raced it.
/// </summary>
public sealed class Rivals : GameControlPart
{
    // The flow a drop begins a race through, and the run it looks at to know whether it may.
    public Rivals(GameControl game) : base(game) { }

    public const string dropDuringRun = "Drop a run on the menu to race it";
    public const string checkingRival = "Checking the rival's run…";

    /// <summary>The last line said about a dropped run, and how many have been said, for the window's notice.</summary>
    public string rivalNotice { get; private set; } = "";
    public int rivalNotices { get; private set; }

    /// <summary>True when the last line is about the menu ("Press PLAY"): it has nothing to say once a run begins.</summary>
    public bool rivalNoticeOnlyOnMenu { get; private set; }

    internal void Say(string line, bool onlyOnMenu = false)
    {
        rivalNotice = line;
        rivalNoticeOnlyOnMenu = onlyOnMenu;
        rivalNotices++;
    }

    // True when a drop started a race: the rest of the frame's step belongs to the new run.
    internal bool TakeDrops()
    {
        var dropped = Input.droppedFiles;
        if (dropped.Count == 0) return false;
        if (game.run.phase is not (RunPhase.Menu or RunPhase.Ended))
        {
            Say(dropDuringRun);
            return false;
        }
        var path = dropped[0];
        var rival = RivalRecords.Read(path, out var why, out var said);
        if (rival != null && Plausible(rival) is string beyond) (rival, why, said) = (null, beyond, beyond);
        if (rival == null)
        {
            Refuse(path, why, said);
            return false;
        }
        if (rival.hasInputs)
        {
            // Proved before it is raced: played again apart from this game, while the menu waits.
            Say(checkingRival);
            checking = (path, rival, verifyRival(path));
            return false;
        }
        Race(rival);
        return true;
    }

    /// <summary>Proves a dropped rival's run by playing it again (apart from the game under way); null when it is the run it claims.</summary>
    public Func<string, Task<string?>> verifyRival = RivalCheck.Apart;

    (string path, KeptRun rival, Task<string?> verdict)? checking;

    // The rival being checked has its answer: raced if it is the run it claims, refused otherwise.
    // A run begun meanwhile from the menu is not interrupted: the rival then waits on the next menu.
    internal bool TakeChecked()
    {
        if (checking is not var (path, rival, verdict) || !verdict.IsCompleted) return false;
        if (game.run.phase is not (RunPhase.Menu or RunPhase.Ended)) return false;
        checking = null;
        string? why = verdict.IsCompletedSuccessfully ? verdict.Result : "it could not be checked";
        if (why != null)
        {
            Refuse(path, why, why);
            return false;
        }
        Race(rival);
        return true;
    }

    static string? Plausible(KeptRun rival) => RivalCheck.Implausible(rival);

    void Refuse(string path, string why, string said)
    {
        Log.Warning($"The run dropped on the window ('{Log.Untrusted(path, 200)}') cannot be raced ({Log.Untrusted(why)}).");
        Say("That run cannot be raced: " + Log.Untrusted(said));
    }

    void Race(KeptRun rival)
    {
        // The check is over: its notice gives way to the race, and goes once the run begins.
        if (rivalNotice == checkingRival) Say($"Racing the rival: {Numbers.Time(Clock.TicksOf(rival))}", onlyOnMenu: true);
        Log.Write($"Racing the rival dropped on the window: road {rival.code}, {Numbers.Time(Clock.TicksOf(rival))}{RivalCheck.Mark(rival)}.");
        KeepRival(rival);
        // The race begins from outside whatever window was open over the menu: it closes.
        game.screens.CloseWindows();
        RaceRival(rival);
    }

    internal void KeepRival(KeptRun rival) => RivalRecords.Keep(rival);

    /// <summary>Races <paramref name="rival"/>'s road against it, at once.</summary>
    public void RaceRival(KeptRun rival) => game.flow.ResetGame(true, rival.code, rival);

    /// <summary>
    /// Ticks the last run was behind the rival (negative: ahead of it): a won run against the
    /// rival's time (the gap is set so at the line), a lost one where it was lost; none without a rival.
    /// </summary>
    public int? rivalGap => game.run.rival is null ? null : game.gap.gapToRival;

    /// <summary>The end screen's word on the rival (the gold runner, when <paramref name="goldRunner"/>): beaten by how much, how much faster it was, or how it did.</summary>
    public static string RivalVerdict(bool won, int ticks, int rivalTicks, bool goldRunner = false)
    {
        string who = goldRunner ? "the gold runner" : "the rival";
        string Who = goldRunner ? "The gold runner" : "The rival";
        if (!won) return Who + " won in " + Numbers.Time(rivalTicks);
        int gap = ticks - rivalTicks;
        // A tick is more than a hundredth: only the same tick reads as the same time.
        if (gap == 0) return "A tie with " + who + ", to the hundredth";
        return gap < 0 ? "You beat " + who + " by " + Numbers.Time(-gap) : Who + " was " + Numbers.Time(gap) + " faster";
    }
}
