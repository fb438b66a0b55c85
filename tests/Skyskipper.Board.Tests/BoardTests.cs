/*
 * Plays the board's rules through HTTP: listing, ranking, names and keys, refusals, rate limits, a
 * full queue, a broken store and the closing of a day. The abstract class holds the tests, and the
 * two sealed classes at the end run them by handing in their kind of store. A test starts a board
 * on a new store with its clock set, sends runs from PlayedRuns and asserts on the status, the
 * error code and the JSON. The operator's commands and the breaking of a store go past HTTP,
 * straight to the store that the board's storeArgs name.
 */
using System.Net;
using System.Security.Cryptography;

namespace Skyskipper.Board.Tests;

/// <summary>
/// The board as the game meets it, through HTTP: players send the runs they won on the road of the
/// day and read the board back. Every test runs on SQLite and on a real PostgreSQL (the two
/// classes below), each on a store of its own.
/// </summary>
public abstract class BoardTests(IStores stores)
{
    /// <summary>
    /// Without a time the clock stands at PlayedRuns.today, which the tests expect to be
    /// 2027-01-04; the literal days and roads below depend on it.
    /// </summary>
    protected async Task<Board> StartAsync(DateTimeOffset? now = null, params string[] settings) =>
        await Board.StartAsync(await stores.NewStoreAsync(), now ?? PlayedRuns.today, settings);

    /// <summary>
    /// The run's id as the tests expect it: SHA-256 of the file's exact bytes in lower-case hex, so
    /// one changed byte makes another run.
    /// </summary>
    static string Hash(byte[] file) => Convert.ToHexStringLower(SHA256.HashData(file));

    // (the run file's version: 4, or 3 as the game wrote it before the come-down control)
    [Theory]
    [InlineData(4)]
    [InlineData(3)]
    public async Task A_verified_run_is_listed_once_and_its_file_can_be_downloaded_to_race(int version)
    {
        await using var board = await StartAsync();
        var ada = Board.NewKey();
        var run = version == 4 ? PlayedRuns.Expert : PlayedRuns.Untouched;
        var file = version == 4 ? PlayedRuns.File(run) : PlayedRuns.AsVersion3(run);
        // Makes sure that the file really carries the version under test; otherwise the version 3
        // case could pass on a version 4 file.
        Assert.Equal(version, RunFile.Decode(file, out _)!.version);

        var sent = await board.SendAsync(file, "Ada", ada);
        Assert.Equal(HttpStatusCode.OK, sent.status);
        Assert.True(sent["listed"].GetBoolean());
        Assert.True(sent["improved"].GetBoolean());
        Assert.Equal("2027-01-04", sent["day"].GetString());
        Assert.Equal("D5ESP7", sent["road"].GetString());
        Assert.Equal(run.ticks, sent["ticks"].GetInt32());
        // Sixty ticks make a second, rounded to hundredths: 1234 ticks are 20.57 seconds.
        Assert.Equal(Math.Round(run.ticks / 60.0, 2), sent["seconds"].GetDouble());
        Assert.Equal(1, sent["rank"].GetInt32());
        Assert.Equal(1, sent["entries"].GetInt32());
        // Null means that nobody is ahead. A tie with the place ahead gives 0 instead, as the
        // ranking test shows, so the two must stay distinct.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, sent["secondsToNext"].ValueKind);
        Assert.Equal(Hash(file), sent["runId"].GetString());

        // The outbox sends it again after a lost answer: the same answer, listed once.
        var again = await board.SendAsync(file, "Ada", ada);
        Assert.Equal(HttpStatusCode.OK, again.status);
        Assert.Equal(1, again["entries"].GetInt32());
        Assert.Equal(1, (await board.GetAsync("/v1/today"))["entries"].GetInt32());

        var (downloaded, cacheControl) = await board.DownloadAsync($"/v1/runs/{Hash(file)}");
        // The bytes must come back exactly as sent, in the version they were sent in: the id is
        // their hash, which is also why the answer may be cached for a year as immutable.
        Assert.Equal(file, downloaded);
        Assert.Equal("public, max-age=31536000, immutable", cacheControl);
        Assert.Equal("no-run", (await board.GetAsync($"/v1/runs/{new string('0', 64)}")).error);

        // The name is looked up whatever its case, and answered as it was first spelled.
        var history = await board.GetAsync("/v1/players/ada/history?days=7");
        Assert.Equal("Ada", history["player"].GetString());
        var entry = Assert.Single(history["entries"].EnumerateArray());
        Assert.Equal((1, 1, Hash(file)), (entry.GetProperty("rank").GetInt32(), entry.GetProperty("entries").GetInt32(), entry.GetProperty("runId").GetString()));
        Assert.Equal("no-player", (await board.GetAsync("/v1/players/Nobody/history")).error);

        var today = await board.GetAsync("/v1/boards/today");
        // Today's board still changes, so it may be cached for five seconds only; a past day's
        // gets an hour in the last test.
        Assert.Equal("public, max-age=5", today.cacheControl);
        Assert.Equal(["Ada"], await board.PlayersAsync());
    }

