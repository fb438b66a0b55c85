/// <summary>
/// Every path through a run ends once and ends right: pauses in the middle of a glide, resets in
/// the middle of the dying second or the finish glide, and two endings in one run.
/// </summary>
public class RunLifecycleTests
{
    /// <summary>
    /// These four read HeadlessGame.current afresh on each use, so they follow whichever game the
    /// test has started and have no meaning before it has started one.
    /// </summary>
    static PlayerControl Player => HeadlessGame.current.PlayerControl;
    static GameControl Flow => HeadlessGame.current.GameControl;
    static List<Vector3> Road => HeadlessGame.current.AreaControl.createdRoad;
    static SaveFile Values => HeadlessGame.current.SaveGame.gameValues;

    /// <summary>
    /// Nine frames of 100 pixels to one side carry the character over the edge. The assertion makes
    /// sure a caller really begins in a glide, as a test of a pause or a reset there would
    /// otherwise pass while running on the road.
    /// </summary>
    static void GlideOffTheRoad(HeadlessGame game)
    {
        game.Drag(dxPerFrame: 100, frames: 9);
        game.Release();
        Assert.True(Player.isFlying);
    }

    static void DieByFalling(HeadlessGame game)
    {
        // The balloons are taken before the road is left, so the glide starts with a count of
        // zero.
        Player.currentBalloonCount = 0;
        GlideOffTheRoad(game);
        // Stepping one frame at a time stops on the frame in which the death is recorded, which
        // leaves the whole dying second ahead for the caller. The 200 frames are only a cap: a
        // fall that never ends fails the assertion below instead of hanging.
        for (int i = 0; i < 200 && !Flow.isDead; i++) game.Frames(1);
        Assert.True(Flow.isDead);
    }

    // The character a few points before the finish trigger, on the road.
    static void RunToTheFinish(HeadlessGame game)
    {
        // The position and the road index are moved together so that both name the same point. On
        // a road of 500 points near is 484, 15 points before the last one, and the remaining
        // stretch is run in real frames so that the finish is reached as in play.
        int near = Road.Count - 16;
        Player.transform.position = Road[near];
        Player.playerCurrentPosition = near;
        for (int i = 0; i < 300 && !Player.playerFinishedGame; i++) game.Frames(1);
        Assert.True(Player.playerFinishedGame);
    }

    /// <summary>
    /// Only the height changes: X and Z stay, so the touch happens wherever the character is, on
    /// the road or in the finish glide. Two frames give the game time to notice it.
    /// </summary>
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
        // Read after the click, so movement in the frames the click itself may take is not counted
        // against the pause.
        float heightAtPause = Player.transform.position.Y;
        game.Seconds(pauseSeconds);
        // Compared without a tolerance: under the pause menu nothing may move the character at
        // all, however long the pause.
        Assert.Equal(heightAtPause, Player.transform.position.Y);

