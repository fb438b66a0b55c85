using System.Text.RegularExpressions;

/// <summary>Target times per road, the medals runs earn against them, and where medals show.</summary>
public class MedalTests
{
    static readonly Regex report = new(@"^run 1: (won|lost \(\w+\)) in (\d+\.\d\d) s, .*, medal (gold|silver|bronze|none)(?:, splits(?: \d+\.\d\d)+)?$");

    static GameControl Flow => HeadlessGame.current.GameControl;

    // Twenty roads, each the first road of its seed; the pilot is seeded the same.
    static readonly int[] seeds = Enumerable.Range(1, 20).ToArray();

    // One run of each road with the pilot in the headless host; the line it reports and the run's time in ticks.
    static List<(string line, int ticks, bool won, Medal medal, RoadTargets targets)> Race(PilotStyle style)
    {
        var runs = new List<(string, int, bool, Medal, RoadTargets)>();
        Slow.WaitsFor($"{seeds.Length} roads raced whole by the {style} pilot (about 15 s)");
        foreach (int seed in seeds)
        {
            using var game = HeadlessGame.Start(seed: seed, frames: 1);
            var pilot = game.Scene.Add(new SceneObject("Autopilot")).AddComponent(new Autopilot(style) { runsWanted = 1 });
            for (int frame = 0; frame < 150 * 60 && !game.host.engine.quitting; frame++) game.Frames(1);
            Assert.Single(pilot.reports);
            runs.Add((pilot.reports[0], Flow.inGameTracker.ticksSurvived, Flow.run.won, Flow.runMedal, game.AreaControl.targets));
        }
        return runs;
    }

    static void CheckLines(List<(string line, int ticks, bool won, Medal medal, RoadTargets targets)> runs)
    {
        foreach (var (line, ticks, won, medal, targets) in runs)
        {
            var match = report.Match(line);
            Assert.True(match.Success, line);
            // The line's time is the run's clock as the game shows it; its medal comes from the
            // run's ticks against the road's targets.
            Assert.Equal(Numbers.Time(ticks), match.Groups[2].Value + " s");
            Assert.Equal(won ? Medals.For(ticks, targets) : Medal.None, medal);
            Assert.Equal(Medals.Name(medal), match.Groups[3].Value);
        }
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void An_untouched_run_wins_bronze_on_every_road()
    {
        var runs = Race(PilotStyle.None);
        CheckLines(runs);
        foreach (var run in runs)
        {
            Assert.True(run.won, run.line);
            Assert.Equal(Medal.Bronze, run.medal);
            Assert.True(run.ticks <= run.targets.bronzeTicks, $"{run.line}: the untouched time is within the dump's bronze figure {Numbers.Time(run.targets.bronzeTicks)}");
        }
    }

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData(PilotStyle.Expert, Medal.Gold, 10)]
    [InlineData(PilotStyle.Standard, Medal.Silver, 11)]
    public void A_stronger_pilot_earns_better_medals_on_most_roads(PilotStyle style, Medal atLeast, int roads)
    {
        var runs = Race(style);
        CheckLines(runs);
        // The comparison relies on Medal's values rising with rank, so a gold also counts towards
        // "silver or better".
        int earned = runs.Count(r => r.medal >= atLeast);
        Assert.True(earned >= roads, $"{style}: {atLeast} or better on {earned} of {runs.Count} roads:\n" + string.Join('\n', runs.Select(r => r.line)));
    }

    // Targets of 88.5 s, 95 s and 102.5 s: 5310, 5700 and 6150 ticks. A target's own tick earns
    // its medal, the tick after it the next one down, and the line says it missed by a hundredth.
    [Theory]
    [InlineData(Medal.Gold, 5294, "Gold 88.23 s!")]
    [InlineData(Medal.Gold, 5310, "Gold 88.50 s!")]
    [InlineData(Medal.Silver, 5311, "Silver\n0.01 s to gold")]
    [InlineData(Medal.Silver, 5640, "Silver\n5.50 s to gold")]
    [InlineData(Medal.Silver, 5700, "Silver\n6.50 s to gold")]
    [InlineData(Medal.Bronze, 5701, "Bronze\n0.01 s to silver")]
    [InlineData(Medal.Bronze, 6018, "Bronze\n5.30 s to silver")]
    [InlineData(Medal.Bronze, 7000, "Bronze\n21.66 s to silver")]
    [InlineData(Medal.None, 2400, "Gold 88.50 s\nSilver 95.00 s")]
    public void The_end_screen_names_the_medal_and_how_far_the_next_one_was(Medal medal, int ticks, string line)
    {
        var targets = new RoadTargets(goldTicks: 5310, silverTicks: 5700, bronzeTicks: 6150);
        if (medal != Medal.None) Assert.Equal(medal, Medals.For(ticks, targets));
        Assert.Equal(line, RunResultView.MedalLine(medal, ticks, targets));
    }

