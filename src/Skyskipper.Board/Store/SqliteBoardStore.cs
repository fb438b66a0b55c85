using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Skyskipper.Board.Store;

/// <summary>
/// The board on this machine: one SQLite file in the board's own data folder. SQLite has one
/// writer at a time, so writes take turns here rather than wait on the file's lock; readers go on
/// beside them (write-ahead log).
/// </summary>
public sealed class SqliteBoardStore : SqlBoardStore
{
    readonly string connectionString;
    readonly SemaphoreSlim writer = new(1, 1);

    // SQLite counts the memory it takes under one lock for the whole process: every reader of the
    // board would queue for it. The count is for sqlite3_memory_used, which the board never asks.
    static SqliteBoardStore()
    {
        SQLitePCL.Batteries_V2.Init();
        SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0);
    }

    public SqliteBoardStore(string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        connectionString = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 30 }.ToString();
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var wal = connection.CreateCommand();
        wal.CommandText = "PRAGMA journal_mode = WAL";
        wal.ExecuteNonQuery();
    }

    // SQLite's own default, synchronous = FULL, keeps every committed answer through a power cut;
    // a writer that finds the file locked waits and tries again for the command's timeout.
    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancel);
        return connection;
    }

    protected override async ValueTask<IDisposable?> WriterTurnAsync(CancellationToken cancel)
    {
        await writer.WaitAsync(cancel);
        return new Turn(writer);
    }

    sealed class Turn(SemaphoreSlim writer) : IDisposable
    {
        int done;
        public void Dispose() { if (Interlocked.Exchange(ref done, 1) == 0) writer.Release(); }
    }

    protected override IReadOnlyList<string[]> Steps { get; } =
    [
        [
            "CREATE TABLE players (id INTEGER PRIMARY KEY AUTOINCREMENT, name TEXT NOT NULL, name_key TEXT NOT NULL UNIQUE, key_hash TEXT, hidden INTEGER NOT NULL DEFAULT 0, created_ms INTEGER NOT NULL)",
            "CREATE TABLE runs (seq INTEGER PRIMARY KEY AUTOINCREMENT, run_id TEXT NOT NULL UNIQUE, player_id INTEGER NOT NULL, day TEXT NOT NULL, road TEXT NOT NULL, ticks INTEGER NOT NULL, submitted_ms INTEGER NOT NULL, file BLOB NOT NULL)",
            "CREATE INDEX runs_by_player ON runs (player_id, day)",
            "CREATE TABLE entries (day TEXT NOT NULL, player_id INTEGER NOT NULL, road TEXT NOT NULL, run_id TEXT NOT NULL, ticks INTEGER NOT NULL, seq INTEGER NOT NULL, hidden INTEGER NOT NULL DEFAULT 0, PRIMARY KEY (day, player_id))",
            "CREATE INDEX entries_by_rank ON entries (day, hidden, ticks, seq)",
            "CREATE INDEX entries_by_player ON entries (player_id, day)",
        ],
    ];

    public override ValueTask DisposeAsync()
    {
        // Only this board's pooled connections close: the file is free to be moved or removed.
        using (var connection = new SqliteConnection(connectionString)) SqliteConnection.ClearPool(connection);
        writer.Dispose();
        return ValueTask.CompletedTask;
    }
}
