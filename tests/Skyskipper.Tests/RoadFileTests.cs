using System.Text;
using static FileGuardTests;

/// <summary>
/// The roads list and the best runs under attack and accident, through the real files and the real
/// loader: every best time earned stays, a best time and its run never disagree, and nothing is
/// written, read or deleted outside the data folder.
/// </summary>
public class RoadFileTests
{
    static RoadRecords Roads => HeadlessGame.current.RoadRecords;
    /// <summary>
    /// The tests take their seeds from separate ranges, such as 600 and up for won roads and 5000
    /// and up for started ones, so that the groups do not share a road.
    /// </summary>
    static RoadCode Code(int seed) => new(seed);
    static string ListIn(string folder) => Path.Combine(folder, RoadRecords.fileName);
    static string RunsIn(string folder) => Path.Combine(folder, RoadRecords.runsFolder);

    /// <summary>
    /// The samples lie one unit apart along z. Their number is what the tests look at later: 50 for
    /// the older run and 80 for the newer, for example.
    /// </summary>
    static List<RunSample> Samples(int count, float x = 0f) =>
        Enumerable.Range(0, count).Select(i => new RunSample(new Vector3(x, 0f, i), Quaternion.Identity, RunPose.Running, 3)).ToList();

    /// <summary>A list as a player's game would have kept it: won roads with a best time (and a "run" when given), the rest only raced.</summary>
    static string List(IEnumerable<(RoadCode code, float? best, string? run)> roads, bool runField = true)
    {
        var b = new StringBuilder("{ \"roads\": [\n");
        var raced = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc);
        int i = 0;
        foreach (var (code, best, run) in roads)
        {
            if (i > 0) b.Append(",\n");
            b.Append($"  {{ \"code\": \"{code}\"");
            // The invariant culture keeps the decimal point; a comma from the machine's own
            // culture would make the JSON unreadable.
            if (best is float s) b.Append($", \"best\": {s.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            // A won road can show up in three ways: no run field at all, as in older lists, a null
            // run, or a named one. A road without a best time gets no run field.
            if (runField && best != null) b.Append(run == null ? ", \"run\": null" : $", \"run\": \"{run}\"");
            // The counter steps here, after its use, and also decides on the comma above. Each
            // entry is one minute older than the one before, so a list reads newest first.
            b.Append($", \"raced\": \"{raced.AddMinutes(-i++):O}\" }}");
        }
        return b.Append("\n] }").ToString();
    }

    /// <summary>A best-run file of the road, written as the game writes one (a win in a throwaway folder).</summary>
    static byte[] RunFile(RoadCode code, int samples)
    {
        using var game = HeadlessGame.Start();
        Roads.Won(code, 100f, Medal.None, Samples(samples));
        game.Storage.FinishPendingWrites();
        return File.ReadAllBytes(Path.Combine(RunsIn(game.dataDirectory), RoadRecords.RunName(code, 0)));
    }

    /// <summary>
    /// The game is stopped and not disposed, because its folder goes on to the next one. The
    /// caller's using disposes of the old game at the end of the test.
    /// </summary>
    static HeadlessGame Restart(HeadlessGame game)
    {
        game.host.engine.Stop();
        return HeadlessGame.Start(dataDirectory: game.dataDirectory);
    }

