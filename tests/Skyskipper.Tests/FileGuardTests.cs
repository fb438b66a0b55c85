/*
 * Prepares temporary data folders holding odd files, links, pipes or permissions, starts the game
 * on them, and then compares what is on disk and how many lines speak of the trouble. Some tests
 * run the game in this process through HeadlessGame and can look at its log and state. Others run
 * it as a child process and judge it by exit code and output; AsNobody and OnReadOnlyMount start
 * such a child with fewer rights. Where a link could lead writes astray, Victim makes the folder
 * it points into, and its contents must still equal the untouched constant at the end.
 */
using System.Diagnostics;

/// <summary>
/// Every file and folder the game keeps, tried as an attacker and as an unlucky user would, through
/// the real files and the real loader: nothing is written, read or deleted outside the data folder,
/// nothing earned is lost, and the game plays on with one clear line.
/// </summary>
public class FileGuardTests
{
    /// <summary>
    /// The GUID gives each call a folder of its own, so tests running side by side never meet in
    /// one lock or save.
    /// </summary>
    internal static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-guard-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The game in a child process as nobody, on a data folder anyone may write (or, when not <paramref name="open"/>, only its owner).</summary>
    internal static (int exitCode, string output) AsNobody(string folder, bool open, params string[] args)
    {
        // 0x1FF is octal 777, everyone may write; 0x1ED is octal 755, where others may list and
        // read but only the owner may create, rename or delete entries. The folder belongs to the
        // user running the tests, so nobody counts as "others".
        SetMode(folder, open ? (UnixFileMode)0x1FF : (UnixFileMode)0x1ED);
        var start = new ProcessStartInfo("setpriv") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // setpriv changes user and group, drops the supplementary groups so that no group right is
        // carried over, and then becomes dotnet. Each argument is added on its own, so no shell
        // quoting is involved.
        foreach (var a in new[] { "--reuid=nobody", "--regid=nogroup", "--clear-groups", "dotnet", WindowRun.GameAssembly() }.Concat(args)) start.ArgumentList.Add(a);
        start.Environment[Storage.overrideVariable] = folder;
        // The rest of the environment is inherited from the user running the tests, whose home
        // nobody may have no right to write, so dotnet is pointed at the temp folder.
        start.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        return WindowRun.Wait(start, TimeSpan.FromMinutes(2));
    }

    /// <summary>The game in a child process whose view of the data folder is a read-only mount.</summary>
    internal static (int exitCode, string output) OnReadOnlyMount(string folder, params string[] args)
    {
        var start = new ProcessStartInfo("unshare") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The command passes through sh as one string, so each word is put in single quotes; a
        // path or argument must therefore hold no single quote itself.
        string game = string.Join(' ', new[] { "dotnet", WindowRun.GameAssembly() }.Concat(args).Select(a => "'" + a + "'"));
        // The child gets a mount namespace of its own, and private propagation keeps its mounts
        // from showing outside, so the test can still read the folder normally. The folder is
        // first bound onto itself because only a mount point can be remounted read-only. The &&
        // chain keeps the game from starting if a mount fails, and exec makes the exit code the
        // game's own.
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
        // Reads the folder anew at each call and lists all its entries, so an added file shows as
        // well as a changed one: a lock created through the dangling link would give
        // "made.lock=|victim.txt=untouched". Sorting keeps the result independent of the order the
        // file system lists in.
        contents = () => string.Join("|", Directory.EnumerateFileSystemEntries(outside).Order().Select(f => Path.GetFileName(f) + "=" + (File.Exists(f) ? File.ReadAllText(f) : "folder")));
        return outside;
    }

