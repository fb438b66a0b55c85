using System.Net;
using System.Net.Sockets;

/// <summary>
/// What a throw-away PostgreSQL cluster on this machine is made with, for the board's tests and its
/// load test alike (the load test compiles this file in too).
/// </summary>
public static class LocalPostgres
{
    /// <summary>initdb's folder: the newest installed under /usr/lib/postgresql (Debian keeps it off the PATH), or on the PATH.</summary>
    public static string? Binaries()
    {
        const string debian = "/usr/lib/postgresql";
        if (Directory.Exists(debian))
            foreach (var version in Directory.GetDirectories(debian).OrderByDescending(d => int.TryParse(Path.GetFileName(d), out int v) ? v : 0))
                if (File.Exists(Path.Combine(version, "bin", "initdb"))) return Path.Combine(version, "bin");
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "initdb")) && File.Exists(Path.Combine(dir, "pg_ctl"))) return dir;
        return null;
    }

    /// <summary>A port on the loopback address nothing listens on this moment.</summary>
    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
