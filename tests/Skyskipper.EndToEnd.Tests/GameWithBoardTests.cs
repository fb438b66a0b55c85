using System.Diagnostics;

/// <summary>
/// The game and the daily board together, as players meet them: the game headless with its own
/// client, the board the real service on 127.0.0.1. A run the game wins is proved by the board and
/// listed, the end card gives its place, a second player ranks beside the first, today's board in
/// the Roads window lists them and races a listed run once the game has proved it again, a kept file
/// goes with <c>--submit</c>, and a run won while the board is away waits in the outbox for its return.
/// </summary>
public class GameWithBoardTests
{
    static GameControl Flow => HeadlessGame.current.GameControl;
    static BoardControl Board => HeadlessGame.current.BoardControl;
    static RoadCode Road => RealBoard.Road;

    // A game on the road the board takes today, set to the board and name as Settings would set them;
    // with a pilot, it plays and wins one run, and waits at the end card for the board's answer.
    static HeadlessGame Play(string address, string player, string? folder = null, PilotStyle? pilot = null) =>
        HeadlessGame.Start(seed: 4, frames: 3, dataDirectory: folder, scene: engine =>
        {
            StartupScene.Build(engine, Road, board: new BoardChoice(address, player));
            if (pilot is PilotStyle style) engine.Scene.Add(new SceneObject("Autopilot").With(new Autopilot(style) { runsWanted = 1 }));
        });