    // The list set aside still names those runs: the lists that come after it must not clear them
    // away, nor the run of a road whose run the list cannot name.
    [Fact]
    public void The_runs_of_a_damaged_list_outlive_the_new_lists_that_follow_it()
    {
        var folder = NewFolder();
        Directory.CreateDirectory(RunsIn(folder));
        var kept = new[] { Code(800), Code(801) };
        foreach (var code in kept) File.WriteAllBytes(Path.Combine(RunsIn(folder), RoadRecords.RunName(code, 0)), RunFile(code, 12));
        // Cut off in the middle of an entry, so no road can be read from it although the run files
        // beside it are whole.
        File.WriteAllText(ListIn(folder), "{ \"roads\": [ { \"code\": ");
        using var game = HeadlessGame.Start(dataDirectory: folder);
        // This win starts a new list that knows nothing of the two older runs, which is when a
        // clean-up by that list would take them for strays.
        Roads.Won(Code(802), 95f, Medal.None, Samples(10));
        using var again = Restart(game);
        Roads.Won(Code(803), 94f, Medal.None, Samples(10));
        // A second restart, since by then the damaged list is two sessions back and only the file
        // set aside still speaks for its runs.
        using var third = Restart(again);
        Assert.All(kept, c => Assert.True(File.Exists(Path.Combine(RunsIn(folder), RoadRecords.RunName(c, 0))), $"the run of {c} is gone"));
        Assert.True(File.Exists(ListIn(folder) + ".bak"));
    }

