/// <summary>
/// Every path through a run ends once and ends right: pauses in the middle of a glide, resets in
/// the middle of the dying second or the finish glide, and two endings in one run.
/// </summary>
public class RunLifecycleTests
{
    static PlayerControl Player => PlayerControl.Instance;
    static GameControl Flow => GameControl.Instance;
    static List<Vector3> Road => AreaControl.Instance.createdRoad;
    static SaveFile Values => SaveGame.Instance.gameValues;

    static void GlideOffTheRoad(HeadlessGame game)
    {
        game.Drag(dxPerFrame: 100, frames: 9);
        game.Release();
        Assert.True(Player.isFlying);
    }

    static void DieByFalling(HeadlessGame game)
    {
        Player.currentBalloonCount = 0;
        GlideOffTheRoad(game);
        for (int i = 0; i < 200 && !Flow.isDead; i++) game.Frames(1);
        Assert.True(Flow.isDead);
    }

    // The character a few points before the finish trigger, on the road.
    static void RunToTheFinish(HeadlessGame game)
    {
        int near = Road.Count - 16;
        Player.transform.position = Road[near];
        Player.playerCurrentPosition = near;
        for (int i = 0; i < 300 && !Player.playerFinishedGame; i++) game.Frames(1);
        Assert.True(Player.playerFinishedGame);
    }

    static void TouchTheLava(HeadlessGame game)
    {
        var p = Player.transform.position;
        Player.transform.position = new Vector3(p.X, LevelTemplates.groundTop + 0.05f, p.Z);
        game.Frames(2);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(60f)]
    public void A_paused_glide_goes_on_from_where_it_was(float pauseSeconds)
    {
        using var game = HeadlessGame.StartRun();
        GlideOffTheRoad(game);
        game.Frames(10);
        game.Click("pauseButton");
        float heightAtPause = Player.transform.position.Y;
        game.Seconds(pauseSeconds);
        Assert.Equal(heightAtPause, Player.transform.position.Y);

        game.Click("continueButton");
        for (int i = 0; i < 5; i++)
        {
            float before = Player.transform.position.Y;
            game.Frames(1);
            // A glide never climbs: the lift only slows the fall.
            Assert.True(Player.transform.position.Y <= before + 0.001f, $"rose {Player.transform.position.Y - before} after the pause");
        }
    }

    [Fact]
    public void Leaving_through_the_pause_menu_in_the_dying_second_ends_that_run_for_good()
    {
        using var game = HeadlessGame.StartRun();
        int coins = Values.money;
        float progress = Values.missionProgress[0].progress;
        DieByFalling(game);
        game.Click("pauseButton");
        game.Click("menuButton");
        game.Seconds(3f);

        Assert.Equal("MainMenu", game.CurrentScreenName);
        Assert.False(Flow.isGame);
        Assert.Equal(coins, Values.money);
        Assert.Equal(progress, Values.missionProgress[0].progress);
        Assert.Same(Player.transform, Camera.main!.transform.parent);
        Assert.Equal(0, Flow.run.routineCount);
    }

    [Fact]
    public void Restarting_in_the_finish_glide_leaves_the_new_runner_on_its_own_road()
    {
        using var game = HeadlessGame.StartRun(seed: 7);
        RunToTheFinish(game);
        game.Click("pauseButton");
        game.Click("restartButton");
        game.Seconds(3f);

        Assert.Equal("InGame", game.CurrentScreenName);
        Assert.False(Player.playerFinishedGame);
        Assert.False(Flow.isGameEnded);
        Assert.Same(Player.transform, Camera.main!.transform.parent);
        // Three seconds of running from point 10: about 50 points along, on the centre line.
        Assert.InRange(Player.playerCurrentPosition, 40, 80);
        Assert.True(Vector3.Distance(Road[Player.playerCurrentPosition], Player.transform.position) < 1.5f);
    }

    [Theory]
    [InlineData(true)]  // the finish first, then a touch of the lava in the finish glide
    [InlineData(false)] // the lava first, then the finish touched in the dying second
    public void The_first_ending_of_a_run_is_its_outcome_and_is_paid_and_counted_once(bool finishFirst)
    {
        using var game = HeadlessGame.StartRun(seed: 7);
        int coins = Values.money;
        float runs = Values.missionProgress[0].progress;
        if (finishFirst)
        {
            RunToTheFinish(game);
            TouchTheLava(game);
        }
        else
        {
            TouchTheLava(game);
            Assert.True(Flow.isDead);
            Player.transform.position = AreaControl.Instance.finishLine.transform.position + new Vector3(0f, 1f, 0f);
            game.Frames(2);
            Assert.False(Player.playerFinishedGame);
        }
        game.Seconds(5f);

        Assert.Equal(finishFirst ? "EndGameWon" : "EndGameLost", game.CurrentScreenName);
        Assert.Equal(finishFirst, Flow.isWin);
        Assert.Equal(!finishFirst, Flow.isDead);
        Assert.Equal(coins + Rewards.CoinsFor(Player.pickupsTaken, finishFirst), Values.money);
        Assert.Equal(runs + 1f, Values.missionProgress[0].progress);
    }

    [Fact]
    public void A_second_call_to_end_the_same_run_changes_nothing()
    {
        using var game = HeadlessGame.StartRun();
        Flow.isGameEnded = true;
        Flow.isDead = true;
        Flow.EndGame(false);
        int coins = Values.money;
        float runs = Values.missionProgress[0].progress;
        Flow.EndGame(true);
        game.Frames(2);
        Assert.Equal("EndGameLost", game.CurrentScreenName);
        Assert.Equal(coins, Values.money);
        Assert.Equal(runs, Values.missionProgress[0].progress);
        Assert.Equal(1, Log.CountContaining("has ended already"));
    }

    static float BalloonsFromHand() => Vector3.Distance(Player.balloonParent.transform.position, Player.playerHand.position);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_on_the_main_menu_the_character_holds_its_balloons_as_at_launch(bool won)
    {
        using var game = HeadlessGame.StartRun(seed: 7);
        if (won) RunToTheFinish(game);
        else TouchTheLava(game);
        game.Seconds(4f);
        game.Click("menuButton");
        game.Seconds(1f);
        Assert.Equal(6, Player.currentBalloonCount);
        Assert.True(Player.playerBalloons[0].activeSelf);
        Assert.True(BalloonsFromHand() < 0.02f, $"{BalloonsFromHand()} from the hand");

        game.Click("costumesButton");
        game.Seconds(1f);
        Assert.True(BalloonsFromHand() < 0.02f, $"{BalloonsFromHand()} from the hand on the costumes screen");
        game.Click("closeButton");
        game.Seconds(1f);
        Assert.True(BalloonsFromHand() < 0.02f, $"{BalloonsFromHand()} from the hand after the costumes screen");
    }
}
