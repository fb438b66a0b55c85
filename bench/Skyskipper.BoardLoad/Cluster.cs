using System.Diagnostics;

/// <summary>
/// A throw-away PostgreSQL for one load test: initdb in a temporary folder (as the postgres user
/// when run as root, since initdb refuses root), started on its own cores on a free port of
/// 127.0.0.1, stopped and removed at the end however the test went.
/// </summary>
public sealed class Cluster : IAsyncDisposable
{
    readonly string folder;
    readonly string pgCtl;
    readonly bool asPostgres;
    bool started;
    public readonly string connectionString;

    Cluster(string folder, string bin, bool asPostgres, int port, string user)
    {
        this.folder = folder;
        this.asPostgres = asPostgres;
        pgCtl = Path.Combine(bin, "pg_ctl");
        connectionString = $"Host=127.0.0.1;Port={port};Database=board;Username={user}";
    }

    public static async Task<Cluster> StartAsync(string cores)
    {
        var bin = LocalPostgres.Binaries() ?? throw new InvalidOperationException("PostgreSQL's programs (initdb, pg_ctl) are not installed: apt-get install postgresql");
        bool asPostgres = Environment.UserName == "root";
        string user = asPostgres ? "postgres" : Environment.UserName;
        string folder = Path.Combine(Path.GetTempPath(), "skyskipper-load-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        var cluster = new Cluster(folder, bin, asPostgres, LocalPostgres.FreePort(), user);
        try
        {
            if (asPostgres) LocalPostgres.Run("chown", ["postgres:postgres", folder]);
            cluster.Run(cores, Path.Combine(bin, "initdb"), "-D", folder, "-A", "trust", "--no-sync", "-U", user);
            int port = new Npgsql.NpgsqlConnectionStringBuilder(cluster.connectionString).Port;
            // Its own cores, as a database on a machine of its own would have; fsync as a real board keeps it.
            cluster.Run(cores, cluster.pgCtl, "-D", folder, "-o", $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections=200",
                "-l", Path.Combine(folder, "server.log"), "-w", "start");
            cluster.started = true;
            var admin = new Npgsql.NpgsqlConnectionStringBuilder(cluster.connectionString) { Database = "postgres", Pooling = false };
            await using var connection = new Npgsql.NpgsqlConnection(admin.ConnectionString);
            await connection.OpenAsync();
            await using var create = new Npgsql.NpgsqlCommand("CREATE DATABASE board", connection);
            await create.ExecuteNonQueryAsync();
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        Npgsql.NpgsqlConnection.ClearAllPools();
        try { if (started) await Task.Run(() => Run(null, pgCtl, "-D", folder, "stop", "-m", "fast")); }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
    }

    // On the database's cores, as the postgres user where needed, from the cluster's own folder.
    void Run(string? cores, string program, params string[] args)
    {
        var line = new List<string>();
        if (cores != null) line.AddRange(["taskset", "-c", cores]);
        if (asPostgres) line.AddRange(["runuser", "-u", "postgres", "--"]);
        line.Add(program);
        line.AddRange(args);
        LocalPostgres.Run(line[0], line.Skip(1).ToArray(), folder);
    }
}
