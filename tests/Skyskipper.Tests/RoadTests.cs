/// <summary>Road codes, the road of the day, best times per road and the best run raced again.</summary>
public class RoadTests
{
    /// <summary>
    /// The GUID in the name gives each call its own folder, so one test's launches find no files
    /// written by another's.
    /// </summary>
    static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-roads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void The_same_code_builds_the_same_area_in_two_launches_and_another_code_another_one()
    {
        var folder = NewFolder();
        // Launches the game headless, has it write the area to a file and returns that text
        // without the seed line. The exit code is checked before the file is read, so a failed
        // launch reports its own output rather than a missing file.
        string Dump(string name, params string[] extra)
        {
            var path = Path.Combine(folder, name);
            var (code, output) = WindowRun.Headless(folder, null, new[] { "--headless", "--dump-area", path }.Concat(extra).ToArray());
            Assert.True(code == 0, output);
            // The game's own seed is written in the dump; the area is everything else.
            return string.Join('\n', File.ReadAllLines(path).Where(l => !l.Contains("\"seed\"")));
        }
        var first = Dump("a.json", "--road", "K7QM2X");
        // The code in lower case together with a different seed must still give the first area:
        // case does not count, and the road code decides the area whatever the seed option says.
        var again = Dump("b.json", "--road", "k7qm2x", "--seed", "77");
        // Only the last character differs, so even the smallest change of code must lead to
        // another area.
        var other = Dump("c.json", "--road", "K7QM2Y");
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.Contains("\"roadCode\": \"K7QM2X\"", first);
        // The targets are part of the area: the same in both launches, and in medal order.
        var targets = System.Text.Json.JsonDocument.Parse(first).RootElement.GetProperty("targets");
        float gold = targets.GetProperty("gold").GetSingle(), silver = targets.GetProperty("silver").GetSingle(), bronze = targets.GetProperty("bronze").GetSingle();
        // Targets are times, so the better medal has the smaller number; gold above zero also
        // rules out targets that were never filled in.
        Assert.True(gold > 0f && gold < silver && silver < bronze, $"gold {gold}, silver {silver}, bronze {bronze}");
    }

    /// <summary>
    /// The cases are a letter that codes do not use, one character too few, one too many, and a
    /// dash inside six characters. The command line refuses the dash, whereas the roads window
    /// drops it from typed text.
    /// </summary>
    [Theory]
    [Trait("Category", "Slow")]
    [InlineData("IIIIII")]
    [InlineData("K7QM2")]
    [InlineData("K7QM2XX")]
    [InlineData("K7-M2X")]
    public void A_code_that_is_not_one_is_refused_with_one_line(string code)
    {
        var (exit, output) = WindowRun.Headless(NewFolder(), null, "--headless", "--road", code);
        Assert.Equal(2, exit);
        // Trimming first removes the closing line break, which would otherwise count as a second,
        // empty line.
        Assert.Single(output.Trim().Split('\n'));
        Assert.Contains("is not a road code", output);
    }

    [Fact]
    public void Codes_read_back_to_their_seed_and_the_day_gives_the_same_road_to_everyone()
    {
        // Zero and seeds - 1 are the two ends of the valid range. Small seeds must still fill the
        // whole code length, so they show that short values are padded.
        foreach (int seed in new[] { 0, 1, 31, 32, 123456789, RoadCode.seeds - 1 })
        {
            var code = new RoadCode(seed).ToString();
            Assert.Equal(RoadCode.length, code.Length);
            Assert.DoesNotContain(code, c => "ILOU".Contains(c));
            // Parsing the lower-case form must give back the seed the code was made from, so
            // nothing is lost in either direction.
            Assert.True(RoadCode.TryParse(code.ToLowerInvariant(), out var back));
            Assert.Equal(seed, back.seed);
        }
        // The number of seeds is itself the first value out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => new RoadCode(RoadCode.seeds));
        // Five past midnight UTC plus 23 hours is 23:05 on the same date, so the road must stay
        // the same; a full day later the date has changed, and so must the road.
        var day = new DateTime(2026, 12, 23, 0, 5, 0, DateTimeKind.Utc);
        Assert.Equal(RoadCode.OfTheDay(day), RoadCode.OfTheDay(day.AddHours(23)));
        Assert.NotEqual(RoadCode.OfTheDay(day), RoadCode.OfTheDay(day.AddDays(1)));
    }