        game.Click("continueButton");
        // The frames straight after the pause are checked one by one, because pause time wrongly
        // counted as flight would show there as a jump.
        for (int i = 0; i < 5; i++)
        {
            float before = Player.transform.position.Y;
            game.Frames(1);
            // A glide never climbs: the lift only slows the fall.
            Assert.True(Player.transform.position.Y <= before + 0.001f, $"rose {Player.transform.position.Y - before} after the pause");
        }
    }

    // A run left before its end screen, from the pause menu or by trying again at once (R, the
    // pad's Y), is abandoned: nothing of it is paid, counted, kept or announced, in a glide, the
    // dying second and the finish glide as much as mid-run.
    [Theory]
    [InlineData("running", "menuButton")]
    [InlineData("running", "restartButton")]
    [InlineData("running", "R")]
    [InlineData("gliding", "Y")]
    [InlineData("dying", "menuButton")]
    [InlineData("dying", "restartButton")]
    [InlineData("dying", "R")]
    [InlineData("finishing", "menuButton")]
    [InlineData("finishing", "restartButton")]
    [InlineData("finishing", "Y")]
    public void A_run_left_before_its_end_screen_is_paid_and_counted_nothing(string stage, string button)
    {
        using var game = HeadlessGame.StartRun(seed: 7);
        // The purse, the save count, the mission progress and the road are noted before the stage
        // is entered, so anything paid or saved on the way into a glide or an ending shows up too.
        int coins = Values.money;
        int saves = game.SaveGame.saveCount;
        float progress = Values.missionProgress[0].progress;
        var road = Flow.run.road;
        if (stage == "gliding") GlideOffTheRoad(game);
        if (stage == "dying") DieByFalling(game);
        if (stage == "finishing") RunToTheFinish(game);
        if (button is "R" or "Y")
        {
            // Straight from the run: the same road under way again from its start within half a second.
            if (button == "R") game.host.PressKey(Key.R);
            else game.host.PressButton(PadButton.Y);
            game.Ticks(30);
            Assert.Equal((RunPhase.Running, road), (Flow.run.phase, Flow.run.road));
            // Thirty ticks have passed since the press, so a clock carried over from the old run
            // would read 30 or more. At least 1 shows the new run is moving, at most 29 that it
            // counts from its own start.
            Assert.InRange(Flow.run.ticks, 1, 29);
            Assert.False(Player.isFlying);
        }
        else
        {
            game.Click("pauseButton");
            // Dying and finishing are phases of their own and must be remembered by the pause; the
            // remaining stage in this branch is plain running.
            Assert.Equal(stage == "dying" ? RunPhase.Dying : stage == "finishing" ? RunPhase.Finishing : RunPhase.Running, Flow.run.pausedFrom);
            game.Click(button);
        }
        // Long enough for an ending the abandoned run had already set going to come due. Checked
        // at once, a late payment or end screen would be missed.
        game.Seconds(3f);

        Assert.Equal(button == "menuButton" ? "MainMenu" : "InGame", game.CurrentScreenName);
        Assert.Equal(coins, Values.money);
        Assert.Equal(saves, game.SaveGame.saveCount);
        Assert.Equal(progress, Values.missionProgress[0].progress);
        Assert.Empty(Flow.missionsDelivered);
        Assert.Null(game.RoadRecords.BestOf(road));
        Assert.Same(Player.transform, game.Scene.mainCamera!.transform.parent);
        // After a restart a new run is under way, so the routine count is checked only on the
        // menu, where nothing of the old run may still be waiting.
        if (button == "menuButton") Assert.Equal(0, Flow.run.scope.routineCount);
    }

    [Theory]
    [InlineData(false)] // the dying second
    [InlineData(true)]  // the finish glide
    public void A_pause_in_the_dying_second_or_the_finish_glide_returns_to_it_and_its_ending(bool finishing)
    {
        using var game = HeadlessGame.StartRun(seed: 7);
        if (finishing) RunToTheFinish(game);
        else DieByFalling(game);
        game.Click("pauseButton");
        Assert.True(Flow.isMenu);
        // While paused the phase itself reads Paused; stage gives the phase underneath it.
        Assert.Equal(finishing ? RunPhase.Finishing : RunPhase.Dying, Flow.run.stage);
        // Four seconds after the continue are enough to reach the end screen below, so five
        // seconds here without leaving the pause menu show that the ending does not run on under
        // it.
        game.Seconds(5f);
        Assert.Equal("PauseMenu", game.CurrentScreenName);

        game.Click("continueButton");
        Assert.Equal(finishing ? RunPhase.Finishing : RunPhase.Dying, Flow.run.phase);
        game.Seconds(4f);
        Assert.Equal(finishing ? "EndGameWon" : "EndGameLost", game.CurrentScreenName);
        Assert.Equal(RunPhase.Ended, Flow.run.phase);
        Assert.Equal(finishing, Flow.run.won);
    }

    [Fact]
    public void Restart_in_the_pause_menu_races_the_same_road_again_from_its_start()
    {
        using var game = HeadlessGame.StartRun(seed: 5);
        var road = Flow.run.road;
        // Copied, because Road hands out the game's own list: without the copy a road rebuilt in
        // place would be compared with itself.
        var points = Road.ToList();
        game.Seconds(2f);
        game.Click("pauseButton");
        game.Click("restartButton");
        Assert.Equal("InGame", game.CurrentScreenName);
        Assert.Equal(road, Flow.run.road);
        Assert.Equal(points, Road);
        Assert.Equal(1f, game.Time.timeScale);
        Assert.Equal(PlayerControl.startPoint, Player.playerCurrentPosition);
        game.Seconds(1f);
        Assert.True(Player.playerCurrentPosition > PlayerControl.startPoint + 5);
    }

    [Fact]
    public void A_hold_left_over_from_the_last_run_does_not_steer_the_next_one()
    {
        using var game = HeadlessGame.StartRun(seed: 5);
        // There is no release until the last line of the test, so the button stays down through
        // the loss, the end screen and the restart.
        game.Drag(dxPerFrame: 2f, frames: 3); // still held when the run is lost
        game.EndRun(won: false);
        game.Seconds(1f);
        // The pointer has wandered far across the end screen before PLAY AGAIN is pressed.
        game.host.input.mousePosition += new Vector2(400f, 0f);
        game.Click("restartButton");
        game.Frames(4);
        Assert.Equal(RunPhase.Running, Flow.run.phase);
        // Had the old hold kept its starting place, the pointer's 400 pixels would count as a drag
        // and push the runner off zero, the centre line.
        Assert.Equal(0f, Player.playerPositionBetweenLines);
        Assert.False(Player.isFlying);
        game.Release();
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
        Assert.Same(Player.transform, game.Scene.mainCamera!.transform.parent);
        // Three seconds of running from point 10: about 50 points along, on the centre line.
        Assert.InRange(Player.playerCurrentPosition, 40, 80);
        // The index could advance while the character hangs elsewhere, so its real position is
        // held against the road point that the index names.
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
            // Puts the character right at the finish line during the dying second, the one moment
            // when a late finish could overturn the loss.
            Player.transform.position = game.AreaControl.finishLine.transform.position + new Vector3(0f, 1f, 0f);
            game.Frames(2);
            Assert.False(Player.playerFinishedGame);
        }
        game.Seconds(5f);

        Assert.Equal(finishFirst ? "EndGameWon" : "EndGameLost", game.CurrentScreenName);
        Assert.Equal(finishFirst, Flow.isWin);
        Assert.Equal(!finishFirst, Flow.isDead);
        // The expected pay uses the first ending's outcome. A second payment, or one at the other
        // outcome's rate, would break the equality.
        Assert.Equal(coins + Rewards.CoinsFor(Player.pickupsTaken, finishFirst), Values.money);
        Assert.Equal(runs + 1f, Values.missionProgress[0].progress);
    }

    [Fact]
    public void A_second_call_to_end_the_same_run_changes_nothing()
    {
        using var game = HeadlessGame.StartRun();
        game.EndRun(won: false);
        int coins = Values.money;
        float runs = Values.missionProgress[0].progress;
        // Asks for the opposite outcome on purpose, so that any effect would show as another
        // screen, more coins or another counted run.
        Flow.EndGame(true);
        game.Frames(2);
        Assert.Equal("EndGameLost", game.CurrentScreenName);
        Assert.Equal(coins, Values.money);
        Assert.Equal(runs, Values.missionProgress[0].progress);
        Assert.Equal(1, game.Log.CountContaining("cannot end won while ended"));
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

        // Opening and closing the costumes screen are each followed by their own check, so the
        // message tells which of the two moved the balloons.
        game.Click("costumesButton");
        game.Seconds(1f);
        Assert.True(BalloonsFromHand() < 0.02f, $"{BalloonsFromHand()} from the hand on the costumes screen");
        game.Click("closeButton");
        game.Seconds(1f);
        Assert.True(BalloonsFromHand() < 0.02f, $"{BalloonsFromHand()} from the hand after the costumes screen");
    }
}