    // The player's list damaged, set aside and begun anew: the best run the old list named is one
    // the new list does not know. A later win of its road never takes its file's place; it
    // replaces it only when faster than it truly was (an older run goes by its samples, whatever
    // it claims), and the old list, mended and put back, pairs again with its own run.
    [Theory]
    [InlineData("a run's of 100 s", 105f, true)]
    [InlineData("a run's of 100 s", 95f, false)]
    [InlineData("an older run's claiming 3 s with 100 s of samples", 95f, false)]
    [InlineData("an older run's claiming 3 s with 100 s of samples", 101f, true)]
    public void A_best_run_the_list_does_not_know_is_never_written_over_and_goes_only_for_a_faster_one(string unknown, float won, bool kept)
    {
        var folder = NewFolder();
        var road = Code(850);
        Directory.CreateDirectory(RunsIn(folder));
        string path = Path.Combine(RunsIn(folder), RoadRecords.RunName(road, 0));
        var bytes = unknown.StartsWith("a run's", StringComparison.Ordinal) ? RunFile(road, 2001) : global::RunFile.EncodeVersion2(road, 3f, Medal.Gold, Samples(2001));
        File.WriteAllBytes(path, bytes);
        string mended = List(new[] { (road, (float?)100f, (string?)RoadRecords.RunName(road, 0)) });
        File.WriteAllText(ListIn(folder), mended[..^3]);

        var game = HeadlessGame.Start(dataDirectory: folder);
        Assert.Empty(Roads.entries);
        Roads.Won(road, won, Medal.Bronze, Samples((int)(won * RoadRecords.sampleRate) + 1));
        for (int i = 0; i < 10_000 && game.Storage.pendingWrites > 0; i++) game.Frames(1);
        Assert.Equal(kept, File.Exists(path));
        if (kept) Assert.Equal(bytes, File.ReadAllBytes(path));
        var again = Restart(game);
        Assert.Equal(won, Roads.BestOf(road));
        Assert.Equal(Clock.TicksOf(won), again.RoadRecords.ReadBest(road)!.ticks);
        again.host.engine.Stop();

        // The player mends the old list and puts it back: its best and its run agree.
        File.WriteAllText(ListIn(folder), mended);
        using var mendedGame = HeadlessGame.Start(dataDirectory: folder);
        if (!kept) return;
        Assert.Equal(100f, Roads.BestOf(road));
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    // A forged best run the list does not know, claiming 3 s with steering that plays nothing like
    // it, is played again apart from the game: it counts as no time, and the next win replaces it.
    [Fact]
    public void A_forged_best_run_the_list_does_not_know_cannot_hold_its_place_against_a_real_win()
    {
        var folder = NewFolder();
        var road = Code(851);
        Directory.CreateDirectory(RunsIn(folder));
        string path = Path.Combine(RunsIn(folder), RoadRecords.RunName(road, 0));
        var steering = new RunInputs();
        for (int i = 0; i < 180; i++) steering.Add(0);
        File.WriteAllBytes(path, global::RunFile.Encode(road, 180, Medal.Gold, steering, Samples(61))!);
        File.WriteAllText(ListIn(folder), "{ \"roads\": [ { \"code\": ");

        using var game = HeadlessGame.Start(dataDirectory: folder);
        Roads.Won(road, 95f, Medal.Bronze, Samples(95 * 20 + 1));
        // The forged run is played again on a worker: the frames go on until its verdict is in.
        for (int i = 0; i < 1_000_000 && game.Storage.pendingWrites > 0; i++) game.Frames(1);
        Assert.False(File.Exists(path));
        Assert.Equal(Clock.TicksOf(95f), game.RoadRecords.ReadBest(road)!.ticks);
    }

    [Fact]
    public void A_list_too_large_to_be_one_is_kept_aside_whole_and_the_next_win_starts_a_new_list()
    {
        var folder = NewFolder();
        var huge = List(Enumerable.Range(0, 1000).Select(i => (Code(i), (float?)(90f + i), (string?)null))) + new string(' ', 10 * 1024 * 1024);
        File.WriteAllText(ListIn(folder), huge);
        using var game = HeadlessGame.Start(dataDirectory: folder);
        Assert.Empty(Roads.entries);
        Assert.Equal(1, game.Log.CountContaining("could not be read"));
        Roads.Won(Code(5000), 80f, Medal.None, Samples(10));
        Assert.Equal(huge, File.ReadAllText(ListIn(folder) + ".bak"));
        Assert.Equal(1, game.Log.CountContaining(RoadRecords.fileName + ".bak"));
    }

    [Fact]
    public void A_list_of_hundreds_of_kilobytes_is_read_whole_up_to_a_thousand_roads()
    {
        var folder = NewFolder();
        File.WriteAllText(ListIn(folder), List(Enumerable.Range(0, 1500).Select(i => (Code(i), (float?)(90f + i % 50), (string?)null))));
        Assert.True(new FileInfo(ListIn(folder)).Length > 100 * 1024);
        using var game = HeadlessGame.Start(dataDirectory: folder);
        Assert.Equal(RoadRecords.roadsKept, Roads.entries.Count);
        Assert.Equal(90f, Roads.BestOf(Code(0)));
        Assert.Equal(0, game.Log.CountContaining("could not be read"));
    }

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData("mode 000")]
    [InlineData("another owner")]
    public void An_unreadable_list_is_left_as_it_is_and_every_best_time_in_it_stays(string how)
    {
        Needs.OtherUser();
        var folder = NewFolder();
        var list = List(new[] { (Code(1), (float?)91f, (string?)null), (Code(2), 92f, null), (Code(3), 93f, null) });
        File.WriteAllText(ListIn(folder), list);
        // Root's file, mode 000; or another owner's that nobody may read.
        SetMode(ListIn(folder), how == "mode 000" ? UnixFileMode.None : UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var (code, output) = AsNobody(folder, true, "--headless", "--autoplay", "--runs", "2", "--pilot", "expert");
        Assert.True(code == 0, output);
        // Two runs are played, and the list that cannot be read is still mentioned on only one
        // line.
        Assert.Equal(1, output.Split('\n').Count(l => l.Contains(RoadRecords.fileName, StringComparison.Ordinal)));
        Assert.Equal(list, File.ReadAllText(ListIn(folder)));
        // No set-aside copy and no leftover of a write: a list that could not be read must not be
        // replaced or moved.
        Assert.DoesNotContain(Directory.GetFiles(folder), f => Path.GetFileName(f).StartsWith(RoadRecords.fileName + ".", StringComparison.Ordinal));
    }

    public static TheoryData<string> NotAFolder => new() { "link to a folder", "dangling link", "plain file" };

    [Theory]
    [MemberData(nameof(NotAFolder))]
    public void Best_runs_are_never_written_read_or_deleted_through_what_stands_at_their_folder(string what)
    {
        var folder = NewFolder();
        var outside = Victim(out var contents);
        var code = Code(7);
        // What the game would read or delete there, if it looked.
        File.WriteAllBytes(Path.Combine(outside, RoadRecords.RunName(code, 0)), RunFile(code, 20));
        var before = contents();
        if (what == "plain file") File.WriteAllText(RunsIn(folder), "not a folder");
        else File.CreateSymbolicLink(RunsIn(folder), what == "dangling link" ? Path.Combine(outside, "gone") : outside);
        File.WriteAllText(ListIn(folder), List(new[] { (code, (float?)99f, (string?)RoadRecords.RunName(code, 0)) }));

        using var game = HeadlessGame.Start(dataDirectory: folder);
        Assert.Null(game.RoadRecords.ReadRun(code));
        Assert.True(Roads.Won(code, 90f, Medal.Silver, Samples(30)));
        for (int i = 0; i < 3; i++) Roads.Won(Code(100 + i), 95f, Medal.None, Samples(30));
        // A road dropped from the list would have its run deleted: none is, through the folder.
        for (int i = 0; i < RoadRecords.roadsKept + 5; i++) Roads.Raced(Code(200 + i));
        game.Storage.FinishPendingWrites();

        Assert.Equal(before, contents());
        Assert.Equal(1, game.Log.CountContaining("The folder of best runs"));
        using var again = Restart(game);
        Assert.Equal(90f, Roads.BestOf(code));
        Assert.Equal(Medal.Silver, Roads.MedalOf(code));
        if (what == "plain file") Assert.Equal("not a folder", File.ReadAllText(RunsIn(folder)));
    }

    [Fact]
    public void A_road_listed_twice_is_kept_once_with_its_better_time_and_that_times_run()
    {
        var folder = NewFolder();
        var code = Code(11);
        Directory.CreateDirectory(RunsIn(folder));
        File.WriteAllBytes(Path.Combine(RunsIn(folder), RoadRecords.RunName(code, 2)), RunFile(code, 44));
        var others = Enumerable.Range(0, 60).Select(i => (Code(300 + i), (float?)null, (string?)null));
        File.WriteAllText(ListIn(folder), List(new[] { (code, (float?)101.7f, (string?)RoadRecords.RunName(code, 1)) }
            .Concat(others).Append((code, 96.32f, RoadRecords.RunName(code, 2)))));

        using var game = HeadlessGame.Start(dataDirectory: folder);
        Assert.Single(Roads.entries, e => e.code == code);
        Assert.Equal(96.32f, Roads.BestOf(code));
        for (int i = 0; i < 10; i++) Roads.Raced(Code(400 + i));
        Assert.Equal(44, game.RoadRecords.ReadRun(code)!.Count);
        using var again = Restart(game);
        Assert.Equal(96.32f, Roads.BestOf(code));
        Assert.Equal(44, again.RoadRecords.ReadRun(code)!.Count);
    }

    /// <summary>
    /// A type of its own, so that the catch below lets through any failure that the test did not
    /// cause.
    /// </summary>
    sealed class Killed : Exception { }

    [Fact]
    public void A_kill_at_any_step_of_a_new_best_leaves_the_list_and_the_kept_run_in_agreement()
    {
        var code = Code(21);
        for (int kill = 0; ; kill++)
        {
            using var game = HeadlessGame.Start();
            Roads.Won(code, 101.7f, Medal.Bronze, Samples(50));
            game.Frames(10);
            int step = 0;
            game.Storage.beforeStep = (_, _) => { if (step++ == kill) throw new Killed(); };
            bool killed = false;
            // The files follow in the frames after the win; a kill in one of them forgets the rest.
            try
            {
                Roads.Won(code, 96.32f, Medal.Silver, Samples(80));
                game.Frames(10);
            }
            catch (InvalidOperationException e) when (e.InnerException is Killed) { killed = true; }
            finally { game.Storage.beforeStep = null; }

            using var again = Restart(game);
            var pair = (Roads.BestOf(code), again.RoadRecords.ReadRun(code)?.Count);
            Assert.True(pair == (101.7f, 50) || pair == (96.32f, 80), $"killed before step {kill}: {pair}");
            if (!killed)
            {
                Assert.Equal((96.32f, 80), pair);
                // Nothing of the older run, and nothing half-written, is left.
                Assert.Equal(new[] { RoadRecords.RunName(code, 1) }, Directory.GetFiles(RunsIn(again.dataDirectory)).Select(Path.GetFileName));
                Assert.True(kill >= 6, $"only {kill} steps");
                return;
            }
        }
    }

    [Fact]
    public void A_full_disk_during_a_new_best_keeps_the_older_pair_on_disk_and_the_new_time_in_memory()
    {
        using var game = HeadlessGame.Start();
        var code = Code(22);
        Roads.Won(code, 101.7f, Medal.None, Samples(50));
        game.Frames(10);
        game.Storage.wrapWrites = stream => new HardeningTests.FullDisk(stream, room: 0);
        try
        {
            Assert.True(Roads.Won(code, 96.32f, Medal.None, Samples(80)));
            game.Frames(10);
        }
        finally { game.Storage.wrapWrites = null; }
        Assert.Equal((96.32f, 80), (Roads.BestOf(code), game.RoadRecords.ReadRun(code)?.Count));
        using var again = Restart(game);
        Assert.Equal((101.7f, 50), (Roads.BestOf(code), again.RoadRecords.ReadRun(code)?.Count));
    }

    [Fact]
    public void What_a_killed_write_left_in_the_best_runs_is_cleared_and_nothing_else()
    {
        var folder = NewFolder();
        var code = Code(31);
        Directory.CreateDirectory(RunsIn(folder));
        var run = RoadRecords.RunName(code, 0);
        File.WriteAllBytes(Path.Combine(RunsIn(folder), run), RunFile(code, 25));
        var leftover = Path.Combine(RunsIn(folder), $"{RoadRecords.RunName(code, 1)}.4242.{Guid.NewGuid():N}.tmp");
        var foreign = Path.Combine(RunsIn(folder), "notes.tmp");
        File.WriteAllText(leftover, "half");
        File.WriteAllText(foreign, "mine");
        File.WriteAllText(ListIn(folder), List(new[] { (code, (float?)88f, (string?)run) }));
        using var game = HeadlessGame.Start(dataDirectory: folder);
        Assert.Equal(88f, Roads.BestOf(code));
        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(foreign));
        Assert.Equal(25, game.RoadRecords.ReadRun(code)!.Count);
    }

