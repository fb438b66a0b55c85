using System.Data.Common;
using Npgsql;

namespace Skyskipper.Board.Store;

/// <summary>The real board's store: PostgreSQL, through one pooled data source per board.</summary>
public sealed class PostgresBoardStore(string connectionString) : SqlBoardStore
{
    readonly NpgsqlDataSource source = NpgsqlDataSource.Create(Prepared(connectionString));

    // The board asks the same few queries all day: prepared once a connection, their plans are
    // made once (planning the board's queries costs more than running them). A pooled connection
    // is not reset between requests either: the board never changes a session's settings (its one
    // lock is a transaction's), and the reset put seven statements before every request's query
    // (the entries around a player went from about 7,400 to 8,800 a second without it). A
    // connection string that says otherwise is followed.
    static string Prepared(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 32;
        if (!Says(connectionString, "noresetonclose")) builder.NoResetOnClose = true;
        return builder.ConnectionString;
    }

    // Whether the connection string gives the setting at all, under any of its spellings.
    static bool Says(string connectionString, string setting) =>
        new DbConnectionStringBuilder { ConnectionString = connectionString }.Keys.Cast<string>()
            .Any(key => string.Concat(key.Where(char.IsLetter)).Equals(setting, StringComparison.OrdinalIgnoreCase));

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel) => await source.OpenConnectionAsync(cancel);

    // Any number the boards of one database agree on: the migration's lock.
    const long migrationLock = 0x5359_4B42_4F41_5244;

    protected override async Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel)
    {
        await using var command = Command(connection, transaction, "SELECT pg_advisory_xact_lock(@lock)", ("@lock", migrationLock));
        await command.ExecuteNonQueryAsync(cancel);
    }

    protected override IReadOnlyList<string[]> Steps { get; } =
    [
        [
            "CREATE TABLE players (id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY, name text NOT NULL, name_key text NOT NULL UNIQUE, key_hash text, hidden integer NOT NULL DEFAULT 0, created_ms bigint NOT NULL)",
            "CREATE TABLE runs (seq bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY, run_id text NOT NULL UNIQUE, player_id bigint NOT NULL, day text NOT NULL, road text NOT NULL, ticks integer NOT NULL, submitted_ms bigint NOT NULL, file bytea NOT NULL)",
            "CREATE INDEX runs_by_player ON runs (player_id, day)",
            "CREATE TABLE entries (day text NOT NULL, player_id bigint NOT NULL, road text NOT NULL, run_id text NOT NULL, ticks integer NOT NULL, seq bigint NOT NULL, hidden integer NOT NULL DEFAULT 0, PRIMARY KEY (day, player_id))",
            "CREATE INDEX entries_by_rank ON entries (day, hidden, ticks, seq)",
            "CREATE INDEX entries_by_player ON entries (player_id, day)",
        ],
    ];

    public override ValueTask DisposeAsync() => source.DisposeAsync();
}
