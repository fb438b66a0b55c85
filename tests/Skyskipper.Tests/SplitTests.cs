using System.Text.Json;
using System.Text.RegularExpressions;

/// <summary>
/// The splits of a road: its sections and their gates, what a gate shows when the runner passes
/// it, the run's split times in its line, the area dump and the end card, and WATCH from the
/// section where most time went.
/// </summary>
public class SplitTests
{
    static GameControl Flow => HeadlessGame.current.GameControl;
    static AreaControl Area => HeadlessGame.current.AreaControl;

    [Theory]
    [InlineData("K7QM2X")]
    [InlineData("AB12CD")]
    [InlineData("ZZ99ZZ")]
    public void A_road_has_six_to_ten_sections_between_its_start_and_its_finish_the_same_for_the_same_code(string text)
    {
        using var game = HeadlessGame.Start(seed: 3);
        Assert.True(RoadCode.TryParse(text, out var code));
        Area.CreateArea(0, code);
        var gates = Area.splits;
        Assert.InRange(gates.Length, RoadSplits.fewestSections, RoadSplits.mostSections);
        // In road order, apart, clear of the start, the finish line's last.
        Assert.Equal(Area.finishPoint, gates[^1]);
        for (int k = 0; k < gates.Length; k++)
            Assert.True(gates[k] - (k > 0 ? gates[k - 1] : PlayerControl.startPoint) >= RoadSplits.spacing, $"gates {string.Join(' ', gates)}");
        // Each gate before the finish stands across the road at its point; the finish has its arch.
        var standing = new List<SceneObject>();
        foreach (var child in Area.currentRoad!.transform.Children) if (child.gameObject.name == "SplitGate") standing.Add(child.gameObject);
        Assert.Equal(gates.Length - 1, standing.Count);
        for (int k = 0; k < standing.Count; k++) Assert.Equal(Area.createdRoad[gates[k]], standing[k].transform.position);

        // Another road, then the code again: the same gates, as any player's game works them out.
        Area.CreateArea(0, new RoadCode(code.seed ^ 1));
        Assert.NotEqual(gates, Area.splits);
        Area.CreateArea(0, code);
        Assert.Equal(gates, Area.splits);
        Assert.Equal(gates, RoadSplits.Of(Area.createdRoad, PlayerControl.startPoint, Area.finishPoint));
    }

    [Fact]
    public void Every_road_of_many_has_six_to_ten_sections_and_the_dump_lists_their_gates()
    {
        using var game = HeadlessGame.Start(seed: 5);
        for (int seed = 1; seed < 400_000_000; seed += 9_999_991)
        {
            Area.CreateArea(0, new RoadCode(seed));
            Assert.InRange(Area.splits.Length, RoadSplits.fewestSections, RoadSplits.mostSections);
        }
        var memory = new MemoryStream();
        AreaDump.Write(memory, 5, game.AreaControl);
        using var json = JsonDocument.Parse(memory.ToArray());
        var dumped = json.RootElement.GetProperty("splits").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        Assert.Equal(Area.splits, dumped);
    }

    static readonly Regex splitsInLine = new(@", medal \w+, splits((?: \d+\.\d\d)+)$");

