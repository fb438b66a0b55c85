/// <summary>
/// The run's phase is the one thing written; the flags the game reads follow from it, row by row
/// of the table in docs/the-run.md, and a change the phase does not allow is ignored whole.
/// </summary>
public class RunPhaseTests
{
    static GameControl Flow => HeadlessGame.current.GameControl;

    // Puts the run through legal changes only, as play would: a loss or a win needs the run under way.
    static void Walk(Run run, string steps)
    {
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Assert.True(Try(run, step), $"'{step}' was refused while {run.phase}");
    }

    static bool Try(Run run, string step) => step switch
    {
        "start" => run.Start(),
        "begin" => run.Begin(),
        "pause" => run.Pause(),
        "resume" => run.Resume(),
        "lose" => run.Lose(RunLoss.Ground),
        "finish" => run.Finish(),
        "arrive" => run.Arrive(),
        "end-lost" => run.Conclude(won: false),
        "end-won" => run.Conclude(won: true),
        "watch" => run.Watch(),
        "back" => run.StopWatching(),
        _ => throw new ArgumentException(step),
    };

    // isGame, isMenu, isGameStarted, isGameEnded, isDead, isWin ("last": kept from the run before).
    [Theory]
    [InlineData("", "menu", false, true, false, false, false)]
    [InlineData("start", "ready", true, false, false, false, false)]
    [InlineData("start begin", "running", true, false, true, false, false)]
    [InlineData("start begin pause", "paused", true, true, true, false, false)]
    [InlineData("start begin lose", "dying", true, false, true, true, true)]
    [InlineData("start begin lose pause", "paused", true, true, true, true, true)]
    [InlineData("start begin lose end-lost", "ended", true, false, true, true, true)]
    [InlineData("start begin finish", "finishing", true, false, true, false, false)]
    [InlineData("start begin finish pause", "paused", true, true, true, false, false)]
    [InlineData("start begin finish arrive", "finishing", true, false, true, true, false)]
    [InlineData("start begin finish arrive end-won", "ended", true, false, true, true, false)]
    [InlineData("watch", "replay", true, false, false, false, false)]
    [InlineData("watch back", "menu", false, true, false, false, false)]
    [InlineData("start begin lose end-lost watch", "replay", true, false, false, false, true)]
    [InlineData("start begin finish arrive end-won watch back", "ended", true, false, true, true, false)]
    public void Each_phase_reads_as_its_flags(string steps, string phase, bool isGame, bool isMenu, bool started, bool ended, bool dead)
    {
        using var game = HeadlessGame.Start();
        Flow.enabled = false; // the table alone moves the run here
        Walk(Flow.run, steps);
        Assert.Equal(phase, Flow.run.phase.ToString().ToLowerInvariant());
        Assert.Equal(isGame, Flow.isGame);
        Assert.Equal(isMenu, Flow.isMenu);
        Assert.Equal(started, Flow.isGameStarted);
        Assert.Equal(ended, Flow.isGameEnded);
        Assert.Equal(dead, Flow.isDead);
    }

    [Fact]
    public void The_last_outcome_stays_through_a_reset_until_the_next_run_ends()
    {
        using var game = HeadlessGame.Start();
        var run = Flow.run;
        Assert.False(Flow.isWin);
        Walk(run, "start begin finish arrive");
        Assert.True(Flow.isWin);
        run.Reset(run.road);
        Assert.Equal(RunPhase.Menu, run.phase);
        Assert.True(Flow.isWin);
        Walk(run, "start begin");
        Assert.True(Flow.isWin);
        Walk(run, "lose");
        Assert.False(Flow.isWin);
        run.Reset(run.road);
        Assert.False(Flow.isWin);
    }

    // What the phase does not allow changes nothing and says so once.
    [Theory]
    [InlineData("", "begin")]                           // nothing started
    [InlineData("", "lose")]                            // nobody runs on the menu
    [InlineData("start begin", "start")]                // a second start
    [InlineData("start begin", "end-won")]              // not at the finish
    [InlineData("start begin lose", "finish")]          // the finish touched in the dying second
    [InlineData("start begin lose", "lose")]            // lost twice
    [InlineData("start begin finish", "lose")]          // the lava in the finish glide
    [InlineData("start begin finish", "end-won")]       // the glide has not arrived
    [InlineData("start begin lose end-lost", "end-lost")] // an ended run ends once
    [InlineData("start begin lose end-lost", "pause")]  // no pause menu over an end screen
    [InlineData("start begin pause", "lose")]           // nothing moves under the pause menu
    [InlineData("start begin", "watch")]                // no replay over a run under way
    [InlineData("start begin pause", "watch")]          // nor over the pause menu
    [InlineData("watch", "start")]                      // nobody starts a run inside a replay
    [InlineData("watch", "pause")]                      // a replay has no pause menu
    [InlineData("watch", "watch")]                      // one replay at a time
    [InlineData("", "back")]                            // no replay to leave
    public void A_change_the_phase_does_not_allow_is_ignored_with_one_line(string steps, string refused)
    {
        using var game = HeadlessGame.Start();
        Flow.enabled = false;
        var run = Flow.run;
        Walk(run, steps);
        var (phase, from, loss, atFinish) = (run.phase, run.pausedFrom, run.loss, run.atFinish);
        game.Log.Clear();
        Assert.False(Try(run, refused));
        Assert.Equal((phase, from, loss, atFinish), (run.phase, run.pausedFrom, run.loss, run.atFinish));
        Assert.Equal(1, game.Log.CountContaining("A run cannot"));
    }

    [Fact]
    public void The_run_begins_to_move_the_frame_after_its_start_and_its_clock_stops_at_its_end()
    {
        using var game = HeadlessGame.Start();
        game.Click("startButton");
        Assert.Equal(RunPhase.Ready, Flow.run.phase);
        Assert.False(Flow.isGameStarted);
        game.Frames(1);
        Assert.Equal(RunPhase.Running, Flow.run.phase);
        game.Seconds(1f);
        float seconds = Flow.inGameTracker.secondsSurvived;
        Assert.InRange(seconds, 0.95f, 1.05f);
        game.EndRun(won: false);
        game.Seconds(1f);
        Assert.Equal(seconds, Flow.inGameTracker.secondsSurvived);
    }
}
