/// <summary>
/// Plays the game's screens and runs through a headless game, mostly by clicking named buttons, and
/// checks the flags, screen name and time scale that follow. A run goes from the main menu to play,
/// may be paused and continued, and ends on a won or lost screen that leads back to the menu or
/// into a new run. The flags overlap, so tests read several together: a paused run is both a game
/// and a menu. Some tests count log lines to tell which path was taken, and clear the log first
/// where earlier lines could spoil the count.
/// </summary>
public class GameFlowTests
{
    static GameControl Flow => HeadlessGame.current.GameControl;

    [Fact]
    public void The_game_opens_on_the_main_menu_outside_a_run()
    {
        using var game = HeadlessGame.Start();
        Assert.Equal("MainMenu", game.CurrentScreenName);
        Assert.False(Flow.isGame);
        Assert.True(Flow.isMenu);
        Assert.False(Flow.isGameStarted);
        Assert.Equal(1f, Flow.gameSpeed);
        Assert.Equal(-5f, Flow.isMenuBacktimer);
        Assert.Equal(0f, Flow.inGameTracker.secondsSurvived);
        // The position checked is local, so it holds only relative to the player, which is why the
        // parent is checked first.
        var camera = game.Scene.mainCamera!.transform;
        Assert.Same(game.PlayerControl.transform, camera.parent);
        Assert.Equal(new Vector3(0f, 1.741f, -1.751f), camera.localPosition);
    }

    [Fact]
    public void Start_begins_the_run_and_the_run_moves_from_the_following_frame()
    {
        using var game = HeadlessGame.Start();
        game.Click("startButton");
        Assert.True(Flow.isGame);
        Assert.False(Flow.isMenu);
        // The click sets isGame at once, but isGameStarted turns true only with the next frame, so
        // code relying on it must allow for one frame between the two.
        Assert.False(Flow.isGameStarted);
        Assert.Equal("InGame", game.CurrentScreenName);

        game.Frames(1);
        Assert.True(Flow.isGameStarted);
    }

    [Fact]
    public void The_pause_menu_holds_the_run_still_and_continue_lets_it_go_on()
    {
        using var game = HeadlessGame.Start();
        game.Click("startButton");
        game.Frames(2);
        // Empties the log so that the count below covers the pause click alone.
        game.Log.Clear();

        game.Click("pauseButton");
        Assert.Equal("PauseMenu", game.CurrentScreenName);
        Assert.Equal(1, game.Log.Count("is game"));
        Assert.True(Flow.isMenu);
        // A pause keeps isGame true beside isMenu; leaving for the main menu clears isGame, and
        // that is what tells the two apart.
        Assert.True(Flow.isGame);
        Assert.Equal(0f, game.Time.timeScale);

        game.Click("continueButton");
        Assert.Equal("InGame", game.CurrentScreenName);
        Assert.Equal(1f, game.Time.timeScale);
        Assert.False(Flow.isMenu);
        Assert.True(Flow.isGameStarted);
    }

    [Fact]
    public void The_pause_menus_main_menu_button_resets_the_run_and_time()
    {
        using var game = HeadlessGame.Start();
        game.Click("startButton");
        game.Frames(2);
        // A value set by hand, so that the zero at the end must come from the reset and not from a
        // run too short to count.
        Flow.inGameTracker.secondsSurvived = 9f;
        game.Click("pauseButton");

        game.Click("menuButton");
        Assert.Equal("MainMenu", game.CurrentScreenName);
        Assert.False(Flow.isGame);
        Assert.True(Flow.isMenu);
        Assert.False(Flow.isGameStarted);
        Assert.Equal(1f, game.Time.timeScale);
        Assert.Equal(0f, Flow.inGameTracker.secondsSurvived);
    }

    [Fact]
    public void Opening_the_menu_outside_a_run_shows_the_main_menu()
    {
        using var game = HeadlessGame.Start();
        game.Log.Clear();
        // The same call that pauses a run: with no run going it takes the other path, logs "is not
        // game" and leaves time running at 1 instead of 0.
        Flow.OpenMenu();
        game.Frames(1);
        Assert.Equal("MainMenu", game.CurrentScreenName);
        Assert.Equal(1, game.Log.Count("is not game"));
        Assert.True(Flow.isMenu);
        Assert.Equal(1f, game.Time.timeScale);
    }

