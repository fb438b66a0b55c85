/// <summary>
/// Sharing a run: SHARE on a won run's end screen and on a road of the Roads window writes its file
/// where a player finds it, never over another file nor through a link, and copies a challenge line
/// that the Roads window takes back as readily as a bare code.
/// </summary>
public class ShareTests
{
    /// <summary>
    /// Puts the player on the finish line and waits up to 600 frames for the win, then 2.5 seconds
    /// for the end screen. If the win never comes the loop just ends, and the caller's check of the
    /// screen fails.
    /// </summary>
    static void Win(HeadlessGame game)
    {
        PlayerControl.Instance.transform.position = AreaControl.Instance.currentFinishLine!.transform.position;
        for (int i = 0; i < 600 && !GameControl.Instance.isWin; i++) game.Frames(1);
        game.Seconds(2.5f);
    }

    /// <summary>
    /// Gives a game that stands on the end screen of a won run. The two seconds before the finish
    /// give the run some time and samples to share. The caller owns the game and must dispose of
    /// it.
    /// </summary>
    static HeadlessGame WonGame(int seed = 6)
    {
        var game = HeadlessGame.StartRun(seed: seed);
        game.Seconds(2f);
        Win(game);
        Assert.Equal("EndGameWon", game.CurrentScreenName);
        return game;
    }

