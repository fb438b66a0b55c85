using System.Diagnostics;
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

    /// <summary>Runs a program to its end; one that fails throws with what it said.</summary>
    public static void Run(string program, string[] args, string? from = null)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (from != null) start.WorkingDirectory = from;
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', args)} failed ({process.ExitCode}): {errors.Result}{output.Result}");
    }
}