    internal static void SetMode(string path, UnixFileMode mode)
    {
        // Setting a Unix mode throws on Windows, so there this does nothing.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    /// <summary>
    /// What Victim's contents function returns as long as its one file is neither changed, removed
    /// nor joined by another.
    /// </summary>
    internal const string untouched = "victim.txt=untouched";

    /// <summary>
    /// Counts lines, not occurrences: a line that holds the part twice counts once.
    /// </summary>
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
        // Both contents are well formed, so it is the file's mode, not damage, that keeps the game
        // from reading it.
        var bytes = fileName == SaveGame.fileName ? SaveFileFormat.ToBytes(new SaveFile { money = 900 }) : "{\"graphics\": \"low\"}"u8.ToArray();
        File.WriteAllBytes(path, bytes);
        // With no mode bits nobody can open the file, but the folder is open to everyone, so
        // renaming another file over it would still succeed. Only the game's own restraint keeps
        // it in place.
        SetMode(path, UnixFileMode.None);
        var (code, output) = AsNobody(folder, true, "--headless", "--autoplay", "--runs", "1");
        Assert.True(code == 0, output);
        Assert.Equal(1, Lines(output, "cannot be used"));
        // Reading a file without mode bits works for a user that bypasses them, such as root,
        // which the switch to nobody calls for as well.
        Assert.Equal(bytes, File.ReadAllBytes(path));
        // The trailing star also catches further backups with something after ".bak".
        Assert.Empty(Directory.GetFiles(folder, fileName + ".bak*"));
    }

    [Fact]
    public void Oversized_preferences_are_kept_aside_with_one_line_and_the_defaults_are_written_in_their_place()
    {
        var folder = NewFolder();
        var path = Path.Combine(folder, Preferences.fileName);
        // Valid JSON that asks for low graphics, so size is the only thing against it. Had it been
        // read after all, highGraphics below would be false.
        var big = "{\"graphics\": \"low\", \"pad\": \"" + new string('x', 100_000) + "\"}";
        File.WriteAllText(path, big);
        using var game = HeadlessGame.Start(dataDirectory: folder);
        Assert.True(game.Preferences.highGraphics);
        Assert.Equal(1, game.Log.CountContaining("could not be read"));
        Assert.Equal(big, File.ReadAllText(path + ".bak"));
        // The backup is compared before this save, so it is shown to come from the start and not
        // from the save.
        game.Preferences.Save();
        Assert.Contains("\"high\"", File.ReadAllText(path));
    }

    /// <summary>
    /// A link leads to an existing file, which a write would change; a dangling link leads to a
    /// missing one, which opening with create would make. A pipe can block whoever opens it.
    /// </summary>
    public static TheoryData<string> NotALock => new() { "folder", "link", "dangling link", "pipe" };