    [Theory]
    [InlineData(true, "EndGameWon")]
    [InlineData(false, "EndGameLost")]
    public void The_end_of_a_run_shows_its_end_screen_where_play_again_starts_a_run_and_menu_returns(bool won, string screen)
    {
        using var game = HeadlessGame.Start();
        game.Click("startButton");
        game.Frames(2);
        game.EndRun(won);
        game.Frames(1);
        Assert.Equal(screen, game.CurrentScreenName);
        // The end screen still belongs to the run: isGame stays true until the menu button or a
        // restart.
        Assert.True(Flow.isGame);

        game.Click("menuButton");
        Assert.Equal("MainMenu", game.CurrentScreenName);
        Assert.False(Flow.isDead);
        Assert.False(Flow.isGameEnded);
        // The result outlives the return to the menu, although isDead and isGameEnded are cleared,
        // so isWin alone does not say that a run has just ended.
        Assert.Equal(won, Flow.isWin);

        game.Click("startButton");
        game.Frames(2);
        // The second run is lost in both cases, so after a win this also covers a loss following
        // it in the same game.
        game.EndRun(won: false);
        game.Frames(1);
        game.Click("restartButton");
        Assert.Equal("InGame", game.CurrentScreenName);
        Assert.True(Flow.isGame);
        Assert.False(Flow.isGameEnded);
    }

    [Fact]
    public void Changing_screen_draws_one_frame_with_no_screen_and_never_two_at_once()
    {
        using var game = HeadlessGame.Start();
        // The frame-rate overlay stands under the interface root too; only screens count here.
        var ui = Flow.UIParent;
        // Evaluated afresh on each call, so the same function shows the interface before, during
        // and after the change.
        List<string> Screens() => ui.Children.Select(c => c.gameObject.name).Where(n => n != "FrameRate").ToList();
        Assert.Single(Screens());
        // Clicks on the host rather than through the game's helper, so that the frame can be taken
        // apart below.
        Assert.True(game.host.Click("startButton"));

        // Half a frame: the update takes the old screen away, and the new one appears only in
        // EndOfFrame. Run as a whole frame, the empty moment between them could not be seen.
        game.host.engine.Update(1f / 60f, default);
        Assert.Empty(Screens());
        game.host.engine.EndOfFrame();
        Assert.Equal(new[] { "InGame" }, Screens());
    }

    [Fact]
    public void One_click_calls_its_operation_once()
    {
        using var game = HeadlessGame.Start();
        game.Click("startButton");
        game.Frames(1);
        game.Log.Clear();
        game.Click("pauseButton");
        // A button wired twice would log this line twice, so the count of one is the proof.
        Assert.Equal(1, game.Log.Count("is game"));
    }

    [Fact]
    public void The_social_links_are_secure_and_carry_the_makers_path()
    {
        using var game = HeadlessGame.Start();
        Flow.OpenTwitter();
        Flow.OpenInstagram();
        // Neither address is https: both are refused with a log line each, which gives the two
        // counted below, and neither joins the opened links.
        game.Application.OpenURL("http://example.com/vantorplay");
        game.Application.OpenURL("file:///etc/passwd");
        Assert.Equal(new[] { "https://twitter.com/vantorplay", "https://www.instagram.com/vantorplay" }, game.Application.openedLinks);
        Assert.Equal(2, game.Log.CountContaining("only https links are opened"));
    }

    [Fact]
    public void A_social_sdk_that_fails_to_start_costs_one_log_line()
    {
        // Set before the scene is built, so the failure is already in place when the game starts
        // the SDK.
        using var game = HeadlessGame.Start(beforeScene: engine => engine.SocialSdk.failInitialisation = true);
        Assert.Equal(1, game.Log.Count("Failed to Initialize the Facebook SDK"));
        Assert.Equal("MainMenu", game.CurrentScreenName);
    }

    [Fact]
    public void The_sdk_covering_a_run_pauses_it_and_the_player_continues_it()
    {
        using var game = HeadlessGame.StartRun();
        Assert.Equal(1, game.Log.Count("Social SDK: app activation reported."));
        game.Frames(30);
        game.SocialSdk.RaiseVisibility(false);
        game.Frames(2);
        var run = game.GameControl.run;
        Assert.Equal(RunPhase.Paused, run.phase);
        Assert.Equal(0f, game.Time.timeScale);
        // Ticks are compared as well as the phase, since they show that nothing was simulated
        // while the run waited.
        int ticks = run.ticks;
        game.SocialSdk.RaiseVisibility(true);
        game.Frames(30);
        // Shown again, the run waits on its pause menu for the player.
        Assert.Equal(RunPhase.Paused, run.phase);
        Assert.Equal(ticks, run.ticks);
        game.Click("continueButton");
        game.Frames(2);
        Assert.Equal(RunPhase.Running, run.phase);
        Assert.Equal(1f, game.Time.timeScale);
    }
}
