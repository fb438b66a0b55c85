using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

/// <summary>What a phase of the load gave: answers that counted, those that did not, how fast, how long each took.</summary>
public sealed record Phase(string name, long answered, long refused, TimeSpan took, double p50Ms, double p99Ms, double maxMs, IReadOnlyDictionary<string, long> others)
{
    public double perSecond => answered / took.TotalSeconds;

    public override string ToString() =>
        $"{name}: {answered:N0} in {took.TotalSeconds:0.0} s = {perSecond:N0}/s; p50 {p50Ms:0.00} ms, p99 {p99Ms:0.00} ms, max {maxMs:0.0} ms" +
        (others.Count == 0 ? "" : "; also " + string.Join(", ", others.OrderBy(o => o.Key).Select(o => $"{o.Value:N0} {o.Key}")));
}

/// <summary>
/// The client: a fixed number of connections, each sending its next request as soon as the last
/// is answered (a closed loop, as 64 busy players' games would), until the phase's requests or
/// its time run out, whichever comes first.
/// </summary>
public static class Load
{
    public static HttpClient Client(Uri address, int connections) => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = connections,
        PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
        UseProxy = false,
        UseCookies = false,
        AllowAutoRedirect = false,
    })
    { BaseAddress = address, Timeout = TimeSpan.FromSeconds(150) };

    static double Ms(long stopwatchTicks) => stopwatchTicks * 1000.0 / Stopwatch.Frequency;

    static (double p50, double p99, double max) Spread(IEnumerable<List<long>> lists)
    {
        var all = lists.SelectMany(l => l).ToArray();
        if (all.Length == 0) return (0, 0, 0);
        Array.Sort(all);
        return (Ms(all[all.Length / 2]), Ms(all[Math.Min(all.Length - 1, (int)Math.Ceiling(all.Length * 0.99) - 1)]), Ms(all[^1]));
    }

    /// <summary>GETs of the paths <paramref name="path"/> gives for each request's number; a 200 counts.</summary>
    public static async Task<Phase> ReadAsync(string name, HttpClient http, int connections, long requests, TimeSpan time, Func<long, string> path)
    {
        long issued = -1;
        var times = new List<long>[connections];
        var others = new System.Collections.Concurrent.ConcurrentDictionary<string, long>();
        var clock = Stopwatch.StartNew();
        long end = (long)(time.TotalSeconds * Stopwatch.Frequency);
        var workers = Enumerable.Range(0, connections).Select(w => Task.Run(async () =>
        {
            var mine = times[w] = new List<long>(1 << 16);
            long n;
            while ((n = Interlocked.Increment(ref issued)) < requests && clock.ElapsedTicks < end)
            {
                long start = Stopwatch.GetTimestamp();
                try
                {
                    using var response = await http.GetAsync(path(n), HttpCompletionOption.ResponseContentRead);
                    long took = Stopwatch.GetTimestamp() - start;
                    if (response.StatusCode == HttpStatusCode.OK) mine.Add(took);
                    else others.AddOrUpdate(((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture), 1, (_, c) => c + 1);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    others.AddOrUpdate("failed", 1, (_, c) => c + 1);
                }
            }
        })).ToArray();
        await Task.WhenAll(workers);
        var took = clock.Elapsed;
        var (p50, p99, max) = Spread(times);
        return new Phase(name, times.Sum(t => t.Count), others.Values.Sum(), took, p50, p99, max, others);
    }

    /// <summary>What the board said of each file sent: the run id of a 200, or the refusal's code.</summary>
    public sealed class Sent(int count)
    {
        public readonly string?[] runIds = new string?[count];
        public readonly string?[] refusals = new string?[count];
        public long busy;
        public int listed => runIds.Count(r => r != null);
    }

    /// <summary>
    /// Runs sent by players <paramref name="prefix"/>N, each with its own key and file, until the files
    /// or the time run out. A full queue (503 busy) is asked again 200 ms later, as a game that
    /// waited would; a request the board never answered (it was stopped) is sent again, the same
    /// file, once <paramref name="up"/> says the board is back, as the game's outbox does. Every
    /// file taken is sent until it is answered, so the phase ends with nothing in doubt (or, three
    /// minutes past its time, gives the rest up and says how many).
    /// </summary>
    public static async Task<(Phase phase, Sent sent)> SendAsync(string name, HttpClient http, int connections, byte[][] files, string prefix, TimeSpan time, Func<Task> up)
    {
        int next = -1;
        var sent = new Sent(files.Length);
        var times = new List<long>[connections];
        var others = new System.Collections.Concurrent.ConcurrentDictionary<string, long>();
        var clock = Stopwatch.StartNew();
        void Count(string what) => others.AddOrUpdate(what, 1, (_, c) => c + 1);
        long bound = (long)(time.TotalSeconds * Stopwatch.Frequency);
        // However the board behaves, the phase ends: a file still unanswered this long after is given up (and counted).
        var last = time + TimeSpan.FromSeconds(180);
        var workers = Enumerable.Range(0, connections).Select(w => Task.Run(async () =>
        {
            var mine = times[w] = new List<long>();
            int i;
            while (clock.Elapsed < time && (i = Interlocked.Increment(ref next)) < files.Length)
            {
                string player = prefix + i.ToString("D6", System.Globalization.CultureInfo.InvariantCulture), key = Seed.KeyOf(prefix, i);
                long start = Stopwatch.GetTimestamp();
                while (true)
                {
                    if (clock.Elapsed > last)
                    {
                        Count("given up unanswered");
                        break;
                    }
                    using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/runs") { Content = new ByteArrayContent(files[i]) };
                    request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
                    request.Headers.TryAddWithoutValidation("X-Player", Uri.EscapeDataString(player));
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key);
                    try
                    {
                        using var response = await http.SendAsync(request);
                        var body = await response.Content.ReadAsByteArrayAsync();
                        if (response.StatusCode == HttpStatusCode.OK)
                        {
                            // Counted when answered within the phase's time: the last ones, answered while
                            // the queue drains with fewer senders, are checked but not timed.
                            if (clock.ElapsedTicks <= bound) mine.Add(Stopwatch.GetTimestamp() - start);
                            sent.runIds[i] = JsonDocument.Parse(body).RootElement.GetProperty("runId").GetString();
                            break;
                        }
                        string code = JsonDocument.Parse(body).RootElement.TryGetProperty("error", out var e) ? e.GetString() ?? "?" : "?";
                        if (code == "busy")
                        {
                            Interlocked.Increment(ref sent.busy);
                            await Task.Delay(200);
                            continue;
                        }
                        if (code == "unavailable")
                        {
                            Count("unavailable (sent again)");
                            await Task.Delay(100);
                            await up();
                            continue;
                        }
                        sent.refusals[i] = code;
                        Count(code);
                        break;
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                    {
                        // No answer: the board went away mid-request. The outbox keeps the file and sends it again.
                        Count("unanswered (sent again)");
                        await Task.Delay(100);
                        await up();
                    }
                    catch (JsonException)
                    {
                        Count("not the board's JSON");
                        break;
                    }
                }
            }
        })).ToArray();
        await Task.WhenAll(workers);
        var took = clock.Elapsed < time ? clock.Elapsed : time;
        var (p50, p99, max) = Spread(times);
        if (sent.busy > 0) others["busy (asked again)"] = sent.busy;
        if (sent.listed > times.Sum(t => t.Count)) others["more listed as the queue drained"] = sent.listed - times.Sum(t => t.Count);
        return (new Phase(name, times.Sum(t => t.Count), sent.refusals.Count(r => r != null), took, p50, p99, max, others), sent);
    }
}