    // (how the file was changed, the answer's status and code, words of its reason)
    [Theory]
    [InlineData("a tick more", 422, "not-verified", "claims")]
    [InlineData("a second less", 422, "not-verified", "its inputs")]
    [InlineData("steering it never had", 422, "not-verified", "its inputs")]
    [InlineData("a better medal", 422, "not-verified", "claims gold")]
    [InlineData("other rules", 422, "other-rules", "other rules")]
    [InlineData("no medal", 422, "not-won", "won")]
    [InlineData("no steering", 422, "not-verified", "steering")]
    [InlineData("another road", 409, "not-todays-road", "not today's road")]
    public async Task A_forged_run_is_refused_with_what_differs_and_never_listed(string how, int status, string code, string reason)
    {
        await using var board = await StartAsync();
        // RunVerifier.Replay plays up to two seconds past the claimed ticks. A run that claims one
        // second less than it took can thus still reach its real finish, and Verify can say when
        // its inputs finish.
        var refused = await board.SendAsync(PlayedRuns.Forged(PlayedRuns.Expert, how), "Mallory", Board.NewKey());
        Assert.Equal((HttpStatusCode)status, refused.status);
        Assert.Equal(code, refused.error);
        // Only a few words of the reason are matched, so its wording may change around them, while
        // the error code must match exactly.
        Assert.Contains(reason, refused["reason"].GetString());
        Assert.Empty(await board.PlayersAsync());
        // A refused run claims no name.
        Assert.Equal(HttpStatusCode.NotFound, (await board.GetAsync("/v1/players/Mallory/history")).status);
    }

