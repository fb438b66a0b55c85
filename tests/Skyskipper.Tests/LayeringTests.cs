using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using System.Xml.Linq;

/// <summary>
/// The folder rule of the game's source: a library is named only in its backend's folder under
/// platform/, and platform/ never names the game. Read from the source tree, so a misplaced line
/// fails here and not in a review. Everything but platform/desktop and Program is compiled into the
/// Skyskipper.Game library, which a program without a window (a board that plays shared runs again)
/// references, so that library must not bring the drawing library with it.
/// </summary>
public class LayeringTests
{
    static readonly string repository = Repository();
    static readonly string game = Path.Combine(repository, "src", "Skyskipper");
    static readonly string platform = Path.Combine(game, "platform");

    // The word that gives a library away, and the only folders of platform/ that may use it.
    public static TheoryData<string, string[]> Libraries => new()
    {
        { "Raylib_cs", ["desktop"] },
        { "Jitter2", ["physics"] },
        // Calls into native code: the window's own helpers (X11 raw input) and the few libc calls.
        { "DllImport", ["desktop", "os"] },
        { "LibraryImport", ["desktop", "os"] },
    };

    [Theory]
    [MemberData(nameof(Libraries))]
    public void A_library_is_named_only_in_its_backend_folder(string word, string[] allowedFolders)
    {
        var pattern = new Regex($@"\b{word}\b");
        var allowed = allowedFolders.Select(f => Path.Combine(platform, f) + Path.DirectorySeparatorChar).ToArray();
        var strays = new List<string>();
        bool usedWhereAllowed = false;
        foreach (var file in SourceFiles(game))
        {
            if (!pattern.IsMatch(Code(file))) continue;
            if (allowed.Any(folder => file.StartsWith(folder, StringComparison.Ordinal))) usedWhereAllowed = true;
            else strays.Add(Path.GetRelativePath(game, file));
        }
        Assert.True(strays.Count == 0, $"{word} outside platform/{string.Join(", platform/", allowedFolders)}: {string.Join(", ", strays)}");
        // A rule about a folder that no longer holds the library would pass for nothing.
        Assert.True(usedWhereAllowed, $"{word} is no longer used in platform/{string.Join(", platform/", allowedFolders)}: the rule is stale");
    }

    [Fact]
    public void Platform_never_names_a_game_type()
    {
        // The game's own types are the ones in the global namespace of the game's assemblies.
        var gameTypes = typeof(Engine).Assembly.GetTypes().Concat(typeof(Program).Assembly.GetTypes())
            .Where(t => t.Namespace == null && t.DeclaringType == null && !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.Name.Contains('<'))
            .Select(t => t.Name.Split('`')[0])
            .ToHashSet();
        foreach (var known in new[] { "GameControl", "PlayerControl", "AreaControl", "SaveGame", "AudioControl", "MissionControl" })
            Assert.Contains(known, gameTypes);

        // A name after a dot belongs to what comes before it (a library's namespace, a member), never
        // to the game; so does a method's name (a word before its parentheses, unless made with new).
        var word = new Regex(@"(?<![.\w])[A-Za-z_]\w*");
        var method = new Regex(@"\G\s*\(");
        var made = new Regex(@"\bnew\s+$");
        var named = new List<string>();
        foreach (var file in SourceFiles(platform))
        {
            var code = Code(file);
            foreach (Match m in word.Matches(code))
            {
                if (!gameTypes.Contains(m.Value)) continue;
                if (method.IsMatch(code, m.Index + m.Length) && !made.IsMatch(code[Math.Max(0, m.Index - 8)..m.Index])) continue;
                named.Add($"{Path.GetRelativePath(game, file)}: {m.Value}");
            }
        }
        Assert.True(named.Count == 0, "platform/ names game types: " + string.Join(", ", named.Distinct()));
    }

    [Fact]
    public void The_game_library_comes_without_the_window()
    {
        var project = XDocument.Load(Path.Combine(repository, "src", "Skyskipper.Game", "Skyskipper.Game.csproj"));
        var packages = project.Descendants("PackageReference").Select(p => (string?)p.Attribute("Include") ?? "").ToList();
        Assert.Contains("Jitter2", packages);
        Assert.DoesNotContain(packages, p => p.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        // Nor through another project: the library stands on its own.
        Assert.Empty(project.Descendants("ProjectReference"));

        // What was built from it: the rules are in the library, the window is not, and nothing in it
        // needs the drawing library to load.
        var library = typeof(GameControl).Assembly;
        Assert.Equal("Skyskipper.Game", library.GetName().Name);
        Assert.Same(library, typeof(Engine).Assembly);
        Assert.NotSame(library, typeof(DesktopHost).Assembly);
        Assert.DoesNotContain(library.GetReferencedAssemblies(), a => a.Name!.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
    }

    static IEnumerable<string> SourceFiles(string folder) =>
        Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));

    // A file's code without its comments and the text of its strings: prose may speak of the game
    // or a library, code may not.
    static string Code(string file) =>
        Regex.Replace(File.ReadAllText(file), @"//[^\n]*|/\*.*?\*/|""(?:[^""\\\n]|\\.)*""", "\"\"", RegexOptions.Singleline);

    static string Repository()
    {
        var folder = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(folder, "Skyskipper.sln")))
            folder = Path.GetDirectoryName(folder) ?? throw new DirectoryNotFoundException("no Skyskipper.sln above " + AppContext.BaseDirectory);
        return folder;
    }
}