    // The board answers from its workers in real time: frames run until it has come, or long past
    // any call's timeout and any proof.
    static void Until(HeadlessGame game, Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            game.Frames(1);
            Thread.Sleep(1);
        }
        Assert.True(done(), "Never came: " + what);
    }

    // The pilot's run, won, with the board's answer in its line.
    static string Won(HeadlessGame game)
    {
        var pilot = game.Scene.FindActive<Autopilot>()!;
        Until(game, () => pilot.reports.Count == 1, "the pilot's run and the board's answer");
        Assert.Equal(("EndGameWon", Road), (game.CurrentScreenName, Flow.run.road));
        return pilot.reports[0];
    }

    // The card's word from the board: its top line, or the notice over its stars.
    static string CardLine()
    {
        var card = Flow.currentScreen!;
        var notice = card.Find("BoardNotice")!;
        return notice.activeInHierarchy ? card.Find("boardNoticeText")!.GetComponent<Label>()!.text : card.Find("boardText")!.GetComponent<Label>()!.text;
    }

    static string[] Outboxed(HeadlessGame game) =>
        Directory.Exists(Path.Combine(game.dataDirectory, Outbox.folder)) ? Directory.GetFiles(Path.Combine(game.dataDirectory, Outbox.folder)) : [];

    [Fact]
    [Trait("Category", "Slow")]
    public async Task A_won_run_is_listed_a_second_player_ranks_and_todays_board_races_a_listed_run()
    {
        await using var board = await RealBoard.StartAsync();

        // Ada is first: her untouched run, proved by the board, is the only entry.
        using var ada = Play(board.address, "Ada", pilot: PilotStyle.None);
        Assert.EndsWith(", board #1 of 1", Won(ada));
        Assert.Equal("#1 of 1 today", CardLine());
        int adaTicks = Flow.run.ticks;
        ada.Frames(3);
        Assert.Empty(Outboxed(ada));
        ada.host.engine.Stop();

        // Bob, on another machine, steers: a time of another length, which ranks against hers.
        using var bo = Play(board.address, "Bob", pilot: PilotStyle.Expert);
        Won(bo);
        int boTicks = Flow.run.ticks;
        Assert.NotEqual(adaTicks, boTicks);
        int boRank = boTicks < adaTicks ? 1 : 2;
        Assert.Equal($"#{boRank} of 2 today", CardLine());
        bo.host.engine.Stop();

        // Anyone reading the board sees the times the board's own replays took.
        var order = boRank == 1 ? new[] { ("Bob", boTicks), ("Ada", adaTicks) } : new[] { ("Ada", adaTicks), ("Bob", boTicks) };
        var listed = await board.TodayAsync();
        Assert.Equal(order, listed.Select(p => (p.player, p.ticks)));

        // Ada's game again: today's board lists both, and Bob's run is fetched, proved by the game's
        // own replay and raced as her rival.
        using var again = Play(board.address, "Ada", folder: ada.dataDirectory);
        again.Click("roadsButton");
        again.Click("todaysBoardButton");
        var window = again.Scene.FindActive<TodaysBoardWindow>()!;
        Until(again, () => window.said.text.Length > 0, "today's board");
        Assert.Equal($"Road {Road}: 2 entries today", window.heading.text);
        Assert.Equal(order.Select((p, i) => $"{i + 1}.  {p.Item1}   {Numbers.Time(p.Item2)}"), window.rows.Take(2).Select(r => r.text.text));
        Assert.False(window.rows[2].row.gameObject.activeSelf);

        again.Click("placeRow" + (boRank - 1));
        Until(again, () => Flow.run.phase == RunPhase.Running || window.said.text is not (TodaysBoardWindow.fetchingLine or TodaysBoardWindow.pressToRace), "Bob's run raced");
        Assert.Equal(RunPhase.Running, Flow.run.phase);
        Assert.Equal((Road, boTicks), (Flow.run.rival!.code, Flow.run.rival.ticks));
        Assert.Equal(boTicks, Assert.Single(again.RivalRecords.Of(Road)).run.ticks);
        Assert.Equal(1, again.Log.CountContaining($"Racing Bob's run from today's board: road {Road}"));
    }

    static byte[] PlayedFile(KeptRun run) => RunFile.Encode(run.code, run.ticks, run.medal, run.inputs!, run.samples, run.simulationVersion)!;

    // A run of the road the board takes today, won by the game's untouched pilot in a game of its own.
    static KeptRun PlayedRun() =>
        RunVerifier.PlayAlone(Road, "e2e", RunFile.maxTicks,
            game => game.engine.Scene.Add(new SceneObject("Autopilot").With(new Autopilot(PilotStyle.None) { runsWanted = 1 })),
            flow => flow.run.phase == RunPhase.Ended && flow.run.won ? flow.ThisRun() : null)
        ?? throw new InvalidOperationException("the untouched pilot did not win road " + Road);

    [Theory]
    [InlineData("kept", 0, "listed: road {road}, {time}, #1 of 1 today")]
    [InlineData("a second taken off", 1, "refused: road {road}, {time}: ")]
    public async Task A_run_file_sent_with_submit_exits_by_the_board_answer(string file, int exit, string printed)
    {
        await using var board = await RealBoard.StartAsync();
        var run = PlayedRun();
        if (file != "kept")
        {
            // Its claim a second shorter, its steering and path cut to fit: a file that decodes.
            var inputs = new RunInputs(run.ticks - 60);
            for (int t = 0; t < run.ticks - 60; t++) inputs.Add(run.inputs![t]);
            run = new KeptRun(run.code, run.ticks - 60, run.medal, run.samples.Take(run.samples.Count - 20).ToList(), inputs);
        }
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "mine.run");
        File.WriteAllBytes(path, PlayedFile(run));
        var output = new StringWriter();
        var stdout = Console.Out;
        Environment.SetEnvironmentVariable(Storage.overrideVariable, folder);
        int code;
        try
        {
            Console.SetOut(output);
            code = Program.Main(["--submit", path, "--board", board.address, "--player", "Ada"]);
        }
        finally { Console.SetOut(stdout); }
        try
        {
            Assert.Equal(exit, code);
            Assert.StartsWith(printed.Replace("{road}", Road.ToString()).Replace("{time}", Numbers.Time(run.ticks)), output.ToString());
            var listed = await board.TodayAsync();
            Assert.Equal(exit == 0 ? [("Ada", run.ticks, BoardClient.RunId(File.ReadAllBytes(path)))] : [], listed);
            Assert.False(Directory.Exists(Path.Combine(folder, Outbox.folder)) && Directory.EnumerateFiles(Path.Combine(folder, Outbox.folder)).Any());
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    // Away, or at an address the board does not serve (a path mistyped): either way the board has
    // said nothing about the run, which waits and goes when the game starts again with the board there.
    [Theory]
    [Trait("Category", "Slow")]
    [InlineData("stopped")]
    [InlineData("at a path it does not serve")]
    public async Task A_run_the_board_did_not_take_waits_in_the_outbox_and_is_sent_when_the_game_starts_again(string board)
    {
        var service = await RealBoard.StartAsync();
        try
        {
            var (address, port, store) = (service.address, service.port, service.folder);
            if (board == "stopped") await service.StopAsync();

            using var away = Play(board == "stopped" ? address : address + "skyskipper/", "Ada", pilot: PilotStyle.None);
            Assert.EndsWith(", board offline (kept to send later)", Won(away));
            Assert.Equal("Board offline: it will be sent later", CardLine());
            int ticks = Flow.run.ticks;
            away.Frames(3);
            var kept = File.ReadAllBytes(Assert.Single(Outboxed(away)));
            away.host.engine.Stop();

            // The board back at its address, on its store; the game started again sends what waited.
            if (board == "stopped") service = await RealBoard.StartAsync(store, port);
            using var again = Play(address, "Ada", folder: away.dataDirectory);
            Until(again, () => !Board.sendingOutbox, "the outbox sent");
            again.Frames(3);
            Assert.Empty(Outboxed(again));
            Assert.Equal(1, again.Log.CountContaining("A run from the outbox is on the board: #1 of 1."));
            Assert.Equal([("Ada", ticks, BoardClient.RunId(kept))], await service.TodayAsync());
        }
        finally { await service.DisposeAsync(); }
    }

    // The pilot's line as a tool reads it, the whole way through the command line. Headless frames
    // run far faster than a board proves a run: this board answers only once the game has run every
    // frame a run is given (five minutes of game in quarter-second frames, a few hundred more than
    // the run takes), and the line still waits for its answer.
    [Fact]
    [Trait("Category", "Slow")]
    public async Task With_autoplay_the_line_of_a_run_ends_with_the_board_place_however_late_it_answers()
    {
        const int fps = 4;
        long framesOfARun = CommandLine.secondsPerRun * fps;
        bool ended = false;
        Engine? played = null;
        await using var board = await RealBoard.StartAsync(proveOnceThis: () => Volatile.Read(ref ended) || (Volatile.Read(ref played)?.Time.frameCount ?? 0) > framesOfARun);
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Environment.SetEnvironmentVariable(Storage.overrideVariable, folder);
        var output = new StringWriter();
        var stdout = Console.Out;
        int code;
        try
        {
            Console.SetOut(output);
            code = Program.Play(["--headless", "--fps", fps.ToString(), "--autoplay", "--runs", "1", "--pilot", "none", "--road", Road.ToString(), "--board", board.address, "--player", "Ada"], engine => Volatile.Write(ref played, engine));
        }
        finally
        {
            Volatile.Write(ref ended, true);
            Console.SetOut(stdout);
            Directory.Delete(folder, recursive: true);
        }
        Assert.Equal(0, code);
        Assert.Matches(@"^run 1: won in \d+\.\d\d s, .*, board #1 of 1$", output.ToString().Trim());
        Assert.Single(await board.TodayAsync());
    }
}
