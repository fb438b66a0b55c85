/// <summary>
/// Racing and watching a road's gold runner (<see cref="GoldRunner"/>). It is found when first asked
/// for, on a worker, apart from the game under way (its run takes seconds to play, and no frame
/// waits on it), and kept for the rest of the session by road code. A press that asks for one not
/// found yet is remembered: the race or the replay begins when it is found, if the menu it was asked
/// from is still there; meanwhile the screens say it is being found. Apart from the rivals dropped
/// on the window because its answers are the session's, not a file's: a road's search is asked for
/// once and kept until the game closes.
/// </summary>
public sealed class GoldRunnerRace : GameControlPart
{
    // The flow a found gold runner is raced or watched through.
    public GoldRunnerRace(GameControl game) : base(game) { }

    /// <summary>
    /// Finds a road's gold runner apart from the game under way: the run, or null with why not.
    /// A test may put a quicker one in its place.
    /// </summary>
    public Func<RoadCode, Task<(KeptRun? run, string why)>> findGoldRunner = GoldRunnerApart;

    // Each road's search, begun when first asked for; the answers stay for the session.
    readonly Dictionary<RoadCode, Task<(KeptRun? run, string why)>> goldRunners = new();

    // What a press asked of a gold runner still being found, and where it was asked from.
    enum GoldWish { Race, Watch }
    (RoadCode road, GoldWish wish, SceneObject? window)? goldWanted;

    /// <summary>Where the gold runner of <paramref name="road"/> stands, with the run once found.</summary>
    public GameControl.GoldRunnerState GoldRunnerOf(RoadCode road, out KeptRun? gold)
    {
        gold = null;
        if (!goldRunners.TryGetValue(road, out var search)) return GameControl.GoldRunnerState.NotAskedFor;
        if (!search.IsCompleted) return GameControl.GoldRunnerState.Finding;
        gold = search.IsCompletedSuccessfully ? search.Result.run : null;
        return gold != null ? GameControl.GoldRunnerState.Found : GameControl.GoldRunnerState.None;
    }

    /// <summary>The gold runner of <paramref name="road"/> where it has been found; null otherwise (nothing is asked for).</summary>
    public KeptRun? KnownGoldRunner(RoadCode road) => GoldRunnerOf(road, out var gold) == GameControl.GoldRunnerState.Found ? gold : null;

    /// <summary>Begins finding the gold runner of <paramref name="road"/>, unless it is found or being found.</summary>
    public void AskForGoldRunner(RoadCode road)
    {
        if (goldRunners.ContainsKey(road)) return;
        Log.Write($"Finding the gold runner of road {road}.");
        goldRunners[road] = findGoldRunner(road);
    }

    /// <summary>Races the gold runner of <paramref name="road"/>: at once where it is found, when it is found otherwise.</summary>
    public void RaceGoldRunner(RoadCode road) => WantGoldRunner(road, GoldWish.Race, window: null);

    /// <summary>Watches the gold runner of <paramref name="road"/> again, coming back to <paramref name="window"/>: at once where it is found, when it is found otherwise.</summary>
    public void WatchGoldRunner(RoadCode road, SceneObject? window = null) => WantGoldRunner(road, GoldWish.Watch, window);

    void WantGoldRunner(RoadCode road, GoldWish wish, SceneObject? window)
    {
        AskForGoldRunner(road);
        goldWanted = (road, wish, window);
        if (GoldRunnerOf(road, out _) == GameControl.GoldRunnerState.Finding) game.rivals.Say(GoldRunner.finding, onlyOnMenu: true);
        // Found already (or known to be none): done in this very tick.
        TakeGoldRunner();
    }

    // True when a wish came true and began a run: the rest of the tick's step belongs to it.
    internal bool TakeGoldRunner()
    {
        if (goldWanted is not var (road, wish, window)) return false;
        var state = GoldRunnerOf(road, out var gold);
        if (state == GameControl.GoldRunnerState.Finding) return false;
        goldWanted = null;
        // Asked for from a menu that has gone meanwhile (a run begun, another road): nothing to do now.
        bool stillThere = game.run.phase is RunPhase.Menu or RunPhase.Ended && (window == null || !window.isDestroyed);
        if (gold == null)
        {
            string why = goldRunners[road] is { IsCompletedSuccessfully: true } search ? search.Result.why : "it could not be found";
            Log.Write($"Road {road} has no gold runner ({why}).");
            if (stillThere) game.rivals.Say(GoldRunner.noneOnRoad, onlyOnMenu: true);
            return false;
        }
        if (!stillThere) return false;
        Log.Write($"The gold runner of road {road}: {Numbers.Time(gold.ticks)}.");
        if (wish == GoldWish.Watch)
        {
            game.replays.Watch(gold, RoadRecords.ReadBest(road)?.samples, window);
            return false;
        }
        game.screens.CloseWindows();
        game.flow.ResetGame(true, road, gold, goldRunner: true);
        return true;
    }

    // A gold runner found before the game began, answered as a finished search of this session.
    internal void KeepFound(KeptRun gold) => goldRunners[gold.code] = Task.FromResult<(KeptRun?, string)>((gold, ""));

    static Task<(KeptRun? run, string why)> GoldRunnerApart(RoadCode road) => Task.Run(() =>
    {
        var (file, why) = GoldRunner.Find(road.ToString());
        (KeptRun? run, string why) answer;
        if (file == null) answer = (null, why);
        else answer = (RivalRecords.FromBytes(file, out string unread) is { } kept && kept.code == road ? kept : null, "its run could not be read back");
        if (answer.run != null) answer.why = "";
        return answer;
    });
}
