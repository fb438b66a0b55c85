/// <summary>
/// The end screen's word on the road: a new best on it, how far behind its best, or none yet; after
/// a race against a rival, how the run did against the rival instead; and under it, when this run's
/// medal has just turned the cut hints off, where to turn them on again.
/// </summary>
public sealed class RoadResultView : GameComponent
{
    public bool won;
    public Label line = null!;

    // A new best is announced only once its files are on disk: until then the line waits, a few
    // frames at most, so that a kill after the words never takes the best they announce back.
    bool waitingForTheDisk;

    protected internal override void OnStart()
    {
        var game = GameControl;
        waitingForTheDisk = game.run.rival == null && won && game.roadRun.roadNewBest && !game.roadRun.roadNewBestKept;
        Say(game);
    }

    protected internal override void OnUpdate()
    {
        if (!waitingForTheDisk) return;
        var game = GameControl;
        if (!game.roadRun.roadNewBestKept) return;
        waitingForTheDisk = false;
        Say(game);
    }

    void Say(GameControl game)
    {
        line.text = game.run.rival is { } rival
            ? GameControl.RivalVerdict(won, game.inGameTracker.ticksSurvived, Clock.TicksOf(rival), game.run.rivalIsGoldRunner)
            : waitingForTheDisk ? ""
            : Describe(won, game.roadRun.roadNewBest, game.roadRun.roadBestBefore, game.inGameTracker.ticksSurvived);
        // Turned off by themselves, the hints say where they can be had again, on the line under.
        if (game.roadRun.hintsJustTurnedOff) line.text += "\n" + CutHints.turnedOff;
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
