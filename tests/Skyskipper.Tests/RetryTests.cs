/// <summary>
/// Trying again at once: the try-again binding (R, the pad's Y) starts the run's road over from its
/// start line within half a second, against the same rival, from the pause menu and the end screens
/// as from the run itself; it leaves the code field's typing alone, and the Roads window counts the
/// runs begun on a road and charts its last wins against its targets.
/// </summary>
public class RetryTests
{
    static GameControl Flow => HeadlessGame.current.GameControl;
    static PlayerControl Player => HeadlessGame.current.PlayerControl;

    static void Press(HeadlessGame game, string press)
    {
        switch (press)
        {
            case "R": game.host.PressKey(Key.R); break;
            case "Y": game.host.PressButton(PadButton.Y); break;
            case "Enter": game.host.PressKey(Key.Enter); break;
            default: throw new ArgumentException(press);
        }
    }

    // A rival of two seconds and a half on the road, never steered: enough to be raced.
    static KeptRun MadeUpRival(RoadCode road)
    {
        var path = Enumerable.Range(0, 51).Select(i => new RunSample(new Vector3(0f, 1f, i * 0.25f), Quaternion.Identity, RunPose.Running, 6)).ToList();
        var inputs = new RunInputs();
        for (int i = 0; i < 150; i++) inputs.Add(0);
        return new KeptRun(road, 150, Medal.Bronze, path, inputs);
    }

    [Theory]
    [InlineData("pause menu", "R")]
    [InlineData("won end screen", "Y")]
    [InlineData("lost end screen", "R")]
    // With Enter on PLAY AGAIN (a new road) in the same update, trying again is the one that acts.
    [InlineData("lost end screen", "Enter R")]
    [InlineData("rival, run", "R")]
    [InlineData("rival, pause menu", "Y")]
    [InlineData("rival, won end screen", "R")]
    public void From_the_pause_menu_or_an_end_screen_the_road_starts_over_within_half_a_second(string where, string presses)
    {
        using var game = HeadlessGame.Start(seed: 4, frames: 3);
        KeptRun? rival = null;
        if (where.StartsWith("rival", StringComparison.Ordinal))
        {
            rival = MadeUpRival(Flow.run.road);
            Flow.RaceRival(rival);
        }
        else game.Click("startButton");
        game.Seconds(1f);
        var road = Flow.run.road;
        if (where.EndsWith("pause menu", StringComparison.Ordinal))
        {
            game.Click("pauseButton");
            game.Frames(3);
            Assert.Equal("PauseMenu", game.CurrentScreenName);
        }
        if (where.EndsWith("end screen", StringComparison.Ordinal))
        {
            game.EndRun(won: where.Contains("won", StringComparison.Ordinal));
            game.Seconds(1.5f);
            Assert.StartsWith("EndGame", game.CurrentScreenName);
        }
        int coins = game.SaveGame.gameValues.money, saves = game.SaveGame.saveCount;
        int attempts = game.RoadRecords.EntryOf(road)!.attempts;

        foreach (var press in presses.Split(' ')) Press(game, press);
        game.Ticks(30);

        Assert.Equal(RunPhase.Running, Flow.run.phase);
        Assert.Equal(road, Flow.run.road);
        Assert.Same(rival, Flow.run.rival);
        Assert.InRange(Flow.run.ticks, 1, 29);
        Assert.InRange(Player.playerCurrentPosition, PlayerControl.startPoint, PlayerControl.startPoint + 12);
        Assert.Equal(attempts + 1, game.RoadRecords.EntryOf(road)!.attempts);
        // Leaving a run pays nothing and saves nothing; an ended run was paid once, at its end.
        Assert.Equal((coins, saves), (game.SaveGame.gameValues.money, game.SaveGame.saveCount));
        game.Frames(3);
        Assert.Equal("InGame", game.CurrentScreenName);
    }

    [Fact]
    public void R_typed_into_the_roads_code_field_is_one_letter_and_starts_nothing()
    {
        using var game = HeadlessGame.Start(seed: 4, frames: 3);
        var road = Flow.run.road;
        game.Click("roadsButton");
        game.Frames(3);
        var window = game.Scene.FindActive<RoadsWindow>()!;
        Assert.True(game.UiFocus.IsFocused(window.field));

        game.host.PressKey(Key.R);
        game.host.input.typed = "r";
        game.Frames(1);
        game.host.input.typed = null;
        game.Ticks(30);

        Assert.Equal("R_____", window.typedText.text);
        Assert.Equal((RunPhase.Menu, road), (Flow.run.phase, Flow.run.road));
        Assert.True(game.IsShown("raceCodeButton"), "the Roads window is still open");
    }

    [Fact]
    public void The_roads_window_counts_every_run_begun_on_a_road_and_charts_its_wins_against_its_targets()
    {
        using var game = HeadlessGame.Start(seed: 4, frames: 3);
        var road = Flow.run.road;
        var targets = game.AreaControl.targets;
        var won = new List<int>();
        void Win()
        {
            game.Seconds(0.5f);
            game.EndRun(won: true);
            won.Add(Flow.inGameTracker.ticksSurvived);
            game.Seconds(1.5f);
        }

        game.Click("startButton");
        Win();
        Press(game, "R");
        game.Seconds(0.5f);
        game.Click("pauseButton");
        game.Click("restartButton"); // the second run is abandoned: begun, so counted, but no time
        Win();
        game.Click("menuButton");
        game.Frames(3);
        game.Click("roadsButton");
        game.Frames(3);

        var entry = game.RoadRecords.EntryOf(road)!;
        Assert.Equal(3, entry.attempts);
        Assert.Equal(won, entry.lastTimes.Select(Clock.TicksOf));
        Assert.Equal(targets, entry.targets);
        var chart = game.Scene.FindActive<RoadTimesChart>()!;
        Assert.Equal(road + ": 3 attempts, last 2 wins", chart.title.text);
        Assert.Equal(RoadTimesChart.TargetsLine(targets), chart.targetsLine.text);
        // The three medal lines and the line between the two times; a dot and its ring for each time.
        Assert.Equal((4, 4), (chart.chart.lines.Count, chart.chart.dots.Count));
        Assert.False(chart.empty.gameObject.activeSelf);

        // Kept in the roads list, and read back as they were.
        game.host.engine.Stop();
        using var again = HeadlessGame.Start(seed: 4, frames: 3, dataDirectory: game.dataDirectory);
        var read = again.RoadRecords.EntryOf(road)!;
        Assert.Equal((3, targets), (read.attempts, read.targets));
        Assert.Equal(won, read.lastTimes.Select(Clock.TicksOf));
    }
}