    [Fact]
    public async Task Players_rank_by_ticks_then_by_who_sent_first_with_one_entry_each()
    {
        await using var board = await StartAsync();
        string ada = Board.NewKey(), bob = Board.NewKey(), cid = Board.NewKey();
        var fast = PlayedRuns.Expert;
        // Ticks to seconds, as the answer's secondsToNext gives them: 90 ticks apart is 1.5.
        double Gap(int slower, int faster) => Math.Round((slower - faster) / 60.0, 2);

        var first = await board.SendAsync(PlayedRuns.Untouched, "Ada", ada);
        Assert.Equal((1, 1), (first["rank"].GetInt32(), first["entries"].GetInt32()));

        var bobs = await board.SendAsync(fast, "Bob", bob);
        Assert.Equal((1, 2), (bobs["rank"].GetInt32(), bobs["entries"].GetInt32()));

        // A slower run changes nothing, and answers with the standing of the entry kept.
        var slower = await board.SendAsync(PlayedRuns.Steered, "Ada", ada);
        Assert.Equal(HttpStatusCode.OK, slower.status);
        Assert.False(slower["improved"].GetBoolean());
        // Bob has passed her, so Ada is second of two. The ticks are those of the Untouched run
        // she keeps, not of the Steered one just sent, which must be the slower for this case to
        // hold.
        Assert.Equal((2, 2, PlayedRuns.Untouched.ticks), (slower["rank"].GetInt32(), slower["entries"].GetInt32(), slower["ticks"].GetInt32()));
        Assert.Equal(Gap(PlayedRuns.Untouched.ticks, fast.ticks), slower["secondsToNext"].GetDouble());

        // Bob's own file is Bob's: another player sending it lists nothing.
        Assert.Equal("already-listed", (await board.SendAsync(fast, "Cid", cid)).error);

        // As fast as Bob, later: behind him, no time to the place ahead.
        var tie = await board.SendAsync(PlayedRuns.Nudged(fast, 1), "Cid", cid);
        // The nudged run must be a different file with the same ticks: the same file would be
        // refused as already listed, and other ticks would not make a tie.
        Assert.Equal((2, 3), (tie["rank"].GetInt32(), tie["entries"].GetInt32()));
        Assert.Equal(0.0, tie["secondsToNext"].GetDouble());
        Assert.Equal(["Bob", "Cid", "Ada"], await board.PlayersAsync());

        // Ada's faster run replaces her entry: still one entry of hers, behind both who were first.
        var faster = await board.SendAsync(PlayedRuns.Nudged(fast, 2), "Ada", ada);
        Assert.True(faster["improved"].GetBoolean());
        // Ada was first to send that day, yet stands third: a tie is ordered by when the run that
        // counts was sent, and her replacement came after Bob's and Cid's.
        Assert.Equal((3, 3, fast.ticks), (faster["rank"].GetInt32(), faster["entries"].GetInt32(), faster["ticks"].GetInt32()));
        Assert.Equal(["Bob", "Cid", "Ada"], await board.PlayersAsync());

        // The two lists are cut apart from each other: top=1 leaves only Bob in one, while span=1
        // takes one place on either side of Cid, ranks 1 to 3, in the other. The entries still
        // count the whole board.
        var around = await board.GetAsync("/v1/boards/2027-01-04?top=1&around=Cid&span=1");
        Assert.Equal(3, around["entries"].GetInt32());
        Assert.Equal(new[] { "Bob" }, around["top"].EnumerateArray().Select(e => e.GetProperty("player").GetString()!));
        Assert.Equal(new[] { (1, "Bob"), (2, "Cid"), (3, "Ada") }, around["around"].EnumerateArray().Select(e => (e.GetProperty("rank").GetInt32(), e.GetProperty("player").GetString()!)));
        // Ada is last at rank 3, so one place either side would be 2 to 4, and the list stops at
        // 3.
        var atTheEnd = await board.GetAsync("/v1/boards/today?around=ada&span=1");
        Assert.Equal(new[] { 2, 3 }, atTheEnd["around"].EnumerateArray().Select(e => e.GetProperty("rank").GetInt32()));
        // A name that is not on the board gives an empty list and not an error.
        Assert.Empty((await board.GetAsync("/v1/boards/today?around=Nobody"))["around"].EnumerateArray());
    }

    [Fact]
    public async Task A_name_belongs_to_its_first_key_and_its_look_alikes_are_taken_too()
    {
        await using var board = await StartAsync();
        string ada = Board.NewKey(), other = Board.NewKey();
        Assert.Equal(HttpStatusCode.OK, (await board.SendAsync(PlayedRuns.Untouched, "Ada", ada)).status);
        // Nobody has listed this run yet, so a refusal below is about the name or the key and
        // cannot be "already-listed". Ada sends it herself at the end, which works only if the
        // refused sends left no trace of it.
        var file = PlayedRuns.File(PlayedRuns.Expert);

        // (the name another key sends, the code it gets)
        (string? name, string? key, string code)[] cases =
        [
            ("Ada", other, "name-taken"),
            ("ada", other, "name-taken"),
            ("  ADA ", other, "name-taken"),
            ("\u0410da", other, "name-taken"),        // a Cyrillic A
            ("\uFF21da", other, "name-taken"),        // a full-width A, which NFKC makes Latin
            ("Ad", other, "bad-name"),
            ("Ada  Lovelace", other, "bad-name"),
            ("Ada\u200B", other, "bad-name"),         // a zero-width space
            ("B\u043Ebby", other, "bad-name"),        // Latin with a Cyrillic o
            ("Ada!", other, "bad-name"),
            (null, other, "bad-name"),
            ("Eve", null, "no-key"),
            ("Eve", "not-a-key", "no-key"),
        ];
        // Spaces around a name are ignored, so "  ADA " is Ada's name, while a double space inside
        // makes it a bad one. A look-alike in one script is taken, but Latin mixed with a Cyrillic
        // letter is refused outright. Eve is a free name, so only her key can be at fault.
        foreach (var (name, key, code) in cases)
        {
            var refused = await board.SendAsync(file, name, key);
            // The cases share one board and one test, so the message has to say which of them
            // failed.
            Assert.True(code == refused.error, $"'{name}' with {(key == null ? "no key" : "a key")}: {refused.status} {refused.error}, not {code}");
        }
        Assert.Equal(["Ada"], await board.PlayersAsync());

        // Her own key lists under her name, however she spells it.
        var hers = await board.SendAsync(file, "ADA", ada);
        Assert.Equal("Ada", hers["player"].GetString());
    }

