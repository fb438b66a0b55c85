/*
 * Answers the board's read requests over HTTP, asking for data and shaping it into JSON or raw
 * bytes. A day's top comes from the cache's snapshot, while the rows around a player, a history
 * and a run's file are asked of the store on each call. Names from a request pass through
 * PlayerName.Read first, so lookups use the same folded key that names are claimed under. Counts
 * out of range are clamped, not refused.
 */
using Skyskipper.Board.Players;
using Skyskipper.Board.Store;

namespace Skyskipper.Board;

/// <summary>What anyone may read: today's road, a day's board, a player's history, a listed run's file.</summary>
public sealed class Reads(IBoardStore store, BoardCache cache, TimeProvider clock)
{
    /// <summary>
    /// SqlBoardStore clamps the span to its own limit of 10 as well, so raising mostSpan here alone
    /// gives no more rows.
    /// </summary>
    const int defaultTop = 10, defaultSpan = 2, mostSpan = 10, defaultDays = 30, mostDays = 366;

    static IResult Error(int status, string code, string reason) => Results.Json(new ErrorAnswer(code, reason), statusCode: status);

    public async Task<IResult> TodayAsync(HttpContext context)
    {
        // One clock reading serves the day, its road and its closing time, so they agree even when
        // midnight passes during the request.
        var today = BoardDay.Of(clock.GetUtcNow());
        string day = BoardDay.Text(today);
        var snapshot = await cache.GetAsync(day, context.RequestAborted);
        context.Response.Headers.CacheControl = "public, max-age=5";
        return Results.Json(new TodayAnswer(day, BoardDay.Road(today).ToString(),
            BoardDay.ClosesAt(today).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture), snapshot.entries));
    }

    public async Task<IResult> BoardAsync(HttpContext context, string day, int? top, string? around, int? span)
    {
        var today = BoardDay.Of(clock.GetUtcNow());
        DateOnly date;
        if (day == "today") date = today;
        else if (day == "yesterday") date = today.AddDays(-1);
        else if (!BoardDay.TryParse(day, out date)) return Error(StatusCodes.Status400BadRequest, "bad-day", "a day is 'today', 'yesterday' or yyyy-MM-dd");

        // Today's board changes by the minute; yesterday's until a quarter past midnight; older ones stay.
        context.Response.Headers.CacheControl = date >= today ? "public, max-age=5" : date == today.AddDays(-1) ? "public, max-age=60" : "public, max-age=3600";
        string text = BoardDay.Text(date), road = BoardDay.Road(date).ToString();
        // A top of 0 or less gives one row, and none given gives 10.
        int n = Math.Clamp(top ?? defaultTop, 1, BoardCache.mostKept);
        var snapshot = await cache.GetAsync(text, context.RequestAborted);
        if (string.IsNullOrEmpty(around)) return Results.Bytes(BoardCache.Json(snapshot, text, road, n), "application/json; charset=utf-8");

        // A name that cannot be read or mixes scripts gives no rows, not an error, just like a
        // player without an entry. A span of 2 gives at most five rows, a span of 0 the player's
        // alone.
        var rows = PlayerName.Read(around, out _, out bool mixes) is PlayerName name && !mixes
            ? await store.AroundAsync(text, name.key, Math.Clamp(span ?? defaultSpan, 0, mostSpan), context.RequestAborted)
            : [];
        return Results.Json(new BoardAnswer(text, road, snapshot.entries, BoardCache.Rows(snapshot.top.Take(n)), BoardCache.Rows(rows)));
    }

    public async Task<IResult> HistoryAsync(HttpContext context, string name, int? days)
    {
        // Mixed scripts are let through here, since only the key matters. An unreadable, unknown
        // or hidden name gets the same 404.
        var player = PlayerName.Read(name, out _, out _) is PlayerName read ? await store.PlayerAsync(read.key, context.RequestAborted) : null;
        if (player == null || player.hidden) return Error(StatusCodes.Status404NotFound, "no-player", "no player of that name is on the board");
        // Today counts as one of the days: 1 starts at today, 30 at 29 days before it.
        var from = BoardDay.Of(clock.GetUtcNow()).AddDays(1 - Math.Clamp(days ?? defaultDays, 1, mostDays));
        var rows = await store.HistoryAsync(player.id, BoardDay.Text(from), context.RequestAborted);
        context.Response.Headers.CacheControl = "public, max-age=5";
        return Results.Json(new HistoryAnswer(player.name,
            rows.Select(r => new HistoryEntryAnswer(r.day, r.road, r.rank, r.entries, r.ticks, BoardDay.Seconds(r.ticks), r.runId)).ToArray()));
    }

    public async Task<IResult> RunFileAsync(HttpContext context, string runId)
    {
        // Anything but 64 lower-case hex digits is answered 404 without a query.
        bool wellFormed = runId.Length == 64 && runId.All(char.IsAsciiHexDigitLower);
        if (!wellFormed || await store.RunFileAsync(runId, context.RequestAborted) is not byte[] file)
            return Error(StatusCodes.Status404NotFound, "no-run", "no listed run has that id");
        // A run's id is its file's hash: the same id is the same bytes forever.
        context.Response.Headers.CacheControl = "public, max-age=31536000, immutable";
        return Results.Bytes(file, "application/octet-stream");
    }

    /// <summary>
    /// SqlBoardStore turns database errors into false, so a failing store becomes a 503 here, not
    /// an exception.
    /// </summary>
    public async Task<IResult> HealthAsync(HttpContext context) =>
        await store.AnswersAsync(context.RequestAborted)
            ? Results.Json(new HealthAnswer("ok"))
            : Results.Json(new HealthAnswer("store-unreachable"), statusCode: StatusCodes.Status503ServiceUnavailable);
}
