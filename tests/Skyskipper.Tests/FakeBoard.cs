using System.Net;
using System.Net.Sockets;
using System.Text;

/// <summary>
/// A stand-in for the daily board on 127.0.0.1, answering as its HTTP interface does: what it is
/// asked is recorded, what it answers is set by the test, and an answer can be held back until the
/// test lets it go (to see what the game shows meanwhile). Stopped when disposed.
/// </summary>
public sealed class FakeBoard : IDisposable
{
    public sealed record Asked(string method, string path, string? authorization, string? player, byte[] body);

    readonly HttpListener listener = new();
    readonly Task serving;
    readonly List<Asked> asked = new();
    public readonly string address;

    /// <summary>The answer to a run sent: its status and JSON (and a Retry-After in seconds, if any).</summary>
    public (int status, string json, int? retryAfter) runAnswer = (200, Listed(12, 340), null);

    /// <summary>The answer to today's board.</summary>
    public string boardJson = """{"day":"2027-01-04","road":"D5ESP7","entries":0,"top":[],"around":[]}""";

    /// <summary>Run files the board lists, by their id.</summary>
    public readonly Dictionary<string, byte[]> runs = new();

    /// <summary>Answers to runs sent wait for this while it is reset.</summary>
    public readonly ManualResetEventSlim letAnswersGo = new(initialState: true);

    public FakeBoard()
    {
        int port = FreePort();
        address = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(address);
        listener.Prefixes.Add($"http://localhost:{port}/");
        listener.Start();
        serving = Task.Run(Serve);
    }

    public static string Listed(int rank, int entries, bool improved = true) =>
        $$"""{"listed":true,"improved":{{(improved ? "true" : "false")}},"day":"2027-01-04","road":"D5ESP7","player":"Ada","ticks":5763,"seconds":96.05,"rank":{{rank}},"entries":{{entries}},"secondsToNext":0.53,"runId":"{{new string('a', 64)}}"}""";

    public static string Error(string code, string reason) => $$"""{"error":"{{code}}","reason":"{{reason}}"}""";

    /// <summary>An address where nothing listens: a board that is offline.</summary>
    public static string Offline() => $"http://127.0.0.1:{FreePort()}/";

    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public IReadOnlyList<Asked> requests
    {
        get { lock (asked) return asked.ToArray(); }
    }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Answer(context));
        }
    }

    void Answer(HttpListenerContext context)
    {
        var request = context.Request;
        var body = new MemoryStream();
        request.InputStream.CopyTo(body);
        var path = request.Url!.PathAndQuery;
        lock (asked) asked.Add(new Asked(request.HttpMethod, path, request.Headers["Authorization"], request.Headers["X-Player"], body.ToArray()));
        var response = context.Response;
        try
        {
            if (request.HttpMethod == "POST" && path == "/v1/runs")
            {
                letAnswersGo.Wait(TimeSpan.FromSeconds(30));
                var (status, json, retryAfter) = runAnswer;
                if (retryAfter is int seconds) response.AddHeader("Retry-After", seconds.ToString());
                Write(response, status, Encoding.UTF8.GetBytes(json), "application/json");
            }
            else if (request.HttpMethod == "GET" && path.StartsWith("/v1/boards/today", StringComparison.Ordinal))
                Write(response, 200, Encoding.UTF8.GetBytes(boardJson), "application/json");
            else if (request.HttpMethod == "GET" && path.StartsWith("/v1/runs/", StringComparison.Ordinal) && runs.TryGetValue(path["/v1/runs/".Length..], out var file))
                Write(response, 200, file, "application/octet-stream");
            else Write(response, 404, Encoding.UTF8.GetBytes(Error("no-run", "No such run")), "application/json");
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException) { }
    }

    static void Write(HttpListenerResponse response, int status, byte[] body, string type)
    {
        response.StatusCode = status;
        response.ContentType = type;
        response.ContentLength64 = body.Length;
        response.OutputStream.Write(body);
        response.Close();
    }

    public void Dispose()
    {
        letAnswersGo.Set();
        listener.Stop();
        // With tests side by side, another listener may have taken the "localhost" twin of the
        // port meanwhile: letting go of it then fails, and there is nothing left to let go of.
        try { listener.Close(); }
        catch (HttpListenerException) { }
        try { serving.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
    }
}
