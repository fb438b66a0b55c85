/// <summary>
/// What a run's end writes, and when: the save whole on the end frame, the best run, the roads list,
/// the older run's removal and the preferences' quickest win in the frames after, one a frame and in that order, every one of
/// them on disk when the game ends normally, and the new best raced at once whatever is on disk.
/// </summary>
public class RunEndWriteTests
{
    static RoadRecords Roads => HeadlessGame.current.RoadRecords;

    static List<RunSample> Samples(int count, float x = 0f) =>
        Enumerable.Range(0, count).Select(i => new RunSample(new Vector3(x, 0f, i), Quaternion.Identity, RunPose.Running, 3)).ToList();

    // Wins the run under way: the character put through the finish line, up to the end frame.
    static void WinToTheEndFrame(HeadlessGame game)
    {
        game.PlayerControl.transform.position = game.AreaControl.currentFinishLine!.transform.position;
        for (int i = 0; i < 600 && game.GameControl.run.phase != RunPhase.Ended; i++) game.Frames(1);
        Assert.Equal(RunPhase.Ended, game.GameControl.run.phase);
    }

    // Every step of a write or a removal, with the frame it fell on.
    sealed class Steps : IDisposable
    {
        public readonly List<(long frame, string step, string file)> seen = new();
        public Steps() => HeadlessGame.current.Storage.beforeStep = (step, path) => seen.Add((HeadlessGame.current.Time.frameCount, step, Path.GetFileName(path)));
        public void Dispose() => HeadlessGame.current.Storage.beforeStep = null;
        public long FrameOf(string file, string step = "rename") => seen.Single(s => s.file == file && s.step == step).frame;
    }

    [Fact]
    public void The_end_frame_writes_the_save_whole_and_the_best_run_the_list_and_the_older_runs_removal_follow_one_a_frame()
    {
        using var game = HeadlessGame.StartRun(seed: 6);
        var code = game.GameControl.run.road;
        game.Seconds(3f);
        WinToTheEndFrame(game);
        game.Seconds(2f);
        Assert.Equal(0, game.Storage.pendingWrites);
        string first = RoadRecords.RunName(code, 0), second = RoadRecords.RunName(code, 1);

        // The same road again, won sooner: a new best, whose writes let go of the first run.
        game.Click("raceAgainButton");
        game.Frames(3);
        using var steps = new Steps();
        long before = game.Time.frameCount;
        WinToTheEndFrame(game);
        long end = game.Time.frameCount;
        Assert.True(game.GameControl.roadNewBest);

        // On the end frame the save is written whole, and nothing of the roads.
        Assert.Equal(new[] { "flush", "rename", "sync" }, steps.seen.Where(s => s.file == SaveGame.fileName).Select(s => s.step));
        Assert.All(steps.seen.Where(s => s.file == SaveGame.fileName), s => Assert.Equal(end, s.frame));
        Assert.DoesNotContain(steps.seen, s => s.frame == end && s.file != SaveGame.fileName);
        var saved = SaveFileFormat.Read(File.ReadAllBytes(Path.Combine(game.dataDirectory, SaveGame.fileName)));
        Assert.Equal(game.SaveGame.gameValues.money, saved.money);

        game.Frames(6);
        // The run, the list that names it, then the older run's removal: a frame each, in that order.
        Assert.Equal(end + 1, steps.FrameOf(second));
        Assert.Equal(end + 2, steps.FrameOf(RoadRecords.fileName));
        Assert.Equal(end + 3, steps.FrameOf(first, "delete"));
        // The quickest win of all, noted by the end card's first frame, is kept after them.
        Assert.Equal(end + 4, steps.FrameOf(Preferences.fileName));
        Assert.DoesNotContain(steps.seen, s => s.frame > before && s.frame < end && s.file != SaveGame.fileName);
        Assert.Equal(new[] { second }, Directory.GetFiles(Path.Combine(game.dataDirectory, RoadRecords.runsFolder)).Select(Path.GetFileName));
        Assert.Equal(0, game.Storage.pendingWrites);
    }

