/// <summary>
/// Watching a run again, as a player does it: WATCH on an end screen or beside a road in the Roads
/// window, the controls, and the way back, with nothing of the game changed by it.
/// </summary>
public class ReplayTests
{
    // Wins the run under way: the character put through the finish line, and on to the end screen.
    static void Win(HeadlessGame game)
    {
        game.PlayerControl.transform.position = game.AreaControl.currentFinishLine!.transform.position;
        for (int i = 0; i < 600 && game.GameControl.run.phase != RunPhase.Ended; i++) game.Frames(1);
        game.Frames(3);
    }

    // Everything a replay must leave as it was: the files kept (all but the log), the coins, the
    // missions, the roads raced and the best times, in memory as on the disk.
    static string Kept(HeadlessGame game)
    {
        var text = new System.Text.StringBuilder();
        foreach (var path in Directory.EnumerateFiles(game.dataDirectory, "*", SearchOption.AllDirectories).Order())
        {
            if (path.EndsWith(".log") || path.EndsWith(".txt") || path.EndsWith(".lock")) continue;
            text.Append(Path.GetRelativePath(game.dataDirectory, path)).Append(' ').Append(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path)))).Append('\n');
        }
        var record = game.SaveGame.gameValues;
        text.Append("coins ").Append(record.money).Append('\n');
        foreach (var m in record.missionProgress) text.Append("mission ").Append(m.progress).Append(' ').Append(m.isCompleted).Append('\n');
        foreach (var e in game.RoadRecords.entries) text.Append("road ").Append(e.code).Append(' ').Append(e.bestSeconds).Append(' ').Append(e.medal).Append('\n');
        return text.ToString();
    }

    static SceneObject Runner() => HeadlessGame.current.Scene.FindActive<ReplayView>()!.gameObject;

    // Each balloon of the bunch has its string beside it.
    static int BalloonsHeld()
    {
        var bunch = HeadlessGame.current.Scene.FindActive<ReplayView>()!.bunch;
        int shown = 0;
        for (int i = 0; i < bunch.childCount; i++) if (bunch.GetChild(i).gameObject.activeSelf) shown++;
        return shown / 2;
    }

    static float Distance(SceneObject runner, KeptRun run, float seconds) =>
        Vector3.Distance(runner.transform.position, RoadRecords.SampleAt(run.samples, seconds).position);

    [Fact]
    public void A_replay_plays_no_sound_of_the_run_while_the_runner_runs_and_glides_again()
    {
        using var game = HeadlessGame.StartRun(seed: 6);
        game.Seconds(6f);
        Win(game);
        var audio = game.AudioControl;
        game.Click("watchButton");
        Assert.Equal(RunPhase.Replay, game.GameControl.run.phase);
        int effects = audio.runSoundSource.oneShotsStarted, steps = audio.footstepSource.oneShotsStarted;
        game.Seconds(5f);
        // The recorded runner ran those seconds on the road, and none of it is heard again.
        Assert.Equal(effects, audio.runSoundSource.oneShotsStarted);
        Assert.Equal(steps, audio.footstepSource.oneShotsStarted);
        foreach (var wind in new[] { audio.windLowSource, audio.windHighSource }) Assert.True(!wind.isPlaying || wind.volume == 0f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Watching_the_run_just_ended_changes_nothing_kept_and_gives_back_its_end_screen(bool won)
    {
        using var game = HeadlessGame.StartRun(seed: 6);
        game.Seconds(4f);
        if (won) Win(game);
        else
        {
            game.EndRun(won: false);
            game.Frames(3);
        }
        var flow = game.GameControl;
        var endScreen = flow.currentScreen!;
        var cameraOn = game.Scene.mainCamera!.transform.parent;
        var before = Kept(game);
        int samples = flow.runSamples.Count;

        game.UiFocus.Focus(endScreen.Find("watchButton")!.GetComponent<Button>()!);
        game.host.PressKey(Key.Enter);
        game.Frames(2);
        Assert.Equal(RunPhase.Replay, flow.run.phase);
        Assert.Equal("Replay", game.CurrentScreenName);
        var screen = game.Scene.FindActive<ReplayScreen>()!;
        Assert.Same(screen.playButton, game.UiFocus.focused);
        // The replay is as long as the time the end card gave, not the last whole twentieth sampled.
        Assert.Equal(Numbers.Time(flow.inGameTracker.ticksSurvived), screen.length.text);
        // Up from the buttons reaches the scrubber; Down goes back to them.
        game.host.PressKey(Key.Up);
        game.Frames(1);
        Assert.Same(screen.scrubber, game.UiFocus.focused);
        game.host.PressKey(Key.Down);
        game.Frames(1);
        Assert.IsType<Button>(game.UiFocus.focused);
        Assert.False(endScreen.activeSelf);
        Assert.False(game.PlayerControl.playerModel.gameObject.activeInHierarchy);
        Assert.Equal(0f, game.PlayerControl.GetComponent<ShadowCaster>()!.strength);
        Assert.Equal(Runner().transform, game.Scene.mainCamera!.transform.parent);
        // Nothing but the runs watched on the road: no ghost, no pickup.
        Assert.All(game.AreaControl.currentEnemies, g => Assert.False(g.activeInHierarchy));
        Assert.All(game.AreaControl.transform.Children, c => Assert.False(c.gameObject.activeInHierarchy));
        game.Seconds(2f);
        game.Click("speedButton2");
        game.Seconds(3f);
        game.Click("playPauseButton");
        game.Seconds(1f);

        // Esc goes back, as from any screen.
        game.host.PressKey(Key.Escape);
        game.Frames(2);
        Assert.Equal(RunPhase.Ended, flow.run.phase);
        Assert.Same(endScreen, flow.currentScreen);
        Assert.True(endScreen.activeSelf);
        Assert.Null(game.Scene.FindActive<ReplayView>());
        Assert.True(game.PlayerControl.playerModel.gameObject.activeInHierarchy);
        Assert.Equal(1f, game.PlayerControl.GetComponent<ShadowCaster>()!.strength);
        Assert.Equal(cameraOn, game.Scene.mainCamera!.transform.parent);
        Assert.Same(endScreen.Find("watchButton")!.GetComponent<Button>(), game.UiFocus.focused);
        Assert.Equal(samples, flow.runSamples.Count);
        Assert.Equal(before, Kept(game));
        // And the run can be watched again.
        game.Click("watchButton");
        Assert.Equal(RunPhase.Replay, flow.run.phase);
        game.Click("backButton");
        Assert.Equal(RunPhase.Ended, flow.run.phase);
        Assert.Equal(before, Kept(game));
    }

    [Fact]
    public void A_best_run_watched_from_the_roads_window_returns_to_the_window_on_the_menu_road()
    {
        using var game = HeadlessGame.StartRun(seed: 6);
        var raced = game.GameControl.run.road;
        game.Seconds(3f);
        Win(game);
        game.Click("menuButton");
        game.Frames(3);
        var flow = game.GameControl;
        var menuRoad = flow.run.road;
        Assert.NotEqual(raced, menuRoad);
        game.Click("roadsButton");
        game.Frames(2);
        var before = Kept(game);

        // From the road's row, Right reaches its WATCH, and the pad's A presses it.
        game.UiFocus.Focus(game.Ui.FindShownButton("roadRow0")!);
        game.host.PressKey(Key.Right);
        game.Frames(1);
        Assert.Same(game.Ui.FindShownButton("watchRow0"), game.UiFocus.focused);
        game.host.PressButton(PadButton.A);
        game.Frames(2);
        Assert.Equal(RunPhase.Replay, flow.run.phase);
        Assert.Equal(raced, flow.watched!.code);
        // The road watched is built for it, and the run on the menu keeps its own.
        Assert.Equal(raced, game.AreaControl.road);
        Assert.Equal(menuRoad, flow.run.road);
        // The best run itself is watched: no golden runner beside it.
        Assert.Null(game.Scene.FindActive<RunGhost>());
        game.Seconds(2f);
        Assert.True(Distance(Runner(), flow.watched, flow.replay!.seconds) < 0.05f);

        // A pad's B goes back.
        game.host.PressButton(PadButton.B);
        game.Frames(2);
        Assert.Equal(RunPhase.Menu, flow.run.phase);
        Assert.Equal("MainMenu", game.CurrentScreenName);
        Assert.True(game.IsShown("watchRow0"));
        Assert.Equal(menuRoad, game.AreaControl.road);
        Assert.Equal(before, Kept(game));
        // PLAY races the menu's road, not the one watched.
        game.Click("closeButton");
        game.Click("startButton");
        game.Frames(2);
        Assert.Equal(menuRoad, flow.run.road);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void The_recorded_runner_follows_its_samples_by_the_replay_clock_at_any_frame_rate(int fps)
    {
        using var game = HeadlessGame.StartRun(seed: 6);
        game.Seconds(6f);
        Win(game);
        game.host.frameDuration = 1f / fps;
        var flow = game.GameControl;
        game.Click("watchButton");
        var clock = flow.replay!;
        var run = flow.watched!;
        // The clock moves in ticks, however many frames there are between them.
        float frame = MathF.Max(1f / fps, Time.tickSeconds);

        // (what the player does, how far the clock must move, its speed)
        var steps = new (Action act, float seconds, float moves)[]
        {
            (() => { }, 1f, 1f),
            (() => game.Click("speedButton2"), 1f, 2f),
            (() => game.Click("speedButton0"), 1f, 0.5f),
            (() => game.Click("playPauseButton"), 1f, 0f),
            (() => game.Click("playPauseButton"), 0.5f, 0.25f),
        };
        foreach (var (act, seconds, moves) in steps)
        {
            act();
            float from = clock.seconds;
            game.Seconds(seconds);
            Assert.InRange(clock.seconds - from, moves - 2f * frame, moves + 2f * frame);
            Assert.True(Distance(Runner(), run, clock.seconds) < 0.05f, $"{Distance(Runner(), run, clock.seconds)} from the samples at {clock.seconds} s");
            Assert.Equal(RoadRecords.SampleAt(run.samples, clock.seconds).balloons, BalloonsHeld());
        }

        // The scrubber: a drag with the pointer, End, Home, and the arrows a second at a time on the focused scrubber.
        Assert.True(game.host.DragSlider("replayScrubber", 0.5f));
        game.Ticks(1);
        Assert.InRange(clock.seconds, clock.duration / 2f - 1f, clock.duration / 2f + 1f);
        Assert.True(Distance(Runner(), run, clock.seconds) < 0.05f);

        game.Click("speedButton1");
        game.host.PressKey(Key.End);
        game.Ticks(1);
        Assert.Equal(clock.duration, clock.seconds);
        Assert.False(clock.playing);
        Assert.True(Distance(Runner(), run, clock.duration) < 0.05f);
        game.host.PressKey(Key.Home);
        game.Ticks(1);
        Assert.True(clock.seconds <= 2f * frame, $"{clock.seconds}");
        game.UiFocus.Focus(game.Scene.FindActive<ReplayScreen>()!.scrubber);
        game.host.PressKey(Key.Right);
        game.Ticks(1);
        game.host.PressKey(Key.Right);
        game.Ticks(1);
        Assert.InRange(clock.seconds, 2f - 0.05f, 2f + 0.05f);
        Assert.True(Distance(Runner(), run, clock.seconds) < 0.05f);
        // Play at the end starts over.
        game.host.PressKey(Key.End);
        game.Ticks(1);
        game.Click("playPauseButton");
        game.Ticks(1);
        Assert.True(clock.playing);
        Assert.True(clock.seconds < 3f * frame, $"{clock.seconds}");
    }

    [Fact]
    public void A_reset_during_a_replay_ends_everything_the_replay_started()
    {
        using var game = HeadlessGame.StartRun(seed: 6);
        game.Seconds(3f);
        Win(game);
        game.Click("raceAgainButton");
        game.Frames(2);
        game.Seconds(3f);
        Win(game);
        var flow = game.GameControl;
        var endScreen = flow.currentScreen!;
        game.Click("watchButton");
        // The golden best run the run raced is watched beside it; the one that raced is hidden with the ghosts.
        Assert.NotNull(flow.watchedBest);
        Assert.Equal(1, CountActive<RunGhost>());
        game.Seconds(1f);

        flow.ResetGame(false);
        game.Frames(3);
        Assert.Equal(RunPhase.Menu, flow.run.phase);
        Assert.Equal("MainMenu", game.CurrentScreenName);
        Assert.True(endScreen.isDestroyed);
        Assert.Null(game.Scene.FindActive<ReplayView>());
        Assert.Null(game.Scene.FindActive<ReplayScreen>());
        Assert.Null(game.Scene.FindActive<RunGhost>());
        Assert.Null(flow.replay);
        Assert.Equal(0, flow.run.replay.routineCount);
        Assert.Equal(game.PlayerControl.transform, game.Scene.mainCamera!.transform.parent);
        Assert.True(game.PlayerControl.playerModel.gameObject.activeInHierarchy);
        Assert.Contains(game.AreaControl.currentEnemies, g => g.activeInHierarchy);
    }

    static int CountActive<T>() where T : Component
    {
        var found = new List<T>();
        HeadlessGame.current.Scene.FindAll(found);
        return found.Count(c => c.gameObject.activeInHierarchy);
    }
}
