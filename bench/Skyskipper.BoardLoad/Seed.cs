using System.Security.Cryptography;
using System.Text;
using Skyskipper.Board;
using Skyskipper.Board.Players;
using Skyskipper.Board.Store;

/// <summary>
/// A board of many entries over many days, listed through the board's own store code. They
/// cannot be real runs: a run's id is its file's hash and a file is one player's, so 100,000
/// entries would take 100,000 proven files. Each is a seeded entry instead, and says so: its
/// player is named "seed-N" and its "file" is a line saying it was seeded, whose hash is its id
/// (so the id still names its bytes).
/// </summary>
public static class Seed
{
    public const string prefix = "seed-";
    public static readonly byte[] mark = Encoding.ASCII.GetBytes("Not a run: an entry seeded by the board's load test.\n");

    /// <summary>What was seeded: the players with an entry today, for the reads around a player.</summary>
    public sealed record Seeded(int entries, int today, string[] todaysPlayers, TimeSpan took);

    public static async Task<Seeded> FillAsync(SqlBoardStore store, DateOnly today, int entries, int days)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        await store.MigrateAsync();
        // A player plays about two days in three: a day's board holds most of the players.
        int perDay = entries / days, players = perDay * 3 / 2;
        var names = new PlayerName[players];
        var keyHashes = new string[players];
        for (int p = 0; p < players; p++)
        {
            names[p] = PlayerName.Read($"{prefix}{p + 1:D6}", out _, out _)!.Value;
            keyHashes[p] = PlayerKey.HashOf("Bearer " + KeyOf(prefix, p), out _)!;
        }

        var random = new Random(38);
        var batches = new List<List<NewRun>>();
        string[] todays = [];
        int total = 0;
        for (int d = 0; d < days; d++)
        {
            var day = today.AddDays(d - (days - 1));
            string text = BoardDay.Text(day), road = BoardDay.Road(day).ToString();
            int count = d == days - 1 ? entries - total : perDay;
            var chosen = Enumerable.Range(0, players).OrderBy(_ => random.Next()).Take(count).ToArray();
            if (d == days - 1) todays = chosen.Select(p => names[p].text).ToArray();
            long dayStart = new DateTimeOffset(day.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeMilliseconds();
            var batch = new List<NewRun>();
            foreach (int p in chosen)
            {
                // Times spread as a day's players spread: most near a typical run, a few far ahead or behind (ties come too).
                double spread = (random.NextDouble() + random.NextDouble() + random.NextDouble() - 1.5) * 900;
                int ticks = Math.Clamp(6300 + (int)spread, 5400, 9000);
                var file = SeedFile(text, names[p].text);
                batch.Add(new NewRun(Convert.ToHexStringLower(SHA256.HashData(file)), names[p], keyHashes[p], text, road, ticks, file,
                    dayStart + random.Next(0, 86_400_000)));
                if (batch.Count == 2000) { batches.Add(batch); batch = []; }
            }
            if (batch.Count > 0) batches.Add(batch);
            total += count;
        }

        // In submission order, as a day's board fills (the seq that breaks ties follows it); one
        // batch after another, since batches side by side would claim new names in each other's way.
        foreach (var batch in batches) batch.Sort((a, b) => a.submittedMs.CompareTo(b.submittedMs));
        int listed = 0;
        foreach (var batch in batches) listed += await store.CommitManyAsync(batch);
        if (listed != entries) throw new InvalidOperationException($"seeding listed {listed} entries of {entries}");
        return new Seeded(listed, todays.Length, todays, clock.Elapsed);
    }

    static byte[] SeedFile(string day, string player) => [.. mark, .. Encoding.UTF8.GetBytes($"{day} {player}\n")];

    /// <summary>The key of load player <paramref name="index"/>: made from its index, so a rerun could send as them again.</summary>
    public static string KeyOf(string prefix, int index) =>
        System.Buffers.Text.Base64Url.EncodeToString(SHA256.HashData(Encoding.ASCII.GetBytes($"skyskipper board load {prefix}{index}")));
}
