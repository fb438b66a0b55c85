/*
 * Runs headless games against a FakeBoard, which records each request and gives the answer a test
 * sets. Most tests go the same way: Play starts a game with a board choice, WinTheRoadOfTheDay
 * brings up the won card, Until steps frames while a worker fetches the answer, and then the card,
 * the outbox folder and the recorded requests are compared. Tests about a later start stop the
 * first game, then start a second one on the same data folder. The last tests go through the
 * command line, with no game window. The game is reached through HeadlessGame.current, so the
 * helpers speak of whichever game that is.
 */
using System.Diagnostics;

/// <summary>
/// The daily board as a player meets it: a won run of the road of the day sent as its end card
/// comes, the board's answer on the card and in the pilot's line, the outbox when the board is
/// away, the key kept in a file of its own, nothing at all on the network when no board is set,
/// today's board in the Roads window, and <c>--submit</c>. The board is a stand-in on 127.0.0.1
/// that answers as the real one does.
/// </summary>
// It starts the game as the command line does, in this process: the environment and the console are its own meanwhile.
[Collection(nameof(Alone))]
public class BoardTests
{
    internal const string name = "Ada Zoë";
    internal static RoadCode Today => RoadCode.OfTheDay(DateTime.UtcNow);
    /// <summary>
    /// Both are looked up again at each use and not held, so after a second Play in the same test
    /// they follow HeadlessGame.current to the new game.
    /// </summary>
    static GameControl Flow => HeadlessGame.current.GameControl;
    static BoardControl Board => HeadlessGame.current.BoardControl;

    /// <summary>
    /// Only when address and player are both null is no board choice handed over; an empty string
    /// still makes one, which the tests of unusable settings rely on. Without a road given, the
    /// game opens on today's. The pilot is added while the scene is built and stops after one run.
    /// </summary>
    static HeadlessGame Play(string? address, string? player = name, string? folder = null, bool pilot = false, RoadCode? road = null) =>
        HeadlessGame.Start(seed: 4, frames: 3, dataDirectory: folder, scene: engine =>
        {
            StartupScene.Build(engine, road ?? Today, board: address == null && player == null ? null : new BoardChoice(address, player));
            if (pilot) engine.Scene.Add(new SceneObject("Autopilot").With(new Autopilot(PilotStyle.None) { runsWanted = 1 }));
        });

