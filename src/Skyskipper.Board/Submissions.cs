/*
 * Takes one posted run file from the raw HTTP request to a JSON answer, either a RunAnswer with
 * the player's standing or an ErrorAnswer with a code and a reason. SendAsync drives it:
 * ReadBodyAsync bounds the body, the checks run in order, VerifyQueue proves the bytes, and the
 * store commits them. AnswerAsync builds the success answer both for a fresh commit and for a file
 * sent before. The player and run lookups made before the proof only save work; CommitAsync's
 * outcome decides, since other requests can commit while this one waits.
 */
using System.Security.Cryptography;
using Skyskipper.Board.Players;
using Skyskipper.Board.Runs;
using Skyskipper.Board.Store;

namespace Skyskipper.Board;

/// <summary>
/// A run sent to the board: the cheap refusals first (size, name, key, file, day, rules), then
/// the run played again in the queue, and only a verified run listed. Every refusal is logged
/// with its reason, never with the key.
/// </summary>
public sealed class Submissions(IBoardStore store, VerifyQueue proofs, BoardCache cache, TimeProvider clock, BoardSettings settings, ILogger<Submissions> log)
{
    /// <summary>The largest run file the game writes; a body past it is refused unread.</summary>
    public const int mostBytes = (int)RunFile.maxBytes;

    public async Task<IResult> SendAsync(HttpContext context)
    {
        // Taken once, before the body is read: this instant both places the run on its day and is
        // stored as its submission time, so a slow upload or a long proof does not push a run past
        // the closing.
        var now = clock.GetUtcNow();
        // The name travels percent-encoded, since a header is no safe place for letters outside
        // ASCII. A missing header gives an empty string, which PlayerName.Read is left to judge.
        string rawName = Uri.UnescapeDataString(context.Request.Headers["X-Player"].ToString());
        string address = context.Connection.RemoteIpAddress?.ToString() ?? "?";
        IResult Refuse(int status, string code, string reason, int? retryAfter = null)
        {
            log.LogInformation("Refused a run from {Address} as '{Player}': {Code}: {Reason}", address, Skyskipper.Platform.Log.Untrusted(rawName, 40), code, reason);
            if (retryAfter is int seconds) context.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return Results.Json(new ErrorAnswer(code, reason), statusCode: status);
        }

        var bytes = await ReadBodyAsync(context);
        // Null means only "too large"; an empty body comes back as an empty array and goes on to
        // the checks below.
        if (bytes == null) return Refuse(StatusCodes.Status413PayloadTooLarge, "too-large", $"a run file is at most {mostBytes:N0} bytes");

        if (PlayerName.Read(rawName, out string badName, out bool mixesScripts) is not PlayerName name)
            return Refuse(StatusCodes.Status400BadRequest, "bad-name", badName);
        if (PlayerKey.HashOf(context.Request.Headers.Authorization.ToString(), out string noKey) is not string keyHash)
            return Refuse(StatusCodes.Status400BadRequest, "no-key", noKey);

        var run = RunFile.Decode(bytes, out string notARun);
        if (run == null) return Refuse(StatusCodes.Status400BadRequest, "not-a-run", notARun);

        var player = await store.PlayerAsync(name.key, context.RequestAborted);
        // A hidden player gets the same answer as a wrong key, even with the right one. An unknown
        // name passes here and is checked again by the commit.
        if (player != null && (player.hidden || player.keyHash != keyHash))
            return Refuse(StatusCodes.Status403Forbidden, "name-taken", "that name belongs to another player");
        // Kept until after the lookup, so a mixed-script name held under another key is answered
        // "name-taken" first. Read gives a name and fills badName as well in this case.
        if (mixesScripts) return Refuse(StatusCodes.Status400BadRequest, "bad-name", badName);

        // The file's hash is its name here: the same file again is listed once, and only for its sender.
        string runId = Convert.ToHexStringLower(SHA256.HashData(bytes));
        // Looked up before the day's rules, so a sender who repeats a request after a lost answer
        // still gets the standing once the day has closed, and without a second proof.
        if (await store.RunAsync(runId, context.RequestAborted) is RunRow sent)
        {
            if (player == null || sent.playerId != player.id) return Refuse(StatusCodes.Status409Conflict, "already-listed", "this run is already on the board for another player");
            return await AnswerAsync(sent.day, player.id, name, run.code, await IsEntryAsync(sent, player.id, context.RequestAborted), context.RequestAborted)
                ?? Refuse(StatusCodes.Status409Conflict, "not-listed", "this run was taken off the board");
        }

        var (rule, day) = BoardDay.Place(run.code, now);
        if (rule == DayRule.NotTheRoad)
            return Refuse(StatusCodes.Status409Conflict, "not-todays-road", $"road {run.code} is not today's road ({BoardDay.Road(BoardDay.Of(now))})");
        if (rule == DayRule.Closed)
            return Refuse(StatusCodes.Status410Gone, "day-closed", $"the board of {BoardDay.Text(day)} closed at 00:15 UTC");
        if (run.inputs == null)
            return Refuse(StatusCodes.Status422UnprocessableEntity, "not-verified", "it keeps no steering to play it again by (an older run file)");
        if (run.simulationVersion != RunFile.simulationVersion)
            return Refuse(StatusCodes.Status422UnprocessableEntity, "other-rules", $"it was played by other rules (version {run.simulationVersion}) than this board runs ({RunFile.simulationVersion})");
        if (run.medal == Medal.None)
            return Refuse(StatusCodes.Status422UnprocessableEntity, "not-won", "only a won run is listed");

        // Half the time limit of a proof, in whole seconds and at least 1: a limit of 15 gives 7,
        // a limit of 1 gives 0 and so 1.
        int busy = Math.Max(1, settings.verifySeconds / 2);
        if (!proofs.TryProve(bytes, "run " + runId[..12], TimeSpan.FromSeconds(settings.verifySeconds), out var proving))
            return Refuse(StatusCodes.Status503ServiceUnavailable, "busy", "the board is checking many runs; it will take this one soon", busy);
        // No proof is no verdict on the run, so the answer is a 503 with a retry time, unlike the
        // final 422 below.
        if (await proving is not Proof proof)
            return Refuse(StatusCodes.Status503ServiceUnavailable, "busy", "the board could not check the run in time; send it again later", busy);
        if (!proof.verified) return Refuse(StatusCodes.Status422UnprocessableEntity, "not-verified", WhatDiffered(proof.line));

        // Verified: its replay gave exactly the ticks it claims, so those ticks are proven.
        var commit = await store.CommitAsync(new NewRun(runId, name, keyHash, BoardDay.Text(day), run.code.ToString(), run.ticks, bytes, now.ToUnixTimeMilliseconds()), CancellationToken.None);
        // The commit is given no cancel token, so a sender who hangs up after the proof still has
        // the run listed. NameTaken can come up here although the lookup passed, when two
        // newcomers send the same name at once.
        switch (commit.outcome)
        {
            case CommitOutcome.NameTaken: return Refuse(StatusCodes.Status403Forbidden, "name-taken", "that name belongs to another player");
            case CommitOutcome.NotYours: return Refuse(StatusCodes.Status409Conflict, "already-listed", "this run is already on the board for another player");
        }
        // A slower run leaves the day's entry as it was, so the cache is told only of an
        // improvement.
        if (commit.improved) cache.Changed(commit.day);
        log.LogInformation("Listed run {Run} of {Day} for '{Player}': {Ticks} ticks{Improved}", runId[..12], commit.day, Skyskipper.Platform.Log.Untrusted(name.text, 40), run.ticks, commit.improved ? "" : " (slower than the entry kept)");
        // Uses the id from the commit, because player is still null for someone sending their
        // first run.
        return await AnswerAsync(commit.day, commit.playerId, name, run.code, commit.improved, CancellationToken.None)
            ?? Refuse(StatusCodes.Status409Conflict, "not-listed", "this run was taken off the board");
    }

