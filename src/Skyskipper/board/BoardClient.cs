using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;

/// <summary>How sending a run to the board ended.</summary>
public enum BoardSendOutcome
{
    /// <summary>Listed: the board holds the entry (the same file again lists it once).</summary>
    Listed,
    /// <summary>The board said no, for good (a name taken, a day closed, a run it could not verify): sending it again changes nothing.</summary>
    Refused,
    /// <summary>No answer, or one that asks to come back later (busy, rate-limited): the run waits in the outbox.</summary>
    Unreachable,
    /// <summary>The game did not send it: the key would travel in the clear, or there is no key.</summary>
    NotSent,
}

/// <summary>The board's answer to a run sent: the player's standing on that road today, or why there is none.</summary>
public sealed record BoardStanding(BoardSendOutcome outcome, string reason, int rank = 0, int entries = 0, bool improved = false, int ticks = 0, string runId = "")
{
    /// <summary>"#12 of 340": the standing as the end screen and the pilot's line give it.</summary>
    public string place => "#" + rank.ToString(CultureInfo.InvariantCulture) + " of " + entries.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One place on a board: its rank, who holds it, in how many ticks, and the run that did it.</summary>
public sealed record BoardPlace(int rank, string player, int ticks, string runId);

/// <summary>A day's board as the board gives it: its road, how many entries, the top and the places around a player; or why it could not be read.</summary>
public sealed record BoardList(string day, RoadCode? road, int entries, IReadOnlyList<BoardPlace> top, IReadOnlyList<BoardPlace> around, string failure)
{
    public static BoardList Failed(string why) => new("", null, 0, Array.Empty<BoardPlace>(), Array.Empty<BoardPlace>(), why);
}

/// <summary>
/// The game's side of the daily board's HTTP interface (docs/board.md). Every call is a task on a
/// worker (<see cref="WebLink"/>) that a tick looks at later, never a wait on the frame's thread.
/// What comes back is a stranger's text: read strictly, bounded, and never trusted to name a file
/// or a path. The key travels only over https, or over plain http to this machine.
/// </summary>
public static class BoardClient
{
    /// <summary>The most a run's answer or a board's list may hold; a run file is at most <see cref="RunFile.maxBytes"/>.</summary>
    const int mostAnswerBytes = 64 * 1024;

    /// <summary>Said when the key would travel in the clear.</summary>
    public const string keyInTheClear = "The key is sent only over https, or to this machine: the run was not sent";

