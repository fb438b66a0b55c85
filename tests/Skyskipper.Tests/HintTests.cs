using System.Text.Json;

/// <summary>
/// The hints of where a road is cut: marks at the cuts its targets count, shown while the Hints
/// setting is on, which a new player has until a first silver; kept in the preferences.
/// </summary>
public class HintTests
{
    static GameControl Flow => HeadlessGame.current.GameControl;
    static AreaControl Area => HeadlessGame.current.AreaControl;

    static List<SceneObject> Marks(string name)
    {
        var marks = Area.currentRoad!.Find("CutMarks")!;
        var found = new List<SceneObject>();
        foreach (var child in marks.transform.Children) if (child.gameObject.name == name) found.Add(child.gameObject);
        return found;
    }

    static bool MarksShown => Area.currentRoad!.Find("CutMarks")!.activeInHierarchy;

    // Targets worked out before the roads knew their cuts: knowing them moves no target by a tick.
    [Theory]
    [InlineData(1, 5728, 5957, 6158)]
    [InlineData(4, 5740, 5918, 6149)]
    [InlineData(9, 5722, 5948, 6150)]
    public void The_marks_stand_at_the_cuts_the_targets_count_leaving_before_a_bend_and_landing_past_it(int seed, int gold, int silver, int bronze)
    {
        using var game = HeadlessGame.Start(seed: seed);
        var targets = Area.targets;
        Assert.Equal(new RoadTargets(gold, silver, bronze), targets);
        var road = Area.createdRoad;
        var cuts = Area.cuts;
        Assert.NotEmpty(cuts);

        // Gold asks for more than silver by what the counted cuts save beyond the best one's share
        // silver takes: these are the cuts the targets were worked out from.
        float best = cuts.Max(c => c.secondsSaved), all = cuts.Sum(c => c.secondsSaved);
        float apart = (RoadTargets.goldShare - RoadTargets.silverShare) * best + RoadTargets.furtherShare * (all - best);
        Assert.InRange(targets.silverTicks - targets.goldTicks, apart * Time.tickRate - 1.5f, apart * Time.tickRate + 1.5f);

        var takeOffs = Marks("CutTakeOff");
        var landings = Marks("CutLanding");
        Assert.Equal(cuts.Count, takeOffs.Count);
        Assert.Equal(cuts.Count, landings.Count);
        for (int k = 0; k < cuts.Count; k++)
        {
            var cut = cuts[k];
            Assert.True(cut.secondsSaved > 0f, $"{cut}");
            Assert.Equal(road[cut.takeOffIndex], cut.takeOff);
            Assert.Equal(road[cut.landingIndex], cut.landing);
            if (k > 0) Assert.True(cut.takeOffIndex >= cuts[k - 1].landingIndex, "one cut at a time, in road order");
            // The road bends sharply within a few strides after the take-off, and the glide comes
            // down on the road well past that bend.
            float sharpest = Enumerable.Range(cut.takeOffIndex, 24).Max(p => RoadSplits.TurnAt(road, p));
            Assert.True(sharpest > 45f, $"{cut}: the sharpest turn after the take-off is {sharpest:0}°");
            Assert.True(cut.landingIndex > cut.takeOffIndex + 40, $"{cut}");
            // Flat on the road, a hair above it, and the chevrons point to the road round the bend.
            var takeOff = takeOffs[k].transform;
            Assert.InRange(Vector3.Distance(takeOff.position, cut.takeOff), 0.01f, 0.1f);
            Assert.True(takeOff.position.Y > cut.takeOff.Y);
            Assert.InRange(Vector3.Distance(landings[k].transform.position, cut.landing), 0.01f, 0.1f);
            Assert.True(Vector3.Dot(takeOff.up, Vector3.UnitY) > 0.9f, "the chevrons lie on the road");
            var round = road[cut.takeOffIndex + 30] - cut.takeOff;
            Assert.True(Vector3.Dot(Vector3.Normalize(takeOff.forward), Vector3.Normalize(round)) > 0.95f, "the chevrons point across the bend");
        }
        Assert.True(MarksShown);

        // The area's dump lists the same cuts.
        var memory = new MemoryStream();
        AreaDump.Write(memory, seed, game.AreaControl);
        using var json = JsonDocument.Parse(memory.ToArray());
        var dumped = json.RootElement.GetProperty("cuts").EnumerateArray().ToArray();
        Assert.Equal(cuts.Select(c => (c.takeOffIndex, c.landingIndex, c.secondsSaved)),
            dumped.Select(e => (e.GetProperty("takeOff").GetInt32(), e.GetProperty("landing").GetInt32(), e.GetProperty("saves").GetSingle())));
        Assert.Equal(cuts[0].takeOff.X, dumped[0].GetProperty("takeOffPoint")[0].GetSingle());
    }

    [Fact]
    public void The_hints_switch_hides_the_marks_and_shows_them_again_and_reduce_motion_leaves_them_be()
    {
        using var game = HeadlessGame.Start(seed: 3, frames: 3);
        Assert.True(CutHints.Shown(game.Preferences));
        Assert.True(MarksShown);
        game.Click("settingsButton");
        game.Frames(2);
        game.Click("hintsOn");
        game.Frames(2);
        Assert.False(MarksShown);
        Assert.True(game.IsShown("hintsOff"));
        // A road built while they are off comes without them showing, and the next run's road too.
        game.Click("closeButton");
        game.Click("startButton");
        game.Seconds(1f);
        Assert.False(MarksShown);
        game.Click("pauseButton");
        game.Frames(2);
        game.Click("settingsButton");
        game.Frames(2);
        game.Click("hintsOff");
        game.Frames(2);
        Assert.True(MarksShown);
        game.Click("reduceMotionOff");
        game.Frames(2);
        Assert.True(game.Preferences.reduceMotion);
        Assert.True(MarksShown);
    }

