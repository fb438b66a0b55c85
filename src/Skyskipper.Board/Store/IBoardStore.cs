using Skyskipper.Board.Players;

namespace Skyskipper.Board.Store;

/// <summary>A player as the store keeps them: no key, only its hash (none for a name only hidden).</summary>
public sealed record PlayerRow(long id, string name, string? keyHash, bool hidden);

/// <summary>A verified run the store keeps, by its file's SHA-256.</summary>
public sealed record RunRow(string runId, long playerId, string day);

/// <summary>A verified run to list: its ticks are proven, since its replay gave exactly those.</summary>
public sealed record NewRun(string runId, PlayerName name, string keyHash, string day, string road, int ticks, byte[] file, long submittedMs);

public enum CommitOutcome { Listed, NameTaken, NotYours }

/// <summary>What listing a run did: <paramref name="improved"/> when it is now the player's entry of its day.</summary>
public sealed record Commit(CommitOutcome outcome, bool improved, long playerId, string day);

/// <summary>An entry's place on its day's board; <paramref name="ticksOfNext"/> is the entry just ahead's, none for the first.</summary>
public sealed record Standing(int rank, int entries, int ticks, string runId, int? ticksOfNext);

public sealed record BoardRow(int rank, string player, int ticks, string runId);

public sealed record HistoryRow(string day, string road, int rank, int entries, int ticks, string runId);

/// <summary>
/// Where the board keeps its players, runs and entries: PostgreSQL for a real board, SQLite for
/// one on this machine. Days are UTC dates as "yyyy-MM-dd", which sort as they read.
/// </summary>
public interface IBoardStore : IAsyncDisposable
{
    /// <summary>Creates the schema, or brings an older one up to this board's, step by step.</summary>
    Task MigrateAsync(CancellationToken cancel = default);
    Task<bool> AnswersAsync(CancellationToken cancel = default);

    Task<PlayerRow?> PlayerAsync(string nameKey, CancellationToken cancel = default);
    Task<RunRow?> RunAsync(string runId, CancellationToken cancel = default);
    Task<byte[]?> RunFileAsync(string runId, CancellationToken cancel = default);

    /// <summary>
    /// In one transaction: claims the name for the key if it is free, keeps the run (once, by its
    /// hash) and makes it the player's entry of its day when it is faster than the one there.
    /// </summary>
    Task<Commit> CommitAsync(NewRun run, CancellationToken cancel = default);

    Task<Standing?> StandingAsync(string day, long playerId, CancellationToken cancel = default);
    Task<int> EntriesAsync(string day, CancellationToken cancel = default);
    Task<IReadOnlyList<BoardRow>> TopAsync(string day, int top, CancellationToken cancel = default);
    /// <summary>The entries from <paramref name="span"/> ahead of the player to as many behind; none without an entry.</summary>
    Task<IReadOnlyList<BoardRow>> AroundAsync(string day, string nameKey, int span, CancellationToken cancel = default);
    Task<IReadOnlyList<HistoryRow>> HistoryAsync(long playerId, string fromDay, CancellationToken cancel = default);

    // The operator's commands.
    Task<int> RemoveEntryAsync(string nameKey, string day, CancellationToken cancel = default);
    Task<bool> RemovePlayerAsync(string nameKey, CancellationToken cancel = default);
    /// <summary>Hides a name, taken or not: it is refused as taken and not shown; gives whether a player had it.</summary>
    Task<bool> HideNameAsync(PlayerName name, long nowMs, CancellationToken cancel = default);
}
