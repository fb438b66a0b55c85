using System.Data.Common;
using Skyskipper.Board.Players;

namespace Skyskipper.Board.Store;

/// <summary>
/// The board's queries, written once in the SQL that PostgreSQL and SQLite both speak (row
/// values, upserts, RETURNING). Every value goes in as a parameter. A store gives its connections,
/// its schema's steps and how its writers take turns.
/// </summary>
public abstract class SqlBoardStore : IBoardStore
{
    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>The schema's steps in order: step n brings version n-1 to n. A step once shipped never changes.</summary>
    protected abstract IReadOnlyList<string[]> Steps { get; }

    /// <summary>Taken inside the migration's transaction, so that two boards starting at once migrate once.</summary>
    protected virtual Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel) => Task.CompletedTask;

    /// <summary>Writers in turn where the store has one writer at a time (SQLite); none needed elsewhere.</summary>
    protected virtual ValueTask<IDisposable?> WriterTurnAsync(CancellationToken cancel) => ValueTask.FromResult<IDisposable?>(null);

    public abstract ValueTask DisposeAsync();

    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string name, object? value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
        return command;
    }

    public async Task MigrateAsync(CancellationToken cancel = default)
    {
        using var turn = await WriterTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        await LockForMigrationAsync(connection, transaction, cancel);
        await using (var create = Command(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version integer NOT NULL)"))
            await create.ExecuteNonQueryAsync(cancel);
        int version;
        await using (var read = Command(connection, transaction, "SELECT max(version) FROM schema_version"))
            version = await read.ExecuteScalarAsync(cancel) is object v and not DBNull ? Convert.ToInt32(v) : 0;
        if (version > Steps.Count)
            throw new InvalidOperationException($"The store's schema is version {version}, newer than this board's ({Steps.Count}): run a newer board.");
        for (int step = version + 1; step <= Steps.Count; step++)
        {
            foreach (var sql in Steps[step - 1])
                await using (var command = Command(connection, transaction, sql))
                    await command.ExecuteNonQueryAsync(cancel);
            await using var mark = Command(connection, transaction, "INSERT INTO schema_version (version) VALUES (@version)", ("@version", step));
            await mark.ExecuteNonQueryAsync(cancel);
        }
        await transaction.CommitAsync(cancel);
    }

    public async Task<bool> AnswersAsync(CancellationToken cancel = default)
    {
        try
        {
            await using var connection = await OpenAsync(cancel);
            // The board's own table, not a bare SELECT 1: a store without its schema does not answer for the board.
            await using var command = Command(connection, null, "SELECT count(*) FROM schema_version");
            return Convert.ToInt64(await command.ExecuteScalarAsync(cancel)) > 0;
        }
        catch (Exception e) when (e is DbException or InvalidOperationException or TimeoutException or IOException) { return false; }
    }

    public async Task<PlayerRow?> PlayerAsync(string nameKey, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return await PlayerAsync(connection, null, nameKey, cancel);
    }

    static async Task<PlayerRow?> PlayerAsync(DbConnection connection, DbTransaction? transaction, string nameKey, CancellationToken cancel)
    {
        await using var command = Command(connection, transaction, "SELECT id, name, key_hash, hidden FROM players WHERE name_key = @key", ("@key", nameKey));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel)) return null;
        return new PlayerRow(Convert.ToInt64(reader.GetValue(0)), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2), Convert.ToInt32(reader.GetValue(3)) != 0);
    }

    public async Task<RunRow?> RunAsync(string runId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return await RunAsync(connection, null, runId, cancel);
    }

    static async Task<RunRow?> RunAsync(DbConnection connection, DbTransaction? transaction, string runId, CancellationToken cancel)
    {
        await using var command = Command(connection, transaction, "SELECT player_id, day FROM runs WHERE run_id = @run", ("@run", runId));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        return await reader.ReadAsync(cancel) ? new RunRow(runId, Convert.ToInt64(reader.GetValue(0)), reader.GetString(1)) : null;
    }

    public async Task<byte[]?> RunFileAsync(string runId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, null, "SELECT file FROM runs WHERE run_id = @run", ("@run", runId));
        return await command.ExecuteScalarAsync(cancel) as byte[];
    }

    public async Task<Commit> CommitAsync(NewRun run, CancellationToken cancel = default)
    {
        using var turn = await WriterTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        var commit = await CommitAsync(connection, transaction, run, cancel);
        if (commit.outcome == CommitOutcome.Listed) await transaction.CommitAsync(cancel);
        return commit;
    }

    /// <summary>
    /// Many runs listed in one transaction, each as <see cref="CommitAsync(NewRun, CancellationToken)"/>
    /// lists one: a board filled in bulk (the load test's 100,000 entries) without a transaction a
    /// run. Not for strangers' runs: one refused here may leave its name claimed with the others.
    /// </summary>
    internal async Task<int> CommitManyAsync(IReadOnlyList<NewRun> runs, CancellationToken cancel = default)
    {
        using var turn = await WriterTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        int listed = 0;
        foreach (var run in runs)
            if ((await CommitAsync(connection, transaction, run, cancel)).outcome == CommitOutcome.Listed) listed++;
        await transaction.CommitAsync(cancel);
        return listed;
    }

    // The run listed inside the caller's transaction, which commits it when the outcome is Listed.
    static async Task<Commit> CommitAsync(DbConnection connection, DbTransaction transaction, NewRun run, CancellationToken cancel)
    {
        // The first key to list a run under a name claims it; a later one finds it taken.
        await using (var claim = Command(connection, transaction,
            "INSERT INTO players (name, name_key, key_hash, hidden, created_ms) VALUES (@name, @key, @hash, 0, @now) ON CONFLICT (name_key) DO NOTHING",
            ("@name", run.name.text), ("@key", run.name.key), ("@hash", run.keyHash), ("@now", run.submittedMs)))
            await claim.ExecuteNonQueryAsync(cancel);
        var player = await PlayerAsync(connection, transaction, run.name.key, cancel);
        if (player == null || player.hidden || player.keyHash != run.keyHash) return new Commit(CommitOutcome.NameTaken, false, 0, run.day);

        long? seq;
        await using (var keep = Command(connection, transaction,
            "INSERT INTO runs (run_id, player_id, day, road, ticks, submitted_ms, file) VALUES (@run, @player, @day, @road, @ticks, @now, @file) ON CONFLICT (run_id) DO NOTHING RETURNING seq",
            ("@run", run.runId), ("@player", player.id), ("@day", run.day), ("@road", run.road), ("@ticks", run.ticks), ("@now", run.submittedMs), ("@file", run.file)))
            seq = await keep.ExecuteScalarAsync(cancel) is object s and not DBNull ? Convert.ToInt64(s) : null;
        if (seq == null)
        {
            // Sent before (a retry, or the same file under another name): listed once, and only for its sender.
            // A name claimed in this transaction is let go again with it.
            var kept = await RunAsync(connection, transaction, run.runId, cancel);
            if (kept == null || kept.playerId != player.id) return new Commit(CommitOutcome.NotYours, false, player.id, run.day);
            return new Commit(CommitOutcome.Listed, await IsEntryAsync(connection, transaction, kept, cancel), player.id, kept.day);
        }

        int changed;
        await using (var enter = Command(connection, transaction,
            "INSERT INTO entries (day, player_id, road, run_id, ticks, seq, hidden) VALUES (@day, @player, @road, @run, @ticks, @seq, 0) " +
            "ON CONFLICT (day, player_id) DO UPDATE SET road = excluded.road, run_id = excluded.run_id, ticks = excluded.ticks, seq = excluded.seq " +
            "WHERE excluded.ticks < entries.ticks",
            ("@day", run.day), ("@player", player.id), ("@road", run.road), ("@run", run.runId), ("@ticks", run.ticks), ("@seq", seq.Value)))
            changed = await enter.ExecuteNonQueryAsync(cancel);
        return new Commit(CommitOutcome.Listed, changed > 0, player.id, run.day);
    }

    static async Task<bool> IsEntryAsync(DbConnection connection, DbTransaction? transaction, RunRow run, CancellationToken cancel)
    {
        await using var command = Command(connection, transaction, "SELECT count(*) FROM entries WHERE day = @day AND player_id = @player AND run_id = @run",
            ("@day", run.day), ("@player", run.playerId), ("@run", run.runId));
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel)) > 0;
    }

    // Ahead of an entry: fewer ticks, or as many and sent before it.
    const string ahead = "o.day = @day AND o.hidden = 0 AND (o.ticks, o.seq) < (me.ticks, me.seq)";

    public async Task<Standing?> StandingAsync(string day, long playerId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, null,
            "SELECT me.ticks, me.run_id, " +
            $"(SELECT count(*) FROM entries o WHERE {ahead}), " +
            "(SELECT count(*) FROM entries o WHERE o.day = @day AND o.hidden = 0), " +
            $"(SELECT o.ticks FROM entries o WHERE {ahead} ORDER BY o.ticks DESC, o.seq DESC LIMIT 1) " +
            "FROM entries me WHERE me.day = @day AND me.player_id = @player AND me.hidden = 0",
            ("@day", day), ("@player", playerId));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel)) return null;
        return new Standing(Convert.ToInt32(reader.GetValue(2)) + 1, Convert.ToInt32(reader.GetValue(3)), Convert.ToInt32(reader.GetValue(0)), reader.GetString(1),
            reader.IsDBNull(4) ? null : Convert.ToInt32(reader.GetValue(4)));
    }

    public async Task<int> EntriesAsync(string day, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, null, "SELECT count(*) FROM entries WHERE day = @day AND hidden = 0", ("@day", day));
        return Convert.ToInt32(await command.ExecuteScalarAsync(cancel));
    }

    // An entry's player's name, looked up by id for each entry given. Not a join: PostgreSQL plans a
    // prepared query once for any limit, guessing a tenth of the day for it, and so joined every
    // player's row by hash to the few entries around a player (a scan of the whole players table
    // a request).
    static string nameOf(string entry) => $"(SELECT p.name FROM players p WHERE p.id = {entry}.player_id)";

    public async Task<IReadOnlyList<BoardRow>> TopAsync(string day, int top, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, null,
            $"SELECT {nameOf("e")}, e.ticks, e.run_id FROM entries e " +
            "WHERE e.day = @day AND e.hidden = 0 ORDER BY e.ticks, e.seq LIMIT @top",
            ("@day", day), ("@top", top));
        var rows = new List<BoardRow>(top);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel)) rows.Add(new BoardRow(rows.Count + 1, reader.GetString(0), Convert.ToInt32(reader.GetValue(1)), reader.GetString(2)));
        return rows;
    }

    // The most entries either side of a player a page gives: the walks take this many, a constant,
    // and the span asked keeps the nearest. PostgreSQL plans a prepared query once for any value:
    // with the walks' limits as parameters it planned them for a tenth of the day and took more
    // than twice as long.
    const int mostSpan = 10;

    public async Task<IReadOnlyList<BoardRow>> AroundAsync(string day, string nameKey, int span, CancellationToken cancel = default)
    {
        span = Math.Clamp(span, 0, mostSpan);
        await using var connection = await OpenAsync(cancel);
        // One query on the board's index, reading no entry it does not give: the span ahead of the
        // player walked back from them, the player and the span behind walked on, and the count
        // ahead of them for the ranks. The player's place goes in as two values (not a join), so
        // that each walk starts at it in the index.
        const string place = "((SELECT ticks FROM me), (SELECT seq FROM me))";
        await using var command = Command(connection, null,
            "WITH me AS (SELECT e.ticks, e.seq FROM entries e JOIN players p ON p.id = e.player_id WHERE e.day = @day AND p.name_key = @key AND e.hidden = 0), " +
            "page AS (" +
            "SELECT * FROM (SELECT w.*, row_number() OVER (ORDER BY w.ticks DESC, w.seq DESC) AS n FROM " +
            $"(SELECT o.player_id, o.ticks, o.seq, o.run_id FROM entries o WHERE o.day = @day AND o.hidden = 0 AND (o.ticks, o.seq) < {place} ORDER BY o.ticks DESC, o.seq DESC LIMIT {mostSpan}) AS w) AS before_me WHERE n <= @span " +
            "UNION ALL " +
            "SELECT * FROM (SELECT w.*, row_number() OVER (ORDER BY w.ticks, w.seq) AS n FROM " +
            $"(SELECT o.player_id, o.ticks, o.seq, o.run_id FROM entries o WHERE o.day = @day AND o.hidden = 0 AND (o.ticks, o.seq) >= {place} ORDER BY o.ticks, o.seq LIMIT {mostSpan + 1}) AS w) AS from_me WHERE n <= @behind) " +
            $"SELECT (SELECT count(*) FROM entries o WHERE o.day = @day AND o.hidden = 0 AND (o.ticks, o.seq) < {place}), {nameOf("page")}, page.ticks, page.run_id " +
            "FROM page ORDER BY page.ticks, page.seq",
            ("@day", day), ("@key", nameKey), ("@span", span), ("@behind", span + 1));
        var rows = new List<BoardRow>(2 * span + 1);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
        {
            int above = Convert.ToInt32(reader.GetValue(0));
            int first = Math.Max(0, above - span) + 1;
            rows.Add(new BoardRow(first + rows.Count, reader.GetString(1), Convert.ToInt32(reader.GetValue(2)), reader.GetString(3)));
        }
        return rows;
    }

    public async Task<IReadOnlyList<HistoryRow>> HistoryAsync(long playerId, string fromDay, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, null,
            "SELECT me.day, me.road, me.ticks, me.run_id, " +
            "(SELECT count(*) FROM entries o WHERE o.day = me.day AND o.hidden = 0 AND (o.ticks, o.seq) < (me.ticks, me.seq)), " +
            "(SELECT count(*) FROM entries o WHERE o.day = me.day AND o.hidden = 0) " +
            "FROM entries me WHERE me.player_id = @player AND me.day >= @from AND me.hidden = 0 ORDER BY me.day DESC",
            ("@player", playerId), ("@from", fromDay));
        var rows = new List<HistoryRow>();
        await using var reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
            rows.Add(new HistoryRow(reader.GetString(0), reader.GetString(1), Convert.ToInt32(reader.GetValue(4)) + 1, Convert.ToInt32(reader.GetValue(5)),
                Convert.ToInt32(reader.GetValue(2)), reader.GetString(3)));
        return rows;
    }

    public async Task<int> RemoveEntryAsync(string nameKey, string day, CancellationToken cancel = default)
    {
        using var turn = await WriterTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        var player = await PlayerAsync(connection, transaction, nameKey, cancel);
        if (player == null) return 0;
        int removed;
        await using (var entry = Command(connection, transaction, "DELETE FROM entries WHERE player_id = @player AND day = @day", ("@player", player.id), ("@day", day)))
            removed = await entry.ExecuteNonQueryAsync(cancel);
        // Its runs of that day go too: none of them is downloadable, or listed again by a retry, without the operator.
        await using (var runs = Command(connection, transaction, "DELETE FROM runs WHERE player_id = @player AND day = @day", ("@player", player.id), ("@day", day)))
            await runs.ExecuteNonQueryAsync(cancel);
        await transaction.CommitAsync(cancel);
        return removed;
    }

    public async Task<bool> RemovePlayerAsync(string nameKey, CancellationToken cancel = default)
    {
        using var turn = await WriterTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        var player = await PlayerAsync(connection, transaction, nameKey, cancel);
        if (player == null) return false;
        foreach (var table in new[] { "entries", "runs" })
            await using (var command = Command(connection, transaction, $"DELETE FROM {table} WHERE player_id = @player", ("@player", player.id)))
                await command.ExecuteNonQueryAsync(cancel);
        await using (var command = Command(connection, transaction, "DELETE FROM players WHERE id = @player", ("@player", player.id)))
            await command.ExecuteNonQueryAsync(cancel);
        await transaction.CommitAsync(cancel);
        return true;
    }

    public async Task<bool> HideNameAsync(PlayerName name, long nowMs, CancellationToken cancel = default)
    {
        using var turn = await WriterTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        var player = await PlayerAsync(connection, transaction, name.key, cancel);
        if (player == null)
        {
            // A name nobody has yet is kept, keyless, so that nobody can claim it.
            await using var reserve = Command(connection, transaction,
                "INSERT INTO players (name, name_key, key_hash, hidden, created_ms) VALUES (@name, @key, NULL, 1, @now)",
                ("@name", name.text), ("@key", name.key), ("@now", nowMs));
            await reserve.ExecuteNonQueryAsync(cancel);
        }
        else
        {
            await using (var hide = Command(connection, transaction, "UPDATE players SET hidden = 1 WHERE id = @player", ("@player", player.id)))
                await hide.ExecuteNonQueryAsync(cancel);
            await using (var entries = Command(connection, transaction, "UPDATE entries SET hidden = 1 WHERE player_id = @player", ("@player", player.id)))
                await entries.ExecuteNonQueryAsync(cancel);
        }
        await transaction.CommitAsync(cancel);
        return player != null;
    }
}