    public static TheoryData<string> Readable => new() { "byte-order mark", "one bad code", "one entry not an object", "a run named outside" };

    [Theory]
    [MemberData(nameof(Readable))]
    public void A_list_with_a_flaw_in_one_place_keeps_everything_else(string flaw)
    {
        var folder = NewFolder();
        var good = List(new[] { (Code(41), (float?)91f, (string?)null), (Code(42), 92f, null) });
        var text = flaw switch
        {
            "byte-order mark" => "\uFEFF" + good,
            "one bad code" => good.Replace("\"roads\": [", "\"roads\": [ { \"code\": \"IIIIII\", \"best\": 3 },"),
            "one entry not an object" => good.Replace("\"roads\": [", "\"roads\": [ 17,"),
            _ => good.Replace("\"raced\"", "\"run\": \"../../victim.txt\", \"raced\""),
        };
        File.WriteAllText(ListIn(folder), text, new UTF8Encoding(false));
        using var game = HeadlessGame.Start(dataDirectory: folder);
        Assert.Equal((91f, 92f), (Roads.BestOf(Code(41)), Roads.BestOf(Code(42))));
        Assert.False(File.Exists(ListIn(folder) + ".bak"));
        Assert.Equal(0, game.Log.CountContaining("could not be read"));
        Assert.Equal(flaw.StartsWith("one", StringComparison.Ordinal) ? 1 : 0, game.Log.CountContaining("cannot be read"));
        Assert.Null(game.RoadRecords.ReadRun(Code(41)));
    }

