public class CommandLineDocTests
{
    // The options page quotes --help word for word, so that the two can never drift apart again.
    [Fact]
    public void The_command_line_page_quotes_the_help_text_exactly()
    {
        string page = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "command-line.md"));
        Assert.Contains(Unix(Program.usage), Unix(page));
    }

    static string Unix(string text) => text.Replace("\r\n", "\n");

    static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Skyskipper.sln"))) return folder.FullName;
        throw new DirectoryNotFoundException($"No folder above {AppContext.BaseDirectory} holds Skyskipper.sln.");
    }
}
