/*
 * Proves recorded runs by replaying their inputs, with an autopilot playing headless games to make
 * the genuine ones. Those runs sit in lazy statics shared between tests, so a slow game is played
 * once and its result must not be altered; Forged and WithPresses build new runs from them
 * instead. The runs then go to the verifier directly, as bytes in a batch, through the command
 * line, or as files dropped on a running game. In the drop tests the game asks its verifyRival
 * function for a verdict, and frames have to be stepped before that verdict takes effect.
 */
using System.Buffers.Binary;
/// <summary>
/// A run is proved by playing its inputs again: a kept won run is verified, and every forgery of
/// it (a claimed time, a medal, a path, other rules, other steering) is refused with what differs,
/// by the game itself, on the command line, and when a rival's file is dropped on the window.
/// </summary>
public class RunProofTests
{
    // An untouched run of a road and a steered one, kept as their files keep them (read back from the bytes).
    static readonly Lazy<KeptRun> untouched = new(() => Played(PilotStyle.None, seed: 3));
    static readonly Lazy<KeptRun> steered = new(() => Played(PilotStyle.Standard, seed: 5));

    /// <summary>
    /// Plays one run to its end and returns it as decoded from its encoded bytes, not as the live
    /// object, so the tests judge what a file can really hold. The run is taken from the game
    /// before the using block disposes of it.
    /// </summary>
    static KeptRun Played(PilotStyle style, int seed)
    {
        byte[] bytes;
        using (var game = HeadlessGame.Start(seed: seed, frames: 1))
        {
            var pilot = game.Scene.Add(new SceneObject("Autopilot")).AddComponent(new Autopilot(style) { runsWanted = 1 });
            // The cap is 12000 frames, 200 seconds at 60 frames a second. A pilot that never ends
            // a run, or loses it, is caught by the next assertion.
            for (int i = 0; i < 200 * 60 && pilot.runsEnded == 0; i++) game.Frames(1);
            Assert.True(game.GameControl.run.won, "the pilot won its run");
            var kept = game.GameControl.ThisRun();
            bytes = RunFile.Encode(kept.code, kept.ticks, kept.medal, kept.inputs!, kept.samples)!;
        }
        return RunFile.Decode(bytes, out _)!;
    }

