/*
 * Measures the board under load for one store or for two in turn, and turns the outcome into the
 * exit code. Main reads the options, pins this process to the client's cores, times one proof to
 * derive the send target, prepares the run files and hands each store to OneStoreAsync. That
 * method seeds a store, starts the board on it, runs the chosen phases through Load, and after the
 * stop phase compares the store with the answers the senders got. Each step yields 0, 1 or 2, and
 * the highest wins. The seeded players and their count travel between methods in static fields,
 * set before the board starts.
 */
using System.Data.Common;
using System.Globalization;
using Skyskipper.Board;
using Skyskipper.Board.Players;
using Skyskipper.Board.Store;

/// <summary>
/// The board under load, on SQLite and on a throw-away PostgreSQL: a board of 100,000 entries over
/// 30 days, the board on four cores, 64 connections from the other cores, each phase bounded in
/// requests and in time. Run with
/// <c>dotnet run -c Release --project bench/Skyskipper.BoardLoad -- [--store sqlite|postgres|both]</c>
/// (docs/board.md says more). Exit code 0 when every target is met, 1 when one is missed, 2 when
/// an entry was lost or listed twice, or the test could not run.
/// </summary>
public static class LoadProgram
{
    /// <summary>
    /// Defaults hold for each option not given; Read replaces them one by one and throws on what it
    /// can't accept, which Main turns into a usage line and exit code 2.
    /// </summary>
    sealed class Options
    {
        public string store = "both";
        public string serviceCores = "0-3", databaseCores = "4-7", clientCores = "8-14";
        public int connections = 64, entries = 100_000, days = 30;
        public int seconds = 15, submitSeconds = 40, restartSeconds = 40;
        public long requests = 2_000_000;
        public HashSet<string> phases = ["top", "around", "send", "stop"];

