/// <summary>
/// Tests that change what the whole process shares (its environment: HOME, PATH, the folders'
/// variables) or lean on what the machine has to give (a window, the console and its signals, a
/// native build) run alone, never beside another test that could read a change halfway or take
/// the processor from under them.
/// </summary>
[CollectionDefinition(nameof(Alone), DisableParallelization = true)]
public sealed class Alone { }

/// <summary>What the game takes from the process's environment, each read as the game reads it.</summary>
[Collection(nameof(Alone))]
public class EnvironmentTests
{
    // What the system's opener does: finds a browser (exit 0), finds none (xdg-open's exit 3), or is not there at all.
    [Theory]
    [InlineData("exit 0", false)]
    [InlineData("exit 3", true)]
    [InlineData(null, true)]
    public void An_opener_that_finds_no_browser_counts_as_a_link_not_opened(string? opener, bool fails)
    {
        Needs.Linux("the opener stood in for is xdg-open, the one Linux uses");
        var bin = Path.Combine(Path.GetTempPath(), "skyskipper-opener-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(bin);
        var path = Environment.GetEnvironmentVariable("PATH");
        using var game = HeadlessGame.Start();
        try
        {
            if (opener != null)
            {
                var script = Path.Combine(bin, "xdg-open");
                File.WriteAllText(script, "#!/bin/sh\n" + opener + "\n");
                if (OperatingSystem.IsLinux()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.UserWrite);
            }
            Environment.SetEnvironmentVariable("PATH", bin);
            game.Application.isHeadless = false;
            int before = game.Application.linkFailures;
            game.GameControl.OpenInstagram();
            // The opener's end is awaited on a thread of its own: give it a moment.
            for (int i = 0; i < 100 && game.Application.linkFailures == before; i++) Thread.Sleep(20);
            if (!fails) Thread.Sleep(300);
            Assert.Equal(fails ? before + 1 : before, game.Application.linkFailures);
        }
        finally
        {
            game.Application.isHeadless = true;
            Environment.SetEnvironmentVariable("PATH", path);
            Directory.Delete(bin, recursive: true);
        }
    }

    [Fact]
    public void A_relative_home_is_ignored_like_a_relative_data_home()
    {
        var saved = (Environment.GetEnvironmentVariable("HOME"), Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable(Storage.overrideVariable));
        try
        {
            Environment.SetEnvironmentVariable(Storage.overrideVariable, null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Environment.SetEnvironmentVariable("HOME", "relative/home");
            var path = Storage.Resolve(chosen: null);
            Assert.True(Path.IsPathRooted(path), path);
            Assert.DoesNotContain("relative", path);
        }
        finally
        {
            Environment.SetEnvironmentVariable("HOME", saved.Item1);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved.Item2);
            Environment.SetEnvironmentVariable(Storage.overrideVariable, saved.Item3);
        }
    }

    [Theory]
    [InlineData(null, "XDG_DOWNLOAD_DIR=\"$HOME/Telechargements\"", "HOME/Telechargements")]
    [InlineData(null, "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_DOWNLOAD_DIR=\"/srv/incoming\"\n", "/srv/incoming")]
    [InlineData(null, "XDG_DOWNLOAD_DIR=\"$HOME\"", "HOME")]
    // A setting the game cannot be sure of gives no folder: the run goes to the data folder's own.
    [InlineData(null, "XDG_DOWNLOAD_DIR=\"$(touch /tmp/x)/d\"", null)]
    [InlineData(null, "XDG_DOWNLOAD_DIR=\"$OTHER/d\"", null)]
    [InlineData(null, "XDG_DOWNLOAD_DIR=\"relative/d\"", null)]
    [InlineData(null, "XDG_DOWNLOAD_DIR=\"$HOME/a\u0000b\"", null)]
    [InlineData(null, "XDG_DESKTOP_DIR=\"$HOME/Desktop\"\n", "HOME/Downloads")]
    [InlineData(null, null, "HOME/Downloads")]
    [InlineData("/from/the/environment", "XDG_DOWNLOAD_DIR=\"/srv/incoming\"", "/from/the/environment")]
    [InlineData("$OTHER/d", "XDG_DOWNLOAD_DIR=\"/srv/incoming\"", null)]
    public void The_downloads_folder_on_linux_comes_from_the_environment_or_the_users_folder_list(string? variable, string? userDirs, string? expected)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        var home = Path.Combine(Path.GetTempPath(), "skyskipper-home-" + Guid.NewGuid().ToString("N"));
        var names = new[] { "HOME", "XDG_CONFIG_HOME", "XDG_DOWNLOAD_DIR", UserFolders.downloadsVariable };
        var before = names.Select(Environment.GetEnvironmentVariable).ToArray();
        try
        {
            Directory.CreateDirectory(Path.Combine(home, ".config"));
            if (userDirs != null) File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), userDirs);
            Environment.SetEnvironmentVariable("HOME", home);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", null);
            Environment.SetEnvironmentVariable("XDG_DOWNLOAD_DIR", variable);
            Environment.SetEnvironmentVariable(UserFolders.downloadsVariable, null);
            Assert.Equal(expected?.Replace("HOME", home), new UserFolders(new Log(), downloads: null).Downloads());
        }
        finally
        {
            for (int i = 0; i < names.Length; i++) Environment.SetEnvironmentVariable(names[i], before[i]);
            Directory.Delete(home, recursive: true);
        }
    }

    // The desktop's list of folders as a hostile or broken one has it: each value is one the game
    // cannot be sure of, so the run goes to the data folder's own "shared", said once.
    [Theory]
    [InlineData("XDG_DOWNLOAD_DIR=\"$HOME/Down\0loads\"\n")]
    [InlineData("XDG_DOWNLOAD_DIR=\"/srv/in\0coming\"\n")]
    [InlineData("XDG_DOWNLOAD_DIR=\"/srv/in\u0007coming\"\n")]
    [InlineData("XDG_DOWNLOAD_DIR=\"$OTHER/Downloads\"\n")]
    [InlineData("XDG_DOWNLOAD_DIR=\"Downloads\"\n")]
    public void A_downloads_setting_that_cannot_be_used_sends_the_shared_run_to_the_data_folder(string userDirs)
    {
        Needs.Linux("the downloads folder's setting is Linux's user-dirs.dirs");
        var names = new[] { "HOME", "XDG_CONFIG_HOME", "XDG_DOWNLOAD_DIR", UserFolders.downloadsVariable };
        var before = names.Select(Environment.GetEnvironmentVariable).ToArray();
        using var game = HeadlessGame.StartRun(seed: 6);
        // The test's own downloads folder stands aside: the one the user's settings name is looked for.
        game.UserFolders.downloadsOverride = null;
        var home = Path.Combine(game.dataDirectory, "home");
        Directory.CreateDirectory(Path.Combine(home, ".config"));
        Directory.CreateDirectory(Path.Combine(home, "Downloads"));
        File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), userDirs);
        try
        {
            Environment.SetEnvironmentVariable("HOME", home);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", null);
            Environment.SetEnvironmentVariable("XDG_DOWNLOAD_DIR", null);
            Environment.SetEnvironmentVariable(UserFolders.downloadsVariable, null);
            game.Seconds(2f);
            HostileFileTests.Win(game);
            game.Click("shareButton");
            game.Click("shareButton");
        }
        finally
        {
            for (int i = 0; i < names.Length; i++) Environment.SetEnvironmentVariable(names[i], before[i]);
        }
        var stem = RunShare.FileStem(game.GameControl.run.road, game.GameControl.inGameTracker.ticksSurvived);
        Assert.True(File.Exists(Path.Combine(game.dataDirectory, RunShare.sharedFolder, stem + RunFile.extension)));
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(home, "Downloads")));
        Assert.Equal(1, game.Log.CountContaining("user-dirs.dirs"));
        Assert.Contains(RunShare.sharedFolder, game.Scene.FindActive<ShareNotice>()!.where.text);
    }

    // The whole way, as a tool runs it: the untouched run wins the road of the day (it wins every
    // road), is sent as its card comes, and its line ends with the board's answer.
    [Fact]
    [Trait("Category", "Slow")]
    public void With_autoplay_the_line_of_a_run_sent_ends_with_the_board_answer()
    {
        using var fake = new FakeBoard();
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        int code;
        string output;
        try { (code, output) = HostileFileTests.InProcess(folder, "--headless", "--autoplay", "--runs", "1", "--pilot", "none", "--road", "today", "--board", fake.address, "--player", BoardTests.name); }
        finally { Directory.Delete(folder, recursive: true); }
        Assert.Equal(0, code);
        Assert.Matches(@"^run 1: won in \d+\.\d\d s, .*, medal bronze, splits(?: \d+\.\d\d)+, board #12 of 340$", output.Trim());
        Assert.Equal(BoardTests.Today, RunFile.Decode(Assert.Single(fake.requests).body, out _)!.code);
    }
}
