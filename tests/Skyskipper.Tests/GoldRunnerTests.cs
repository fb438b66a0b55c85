/// <summary>
/// The road's gold runner: the expert pilot's gold run, found apart from the game when first asked
/// for, raced like a rival and drawn where the player can always see it.
/// </summary>
public class GoldRunnerTests
{
    static string Caption(string button) => HeadlessGame.current.host.FindShownButton(button)!.gameObject.Find("Caption")!.GetComponent<Label>()!.text;

    // A gold runner made up for the road built now: a path along the road at a runner's pace, won in gold.
    static KeptRun MadeUpGoldRunner()
    {
        var road = HeadlessGame.current.AreaControl.createdRoad;
        var samples = new List<RunSample>();
        for (int i = PlayerControl.startPoint; i < road.Count; i += 2) samples.Add(new RunSample(road[i], Quaternion.Identity, RunPose.Running, 6));
        samples.Add(samples[^1] with { pose = RunPose.Finished });
        int ticks = (samples.Count - 1) * RunFile.tickRate / (int)RoadRecords.sampleRate;
        var inputs = new RunInputs(ticks);
        for (int t = 0; t < ticks; t++) inputs.Add(0);
        return new KeptRun(HeadlessGame.current.GameControl.run.road, ticks, Medal.Gold, samples, inputs);
    }

    // Asked for from the menu (by the pad: down to the road of the day, right to the gold runner,
    // A) or from the Roads window (by the mouse); found, or found to be none, only when the test
    // says: until then the frames go on, the menu stays and the button says it is being found.
    [Theory]
    [InlineData("menu", true)]
    [InlineData("menu", false)]
    [InlineData("roads", true)]
    [InlineData("roads", false)]
    public void Asked_for_the_gold_runner_is_found_while_the_frames_go_on_then_raced_or_said_to_be_none(string from, bool earnsGold)
    {
        using var game = HeadlessGame.Start(seed: 4, frames: 3);
        var flow = game.GameControl;
        var search = new TaskCompletionSource<(KeptRun?, string)>();
        var asked = new List<RoadCode>();
        flow.findGoldRunner = road => { asked.Add(road); return search.Task; };
        var road = flow.run.road;
        string button = from == "menu" ? "goldRunnerButton" : "raceGoldButton";
        if (from == "menu")
        {
            game.host.PressButton(PadButton.DpadDown);
            game.Frames(1);
            game.host.PressButton(PadButton.DpadRight);
            game.Frames(1);
            Assert.Same(game.host.FindShownButton(button), game.UiFocus.focused);
            game.host.PressButton(PadButton.A);
        }
        else
        {
            // The Roads window's gold buttons take the road of the code typed.
            game.Click("roadsButton");
            game.Frames(2);
            game.host.input.typed = road.ToString();
            game.Frames(1);
            game.host.input.typed = null;
            game.Click(button);
        }
        game.Frames(1);

        long ticksBefore = game.Time.tickCount;
        game.Frames(30);
        Assert.Equal(new[] { road }, asked);
        Assert.True(game.Time.tickCount - ticksBefore >= 30, "the frames go on while the gold runner is found");
        Assert.Equal(RunPhase.Menu, flow.run.phase);
        Assert.Equal(GoldRunner.finding, Caption(button));
        Assert.Equal(GameControl.GoldRunnerState.Finding, flow.GoldRunnerOf(road, out _));

        var gold = MadeUpGoldRunner();
        search.SetResult(earnsGold ? (gold, "") : (null, "the expert pilot earns silver in 94.76 s"));
        game.Frames(3);
        if (earnsGold)
        {
            Assert.Equal(RunPhase.Running, flow.run.phase);
            Assert.Same(gold, flow.run.rival);
            Assert.True(flow.run.rivalIsGoldRunner);
            Assert.Equal(GhostLook.GoldRunner, Assert.Single(RaceGhosts(), g => g.look != GhostLook.Golden).look);
            // Under the clock, the gap is to the gold runner, and its tag says so.
            game.Seconds(1f);
            Assert.NotNull(flow.gapToRival);
            Assert.Equal("GOLD", game.Scene.FindActive<RunClockView>()!.rivalTagText!.text);
        }
        else
        {
            Assert.Equal(RunPhase.Menu, flow.run.phase);
            Assert.Null(flow.run.rival);
            Assert.Equal(GoldRunner.noneOnRoad, Caption(button));
            Assert.Equal(GoldRunner.noneOnRoad, flow.rivalNotice);
            // Asked again, the answer is the one kept: nothing is played again.
            game.Click(button);
            game.Frames(2);
            Assert.Single(asked);
            Assert.Equal(RunPhase.Menu, flow.run.phase);
        }
    }

    static List<RunGhost> RaceGhosts()
    {
        var ghosts = new List<RunGhost>();
        HeadlessGame.current.Scene.FindAll(ghosts);
        return ghosts;
    }