        public static Options Read(string[] args)
        {
            var o = new Options();
            // Arguments are taken in pairs, a name and then its value, so the loop runs only while
            // both are there.
            for (int i = 0; i + 1 < args.Length; i += 2)
            {
                string value = args[i + 1];
                // Parsed only when a numeric option asks for it, so a value such as "sqlite" never
                // reaches the parser. A bad number throws FormatException, one too large
                // OverflowException.
                int Int() => int.Parse(value, CultureInfo.InvariantCulture);
                switch (args[i])
                {
                    case "--store": o.store = value; break;
                    case "--service-cores": o.serviceCores = value; break;
                    case "--database-cores": o.databaseCores = value; break;
                    case "--client-cores": o.clientCores = value; break;
                    case "--connections": o.connections = Int(); break;
                    case "--entries": o.entries = Int(); break;
                    case "--days": o.days = Int(); break;
                    // Out-of-range times are pulled to the nearest bound instead of refused: 0
                    // becomes 1 and 500 becomes 300.
                    case "--seconds": o.seconds = Math.Clamp(Int(), 1, 300); break;
                    case "--submit-seconds": o.submitSeconds = Math.Clamp(Int(), 5, 300); break;
                    // At the least value, 10 s, the two stops are still apart: 2.5 s of load
                    // before the first and 3.5 s between the first restart and the second stop.
                    case "--restart-seconds": o.restartSeconds = Math.Clamp(Int(), 10, 300); break;
                    case "--requests": o.requests = long.Parse(value, CultureInfo.InvariantCulture); break;
                    // The list replaces the default set. Names aren't checked here: one that
                    // OneStoreAsync doesn't look for just selects nothing.
                    case "--phases": o.phases = [.. value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)]; break;
                    default: throw new ArgumentException($"no option {args[i]}");
                }
            }
            if (o.store is not ("sqlite" or "postgres" or "both")) throw new ArgumentException("--store is sqlite, postgres or both");
            return o;
        }
    }

    // The board's targets for one machine (docs/benchmarks.md).
    const double topTarget = 20_000, topP99 = 10, aroundTarget = 5_000, aroundP99 = 20, proofShare = 0.8;

    public static async Task<int> Main(string[] args)
    {
        // Set before anything is parsed or printed, and as the default for threads made later, so
        // figures look the same whatever the machine's locale.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Options options;
        try { options = Options.Read(args); }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine($"{e.Message}. Options: --store sqlite|postgres|both, --service-cores 0-3, --database-cores 4-7, --client-cores 8-14, " +
                "--connections 64, --entries 100000, --days 30, --seconds 15, --submit-seconds 40, --restart-seconds 40, --requests 2000000, --phases top,around,send,stop");
            return 2;
        }
        // Comes before the proof is timed and before the senders exist. Child processes inherit
        // this pinning, which is why the board and the database are started through taskset with
        // cores of their own.
        Cores.PinThisProcess(options.clientCores);
        Console.WriteLine($"board load test, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores here: board on {options.serviceCores}, " +
            $"PostgreSQL on {options.databaseCores}, client on {options.clientCores}; {options.connections} connections; load average {Cores.LoadAverage()}");

        // Taken once, so that the seeding, the run files and the final count all speak of the same
        // day.
        var today = BoardDay.Of(DateTimeOffset.UtcNow);
        var runs = Runs.Play(today);
        Console.WriteLine($"today's road {runs.played.code}: the pilot's run, {runs.played.ticks} ticks, {Medals.Name(runs.played.medal)}; each sender sends a file of it of its own");
        var proof = runs.OneCoreProof(15);
        int serviceCores = Cores.Count(options.serviceCores);
        // The target scales with this machine: a proof of 50 ms gives 20 a second on one core, 80
        // on four, and with a share of 0.8 a target of 64 a second.
        double oneCore = 1 / proof.TotalSeconds, proofTarget = proofShare * serviceCores * oneCore;
        Console.WriteLine($"one proof on one core: {proof.TotalMilliseconds:0} ms (median of 15), {oneCore:0.00} runs a second; target on {serviceCores} cores: {proofTarget:0.0} a second");

        // The files the senders send, made before the clock starts.
        int submitFiles = (int)Math.Ceiling(options.submitSeconds * serviceCores * oneCore * 1.5) + options.connections;
        // Half as many again as the cores could prove at full speed, plus one for each connection,
        // so that time and not files ends the phase. With 40 s, four cores and 20 proofs a second
        // that is 4,800 + 64 = 4,864. Were the files to run out early, the load could end before
        // the second stop.
        int restartFiles = (int)Math.Ceiling(options.restartSeconds * serviceCores * oneCore * 1.5) + options.connections;
        // The first arguments keep the three sets apart: the warm-up starts at 5,000, the send
        // phase at 10,000, and the stop phase where the send phase's files end.
        var warmFiles = runs.For(5_000, 2 * options.connections);
        var sendFiles = runs.For(10_000, submitFiles);
        var stopFiles = runs.For(10_000 + submitFiles, restartFiles);

        int worst = 0;
        foreach (var store in options.store == "both" ? ["sqlite", "postgres"] : new[] { options.store })
        {
            // A higher code is a worse outcome, so the maximum keeps the worst store's result, and
            // a store that fails doesn't keep the next one from being tested.
            try { worst = Math.Max(worst, await OneStoreAsync(store, options, today, warmFiles, sendFiles, stopFiles, proofTarget)); }
            // Whatever stops a store's round, it says why in a line, and its cluster and folder are removed on the way out.
            catch (Exception e)
            {
                Console.WriteLine($"{store}: the load test could not run: {e.Message}");
                worst = 2;
            }
        }
        return worst;
    }

    static async Task<int> OneStoreAsync(string kind, Options options, DateOnly today, byte[][] warmFiles, byte[][] sendFiles, byte[][] stopFiles, double proofTarget)
    {
        string folder = Path.Combine(Path.GetTempPath(), "skyskipper-load-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        // Declared outside the try so that the finally block can dispose of whatever had been
        // started when a step threw; null means it was never reached.
        Cluster? cluster = null;
        BoardProcess? board = null;
        int result = 0;
        try
        {
            // The second element is the connection string for PostgreSQL and the data folder for
            // SQLite. Store, VacuumAsync and CountAsync rely on that position.
            string[] storeArgs;
            if (kind == "postgres")
            {
                cluster = await Cluster.StartAsync(options.databaseCores);
                storeArgs = ["--db", cluster.connectionString];
            }
            else storeArgs = ["--data", Path.Combine(folder, "data")];

            // Filled through the board's own store code before the board starts.
            await using (var store = Store(kind, storeArgs))
            {
                var seeded = await Seed.FillAsync(store, today, options.entries, options.days);
                Console.WriteLine($"{kind}: seeded {seeded.entries:N0} entries over {options.days} days ({seeded.today:N0} today) in {seeded.took.TotalSeconds:0.0} s");
                if (kind == "postgres") await VacuumAsync(storeArgs[1]);
                todaysPlayers = seeded.todaysPlayers;
                seededToday = seeded.today;
            }

            board = new BoardProcess(options.serviceCores, storeArgs, Path.Combine(folder, "board.log"));
            // Returns once /health answers with success, so the first request of the warm-up finds
            // a board that is up.
            await board.StartAsync(TimeSpan.FromSeconds(60));
            // The board's address is chosen once, in its constructor, so this client stays usable
            // across the restarts below.
            using var http = Load.Client(board.address, options.connections);
            var time = TimeSpan.FromSeconds(options.seconds);
            var warm = TimeSpan.FromSeconds(3);

            // Today's top 10: the cached board.
            if (options.phases.Contains("top"))
            {
                const string top = "/v1/boards/today?top=10";
                // The result is dropped: this run only brings connections and caches to a steady
                // state before the timed one.
                await Load.ReadAsync("warm-up", http, options.connections, options.requests, warm, _ => top);
                var topPhase = await Load.ReadAsync($"{kind}: today's top 10", http, options.connections, options.requests, time, _ => top);
                result = Math.Max(result, Report(topPhase, topTarget, topP99));
            }

            // The entries around a player: a query a request, for players all over today's board.
            if (options.phases.Contains("around"))
            {
                var players = todaysPlayers;
                // Stepping by the prime 7919 scatters neighbouring requests over the board, and
                // reaches every player before repeating unless the list's length is a multiple of
                // 7919. With 3,333 players, requests 0, 1, 2 and 3 ask for indexes 0, 1253, 2506
                // and 426. The list must not be empty, since its length is the divisor.
                string Around(long n) => $"/v1/boards/today?around={Uri.EscapeDataString(players[(int)((n * 7919) % players.Length)])}&span=2";
                await Load.ReadAsync("warm-up", http, options.connections, options.requests, warm, Around);
                var aroundPhase = await Load.ReadAsync($"{kind}: around a player", http, options.connections, options.requests, time, Around);
                result = Math.Max(result, Report(aroundPhase, aroundTarget, aroundP99));
            }

            // Verified runs, each a new player's, after a few to warm the board's copies of the game.
            var warmSent = new Load.Sent(0);
            // An empty result stands in when the send phase is left out, so CountAsync then has no
            // runs of it to look for.
            var sent = new Load.Sent(0);
            if (options.phases.Contains("send"))
            {
                (_, warmSent) = await Load.SendAsync("warm-up", http, options.connections, warmFiles, "warm-", warm + warm, () => Task.CompletedTask);
                Phase sendPhase;
                (sendPhase, sent) = await Load.SendAsync($"{kind}: verified runs", http, options.connections, sendFiles, "load-", TimeSpan.FromSeconds(options.submitSeconds), () => Task.CompletedTask);
                // No p99 limit here: each connection waits for its proof in the board's queue, so
                // only the rate is judged.
                result = Math.Max(result, Report(sendPhase, proofTarget, null));
            }
            // Without the stop phase the entries aren't counted at all; the finally block still
            // cleans up.
            if (!options.phases.Contains("stop")) return result;

            // Stopped mid-load twice, as an operator stops it and as a crash does, and started again.
            var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // The gate starts open because the board is running: a sender that asks whether the
            // board is back passes at once.
            gate.SetResult();
            var current = gate;
            // Not awaited yet, so the load runs beside the loop that stops the board. The lambda
            // reads the current gate at each call, and so sees the ones put in place later.
            var stopping = Load.SendAsync($"{kind}: runs across two stops", http, options.connections, stopFiles, "stop-", TimeSpan.FromSeconds(options.restartSeconds), () => Volatile.Read(ref current).Task);
            var stops = new List<string>();
            foreach (var (at, how) in new[] { (0.25, "SIGTERM"), (0.6, "SIGKILL") })
            {
                // Each wait counts from the end of the previous restart. With 40 s the first is 10
                // s and the second 24 - 10 = 14 s, so the second stop comes at 24 s plus the time
                // the first one took.
                var wait = TimeSpan.FromSeconds(options.restartSeconds * at) - TimeSpan.FromSeconds(stops.Count == 0 ? 0 : options.restartSeconds * 0.25);
                // Whichever ends first: if the load is already over, a stop would no longer
                // interrupt anything, and the loop is left.
                await Task.WhenAny(stopping, Task.Delay(wait));
                if (stopping.IsCompleted) break;
                // The closed gate goes in before the board is stopped, so senders that lose their
                // request wait on it instead of retrying against a dead port. Asynchronous
                // continuations keep the released senders from running inside SetResult below.
                Volatile.Write(ref current, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
                var down = System.Diagnostics.Stopwatch.StartNew();
                if (how == "SIGTERM") await board.TerminateAsync(); else await board.KillAsync();
                await board.StartAsync(TimeSpan.FromSeconds(60));
                // Opened only after /health has answered; all senders waiting on this gate then
                // send their files again.
                Volatile.Read(ref current).SetResult();
                stops.Add($"{how} and back in {down.Elapsed.TotalSeconds:0.0} s");
            }
            var (stopPhase, stopSent) = await stopping;
            // Printed without a target, since the restarts distort the rate; this phase is judged
            // by the count that follows.
            Console.WriteLine($"{stopPhase} ({string.Join("; ", stops)})");
            // The warm-up's runs are passed too, because they were stored like the others and
            // would otherwise look like entries too many.
            result = Math.Max(result, await CountAsync(kind, storeArgs, http, today, (warmSent, "warm-"), (sent, "load-"), (stopSent, "stop-")));
        }
        finally
        {
            // The board goes first, while its database is still there to finish requests against;
            // disposing it also closes the log that is read below.
            if (board != null) await board.DisposeAsync();
            if (cluster != null) await cluster.DisposeAsync();
            // Pooled connections keep the database file open after use, so they are released
            // before the folder is deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (result != 0 && File.Exists(Path.Combine(folder, "board.log")))
                foreach (var line in File.ReadLines(Path.Combine(folder, "board.log")).Where(l => l.Contains("fail", StringComparison.OrdinalIgnoreCase)).Take(10))
                    Console.WriteLine("  board log: " + line);
            Directory.Delete(folder, recursive: true);
        }
        return result;
    }

    /// <summary>
    /// Filled anew for each store before its board starts. The stores are tested one after the
    /// other, so one set of values is enough.
    /// </summary>
    static string[] todaysPlayers = [];
    static int seededToday;

    /// <summary>
    /// The SQLite path must stay the one CountAsync opens, or the count would look at another file.
    /// </summary>
    static SqlBoardStore Store(string kind, string[] storeArgs) =>
        kind == "postgres" ? new PostgresBoardStore(storeArgs[1]) : new SqliteBoardStore(Path.Combine(storeArgs[1], "board.db"));

    // A freshly filled table's pages are not yet known to be all-visible: the board's index-only
    // reads would visit the table for every entry until autovacuum came by. An operator's restore does the same.
    static async Task VacuumAsync(string connectionString)
    {
        await using var connection = new Npgsql.NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        // Sent as a single command with no transaction around it, because PostgreSQL refuses
        // VACUUM inside one. ANALYZE also refreshes the planner's statistics after the bulk fill.
        await using var vacuum = new Npgsql.NpgsqlCommand("VACUUM ANALYZE", connection);
        await vacuum.ExecuteNonQueryAsync();
    }

    static int Report(Phase phase, double target, double? p99)
    {
        // The rate may equal its target but p99 must be below its limit: exactly 20,000 a second
        // passes, a p99 of exactly 10 ms doesn't. One refusal or one file given up is enough to
        // miss, however fast the phase was.
        bool met = phase.perSecond >= target && (p99 == null || phase.p99Ms < p99) && phase.refused == 0 && !phase.others.ContainsKey("given up unanswered");
        Console.WriteLine($"{phase}  [{(met ? "met" : "MISSED")}: at least {target:N1}/s{(p99 is double p ? $", p99 under {p} ms" : "")}] (load average {Cores.LoadAverage()})");
        return met ? 0 : 1;
    }

    /// <summary>
    /// After the stops: every run the board answered 200 for is today's entry of its player, with
    /// that run; no player has two; the board's own count is the store's, and is the seeded entries
    /// and the listed runs, none more.
    /// </summary>
    static async Task<int> CountAsync(string kind, string[] storeArgs, HttpClient http, DateOnly today, params (Load.Sent sent, string prefix)[] sents)
    {
        string day = BoardDay.Text(today);
        // Keyed by the normalized name, to match name_key in the store. The name is built just as
        // SendAsync builds it, prefix and six digits, such as "load-000042"; a change there must
        // be made here too.
        var listed = new Dictionary<string, string>();
        foreach (var (sent, prefix) in sents)
            for (int i = 0; i < sent.runIds.Length; i++)
                if (sent.runIds[i] is string runId) listed[PlayerName.Read(prefix + i.ToString("D6", CultureInfo.InvariantCulture), out _, out _)!.Value.key] = runId;

        // Asks the database directly, so the board's own answer can be checked against it; the
        // SQLite file is opened read-only because the board is still using it.
        await using DbConnection connection = kind == "postgres"
            ? new Npgsql.NpgsqlConnection(storeArgs[1])
            : new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(storeArgs[1], "board.db")};Mode=ReadOnly");
        await connection.OpenAsync();
        // A list for each player, not a single run, so that a second entry shows up instead of
        // overwriting the first.
        var entries = new Dictionary<string, List<string>>();
        await using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT p.name_key, e.run_id FROM entries e JOIN players p ON p.id = e.player_id WHERE e.day = @day";
            var p = command.CreateParameter();
            p.ParameterName = "@day";
            p.Value = day;
            command.Parameters.Add(p);
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                if (!entries.TryGetValue(reader.GetString(0), out var list)) entries[reader.GetString(0)] = list = [];
                list.Add(reader.GetString(1));
            }
        }
        long runsToday;
        await using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT count(*) FROM runs WHERE day = @day";
            var p = command.CreateParameter();
            p.ParameterName = "@day";
            p.Value = day;
            command.Parameters.Add(p);
            runsToday = Convert.ToInt64(await command.ExecuteScalarAsync());
        }
        // Lost means that the player has no entry today, or has one that carries another run than
        // the one answered with 200.
        int lost = listed.Count(l => !entries.TryGetValue(l.Key, out var runIds) || !runIds.Contains(l.Value));
        int twice = entries.Count(e => e.Value.Count > 1);
        int stored = entries.Sum(e => e.Value.Count);
        // With 3,000 seeded today and 4,000 listed, the entries, the runs and the board's own
        // figure must each be 7,000. A higher figure is as wrong as a lower one: it means a run
        // was stored that no sender got a 200 for.
        int expected = seededToday + listed.Count;
        using var answer = await http.GetAsync("/v1/today");
        int boardSays = System.Text.Json.JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("entries").GetInt32();
        bool fine = lost == 0 && twice == 0 && stored == expected && runsToday == expected && boardSays == expected;
        Console.WriteLine($"{kind}: counted after: {listed.Count:N0} runs answered 200, {lost} of them lost, {twice} players listed twice; " +
            $"today's entries {stored:N0} and runs {runsToday:N0} in the store, {boardSays:N0} on the board, {expected:N0} expected (seeded {seededToday:N0} + listed)  [{(fine ? "met" : "MISSED")}]");
        // A wrong count gives 2, not the 1 of a missed speed target, so it outranks every figure
        // in the final exit code.
        return fine ? 0 : 2;
    }
}
