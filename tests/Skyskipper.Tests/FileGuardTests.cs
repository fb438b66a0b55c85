using System.Diagnostics;

/// <summary>
/// Every file and folder the game keeps, tried as an attacker and as an unlucky user would, through
/// the real files and the real loader: nothing is written, read or deleted outside the data folder,
/// nothing earned is lost, and the game plays on with one clear line.
/// </summary>
public class FileGuardTests
{
    internal static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-guard-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The game in a child process as nobody, on a data folder anyone may write.</summary>
    internal static (int exitCode, string output) AsNobody(string folder, params string[] args)
    {
        SetMode(folder, (UnixFileMode)0x1FF);
        var start = new ProcessStartInfo("setpriv") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--reuid=nobody", "--regid=nogroup", "--clear-groups", "dotnet", WindowRun.GameAssembly() }.Concat(args)) start.ArgumentList.Add(a);
        start.Environment[Storage.overrideVariable] = folder;
        start.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        return WindowRun.Wait(start, TimeSpan.FromMinutes(2));
    }

    /// <summary>The game in a child process whose view of the data folder is a read-only mount.</summary>
    internal static (int exitCode, string output) OnReadOnlyMount(string folder, params string[] args)
    {
        var start = new ProcessStartInfo("unshare") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string game = string.Join(' ', new[] { "dotnet", WindowRun.GameAssembly() }.Concat(args).Select(a => "'" + a + "'"));
        foreach (var a in new[] { "--mount", "--propagation", "private", "sh", "-c", $"mount --bind '{folder}' '{folder}' && mount -o remount,bind,ro '{folder}' && exec {game}" })
            start.ArgumentList.Add(a);
        start.Environment[Storage.overrideVariable] = folder;
        return WindowRun.Wait(start, TimeSpan.FromMinutes(2));
    }

    /// <summary>A folder outside the data folder with one file in it, to show that nothing reached it.</summary>
    internal static string Victim(out Func<string> contents)
    {
        var outside = NewFolder();
        File.WriteAllText(Path.Combine(outside, "victim.txt"), "untouched");
        contents = () => string.Join("|", Directory.EnumerateFileSystemEntries(outside).Order().Select(f => Path.GetFileName(f) + "=" + (File.Exists(f) ? File.ReadAllText(f) : "folder")));
        return outside;
    }

    internal static void SetMode(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    internal const string untouched = "victim.txt=untouched";

    static int Lines(string output, string part) => output.Split('\n').Count(l => l.Contains(part, StringComparison.Ordinal));

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData(SaveGame.fileName)]
    [InlineData(Preferences.fileName)]
    public void A_file_not_ours_to_read_is_left_as_it_is_and_never_written_over(string fileName)
    {
        Needs.OtherUser();
        var folder = NewFolder();
        var path = Path.Combine(folder, fileName);
        var bytes = fileName == SaveGame.fileName ? SaveFileFormat.ToBytes(new SaveFile { money = 900 }) : "{\"graphics\": \"low\"}"u8.ToArray();
        File.WriteAllBytes(path, bytes);
        SetMode(path, UnixFileMode.None);
        var (code, output) = AsNobody(folder, "--headless", "--autoplay", "--runs", "1");
        Assert.True(code == 0, output);
        Assert.Equal(1, Lines(output, "cannot be used"));
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(folder, fileName + ".bak*"));
    }

    [Fact]
    public void Oversized_preferences_are_kept_aside_with_one_line_and_the_defaults_are_written_in_their_place()
    {
        var folder = NewFolder();
        var path = Path.Combine(folder, Preferences.fileName);
        var big = "{\"graphics\": \"low\", \"pad\": \"" + new string('x', 100_000) + "\"}";
        File.WriteAllText(path, big);
        using var game = HeadlessGame.Start(dataDirectory: folder);
        Assert.True(Preferences.Instance.highGraphics);
        Assert.Equal(1, Log.CountContaining("could not be read"));
        Assert.Equal(big, File.ReadAllText(path + ".bak"));
        Preferences.Instance.Save();
        Assert.Contains("\"high\"", File.ReadAllText(path));
    }
}