    // Wins the run under way: the character put through the finish line.
    static void Win(HeadlessGame game)
    {
        var player = game.PlayerControl;
        player.transform.position = game.AreaControl.currentFinishLine!.transform.position;
        for (int i = 0; i < 600 && !game.GameControl.isWin; i++) game.Frames(1);
        game.Seconds(2.5f);
    }

    [Fact]
    public void A_won_run_keeps_its_best_run_a_slower_one_does_not_replace_it_and_the_ghost_races_only_where_one_is_kept()
    {
        using var game = HeadlessGame.StartRun(seed: 6);
        var code = game.GameControl.run.road;
        Assert.Null(game.Scene.FindActive<RunGhost>());
        game.Seconds(3f);
        Win(game);
        Assert.True(game.GameControl.roadNewBest);
        var kept = game.RoadRecords.ReadRun(code)!;
        float best = game.RoadRecords.BestOf(code)!.Value;
        Assert.True(kept.Count > 40, $"{kept.Count} samples");

        // The same road again: the best run races along; a slower win leaves it as it was.
        game.Click("raceAgainButton");
        game.Frames(3);
        Assert.Equal(code, game.GameControl.run.road);
        var ghost = game.Scene.FindActive<RunGhost>();
        Assert.NotNull(ghost);
        Assert.Null(ghost!.GetComponent<Rigidbody>());
        game.Seconds(best + 2f);
        Win(game);
        Assert.False(game.GameControl.roadNewBest);
        Assert.Equal(best, game.RoadRecords.BestOf(code));
        Assert.Equal(kept.Count, game.RoadRecords.ReadRun(code)!.Count);

        // A new road has no best run to race.
        game.Click("restartButton");
        game.Frames(3);
        Assert.NotEqual(code, game.GameControl.run.road);
        Assert.Null(game.Scene.FindActive<RunGhost>());
    }

