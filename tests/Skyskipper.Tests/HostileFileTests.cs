using System.Diagnostics;
using System.Runtime.InteropServices;

/// <summary>
/// What a hostile folder or an unlucky user puts where the game reads and writes: a device at a
/// file's place, a name taken in the instant before a shared run takes it, a folder setting that
/// cannot be used, a preferences file that breaks part-way, a file named on the command line that
/// is there already. Each keeps what the player earned and costs one clear line.
/// </summary>
// It starts the game as the command line does, in this process: the environment and the console are its own meanwhile.
[Collection(nameof(Alone))]
public class HostileFileTests
{
    static string NewFolder() => FileGuardTests.NewFolder();

    // A character device made where a file of the game goes: it reads as endless zeros, so a game
    // that opened it would find a "damaged" file and set the device aside.
    static void Device(string path)
    {
        Needs.DeviceNodes();
        using var mknod = Process.Start("mknod", new[] { path, "c", "1", "5" })!;
        mknod.WaitForExit();
        Assert.Equal(0, mknod.ExitCode);
    }

    static string KindOf(string path)
    {
        var start = new ProcessStartInfo("stat", new[] { "-c", "%F", path }) { RedirectStandardOutput = true, UseShellExecute = false };
        using var stat = Process.Start(start)!;
        string kind = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return kind;
    }

    internal static void Win(HeadlessGame game)
    {
        game.PlayerControl.transform.position = game.AreaControl.currentFinishLine!.transform.position;
        for (int i = 0; i < 600 && !game.GameControl.isWin; i++) game.Frames(1);
        game.Seconds(3f);
    }

    [Theory]
    [InlineData(SaveGame.fileName, "Save file")]
    [InlineData(RoadRecords.fileName, "The list of roads")]
    [InlineData(Preferences.fileName, "Preferences")]
    [InlineData(Engine.logFileName, "Log file")]
    [InlineData(Storage.lockFileName, "The data folder's lock")]
    public void A_device_at_a_files_place_is_never_opened_and_a_won_run_plays_on_around_it(string fileName, string said)
    {
        var folder = NewFolder();
        var place = Path.Combine(folder, fileName);
        Device(place);
        using var watch = new OpenWatch(place);
        using var game = HeadlessGame.Start(dataDirectory: folder, frames: 3);
        game.Click("startButton");
        game.Seconds(2f);
        Win(game);
        Assert.Equal("EndGameWon", game.CurrentScreenName);
        Assert.True(game.SaveGame.gameValues.money > 0);
        game.host.engine.Stop();

        Assert.False(watch.opened, $"the device at {fileName} was opened");
        Assert.Equal("character special file", KindOf(place));
        Assert.Empty(Directory.GetFileSystemEntries(folder, fileName + ".bak*"));
        Assert.Equal(1, game.Log.CountContaining(said));
        Assert.Equal(1, game.Log.CountContaining("(it is a device"));
    }

    [Theory]
    [InlineData("dropped on the window")]
    [InlineData("named with --race")]
    public void A_device_given_as_a_run_to_race_is_never_opened(string how)
    {
        var folder = NewFolder();
        var given = Path.Combine(NewFolder(), "friend.run");
        Device(given);
        using var watch = new OpenWatch(given);
        if (how == "named with --race")
        {
            var (code, output) = InProcess(folder, "--headless", "--race", given);
            Assert.True(code == 2, output);
            Assert.Contains("cannot be raced (it is a device", output);
            Assert.Single(output.Trim().Split('\n'));
        }
        else
        {
            using var game = HeadlessGame.Start(dataDirectory: folder, frames: 3);
            game.host.DropFile(given);
            game.Frames(3);
            Assert.Equal(1, game.Log.CountContaining("cannot be raced (it is a device"));
            Assert.Null(game.GameControl.run.rival);
        }
        Assert.False(watch.opened, "the device was opened");
        Assert.Equal("character special file", KindOf(given));
    }