    public static TheoryData<string> NotAList => new() { "link", "dangling link", "folder", "pipe" };

    [Theory]
    [MemberData(nameof(NotAList))]
    public void What_stands_at_the_lists_place_costs_one_line_however_many_runs_are_won(string what)
    {
        var folder = NewFolder();
        var outside = Victim(out var contents);
        var target = Path.Combine(outside, what == "dangling link" ? "gone.json" : "victim.txt");
        switch (what)
        {
            case "folder": Directory.CreateDirectory(ListIn(folder)); break;
            case "pipe":
                Needs.NamedPipes();
                System.Diagnostics.Process.Start("mkfifo", ListIn(folder))!.WaitForExit();
                break;
            default: File.CreateSymbolicLink(ListIn(folder), target); break;
        }
        using var game = HeadlessGame.Start(dataDirectory: folder);
        for (int i = 0; i < 3; i++)
        {
            Roads.Raced(Code(50 + i));
            Roads.Won(Code(50 + i), 90f + i, Medal.None, Samples(20));
        }
        Assert.Equal(1, game.Log.Lines().Count(l => l.Contains(RoadRecords.fileName, StringComparison.Ordinal)));
        Assert.Equal(untouched, contents());
        // The won runs still race this session.
        Assert.Equal(20, game.RoadRecords.ReadRun(Code(52))!.Count);
    }

