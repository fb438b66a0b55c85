/*
 * Runs the board's web application inside the test process and reads its HTTP answers into plain
 * values. StartAsync builds the app on the given store with a hand-set clock and starts it, and
 * only then calls the private constructor, which needs the bound address. Sends and JSON reads go
 * through AnswerOf, which makes an Answer of any status, so a refusal is a value to assert on and
 * not an exception. DisposeAsync must run at the end to stop the server.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Skyskipper.Board.Tests;

/// <summary>What the board answered: its status, its JSON, the Retry-After it gave.</summary>
public sealed record Answer(HttpStatusCode status, JsonElement json, string? retryAfter, string? cacheControl)
{
    /// <summary>
    /// An answer without a JSON body leaves json undefined, and TryGetProperty would throw on that,
    /// so the kind is checked first. Null therefore means that no error code was given.
    /// </summary>
    public string? error => json.ValueKind == JsonValueKind.Object && json.TryGetProperty("error", out var e) ? e.GetString() : null;
    public JsonElement this[string name] => json.GetProperty(name);
}

/// <summary>
/// A board in this process, on Kestrel at a free port of 127.0.0.1, driven through HTTP as the
/// game drives it; its clock is the test's.
/// </summary>
public sealed class Board : IAsyncDisposable
{
    public readonly ManualClock clock;
    public readonly string[] storeArgs;
    readonly WebApplication app;
    public readonly HttpClient http;

    Board(WebApplication app, ManualClock clock, string[] storeArgs)
    {
        this.app = app;
        this.clock = clock;
        this.storeArgs = storeArgs;
        // Port 0 asks the system for a free port, so the real address is known only after the
        // server has started.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        http = new HttpClient { BaseAddress = new Uri(address), Timeout = TimeSpan.FromMinutes(2) };
    }

    /// <summary>A board on the store <paramref name="storeArgs"/> name, with <paramref name="settings"/> ("Board:Limits:PerKey:Permits=2").</summary>
    public static async Task<Board> StartAsync(string[] storeArgs, DateTimeOffset now, params string[] settings)
    {
        var clock = new ManualClock(now);
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning" };
        args.AddRange(storeArgs);
        // "Board:Verify:Queue=1" becomes the argument "--Board:Verify:Queue=1".
        args.AddRange(settings.Select(s => "--" + s));
        var app = await BoardApp.CreateAsync(args.ToArray(), services => services.AddSingleton<TimeProvider>(clock));
        await app.StartAsync();
        return new Board(app, clock, storeArgs);
    }

    public static string NewKey() => System.Buffers.Text.Base64Url.EncodeToString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));

    public Task<Answer> SendAsync(byte[] file, string? player, string? key)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/v1/runs") { Content = new ByteArrayContent(file) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        // Escaping turns spaces and non-Latin letters into plain ASCII, which a header can carry;
        // a null player or key leaves its header out, so a test can send without one.
        if (player != null) request.Headers.TryAddWithoutValidation("X-Player", Uri.EscapeDataString(player));
        if (key != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key);
        return AnswerOf(request);
    }

    public Task<Answer> SendAsync(KeptRun run, string player, string key) => SendAsync(PlayedRuns.File(run), player, key);

    public Task<Answer> GetAsync(string path) => AnswerOf(new HttpRequestMessage(HttpMethod.Get, path));

    public async Task<(byte[] bytes, string? cacheControl)> DownloadAsync(string path)
    {
        // The status is not checked: for a refused path the bytes are the error's body.
        using var response = await http.GetAsync(path, TestContext.Current.CancellationToken);
        return (await response.Content.ReadAsByteArrayAsync(TestContext.Current.CancellationToken), response.Headers.CacheControl?.ToString());
    }

    async Task<Answer> AnswerOf(HttpRequestMessage request)
    {
        using var response = await http.SendAsync(request, TestContext.Current.CancellationToken);
        var text = await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);
        // Clone detaches the element from its document, so it can be kept in the Answer. A body of
        // another media type, or an empty one, gives the default element, on which the indexer
        // throws.
        var json = text.Length > 0 && response.Content.Headers.ContentType?.MediaType == "application/json" ? JsonDocument.Parse(text).RootElement.Clone() : default;
        // Delta is set only when Retry-After is given in seconds; a date there would read as null.
        return new Answer(response.StatusCode, json, response.Headers.RetryAfter?.Delta?.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            response.Headers.CacheControl?.ToString());
    }

    /// <summary>The players on a day's board, first to last.</summary>
    public async Task<string[]> PlayersAsync(string day = "today")
    {
        var board = await GetAsync($"/v1/boards/{day}?top=100");
        return board["top"].EnumerateArray().Select(e => e.GetProperty("player").GetString()!).ToArray();
    }

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