    // The instant between the look at a name and the file taking it: another program writes there.
    [Theory]
    [InlineData("a file")]
    [InlineData("a link")]
    public void A_name_taken_just_before_a_shared_run_takes_it_is_kept_and_the_run_takes_the_next(string what)
    {
        using var game = HeadlessGame.StartRun(seed: 6);
        game.Seconds(2f);
        Win(game);
        var downloads = Path.Combine(game.dataDirectory, "Downloads");
        Directory.CreateDirectory(downloads);
        var outside = Path.Combine(game.dataDirectory, "outside.txt");
        File.WriteAllText(outside, "untouched");
        var stem = RunShare.FileStem(game.GameControl.run.road, game.GameControl.inGameTracker.ticksSurvived);
        var taken = Path.Combine(downloads, stem + RunFile.extension);
        game.Storage.beforeStep = (step, path) =>
        {
            if (step != "rename" || path != taken || Storage.Exists(taken)) return;
            if (what == "a file") File.WriteAllText(taken, "a friend's");
            else File.CreateSymbolicLink(taken, outside);
        };
        try { game.Click("shareButton"); }
        finally { game.Storage.beforeStep = null; }

        if (what == "a file") Assert.Equal("a friend's", File.ReadAllText(taken));
        else Assert.Equal(outside, new FileInfo(taken).LinkTarget);
        Assert.Equal("untouched", File.ReadAllText(outside));
        var ours = Path.Combine(downloads, stem + " (2)" + RunFile.extension);
        Assert.NotNull(RunFile.Decode(File.ReadAllBytes(ours), out _));
        Assert.Equal(2, Directory.GetFileSystemEntries(downloads).Length);
    }

    // Each file breaks after the values before it were read: none of them may be used.
    [Theory]
    [InlineData("\"bindings\": {\"Pause\": {\"key\": \"\\uD800\"}}")]
    [InlineData("\"bindings\": {\"\\uDC00\": {\"key\": \"P\"}}")]
    [InlineData("\"graphics\": \"\\uD800\"")]
    public void Preferences_that_break_part_way_are_set_aside_whole_and_none_of_their_values_is_used(string breaking)
    {
        var folder = NewFolder();
        var path = Path.Combine(folder, Preferences.fileName);
        var text = "{\"showFrameRate\": true, \"musicLevel\": 0.1, \"textSize\": 1.5, \"reduceMotion\": true, \"hintsChosen\": true, " + breaking + "}";
        File.WriteAllText(path, text);
        using var game = HeadlessGame.Start(dataDirectory: folder);
        var preferences = game.Preferences;
        Assert.Equal((false, Preferences.defaultMusicLevel, 1f, false, false, true),
            (preferences.showFrameRate, preferences.musicLevel, preferences.textSize, preferences.reduceMotion, preferences.hintsChosen, preferences.highGraphics));
        Assert.Equal(1f, game.Screen.textScale);
        Assert.Equal(text, File.ReadAllText(path + ".bak"));
        Assert.Equal(1, game.Log.CountContaining("could not be read"));
        // What is written in its place is the defaults, not what was half read.
        game.Click("settingsButton");
        game.Frames(2);
        game.Click("graphicsLowButton");
        var written = File.ReadAllText(path);
        Assert.Contains("\"showFrameRate\": false", written);
        Assert.Contains("\"reduceMotion\": false", written);
    }

    // A file named for --dump-area is made new, as every file the player names: a file, a link or a
    // link to nowhere there already refuses the start with one line and exit code 2.
    [Theory]
    [InlineData("a file")]
    [InlineData("a link")]
    [InlineData("a dangling link")]
    public void An_area_dump_is_never_written_over_a_file_nor_through_a_link(string what)
    {
        var folder = NewFolder();
        var outside = FileGuardTests.Victim(out var contents);
        var named = Path.Combine(NewFolder(), "area.json");
        if (what == "a file") File.WriteAllText(named, "the player's own");
        else File.CreateSymbolicLink(named, Path.Combine(outside, what == "a link" ? "victim.txt" : "made.json"));
        var (code, output) = InProcess(folder, "--headless", "--dump-area", named);
        Assert.True(code == 2, output);
        Assert.Single(output.Trim().Split('\n'));
        Assert.Contains("--dump-area:", output);
        Assert.Equal(FileGuardTests.untouched, contents());
        if (what == "a file") Assert.Equal("the player's own", File.ReadAllText(named));
        else Assert.NotNull(new FileInfo(named).LinkTarget);
    }