    [Fact]
    public async Task The_operator_hides_a_name_and_removes_an_entry_on_the_same_store()
    {
        // The operator changes the store behind the board's back. With the default cache a read
        // soon after could still show the old list, so caching is turned off.
        await using var board = await StartAsync(null, "Board:Cache:Seconds=0");
        string ada = Board.NewKey(), bob = Board.NewKey();
        await board.SendAsync(PlayedRuns.Expert, "Ada", ada);
        await board.SendAsync(PlayedRuns.Untouched, "Bob", bob);
        Assert.Equal(["Ada", "Bob"], await board.PlayersAsync());

        var said = new StringWriter();
        Assert.Equal(0, await Operator.RunAsync(["hide-name", "ada", .. board.storeArgs], said));
        // Zed has never played: a name can be hidden before anyone uses it, and a new key is then
        // told that it is taken.
        Assert.Equal(0, await Operator.RunAsync(["hide-name", "Zed", .. board.storeArgs], said));
        Assert.Equal(["Bob"], await board.PlayersAsync());
        // Hiding holds against the owner too: Ada's own key no longer gets her name.
        Assert.Equal("name-taken", (await board.SendAsync(PlayedRuns.Steered, "Ada", ada)).error);
        Assert.Equal("name-taken", (await board.SendAsync(PlayedRuns.Steered, "Zed", Board.NewKey())).error);

        Assert.Equal(0, await Operator.RunAsync(["remove-entry", "Bob", "2027-01-04", .. board.storeArgs], said));
        // The same command again finds no entry to remove and says so with exit code 1, where a
        // removal gives 0.
        Assert.Equal(1, await Operator.RunAsync(["remove-entry", "Bob", "2027-01-04", .. board.storeArgs], said));
        Assert.Empty(await board.PlayersAsync());
        Assert.Equal(0, await Operator.RunAsync(["remove-player", "Bob", .. board.storeArgs], said));
        // Removing the player frees the name for a new key, and the run Bob had listed can be
        // listed again; leftovers of either would refuse this send.
        Assert.Equal(HttpStatusCode.OK, (await board.SendAsync(PlayedRuns.Untouched, "Bob", Board.NewKey())).status);
    }

    // (which limit is low, what goes over it)
    [Theory]
    [InlineData("address")]
    [InlineData("key")]
    public async Task Past_a_rate_limit_the_board_says_when_to_come_back_and_others_go_on(string limit)
    {
        // Windows of an hour keep the permits from coming back while the test runs, however slow
        // the machine.
        await using var board = await StartAsync(null, limit == "address"
            ? ["Board:Limits:PerAddress:Permits=3", "Board:Limits:PerAddress:WindowSeconds=3600"]
            : ["Board:Limits:PerKey:Permits=2", "Board:Limits:PerKey:WindowSeconds=3600"]);
        string key = Board.NewKey();
        // The key's case sends junk on purpose: it is refused as a run but still uses up a permit,
        // and no proof has to be played.
        Func<Task<Answer>> ask = limit == "address" ? () => board.GetAsync("/v1/today") : () => board.SendAsync("junk"u8.ToArray(), "Ada", key);
        int allowed = limit == "address" ? 3 : 2;
        // Only "too many requests" is ruled out here, since junk within the limit gets an error of
        // its own.
        for (int i = 0; i < allowed; i++) Assert.NotEqual(HttpStatusCode.TooManyRequests, (await ask()).status);

        var over = await ask();
        Assert.Equal(HttpStatusCode.TooManyRequests, over.status);
        Assert.Equal("rate-limited", over.error);
        Assert.True(int.Parse(over.retryAfter!) is > 0 and <= 3600, over.retryAfter);

        // A load balancer's health check is never limited; another key is not this one.
        Assert.Equal(HttpStatusCode.OK, (await board.GetAsync("/health")).status);
        // "not-a-run" shows that the request got past the limiter to the reading of its body. The
        // address case has no such check, because this client's requests share one address.
        if (limit == "key") Assert.Equal("not-a-run", (await board.SendAsync("junk"u8.ToArray(), "Bob", Board.NewKey())).error);
    }

