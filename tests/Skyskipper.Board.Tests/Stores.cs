using System.Diagnostics;
using Npgsql;

namespace Skyskipper.Board.Tests;

/// <summary>Where a test's board keeps its data: a fresh store each time it is asked.</summary>
public interface IStores
{
    /// <summary>The command line that points a new board at a store of its own, empty.</summary>
    Task<string[]> NewStoreAsync();

    /// <summary>Takes the store that command line names away from under its board.</summary>
    Task BreakAsync(string[] store);
}

/// <summary>SQLite, the board's default: a data folder of its own for each board, removed at the end.</summary>
public sealed class SqliteStores : IStores, IAsyncLifetime
{
    readonly string root = Path.Combine(Path.GetTempPath(), "skyskipper-board-tests-" + Guid.NewGuid().ToString("N"));

    public Task<string[]> NewStoreAsync()
    {
        var folder = Path.Combine(root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return Task.FromResult(new[] { "--data", folder });
    }

    public Task BreakAsync(string[] store)
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(store[1], recursive: true);
        return Task.CompletedTask;
    }

    public ValueTask InitializeAsync() => ValueTask.CompletedTask;

    public ValueTask DisposeAsync()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        return ValueTask.CompletedTask;
    }
}

/// <summary>
/// A real PostgreSQL: the one <c>SKYSKIPPER_TEST_PG</c> names, or a throw-away cluster started in a
/// temporary folder (initdb and pg_ctl from the distribution's packages, as the postgres user
/// when the tests run as root), stopped and removed at the end however the tests went. Each board
/// gets a database of its own. Without PostgreSQL's programs the tests are skipped, or fail under CI.
/// </summary>
public sealed class PostgresStores : IStores, IAsyncLifetime
{
    string? folder;
    string? pgCtl;
    bool asPostgres;
    string admin = "";
    public string? missing { get; private set; }

    public async ValueTask InitializeAsync()
    {
        var given = Environment.GetEnvironmentVariable("SKYSKIPPER_TEST_PG");
        if (!string.IsNullOrWhiteSpace(given))
        {
            admin = given;
            return;
        }
        var bin = LocalPostgres.Binaries();
        if (bin == null)
        {
            missing = "PostgreSQL's programs (initdb, pg_ctl) are not installed: apt-get install postgresql, or set SKYSKIPPER_TEST_PG to a connection string";
            if (Environment.GetEnvironmentVariable("CI") == "true") throw new InvalidOperationException("The board's PostgreSQL tests cannot run: " + missing + ".");
            return;
        }
        asPostgres = Environment.UserName == "root";
        folder = Path.Combine(Path.GetTempPath(), "skyskipper-pg-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            Directory.CreateDirectory(folder);
            string user = asPostgres ? "postgres" : Environment.UserName;
            if (asPostgres) LocalPostgres.Run("chown", ["postgres:postgres", folder]);
            await RunAsync(Path.Combine(bin, "initdb"), "-D", folder, "-A", "trust", "--no-sync", "-U", user);
            int port = LocalPostgres.FreePort();
            pgCtl = Path.Combine(bin, "pg_ctl");
            await RunAsync(pgCtl, "-D", folder, "-o", $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off", "-l", Path.Combine(folder, "server.log"), "-w", "start");
            admin = $"Host=127.0.0.1;Port={port};Database=postgres;Username={user};Pooling=false";
        }
        catch
        {
            await DisposeAsync();
            throw;
        }
    }

    public async Task<string[]> NewStoreAsync()
    {
        if (missing != null) Assert.Skip(missing);
        string database = "board_" + Guid.NewGuid().ToString("N")[..16];
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {database}", connection);
            await create.ExecuteNonQueryAsync();
        }
        var builder = new NpgsqlConnectionStringBuilder(admin) { Database = database, Pooling = true };
        return ["--db", builder.ConnectionString];
    }

    public async Task BreakAsync(string[] store)
    {
        var database = new NpgsqlConnectionStringBuilder(store[1]).Database;
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE {database} WITH (FORCE)", connection);
        await drop.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            NpgsqlConnection.ClearAllPools();
            if (pgCtl != null && folder != null) await RunAsync(pgCtl, "-D", folder, "stop", "-m", "fast");
        }
        finally
        {
            if (folder != null && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            folder = null;
        }
    }

    // As the postgres user, from the cluster's own folder: the tests' folder may be one it cannot enter.
    Task RunAsync(string program, params string[] args) => Task.Run(() =>
    {
        if (asPostgres) LocalPostgres.Run("runuser", ["-u", "postgres", "--", program, .. args], folder);
        else LocalPostgres.Run(program, args);
    });
}