    [Fact]
    public void Writes_left_for_later_wait_out_long_frames_but_never_more_than_a_seconds_frames()
    {
        const float slowFrame = 0.030f;
        const int longestWait = 60;
        using var game = HeadlessGame.StartRun(seed: 6);
        var code = game.GameControl.run.road;
        game.Seconds(3f);
        using var steps = new Steps();
        WinToTheEndFrame(game);
        long end = game.Time.frameCount;
        string run = RoadRecords.RunName(code, 0);

        // Frames as long as an end card's on a slow machine: the run waits, then goes all the same.
        game.host.frameDuration = slowFrame;
        game.Frames(longestWait + 2);
        Assert.Equal(end + longestWait, steps.FrameOf(run));
        game.host.frameDuration = HeadlessHost.defaultFrameDuration;
        game.Frames(4);
        Assert.Equal(0, game.Storage.pendingWrites);

        // At the frame rate, but each frame's own work near its budget already: a write waits for
        // the first light frame.
        long wrote = 0;
        game.host.frameWork = 0.013f;
        game.Storage.WriteLater(() => wrote = game.Time.frameCount);
        long asked = game.Time.frameCount;
        game.Frames(10);
        Assert.Equal(0, wrote);
        game.host.frameWork = 0f;
        game.Frames(1);
        Assert.Equal(asked + 11, wrote);
        Assert.Equal(0, game.Storage.pendingWrites);
    }

    [Fact]
    public void A_new_best_raced_again_before_its_files_are_written_is_the_one_raced_and_listed()
    {
        using var game = HeadlessGame.StartRun(seed: 6);
        var code = game.GameControl.run.road;
        game.Seconds(3f);
        WinToTheEndFrame(game);
        float best = Roads.BestOf(code)!.Value;
        var samples = game.GameControl.runSamples.Count;
        // The same road at once, on the end frame's heels: none of its files is on disk yet.
        Assert.True(game.Storage.pendingWrites > 0);
        game.GameControl.RaceRoad(code);
        // The run begins in the next frame, reading its best run and noting the road raced; the
        // best run's file is written at that frame's end, the list after it.
        game.Frames(1);
        Assert.True(game.Storage.pendingWrites > 0);
        Assert.Equal(Clock.TicksOf(best), game.GameControl.roadBestBefore);
        Assert.Equal(samples, game.GameControl.bestRun!.Count);
        Assert.NotNull(game.Scene.FindActive<RunGhost>());

        // And won again, sooner: the newer pair is the one on disk, and the older run is gone.
        game.Seconds(1f);
        WinToTheEndFrame(game);
        float better = Roads.BestOf(code)!.Value;
        Assert.True(better < best);
        game.host.engine.Stop();
        using var again = HeadlessGame.Start(dataDirectory: game.dataDirectory);
        Assert.Equal(better, Roads.BestOf(code));
        Assert.Equal(RoadRecords.RunName(code, 1), Roads.entries.Single(r => r.code == code).run);
        Assert.Equal(new[] { RoadRecords.RunName(code, 1) }, Directory.GetFiles(Path.Combine(again.dataDirectory, RoadRecords.runsFolder)).Select(Path.GetFileName));
    }