    [Fact]
    public async Task With_its_queue_of_proofs_full_the_board_says_busy_and_when_to_come_back()
    {
        // No worker and room for one: one run waits out its bound, the other finds the queue full.
        await using var board = await StartAsync(null, "Board:Verify:Workers=0", "Board:Verify:Queue=1", "Board:Verify:Seconds=1");
        // Both are sent at once, so either may be the one that takes the only place. With no
        // worker to empty the queue, that one is given up after its second.
        var answers = await Task.WhenAll(board.SendAsync(PlayedRuns.Expert, "Ada", Board.NewKey()), board.SendAsync(PlayedRuns.Untouched, "Bob", Board.NewKey()));
        foreach (var busy in answers)
        {
            Assert.Equal((HttpStatusCode.ServiceUnavailable, "busy"), (busy.status, busy.error));
            Assert.NotNull(busy.retryAfter);
        }
        // Both answers have the same code, and the reason tells them apart; which player gets this
        // one depends on the order of arrival, so any of them will do.
        Assert.Contains(answers, a => a["reason"].GetString()!.Contains("checking many runs"));
        Assert.Empty(await board.PlayersAsync());
        Assert.Equal(HttpStatusCode.OK, (await board.GetAsync("/health")).status);
    }

    [Fact]
    public async Task A_store_that_stops_answering_is_told_to_the_balancer_and_to_the_game()
    {
        await using var board = await StartAsync();
        // Healthy before the break, so the failure below can only come from the store.
        Assert.Equal(HttpStatusCode.OK, (await board.GetAsync("/health")).status);
        await stores.BreakAsync(board.storeArgs);

        var health = await board.GetAsync("/health");
        // The health answer names its trouble in "status", not in "error" as a refused send does.
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "store-unreachable"), (health.status, health["status"].GetString()));
        var sent = await board.SendAsync(PlayedRuns.Expert, "Ada", Board.NewKey());
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "unavailable"), (sent.status, sent.error));
        Assert.NotNull(sent.retryAfter);
    }

    // (what the body is, the answer's status and code)
    [Theory]
    [InlineData("one byte past the largest run file", 413, "too-large")]
    [InlineData("a megabyte", 413, "too-large")]
    [InlineData("nothing", 400, "not-a-run")]
    [InlineData("garbage", 400, "not-a-run")]
    [InlineData("a run cut in half", 400, "not-a-run")]
    [InlineData("a run with a byte changed inside", 400, "not-a-run")]
    [InlineData("a header alone that claims ten minutes", 400, "not-a-run")]
    public async Task A_hostile_body_is_refused_and_the_board_goes_on(string body, int status, string code)
    {
        await using var board = await StartAsync();
        var run = PlayedRuns.File(PlayedRuns.Expert);
        // The names are those of the cases above; one without an arm here throws, so a mistyped
        // case fails instead of testing nothing. The first is exactly one byte over the limit and
        // pins the boundary between 413 and 400.
        byte[] bytes = body switch
        {
            "one byte past the largest run file" => new byte[RunFile.maxBytes + 1],
            "a megabyte" => RandomNumberGenerator.GetBytes(1 << 20),
            "nothing" => [],
            "garbage" => RandomNumberGenerator.GetBytes(4000),
            "a run cut in half" => run[..(run.Length / 2)],
            "a run with a byte changed inside" => Changed(run, run.Length - 40),
            "a header alone that claims ten minutes" => TenMinutesClaimed(run),
            _ => throw new ArgumentException(body),
        };
        var refused = await board.SendAsync(bytes, "Ada", Board.NewKey());
        Assert.Equal(((HttpStatusCode)status, code), (refused.status, refused.error));
        Assert.Equal(HttpStatusCode.OK, (await board.GetAsync("/health")).status);
        Assert.Empty(await board.PlayersAsync());
    }

    static byte[] Changed(byte[] file, int at)
    {
        var copy = (byte[])file.Clone();
        // XOR with a value other than zero is sure to change the byte, and it is done on a copy,
        // so the caller's array stays whole.
        copy[at] ^= 0x5A;
        return copy;
    }

    // The header of a real run with its ticks and steering set to ten minutes and nothing after it.
    static byte[] TenMinutesClaimed(byte[] file)
    {
        // The slice is a copy. The two counts, four bytes each, lie at 22 to 25 and 27 to 30,
        // inside the 47 bytes kept; if the header's layout changes, these offsets must change with
        // it.
        var copy = file[..47];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(22), RunFile.maxTicks);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(27), RunFile.maxTicks);
        return copy;
    }

    // (when the run is sent, whose road it is, what the board says, the day it is listed on)
    [Theory]
    [InlineData("2027-01-04T00:14:00Z", "yesterday's", 200, null, "2027-01-03")]
    [InlineData("2027-01-04T00:16:00Z", "yesterday's", 410, "day-closed", null)]
    [InlineData("2027-01-05T00:14:00Z", "today's", 200, null, "2027-01-04")]
    [InlineData("2027-01-05T00:16:00Z", "today's", 410, "day-closed", null)]
    [InlineData("2027-01-06T00:10:00Z", "today's", 409, "not-todays-road", null)]
    public async Task A_run_of_a_days_road_is_taken_until_a_quarter_past_midnight(string sentAt, string whose, int status, string? code, string? day)
    {
        // The cases stand a minute before and after 00:15, when the day before closes. On the 6th
        // at 00:10 the 5th's road would still be open, but the 4th's is two days old, so it is
        // refused as not today's road and not as a closed day.
        await using var board = await StartAsync(ManualClock.At(sentAt));
        var run = whose == "today's" ? PlayedRuns.Expert : PlayedRuns.Yesterdays;
        var answer = await board.SendAsync(run, "Ada", Board.NewKey());
        Assert.Equal(((HttpStatusCode)status, code), (answer.status, answer.error));
        if (day == null) return;
        Assert.Equal(day, answer["day"].GetString());
        // The board is asked for by its day: in the accepted cases the clock is already in the
        // next one, so "today" would be another board.
        Assert.Equal(["Ada"], await board.PlayersAsync(day));
        Assert.Equal(run.code.ToString(), (await board.GetAsync($"/v1/boards/{day}"))["road"].GetString());
    }

    [Fact]
    public async Task Today_says_its_road_and_when_it_closes_and_the_health_answer_is_ok()
    {
        // A minute before midnight it is still the 4th, and the closing time is a quarter past the
        // coming midnight, sixteen minutes ahead.
        await using var board = await StartAsync(ManualClock.At("2027-01-04T23:59:00Z"));
        var today = await board.GetAsync("/v1/today");
        Assert.Equal(("2027-01-04", "D5ESP7", "2027-01-05T00:15:00Z", 0),
            (today["day"].GetString(), today["road"].GetString(), today["closesAt"].GetString(), today["entries"].GetInt32()));
        Assert.Equal("ok", (await board.GetAsync("/health"))["status"].GetString());
        Assert.Equal("bad-day", (await board.GetAsync("/v1/boards/last-week")).error);
        Assert.Equal("bad-request", (await board.GetAsync("/v1/boards/today?top=ten")).error);
        Assert.Equal("not-found", (await board.GetAsync("/v2/today")).error);
        // By this clock the 1st is long closed and its list settled, so it may be cached for an
        // hour.
        Assert.Equal("public, max-age=3600", (await board.GetAsync("/v1/boards/2027-01-01")).cacheControl);
    }
}

/// <summary>
/// The fixture is made once for the class and shared by its tests; what keeps them apart is the new
/// store that StartAsync asks it for.
/// </summary>
public sealed class SqliteBoardTests(SqliteStores stores) : BoardTests(stores), IClassFixture<SqliteStores>;

/// <summary>
/// Inherits the same tests, so a rule that holds on one database and not on the other fails in one
/// class only. A new test belongs in the base class, to run on both.
/// </summary>
public sealed class PostgresBoardTests(PostgresStores stores) : BoardTests(stores), IClassFixture<PostgresStores>;