    // The runner alone from the start line: a rival that runs its very path stands where the
    // player's runner stands, tick for tick.
    static KeptRun UntouchedStart(HeadlessGame game, float seconds)
    {
        game.Click("startButton");
        game.Seconds(seconds);
        var flow = game.GameControl;
        return new KeptRun(flow.run.road, flow.run.ticks, Medal.Gold, flow.runSamples.ToArray(), flow.runInputs.Copy());
    }

    // Right in line with the player's runner a raced one goes to the side of the road's middle (the
    // side given); one plainly to a side stays on it, whatever the middle.
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0f, -1f, -1f)]
    [InlineData(0.4f, -1f, 1f)]
    [InlineData(-0.4f, 1f, -1f)]
    public void A_raced_runner_in_line_with_the_player_goes_aside_towards_the_roads_middle(float across, float middle, float sideDrawn)
    {
        float side = 1f;
        float offset = RunPlayback.OffsetBeside(new Vector3(across, 0f, 0f), Vector3.UnitX, Vector3.UnitZ, Vector3.Zero, ref side, out float level, middle);
        Assert.Equal(1f, level);
        Assert.Equal(sideDrawn * RunPlayback.clearance, across + offset, 3);
    }

    // Racing a run of the player's own path, the rival and the gold runner stand inside the
    // player's runner by the rules; they are drawn beside it, whole, and their samples are left as they were.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_raced_runner_level_with_the_player_is_drawn_beside_it_and_seen_whole(bool goldRunner)
    {
        using var game = HeadlessGame.Start(seed: 3, frames: 3);
        var same = UntouchedStart(game, 4f);
        game.GameControl.ResetGame(true, same.code, same, goldRunner);
        game.Seconds(2.5f);
        var player = game.PlayerControl.transform;
        var ghost = Assert.Single(RaceGhosts(), g => g.look == (goldRunner ? GhostLook.GoldRunner : GhostLook.Silver)).transform;
        var kept = RoadRecords.SampleAt(same.samples, game.GameControl.inGameTracker.secondsSurvived);
        Assert.True(Vector3.Distance(kept.position, player.position) < 0.15f, "by the rules the raced runner stands where the player's does");
        float across = MathF.Abs(Vector3.Dot(ghost.position - player.position, player.right));
        Assert.True(across >= 0.9f * RunPlayback.clearance, $"drawn {across:F2} aside of the player's runner");
        var parts = new List<MeshRenderer>();
        ghost.gameObject.GetComponentsInChildren(parts);
        Assert.All(parts, p => Assert.True(p.material.colour.a >= 150, $"{p.gameObject.name} shows at alpha {p.material.colour.a}"));
    }

    [Theory]
    [InlineData(new[] { "--race-gold" }, true, "")]
    [InlineData(new[] { "--race-gold", "--road", "K7QM2X", "--autoplay" }, true, "")]
    [InlineData(new[] { "--race-gold", "--race", "shared.run" }, false, "--race-gold and --race each name what to race: give one of them.")]
    public void Race_gold_on_the_command_line_is_read_strictly(string[] args, bool read, string error)
    {
        Assert.Equal(read, CommandLine.TryParse(args, out var options, out var message));
        Assert.Equal(error, message);
        if (read) Assert.True(options.raceGold);
    }

    // What another run of the program says is read as a stranger's line: only a run file's worth of
    // base64 after "gold", or a bounded reason after "none".
    [Theory]
    [InlineData("none the expert pilot loses it", false, "the expert pilot loses it")]
    [InlineData("gold AAECAw==", true, "")]
    [InlineData("gold not base64!", false, "the expert's run could not be read back")]
    [InlineData("", false, "the expert's run could not be read back")]
    [InlineData("Gold AAECAw==", false, "the expert's run could not be read back")]
    [InlineData("overlong", false, "the expert's run could not be read back")]
    public void Another_runs_line_about_the_gold_runner_is_read_strictly(string line, bool bytes, string why)
    {
        if (line == "overlong") line = GoldRunner.GoldLine(new byte[RunFile.maxBytes + 3]);
        var (file, said) = GoldRunner.ReadLine(line);
        Assert.Equal(bytes, file != null);
        Assert.Equal(why, said);
        if (bytes) Assert.Equal(new byte[] { 0, 1, 2, 3 }, file);
    }

    // Another program asks the game for a road's gold runner on the command line.
    [Fact]
    [Trait("Category", "Slow")]
    public void Find_gold_on_the_command_line_prints_the_road_gold_run_that_the_game_reads_back()
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { WindowRun.GameAssembly(), "--find-gold", "Q2W3E4" }) start.ArgumentList.Add(a);
        string data = Path.Combine(Path.GetTempPath(), "skyskipper-test-" + Guid.NewGuid().ToString("N"));
        start.Environment[Storage.overrideVariable] = data;
        using var process = System.Diagnostics.Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(3)));
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        var line = output.Split('\n')[0].Trim();
        var (file, why) = GoldRunner.ReadLine(line);
        if (process.ExitCode == 1)
        {
            // Today's pilot may miss gold on this road: then the line says why, and nothing else.
            Assert.Null(file);
            Assert.StartsWith("none ", line);
            return;
        }
        Assert.Equal(0, process.ExitCode);
        Assert.Equal("", why);
        var kept = RunFile.Decode(file!, out _);
        Assert.NotNull(kept);
        Assert.Equal(Medal.Gold, kept!.medal);
        Assert.Equal("Q2W3E4", kept.code.ToString());
    }

    // Roads on which the expert pilot's run earns gold, and others on which it does not (today's
    // pilot); the test holds whatever the pilot does to what the gold runner must be.
    [Theory]
    [Trait("Category", "Slow")]
    [InlineData("Q2W3E4")]
    [InlineData("ZZZZZZ")]
    [InlineData("K7QM2X")]
    [InlineData("PQRSTV")]
    public void The_gold_runner_of_a_road_is_the_expert_pilots_run_when_it_earns_gold_and_none_otherwise(string code)
    {
        Assert.True(RoadCode.TryParse(code, out var road));
        (bool won, Medal medal, short[] inputs) expert;
        using (var game = HeadlessGame.Start(seed: 1, frames: 1, scene: engine => StartupScene.Build(engine, road)))
        {
            var pilot = game.Scene.Add(new SceneObject("Autopilot")).AddComponent(new Autopilot(PilotStyle.Expert) { runsWanted = 1 });
            for (int i = 0; i < 200 * 60 && pilot.runsEnded == 0; i++) game.Frames(1);
            var flow = game.GameControl;
            Assert.Equal(1, pilot.runsEnded);
            expert = (flow.run.won, flow.runMedal, flow.runInputs.AsSpan().ToArray());
        }

        var gold = GoldRunner.Play(road, out string why);
        if (!expert.won || expert.medal < Medal.Gold)
        {
            Assert.Null(gold);
            Assert.StartsWith("the expert pilot ", why);
            return;
        }
        Assert.NotNull(gold);
        Assert.Equal(Medal.Gold, gold.medal);
        Assert.Equal(expert.inputs, gold.inputs!.AsSpan().ToArray());
        // And it is a run anyone can prove: its inputs win gold in its time.
        Assert.True(RunVerifier.Verify(gold, out string differs), differs);
    }

    // The real search, apart from the game, on the roads the expert wins in gold: the menu goes on
    // while it plays, and the race that follows is against the expert's run, which ends with a
    // verdict on it. A road whose expert run earns less is said to have none.
    [Fact]
    [Trait("Category", "Slow")]
    public void The_menus_gold_runner_is_found_apart_and_raced_with_a_gap_and_a_verdict_against_it()
    {
        var roads = new[] { "Q2W3E4", "ZZZZZZ", "K7QM2X", "PQRSTV" };
        int raced = 0;
        foreach (var code in roads)
        {
            Assert.True(RoadCode.TryParse(code, out var road));
            using var game = HeadlessGame.Start(seed: 1, frames: 3, scene: engine => StartupScene.Build(engine, road));
            var flow = game.GameControl;
            game.Click("goldRunnerButton");
            // The expert's run is played on a worker, in real time: the frames go on meanwhile (a
            // bound on the wait, not a speed to meet).
            int frames = 0;
            var waited = System.Diagnostics.Stopwatch.StartNew();
            for (; flow.GoldRunnerOf(road, out _) == GameControl.GoldRunnerState.Finding && waited.Elapsed < TimeSpan.FromMinutes(2); frames++)
            {
                game.Frames(1);
                // Still on the menu while it is being found (a frame may also be the one it comes in).
                if (flow.GoldRunnerOf(road, out _) == GameControl.GoldRunnerState.Finding) Assert.Equal(RunPhase.Menu, flow.run.phase);
                Thread.Sleep(2);
            }
            Assert.True(frames > 1, "frames went on while the gold runner was found");
            game.Frames(2);
            if (flow.GoldRunnerOf(road, out var gold) == GameControl.GoldRunnerState.None)
            {
                Assert.Equal(RunPhase.Menu, flow.run.phase);
                Assert.Equal(GoldRunner.noneOnRoad, Caption("goldRunnerButton"));
                continue;
            }
            raced++;
            Assert.NotNull(gold);
            Assert.Equal(Medal.Gold, gold.medal);
            Assert.True(flow.run.rivalIsGoldRunner);
            Assert.Same(gold, flow.run.rival);
            // The runner left alone is slower than the expert: the gap is to the gold runner, and so is the verdict.
            game.Seconds(40f);
            Assert.NotNull(flow.gapToRival);
            for (int i = 0; i < 200 * 60 && flow.run.phase != RunPhase.Ended; i++) game.Frames(1);
            game.Seconds(1f);
            string verdict = game.Scene.FindActive<RoadResultView>()!.line.text;
            Assert.Contains("the gold runner", verdict, StringComparison.OrdinalIgnoreCase);
            Assert.Equal(GameControl.RivalVerdict(flow.run.won, flow.run.ticks, gold.ticks, goldRunner: true), verdict);
            // The end map draws its line beside the player's.
            Assert.Contains(game.Scene.FindActive<RunMapView>()!.chart.lines, line => line.colour == RunMapView.goldLine);
        }
        Assert.True(raced > 0, "at least one of the roads has a gold runner");
    }
}