    [Fact]
    public void Roads_only_started_go_first_and_the_runs_of_the_fifty_latest_won_roads_are_kept()
    {
        var folder = NewFolder();
        Directory.CreateDirectory(RunsIn(folder));
        var won = Enumerable.Range(0, 60).Select(i => Code(600 + i)).ToList();
        foreach (var code in won) File.WriteAllBytes(Path.Combine(RunsIn(folder), RoadRecords.RunName(code, 0)), RunFile(code, 12));
        // A list kept by an older build: no "run" field, so each won road pairs with "<CODE>.run".
        File.WriteAllText(ListIn(folder), List(won.Select(c => (c, (float?)90f, (string?)null)), runField: false));

        using var game = HeadlessGame.Start(dataDirectory: folder);
        for (int i = 0; i < RoadRecords.roadsKept; i++) Roads.Raced(Code(5000 + i));
        Assert.Equal(RoadRecords.roadsKept, Roads.entries.Count);
        Assert.All(won, c => Assert.Equal(90f, Roads.BestOf(c)));
        using var again = Restart(game);
        Assert.All(won, c => Assert.Equal(90f, Roads.BestOf(c)));
        Assert.Equal(won.Take(RoadRecords.runsKept), won.Where(c => again.RoadRecords.ReadRun(c) != null));
        Assert.Equal(RoadRecords.runsKept, Directory.GetFiles(RunsIn(folder), "*.run").Length);
    }

