using System.Buffers.Binary;
using System.Diagnostics;

/// <summary>Racing someone else's run: a shared file dropped onto the window or named on the command line.</summary>
public class RivalTests
{
    /// <summary>
    /// The road of the synthetic runs. A text that did not parse would give the default code here
    /// instead of an exception.
    /// </summary>
    static readonly RoadCode road = RoadCode.TryParse("K7QM2X", out var code) ? code : default;

    // A made-up run of two seconds and a half, never steered: enough to be raced, nothing like a real one.
    static List<RunSample> MadeUpPath(int samples = 51, float step = 0.25f)
    {
        var path = new List<RunSample>();
        for (int i = 0; i < samples; i++) path.Add(new RunSample(new Vector3(0f, 1f, i * step), Quaternion.Identity, RunPose.Running, 6));
        return path;
    }

    static byte[] MadeUpRun(RoadCode code, int samples = 51, int? ticks = null)
    {
        var path = MadeUpPath(samples);
        int length = ticks ?? (int)MathF.Round(KeptRun.SecondsOf(path) * RunFile.tickRate);
        var inputs = new RunInputs();
        for (int i = 0; i < length; i++) inputs.Add(0);
        return RunFile.Encode(code, length, Medal.Bronze, inputs, path)!;
    }

    /// <summary>
    /// The folder is made when missing, and a file already there under that name is overwritten.
    /// </summary>
    static string WriteFile(string folder, string name, byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    // The untouched run of a road, won by the runner alone, as a shared file of it would hold it.
    // Recorded once for the tests that need a real one.
    static readonly Lazy<(RoadCode code, byte[] file, float seconds)> recorded = new(() =>
    {
        using var game = HeadlessGame.Start(seed: 3, frames: 1);
        var pilot = game.Scene.Add(new SceneObject("Autopilot")).AddComponent(new Autopilot(PilotStyle.None) { runsWanted = 1 });
        for (int i = 0; i < 200 * 60 && pilot.runsEnded == 0; i++) game.Frames(1);
        var flow = game.GameControl;
        Assert.True(flow.run.won, "the untouched run wins");
        // inputs: wired by the tick recorder
        int ticks = (int)MathF.Round(flow.inGameTracker.secondsSurvived * RunFile.tickRate);
        return (flow.run.road, RunFile.Encode(flow.run.road, ticks, flow.runMedal, new RunInputs(), flow.runSamples)!, ticks / (float)RunFile.tickRate);
    });

    [Fact]
    [Trait("Category", "Slow")]
    public void A_shared_run_dropped_on_the_menu_races_back_on_its_road_where_it_was_and_in_its_time()
    {
        var (code, file, seconds) = recorded.Value;
        using var game = HeadlessGame.Start(seed: 3, frames: 3);
        var path = WriteFile(Path.Combine(game.dataDirectory, "downloads"), RunShare.FileStem(code, Clock.TicksOf(seconds)) + RunFile.extension, file);
        var samples = RunFile.Decode(file, out _)!.samples;

        game.host.DropFile(path);
        game.Frames(3);
        var flow = game.GameControl;
        Assert.Equal(code, flow.run.road);
        Assert.NotNull(flow.run.rival);
        var rival = game.Scene.FindActive<RunGhost>();
        Assert.NotNull(rival);
        Assert.Equal(GhostLook.Silver, rival!.look);
        Assert.Null(rival.GetComponent<Rigidbody>());

        // At every whole sample, the silver runner is where the file says the run was: level with
        // the player's runner (this is the player's own run) it is drawn beside it, only aside.
        int compared = 0;
        for (int i = 0; i < 200 * 60 && flow.run.phase != RunPhase.Ended; i++)
        {
            game.Frames(1);
            if (!flow.run.isTimed) continue;
            float at = flow.inGameTracker.secondsSurvived * RoadRecords.sampleRate;
            int k = (int)MathF.Round(at);
            if (MathF.Abs(at - k) > 0.01f || k >= samples.Count) continue;
            var right = rival.transform.right;
            var apart = rival.transform.position - samples[k].position;
            float aside = Vector3.Dot(apart, right);
            Assert.True((apart - right * aside).Length() < 0.05f && MathF.Abs(aside) <= RunPlayback.clearance + 0.01f, $"at sample {k}");
            Assert.NotNull(flow.gapToRival);
            compared++;
        }
        Assert.True(compared > 500, $"{compared} samples compared");
        // The same road run untouched again takes the same time as the shared run.
        Assert.True(flow.run.won);
        Assert.Equal(0, flow.rivalGap);
        game.Seconds(0.5f);
        Assert.Equal("A tie with the rival, to the hundredth", game.Scene.FindActive<RoadResultView>()!.line.text);
        Assert.Contains(game.RivalRecords.Of(code), r => r.run.seconds == seconds);
    }

    [Fact]
    public void The_roads_own_best_run_shared_and_raced_back_runs_alone_as_the_rival()
    {
        using var game = HeadlessGame.Start(seed: 2, frames: 3);
        var file = MadeUpRun(road);
        var best = RunFile.Decode(file, out _)!;
        game.RoadRecords.Won(road, best.seconds, best.medal, best.samples);
        game.host.DropFile(WriteFile(Path.Combine(game.dataDirectory, "downloads"), "mine.run", file));
        game.Frames(3);
        Assert.Equal(road, game.GameControl.run.road);
        Assert.NotNull(game.GameControl.bestRun);
        // One runner, silver: a golden one would run inside it all the way.
        var ghosts = new List<RunGhost>();
        game.Scene.FindAll(ghosts);
        Assert.Equal(new[] { GhostLook.Silver }, ghosts.Where(g => g.gameObject.activeInHierarchy).Select(g => g.look));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("oversized")]
    [InlineData("another version")]
    [InlineData("NaN sample of an older version")]
    [InlineData("not a road code")]
    [InlineData("a time its path disagrees with")]
    [InlineData("a link")]
    [InlineData("a folder")]
    public void A_run_file_that_cannot_be_raced_is_refused_with_one_line_in_the_window_and_one_in_the_log(string hostile)
    {
        using var game = HeadlessGame.Start(seed: 2, frames: 3);
        var folder = Path.Combine(game.dataDirectory, "downloads");
        var good = MadeUpRun(road);
        var bytes = (byte[])good.Clone();
        string path = Path.Combine(folder, "rival.run");
        switch (hostile)
        {
            case "truncated": bytes = bytes[..(bytes.Length - 7)]; break;
            case "oversized": bytes = new byte[RunFile.maxReadBytes + 1]; good.CopyTo(bytes, 0); break;
            case "another version": BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 5); break;
            case "NaN sample of an older version":
                bytes = RunFile.EncodeVersion2(road, KeptRun.SecondsOf(MadeUpPath()), Medal.Bronze, MadeUpPath());
                BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(bytes.Length - 30 + 8), float.NaN);
                break;
            case "not a road code": bytes[8] = (byte)'I'; break;
            case "a time its path disagrees with": bytes = MadeUpRun(road, ticks: 72); break;
        }
        if (hostile == "a link")
        {
            var target = WriteFile(folder, "real.run", good);
            File.CreateSymbolicLink(path, target);
        }
        else if (hostile == "a folder") Directory.CreateDirectory(path);
        else WriteFile(folder, "rival.run", bytes);
        game.Log.Clear();