    // On the roads as they are built: a run at a target's tick reads as the target's time and earns
    // its medal; a tick slower reads a hundredth or more slower and earns the medal below.
    [Theory]
    [InlineData(3)]
    [InlineData(9)]
    [InlineData(14)]
    public void A_run_at_the_targets_tick_earns_its_medal_and_one_tick_slower_the_next(int seed)
    {
        using var game = HeadlessGame.Start(seed: seed, frames: 1);
        var targets = game.AreaControl.targets;
        Assert.True(targets.goldTicks < targets.silverTicks && targets.silverTicks < targets.bronzeTicks, $"{targets}");
        Assert.Equal(Medal.Gold, Medals.For(targets.goldTicks, targets));
        Assert.Equal(Medal.Silver, Medals.For(targets.goldTicks + 1, targets));
        Assert.Equal(Medal.Silver, Medals.For(targets.silverTicks, targets));
        Assert.Equal(Medal.Bronze, Medals.For(targets.silverTicks + 1, targets));
        Assert.Equal(Medal.Bronze, Medals.For(targets.bronzeTicks + 1, targets));
        string asks = RunResultView.TargetsLine(targets);
        Assert.Equal("Gold " + Numbers.Time(targets.goldTicks) + "!", RunResultView.MedalLine(Medal.Gold, targets.goldTicks, targets));
        Assert.StartsWith("Gold " + Numbers.Time(targets.goldTicks) + " / ", asks);
        Assert.NotEqual(Numbers.Time(targets.goldTicks), Numbers.Time(targets.goldTicks + 1));
        Assert.EndsWith("Silver " + Numbers.Time(targets.silverTicks), asks);
    }

    [Fact]
    public void A_win_lights_its_medals_stars_a_loss_none_and_the_road_keeps_its_medal_beside_its_best()
    {
        using var game = HeadlessGame.Start(seed: 9, frames: 3);
        var targets = game.AreaControl.targets;
        game.Click("startButton");
        game.Frames(2);
        // The run's first seconds and the pause menu show what the road asks.
        string asks = RunResultView.TargetsLine(targets);
        Assert.EndsWith(asks, game.Scene.FindActive<InGameScreen>()!.gameObject.Find("Hint")!.GetComponent<Label>()!.text);
        game.Click("pauseButton");
        game.Frames(2);
        Assert.Equal(asks, Flow.currentScreen!.Find("targetsText")!.GetComponent<Label>()!.text);
        game.Click("continueButton");

        // Lost: no medal, no star, and the end screen says what the road asks, a medal a line.
        game.EndRun(won: false);
        game.Seconds(1.5f);
        Assert.Equal(Medal.None, Flow.runMedal);
        Assert.Equal(0, game.Scene.FindActive<ScoreStarsControl>()!.State);
        Assert.Equal(asks.Replace(" / ", "\n"), Flow.currentScreen!.GetComponent<EndGameScreen>()!.highScoreText.text);

        // Won in seconds, far under gold: three stars, and the road keeps its gold beside its best.
        game.Click("raceAgainButton");
        game.Seconds(2f);
        var road = game.AreaControl.createdRoad;
        game.PlayerControl.transform.position = road[road.Count - 16];
        game.PlayerControl.playerCurrentPosition = road.Count - 16;
        game.Seconds(4f);
        Assert.Equal(Medal.Gold, Flow.runMedal);
        Assert.Equal(3, game.Scene.FindActive<ScoreStarsControl>()!.State);
        var code = Flow.run.road;
        Assert.Equal(Medal.Gold, game.RoadRecords.MedalOf(code));
        Assert.Contains("\"medal\": \"gold\"", File.ReadAllText(Path.Combine(game.dataDirectory, RoadRecords.fileName)));
        game.Seconds(1f);
        game.Click("menuButton");
        game.Frames(2);
        game.Click("roadsButton");
        game.Frames(2);
        var row = game.host.FindShownButton("roadRow0")!.gameObject.GetComponentInChildren<Label>()!.text;
        Assert.Equal(code + "   best " + Numbers.Time(Clock.TicksOf(game.RoadRecords.BestOf(code)!.Value)) + "  Gold", row);
    }

    [Fact]
    public void A_list_kept_before_medals_loads_and_shows_no_medal_until_the_road_is_won_again()
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, RoadRecords.fileName),
            """{ "roads": [ { "code": "K7QM2X", "best": 97.25, "raced": "2026-01-02T03:04:05.0000000Z" }, { "code": "K7QM2Y", "best": 99.5, "medal": "shiny", "raced": "2026-01-02T03:04:05.0000000Z" } ] }""");
        using var game = HeadlessGame.Start(dataDirectory: folder);
        RoadCode.TryParse("K7QM2X", out var code);
        Assert.Equal(97.25f, game.RoadRecords.BestOf(code));
        Assert.Equal(Medal.None, game.RoadRecords.MedalOf(code));
        // Kept in seconds, read as the nearest tick: the best stands as it was earned.
        Assert.Equal("best 97.25 s", RoadsWindow.BestOf(game.RoadRecords.entries[0]));
        Assert.Equal("best 99.50 s", RoadsWindow.BestOf(game.RoadRecords.entries[1]));
        Assert.Equal(0, game.Log.CountContaining("could not be read"));
    }
}