    [Fact]
    public void The_roads_window_scrolls_through_every_road_by_wheel_keys_focus_and_drag_and_a_drag_races_nothing()
    {
        var folder = NewFolder();
        File.WriteAllText(ListIn(folder), List(Enumerable.Range(0, 40).Select(i => (Code(700 + i), (float?)(60f + i), (string?)null))));
        using var game = HeadlessGame.Start(dataDirectory: folder);
        game.Click("roadsButton");
        game.Frames(2);
        var window = game.Scene.FindActive<RoadsWindow>()!;
        string Row(int k) => game.host.FindShownButton("roadRow" + k)!.gameObject.GetComponentInChildren<Label>()!.text;
        Assert.StartsWith(Code(700).ToString(), Row(0));

        game.host.input.mouseWheel = -3f;
        game.Frames(1);
        game.host.input.mouseWheel = 0f;
        game.Frames(1);
        Assert.StartsWith(Code(703).ToString(), Row(0));
        // Down walks the focus from the code field past RACE, the road of the day and today's board
        // to the last row shown (nine presses); one more scrolls the list by a row, the focus staying in view.
        for (int i = 0; i < 10; i++)
        {
            game.host.PressKey(Key.Down);
            game.Frames(1);
        }
        Assert.True(game.UiFocus.IsFocused(game.host.FindShownButton("roadRow" + (RoadsWindow.rowsShown - 1))!));
        game.Frames(1);
        game.host.PressKey(Key.PageDown);
        game.Frames(2);
        Assert.Equal(4 + RoadsWindow.rowsShown, window.firstShown);
        game.host.input.mouseWheel = -100f;
        game.Frames(1);
        game.host.input.mouseWheel = 0f;
        game.Frames(1);
        Assert.Equal(40 - RoadsWindow.rowsShown, window.firstShown);
        Assert.StartsWith(Code(739).ToString(), Row(RoadsWindow.rowsShown - 1));
        Assert.Contains("of 40", window.listTitle.text);

        // A drag down the screen by three rows brings three earlier roads, and letting go races none.
        float scale = UiFit.For(game.Screen.width, game.Screen.height).scale;
        game.host.input.mousePosition = new Vector2(game.Screen.width / 2f, game.Screen.height / 2f);
        game.host.input.mouseHeld = true;
        game.Frames(1);
        for (int i = 0; i < 10; i++)
        {
            game.host.input.mousePosition -= new Vector2(0f, 3f * RoadsWindow.rowPitch * scale / 10f);
            game.Frames(1);
        }
        game.host.input.mouseHeld = false;
        var under = game.host.FindShownButton("roadRow0")!;
        game.UiEvents.QueueClick(under); // the release lands on a row, as it would under the pointer
        game.Frames(1);
        Assert.Equal(40 - RoadsWindow.rowsShown - 3, window.firstShown);
        Assert.False(game.GameControl.isGame);
        game.Frames(1);
        game.Click("roadRow0");
        game.Frames(2);
        Assert.Equal(Code(700 + 40 - RoadsWindow.rowsShown - 3), game.GameControl.run.road);
    }


    static string TwentyFive() => string.Join(", ", Enumerable.Range(0, 25).Select(i => (90 + i).ToString(System.Globalization.CultureInfo.InvariantCulture)));

    public static TheoryData<string, int, float[], bool, int> Tallies => new()
    {
        // A road kept by an older build: its best time stands, with no attempts, targets or times.
        { "", 0, Array.Empty<float>(), false, 0 },
        { ", \"attempts\": 4, \"targets\": {\"gold\": 88, \"silver\": 95.5, \"bronze\": 101.9}, \"times\": [99.5, 97.25]", 4, new[] { 99.5f, 97.25f }, true, 0 },
        // More times than a road keeps, written by hand: the last twenty.
        { ", \"times\": [" + TwentyFive() + "]", 0, Enumerable.Range(5, 20).Select(i => 90f + i).ToArray(), false, 0 },
        // What cannot be used is left out, said in one line for the list; the road and its best stay.
        { ", \"attempts\": -2, \"targets\": {\"gold\": 99, \"silver\": 95, \"bronze\": 101}, \"times\": [97, \"fast\"]", 0, Array.Empty<float>(), false, 1 },
    };