        game.host.DropFile(path);
        game.Frames(2);
        var flow = game.GameControl;
        Assert.Equal(RunPhase.Menu, flow.run.phase);
        Assert.Null(flow.run.rival);
        Assert.Equal(1, game.Log.CountContaining("cannot be raced"));
        var notice = game.Scene.FindActive<RivalNotice>()!;
        Assert.True(notice.isShowing);
        Assert.StartsWith("That run cannot be raced: ", notice.label.text);
        Assert.Empty(game.RivalRecords.Of(road));
        Assert.False(Directory.Exists(Path.Combine(game.dataDirectory, RivalRecords.folder)));

        // The same file made whole races, from under the window open on the menu, which closes.
        if (hostile is "a link" or "a folder") return;
        File.WriteAllBytes(path, good);
        game.Click("roadsButton");
        game.Frames(2);
        Assert.NotNull(game.Scene.FindActive<RoadsWindow>());
        game.host.DropFile(path);
        game.Frames(2);
        Assert.Equal(road, flow.run.road);
        Assert.NotNull(flow.run.rival);
        Assert.Null(game.Scene.FindActive<RoadsWindow>());
        Assert.Equal("InGame", game.CurrentScreenName);
    }

    // Started with a rival, the menu says what PLAY races; pressed at once, the run does not carry
    // "Press PLAY" over the road for the rest of the notice's seconds.
    [Fact]
    public void The_rival_ready_notice_fades_out_once_its_race_begins()
    {
        var rival = RunFile.Decode(MadeUpRun(road), out _)!;
        using var game = HeadlessGame.Start(scene: engine => StartupScene.Build(engine, firstRival: rival), frames: 3);
        var notice = game.Scene.FindActive<RivalNotice>()!;
        Assert.True(notice.isShowing);
        Assert.StartsWith("Rival ready on road K7QM2X", notice.label.text);
        game.Click("startButton");
        game.Seconds(1f);
        Assert.Equal(RunPhase.Running, game.GameControl.run.phase);
        Assert.False(notice.isShowing);
    }

    [Fact]
    public void A_run_dropped_during_a_run_only_says_where_to_drop_it()
    {
        using var game = HeadlessGame.StartRun(seed: 2);
        var before = game.GameControl.run.road;
        game.Seconds(1f);
        float seconds = game.GameControl.inGameTracker.secondsSurvived;
        game.host.DropFile(WriteFile(Path.Combine(game.dataDirectory, "downloads"), "rival.run", MadeUpRun(road)));
        game.Frames(2);
        var flow = game.GameControl;
        Assert.Equal(before, flow.run.road);
        Assert.Equal(RunPhase.Running, flow.run.phase);
        Assert.Null(flow.run.rival);
        Assert.True(flow.inGameTracker.secondsSurvived > seconds);
        var notice = game.Scene.FindActive<RivalNotice>()!;
        Assert.True(notice.isShowing);
        Assert.Equal(GameControl.dropDuringRun, notice.label.text);
        Assert.Empty(game.RivalRecords.Of(road));
    }

    [Fact]
    public void Twenty_rivals_are_kept_a_road_newest_first_listed_under_it_and_raced_again_from_the_roads_window()
    {
        // The first session is stopped, not disposed: its folder is the next one's.
        var game = HeadlessGame.Start(seed: 2, frames: 3);
        string data = game.dataDirectory;
        {
            var folder = Path.Combine(data, "downloads");
            for (int n = 1; n <= RivalRecords.keptPerRoad + 2; n++)
            {
                game.host.DropFile(WriteFile(folder, $"rival{n}.run", MadeUpRun(road, samples: 40 + n)));
                game.Frames(3);
                Assert.Equal(road, game.GameControl.run.road);
                game.Click("pauseButton");
                game.Frames(2);
                game.Click("menuButton");
                game.Frames(2);
            }
            // The same run dropped again is the same rival, kept once.
            game.host.DropFile(Path.Combine(folder, $"rival{RivalRecords.keptPerRoad + 2}.run"));
            game.Frames(3);
            game.host.engine.Stop();
        }

        using var again = HeadlessGame.Start(seed: 2, frames: 3, dataDirectory: data);
        var names = Directory.GetFiles(Path.Combine(data, RivalRecords.folder)).Select(Path.GetFileName).Order().ToArray();
        var expected = Enumerable.Range(3, RivalRecords.keptPerRoad).Select(n => $"{road}.{n}.run").Order().ToArray();
        Assert.Equal(expected, names);
        var kept = again.RivalRecords.Of(road);
        Assert.Equal(Enumerable.Range(3, RivalRecords.keptPerRoad).Reverse(), kept.Select(r => r.number));
        Assert.Equal((RivalRecords.keptPerRoad + 2 + 39) / RoadRecords.sampleRate, kept[0].run.seconds, 3);

        // In the roads window the road comes first, then its rivals; the second rival races at a press of its row.
        again.Click("roadsButton");
        again.Frames(3);
        var rows = again.Scene.FindActive<RoadsWindow>()!.rows;
        Assert.StartsWith(road.ToString(), rows[0].label.text);
        Assert.Equal(RoadsWindow.RivalRow(kept[0].run), rows[1].label.text);
        Assert.Equal(RoadsWindow.RivalRow(kept[1].run), rows[2].label.text);
        again.Click("roadRow2");
        again.Frames(3);
        var flow = again.GameControl;
        Assert.Equal(RunPhase.Running, flow.run.phase);
        Assert.Same(kept[1].run, flow.run.rival);
        // Racing it again keeps no second copy of it.
        again.Frames(2);
        Assert.Equal(RivalRecords.keptPerRoad, Directory.GetFiles(Path.Combine(data, RivalRecords.folder)).Length);
        Directory.Delete(data, recursive: true);
    }

    // Whatever stands at a road's rival names (another game's rival, a damaged one, a folder, a
    // link, a pipe, the largest number a name carries), a new rival goes to a name of its own
    // that the next start reads back, and what stood there is left as it was.
    [Theory]
    [InlineData("a newer game's rival", 2)]
    [InlineData("a damaged rival", 2)]
    [InlineData("a folder", 2)]
    [InlineData("a link", 2)]
    [InlineData("a pipe", 2)]
    [InlineData("a raceable rival", RunFile.highestNumber)]
    [InlineData("a damaged rival", RunFile.highestNumber)]
    public void A_new_rival_is_kept_under_a_name_of_its_own_past_whatever_stands_in_the_folder(string what, int number)
    {
        if (what == "a pipe") Needs.NamedPipes();
        var game = HeadlessGame.Start(seed: 2, frames: 3);
        string data = game.dataDirectory;
        var rivals = Path.Combine(data, RivalRecords.folder);
        WriteFile(rivals, RivalRecords.NameOf(road, 1), MadeUpRun(road, samples: 60));
        string taken = Path.Combine(rivals, RivalRecords.NameOf(road, number));
        var newer = MadeUpRun(road, samples: 61);
        BinaryPrimitives.WriteInt32LittleEndian(newer.AsSpan(4), RunFile.version + 1);
        switch (what)
        {
            case "a newer game's rival": File.WriteAllBytes(taken, newer); break;
            case "a damaged rival": File.WriteAllBytes(taken, MadeUpRun(road, samples: 62)[..40]); break;
            case "a raceable rival": File.WriteAllBytes(taken, MadeUpRun(road, samples: 63)); break;
            case "a folder": Directory.CreateDirectory(taken); break;
            case "a link": File.CreateSymbolicLink(taken, WriteFile(Path.Combine(data, "elsewhere"), "real.run", MadeUpRun(road, samples: 64))); break;
            case "a pipe": Process.Start("mkfifo", taken)!.WaitForExit(); break;
        }
        string Describe() => File.Exists(taken) && new FileInfo(taken).LinkTarget == null && what != "a pipe" ? Convert.ToHexString(File.ReadAllBytes(taken))
            : Directory.Exists(taken) ? "folder" : new FileInfo(taken).LinkTarget ?? (Storage.Exists(taken) ? "pipe" : "gone");
        string before = Describe();

        game.host.DropFile(WriteFile(Path.Combine(data, "downloads"), "new.run", MadeUpRun(road, samples: 70)));
        game.Frames(3);
        Assert.NotNull(game.GameControl.run.rival);
        game.host.engine.Stop();

        using var again = HeadlessGame.Start(seed: 2, frames: 3, dataDirectory: data);
        Assert.Contains(again.RivalRecords.Of(road), r => r.run.samples.Count == 70);
        Assert.Equal(before, Describe());
        again.host.engine.Stop();
        Directory.Delete(data, recursive: true);
    }

    // Rivals are read a road at a time, when that road's are asked for; and the rivals of a road
    // the list of roads lets go of (a thousand newer ones raced since) go with it.
    [Fact]
    public void A_roads_rivals_are_read_when_asked_for_and_go_when_the_list_lets_go_of_the_road()
    {
        var game = HeadlessGame.Start(seed: 2, frames: 3);
        string data = game.dataDirectory;
        var rivals = Path.Combine(data, RivalRecords.folder);
        var other = new RoadCode(road.seed + 1);
        WriteFile(rivals, RivalRecords.NameOf(road, 1), MadeUpRun(road, samples: 60));
        WriteFile(rivals, RivalRecords.NameOf(other, 1), MadeUpRun(other, samples: 60)[..30]);
        game.RoadRecords.Raced(road);
        game.RoadRecords.Raced(other);
        game.Frames(3);
        game.host.engine.Stop();

        using var again = HeadlessGame.Start(seed: 2, frames: 3, dataDirectory: data);
        again.Log.Clear();
        Assert.Single(again.RivalRecords.Of(road));
        // The damaged rival of the other road is not read (nor said) until that road's are asked for.
        Assert.Equal(0, again.Log.CountContaining("cannot be raced"));
        Assert.Empty(again.RivalRecords.Of(other));
        Assert.Equal(1, again.Log.CountContaining("cannot be raced"));

        // A thousand roads raced since: the list lets go of both, and of their rivals.
        for (int i = 0; i < RoadRecords.roadsKept; i++) again.RoadRecords.Raced(new RoadCode(road.seed + 10 + i));
        again.Frames(10);
        Assert.Empty(Directory.GetFiles(rivals));
        Assert.Empty(again.RivalRecords.Of(road));
        again.host.engine.Stop();
        Directory.Delete(data, recursive: true);
    }

    // Rivals an older game kept of roads its list has since let go of go at the next start; but
    // not while a list kept aside as damaged is beside the new one, for it may still name them.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rivals_of_roads_the_list_does_not_keep_go_unless_a_damaged_list_beside_it_may_name_them(bool damagedListBeside)
    {
        var game = HeadlessGame.Start(seed: 2, frames: 3);
        string data = game.dataDirectory;
        var rivals = Path.Combine(data, RivalRecords.folder);
        var forgotten = new RoadCode(road.seed + 1);
        game.RoadRecords.Raced(road);
        game.Frames(3);
        game.host.engine.Stop();
        WriteFile(rivals, RivalRecords.NameOf(road, 1), MadeUpRun(road));
        WriteFile(rivals, RivalRecords.NameOf(forgotten, 1), MadeUpRun(forgotten));
        if (damagedListBeside) File.WriteAllText(Path.Combine(data, RoadRecords.fileName + ".bak"), "{ \"roads\": [");

        using var again = HeadlessGame.Start(seed: 2, frames: 3, dataDirectory: data);
        Assert.Single(again.RoadRecords.entries);
        again.Frames(3);
        Assert.True(File.Exists(Path.Combine(rivals, RivalRecords.NameOf(road, 1))));
        Assert.Equal(damagedListBeside, File.Exists(Path.Combine(rivals, RivalRecords.NameOf(forgotten, 1))));
        again.host.engine.Stop();
        Directory.Delete(data, recursive: true);
    }

    // The Roads window lists every road's rivals, but reads a road's only when its rows come into
    // view: thirty roads of a rival each, the last one's damaged, read and said only once scrolled to.
    [Fact]
    public void The_roads_window_reads_a_roads_rivals_only_as_its_rows_come_into_view()
    {
        var game = HeadlessGame.Start(seed: 2, frames: 3);
        string data = game.dataDirectory;
        var rivals = Path.Combine(data, RivalRecords.folder);
        var roads = Enumerable.Range(0, 30).Select(i => new RoadCode(road.seed + i)).ToList();
        foreach (var code in roads)
        {
            var bytes = MadeUpRun(code, samples: 60);
            WriteFile(rivals, RivalRecords.NameOf(code, 1), code == roads[0] ? bytes[..30] : bytes);
            game.RoadRecords.Raced(code);
        }
        game.Frames(3);
        game.host.engine.Stop();

        using var again = HeadlessGame.Start(seed: 2, frames: 3, dataDirectory: data);
        again.Log.Clear();
        again.Click("roadsButton");
        again.Frames(3);
        var window = again.Scene.FindActive<RoadsWindow>()!;
        // The newest road first, its rival under it; the oldest road's damaged rival is not read yet.
        Assert.StartsWith(roads[^1].ToString(), window.rows[0].label.text);
        Assert.StartsWith("Rival", window.rows[1].label.text);
        Assert.Equal(0, again.Log.CountContaining("cannot be raced"));
        Assert.EndsWith("of 60", window.listTitle.text);

        for (int page = 0; page < 60 / RoadsWindow.rowsShown; page++)
        {
            again.host.PressKey(Key.PageDown);
            again.Frames(1);
        }
        Assert.Equal(1, again.Log.CountContaining("cannot be raced"));
        Assert.EndsWith("of 59", window.listTitle.text);
        Assert.StartsWith(roads[0].ToString(), window.rows[^1].label.text);
        again.host.engine.Stop();
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void The_end_screen_says_how_the_run_did_against_the_rival()
    {
        // 88.7 s, 92.1 s and 91 s: 5322, 5526 and 5460 ticks. A tick apart is no tie: it reads as a hundredth.
        Assert.Equal("You beat the rival by 2.30 s", GameControl.RivalVerdict(won: true, ticks: 5322, rivalTicks: 5460));
        Assert.Equal("The rival was 1.10 s faster", GameControl.RivalVerdict(won: true, ticks: 5526, rivalTicks: 5460));
        Assert.Equal("The rival was 0.01 s faster", GameControl.RivalVerdict(won: true, ticks: 5461, rivalTicks: 5460));
        Assert.Equal("You beat the rival by 0.01 s", GameControl.RivalVerdict(won: true, ticks: 5459, rivalTicks: 5460));
        Assert.Equal("A tie with the rival, to the hundredth", GameControl.RivalVerdict(won: true, ticks: 5460, rivalTicks: 5460));
        Assert.Equal("The rival won in 91.00 s", GameControl.RivalVerdict(won: false, ticks: 1800, rivalTicks: 5460));
    }

    sealed record Outcome(int exitCode, string stdout, string stderr);

    /// <summary>
    /// Runs the built game in its own process, with its data folder set through the environment so
    /// that the player's own data stays out of it.
    /// </summary>
    static Outcome Launch(string dataDirectory, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(WindowRun.GameAssembly());
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment[Storage.overrideVariable] = dataDirectory;
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs. Waiting first could hang: a child that
        // fills a pipe nobody reads stops at its next write.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3))) process.Kill(entireProcessTree: true);
        return new Outcome(process.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void Race_on_the_command_line_races_the_file_and_the_pilots_line_gives_the_gap_to_the_rival_before_its_splits()
    {
        var (code, file, _) = recorded.Value;
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-race-" + Guid.NewGuid().ToString("N"));
        try
        {
            var path = WriteFile(folder, "shared.run", file);
            var outcome = Launch(folder, "--headless", "--autoplay", "--runs", "2", "--pilot", "none", "--seed", "3", "--race", path);
            Assert.Equal(0, outcome.exitCode);
            var lines = outcome.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal(2, lines.Length);
            // Both runs race the rival, and the untouched run ties with its own recording.
            foreach (var line in lines) Assert.Matches(@"^run \d: won in \d+\.\d\d s, .*, rival 0\.00 s, splits(?: \d+\.\d\d)+$", line);
            Assert.Single(Directory.GetFiles(Path.Combine(folder, RivalRecords.folder)), f => Path.GetFileName(f) == $"{code}.1.run");

            var damaged = WriteFile(folder, "damaged.run", file[..100]);
            foreach (var args in new[] { new[] { "--headless", "--frames", "2", "--race", damaged }, new[] { "--headless", "--frames", "2", "--race", path, "--road", "WV6XHY" } })
            {
                var refused = Launch(folder, args);
                Assert.Equal(2, refused.exitCode);
                Assert.StartsWith("--race: ", Assert.Single(refused.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
