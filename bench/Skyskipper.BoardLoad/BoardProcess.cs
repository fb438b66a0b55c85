using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

/// <summary>
/// The board as a process of its own, started on its cores with <c>taskset</c> (so that the
/// runtime sees four cores: four proofs at once, four GC heaps), listening on 127.0.0.1 only, its
/// log kept in a file. It can be stopped as an operator stops it (SIGTERM) or as a crash does (SIGKILL).
/// </summary>
public sealed class BoardProcess : IAsyncDisposable
{
    readonly string cores;
    readonly string[] args;
    readonly string logFile;
    Process? process;
    StreamWriter? log;
    public readonly Uri address;

    public BoardProcess(string cores, string[] storeArgs, string logFile)
    {
        this.cores = cores;
        this.logFile = logFile;
        using (var listener = new TcpListener(IPAddress.Loopback, 0))
        {
            listener.Start();
            address = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}");
        }
        args =
        [
            "--urls", address.ToString().TrimEnd('/'),
            .. storeArgs,
            // Raised for the load test: one address sends every request, and a key may send many runs.
            "--Board:Limits:PerAddress:Permits=1000000000",
            "--Board:Limits:PerKey:Permits=1000000",
            // A sender waits for its proof as long as the queue takes to drain at the slowest.
            "--Board:Verify:Seconds=120",
        ];
    }

    /// <summary>The board's program: beside this one (the load test references the board), built in the same configuration.</summary>
    static string Program() => Path.Combine(AppContext.BaseDirectory, "Skyskipper.Board.dll");

    public async Task StartAsync(TimeSpan within)
    {
        var start = new ProcessStartInfo("taskset") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["-c", cores, "dotnet", Program(), .. args]) start.ArgumentList.Add(a);
        // The board's own data folder must not be the user's: only the store given is used.
        start.Environment["XDG_DATA_HOME"] = Path.GetDirectoryName(logFile)!;
        process?.Dispose();
        process = Process.Start(start)!;
        var log = this.log ??= new StreamWriter(logFile, append: true) { AutoFlush = true };
        process.OutputDataReceived += (_, line) => { if (line.Data != null) lock (log) log.WriteLine(line.Data); };
        process.ErrorDataReceived += (_, line) => { if (line.Data != null) lock (log) log.WriteLine(line.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        using var probe = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var until = Stopwatch.StartNew();
        while (until.Elapsed < within)
        {
            if (process.HasExited) throw new InvalidOperationException($"the board stopped at start (exit code {process.ExitCode}); its log: {logFile}");
            try
            {
                using var health = await probe.GetAsync(new Uri(address, "/health"));
                if (health.IsSuccessStatusCode) return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
            await Task.Delay(100);
        }
        throw new TimeoutException($"the board did not answer /health within {within.TotalSeconds:0} s; its log: {logFile}");
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    const int sigterm = 15;

    /// <summary>Stopped as an operator stops it: SIGTERM, and the board finishes the requests it has (ASP.NET Core's shutdown).</summary>
    public async Task TerminateAsync()
    {
        if (process is not { HasExited: false }) return;
        kill(process.Id, sigterm);
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try { await process.WaitForExitAsync(bound.Token); }
        catch (OperationCanceledException) { process.Kill(); await process.WaitForExitAsync(); }
    }

    /// <summary>Stopped as a crash stops it: SIGKILL, mid-request, nothing finished.</summary>
    public async Task KillAsync()
    {
        if (process is not { HasExited: false }) return;
        process.Kill();
        await process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await TerminateAsync();
        process?.Dispose();
        if (log != null) lock (log) log.Dispose();
    }
}
