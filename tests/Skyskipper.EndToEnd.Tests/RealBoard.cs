extern alias board;

using System.Text.Json;
using board::Skyskipper.Board;
using board::Skyskipper.Board.Runs;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

/// <summary>
/// The daily board itself, in this process on 127.0.0.1, on SQLite in a folder of the test's: the
/// service a player's game meets, started as the operator starts it. It proves runs in copies of
/// the game's code, so a game may play in this process meanwhile.
/// </summary>
public sealed class RealBoard : IAsyncDisposable
{
    /// <summary>
    /// The board's day is held at noon of the day the test began. The game takes its road of the day
    /// from the real clock and still sends yesterday's road until 00:15, so a test that runs across
    /// midnight sends a road this board takes; a board on the real clock would then have a new day.
    /// </summary>
    public static readonly DateTime day = DateTime.UtcNow.Date;
    public static RoadCode Road => RoadCode.OfTheDay(day);

    sealed class HeldClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(day.AddHours(12), TimeSpan.Zero);
    }

    readonly WebApplication app;
    public readonly string folder;
    /// <summary>"http://127.0.0.1:PORT/", as a player types it into Settings.</summary>
    public readonly string address;
    public readonly HttpClient http;

    RealBoard(WebApplication app, string folder)
    {
        this.app = app;
        this.folder = folder;
        address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + "/";
        http = new HttpClient { BaseAddress = new Uri(address) };
    }

    bool stopped;

    public int port => new Uri(address).Port;

    /// <summary>
    /// A board on the store in <paramref name="folder"/> (a new one when null), at <paramref name="port"/>
    /// (any free one when 0). With <paramref name="proveOnceThis"/>, a run sent is proved (for real) only
    /// once that holds, or after two minutes: a board that is slow to answer, as a loaded one is.
    /// </summary>
    public static async Task<RealBoard> StartAsync(string? folder = null, int port = 0, Func<bool>? proveOnceThis = null)
    {
        folder ??= Path.Combine(Path.GetTempPath(), "skyskipper-e2e-board-" + Guid.NewGuid().ToString("N"));
        var app = await BoardApp.CreateAsync(
            ["--urls", $"http://127.0.0.1:{port}", "--data", folder, "--Logging:LogLevel:Default=Warning"],
            services =>
            {
                services.AddSingleton<TimeProvider>(new HeldClock());
                if (proveOnceThis != null)
                    services.AddSingleton(provider => new VerifyQueue(1, 8, provider.GetRequiredService<ILogger<VerifyQueue>>(), (bytes, name) =>
                    {
                        var waited = System.Diagnostics.Stopwatch.StartNew();
                        while (!proveOnceThis() && waited.Elapsed < TimeSpan.FromMinutes(2)) Thread.Sleep(5);
                        var (verified, line) = RunProofs.ProveApart(bytes, name)!.Value;
                        return new Proof(verified, line);
                    }));
            });
        await app.StartAsync();
        return new RealBoard(app, folder);
    }

    public async Task<JsonElement> GetAsync(string path)
    {
        using var response = await http.GetAsync(path, TestContext.Current.CancellationToken);
        Assert.True(response.IsSuccessStatusCode, $"GET {path}: {(int)response.StatusCode}");
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken)).RootElement.Clone();
    }

    /// <summary>Today's board as anyone reads it: (player, ticks, run id), first to last.</summary>
    public async Task<(string player, int ticks, string runId)[]> TodayAsync() =>
        (await GetAsync("v1/boards/today?top=100"))
            .GetProperty("top").EnumerateArray()
            .Select(e => (e.GetProperty("player").GetString()!, e.GetProperty("ticks").GetInt32(), e.GetProperty("runId").GetString()!))
            .ToArray();

    /// <summary>Stops the service; its store stays, for a board started again on it.</summary>
    public async ValueTask StopAsync()
    {
        if (stopped) return;
        stopped = true;
        http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