    [Theory]
    [MemberData(nameof(Tallies))]
    public void A_road_is_read_with_its_attempts_targets_and_times_where_the_list_has_them_and_as_before_where_not(string fields, int attempts, float[] times, bool targets, int lines)
    {
        var folder = NewFolder();
        File.WriteAllText(ListIn(folder), "{ \"roads\": [ { \"code\": \"" + Code(9) + "\", \"best\": 96.5, \"run\": null, \"raced\": \"2026-12-01T00:00:00.0000000Z\"" + fields + " } ] }");
        using var game = HeadlessGame.Start(dataDirectory: folder);
        var entry = Roads.EntryOf(Code(9))!;
        Assert.Equal(96.5f, entry.bestSeconds);
        Assert.Equal((attempts, targets), (entry.attempts, entry.targets != null));
        Assert.Equal(times, entry.lastTimes);
        Assert.Equal(lines, game.Log.CountContaining("attempts, targets or times cannot be read"));
        Assert.Equal(0, game.Log.CountContaining("could not be read"));

        // Raced again, it is counted from there and written back with all it had.
        Roads.Raced(Code(9), new RoadTargets(5000, 5500, 6000));
        game.Storage.FinishPendingWrites();
        using var again = Restart(game);
        entry = Roads.EntryOf(Code(9))!;
        Assert.Equal((96.5f, attempts + 1, new RoadTargets(5000, 5500, 6000)), (entry.bestSeconds, entry.attempts, entry.targets));
        Assert.Equal(times, entry.lastTimes);
    }

    [Fact]
    public void Each_road_keeps_its_last_twenty_wins_and_a_thousand_full_roads_stay_well_inside_the_list()
    {
        var folder = NewFolder();
        using var game = HeadlessGame.Start(dataDirectory: folder);
        var code = Code(11);
        var won = new List<float>();
        for (int i = 0; i < 25; i++)
        {
            Roads.Raced(code, new RoadTargets(5000, 5500, 6000));
            // A new best now and then, and slower wins between: every win is a time.
            float seconds = Clock.SecondsOf(i % 3 == 0 ? 5900 - i : 5950 + i);
            Roads.Won(code, seconds, Medal.Bronze, Samples(10));
            won.Add(seconds);
        }
        Assert.Equal(won.Skip(5), Roads.EntryOf(code)!.lastTimes);
        Assert.Equal(25, Roads.EntryOf(code)!.attempts);

        // The longest a list can be: a thousand won roads, each with twenty times of nearly ten
        // minutes (the longest figures), as the game writes them back.
        game.host.engine.Stop();
        string longest = Clock.SecondsOf(35999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string full = ", \"attempts\": 2147483647, \"targets\": {\"gold\": " + longest + ", \"silver\": " + longest + ", \"bronze\": " + longest + "}, \"times\": ["
            + string.Join(", ", Enumerable.Repeat(longest, RoadRecords.timesKept)) + "]";
        File.WriteAllText(ListIn(folder), "{ \"roads\": [\n" + string.Join(",\n", Enumerable.Range(0, RoadRecords.roadsKept).Select(i =>
            "{ \"code\": \"" + Code(20000 + i) + "\", \"best\": " + longest + ", \"medal\": \"bronze\", \"run\": \"" + RoadRecords.RunName(Code(20000 + i), 99999) + "\", \"raced\": \"2026-12-01T00:00:00.0000000Z\"" + full + " }")) + "\n] }");
        using var full1 = HeadlessGame.Start(dataDirectory: folder);
        Assert.Equal(RoadRecords.roadsKept, Roads.entries.Count);
        Roads.Raced(Code(20000), new RoadTargets(35999, 35999, 35999));
        full1.Storage.FinishPendingWrites();
        long size = new FileInfo(ListIn(folder)).Length;
        Assert.True(size < RoadRecords.maxListBytes * 3 / 4, $"a full list takes {size} bytes");
        Assert.Contains("\"times\": [", File.ReadAllText(ListIn(folder)));
        using var again = Restart(full1);
        Assert.Equal(RoadRecords.roadsKept, Roads.entries.Count);
        Assert.Equal(RoadRecords.timesKept, Roads.EntryOf(Code(20000 + RoadRecords.roadsKept - 1))!.lastTimes.Count);
    }
}