    // The first win of a new player, in the time that earns each medal.
    [Theory]
    [InlineData(Medal.Bronze, true)]
    [InlineData(Medal.Silver, false)]
    [InlineData(Medal.Gold, false)]
    public void A_first_silver_or_gold_turns_the_hints_off_and_a_bronze_leaves_them_on(Medal medal, bool stillShown)
    {
        using var game = HeadlessGame.Start(seed: 6, frames: 3);
        game.Click("startButton");
        game.Seconds(1f);
        // A lost run first: it earns nothing, and changes nothing.
        game.EndRun(won: false);
        game.Seconds(1.5f);
        Assert.True(CutHints.Shown(game.Preferences));
        game.Click("raceAgainButton");
        game.Seconds(1f);
        WinIn(game, medal);
        Assert.Equal(stillShown, CutHints.Shown(game.Preferences));
        Assert.Equal(stillShown, MarksShown);
        // Turned off by themselves, the end card says so, and where to find them again.
        Assert.Equal(!stillShown, game.GameControl.hintsJustTurnedOff);
        game.Seconds(1.5f);
        Assert.Equal(!stillShown, game.Scene.FindActive<RoadResultView>()!.line.text.EndsWith("\n" + CutHints.turnedOff));
        Assert.Contains($"\"hints\": {(stillShown ? "true" : "false")}", File.ReadAllText(Path.Combine(game.dataDirectory, Preferences.fileName)));
    }

    [Fact]
    public void The_first_silver_turns_them_off_once_and_from_then_on_the_players_choice_stands_across_launches()
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var game = HeadlessGame.Start(seed: 6, frames: 3, dataDirectory: folder);
        game.Click("startButton");
        game.Seconds(1f);
        WinIn(game, Medal.Silver);
        Assert.False(CutHints.Shown(game.Preferences));

        // The player wants them back: the next silver and a gold leave them on.
        game.Click("settingsButton");
        game.Frames(2);
        game.Click("hintsOff");
        game.Frames(2);
        game.Click("closeButton");
        Assert.True(CutHints.Shown(game.Preferences));
        foreach (var medal in new[] { Medal.Silver, Medal.Gold })
        {
            game.Click("raceAgainButton");
            game.Seconds(1f);
            WinIn(game, medal);
            Assert.True(CutHints.Shown(game.Preferences));
        }
        game.host.engine.Stop();

        // The next launch has them as the player left them, and a silver there changes nothing either.
        using var again = HeadlessGame.Start(seed: 6, frames: 3, dataDirectory: folder);
        Assert.True(CutHints.Shown(again.Preferences));
        Assert.True(MarksShown);
        again.Click("startButton");
        again.Seconds(1f);
        WinIn(again, Medal.Silver);
        Assert.True(CutHints.Shown(again.Preferences));
    }

    [Fact]
    public void A_player_who_set_the_hints_before_any_silver_keeps_them_as_set()
    {
        using var game = HeadlessGame.Start(seed: 6, frames: 3);
        game.Click("settingsButton");
        game.Frames(2);
        game.Click("hintsOn");
        game.Frames(2);
        game.Click("hintsOff");
        game.Frames(2);
        game.Click("closeButton");
        game.Click("startButton");
        game.Seconds(1f);
        WinIn(game, Medal.Gold);
        Assert.True(CutHints.Shown(game.Preferences));
    }

    // What the file says, and what the game makes of it: a file from before the hints has them on.
    [Theory]
    [InlineData("""{ "showFrameRate": false, "reduceMotion": true }""", true, false)]
    [InlineData("""{ "hints": false, "hintsChosen": true }""", false, true)]
    [InlineData("""{ "hints": true, "hintsChosen": true }""", true, true)]
    [InlineData("""{ "hints": "off", "hintsChosen": 1 }""", true, false)]
    public void The_hints_are_read_from_the_preferences_and_written_back_the_same(string file, bool hints, bool chosen)
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, Preferences.fileName), file);
        var game = HeadlessGame.Start(dataDirectory: folder, frames: 3);
        Assert.Equal((hints, chosen), (game.Preferences.hints, game.Preferences.hintsChosen));
        Assert.Equal(hints, MarksShown);
        Assert.Equal(0, game.Log.CountContaining("could not be read"));
        game.Preferences.Save();
        game.host.engine.Stop();

        using var again = HeadlessGame.Start(dataDirectory: folder, frames: 3);
        Assert.Equal((hints, chosen), (again.Preferences.hints, again.Preferences.hintsChosen));
    }

    // Ends the run under way as a win in the time that earns `medal` on its road: the clock is set
    // to the medal's own target tick, as a run that reached the line then would have it.
    static void WinIn(HeadlessGame game, Medal medal)
    {
        var targets = Area.targets;
        var run = Flow.run;
        Assert.True(run.Finish() && run.Arrive());
        Flow.inGameTracker.ticksSurvived = medal switch
        {
            Medal.Gold => targets.goldTicks,
            Medal.Silver => targets.silverTicks,
            _ => targets.bronzeTicks,
        };
        Flow.EndGame(true);
        Assert.Equal(medal, Flow.runMedal);
        // The end screen comes, and the preferences are written once the end card's first frames are drawn.
        game.Seconds(2f);
    }
}
