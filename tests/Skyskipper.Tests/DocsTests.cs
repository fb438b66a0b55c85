using System.Text.Json;
using System.Text.RegularExpressions;

/// <summary>
/// The pages that name what the code does, read against the code, so that the two can never drift
/// apart again: a page that says one thing while the game does another is worse than no page.
/// </summary>
public class DocsTests
{
    // The options page quotes --help word for word.
    [Fact]
    public void The_command_line_page_quotes_the_help_text_exactly()
    {
        string page = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "command-line.md"));
        Assert.Contains(Unix(Program.usage), Unix(page));
    }

    // A player who edits preferences.json by hand reads the Files page for its keys: every key the
    // game writes is there, and the page names none that the game no longer writes.
    [Fact]
    public void The_files_page_lists_every_preference_key_the_game_writes_and_no_other()
    {
        using var game = HeadlessGame.Start();
        // The quickest win is written only once there is one: a player with a win has every key.
        game.Preferences.bestWinSeconds = 95.27f;
        game.Preferences.Save();
        using var written = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(game.dataDirectory, Preferences.fileName)));
        var writes = written.RootElement.EnumerateObject().Select(p => p.Name).ToHashSet();

        var listed = ListedPreferenceKeys();

        Assert.True(writes.SetEquals(listed),
            $"written but not in docs/files.md: {string.Join(", ", writes.Except(listed))}; " +
            $"in docs/files.md but not written: {string.Join(", ", listed.Except(writes))}");
    }

    // The first column of the table under "## The preferences", each key in backticks.
    static HashSet<string> ListedPreferenceKeys()
    {
        var lines = File.ReadAllLines(Path.Combine(RepositoryRoot(), "docs", "files.md"));
        int start = Array.IndexOf(lines, "## The preferences");
        Assert.True(start >= 0, "docs/files.md has no section \"## The preferences\"");
        var keys = new HashSet<string>();
        foreach (var line in lines.Skip(start + 1).TakeWhile(l => !l.StartsWith("## ", StringComparison.Ordinal)))
            if (Regex.Match(line, @"^\|\s*`([^`]+)`\s*\|") is { Success: true } row) Assert.True(keys.Add(row.Groups[1].Value), $"{row.Groups[1].Value} is listed twice");
        return keys;
    }

    static string Unix(string text) => text.Replace("\r\n", "\n");

    static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Skyskipper.sln"))) return folder.FullName;
        throw new DirectoryNotFoundException($"No folder above {AppContext.BaseDirectory} holds Skyskipper.sln.");
    }
}