    /// <summary>
    /// Only a path. A test that wants the run to go there creates the folder first; when it is
    /// missing, the run goes to the shared folder.
    /// </summary>
    static string Downloads(HeadlessGame game) => Path.Combine(game.dataDirectory, "Downloads");
    static string Shared(HeadlessGame game) => Path.Combine(game.dataDirectory, RunShare.sharedFolder);
    /// <summary>
    /// Sorted names, so a test can compare the whole content of the folder. A folder that does not
    /// exist counts as empty.
    /// </summary>
    static string[] RunsIn(string folder) => Directory.Exists(folder) ? Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).Order().ToArray() : Array.Empty<string>();

    /// <summary>
    /// Joins the notice's three texts with " / ", so an expected text may span two of them. It
    /// needs a visible notice and fails without one.
    /// </summary>
    static string ShownNotice()
    {
        var notice = Scene.FindActive<ShareNotice>()!;
        Assert.True(notice.pill.activeInHierarchy);
        return string.Join(" / ", notice.where.text, notice.file.text, notice.line.text);
    }

    [Theory]
    [InlineData("Skyskipper road K7QM2X: 91.26 s. Beat it!", 91.26f)]
    [InlineData("Skyskipper road K7QM2X: 91.2 s. Beat it!", 91.2f)] // a line from before hundredths
    [InlineData("skyskipper ROAD k7qm2x: 91.26s", 91.26f)]
    [InlineData("Can you beat me? Road: K7QM2X (61.0 s)", 61f)]
    [InlineData("K7QM2X", null)]
    [InlineData("  k7qm2x\n", null)]
    [InlineData("\"K7QM2X!\"", null)]
    [InlineData("the road K7QM2X 91.2", null)]
    [InlineData("Road code: K7QM2X!", null)]
    public void A_challenge_line_and_a_bare_code_name_the_same_road(string text, float? seconds)
    {
        // A number is taken as the time to beat only where its form says so: "K7QM2X: 91.26s"
        // gives 91.26, while "the road K7QM2X 91.2", with no s after it, still names the road but
        // gives null.
        Assert.True(RoadCode.TryFind(text, out var road, out var toBeat));
        // Lower case in the text comes back as capitals.
        Assert.Equal("K7QM2X", road.ToString());
        Assert.Equal(seconds, toBeat);
    }

    /// <summary>
    /// A code is six characters standing together: five, seven, or six split by a space or hyphen
    /// are refused. So is OILUOI, made of letters that codes leave out. Two codes in one text name
    /// no road, since neither can be preferred.
    /// </summary>
    [Theory]
    [InlineData("Road code: none yet!")]
    [InlineData("hello world")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("K7QM2")]
    [InlineData("K7QM2XY")]
    [InlineData("K7 QM2X")]
    [InlineData("K7-QM2X")]
    [InlineData("OILUOI")]
    [InlineData("road")]
    [InlineData("the road is long and winding")]
    [InlineData("K7QM2X and W6XHYA")]
    public void Text_without_a_road_code_names_no_road(string text)
    {
        Assert.False(RoadCode.TryFind(text, out _, out _));
    }

    [Theory]
    [InlineData("Skyskipper road K7QM2X: 91.26 s. Beat it!", "Time to beat 91.26 s: press RACE THIS ROAD")]
    [InlineData("Skyskipper road K7QM2X: 91.2 s. Beat it!", "Time to beat 91.20 s: press RACE THIS ROAD")]
    [InlineData("k7qm2x", "Press RACE THIS ROAD, or Enter")]
    public void The_roads_window_races_the_road_of_a_pasted_line_or_code(string pasted, string hint)
    {
        using var game = HeadlessGame.Start();
        game.Click("roadsButton");
        game.Frames(2);
        Clipboard.text = pasted;
        game.Click("pasteButton");
        // Only the code goes into the field. The time moves to the hint, where 91.2 is filled up
        // to 91.20.
        Assert.Equal("K7QM2X", Scene.FindActive<RoadsWindow>()!.typedText.text);
        Assert.Equal(hint, Scene.FindActive<RoadsWindow>()!.hint.text);
        // Racing uses the code in the field, so the run's road shows that the paste was taken in
        // and not merely displayed.
        game.Click("raceCodeButton");
        game.Frames(3);
        Assert.Equal("K7QM2X", GameControl.Instance.run.road.ToString());
        Assert.True(GameControl.Instance.isGame);
    }

    [Theory]
    [InlineData("Road code: none yet!")]
    [InlineData("hello world")]
    public void A_paste_with_no_code_in_it_is_refused_and_races_nothing(string pasted)
    {
        using var game = HeadlessGame.Start();
        game.Click("roadsButton");
        game.Frames(2);
        var window = Scene.FindActive<RoadsWindow>()!;
        // Ctrl+V in the field, as a player pastes.
        UiFocus.Focus(window.field);
        Clipboard.text = pasted;
        // The modifier is held while V is pressed, and released after the frame that handles it;
        // left held, it would colour the input of later frames.
        game.host.input.keysHeld = new[] { Key.LeftControl };
        game.host.PressKey(Key.V);
        game.Frames(1);
        game.host.input.keysHeld = null;
        Assert.Equal("No road code in that text", window.hint.text);
        // Six underscores are the empty field: nothing of the refused text was kept.
        Assert.Equal("______", window.typedText.text);
        // Pressed all the same, to show that an empty field starts no run.
        game.Click("raceCodeButton");
        game.Frames(3);
        Assert.False(GameControl.Instance.isGame);
    }

    // Typed, each key adds its character if codes have it: a letter they leave out is skipped with
    // a word on why, a separator quietly, and the next good key takes the hint back.
    [Theory]
    [InlineData("hello!", "HE____", "Road codes have no I, L, O or U")]
    [InlineData("k7-qm 2x", "K7QM2X", "Press RACE THIS ROAD, or Enter")]
    [InlineData("k7q", "K7Q___", "3 more")]
    public void Typing_a_code_keeps_its_own_characters_and_says_when_a_letter_is_not_in_codes(string typed, string shown, string hint)
    {
        using var game = HeadlessGame.Start();
        game.Click("roadsButton");
        game.Frames(2);
        var window = Scene.FindActive<RoadsWindow>()!;
        UiFocus.Focus(window.field);
        // One character a frame, as typing arrives. For "hello!" the h and e are kept, l, l and o
        // are skipped and set the hint, and the "!" is dropped without changing it, which leaves
        // HE____. For "k7q" three places stay open, hence "3 more".
        foreach (char c in typed)
        {
            game.host.input.typed = c.ToString();
            game.Frames(1);
        }
        // Cleared so that the last character is not typed again in a later frame.
        game.host.input.typed = null;
        Assert.Equal(shown, window.typedText.text);
        Assert.Equal(hint, window.hint.text);
    }

    [Theory]
    [InlineData(5476, "Skyskipper-K7QM2X-91.26s", "Skyskipper road K7QM2X: 91.26 s. Beat it!")]
    [InlineData(5460, "Skyskipper-K7QM2X-91.00s", "Skyskipper road K7QM2X: 91.00 s. Beat it!")]
    [InlineData(6179, "Skyskipper-K7QM2X-102.98s", "Skyskipper road K7QM2X: 102.98 s. Beat it!")]
    [InlineData(1500, "Skyskipper-K7QM2X-25.00s", "Skyskipper road K7QM2X: 25.00 s. Beat it!")]
    public void A_shared_file_is_named_for_its_road_and_time_as_the_game_shows_it(int ticks, string stem, string challenge)
    {
        RoadCode.TryParse("K7QM2X", out var road);
        // At 60 ticks a second 5476 ticks are 91.266... s and are shown as 91.26, so the
        // hundredths are cut and not rounded up. Whole seconds keep their zeros: 1500 ticks give
        // 25.00.
        Assert.Equal(stem, RunShare.FileStem(road, ticks));
        Assert.Equal(challenge, RunShare.ChallengeLine(road, ticks));
        // The line pasted back names the same road and the same tick to beat.
        Assert.True(RoadCode.TryFind(challenge, out var named, out var toBeat));
        // The way back has to round: 91.26 s times 60 is 5475.6, which must become 5476 again.
        // Cutting here would make the time to beat one tick too short.
        Assert.Equal((road, ticks), (named, Clock.TicksOf(toBeat!.Value)));
    }

    [Fact]
    public void Share_on_a_won_run_writes_it_to_the_downloads_folder_and_it_decodes_to_the_same_run()
    {
        using var game = WonGame();
        // With this folder in place the run goes here and not to the shared folder.
        Directory.CreateDirectory(Downloads(game));
        var flow = GameControl.Instance;
        var code = flow.run.road;
        // Time, ticks and samples are taken before the click, so the file is compared with the run
        // as it stood on the end screen.
        int ticks = flow.inGameTracker.ticksSurvived;
        float seconds = flow.inGameTracker.secondsSurvived;
        var samples = flow.runSamples.ToArray();
        // Empties the log, so the count further down covers the share alone.
        Log.Clear();
        game.Click("shareButton");

        var name = RunShare.FileStem(code, ticks) + RunFile.extension;
        Assert.Equal(new[] { name }, RunsIn(Downloads(game)));
        // Decode gives null for a file it cannot read and puts the reason in why, which then
        // becomes the message of the failed check.
        var run = RunFile.Decode(File.ReadAllBytes(Path.Combine(Downloads(game), name)), out var why);
        Assert.True(run != null, why);
        // The file counts the run in ticks: its time is the run's to the nearest tick.
        Assert.Equal((code, (int)MathF.Round(seconds * RunFile.tickRate), flow.runMedal, RunFile.version), (run.code, run.ticks, run.medal, run.version));
        Assert.True(run.timeAgrees);
        Assert.Equal(samples.Length, run.samples.Count);
        for (int i = 0; i < samples.Length; i++)
        {
            // Positions may differ by less than 0.005 after the round trip through the file, while
            // pose and balloons must come back exactly.
            Assert.True(Vector3.Distance(samples[i].position, run.samples[i].position) < 0.005f, $"sample {i}");
            Assert.Equal((samples[i].pose, samples[i].balloons), (run.samples[i].pose, run.samples[i].balloons));
        }
        Assert.Equal(RunShare.ChallengeLine(code, ticks), Clipboard.text);
        Assert.Equal(1, Log.CountContaining(name));
        Assert.Contains(name, ShownNotice());
        Assert.Contains("Challenge line copied", ShownNotice());

        // A second press says where again; it does not make a second file.
        game.Click("shareButton");
        // The folder still holds one file, so the repeat was recognised as the same run and did
        // not take the number (2).
        Assert.Single(RunsIn(Downloads(game)));
    }

    [Fact]
    public void A_file_of_the_same_name_is_never_replaced_the_new_one_takes_the_next_number()
    {
        using var game = WonGame();
        Directory.CreateDirectory(Downloads(game));
        var stem = RunShare.FileStem(GameControl.Instance.run.road, GameControl.Instance.inGameTracker.ticksSurvived);
        // The plain name and number 2 are both taken, so the search for a free name has to go on
        // to 3. Neither of these files is a run, so their content shows whether they were touched.
        File.WriteAllText(Path.Combine(Downloads(game), stem + ".run"), "a friend's");
        File.WriteAllText(Path.Combine(Downloads(game), stem + " (2).run"), "another");
        game.Click("shareButton");
        // In sorted order the numbered names come before the plain one, because a space sorts
        // ahead of a full stop.
        Assert.Equal(new[] { stem + " (2).run", stem + " (3).run", stem + ".run" }, RunsIn(Downloads(game)));
        Assert.Equal("a friend's", File.ReadAllText(Path.Combine(Downloads(game), stem + ".run")));
        // The file with the new number must be the real run and not just an empty placeholder.
        Assert.NotNull(RunFile.Decode(File.ReadAllBytes(Path.Combine(Downloads(game), stem + " (3).run")), out _));
    }

    /// <summary>
    /// Three ways a link can stand in the way: the downloads folder itself, a file name leading to
    /// an existing file, and a file name leading to one that does not exist. In each case nothing
    /// may change outside, and the run must still be saved somewhere.
    /// </summary>
    [Theory]
    [InlineData("the folder")]
    [InlineData("the file")]
    [InlineData("the file, dangling")]
    public void A_link_is_never_written_through(string what)
    {
        using var game = WonGame();
        var outside = Path.Combine(game.dataDirectory, "outside");
        Directory.CreateDirectory(outside);
        var stem = RunShare.FileStem(GameControl.Instance.run.road, GameControl.Instance.inGameTracker.ticksSurvived);
        if (what == "the folder") Directory.CreateSymbolicLink(Downloads(game), outside);
        else
        {
            Directory.CreateDirectory(Downloads(game));
            // The link bears the very name that the share would use first. For the dangling case
            // its target made.run is never created here, so its appearance outside would mean that
            // the link was followed.
            File.CreateSymbolicLink(Path.Combine(Downloads(game), stem + ".run"), Path.Combine(outside, what == "the file" ? "victim.run" : "made.run"));
            if (what == "the file") File.WriteAllText(Path.Combine(outside, "victim.run"), "kept");
        }
        game.Click("shareButton");

        // The whole content of the outside folder is compared, so a file written there under any
        // name fails the test.
        Assert.Equal(what == "the file" ? new[] { "victim.run" } : Array.Empty<string>(), RunsIn(outside));
        if (what == "the file") Assert.Equal("kept", File.ReadAllText(Path.Combine(outside, "victim.run")));
        if (what == "the folder")
        {
            // The run goes to the data folder's "shared" instead, and the window says so.
            Assert.Equal(new[] { stem + ".run" }, RunsIn(Shared(game)));
            Assert.Equal(1, Log.CountContaining("is a link"));
        }
        else Assert.Contains(stem + " (2).run", RunsIn(Downloads(game)));
        Assert.Contains("Saved in", ShownNotice());
    }

    [Fact]
    public void Without_a_downloads_folder_the_run_goes_to_the_data_folders_shared_folder()
    {
        using var game = WonGame();
        game.Click("shareButton");
        var stem = RunShare.FileStem(GameControl.Instance.run.road, GameControl.Instance.inGameTracker.ticksSurvived);
        Assert.Equal(new[] { stem + ".run" }, RunsIn(Shared(game)));
        // The share must not create the missing downloads folder by itself.
        Assert.False(Directory.Exists(Downloads(game)));
        Assert.Contains(RunShare.sharedFolder, ShownNotice());
    }

    [Fact]
    public void A_full_disk_says_so_in_the_window_and_the_log_and_leaves_nothing_behind()
    {
        using var game = WonGame();
        Directory.CreateDirectory(Downloads(game));
        // A known text, so the test can tell that a failed share leaves the clipboard alone.
        Clipboard.text = "what the player had";
        Log.Clear();
        // Each stream opened for writing is wrapped in one with no room at all. The hook is
        // static, so it is taken off in the finally even when the click throws; otherwise later
        // writes would fail too.
        Storage.wrapWrites = stream => new HardeningTests.FullDisk(stream, room: 0);
        try { game.Click("shareButton"); }
        finally { Storage.wrapWrites = null; }
        // A file begun before the write failed must be gone again.
        Assert.Empty(RunsIn(Downloads(game)));
        Assert.Contains("The folder cannot be written, or the disk is full / Nothing was lost.", ShownNotice());
        Assert.Equal(1, Log.CountContaining("could not be shared"));
        Assert.Equal("what the player had", Clipboard.text);
        // Once there is room, SHARE tries again.
        game.Click("shareButton");
        // The failed attempt must not count as shared, or this press would only repeat the notice
        // and write nothing.
        Assert.Single(RunsIn(Downloads(game)));
    }

    [Fact]
    public void A_lost_run_offers_no_share()
    {
        using var game = HeadlessGame.StartRun(seed: 6);
        game.Seconds(1f);
        // Ended as a loss after one second, so the end screen is the lost one, and that screen
        // shows no share button.
        game.EndRun(won: false);
        game.Seconds(1.5f);
        Assert.Equal("EndGameLost", game.CurrentScreenName);
        Assert.False(game.IsShown("shareButton"));
    }

    /// <summary>
    /// Here the run comes from the record kept for the road and not from the run just played, so
    /// the expected name and line are built from that record.
    /// </summary>
    [Fact]
    public void The_roads_window_shares_the_kept_run_of_a_won_road_and_offers_none_for_a_road_only_raced()
    {
        using var game = WonGame();
        var won = GameControl.Instance.run.road;
        // Read before the second road is started, so it is the record of the won run.
        var best = RoadRecords.ReadBest(won)!;
        game.Click("menuButton");
        game.Frames(2);
        // A road started and left, above the won one in the list.
        game.Click("startButton");
        game.Frames(3);
        game.Click("pauseButton");
        game.Click("menuButton");
        game.Frames(2);
        game.Click("roadsButton");
        game.Frames(2);
        // The road started last stands in row 0 and has no kept run, so it offers no share. The
        // won road has moved down to row 1.
        Assert.False(game.IsShown("shareRow0"));
        Assert.True(game.IsShown("shareRow1"));
        Directory.CreateDirectory(Downloads(game));
        // From the road's row, Right reaches its WATCH, then its SHARE; the pad's A presses it.
        UiFocus.Focus(Scene.FindActive<RoadsWindow>()!.rows[1].button);
        // One press a frame, so each move of the focus is done before the next: the first reaches
        // WATCH, the second SHARE.
        for (int i = 0; i < 2; i++)
        {
            game.host.PressKey(Key.Right);
            game.Frames(1);
        }
        Assert.True(UiFocus.IsFocused(Scene.FindActive<RoadsWindow>()!.shareButtons[1]));
        game.host.PressButton(PadButton.A);
        game.Frames(2);
        var name = RunShare.FileStem(won, Clock.TicksOf(best)) + RunFile.extension;
        Assert.Equal(new[] { name }, RunsIn(Downloads(game)));
        var run = RunFile.Decode(File.ReadAllBytes(Path.Combine(Downloads(game), name)), out _)!;
        // The decoded file must match the record in code, time, medal and number of samples.
        Assert.Equal((best.code, best.seconds, best.medal, best.samples.Count), (run.code, run.seconds, run.medal, run.samples.Count));
        Assert.Equal(RunShare.ChallengeLine(won, Clock.TicksOf(best)), Clipboard.text);
        Assert.Contains(name, ShownNotice());

        // The line copied races that road again from the same window.
        game.Click("pasteButton");
        Assert.Equal(won.ToString(), Scene.FindActive<RoadsWindow>()!.typedText.text);
        // Only the start of the hint is compared. The time in it has gone from record to challenge
        // line to clipboard and back, and must still read the same.
        Assert.StartsWith("Time to beat " + Numbers.Time(Clock.TicksOf(best)), Scene.FindActive<RoadsWindow>()!.hint.text);
    }

    [Fact]
    public void A_long_folder_is_shortened_from_its_root_to_fit()
    {
        const float size = 36f, width = 500f;
        // The home folder becomes "~", and the folders after it give way to "..." until the rest
        // fits. Here the last two names remain, and those tell the player most. The short path
        // below fits as it is and only has its home replaced.
        var shown = ShareNotice.Shorten(Path.Combine(UserFolders.home, "a very long folder name", "another long one", "games", "Downloads"), width, size);
        Assert.Equal("~/.../games/Downloads", shown);
        // Measured with the letter spacing included, since the spacing adds to the drawn width.
        Assert.True(TextLayout.metricsOfFont.Measure(shown, size, size * TextLayout.letterSpacing) <= width);
        Assert.Equal("~/Downloads", ShareNotice.Shorten(Path.Combine(UserFolders.home, "Downloads"), width, size));
        // The window's font has printable ASCII only.
        Assert.Equal("/data/Jos?", ShareNotice.Shorten("/data/Jos\u00e9", width, size));
    }

    [Theory]
    [InlineData(null, "XDG_DOWNLOAD_DIR=\"$HOME/Telechargements\"", "HOME/Telechargements")]
    [InlineData(null, "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_DOWNLOAD_DIR=\"/srv/incoming\"\n", "/srv/incoming")]
    [InlineData(null, "XDG_DOWNLOAD_DIR=\"$HOME\"", "HOME")]
    // A setting the game cannot be sure of gives no folder: the run goes to the data folder's own.
    [InlineData(null, "XDG_DOWNLOAD_DIR=\"$(touch /tmp/x)/d\"", null)]
    [InlineData(null, "XDG_DOWNLOAD_DIR=\"$OTHER/d\"", null)]
    [InlineData(null, "XDG_DOWNLOAD_DIR=\"relative/d\"", null)]
    [InlineData(null, "XDG_DOWNLOAD_DIR=\"$HOME/a\u0000b\"", null)]
    [InlineData(null, "XDG_DESKTOP_DIR=\"$HOME/Desktop\"\n", "HOME/Downloads")]
    [InlineData(null, null, "HOME/Downloads")]
    [InlineData("/from/the/environment", "XDG_DOWNLOAD_DIR=\"/srv/incoming\"", "/from/the/environment")]
    [InlineData("$OTHER/d", "XDG_DOWNLOAD_DIR=\"/srv/incoming\"", null)]
    public void The_downloads_folder_on_linux_comes_from_the_environment_or_the_users_folder_list(string? variable, string? userDirs, string? expected)
    {
        // These rules hold for Linux only. On Windows and macOS the test returns at once and so
        // passes without checking anything.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        var home = Path.Combine(Path.GetTempPath(), "skyskipper-home-" + Guid.NewGuid().ToString("N"));
        // Environment variables belong to the whole process, so the values from before are kept
        // here and put back at the end.
        var names = new[] { "HOME", "XDG_CONFIG_HOME", "XDG_DOWNLOAD_DIR", UserFolders.downloadsVariable };
        var before = names.Select(Environment.GetEnvironmentVariable).ToArray();
        try
        {
            Directory.CreateDirectory(Path.Combine(home, ".config"));
            // Null means that no list file exists at all, which differs from a list without a
            // download entry, though both lead to HOME/Downloads.
            if (userDirs != null) File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), userDirs);
            Environment.SetEnvironmentVariable("HOME", home);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", null);
            // The environment wins over the list: "/from/the/environment" is used although the
            // list names another folder. A value that cannot be used, such as "$OTHER/d", gives
            // null and does not fall back to the list.
            Environment.SetEnvironmentVariable("XDG_DOWNLOAD_DIR", variable);
            // Removes the game's own setting for the folder, so that a value on the machine
            // running the test cannot decide the result.
            Environment.SetEnvironmentVariable(UserFolders.downloadsVariable, null);
            // The expected texts write HOME for the temporary home, whose name is only known now.
            // A null expectation stays null and asks for no folder.
            Assert.Equal(expected?.Replace("HOME", home), UserFolders.Downloads());
        }
        finally
        {
            // A variable that was not set before has null here, and setting null removes it again.
            for (int i = 0; i < names.Length; i++) Environment.SetEnvironmentVariable(names[i], before[i]);
            Directory.Delete(home, recursive: true);
        }
    }
}
