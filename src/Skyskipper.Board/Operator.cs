/*
 * Carries out one maintenance command straight on the board's store, without the web service.
 * IsCommand tells whether a word names a command, and RunAsync expects its first argument to be
 * such a word. It sorts the rest into plain words and options, checks the word count and the name
 * before opening the store, then makes the change, prints one line and returns the exit code.
 */
using Skyskipper.Board.Players;

namespace Skyskipper.Board;

/// <summary>
/// The operator's command line, on the store the board uses (the same <c>--db</c> or <c>--data</c>):
/// <c>remove-entry NAME DAY</c>, <c>remove-player NAME</c>, <c>hide-name NAME</c>. A running board
/// shows the change within its cache's few seconds.
/// </summary>
public static class Operator
{
    static readonly string[] commands = ["remove-entry", "remove-player", "hide-name"];

    public static bool IsCommand(string word) => commands.Contains(word);

    /// <summary>0 when done, 1 when there was nothing to do it to, 2 for a command line that says no command.</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter? output = null)
    {
        output ??= Console.Out;
        var words = new List<string>();
        var options = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            // An option without '=' takes the next argument as its value, so "--data DIR NAME"
            // leaves only NAME as a plain word, while "--data=DIR" stands alone.
            if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                options.Add(args[i]);
                if (!args[i].Contains('=') && i + 1 < args.Length) options.Add(args[++i]);
            }
            else words.Add(args[i]);
        }
        // The command line is added last, so its options override environment variables of the
        // same key.
        var configuration = new ConfigurationBuilder().AddEnvironmentVariables().AddCommandLine(options.ToArray()).Build();
        int wanted = args[0] == "remove-entry" ? 2 : 1;
        if (words.Count != wanted)
        {
            output.WriteLine(args[0] == "remove-entry" ? "Usage: remove-entry NAME DAY (yyyy-MM-dd) [--db ... | --data DIR]" : $"Usage: {args[0]} NAME [--db ... | --data DIR]");
            return 2;
        }
        if (PlayerName.Read(words[0], out string why, out _) is not PlayerName name)
        {
            output.WriteLine($"'{Skyskipper.Platform.Log.Untrusted(words[0], 40)}' is not a name: {why}.");
            return 2;
        }
        await using var store = BoardApp.StoreFrom(configuration);
        // Migrating first lets a command work on a store that no board has opened yet.
        await store.MigrateAsync();
        switch (args[0])
        {
            case "remove-entry":
                if (!BoardDay.TryParse(words[1], out var day)) { output.WriteLine("A day is yyyy-MM-dd."); return 2; }
                int removed = await store.RemoveEntryAsync(name.key, BoardDay.Text(day));
                output.WriteLine(removed > 0 ? $"Removed {name.text}'s entry of {BoardDay.Text(day)}." : $"{name.text} has no entry on {BoardDay.Text(day)}.");
                return removed > 0 ? 0 : 1;
            case "remove-player":
                bool gone = await store.RemovePlayerAsync(name.key);
                output.WriteLine(gone ? $"Removed the player {name.text}, their runs and entries; the name is free again." : $"No player is named {name.text}.");
                return gone ? 0 : 1;
            // Reached by hide-name, and it returns 0 even when nobody had the name, since hiding
            // still reserves it.
            default:
                bool had = await store.HideNameAsync(name, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                output.WriteLine(had ? $"Hid {name.text}: the name is refused as taken and its entries are not shown." : $"Hid {name.text}, which nobody had: nobody can take it.");
                return 0;
        }
    }
}