    // Untouched, at one tick a frame: the run is watched after every tick.
    [Fact]
    public void An_untouched_run_passes_every_gate_in_order_its_sections_add_up_to_its_time_and_its_line_and_card_show_them()
    {
        Autopilot? pilot = null;
        using var game = HeadlessGame.Start(seed: 7, frames: 0, scene: engine =>
        {
            StartupScene.Build(engine);
            pilot = engine.Scene.Add(new SceneObject("Autopilot")).AddComponent(new Autopilot(PilotStyle.None) { runsWanted = 1 });
        });
        // The first frame builds the road.
        game.Frames(1);
        var gates = Area.splits;
        var player = game.PlayerControl;
        int passed = 0, indexBefore = 0;
        for (int frame = 0; frame < 150 * 60 && Flow.run.phase != RunPhase.Ended; frame++)
        {
            game.Frames(1);
            var ticks = Flow.splitTicks;
            // One gate a tick at most, on the tick the runner's road point reached it; the finish's at the finish position.
            Assert.InRange(ticks.Count, passed, passed + 1);
            if (ticks.Count == passed + 1)
            {
                Assert.Equal(Flow.run.ticks, ticks[passed]);
                if (passed < gates.Length - 1) Assert.True(indexBefore < gates[passed] && player.playerCurrentPosition >= gates[passed], $"gate {passed} at {gates[passed]}: index {indexBefore} then {player.playerCurrentPosition}");
                else Assert.True(Flow.run.won);
                passed++;
            }
            indexBefore = player.playerCurrentPosition;
        }
        Assert.True(Flow.run.won);
        Assert.Equal(gates.Length, passed);
        int time = Flow.inGameTracker.ticksSurvived;
        Assert.Equal(time, Enumerable.Range(0, passed).Sum(k => GameControl.SectionTicks(Flow.splitTicks, k)));

        for (int frame = 0; frame < 30 && pilot!.reports.Count == 0; frame++) game.Frames(1);
        var match = splitsInLine.Match(Assert.Single(pilot!.reports));
        Assert.True(match.Success, pilot.reports[0]);
        Assert.Equal(Flow.splitTicks.Select(Numbers.TimeFigure), match.Groups[1].Value.Trim().Split(' '));
        Assert.Equal(Numbers.Time(time), match.Groups[1].Value.Split(' ')[^1] + " s");

        // No best run and no rival on a first win: the card gives each section's time, the slowest marked.
        var card = game.Scene.FindActive<SplitsCardView>()!;
        Assert.Equal("Section times", card.heading.text); // nothing to set beside it
        int slowest = Enumerable.Range(0, passed).MaxBy(k => GameControl.SectionTicks(Flow.splitTicks, k));
        Assert.Equal(slowest, card.worst);
        for (int k = 0; k < card.chips.Length; k++)
        {
            Assert.Equal(k < passed, card.chips[k].gameObject.activeInHierarchy);
            if (k >= passed) continue;
            Assert.Equal(Numbers.ShortTimeFigure(GameControl.SectionTicks(Flow.splitTicks, k)), card.figures[k].text);
            Assert.Equal(k == slowest ? SplitsCardView.markedFill : SplitsCardView.chipFill, card.chips[k].colour);
        }
    }

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData(30)]
    [InlineData(144)]
    public void The_split_ticks_are_the_same_at_any_frame_rate(int fps)
    {
        List<int> Splits(int rate)
        {
            using var game = HeadlessGame.Start(seed: 7, frames: 0);
            game.host.frameDuration = 1f / rate;
            game.Frames(3);
            game.Click("startButton");
            for (int frame = 0; frame < 150 * rate && Flow.run.phase != RunPhase.Ended; frame++) game.Frames(1);
            Assert.True(Flow.run.won);
            return Flow.splitTicks.ToList();
        }
        Assert.Equal(Splits(60), Splits(fps));
    }

    // A best run of the road kept as going along it at a steady pace: so many times the runner's.
    static void KeepBestRun(float pace)
    {
        var road = Area.createdRoad;
        var samples = new List<RunSample>();
        float perSample = pace * PlayerControl.runSpeed / AreaControl.roadPointSpacing / RoadRecords.sampleRate;
        for (float at = PlayerControl.startPoint; at < Area.finishPoint; at += perSample)
            samples.Add(new RunSample(road[(int)at], Quaternion.Identity, RunPose.Running, 6));
        samples.Add(new RunSample(road[Area.finishPoint], Quaternion.Identity, RunPose.Finished, 6));
        Assert.True(HeadlessGame.current.RoadRecords.Won(Flow.run.road, (samples.Count - 1) / RoadRecords.sampleRate, Medal.Bronze, samples));
    }

    [Theory]
    [InlineData(0.5f, '-')]
    [InlineData(2f, '+')]
    [InlineData(0f, ' ')]
    public void A_gate_shows_the_gap_to_the_best_run_green_ahead_red_behind_and_without_one_the_sections_time(float bestPace, char sign)
    {
        using var game = HeadlessGame.Start(seed: 8, frames: 3);
        if (bestPace > 0f) KeepBestRun(bestPace);
        var audio = game.AudioControl;
        game.Click("startButton");
        for (int frame = 0; frame < 60 * 60 && Flow.splitTicks.Count == 0; frame++) game.Frames(1);
        int tones = audio.runSoundSource.oneShotsStarted;
        game.Frames(1);

        var screen = Flow.currentScreen!;
        Assert.True(screen.Find("SplitNotice")!.activeInHierarchy);
        Assert.Equal("SPLIT 1", screen.Find("SplitHeading")!.GetComponent<Label>()!.text);
        var value = screen.Find("SplitValue")!.GetComponent<Label>()!;
        if (bestPace == 0f)
        {
            Assert.Equal(Numbers.Time(Flow.splitTicks[0]), value.text);
            Assert.Equal(UiPalette.white, value.colour);
        }
        else
        {
            // The gap at the gate, to the hundredth, as the best run stood there.
            int gap = Flow.splitTicks[0] - Flow.racedSplitTicks[0];
            Assert.Equal(Numbers.GapFigure(gap), value.text);
            Assert.Equal(sign, value.text[0]);
            Assert.Equal(sign == '-' ? Colour.Hex(0x7CF29C) : Colour.Hex(0xFF8A8A), value.colour);
        }
        Assert.Equal(Path.GetFileNameWithoutExtension(AudioControl.runSounds[(int)RunSound.Split]), audio.runSoundSource.lastOneShot?.name is { } name ? Path.GetFileNameWithoutExtension(name) : null);
        Assert.True(tones >= 1);

        // A few seconds later it is gone, until the next gate.
        game.Seconds(SplitNoticeView.showTicks / (float)Time.tickRate + 0.1f);
        Assert.Equal(Flow.splitTicks.Count > 1, screen.Find("SplitNotice")!.activeInHierarchy);
    }

    [Fact]
    public void WATCH_on_a_won_runs_card_plays_it_again_from_the_section_where_most_time_went_against_the_best()
    {
        using var game = HeadlessGame.Start(seed: 9, frames: 3);
        KeepBestRun(1.5f);
        game.Click("startButton");
        for (int frame = 0; frame < 150 * 60 && Flow.run.phase != RunPhase.Ended; frame++) game.Frames(1);
        game.Frames(3);
        Assert.True(Flow.run.won);

        var card = game.Scene.FindActive<SplitsCardView>()!;
        var mine = Flow.splitTicks;
        var best = Flow.racedSplitTicks;
        int Lost(int k) => GameControl.SectionTicks(mine, k) - GameControl.SectionTicks(best, k);
        int worst = Enumerable.Range(0, mine.Count).MaxBy(Lost);
        Assert.Equal(worst, card.worst);
        // The marked section's time beside the best run's; no gold runner was asked for.
        Assert.Equal($"Section {worst + 1}: {Numbers.ShortTimeFigure(GameControl.SectionTicks(mine, worst))} s, best {Numbers.ShortTimeFigure(GameControl.SectionTicks(best, worst))}", card.heading.text);
        Assert.True(worst > 0, "a steady best run gains most on a long section, never the short first one");
        Assert.Equal(Numbers.ShortGapFigure(Lost(worst)), card.figures[worst].text);
        Assert.Equal('+', card.figures[worst].text[0]);
        Assert.Equal(SplitsCardView.markedFill, card.chips[worst].colour);

        game.Click("watchSectionButton");
        Assert.Equal(RunPhase.Replay, Flow.run.phase);
        float from = Clock.SecondsOf(mine[worst - 1]);
        Assert.InRange(Flow.replay!.seconds, from, from + 2f / Time.tickRate);
    }
}