    /// <summary>
    /// Each forgery changes what its name says and passes on the rest of the genuine run, so that a
    /// refusal can be pinned on that change. The source run is left untouched, though some
    /// forgeries share its samples or inputs.
    /// </summary>
    static KeptRun Forged(KeptRun run, string how)
    {
        var inputs = run.inputs!;
        // Builds an input list of exactly count ticks, which has to match the ticks the forged run
        // claims. Only steering values are copied, not presses.
        RunInputs Steering(int count, Func<int, short> at)
        {
            var made = new RunInputs(count);
            for (int t = 0; t < count; t++) made.Add(at(t));
            return made;
        }
        // At 60 ticks a second, 180 ticks claim 3.00 s, and 61 samples fit that with one every
        // third tick and both ends counted. The extra tick steers by 0, as the source has no input
        // for it. The false steering replaces ticks 201 to 214, 14 in all, with 9 pixels each.
        return how switch
        {
            "a time of three seconds" => new KeptRun(run.code, 180, Medal.Gold, run.samples.Take(61).ToList(), Steering(180, t => inputs[t])),
            "a tick more" => new KeptRun(run.code, run.ticks + 1, run.medal, run.samples, Steering(run.ticks + 1, t => t < inputs.Count ? inputs[t] : (short)0)),
            "a better medal" => new KeptRun(run.code, run.ticks, Medal.Gold, run.samples, inputs),
            "a path moved aside" => new KeptRun(run.code, run.ticks, run.medal, run.samples.Select(s => s with { position = s.position + new Vector3(0.5f, 0f, 0f) }).ToList(), inputs),
            "other rules" => new KeptRun(run.code, run.ticks, run.medal, run.samples, inputs, simulationVersion: RunFile.simulationVersion + 1),
            "steering it never had" => new KeptRun(run.code, run.ticks, run.medal, run.samples, Steering(run.ticks, t => t is > 200 and < 215 ? (short)(9 * SteerInput.unitsPerPixel) : inputs[t])),
            _ => throw new ArgumentException(how),
        };
    }

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData("a time of three seconds", "claims 3.00 s; its inputs do not reach the finish")]
    [InlineData("a tick more", "its inputs finish in")]
    [InlineData("a better medal", "claims gold; its time earns")]
    [InlineData("a path moved aside", "its path is not the one its inputs make")]
    [InlineData("other rules", "played by other rules")]
    [InlineData("steering it never had", "its inputs")]
    public void A_forged_run_is_refused_with_what_differs(string how, string said)
    {
        var run = untouched.Value;
        // The genuine run must pass first; otherwise the refusal that follows could come from a
        // fault in the run and not from the forgery. The verifier's reason doubles as the failure
        // message.
        Assert.True(RunVerifier.Verify(run, out string why), why);
        Assert.False(RunVerifier.Verify(Forged(run, how), out why));
        Assert.Contains(said, why);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void A_steered_run_with_glides_and_pickups_is_verified()
    {
        var run = steered.Value;
        Assert.True(RunVerifier.Verify(run, out string why), why);
    }

    // The expert's run of road 2 comes down on purpose in its glides: its file keeps the presses,
    // and only the presses where they came make the run it claims.
    static readonly Lazy<byte[]> cameDown = new(() =>
    {
        // Kept as bytes, unlike the other two runs, because the test reads the version out of the
        // file header before decoding it.
        using var game = HeadlessGame.Start(seed: 2, frames: 1);
        var pilot = game.Scene.Add(new SceneObject("Autopilot")).AddComponent(new Autopilot(PilotStyle.Expert) { runsWanted = 1 });
        for (int i = 0; i < 200 * 60 && pilot.runsEnded == 0; i++) game.Frames(1);
        Assert.True(game.GameControl.run.won, "the pilot won its run");
        var kept = game.GameControl.ThisRun();
        return RunFile.Encode(kept.code, kept.ticks, kept.medal, kept.inputs!, kept.samples)!;
    });

    // The run's inputs with its presses changed: the steering stays tick for tick.
    static KeptRun WithPresses(KeptRun run, Func<int[], IEnumerable<int>> change)
    {
        // The change receives a copy of the press ticks and returns the new ones. As a set, two
        // presses on one tick become one, and a tick outside the run is dropped, since the loop
        // below never reaches it.
        var presses = new HashSet<int>(change(run.inputs!.presses.ToArray()));
        var inputs = new RunInputs(run.ticks);
        for (int t = 0; t < run.inputs!.Count; t++) inputs.Add(run.inputs[t], presses.Contains(t));
        var bytes = RunFile.Encode(run.code, run.ticks, run.medal, inputs, run.samples)!;
        return RunFile.Decode(bytes, out _)!;
    }

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData("as played")]
    [InlineData("the first press a second later")]
    [InlineData("the first press a second sooner")]
    [InlineData("the presses left out")]
    public void A_run_that_came_down_on_purpose_is_kept_with_its_presses_and_verified_only_as_played(string how)
    {
        var bytes = cameDown.Value;
        // The format version is a little-endian 32-bit number that follows the first four bytes of
        // the file.
        Assert.Equal(RunFile.version, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        var run = RunFile.Decode(bytes, out string why)!;
        // Without a press the shifted cases would have no p[0] to move, and leaving the presses
        // out would change nothing.
        Assert.True(run.inputs!.pressCount > 0, "the expert came down on purpose");
        // Only the first press moves, by 60 ticks or one second: a press at tick 400 goes to 460
        // or to 340, while the later ones keep their ticks.
        var changed = how switch
        {
            "as played" => run,
            "the first press a second later" => WithPresses(run, p => p.Skip(1).Append(p[0] + 60)),
            "the first press a second sooner" => WithPresses(run, p => p.Skip(1).Append(p[0] - 60)),
            "the presses left out" => WithPresses(run, _ => Array.Empty<int>()),
            _ => throw new ArgumentException(how),
        };
        bool played = how == "as played";
        Assert.Equal(played, RunVerifier.Verify(changed, out why));
        if (!played) Assert.Contains("its ", why);
        // The file itself, as --verify and a dropped rival read it.
        var (verified, line) = RunVerifier.VerifyFile(RunFile.Encode(changed.code, changed.ticks, changed.medal, changed.inputs!, changed.samples)!, "came-down.run");
        Assert.Equal(played, verified);
        // The colon is part of the match, because the word verified alone also occurs in the line
        // of a refused run.
        Assert.Contains(played ? ": verified" : ": not verified: ", line);
    }

    /// <summary>
    /// Each call makes a folder under a new name, so tests running side by side do not meet in it.
    /// The caller deletes it.
    /// </summary>
    static string Folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-proof-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    static string Write(string folder, string name, KeptRun run)
    {
        var path = Path.Combine(folder, name);
        // The run's own simulation version is written along, so a forgery that claims other rules
        // would keep that claim in its file.
        File.WriteAllBytes(path, RunFile.Encode(run.code, run.ticks, run.medal, run.inputs!, run.samples, run.simulationVersion)!);
        return path;
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void Verify_on_the_command_line_says_a_line_a_file_and_exits_by_whether_all_were_verified()
    {
        var folder = Folder();
        try
        {
            var good = Write(folder, "good.run", untouched.Value);
            var forged = Write(folder, "forged.run", Forged(untouched.Value, "a time of three seconds"));
            var junk = Path.Combine(folder, "junk.run");
            File.WriteAllText(junk, "not a run");

            var (code, output) = WindowRun.Headless(folder, null, "--verify", good);
            // The exit code is 0 when all files are verified and 1 when at least one is not. It is
            // 2 when no file is named, and also when a refused run is given to --race.
            Assert.Equal(0, code);
            Assert.Contains($"{untouched.Value.code} {Numbers.Time(untouched.Value.ticks)} {Medals.Name(untouched.Value.medal)}: verified", output);

            (code, output) = WindowRun.Headless(folder, null, "--verify", good, forged, junk);
            Assert.Equal(1, code);
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // One line for each file, in the order of the arguments, which is why the lines can be
            // checked by index.
            Assert.Equal(3, lines.Length);
            Assert.EndsWith(": verified", lines[0]);
            Assert.Contains("not verified: claims 3.00 s; its inputs do not reach the finish", lines[1]);
            Assert.StartsWith("junk.run: not a run that can be verified", lines[2]);

            (code, _) = WindowRun.Headless(folder, null, "--verify");
            Assert.Equal(2, code);

            (code, output) = WindowRun.Headless(folder, null, "--headless", "--frames", "2", "--race", forged);
            Assert.Equal(2, code);
            Assert.Contains("claims 3.00 s", output);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void Runs_proved_at_once_on_every_core_in_copies_of_the_game_get_the_answers_they_get_one_by_one()
    {
        byte[] Bytes(KeptRun run) => RunFile.Encode(run.code, run.ticks, run.medal, run.inputs!, run.samples, run.simulationVersion)!;
        // Good and bad files are mixed so that an answer landing in the wrong place is noticed,
        // and the steered run is there twice so that the same run can be in proof more than once
        // at a time.
        var files = new List<(string, byte[])>
        {
            ("untouched", Bytes(untouched.Value)),
            ("steered", Bytes(steered.Value)),
            ("forged", Bytes(Forged(untouched.Value, "a time of three seconds"))),
            ("junk", "not a run"u8.ToArray()),
            ("medal", Bytes(Forged(steered.Value, "a better medal"))),
            ("again", Bytes(steered.Value)),
        };
        var (allAtOnce, atOnce) = RunProofs.Verify(files, cores: 4);
        var (allInTurn, inTurn) = RunProofs.Verify(files, cores: 1);
        // The flag stands for the whole batch, so the three files that fail make it false however
        // many cores are used.
        Assert.False(allAtOnce);
        Assert.False(allInTurn);
        // Compares the answers in order as well as in wording: proofs that finish early must still
        // be reported in the place of their file.
        Assert.Equal(inTurn, atOnce);
        Assert.EndsWith(": verified", atOnce[0]);
        Assert.EndsWith(": verified", atOnce[1]);
        Assert.Contains("not verified: claims 3.00 s", atOnce[2]);
        Assert.StartsWith("junk: not a run", atOnce[3]);
        Assert.Contains("not verified: claims gold", atOnce[4]);
        Assert.EndsWith(": verified", atOnce[5]);
    }

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dropped_rival_is_proved_apart_while_the_game_plays_on(bool forged)
    {
        var run = forged ? Forged(untouched.Value, "a better medal") : untouched.Value;
        using var game = HeadlessGame.Start(seed: 2, frames: 3);
        // Uses the check that runs beside the game, so this test covers the real proof and not a
        // prepared answer.
        game.GameControl.verifyRival = RivalCheck.Apart;
        var file = Write(game.dataDirectory, "rival.run", run);
        game.host.DropFile(file);
        // The drop has to be taken up before the loop below looks at the notice; without these
        // frames it might not say checking yet, and the loop would end at once.
        game.Frames(2);
        var flow = game.GameControl;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The limit is real time, not frames, because the proof runs apart from the game's own
        // clock. The game is stepped all the while, with a short sleep that leaves the processor
        // to the proof.
        while (flow.rivalNotice == GameControl.checkingRival && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            game.Frames(1);
            Thread.Sleep(5);
        }
        game.Frames(3);
        if (forged)
        {
            Assert.Null(flow.run.rival);
            Assert.StartsWith("That run cannot be raced: claims gold", flow.rivalNotice);
            return;
        }
        // Raced, in this game, which the proof beside it left as it was.
        Assert.NotNull(flow.run.rival);
        Assert.Equal(run.code, flow.run.road);
        game.Seconds(2f);
        Assert.True(RunPhase.Running == flow.run.phase, $"{flow.run.phase} {flow.run.loss} after {flow.run.ticks} ticks; the proof took {clock.Elapsed.TotalSeconds:0.0} s; {flow.rivalNotice}");
        // Two seconds are about 120 ticks, so more than 60 shows that the race kept running and
        // did not stall after its start.
        Assert.True(flow.run.ticks > 60);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("claims 3.00 s; its inputs do not reach the finish", false)]
    public void A_dropped_rival_is_raced_only_once_it_is_proved(string? verdict, bool raced)
    {
        using var game = HeadlessGame.Start(seed: 2, frames: 3);
        var answer = new TaskCompletionSource<string?>();
        // The test holds the answer itself, so the time between drop and verdict lasts as long as
        // it likes. A null verdict means proved; a text is the reason for refusal.
        game.GameControl.verifyRival = _ => answer.Task;
        var folder = Path.Combine(game.dataDirectory, "downloads");
        Directory.CreateDirectory(folder);
        var inputs = new RunInputs();
        var path = new List<RunSample>();
        // A made-up straight path is enough, as the verdict does not depend on it; the file only
        // has to decode. Its 61 samples and 180 ticks agree on three seconds.
        for (int i = 0; i < 61; i++) path.Add(new RunSample(new Vector3(0f, 1f, i * 0.25f), Quaternion.Identity, RunPose.Running, 6));
        for (int t = 0; t < 180; t++) inputs.Add(0);
        var road = RoadCode.TryParse("K7QM2X", out var code) ? code : default;
        var file = Path.Combine(folder, "rival.run");
        File.WriteAllBytes(file, RunFile.Encode(road, 180, Medal.Gold, inputs, path)!);

        game.host.DropFile(file);
        // Thirty frames without an answer must leave the game on the menu, still checking: the
        // rival may not be raced on trust.
        game.Frames(30);
        Assert.Equal(GameControl.checkingRival, game.GameControl.rivalNotice);
        Assert.Equal(RunPhase.Menu, game.GameControl.run.phase);
        answer.SetResult(verdict);
        game.Frames(3);
        Assert.Equal(raced, game.GameControl.run.rival != null);
        if (!raced) Assert.Equal("That run cannot be raced: " + verdict, game.GameControl.rivalNotice);
    }

    // (a made-up older run's step between samples, why it cannot be a run of its road)
    [Theory]
    [InlineData(500f, "its path moves faster than a runner can")]
    [InlineData(0.25f, "its path does not start at the road's start")]
    public void An_older_rival_that_cannot_be_a_run_of_its_road_is_refused(float step, string why)
    {
        using var game = HeadlessGame.Start(seed: 2, frames: 3);
        var road = RoadCode.TryParse("K7QM2X", out var code) ? code : default;
        // Sixty steps in 3 seconds are 0.05 s each, so 500 units a step make 10000 units a second,
        // and 0.25 a believable 5. Both paths start 9000 units up, but the first is refused for
        // its speed, so that reason comes before the wrong start.
        var path = Enumerable.Range(0, 61).Select(i => new RunSample(new Vector3(0f, 9000f, i * step), Quaternion.Identity, RunPose.Running, 6)).ToList();
        var file = Path.Combine(game.dataDirectory, "older.run");
        File.WriteAllBytes(file, RunFile.EncodeVersion2(road, 3f, Medal.Gold, path));
        game.host.DropFile(file);
        game.Frames(3);
        Assert.Null(game.GameControl.run.rival);
        Assert.Equal("That run cannot be raced: " + why, game.GameControl.rivalNotice);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void An_older_file_of_a_real_run_races_marked_unverified()
    {
        var run = untouched.Value;
        using var game = HeadlessGame.Start(seed: 2, frames: 3);
        var older = Path.Combine(game.dataDirectory, "older.run");
        // This older format is given seconds, a medal and samples but no inputs, so there is
        // nothing to play again and the run can only be marked unverified.
        File.WriteAllBytes(older, RunFile.EncodeVersion2(run.code, run.seconds, run.medal, run.samples));
        game.host.DropFile(older);
        game.Frames(3);
        Assert.NotNull(game.GameControl.run.rival);
        Assert.EndsWith("(unverified)", RoadsWindow.RivalRow(game.GameControl.run.rival!));
        // An older file of the run cut short never reaches the finish.
        var cut = Path.Combine(game.dataDirectory, "cut.run");
        // The claimed time is worked out from the shortened path itself, so the two agree and the
        // missing finish is what gives the file away.
        var half = run.samples.Take(run.samples.Count / 2).ToList();
        File.WriteAllBytes(cut, RunFile.EncodeVersion2(run.code, KeptRun.SecondsOf(half), Medal.Bronze, half));
        // The race against the first rival is ended and its end screen waited for before the next
        // file is dropped.
        game.EndRun(won: false);
        game.Seconds(1.5f);
        game.host.DropFile(cut);
        game.Frames(3);
        // A refused file must not leave the rival raced before it in place.
        Assert.Null(game.GameControl.run.rival);
        Assert.Equal("That run cannot be raced: its path never reaches the finish", game.GameControl.rivalNotice);
    }
}