    // The run under way, untouched, to its end: when it first reached each point of the road.
    static Dictionary<int, float> RunUntouchedToTheEnd(HeadlessGame game)
    {
        var flow = game.GameControl;
        var player = game.PlayerControl;
        var reached = new Dictionary<int, float>();
        for (int i = 0; i < 200 * 60 && flow.run.phase != RunPhase.Ended; i++)
        {
            game.Frames(1);
            reached.TryAdd(player.playerCurrentPosition, flow.inGameTracker.secondsSurvived);
        }
        Assert.True(flow.run.won);
        return reached;
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void The_gap_to_the_best_run_is_how_much_later_the_runner_reaches_a_point_than_the_best_run_did()
    {
        using var game = HeadlessGame.StartRun(seed: 6);
        var flow = game.GameControl;
        var player = game.PlayerControl;
        // The first run, untouched: when it reached each point of the road.
        var reached = RunUntouchedToTheEnd(game);
        Assert.Null(flow.gapToBest);
        int firstTicks = flow.inGameTracker.ticksSurvived;
        game.Seconds(2f);

        // The same road again, from a hundred points further on (as a glide across a bend would
        // have it): on the road, the gap is the time between its reaching a point and the first
        // run's reaching it, about six seconds ahead here.
        game.Click("raceAgainButton");
        game.Seconds(1f);
        var road = game.AreaControl.createdRoad;
        player.transform.position = road[player.playerCurrentPosition + 100];
        player.playerCurrentPosition += 100;
        // The road index trails the runner by a few points once it runs: a second lets it settle.
        float settled = flow.inGameTracker.secondsSurvived + 1f;
        int compared = 0;
        for (int i = 0; i < 200 * 60 && flow.run.phase != RunPhase.Ended; i++)
        {
            game.Frames(1);
            if (flow.run.phase != RunPhase.Running || player.isFlying || flow.inGameTracker.secondsSurvived < settled || flow.gapToBest is not int gapTicks) continue;
            if (!reached.TryGetValue(player.playerCurrentPosition, out float then)) continue;
            float gap = gapTicks * Time.tickSeconds, expected = flow.inGameTracker.secondsSurvived - then;
            Assert.True(MathF.Abs(gap - expected) < 0.1f, $"gap {gap:F2} s against {expected:F2} s at point {player.playerCurrentPosition}");
            compared++;
        }
        Assert.True(compared > 1000, $"{compared} frames compared");
        // Past the line the gap is the two whole times apart, as the end card gives it, and not
        // where the last road point found put it.
        Assert.True(flow.run.won);
        Assert.Equal(flow.inGameTracker.ticksSurvived - firstTicks, flow.gapToBest);
        Assert.InRange(flow.gapToBest!.Value, -390, -330);
    }

    // The road's best run untouched, then the expert pilot on the same road, gliding across its
    // bends: in the air the gap shown is the one the road last gave, marked held; on landing it
    // moves by the time the glide saved on the best run, and on the road it never leaps.
    [Fact]
    [Trait("Category", "Slow")]
    public void In_the_air_the_gap_holds_what_the_road_gave_and_the_landing_moves_it_by_the_time_the_glide_saved()
    {
        using var game = HeadlessGame.StartRun(seed: 3);
        var flow = game.GameControl;
        var player = game.PlayerControl;
        var reached = RunUntouchedToTheEnd(game);
        game.Seconds(2f);

        game.Scene.Add(new SceneObject("Autopilot")).AddComponent(new Autopilot(PilotStyle.Expert));
        game.Click("raceAgainButton");
        var display = game.Scene.FindActive<RunClockView>()!;
        // Each tick of the run: in the air or not, where on the road, the gap, and what the display shows.
        var ticks = new List<(bool air, int point, float seconds, int gap, bool held, string shown, bool tagged, Colour colour)>();
        while (flow.run.phase is RunPhase.Ready or RunPhase.Running && ticks.Count < 200 * 60)
        {
            game.Ticks(1);
            if (flow.run.phase != RunPhase.Running || flow.gapToBest is not int gap) continue;
            ticks.Add((player.isFlying, player.playerCurrentPosition, flow.inGameTracker.secondsSurvived, gap, flow.gapHeld,
                display.gap.text, display.heldTag!.activeSelf, display.gap.colour));
        }

        int glides = 0, cuts = 0;
        for (int t = 1; t < ticks.Count; t++)
        {
            var (air, _, _, gap, held, _, _, _) = ticks[t];
            var before = ticks[t - 1];
            if (!air && !before.air)
            {
                // On the road both runs run alike: the gap creeps (by the few ticks between road
                // points as the nearest one changes), it never leaps.
                Assert.True(Math.Abs(gap - before.gap) <= 6, $"on the road at {ticks[t].seconds:F2} s the gap went {before.gap} -> {gap} ticks");
                continue;
            }
            if (!air || before.air) continue;
            // A glide: from its first tick in the air to its landing it keeps what the road last gave,
            // and the display (a tick behind the rules, as everything drawn is) shows it held.
            int landing = t;
            while (landing < ticks.Count && ticks[landing].air) landing++;
            if (landing + 1 >= ticks.Count) break;
            for (int k = t; k < landing; k++)
            {
                Assert.True(ticks[k].held, $"the gap at {ticks[k].seconds:F2} s in the air is not held");
                Assert.Equal(before.gap, ticks[k].gap);
                Assert.True(ticks[k + 1].tagged, $"the gap at {ticks[k].seconds:F2} s in the air is not shown held");
                Assert.Equal(Numbers.LiveGap(before.gap), ticks[k + 1].shown);
            }
            // The dimmed figure still reads over its pill, over the brightest and the darkest of the scene.
            var pill = display.gapPill.GetComponent<Image>()!.colour;
            foreach (var scene in new[] { new Colour(255, 255, 255), new Colour(0, 0, 0) })
            {
                var back = ReadableTextTests.Over(pill, scene);
                Assert.True(ReadableTextTests.Contrast(ReadableTextTests.Over(ticks[t + 1].colour, back), back) >= 3.0, "the held gap does not stand out from its pill");
            }
            // Landed: the gap moves by what the glide saved on the best run between where it left the
            // road and where it came down (when the best run reached each), and by nothing else.
            var down = ticks[landing];
            Assert.False(down.held || ticks[landing + 1].tagged);
            if (!reached.TryGetValue(before.point, out float left) || !reached.TryGetValue(down.point, out float arrived)) continue;
            float saved = (arrived - left) - (down.seconds - before.seconds);
            float moved = (down.gap - before.gap) * Time.tickSeconds;
            Assert.True(MathF.Abs(moved + saved) < 0.2f, $"the glide at {before.seconds:F2} s saved {saved:F2} s, and the gap moved {moved:F2} s on landing");
            glides++;
            if (saved > 1f) cuts++;
        }
        Assert.True(cuts >= 1, $"{glides} glides, none of them cut a bend");
    }

    [Fact]
    public void A_kept_run_played_back_stays_within_five_hundredths_of_a_unit_of_what_was_recorded()
    {
        using var game = HeadlessGame.StartRun(seed: 8);
        var recorded = new List<(float seconds, Vector3 position)>();
        for (int i = 0; i < 300; i++)
        {
            game.Frames(1);
            recorded.Add((game.GameControl.inGameTracker.secondsSurvived, game.PlayerControl.transform.position));
        }
        var samples = game.GameControl.runSamples;
        foreach (var (seconds, position) in recorded.Skip(2).SkipLast(2))
            Assert.True(Vector3.Distance(RoadRecords.SampleAt(samples, seconds).position, position) < 0.05f, $"at {seconds:F2} s");
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("random")]
    [InlineData("another road")]
    public void A_best_run_file_that_cannot_be_used_is_ignored_with_one_line(string damage)
    {
        using var game = HeadlessGame.StartRun(seed: 6);
        game.Seconds(2f);
        Win(game);
        var code = game.GameControl.run.road;
        var path = Path.Combine(game.dataDirectory, RoadRecords.runsFolder, code + ".run");
        var bytes = File.ReadAllBytes(path);
        bytes = damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "random" => Enumerable.Range(0, bytes.Length).Select(i => (byte)(i * 37 + 11)).ToArray(),
            _ => bytes.Select((b, i) => i == 8 ? (byte)(b == (byte)'A' ? 'B' : 'A') : b).ToArray(),
        };
        File.WriteAllBytes(path, bytes);
        game.Log.Clear();
        Assert.Null(game.RoadRecords.ReadRun(code));
        Assert.Equal(1, game.Log.CountContaining("cannot be used"));
        game.Click("raceAgainButton");
        game.Frames(3);
        Assert.Null(game.Scene.FindActive<RunGhost>());
    }