    // What a kill at this moment would leave: the data folder as it stands, copied aside.
    static string DiskNow(string data)
    {
        var copy = Path.Combine(Path.GetTempPath(), "skyskipper-killed-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(data, "*", SearchOption.AllDirectories))
        {
            // The lock goes with the process that held it.
            if (Path.GetFileName(file) == Storage.lockFileName) continue;
            var to = Path.Combine(copy, Path.GetRelativePath(data, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return copy;
    }

    [Fact]
    public void A_kill_at_any_frame_after_a_new_best_leaves_the_old_pair_or_the_new_and_the_new_from_the_frame_the_end_card_announces_it()
    {
        var game = HeadlessGame.StartRun(seed: 6);
        var code = game.GameControl.run.road;
        game.Seconds(3f);
        WinToTheEndFrame(game);
        game.Seconds(2f);
        int slower = Clock.TicksOf(Roads.BestOf(code)!.Value);
        game.Click("raceAgainButton");
        game.Frames(3);
        WinToTheEndFrame(game);
        int faster = Clock.TicksOf(Roads.BestOf(code)!.Value);
        Assert.True(faster < slower);

        // Each frame from the end on: what the end card says, and what a kill then would leave.
        var seen = new List<(bool announced, string disk)>();
        for (int frame = 0; frame < 12; frame++)
        {
            string line = game.Scene.FindActive<RoadResultView>()?.line.text ?? "";
            seen.Add((line.StartsWith("New best on this road!", StringComparison.Ordinal), DiskNow(game.dataDirectory)));
            game.Frames(1);
        }
        game.host.engine.Stop();
        Assert.Contains(seen, s => s.announced);
        foreach (var (announced, disk) in seen)
        {
            using var after = HeadlessGame.Start(dataDirectory: disk);
            int best = Clock.TicksOf(Roads.BestOf(code)!.Value);
            Assert.Equal(best, after.RoadRecords.ReadBest(code)!.ticks);
            Assert.Contains(best, new[] { slower, faster });
            if (announced) Assert.Equal(faster, best);
            after.host.engine.Stop();
            Directory.Delete(disk, recursive: true);
        }
        Directory.Delete(game.dataDirectory, recursive: true);
    }

    sealed class Killed : Exception { }

    // Two wins of one road and a start on another, all before any of their files is written: a kill
    // at any step of what follows leaves the list's time and the run it names in agreement.
    [Fact]
    public void A_kill_at_any_step_after_two_quick_wins_leaves_a_pair_that_agrees()
    {
        var code = new RoadCode(41);
        var pairs = new List<(float?, int?)> { (null, null), (101.7f, 50), (96.32f, 80) };
        for (int kill = 0; ; kill++)
        {
            using var game = HeadlessGame.Start();
            int step = 0;
            game.Storage.beforeStep = (_, _) => { if (step++ == kill) throw new Killed(); };
            bool killed = false;
            try
            {
                Roads.Won(code, 101.7f, Medal.Bronze, Samples(50));
                Roads.Won(code, 96.32f, Medal.Silver, Samples(80));
                Roads.Raced(new RoadCode(42));
                game.Frames(12);
            }
            catch (InvalidOperationException e) when (e.InnerException is Killed) { killed = true; }
            finally { game.Storage.beforeStep = null; }

            game.host.engine.Stop();
            using var again = HeadlessGame.Start(dataDirectory: game.dataDirectory);
            var pair = (Roads.BestOf(code), again.RoadRecords.ReadRun(code)?.Count);
            Assert.True(pairs.Contains(pair), $"killed before step {kill}: {pair}");
            if (!killed)
            {
                Assert.Equal((96.32f, 80), pair);
                Assert.NotNull(Roads.entries.SingleOrDefault(r => r.code == new RoadCode(42)));
                Assert.Equal(new[] { RoadRecords.RunName(code, 1) }, Directory.GetFiles(Path.Combine(again.dataDirectory, RoadRecords.runsFolder)).Select(Path.GetFileName));
                Assert.True(kill >= 10, $"only {kill} steps");
                return;
            }
        }
    }

    [Theory]
    [InlineData("the engine stops")]
    [InlineData("the game quits")]
    public void A_normal_end_of_the_game_writes_what_is_left_first(string how)
    {
        using var game = HeadlessGame.Start();
        var code = new RoadCode(43);
        Roads.Won(code, 88f, Medal.Gold, Samples(30));
        Assert.True(game.Storage.pendingWrites > 0);
        if (how == "the game quits")
        {
            game.host.engine.Quit();
            game.host.Frames(100);
        }
        game.host.engine.Stop();
        Assert.Equal(0, game.Storage.pendingWrites);
        Assert.Contains("\"best\": 88", File.ReadAllText(Path.Combine(game.dataDirectory, RoadRecords.fileName)));
        Assert.True(File.Exists(Path.Combine(game.dataDirectory, RoadRecords.runsFolder, RoadRecords.RunName(code, 0))));
    }
}