    // The answer comes from a worker, in real time: frames run until it has come (or the call's own timeout has passed).
    static void Until(HeadlessGame game, Func<bool> done, string what)
    {
        // The answer is handled only as frames run, so this steps them instead of just waiting,
        // and the short sleep leaves the worker real time. The limit is five seconds more than the
        // link's own timeout, so a call that times out still gets to report its failure before the
        // wait gives up.
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < WebLink.timeout + TimeSpan.FromSeconds(5))
        {
            game.Frames(1);
            Thread.Sleep(2);
        }
        Assert.True(done(), "Never came: " + what);
    }

    // A run of the road of the day, won, and its end card up.
    static void WinTheRoadOfTheDay(HeadlessGame game, bool pilotStarts = false)
    {
        // With a pilot in the scene the run starts by itself, and clicking the button as well
        // would compete with it; otherwise the button is clicked. The run is not flown to the
        // finish: after 30 frames EndRun declares it won, which keeps these tests quick. The road
        // is checked first, since only today's road is sent.
        if (pilotStarts) Until(game, () => Flow.run.phase == RunPhase.Running, "the pilot's run");
        else game.Click("startButton");
        Assert.Equal(Today, Flow.run.road);
        game.Frames(30);
        game.EndRun(won: true);
        game.Frames(3);
        Assert.Equal("EndGameWon", game.CurrentScreenName);
    }

    // The card's word from the board: its top line, or the notice over its stars.
    static string BoardLine()
    {
        var card = Flow.currentScreen!;
        var line = card.Find("boardText")!;
        var notice = card.Find("BoardNotice")!;
        // The card has two places for the board's word, and at most one may show. With neither
        // active the result is an empty string, which the tests read as the board having said
        // nothing.
        Assert.False(line.activeInHierarchy && notice.activeInHierarchy);
        return notice.activeInHierarchy ? card.Find("boardNoticeText")!.GetComponent<Label>()!.text
            : line.activeInHierarchy ? line.GetComponent<Label>()!.text : "";
    }

    /// <summary>
    /// The folder need not exist before a run has been kept, so a missing one counts as an empty
    /// outbox.
    /// </summary>
    static string[] Outboxed(HeadlessGame game) =>
        Directory.Exists(Path.Combine(game.dataDirectory, Outbox.folder)) ? Directory.GetFiles(Path.Combine(game.dataDirectory, Outbox.folder)) : Array.Empty<string>();

    /// <summary>
    /// Two kinds of failure are told apart. 422, 403 and 410 are final: the reason is shown and
    /// nothing is kept. 503, 429 and 404 count as the board being away: the run stays in the
    /// outbox, so waiting is 1. With 422, for example, the card says "Not listed: " and the reason,
    /// and the pilot puts the same reason in brackets.
    /// </summary>
    [Theory]
    [InlineData(200, "", "#12 of 340 today", ", board #12 of 340", 0)]
    [InlineData(422, "not-verified", "Not listed: claims 0.50 s; its inputs do not reach the finish", ", board refused (claims 0.50 s; its inputs do not reach the finish)", 0)]
    [InlineData(403, "name-taken", "Not listed: That name belongs to another player", ", board refused (That name belongs to another player)", 0)]
    [InlineData(410, "day-closed", "Not listed: The day's board has closed", ", board refused (The day's board has closed)", 0)]
    [InlineData(503, "busy", "Board offline: it will be sent later", ", board offline (kept to send later)", 1)]
    [InlineData(429, "rate-limited", "Board offline: it will be sent later", ", board offline (kept to send later)", 1)]
    [InlineData(404, "not-found", "Board offline: it will be sent later", ", board offline (kept to send later)", 1)]
    public void A_won_run_of_the_road_of_the_day_is_sent_and_the_end_card_and_the_pilot_give_the_board_answer(int status, string error, string cardLine, string pilotEnds, int waiting)
    {
        using var fake = new FakeBoard();
        // The third value is the number of seconds to wait before trying again, given only with
        // 429 and 503. The 404 case falls to the default message, which the card does not repeat.
        fake.runAnswer = status == 200 ? (200, FakeBoard.Listed(12, 340), null)
            : (status, FakeBoard.Error(error, error switch
            {
                "not-verified" => "claims 0.50 s; its inputs do not reach the finish",
                "name-taken" => "That name belongs to another player",
                "day-closed" => "The day's board has closed",
                _ => "Busy: try again shortly",
            }), status is 429 or 503 ? 30 : null);
        // Holds the answers back until Set is called below. It has to come before the run is won,
        // or the answer could arrive before the "Sending…" state is looked at.
        fake.letAnswersGo.Reset();
        using var game = Play(fake.address, pilot: true);
        var pilot = game.Scene.FindActive<Autopilot>()!;
        WinTheRoadOfTheDay(game, pilotStarts: true);

        // While the board thinks, the card says so and the pilot waits to give its line.
        Until(game, () => fake.requests.Count == 1, "the run sent");
        // The request has arrived but its answer is held, so these frames show that the card keeps
        // its waiting text and the pilot gives no line too early.
        game.Frames(10);
        Assert.Equal("Sending…", BoardLine());
        Assert.Empty(pilot.reports);

        fake.letAnswersGo.Set();
        Until(game, () => pilot.reports.Count == 1, "the pilot's line");
        Assert.Equal(cardLine, BoardLine());
        Assert.EndsWith(pilotEnds, pilot.reports[0]);
        game.Frames(3);
        Assert.Equal(waiting, Outboxed(game).Length);

        // What went is the run just won, as a run file of the road of the day, as the player named.
        var sent = Assert.Single(fake.requests);
        // The name travels percent-encoded as UTF-8: the space becomes %20 and the ë its two
        // bytes, %C3%AB.
        Assert.Equal(("POST", "/v1/runs", "Ada%20Zo%C3%AB"), (sent.method, sent.path, sent.player));
        var run = RunFile.Decode(sent.body, out _)!;
        Assert.Equal((Today, Flow.run.ticks), (run.code, run.ticks));
        // The kept file must be byte for byte what was sent, since the file's name and the run's
        // id are worked out from those bytes.
        if (waiting > 0) Assert.Equal(sent.body, File.ReadAllBytes(Outboxed(game)[0]));
    }

    /// <summary>
    /// The first game plays against an address where nothing answers, which fills the outbox. The
    /// second starts on the same folder with a board that answers. A listed or refused run leaves
    /// the outbox, while a busy board leaves it there for yet another start.
    /// </summary>
    [Theory]
    [InlineData(200, "", 0, "A run from the outbox is on the board: #3 of 40.")]
    [InlineData(410, "day-closed", 0, "The board refused a run from the outbox")]
    [InlineData(503, "busy", 1, "The outbox waits for the next start")]
    public void A_run_the_board_could_not_take_waits_in_the_outbox_and_is_sent_at_the_next_start(int status, string error, int left, string logged)
    {
        using var first = Play(FakeBoard.Offline());
        WinTheRoadOfTheDay(first);
        Until(first, () => Board.lastRun is { underWay: false }, "the board's silence");
        Assert.Equal("Board offline: it will be sent later", BoardLine());
        first.Frames(3);
        var kept = Assert.Single(Outboxed(first));
        // The file is named by the id computed from its own content, so the same run kept twice
        // lands on the same name.
        Assert.Equal(BoardClient.RunId(File.ReadAllBytes(kept)) + ".run", Path.GetFileName(kept));
        var bytes = File.ReadAllBytes(kept);
        // The first game has to stop before another one opens the same data folder.
        first.host.engine.Stop();

        using var fake = new FakeBoard { runAnswer = status == 200 ? (200, FakeBoard.Listed(3, 40), null) : (status, FakeBoard.Error(error, "No"), null) };
        using var again = Play(fake.address, folder: first.dataDirectory);
        // Both conditions are needed: the request is counted when it reaches the board, which is
        // before the game has read the answer and settled whether the file stays.
        Until(again, () => fake.requests.Count == 1 && !Board.sendingOutbox, "the outbox sent");
        again.Frames(3);
        Assert.Equal(bytes, Assert.Single(fake.requests).body);
        Assert.Equal(left, Outboxed(again).Length);
        Assert.Equal(1, HeadlessGame.current.Log.CountContaining(logged));
        // Nothing of it shows on a card: that run's card is long gone.
        Assert.Null(Board.lastRun);
    }

    // Closed while the board still thinks: the run was kept as it went, and goes again at the next start.
    [Fact]
    public void A_run_whose_answer_never_came_is_sent_again_at_the_next_start()
    {
        using var fake = new FakeBoard();
        fake.letAnswersGo.Reset();
        using var first = Play(fake.address);
        WinTheRoadOfTheDay(first);
        Until(first, () => fake.requests.Count == 1, "the run sent");
        first.host.engine.Stop();
        // No answer has come, yet the file is there: a run is written to the outbox before its
        // fate is known, so closing the game at this point loses nothing.
        var kept = Assert.Single(Outboxed(first));
        Assert.Equal(fake.requests[0].body, File.ReadAllBytes(kept));

        // Now the board answers, so the second sending can end. The same bytes arrive twice, and
        // only the answer to the second empties the outbox.
        fake.letAnswersGo.Set();
        using var again = Play(fake.address, folder: first.dataDirectory);
        Until(again, () => fake.requests.Count == 2 && !Board.sendingOutbox, "the outbox sent");
        again.Frames(3);
        Assert.Equal(fake.requests[0].body, fake.requests[1].body);
        Assert.Empty(Outboxed(again));
    }

    /// <summary>
    /// Three runs more than the limit are kept, each told apart by its first byte. With a limit of
    /// 20 those are 0 to 22; runs 0, 1 and 2 are dropped and 3 to 22 remain, listed oldest first.
    /// Keeping the newest one again succeeds without adding an entry or pushing another out.
    /// </summary>
    [Fact]
    public void The_outbox_keeps_at_most_twenty_runs_the_oldest_going_first()
    {
        // With no board set nothing tries to send these made-up files, so the outbox holds just
        // what the test puts in.
        using var game = Play(null, null);
        var files = Enumerable.Range(0, Outbox.mostKept + 3).Select(n => new byte[] { (byte)n, 1, 2, 3 }).ToList();
        foreach (var file in files) Assert.True(game.Outbox.Keep(file));
        Assert.True(game.Outbox.Keep(files[^1]));
        var waiting = game.Outbox.Waiting();
        Assert.Equal(Outbox.mostKept, waiting.Count);
        Assert.Equal(files.Skip(3).Select(BoardClient.RunId), waiting.Select(Path.GetFileNameWithoutExtension));
    }

    [Fact]
    public void The_key_is_made_once_kept_in_its_own_file_and_never_in_the_preferences_or_the_log()
    {
        using var fake = new FakeBoard();
        using var game = Play(fake.address);
        WinTheRoadOfTheDay(game);
        Until(game, () => Board.lastRun is { underWay: false }, "the board's answer");
        string keyFile = Path.Combine(game.dataDirectory, BoardKey.fileName);
        string key = File.ReadAllText(keyFile).Trim();
        Assert.True(BoardKey.IsKey(key));
        Assert.Equal("Bearer " + key, fake.requests[0].authorization);
        // Read and write for the owner and nothing for anyone else. Windows has no such mode bits,
        // so the check is left out there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));

        // Played again: the same key, the file as it was.
        var bytes = File.ReadAllBytes(keyFile);
        game.host.engine.Stop();
        using var again = Play(fake.address, folder: game.dataDirectory);
        WinTheRoadOfTheDay(again);
        Until(again, () => fake.requests.Count == 2, "the second run sent");
        Assert.Equal("Bearer " + key, fake.requests[1].authorization);
        Assert.Equal(bytes, File.ReadAllBytes(keyFile));

        // The preferences are written now so that the search below reads their latest state from
        // disk. The key file itself is left out of the search, as is the lock file.
        again.Preferences.Save();
        again.host.engine.Stop();
        foreach (var file in Directory.GetFiles(game.dataDirectory).Where(f => Path.GetFileName(f) is not (BoardKey.fileName or Storage.lockFileName)))
            Assert.DoesNotContain(key, File.ReadAllText(file));
        Assert.DoesNotContain(again.Log.Lines(), line => line.Contains(key, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each held text fails the key check. It must survive unchanged under the .bak name, while a
    /// key that passes takes its place, and the log mentions it once.
    /// </summary>
    [Theory]
    [InlineData("not a key at all")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAB")]
    public void A_damaged_key_file_is_kept_aside_and_a_new_key_made(string held)
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Written before the game starts, because the key file is read during the start: the
        // checks below follow Play directly, with no run played.
        File.WriteAllText(Path.Combine(folder, BoardKey.fileName), held);
        using var game = Play(FakeBoard.Offline(), folder: folder);
        Assert.Equal(held, File.ReadAllText(Path.Combine(folder, BoardKey.fileName + ".bak")));
        Assert.True(BoardKey.IsKey(File.ReadAllText(Path.Combine(folder, BoardKey.fileName)).Trim()));
        Assert.Equal(1, game.Log.CountContaining("The board key '"));
    }

    /// <summary>
    /// No choice at all, an empty address, and an address of a scheme the board does not take must
    /// behave alike: a won run, the end card and the board window together cause no call and create
    /// no key file.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", name)]
    [InlineData("", "")]
    [InlineData("ftp://board.example/", name)]
    public void With_no_board_set_the_game_makes_no_call_and_keeps_no_key(string? address, string? player)
    {
        // The counter is static and other tests add to it, so only the difference from this value
        // means anything.
        int before = WebLink.calls;
        using var game = Play(address, player);
        WinTheRoadOfTheDay(game);
        game.Frames(10);
        Assert.Equal("", BoardLine());
        game.Click("menuButton");
        game.Frames(3);
        game.Click("roadsButton");
        game.Click("todaysBoardButton");
        game.Frames(5);
        Assert.StartsWith("No board", game.Scene.FindActive<TodaysBoardWindow>()!.heading.text);
        Assert.Equal(before, WebLink.calls);
        Assert.False(File.Exists(Path.Combine(game.dataDirectory, BoardKey.fileName)));
    }

    /// <summary>
    /// Each row after the first breaks one of the two conditions, a won run and today's road, so
    /// dropping either check in the game fails a row of its own. The other road is that of three
    /// days ahead.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void Only_a_won_run_of_the_road_of_the_day_is_sent(bool roadOfTheDay, bool won, int sent)
    {
        using var fake = new FakeBoard();
        using var game = Play(fake.address, road: roadOfTheDay ? Today : RoadCode.OfTheDay(DateTime.UtcNow.AddDays(3)));
        Assert.Equal(roadOfTheDay, Flow.run.road == Today);
        game.Click("startButton");
        game.Frames(30);
        game.EndRun(won);
        game.Frames(3);
        if (sent > 0) Until(game, () => Board.lastRun is { underWay: false }, "the board's answer");
        else game.Frames(30);
        Assert.Equal(sent, fake.requests.Count);
        Assert.Equal(sent > 0 ? "#12 of 340 today" : "", Board.EndCardLine());
    }

    // The board takes no name this short: the game sends nothing under it, and Settings say why.
    [Theory]
    [InlineData("Bo", 0, "A name is 3 to 16 letters: give a longer one")]
    [InlineData("Bob", 1, "On: runs of the road of the day are sent")]
    public void A_name_shorter_than_the_board_takes_sends_nothing_and_settings_say_why(string player, int sent, string status)
    {
        // The two rows sit on either side of the limit: "Bo" has two letters and is held back,
        // "Bob" has three and is sent. Both are given a working board, so the name alone makes the
        // difference.
        using var fake = new FakeBoard();
        using var game = Play(fake.address, player);
        Assert.Equal(status, Board.Status());
        WinTheRoadOfTheDay(game);
        if (sent > 0) Until(game, () => Board.lastRun is { underWay: false }, "the board's answer");
        else game.Frames(30);
        Assert.Equal(sent, fake.requests.Count);
        Assert.Equal(sent > 0 ? "#12 of 340 today" : "", BoardLine());
    }

    [Theory]
    [InlineData("http://192.0.2.7:5080/", false)]
    [InlineData("http://10.1.2.3/board", false)]
    [InlineData("http://board.example/", false)]
    [InlineData("http://localhost:{port}/", true)]
    [InlineData("http://127.0.0.1:{port}/", true)]
    public void The_key_goes_over_plain_http_only_to_this_machine(string address, bool sent)
    {
        using var fake = new FakeBoard();
        address = address.Replace("{port}", new Uri(fake.address).Port.ToString());
        int before = WebLink.calls;
        using var game = Play(address);
        WinTheRoadOfTheDay(game);
        // A turned-down address also ends with underWay false, so one wait serves both outcomes.
        // The call counter then shows that the refusal came before any connection was tried.
        Until(game, () => Board.lastRun is { underWay: false }, "the board's answer");
        Assert.Equal(sent ? "#12 of 340 today" : BoardClient.keyInTheClear, BoardLine());
        Assert.Equal(sent ? 1 : 0, WebLink.calls - before);
        Assert.Equal(sent ? 1 : 0, fake.requests.Count);
        Assert.Equal(sent ? 0 : 1, game.Log.CountContaining("is plain http to another machine: the key never goes there"));
    }

    /// <summary>
    /// Walks one window from off to on: address, Tab, name, then the key shown, a bad paste, a good
    /// paste and the closing. The steps build on each other, as the key shown first is the one
    /// later expected in the .bak file.
    /// </summary>
    [Fact]
    public void The_daily_board_window_takes_an_address_and_a_name_typed_and_shows_and_takes_the_key()
    {
        using var fake = new FakeBoard();
        using var game = Play(null, null);
        game.Click("settingsButton");
        game.Click("dailyBoardButton");
        game.Frames(1);
        var window = game.Scene.FindActive<DailyBoardWindow>()!;
        Assert.Equal("Off: the game plays offline", window.status.text);

        // Typed into the address field, then Tab to the name, as a keyboard does.
        game.Click("addressField");
        Type(game, fake.address);
        game.host.PressKey(Key.Tab);
        game.Frames(1);
        Assert.True(game.UiFocus.IsFocused(window.playerField));
        // The field tidies what is typed: the double space becomes one and the exclamation mark is
        // dropped, while the ë stays.
        Type(game, "Ada  Zoë!");
        Assert.Equal("Ada Zoë", window.playerText.text);
        Assert.Equal("On: runs of the road of the day are sent", window.status.text);
        Assert.True(Board.isOn);

        game.Click("showKeyButton");
        string key = File.ReadAllText(Path.Combine(game.dataDirectory, BoardKey.fileName)).Trim();
        Assert.Equal(key, game.Clipboard.text);

        // A key from another machine replaces it, the old one kept aside; a text that is no key changes nothing.
        game.Clipboard.text = "not a key";
        game.Click("pasteKeyButton");
        Assert.StartsWith("That is not a board key", window.keyLine.text);
        // Spaces and a line break around a copied key must not spoil it: the text is trimmed
        // before it is checked and stored.
        string other = BoardKey.Make();
        game.Clipboard.text = "  " + other + "\n";
        game.Click("pasteKeyButton");
        Assert.Equal(other, File.ReadAllText(Path.Combine(game.dataDirectory, BoardKey.fileName)).Trim());
        Assert.Equal(key, File.ReadAllText(Path.Combine(game.dataDirectory, BoardKey.fileName + ".bak")).Trim());

        // Closed, the window keeps both in the preferences, never the key.
        game.host.PressKey(Key.Escape);
        game.Frames(2);
        Assert.Null(game.Scene.FindActive<DailyBoardWindow>());
        var preferences = File.ReadAllText(Path.Combine(game.dataDirectory, Preferences.fileName));
        Assert.Contains("\"boardAddress\": \"" + fake.address + "\"", preferences);
        Assert.Contains("\"boardPlayer\": \"Ada Zo\\u00EB\"", preferences);
        Assert.DoesNotContain(other, preferences);
    }

    // The keys that type are the field's while it has the focus: R (try again), S (come down), Space
    // (a screenshot) and Tab's neighbours type into it, and do nothing else.
    [Theory]
    [InlineData("addressField", "https://rs.example/ r s", "https://rs.example/rs")]
    [InlineData("playerField", "Rs  S r", "Rs S r")]
    public void A_board_field_takes_the_keys_that_type_and_nothing_else_happens(string field, string typed, string kept)
    {
        using var game = Play(null, null);
        game.Click("settingsButton");
        game.Click("dailyBoardButton");
        game.Frames(1);
        var window = game.Scene.FindActive<DailyBoardWindow>()!;
        game.Click(field);
        // Focus and screenshot count are noted before typing, so that the end can show that no key
        // moved the focus or took a picture.
        var focus = game.UiFocus.focused;
        int screenshots = game.Log.CountContaining("Screenshot");
        foreach (char c in typed)
        {
            // Each character arrives both as a key press and as text in the same frame, as from a
            // keyboard; without the press, no shortcut could fire and the test would prove
            // nothing. Letters map to their own key whatever their case, the space to Space, and
            // everything else, such as the colon and the dot, to Slash.
            game.host.PressKey(c switch { ' ' => Key.Space, >= 'a' and <= 'z' => Enum.Parse<Key>(char.ToUpperInvariant(c).ToString()), >= 'A' and <= 'Z' => Enum.Parse<Key>(c.ToString()), _ => Key.Slash });
            game.host.input.typed = c.ToString();
            game.Frames(1);
            game.host.input.typed = null;
        }
        game.Frames(2);
        // The address field drops spaces altogether, while the name field keeps single ones, so
        // the same kind of typing gives two different results.
        Assert.Equal(kept, (field == "addressField" ? window.addressText : window.playerText).text);
        Assert.Equal((focus, screenshots, RunPhase.Menu), (game.UiFocus.focused, game.Log.CountContaining("Screenshot"), Flow.run.phase));
        Assert.NotNull(game.Scene.FindActive<DailyBoardWindow>());
    }

    /// <summary>
    /// Sends text alone, one character a frame, without key presses. The text is cleared at the end
    /// and one more frame run, so the last character is not typed again by later frames.
    /// </summary>
    static void Type(HeadlessGame game, string text)
    {
        foreach (char c in text)
        {
            game.host.input.typed = c.ToString();
            game.Frames(1);
        }
        game.host.input.typed = null;
        game.Frames(1);
    }

    // A run file of the road of the day as a board would list it: ten seconds, steered by nobody.
    static byte[] RunOf(RoadCode road, int ticks = 600)
    {
        // One input of 0 is added per tick and one sample for every third tick, plus the first:
        // 600 ticks give 201 samples, the last at 60 along the road. The file is well formed and
        // claims a finish with a bronze medal, though its inputs never steer, which is why the
        // game's own proof turns such a run down.
        var inputs = new RunInputs();
        for (int i = 0; i < ticks; i++) inputs.Add(0);
        var samples = Enumerable.Range(0, ticks / 3 + 1).Select(i => new RunSample(new Vector3(0f, 1f, i * 0.3f), Quaternion.Identity, RunPose.Running, 6)).ToList();
        return RunFile.Encode(road, ticks, Medal.Bronze, inputs, samples)!;
    }

    /// <summary>
    /// One entry of the board's JSON. Seconds follow from ticks at 60 a second, so 5030 ticks are
    /// written as 83.83.
    /// </summary>
    static string Place(int rank, string player, int ticks, string runId) =>
        $$"""{"rank":{{rank}},"player":"{{player}}","ticks":{{ticks}},"seconds":{{ticks / 60.0:0.00}},"runId":"{{runId}}"}""";

    /// <summary>
    /// The last two cases are turned down before any proof is run, and the "not proved" case by the
    /// proof itself. In all three the game stays in the menu and the window gives the reason.
    /// </summary>
    [Theory]
    [InlineData("race", "")]
    [InlineData("watch", "")]
    [InlineData("not proved", "That run cannot be raced: claims 10.00 s; its inputs lose the run")]
    [InlineData("another road", "That run cannot be raced: it is a run of another road")]
    [InlineData("not the run listed", "That run cannot be raced: the board sent another run than the one it lists")]
    public void Todays_board_lists_the_top_ten_and_the_players_place_each_raced_or_watched_once_proved(string what, string said)
    {
        using var fake = new FakeBoard();
        var file = RunOf(what == "another road" ? new RoadCode(7) : Today);
        var id = BoardClient.RunId(file);
        // A run of 660 ticks put under the id of the 600-tick one: its bytes give a different id,
        // which is how the game notices that it was sent something else.
        fake.runs[id] = what == "not the run listed" ? RunOf(Today, 660) : file;
        // Ranks 1 to 10 take 5030 to 5300 ticks, and all of them point to the same run file, so
        // any row would fetch it.
        var top = Enumerable.Range(1, 10).Select(r => Place(r, "Runner" + r, 5000 + r * 30, id));
        fake.boardJson = $$"""{"day":"2027-01-04","road":"{{Today}}","entries":340,"top":[{{string.Join(",", top)}}],"around":[{{Place(56, "Bo", 6000, id)}},{{Place(57, name, 6060, id)}}]}""";
        using var game = Play(fake.address);
        var proved = new List<byte[]>();
        // Takes the place of the real proof and notes what it was given. Null means that the run
        // holds up; a text is the reason why it does not.
        Board.verifyRun = bytes =>
        {
            proved.Add(bytes);
            return Task.FromResult(what == "not proved" ? "claims 10.00 s; its inputs lose the run" : (string?)null);
        };
        game.Click("roadsButton");
        game.Click("todaysBoardButton");
        var window = game.Scene.FindActive<TodaysBoardWindow>()!;
        Until(game, () => window.rows[0].text.text.Length > 0, "today's board");
        Assert.Equal("/v1/boards/today?top=10&around=Ada%20Zo%C3%AB", fake.requests[0].path);
        Assert.Equal($"Road {Today}: 340 entries today", window.heading.text);
        Assert.Equal("1.  Runner1   83.83 s", window.rows[0].text.text);
        // The eleventh row is the player's own place from the "around" list, not the neighbour at
        // 56 who comes first there; 6060 ticks are 101.00 s.
        Assert.Equal("57.  Ada Zoë   101.00 s", window.rows[10].text.text);

        game.Click(what == "watch" ? "watchPlace10" : "placeRow10");
        // Success closes the window and failure changes its text, so either one ends the wait.
        Until(game, () => window.isDestroyed || window.said.text != TodaysBoardWindow.fetchingLine, "the run fetched");
        game.Frames(3);
        if (said.Length > 0)
        {
            Assert.Equal(said, window.said.text);
            Assert.Equal(RunPhase.Menu, Flow.run.phase);
            // Counts the proofs to tell how far the run got: one if the proof refused it, none if
            // its road or id gave it away first.
            Assert.Equal(what == "not proved" ? 1 : 0, proved.Count);
            return;
        }
        Assert.Equal(file, Assert.Single(proved));
        if (what == "watch") Assert.Equal(RunPhase.Replay, Flow.run.phase);
        else
        {
            // Raced as a rival dropped on the window is, and kept among the rivals.
            Assert.Equal(RunPhase.Running, Flow.run.phase);
            Assert.Equal(600, Flow.run.rival!.ticks);
            // Racing a place also stores it, so the run can be found again among the rivals of
            // this road.
            Assert.Single(game.RivalRecords.Of(Today));
        }
    }

    /// <summary>
    /// A focused component may already be destroyed along with its window, so its existence is
    /// checked before its name is read; null stands for no usable focus.
    /// </summary>
    static string? Focused => HeadlessGame.current.UiFocus.focused is { } c && Component.Exists(c) ? c.name : null;

    /// <summary>
    /// Two frames follow each press so the focus or window it changes has settled before the next
    /// look.
    /// </summary>
    static void Pad(HeadlessGame game, PadButton button)
    {
        game.host.PressButton(button);
        game.Frames(2);
    }

    // A gamepad can neither type nor point: it reaches the board from the Roads window, races a place,
    // and in Settings reaches the key's buttons; B closes each window again.
    [Fact]
    public void The_board_windows_work_with_a_gamepad_alone()
    {
        using var fake = new FakeBoard();
        var file = RunOf(Today);
        var id = BoardClient.RunId(file);
        fake.runs[id] = file;
        fake.boardJson = $$"""{"day":"2027-01-04","road":"{{Today}}","entries":1,"top":[{{Place(1, "Bo", 600, id)}}],"around":[]}""";
        using var game = Play(fake.address);
        Board.verifyRun = _ => Task.FromResult<string?>(null);

        game.Click("settingsButton");
        game.Frames(2);
        // The names passed on the way are collected for the failure message, and each walk has a
        // fixed number of steps, so a button that cannot be reached fails the test instead of
        // looping.
        var walked = new List<string?>();
        // Down the rows to the last, then across to the button beside the follow buttons.
        for (int i = 0; i < 20 && Focused is not ("twitter" or "dailyBoardButton"); i++)
        {
            Pad(game, PadButton.DpadDown);
            walked.Add(Focused);
        }
        // The walk down may end on the neighbouring button in the same row; one step left then
        // reaches the wanted one.
        if (Focused == "twitter") Pad(game, PadButton.DpadLeft);
        Assert.True(Focused == "dailyBoardButton", string.Join(" ", walked) + " " + Focused);
        Pad(game, PadButton.A);
        Assert.NotNull(game.Scene.FindActive<DailyBoardWindow>());
        walked.Clear();
        for (int i = 0; i < 4 && Focused != "showKeyButton"; i++)
        {
            Pad(game, PadButton.DpadDown);
            walked.Add(Focused);
        }
        Assert.True(Focused == "showKeyButton", string.Join(" ", walked));
        Pad(game, PadButton.A);
        // The A button on the key's button does what a click does: the key is now on the
        // clipboard.
        Assert.Equal(File.ReadAllText(Path.Combine(game.dataDirectory, BoardKey.fileName)).Trim(), game.Clipboard.text);
        Pad(game, PadButton.B);
        Pad(game, PadButton.B);
        Assert.Null(game.Scene.FindActive<DailyBoardWindow>());

        game.Click("roadsButton");
        game.Frames(2);
        walked.Clear();
        for (int i = 0; i < 4 && Focused != "todaysBoardButton"; i++)
        {
            Pad(game, PadButton.DpadDown);
            walked.Add(Focused);
        }
        Assert.True(Focused == "todaysBoardButton", string.Join(" ", walked));
        Pad(game, PadButton.A);
        var window = game.Scene.FindActive<TodaysBoardWindow>()!;
        Until(game, () => window.rows[0].text.text.Length > 0, "today's board");
        walked.Clear();
        for (int i = 0; i < 3 && Focused != "placeRow0"; i++)
        {
            Pad(game, PadButton.DpadDown);
            walked.Add(Focused);
        }
        Assert.True(Focused == "placeRow0", string.Join(" ", walked));
        Pad(game, PadButton.A);
        Until(game, () => Flow.run.phase == RunPhase.Running, "the race");
        Assert.Equal(600, Flow.run.rival!.ticks);
    }

    // The game's own proof, not a stand-in: a board's file that claims a win its inputs never make is refused.
    [Fact]
    public void A_forged_run_from_the_board_is_refused_by_the_game_own_proof()
    {
        // verifyRun is left alone here, so the game's real proof judges the file. It claims 180
        // ticks, or 3.00 s, with inputs that never steer. Its id and road are right, so nothing
        // but the proof can turn it down.
        using var fake = new FakeBoard();
        var file = RunOf(Today, 180);
        var id = BoardClient.RunId(file);
        fake.runs[id] = file;
        fake.boardJson = $$"""{"day":"2027-01-04","road":"{{Today}}","entries":1,"top":[{{Place(1, "Cheat", 180, id)}}],"around":[]}""";
        using var game = Play(fake.address);
        game.Click("roadsButton");
        game.Click("todaysBoardButton");
        var window = game.Scene.FindActive<TodaysBoardWindow>()!;
        Until(game, () => window.rows[0].text.text.Length > 0, "today's board");
        game.Click("placeRow0");
        // The proof may take longer than Until allows, so this wait has its own limit of two
        // minutes.
        var clock = Stopwatch.StartNew();
        while (window.said.text == TodaysBoardWindow.fetchingLine && clock.Elapsed < TimeSpan.FromMinutes(2)) game.Frames(1);
        Assert.StartsWith("That run cannot be raced: claims 3.00 s; its inputs", window.said.text);
        Assert.Equal(RunPhase.Menu, Flow.run.phase);
        Assert.Equal(1, game.Log.CountContaining("(#1 on today's board) cannot be raced"));
    }

    /// <summary>
    /// The exit code says what became of the run: 0 listed, 1 refused by the board, 2 not sent
    /// because the address or the file cannot be used, 3 board unreachable and the run kept. Only
    /// code 3 leaves a file in the outbox. Code 2 explains itself on the error stream, the others
    /// on standard output.
    /// </summary>
    [Theory]
    [InlineData("listed", 0, "listed: road {road}, 10.00 s, #12 of 340 today", 0)]
    [InlineData("refused", 1, "refused: road {road}, 10.00 s: That name belongs to another player", 0)]
    [InlineData("busy", 3, "board unreachable: Busy (again in 30 s); road {road}, 10.00 s waits in the outbox and is sent at the next start", 1)]
    [InlineData("offline", 3, "board unreachable: ", 1)]
    [InlineData("in the clear", 2, "", 0)]
    [InlineData("not a run", 2, "", 0)]
    public void Submit_on_the_command_line_prints_the_board_answer_and_exits_by_it(string board, int exit, string printed, int waiting)
    {
        using var fake = new FakeBoard
        {
            runAnswer = board switch
            {
                "refused" => (403, FakeBoard.Error("name-taken", "That name belongs to another player"), null),
                "busy" => (503, FakeBoard.Error("busy", "Busy"), 30),
                _ => (200, FakeBoard.Listed(12, 340), null),
            },
        };
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var runFile = Path.Combine(folder, "mine.run");
        File.WriteAllBytes(runFile, board == "not a run" ? new byte[] { 1, 2, 3 } : RunOf(Today));
        // The offline case and the plain http one use addresses other than the fake board's, so a
        // request recorded there would be a mistake.
        string address = board switch { "offline" => FakeBoard.Offline(), "in the clear" => "http://board.example/", _ => fake.address };
        var output = new StringWriter();
        var errors = new StringWriter();
        var (stdout, stderr) = (Console.Out, Console.Error);
        // Points the program at the temporary folder, so that its key and outbox land there and
        // not among the player's own data.
        Environment.SetEnvironmentVariable(Storage.overrideVariable, folder);
        int code;
        // The console's writers belong to the whole process, so they are put back even if Main
        // throws.
        try
        {
            Console.SetOut(output);
            Console.SetError(errors);
            code = Program.Main(new[] { "--submit", runFile, "--board", address, "--player", name });
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
        try
        {
            Assert.Equal(exit, code);
            if (printed.Length > 0) Assert.StartsWith(printed.Replace("{road}", Today.ToString()), output.ToString().Trim());
            else Assert.StartsWith("--submit: ", errors.ToString());
            var outbox = Path.Combine(folder, Outbox.folder);
            Assert.Equal(waiting, Directory.Exists(outbox) ? Directory.GetFiles(outbox).Length : 0);
            // A busy board did receive the run, so code 3 counts one request there and none when
            // offline; code 2 stops before sending.
            Assert.Equal(exit is 0 or 1 or 3 && board != "offline" ? 1 : 0, fake.requests.Count);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// Parsing alone must fail with the exact message, before anything is started: a wrong scheme,
    /// a missing value, an empty name, and an option that does not go with --submit.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--board", "ftp://board.example/" }, "--board ftp://board.example/: A board address starts with https:// (or http:// on this machine).")]
    [InlineData(new[] { "--board" }, "--board needs the board's address (https://…).")]
    [InlineData(new[] { "--player", "" }, "--player needs the player's name on the board (at most 16 letters).")]
    [InlineData(new[] { "--submit", "a.run", "--headless" }, "--submit takes a run file, and --board and --player, and no other option.")]
    public void Board_options_that_cannot_be_used_are_refused_with_why(string[] args, string error)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var why));
        Assert.Equal(error, why);
    }
}