    /// <summary>
    /// Stands in for "improved" on a repeated file: true while that run is still the player's
    /// entry, false once a better one has replaced it.
    /// </summary>
    async Task<bool> IsEntryAsync(RunRow sent, long playerId, CancellationToken cancel) =>
        await store.StandingAsync(sent.day, playerId, cancel) is Standing standing && standing.runId == sent.runId;

    // The player's standing on the day, by their best entry (which a slower run left as it was).
    async Task<IResult?> AnswerAsync(string day, long playerId, PlayerName name, RoadCode road, bool improved, CancellationToken cancel)
    {
        // No standing gives null, which both callers turn into "not-listed".
        if (await store.StandingAsync(day, playerId, cancel) is not Standing standing) return null;
        // Read after the commit, so the answer shows the name as the store keeps it rather than as
        // this request spelled it.
        var player = await store.PlayerAsync(name.key, cancel);
        // The gap in seconds to the next entry's ticks: 5000 against 4900 is the time of 100
        // ticks. It stays null when the standing names no next entry.
        double? toNext = standing.ticksOfNext is int next ? BoardDay.Seconds(standing.ticks - next) : null;
        return Results.Json(new RunAnswer(true, improved, day, road.ToString(), player?.name ?? name.text, standing.ticks, BoardDay.Seconds(standing.ticks),
            standing.rank, standing.entries, toNext, standing.runId));
    }

    /// <summary>The verifier's line less its claim: what a player reads as why.</summary>
    public static string WhatDiffered(string line)
    {
        // Cuts just past the first marker found: "a.run: not verified: other medal" becomes "other
        // medal". A line with neither marker is returned whole.
        foreach (var after in (ReadOnlySpan<string>)[": not verified: ", ": not a run that can be verified: "])
            if (line.IndexOf(after, StringComparison.Ordinal) is int at and >= 0) return line[(at + after.Length)..];
        return line;
    }

    // The body, or null when it is larger than a run file can be: read no further than that.
    static async Task<byte[]?> ReadBodyAsync(HttpContext context)
    {
        // ContentLength is null for a chunked body, and the comparison is then false, so the read
        // below has to enforce the limit itself.
        if (context.Request.ContentLength > mostBytes) return null;
        // The one spare byte tells a body of exactly the limit from a longer one: with a limit of
        // 10, reading 10 bytes passes and an 11th means refusal.
        var buffer = new byte[mostBytes + 1];
        int length = 0;
        // A request the server rejects while reading yields an empty array, not null, so it is not
        // answered as too large by this method.
        try
        {
            while (length < buffer.Length)
            {
                // One read may return only part of the body, so the loop goes on until a read of 0
                // marks the end or the buffer is full.
                int read = await context.Request.Body.ReadAsync(buffer.AsMemory(length), context.RequestAborted);
                if (read == 0) break;
                length += read;
            }
        }
        catch (BadHttpRequestException) { return []; }
        return length > mostBytes ? null : buffer[..length];
    }
}
