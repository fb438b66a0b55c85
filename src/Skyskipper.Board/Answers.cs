/*
 * Shapes of the JSON replies, whose parameter names become the field names, so renaming one
 * changes what clients read.
 */
namespace Skyskipper.Board;

// The JSON the board answers with (camelCase, as docs/board.md shows).

public sealed record ErrorAnswer(string error, string reason);

/// <summary>
/// BoardCache.Rows derives seconds from ticks, rounded to two decimals: 6301 ticks give 105.02.
/// </summary>
public sealed record EntryAnswer(int rank, string player, int ticks, double seconds, string runId);

/// <summary>
/// When no player is asked for, BoardCache.Json sends around as an empty list, not null.
/// </summary>
public sealed record BoardAnswer(string day, string road, int entries, IReadOnlyList<EntryAnswer> top, IReadOnlyList<EntryAnswer> around);

public sealed record TodayAnswer(string day, string road, string closesAt, int entries);

public sealed record RunAnswer(bool listed, bool improved, string day, string road, string player, int ticks, double seconds,
    int rank, int entries, double? secondsToNext, string runId);

public sealed record HistoryEntryAnswer(string day, string road, int rank, int entries, int ticks, double seconds, string runId);

public sealed record HistoryAnswer(string player, IReadOnlyList<HistoryEntryAnswer> entries);

public sealed record HealthAnswer(string status);
