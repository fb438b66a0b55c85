using System.Net;
using System.Net.Http.Headers;

namespace Skyskipper.Platform;

/// <summary>What a web service answered: its status (0 when it could not be reached), its body, and why it failed.</summary>
public sealed record WebReply(int status, byte[] body, string failure, int? retryAfterSeconds)
{
    /// <summary>The service answered at all (any status).</summary>
    public bool reached => status != 0;
}

/// <summary>One request to a web service: its method, address, headers and body (null for none).</summary>
public sealed record WebAsk(HttpMethod method, Uri address, IReadOnlyList<(string name, string value)> headers, byte[]? body = null, string contentType = "application/octet-stream");

/// <summary>
/// The game's way to a web service. A call never runs on the frame's thread: it is handed to a
/// worker at once and its answer is a task that a later tick looks at. Every call has a timeout,
/// and an answer is read only up to a size a caller gives, so that a service that hangs, or one
/// that sends without end, can neither hold nor flood the game. A failure of any kind (no network,
/// a refused connection, a bad certificate, the timeout) is an answer with status 0 and why.
/// </summary>
public static class WebLink
{
    /// <summary>How long one call may take, from its start to the last byte of its answer.</summary>
    public static readonly TimeSpan timeout = TimeSpan.FromSeconds(10);

    /// <summary>The most an answer's body may hold unless a call says otherwise.</summary>
    public const int defaultMostBytes = 256 * 1024;

    static HttpClient? client;
    static readonly object gate = new();
    static int callsMade;

    /// <summary>Calls made since the process started: a test holds the game to none where it must make none.</summary>
    public static int calls => Volatile.Read(ref callsMade);

    // One client for the process: each makes its own pool of connections, and the game makes few calls.
    static HttpClient Client()
    {
        lock (gate)
        {
            return client ??= new HttpClient(new SocketsHttpHandler
            {
                AllowAutoRedirect = false,
                ConnectTimeout = timeout,
                PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            })
            { Timeout = Timeout.InfiniteTimeSpan };
        }
    }

    /// <summary>Sends <paramref name="ask"/> on a worker; the answer's body is cut off past <paramref name="mostBytes"/> (a failure).</summary>
    public static Task<WebReply> Send(WebAsk ask, int mostBytes = defaultMostBytes)
    {
        Interlocked.Increment(ref callsMade);
        return Task.Run(() => SendNow(ask, mostBytes));
    }

    static async Task<WebReply> SendNow(WebAsk ask, int mostBytes)
    {
        using var stop = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(ask.method, ask.address);
            foreach (var (name, value) in ask.headers) request.Headers.TryAddWithoutValidation(name, value);
            if (ask.body != null)
            {
                request.Content = new ByteArrayContent(ask.body);
                request.Content.Headers.ContentType = new MediaTypeHeaderValue(ask.contentType);
            }
            using var response = await Client().SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stop.Token).ConfigureAwait(false);
            int? retryAfter = response.Headers.RetryAfter?.Delta is TimeSpan delta ? (int)Math.Ceiling(delta.TotalSeconds) : null;
            if (response.Content.Headers.ContentLength > mostBytes)
                return new WebReply(0, Array.Empty<byte>(), $"the answer is larger than {mostBytes} bytes", null);
            await using var stream = await response.Content.ReadAsStreamAsync(stop.Token).ConfigureAwait(false);
            var body = new MemoryStream();
            var buffer = new byte[16 * 1024];
            for (int read; (read = await stream.ReadAsync(buffer, stop.Token).ConfigureAwait(false)) > 0;)
            {
                if (body.Length + read > mostBytes) return new WebReply(0, Array.Empty<byte>(), $"the answer is larger than {mostBytes} bytes", null);
                body.Write(buffer, 0, read);
            }
            return new WebReply((int)response.StatusCode, body.ToArray(), "", retryAfter);
        }
        catch (OperationCanceledException)
        {
            return new WebReply(0, Array.Empty<byte>(), $"no answer within {timeout.TotalSeconds:0} seconds", null);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or System.Security.Authentication.AuthenticationException)
        {
            return new WebReply(0, Array.Empty<byte>(), e.InnerException?.Message ?? e.Message, null);
        }
    }

    /// <summary>The address names this machine: localhost, 127.0.0.0/8 or ::1.</summary>
    public static bool IsLoopback(Uri address)
    {
        string host = address.IdnHost.Trim('[', ']');
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary>A secret may travel to this address: over https, or over plain http to this machine only.</summary>
    public static bool KeepsSecrets(Uri address) =>
        address.Scheme == Uri.UriSchemeHttps || (address.Scheme == Uri.UriSchemeHttp && IsLoopback(address));
}
