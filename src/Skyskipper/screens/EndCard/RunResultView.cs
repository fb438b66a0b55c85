/// <summary>The end screen's account of the run: its time, balloons and pickups, and the best winning time.</summary>
public sealed partial class RunResultView : GameComponent
{
    public bool won;
    public ScoreStarsControl? stars;
    public Label? coins;
    public Label? title;

    /// <summary>The lost run's title names how it was lost.</summary>
    public static string LossTitle(RunLoss how) => how switch
    {
        RunLoss.Ground => "INTO THE LAVA!",
        RunLoss.Fall => "OUT OF BALLOONS!",
        RunLoss.Landing => "HARD LANDING!",
        _ => "RUN OVER",
    };

    protected internal override void OnStart()
    {
        var screen = GetComponent<EndGameScreen>()!;
        var player = PlayerControl;
        if (!won && title != null) title.text = LossTitle(GameControl.run.loss);
        int ticks = GameControl.inGameTracker.ticksSurvived;
        screen.scoreText.text = "Time " + Numbers.Time(ticks) + "\nBalloons " + Numbers.Whole(player.currentBalloonCount) + "   Pickups " + Numbers.Whole(player.pickupsTaken);

        var game = GameControl;
        StartRoutine(LightStars(Rewards.StarsFor(game.roadRun.runMedal)));
        if (coins != null) coins.text = "+" + Numbers.Whole(game.lastRunCoins);
        screen.highScoreText.text = MedalLine(game.roadRun.runMedal, ticks, AreaControl.targets);
        // The quickest win of all is still kept, for tools and older saves; the road's best is the one shown.
        var preferences = Preferences;
        if (won && (preferences.bestWinSeconds is not float best || ticks < Clock.TicksOf(best)))
        {
            preferences.bestWinSeconds = Clock.SecondsOf(ticks);
            // Written with the run's other files of ours, not on the card's first frame, where a
            // flush to the disk was a hitch.
            preferences.SaveLater();
        }
    }

    /// <summary>
    /// The medal over how far the next medal was, so that no time can be read as a medal's mark
    /// ("Silver" over "1.80 s to gold"; the card's own line gives the run's time), or gold with its
    /// time ("Gold 88.20 s!"); for a lost run, what the road asks, a medal a line.
    /// </summary>
    public static string MedalLine(Medal medal, int ticks, RoadTargets targets)
    {
        if (medal == Medal.None) return TargetsLine(targets, between: "\n");
        if (medal == Medal.Gold) return Medals.Title(medal) + " " + Numbers.Time(ticks) + "!";
        int next = medal == Medal.Silver ? targets.goldTicks : targets.silverTicks;
        // A silver or bronze run was at least a tick behind the next mark, and a tick reads as at
        // least a hundredth: never "0.00 s to gold".
        return Medals.Title(medal) + "\n" + Numbers.Time(Math.Max(1, ticks - next)) + " to " + Medals.Name(medal + 1);
    }

    /// <summary>The road's targets as the pause menu and the run's first seconds show them: "Gold 88.00 s / Silver 95.00 s" (the font holds ASCII only).</summary>
    public static string TargetsLine(RoadTargets targets, string between = " / ") => "Gold " + Numbers.Time(targets.goldTicks) + between + "Silver " + Numbers.Time(targets.silverTicks);
}

public sealed partial class RunResultView
{
    // The stars start their own count in their start step; the rating is given once they have.
    IEnumerator<Wait> LightStars(int count)
    {
        yield return Wait.NextFrame;
        stars?.ChangeState(count);
    }
}
