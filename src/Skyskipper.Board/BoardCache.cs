using System.Collections.Concurrent;
using System.Text.Json;
using Skyskipper.Board.Store;

namespace Skyskipper.Board;

/// <summary>
/// A day's board as last read: its count and its first hundred entries, and the JSON of each top
/// asked for. Today's board is read far more often than it changes, so it is read once and kept
/// until a run listed here changes it, or for a few seconds at most, so that a change made
/// elsewhere (another instance, the operator's command line) shows soon.
/// </summary>
public sealed class BoardCache(IBoardStore store, TimeProvider clock, BoardSettings settings)
{
    public const int mostKept = 100;
    const int daysKept = 16;

    public sealed class Snapshot(long generation, long readAt, int entries, IReadOnlyList<BoardRow> top)
    {
        public readonly long generation = generation;
        public readonly long readAt = readAt;
        public readonly int entries = entries;
        public readonly IReadOnlyList<BoardRow> top = top;
        public readonly ConcurrentDictionary<int, byte[]> json = new();
    }

    readonly ConcurrentDictionary<string, Snapshot> days = new();
    readonly ConcurrentDictionary<string, long> generations = new();

    public async ValueTask<Snapshot> GetAsync(string day, CancellationToken cancel)
    {
        long generation = generations.GetValueOrDefault(day);
        if (days.TryGetValue(day, out var kept) && kept.generation == generation
            && clock.GetElapsedTime(kept.readAt) < TimeSpan.FromSeconds(settings.cacheSeconds)) return kept;

        var top = await store.TopAsync(day, mostKept, cancel);
        int entries = top.Count < mostKept ? top.Count : await store.EntriesAsync(day, cancel);
        var read = new Snapshot(generation, clock.GetTimestamp(), entries, top);
        // A change that came while this was read leaves it unkept: the next reader reads again.
        if (generations.GetValueOrDefault(day) == generation)
        {
            if (days.Count >= daysKept) days.Clear();
            days[day] = read;
        }
        return read;
    }

    /// <summary>A run listed on <paramref name="day"/>: its board is read again next time.</summary>
    public void Changed(string day)
    {
        generations.AddOrUpdate(day, 1, (_, g) => g + 1);
        days.TryRemove(day, out _);
    }

    /// <summary>The board's JSON for a top of <paramref name="top"/> with no player around, made once a snapshot.</summary>
    public static byte[] Json(Snapshot snapshot, string day, string road, int top) =>
        snapshot.json.GetOrAdd(top, n => JsonSerializer.SerializeToUtf8Bytes(
            new BoardAnswer(day, road, snapshot.entries, Rows(snapshot.top.Take(n)), Array.Empty<EntryAnswer>()), JsonSerializerOptions.Web));

    public static IReadOnlyList<EntryAnswer> Rows(IEnumerable<BoardRow> rows) =>
        rows.Select(r => new EntryAnswer(r.rank, r.player, r.ticks, BoardDay.Seconds(r.ticks), r.runId)).ToArray();
}
