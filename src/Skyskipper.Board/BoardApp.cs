using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Skyskipper.Board.Players;
using Skyskipper.Board.Runs;
using Skyskipper.Board.Store;

namespace Skyskipper.Board;

/// <summary>The board's web service: its store, its limits, its queue of proofs and its routes.</summary>
public static class BoardApp
{
    public const string defaultUrls = "http://127.0.0.1:5080";

    /// <summary>
    /// The board, built from <paramref name="args"/> (<c>--urls</c>, <c>--db</c>, <c>--data</c>,
    /// <c>--Board:...</c>) with its store migrated; <paramref name="services"/> lets a test put in its own clock.
    /// </summary>
    public static async Task<WebApplication> CreateAsync(string[] args, Action<IServiceCollection>? services = null)
    {
        // The board runs with the system's Unicode tables for names, not its culture: the game's
        // lines and numbers read the same on every server, as they do in the game.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args });
        // Loopback unless told otherwise: a board is opened to a network on purpose (docs/board.md).
        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && !builder.Configuration.GetSection("Kestrel:Endpoints").Exists())
            builder.WebHost.UseUrls(defaultUrls);

        // A line a request would cost the board more than the request: its own lines are what an operator reads.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        var settings = BoardSettings.From(builder.Configuration);
        builder.Services.AddSingleton(settings);
        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<IBoardStore>(_ => StoreFrom(builder.Configuration));
        builder.Services.AddSingleton(provider => new VerifyQueue(settings.verifyWorkers, settings.verifyQueue, provider.GetRequiredService<ILogger<VerifyQueue>>()));
        builder.Services.AddSingleton<BoardCache>();
        builder.Services.AddSingleton<Submissions>();
        builder.Services.AddSingleton<Reads>();
        builder.Services.AddRateLimiter(limits => Limit(limits, settings));
        services?.Invoke(builder.Services);

        var app = builder.Build();
        await app.Services.GetRequiredService<IBoardStore>().MigrateAsync();
        // A store that stops answering mid-request: the game is told to come back later, in the
        // board's own shape, and the run stays in its outbox. The exception is logged by the handler.
        app.UseExceptionHandler(failed => failed.Run(async context =>
        {
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.Headers.RetryAfter = "30";
            await context.Response.WriteAsJsonAsync(new ErrorAnswer("unavailable", "the board cannot answer just now; try again later"));
        }));
        // Errors the framework answers itself (no such route, a query that does not parse): the board's shape too.
        app.UseStatusCodePages(async status =>
        {
            var response = status.HttpContext.Response;
            var (code, reason) = response.StatusCode switch
            {
                StatusCodes.Status404NotFound => ("not-found", "the board has nothing at that address"),
                StatusCodes.Status405MethodNotAllowed => ("not-allowed", "the board does not take that method there"),
                _ => ("bad-request", "the board cannot read that request"),
            };
            await response.WriteAsJsonAsync(new ErrorAnswer(code, reason));
        });
        app.UseRateLimiter();

        var submissions = app.Services.GetRequiredService<Submissions>();
        var reads = app.Services.GetRequiredService<Reads>();
        app.MapPost("/v1/runs", Handler(submissions.SendAsync));
        app.MapGet("/v1/today", Handler(reads.TodayAsync));
        app.MapGet("/v1/boards/{day}", (HttpContext context, string day, int? top, string? around, int? span) => reads.BoardAsync(context, day, top, around, span));
        app.MapGet("/v1/players/{name}/history", (HttpContext context, string name, int? days) => reads.HistoryAsync(context, name, days));
        app.MapGet("/v1/runs/{runId}", (HttpContext context, string runId) => reads.RunFileAsync(context, runId));
        app.MapGet("/health", Handler(reads.HealthAsync));
        return app;
    }

    // A handler of the context alone that answers with a result (not a bare request delegate, whose result would be dropped).
    static Delegate Handler(Func<HttpContext, Task<IResult>> handle) => handle;

    /// <summary>PostgreSQL when <c>--db</c> gives a connection string; otherwise SQLite in the board's own data folder.</summary>
    public static IBoardStore StoreFrom(IConfiguration configuration)
    {
        var db = configuration["db"] ?? configuration["Board:Db"];
        if (!string.IsNullOrWhiteSpace(db)) return new PostgresBoardStore(db);
        return new SqliteBoardStore(Path.Combine(DataFolder(configuration), "board.db"));
    }

    /// <summary><c>--data DIR</c>, or skyskipper-board in the user's data folder ($XDG_DATA_HOME on Linux).</summary>
    public static string DataFolder(IConfiguration configuration)
    {
        var data = configuration["data"] ?? configuration["Board:Data"];
        if (!string.IsNullOrWhiteSpace(data)) return Path.GetFullPath(data);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg
            : OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "skyskipper-board");
    }

    // Per address for everything but the health answer; per key for the runs sent. Both counters
    // live in this process: behind a balancer each instance counts its own (docs/board.md).
    static void Limit(RateLimiterOptions limits, BoardSettings settings)
    {
        FixedWindowRateLimiterOptions Window(int permits, int seconds) =>
            new() { PermitLimit = permits, Window = TimeSpan.FromSeconds(seconds), QueueLimit = 0, AutoReplenishment = true };
        var perAddress = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            context.Request.Path.StartsWithSegments("/health")
                ? RateLimitPartition.GetNoLimiter("")
                : RateLimitPartition.GetFixedWindowLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "", _ => Window(settings.addressPermits, settings.addressWindowSeconds)));
        var perKey = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            HttpMethods.IsPost(context.Request.Method) && PlayerKey.HashOf(context.Request.Headers.Authorization.ToString(), out _) is string hash
                ? RateLimitPartition.GetFixedWindowLimiter(hash, _ => Window(settings.keyPermits, settings.keyWindowSeconds))
                : RateLimitPartition.GetNoLimiter(""));
        limits.GlobalLimiter = PartitionedRateLimiter.CreateChained(perAddress, perKey);
        limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limits.OnRejected = async (rejected, cancel) =>
        {
            var context = rejected.HttpContext;
            int seconds = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after)
                ? Math.Max(1, (int)Math.Ceiling(after.TotalSeconds))
                : Math.Min(settings.addressWindowSeconds, settings.keyWindowSeconds);
            context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
            context.RequestServices.GetRequiredService<ILogger<Submissions>>().LogInformation(
                "Refused {Method} {Path} from {Address}: rate-limited for {Seconds} s", context.Request.Method, context.Request.Path.Value, context.Connection.RemoteIpAddress?.ToString() ?? "?", seconds);
            await context.Response.WriteAsJsonAsync(new ErrorAnswer("rate-limited", $"too many requests; try again in {seconds} s"), cancel);
        };
    }
}