    /// <summary>
    /// Reads a board's address as a player types it: an http or https address of a machine, with
    /// no name and password in it. False with why, in a player's words.
    /// </summary>
    public static bool TryAddress(string? text, out Uri address, out string why)
    {
        address = null!;
        why = "";
        text = text?.Trim() ?? "";
        if (text.Length == 0)
        {
            why = "No board address: the game plays offline";
            return false;
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
        {
            why = "A board address starts with https:// (or http:// on this machine)";
            return false;
        }
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            why = "A board address has no name, password, ? or # in it";
            return false;
        }
        // The interface's paths are joined to it: "https://board.example/skyskipper" keeps its own.
        address = new Uri(uri.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/");
        return true;
    }

    /// <summary>The run's identity on the board: the SHA-256 of its file, in lower-case hex.</summary>
    public static string RunId(byte[] file) => Convert.ToHexStringLower(SHA256.HashData(file));

    /// <summary>A run's identity as the board gives it: 64 lower-case hex digits, nothing that could reach another path.</summary>
    public static bool IsRunId(string? text) =>
        text is { Length: 64 } && text.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>Sends a kept run file as <paramref name="player"/>, holding <paramref name="key"/>.</summary>
    public static Task<BoardStanding> Submit(Uri board, string player, string key, byte[] file)
    {
        if (!WebLink.KeepsSecrets(board)) return Task.FromResult(new BoardStanding(BoardSendOutcome.NotSent, keyInTheClear));
        var ask = new WebAsk(HttpMethod.Post, new Uri(board, "v1/runs"), new[]
        {
            ("Authorization", "Bearer " + key),
            ("X-Player", Uri.EscapeDataString(player)),
            ("Accept", "application/json"),
        }, file);
        return WebLink.Send(ask, mostAnswerBytes).ContinueWith(t => Standing(t.Result), TaskScheduler.Default);
    }

    /// <summary>Today's board: its top ten and the places around <paramref name="player"/> (none asked for when null).</summary>
    public static Task<BoardList> Today(Uri board, string? player)
    {
        string path = "v1/boards/today?top=10" + (string.IsNullOrWhiteSpace(player) ? "" : "&around=" + Uri.EscapeDataString(player.Trim()));
        var ask = new WebAsk(HttpMethod.Get, new Uri(board, path), new[] { ("Accept", "application/json") });
        return WebLink.Send(ask, mostAnswerBytes).ContinueWith(t => List(t.Result), TaskScheduler.Default);
    }

    /// <summary>A listed run's file, or null with why; what it holds is for the game to prove before it is raced.</summary>
    public static Task<(byte[]? file, string why)> Run(Uri board, string runId)
    {
        if (!IsRunId(runId)) return Task.FromResult<(byte[]?, string)>((null, "the board named no run"));
        var ask = new WebAsk(HttpMethod.Get, new Uri(board, "v1/runs/" + runId), new[] { ("Accept", "application/octet-stream") });
        return WebLink.Send(ask, (int)RunFile.maxReadBytes).ContinueWith(t =>
        {
            var reply = t.Result;
            if (!reply.reached) return ((byte[]?)null, "the board cannot be reached");
            if (reply.status != 200) return (null, Error(reply, out _) ?? $"the board has no such run ({reply.status})");
            return (reply.body, "");
        }, TaskScheduler.Default);
    }

    // Asked again later: the board is busy, rate-limited or failing, or its answer was cut off.
    static bool ComeBackLater(int status) => status is 408 or 429 or >= 500;

    /// <summary>The board's answer to a run sent, as the game takes it.</summary>
    public static BoardStanding Standing(WebReply reply)
    {
        if (!reply.reached) return new BoardStanding(BoardSendOutcome.Unreachable, reply.failure);
        if (reply.status == 200)
        {
            try
            {
                using var json = JsonDocument.Parse(reply.body);
                var root = json.RootElement;
                if (root.ValueKind == JsonValueKind.Object && Whole(root, "rank") is int rank and > 0 && Whole(root, "entries") is int entries && entries >= rank)
                    return new BoardStanding(BoardSendOutcome.Listed, "", rank, entries,
                        root.TryGetProperty("improved", out var improved) && improved.ValueKind == JsonValueKind.True,
                        Whole(root, "ticks") ?? 0, Text(root, "runId") is string id && IsRunId(id) ? id : "");
            }
            catch (JsonException) { }
            // Listed or not, sending it again lists it once: it waits to be sent again.
            return new BoardStanding(BoardSendOutcome.Unreachable, "the board's answer could not be read");
        }
        string reason = Error(reply, out var code) ?? $"the board answered {reply.status}";
        if (ComeBackLater(reply.status))
            return new BoardStanding(BoardSendOutcome.Unreachable, reply.retryAfterSeconds is int wait ? $"{reason} (again in {wait} s)" : reason);
        // Only the board's own word on the run is final. An address it does not serve (a path
        // mistyped, a proxy that routes elsewhere) or a server that is no board says nothing about
        // the run, which waits in the outbox for an address that reaches the board.
        if (reply.status is >= 400 and < 500 && (code is null or "not-found" or "not-allowed"))
            return new BoardStanding(BoardSendOutcome.Unreachable, $"no board answers at that address ({reply.status})");
        if (reply.status is >= 400 and < 500) return new BoardStanding(BoardSendOutcome.Refused, reason);
        return new BoardStanding(BoardSendOutcome.Unreachable, reason);
    }

    /// <summary>A day's board as the game takes it from the board's answer.</summary>
    public static BoardList List(WebReply reply)
    {
        if (!reply.reached) return BoardList.Failed("The board cannot be reached");
        if (reply.status != 200) return BoardList.Failed("The board says: " + (Error(reply, out _) ?? $"no board ({reply.status})"));
        try
        {
            using var json = JsonDocument.Parse(reply.body);
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return BoardList.Failed(unreadable);
            RoadCode? road = Text(root, "road") is string code && RoadCode.TryParse(code, out var parsed) ? parsed : null;
            return new BoardList(Text(root, "day") ?? "", road, Whole(root, "entries") ?? 0, Places(root, "top"), Places(root, "around"), "");
        }
        catch (JsonException) { return BoardList.Failed(unreadable); }
    }

    const string unreadable = "The board's answer could not be read";

    // A board lists at most a hundred; what is beyond is not read.
    const int mostPlaces = 100;

    static IReadOnlyList<BoardPlace> Places(JsonElement root, string name)
    {
        var places = new List<BoardPlace>();
        if (!root.TryGetProperty(name, out var list) || list.ValueKind != JsonValueKind.Array) return places;
        foreach (var entry in list.EnumerateArray())
        {
            if (places.Count >= mostPlaces) break;
            if (entry.ValueKind != JsonValueKind.Object) continue;
            if (Whole(entry, "rank") is not int rank || rank < 1 || Whole(entry, "ticks") is not int ticks || ticks < 1 || Text(entry, "player") is not string player) continue;
            string id = Text(entry, "runId") is string runId && IsRunId(runId) ? runId : "";
            places.Add(new BoardPlace(rank, Shown(player), ticks, id));
        }
        return places;
    }

    /// <summary>
    /// A name from the board as the window can draw it: no longer than a name may be, and a letter
    /// beyond the font's (ASCII and Latin-1's) as '?', never a control or format character.
    /// </summary>
    public static string Shown(string player)
    {
        var chars = (player.Length > BoardNames.longest ? player[..BoardNames.longest] : player).ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (chars[i] is < ' ' or (> '~' and < '\u00A1') or > '\u00FF') chars[i] = '?';
        return new string(chars).Trim();
    }

    // The board's "reason" for a player (its error's plain words), made fit for a line of the window and the log.
    static string? Error(WebReply reply, out string? code)
    {
        code = null;
        try
        {
            using var json = JsonDocument.Parse(reply.body);
            if (json.RootElement.ValueKind != JsonValueKind.Object) return null;
            code = Text(json.RootElement, "error");
            var reason = Text(json.RootElement, "reason");
            return string.IsNullOrWhiteSpace(reason) ? null : ShareNotice.Printable(reason.Length > 160 ? reason[..160] : reason).Trim();
        }
        catch (JsonException) { return null; }
    }

    static int? Whole(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) ? n : null;

    static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