    // A name in a folder that is not there says so in the player's words, not the runtime's.
    [Fact]
    public void An_area_dump_into_a_missing_folder_is_refused_in_one_plain_line()
    {
        var named = Path.Combine(NewFolder(), "no such folder", "area.json");
        var (code, output) = InProcess(NewFolder(), "--headless", "--dump-area", named);
        Assert.True(code == 2, output);
        Assert.Equal($"--dump-area: '{named}' cannot be written (its folder does not exist).", output.Trim());
    }

    [Fact]
    public void An_area_dump_to_a_new_file_is_written()
    {
        var folder = NewFolder();
        var named = Path.Combine(NewFolder(), "area.json");
        var (code, output) = InProcess(folder, "--headless", "--dump-area", named, "--road", "K7QM2X");
        Assert.True(code == 0, output);
        Assert.Contains("\"roadCode\": \"K7QM2X\"", File.ReadAllText(named));
    }

    // The program's own entry point in this process, its console caught.
    internal static (int code, string output) InProcess(string folder, params string[] args)
    {
        var (before, error, console) = (Environment.GetEnvironmentVariable(Storage.overrideVariable), Console.Error, Console.Out);
        var caught = new StringWriter();
        Environment.SetEnvironmentVariable(Storage.overrideVariable, folder);
        Console.SetError(caught);
        Console.SetOut(caught);
        try { return (Program.Main(args), caught.ToString()); }
        finally
        {
            Console.SetError(error);
            Console.SetOut(console);
            Environment.SetEnvironmentVariable(Storage.overrideVariable, before);
        }
    }

    [Theory]
    [InlineData("--autoplay", "--runs", "8000000", "--fps", "1000")]
    [InlineData("--autoplay", "--runs", "7200", "--fps", "1000")]
    [InlineData("--autoplay", "--runs", "2147483647")]
    [InlineData("--frames", "2147483648")]
    [InlineData("--frames", "-1")]
    [InlineData("--seed", "-2147483649")]
    [InlineData("--fps", "1001")]
    [InlineData("--fps", "0")]
    public void A_number_out_of_range_on_the_command_line_is_refused_before_anything_starts(params string[] rest)
    {
        var args = new[] { "--headless" }.Concat(rest).ToArray();
        Assert.False(CommandLine.TryParse(args, out _, out var error), string.Join(' ', args));
        Assert.Contains(rest.First(a => a is "--runs" or "--frames" or "--seed" or "--fps"), error);
        Assert.DoesNotContain('\n', error);
    }

    [Theory]
    [InlineData("--autoplay", "--runs", "7000", "--fps", "1000")]
    [InlineData("--autoplay", "--runs", "100000")]
    [InlineData("--frames", "2147483647", "--fps", "1000")]
    [InlineData("--seed", "-2147483648")]
    public void The_largest_numbers_the_game_can_count_are_taken(params string[] rest)
    {
        Assert.True(CommandLine.TryParse(new[] { "--headless" }.Concat(rest).ToArray(), out _, out var error), error);
    }
}

/// <summary>Hears through the system's file notices (inotify) whether anything opened a file since the watch began.</summary>
sealed class OpenWatch : IDisposable
{
    const int nonBlocking = 0x800, closeOnExec = 0x80000;
    const uint openedMask = 0x20;
    readonly int descriptor;

    public OpenWatch(string path)
    {
        descriptor = inotify_init1(nonBlocking | closeOnExec);
        Assert.True(descriptor >= 0 && inotify_add_watch(descriptor, path, openedMask) >= 0, $"'{path}' cannot be watched");
    }

    public bool opened
    {
        get
        {
            var buffer = new byte[4096];
            bool any = false;
            for (nint n; (n = read(descriptor, buffer, buffer.Length)) > 0;)
                for (int at = 0; at + 16 <= n; at += 16 + BitConverter.ToInt32(buffer, at + 12))
                    any |= (BitConverter.ToUInt32(buffer, at + 4) & openedMask) != 0;
            return any;
        }
    }

    public void Dispose() => close(descriptor);

    [DllImport("libc", SetLastError = true)] static extern int inotify_init1(int flags);
    [DllImport("libc", SetLastError = true)] static extern int inotify_add_watch(int descriptor, string path, uint mask);
    [DllImport("libc", SetLastError = true)] static extern nint read(int descriptor, byte[] buffer, nint count);
    [DllImport("libc")] static extern int close(int descriptor);
}