    [Theory]
    [Trait("Category", "Slow")]
    [MemberData(nameof(NotALock))]
    public void What_stands_at_the_locks_place_is_told_apart_from_another_copy_and_nothing_is_written(string what)
    {
        var folder = NewFolder();
        var outside = Victim(out var contents);
        var lockPath = Path.Combine(folder, Storage.lockFileName);
        switch (what)
        {
            case "folder": Directory.CreateDirectory(lockPath); break;
            case "pipe":
                Needs.NamedPipes();
                // Waiting for mkfifo makes sure the pipe stands there before the game starts.
                Process.Start("mkfifo", lockPath)!.WaitForExit();
                break;
            default: File.CreateSymbolicLink(lockPath, Path.Combine(outside, what == "link" ? "victim.txt" : "made.lock")); break;
        }
        var save = SaveFileFormat.ToBytes(new SaveFile { money = 900 });
        File.WriteAllBytes(Path.Combine(folder, SaveGame.fileName), save);
        var (code, output) = WindowRun.Headless(folder, null, "--headless", "--autoplay", "--runs", "1");
        Assert.True(code == 0, output);
        Assert.Equal(1, Lines(output, "The data folder's lock"));
        Assert.DoesNotContain("Another copy", output);
        Assert.Equal(untouched, contents());
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(folder, SaveGame.fileName)));
        // Comparing the save alone would miss a newly made file, so the road records are checked
        // too.
        Assert.False(File.Exists(Path.Combine(folder, "roads.json")));
        // Said before the log opened, and in it once it did.
        Assert.Contains("The data folder's lock", File.ReadAllText(Path.Combine(folder, Engine.logFileName)));
    }

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData("read-only mount")]
    [InlineData("another owner's folder")]
    public void A_data_folder_that_cannot_be_written_plays_on_and_says_so_once_not_as_another_copy(string how)
    {
        if (how == "read-only mount") Needs.ReadOnlyMount();
        else Needs.OtherUser();
        var folder = NewFolder();
        var save = SaveFileFormat.ToBytes(new SaveFile { money = 900 });
        File.WriteAllBytes(Path.Combine(folder, SaveGame.fileName), save);
        File.WriteAllText(Path.Combine(folder, Preferences.fileName), "{\"graphics\": \"low\"}");
        // Taken after the set-up and before the child starts, so a lock, log or temporary file
        // left behind would show as a difference at the end.
        var before = Directory.GetFileSystemEntries(folder).Order().ToArray();
        var args = new[] { "--headless", "--autoplay", "--runs", "1" };
        var (code, output) = how == "read-only mount" ? OnReadOnlyMount(folder, args) : AsNobody(folder, false, args);
        Assert.True(code == 0, output);
        // Everything but the run's own report may come to one line only. Together with the next
        // check, that line has to be the one about writing, so a second complaint in any wording
        // fails the test.
        Assert.Equal(1, output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Count(l => !l.StartsWith("run ", StringComparison.Ordinal)));
        Assert.Equal(1, Lines(output, "cannot be written"));
        Assert.DoesNotContain("Another copy", output);
        Assert.Contains("run 1:", output);
        Assert.Equal(before, Directory.GetFileSystemEntries(folder).Order().ToArray());
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(folder, SaveGame.fileName)));
    }

    /// <summary>
    /// A plain open for writing waits on a pipe that has no reader. With a reader it succeeds at
    /// once, so that case shows that a pipe is refused for what it is and not merely because
    /// opening it would block.
    /// </summary>
    public static TheoryData<string> NotALog => new() { "link", "dangling link", "pipe", "pipe with a reader", "folder" };

    [Theory]
    [Trait("Category", "Slow")]
    [MemberData(nameof(NotALog))]
    public void What_stands_at_the_logs_place_is_never_written_through_nor_waited_on_and_costs_one_line(string what)
    {
        var folder = NewFolder();
        var outside = Victim(out var contents);
        var logPath = Path.Combine(folder, Engine.logFileName);
        Process? reader = null;
        switch (what)
        {
            case "folder": Directory.CreateDirectory(logPath); break;
            case "pipe" or "pipe with a reader":
                Needs.NamedPipes();
                Process.Start("mkfifo", logPath)!.WaitForExit();
                // The shell's open for reading itself waits until a writer comes, and would then
                // hold the pipe for 60 seconds. A game that wrote to the pipe would thus find a
                // reader; the finally block ends the shell in either case.
                if (what == "pipe with a reader") reader = Process.Start(new ProcessStartInfo("sh", new[] { "-c", $"exec 3<'{logPath}'; sleep 60" }) { UseShellExecute = false });
                break;
            default: File.CreateSymbolicLink(logPath, Path.Combine(outside, what == "link" ? "victim.txt" : "made.log")); break;
        }
        try
        {
            var (code, output) = WindowRun.Headless(folder, null, "--headless", "--autoplay", "--runs", "1");
            Assert.True(code == 0, output);
            Assert.Equal(1, Lines(output, "Log file"));
            Assert.Equal(untouched, contents());
            // The game itself went on saving.
            Assert.True(File.Exists(Path.Combine(folder, RoadRecords.fileName)), output);
        }
        finally
        {
            reader?.Kill();
            reader?.Dispose();
        }
    }

    [Fact]
    public void Indexes_with_nothing_behind_them_are_read_as_the_first_costume_and_an_empty_slot_and_saved_back_so()
    {
        var folder = NewFolder();
        var path = Path.Combine(folder, SaveGame.fileName);
        // Only the middle entry of each array is out of range. 20 must become 0, the first
        // costume, and 150 must become -1, the empty slot, while the neighbours and the money
        // stay, which shows that entries are mended one by one.
        var record = new SaveFile { money = 321, equippedItemIndex = new[] { 0, 20, 0 }, currentMissions = new[] { 4, 150, 2 } };
        File.WriteAllBytes(path, SaveFileFormat.ToBytes(record));
        using var game = HeadlessGame.Start(dataDirectory: folder);
        var values = game.SaveGame.gameValues;
        Assert.Equal(321, values.money);
        Assert.Equal(new[] { 0, 0, 0 }, values.equippedItemIndex);
        Assert.Equal(new[] { 4, -1, 2 }, values.currentMissions);
        Assert.Equal(1, game.Log.CountContaining("its first costume is put on instead"));
        Assert.Equal(1, game.Log.CountContaining("the slot is left empty"));
        // No backup means the save was not treated as damaged, only corrected.
        Assert.False(File.Exists(path + ".bak"));
        // Nothing here calls for a save, so the corrected values on disk were written by the start
        // itself. The block closes the file before the game goes on.
        using (var file = File.OpenRead(path))
        {
            var saved = SaveFileFormat.Read(file);
            Assert.Equal(new[] { 0, 0, 0 }, saved.equippedItemIndex);
            Assert.Equal(new[] { 4, -1, 2 }, saved.currentMissions);
        }
        // The costumes screen's Suits tab shows the costumes with the first one on.
        game.Click("costumesButton");
        game.Frames(2);
        // Tab buttons are named by their category's position, so the name is looked up rather than
        // fixed to a number.
        game.Click("tab" + Array.IndexOf(CostumeCatalogue.categoryNames, "Suits"));
        game.Frames(2);
        game.Click("closeButton");
        game.Frames(2);
        Assert.Equal("MainMenu", game.CurrentScreenName);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void A_road_code_with_a_bidi_override_is_echoed_escaped()
    {
        var (code, output) = WindowRun.Headless(NewFolder(), null, "--headless", "--road", "K7\u202EQM2X");
        Assert.Equal(2, code);
        Assert.DoesNotContain('\u202E', output);
        Assert.Contains("\\u202e", output);
    }

    [Theory]
    [MemberData(nameof(NotAFolderForPictures))]
    public void Screenshots_are_never_written_through_what_stands_at_their_folder(string what)
    {
        var folder = NewFolder();
        var outside = Victim(out var contents);
        var shots = Path.Combine(folder, ScreenCapture.folderName);
        if (what == "plain file") File.WriteAllText(shots, "not a folder");
        else File.CreateSymbolicLink(shots, outside);
        using var game = HeadlessGame.Start(dataDirectory: folder);
        // Three presses against one expected log line: the trouble is told once, not once per
        // picture.
        for (int i = 0; i < 3; i++)
        {
            game.host.PressKey(Key.Space);
            game.Frames(2);
        }
        Assert.Empty(game.ScreenCapture.Pending);
        Assert.Equal(1, game.Log.CountContaining("The screenshots folder"));
        Assert.Equal(untouched, contents());
    }

    public static TheoryData<string> NotAFolderForPictures => new() { "link", "plain file" };

    public static TheoryData<string, string> PlayerFiles => new()
    {
        { "--screenshot", "a file" }, { "--screenshot", "a link" }, { "--screenshot", "a dangling link" },
        { "--record-audio", "a file" }, { "--record-audio", "a link" }, { "--record-audio", "a dangling link" },
    };

    [Theory]
    [Trait("Category", "Slow")]
    [MemberData(nameof(PlayerFiles))]
    public void A_file_the_player_names_is_never_written_over_nor_through_a_link(string option, string what)
    {
        var folder = NewFolder();
        var outside = Victim(out var contents);
        // The named file gets a folder of its own, apart from both the data folder and the link's
        // target.
        var named = Path.Combine(NewFolder(), "named" + (option == "--screenshot" ? ".png" : ".wav"));
        if (what == "a file") File.WriteAllText(named, "the player's own");
        else File.CreateSymbolicLink(named, Path.Combine(outside, what == "a link" ? "victim.txt" : "made"));
        var args = option == "--screenshot" ? new[] { "--screenshot", named } : new[] { "--headless", "--frames", "30", "--record-audio", named };
        var (code, output) = WindowRun.Headless(folder, null, args);
        Assert.True(code == 2, output);
        Assert.Single(output.Trim().Split('\n'));
        Assert.Contains(option + ":", output);
        Assert.Equal(untouched, contents());
        // A link target that can still be read means the link itself stands, even a dangling one,
        // and was not replaced by a regular file.
        if (what == "a file") Assert.Equal("the player's own", File.ReadAllText(named));
        else Assert.NotNull(new FileInfo(named).LinkTarget);
    }

    // What a write killed before its rename left (a SHARE, a rival, a best run) is cleared at the
    // next start, from the folder it was left in, whether or not that folder is read in the
    // session; only the names the game makes there go, and never a share another copy is writing.
    [Theory]
    [InlineData("Downloads", "Skyskipper-K7QM2X-91.26s.run", "killed", true)]
    [InlineData("Downloads", "Skyskipper-K7QM2X-91.26s (2).run", "killed", true)]
    [InlineData("Downloads", "Skyskipper-K7QM2X-91.26s.run", "still writing", false)]
    [InlineData("Downloads", "holiday.jpg", "killed", false)]
    [InlineData("shared", "Skyskipper-K7QM2X-91.26s.run", "killed", true)]
    [InlineData("shared", "notes.txt", "killed", false)]
    [InlineData("rivals", "K7QM2X.3.run", "killed", true)]
    [InlineData("rivals", "K7QM2X.run", "killed", false)]
    [InlineData("bestruns", "K7QM2X.1.run", "killed", true)]
    [InlineData("bestruns", "letter.doc", "killed", false)]
    [InlineData(".", "diary.txt", "killed", false)] // the data folder itself: the player may keep notes beside the save
    [InlineData(".", "gamesave.dat", "killed", true)]
    [InlineData(".", "preferences.json", "killed", true)]
    [InlineData(".", "roads.json", "still writing", false)]
    public void A_killed_writes_leftover_is_cleared_at_the_next_start_from_its_own_folder_and_nothing_else_is(string folder, string stem, string writer, bool cleared)
    {
        var data = NewFolder();
        var place = Path.Combine(data, folder);
        Directory.CreateDirectory(place);
        // A process number no system gives, for a copy that is gone; this process's own for one still writing.
        int pid = writer == "killed" ? 2_000_000_000 : Environment.ProcessId;
        // Gives for example gamesave.dat.2000000000.<32 hex digits>.tmp: the final name, the
        // writer's process number, a unique part and the ending.
        var leftover = Path.Combine(place, $"{stem}.{pid}.{Guid.NewGuid():N}.tmp");
        File.WriteAllBytes(leftover, new byte[100]);
        // The game's own files in the data folder are read as records, so only a stranger's stands beside its leftover.
        bool stranger = folder != "." || !stem.Contains(".json") && !stem.EndsWith(".dat");
        // A file under the leftover's final name shows that clearing takes the temporary file
        // alone.
        var kept = Path.Combine(place, stem);
        if (stranger) File.WriteAllText(kept, "kept");

        using var game = HeadlessGame.Start(dataDirectory: data);
        Assert.Equal(!cleared, File.Exists(leftover));
        if (stranger) Assert.Equal("kept", File.ReadAllText(kept));
    }

    // A log that grows by every run is begun afresh past its size, the full one kept beside it as
    // the older log (the one before it let go), at a start and in the middle of a long session.
    [Fact]
    public void The_log_begins_afresh_past_its_size_and_keeps_one_older_log()
    {
        var data = NewFolder();
        var log = Path.Combine(data, Engine.logFileName);
        // One byte per x plus the newline makes the log a single byte longer than rotateBytes,
        // just enough to be past its size when the game starts.
        File.WriteAllText(log, new string('x', (int)Log.rotateBytes) + "\n");
        File.WriteAllText(Log.OlderLog(log), "the log before it");

        using var game = HeadlessGame.Start(dataDirectory: data);
        Assert.True(new FileInfo(log).Length < 64 * 1024);
        // The exact length shows that the full log was moved whole and took the place of the older
        // one written above.
        Assert.Equal(Log.rotateBytes + 1, new FileInfo(Log.OlderLog(log)).Length);

        // A session long enough to fill the log again: a line a run, about as long as a run's.
        string line = "The run on road K7QM2X was won in 91.26 s (gold); the save was written in 1.2 ms.";
        // The line is 81 characters, and each write adds a newline, so the loop writes somewhat
        // more than twice rotateBytes and the log must turn over while the game runs.
        for (int i = 0; i < 2 * Log.rotateBytes / line.Length; i++) game.Log.Write(line);
        game.Log.Write("the newest line");
        Assert.True(new FileInfo(log).Length <= Log.rotateBytes);
        // The allowance is one line and its newline, for the line that takes a log past its size.
        Assert.True(new FileInfo(Log.OlderLog(log)).Length <= Log.rotateBytes + line.Length + 1);
        Assert.EndsWith("the newest line\n", File.ReadAllText(log));
        // The older log now opens with a line from the loop, so the one full of x's has been let
        // go.
        Assert.StartsWith(line, File.ReadAllText(Log.OlderLog(log)));
        // Exactly two names may match, so no third log piles up however often the log turns over.
        Assert.Equal(new[] { Engine.logFileName, Path.GetFileName(Log.OlderLog(log)) }, Directory.GetFiles(data, "Skyskipper.log*").Select(Path.GetFileName).Order());
    }
}