    [Fact]
    public void The_end_screen_says_how_the_run_stands_against_the_road()
    {
        // 90 s, 88 s and 93.45 s: 5400, 5280 and 5607 ticks.
        Assert.Equal("New best on this road!", RoadResultView.Describe(won: true, newBest: true, bestBefore: 5400, ticks: 5280));
        Assert.Equal("+3.45 s behind this road's best", RoadResultView.Describe(won: true, newBest: false, bestBefore: 5400, ticks: 5607));
        Assert.Equal("No win on this road yet", RoadResultView.Describe(won: false, newBest: false, bestBefore: null, ticks: 1200));
    }

    [Fact]
    public void The_roads_window_races_a_code_typed_with_junk_around_it()
    {
        using var game = HeadlessGame.Start();
        game.Click("roadsButton");
        game.Frames(2);
        game.host.input.typed = "k7-qm 2x!";
        game.Frames(1);
        game.host.input.typed = null;
        game.Click("raceCodeButton");
        game.Frames(3);
        Assert.Equal("K7QM2X", game.GameControl.run.road.ToString());
        Assert.True(game.GameControl.isGame);
    }

    [Fact]
    public void Pressing_the_road_code_copies_it()
    {
        using var game = HeadlessGame.StartRun(seed: 3);
        game.Click("pauseButton");
        game.Frames(2);
        game.Click("roadCodeButton");
        game.Frames(1);
        Assert.Equal(game.GameControl.run.road.ToString(), game.Clipboard.text);
    }

    [Fact]
    public void The_end_screen_maps_the_road_and_the_run_inside_its_square()
    {
        using var game = HeadlessGame.StartRun(seed: 6);
        game.PlayerControl.transform.position += new Vector3(0f, 5f, 0f);
        game.PlayerControl.playerPositionBetweenLines = 0.03f;
        game.Seconds(2f);
        Win(game);
        var chart = game.Scene.FindActive<RunMapView>()!.chart;
        Assert.True(chart.lines.Count > 100, $"{chart.lines.Count} lines");
        // The glide shows in its own colour; start, finish and the end are marked.
        Assert.Contains(chart.lines, l => l.colour == Colour.Hex(0x06D6A0));
        Assert.True(chart.dots.Count >= 3);
        Assert.All(chart.lines, l => Assert.True(l.from.X is >= 0f and <= 1f && l.from.Y is >= 0f and <= 1f && l.to.X is >= 0f and <= 1f && l.to.Y is >= 0f and <= 1f, $"{l.from} {l.to}"));
    }
}
