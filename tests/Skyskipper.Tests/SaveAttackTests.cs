/*
 * Plants awkward files, links or pipes in a fresh data folder, starts the game on it, and checks
 * the loaded record, the log and what then lies on disk. Files are made with SaveFileFormat, with
 * NrbfWriter for records the game would not write itself, or by patching bytes. HeadlessGame runs
 * the game inside the test process; WindowRun and Process start it separately where a heap limit
 * or a second copy is needed. The folder must be prepared before the game starts, because loading
 * happens during the start.
 */
using System.Diagnostics;

/// <summary>Save files under attack and accident, through the real loader and the real file system.</summary>
public class SaveAttackTests
{
    /// <summary>
    /// Looked up through the current game on every use, so it follows whichever game was started
    /// last.
    /// </summary>
    static SaveFile Values => HeadlessGame.current.SaveGame.gameValues;

    /// <summary>
    /// The GUID gives every call its own folder, so tests running side by side never meet in one
    /// another's files.
    /// </summary>
    static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-attack-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    static string SaveIn(string folder) => Path.Combine(folder, SaveGame.fileName);

    [Fact]
    public void Coins_stop_at_the_largest_number_instead_of_wrapping_round()
    {
        // Starts one coin short of overflow: at int.MaxValue any reward added with plain int
        // arithmetic would turn the total negative. Both the record in memory and the file written
        // at the end of the run must still hold the maximum.
        var folder = NewFolder();
        File.WriteAllBytes(SaveIn(folder), SaveFileFormat.ToBytes(new SaveFile { money = int.MaxValue }));
        using var game = HeadlessGame.Start(dataDirectory: folder);
        game.Click("startButton");
        game.Frames(2);
        game.GameControl.EndGame(true);
        Assert.Equal(int.MaxValue, Values.money);
        using var file = File.OpenRead(SaveIn(folder));
        Assert.Equal(int.MaxValue, SaveFileFormat.Read(file).money);
        // The lower end is clamped too: -2147483643 minus 2147483647 is -4294967290, which does
        // not fit an int, so the result stops at int.MinValue. The cast to long keeps the second
        // argument exact.
        Assert.Equal(int.MinValue, SaveFile.Saturating(int.MinValue + 5, -(long)int.MaxValue));
    }

    [Fact]
    public void A_record_of_another_version_with_a_field_missing_is_set_aside_with_one_line()
    {
        var folder = NewFolder();
        // Version "0" and no money field: a record of some other make.
        var foreign = new NrbfClass(nameof(SaveFile), SaveFileFormat.library).String("version", "0").Boolean("musicVolume", true);
        using (var file = File.Create(SaveIn(folder))) NrbfWriter.Write(file, foreign);
        using var game = HeadlessGame.Start(dataDirectory: folder);
        Assert.True(File.Exists(SaveIn(folder) + ".bak"));
        Assert.Equal(1, game.Log.CountContaining("could not be read"));
        // The record falls back to the defaults as a whole; a different version alone does not
        // cause this, the missing field does.
        Assert.Equal(new SaveFile().money, Values.money);
    }

    // The default record with its mission list claiming two billion slots, the run of nulls after
    // the hundred missions declared to fill them: a file of a few kilobytes.
    static byte[] TwoBillionMissions()
    {
        // Finds the array record by its header, then changes two places that must agree: the
        // declared length and the count of trailing nulls. If only the length were raised, the
        // elements would not add up to the claim and the file could be refused for that instead.
        var bytes = SaveFileFormat.ToBytes(new SaveFile());
        // The list is stored as its backing array, so the length in the file is the list's
        // capacity, not its hundred missions.
        int capacity = new SaveFile().missionProgress.Capacity;
        for (int at = 0; at + 14 < bytes.Length; at++)
        {
            // BinaryArray: kind 7, an id, shape 0 (single), rank 1, then the length.
            if (bytes[at] != 7 || bytes[at + 5] != 0 || BitConverter.ToInt32(bytes, at + 6) != 1 || BitConverter.ToInt32(bytes, at + 10) != capacity) continue;
            const int claimed = 2_000_000_000;
            BitConverter.GetBytes(claimed).CopyTo(bytes, at + 10);
            // Byte 13 marks a run of nulls with a one-byte count, but 13 can also turn up as
            // ordinary data. The search goes on until the byte after it equals the number of
            // unused slots.
            int run = Array.IndexOf(bytes, (byte)13, at + 14);
            while (bytes[run + 1] != capacity - SaveFile.missionCount) run = Array.IndexOf(bytes, (byte)13, run + 1);
            // Kind 14 is the same null run with a four-byte count, needed because 1,999,999,900
            // does not fit in one byte. Two bytes become five, so the file grows by only three.
            var patched = new List<byte>(bytes[..run]) { 14 };
            patched.AddRange(BitConverter.GetBytes(claimed - SaveFile.missionCount));
            patched.AddRange(bytes[(run + 2)..]);
            return patched.ToArray();
        }
        throw new InvalidOperationException("the mission list's array was not found");
    }

    [Fact]
    public void A_small_file_that_claims_a_huge_array_is_refused_before_anything_is_allocated()
    {
        var bytes = TwoBillionMissions();
        Assert.True(bytes.Length < 8 * 1024);
        // This counter only grows and covers this thread alone, so neither a collection nor work
        // on other threads can hide or fake an allocation. Two billion references would take about
        // 16 GB in a 64-bit process, far past the 4 MB allowed for ordinary reading.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var refused = Assert.Throws<SaveFormatException>(() => SaveFileFormat.Read(bytes));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4 * 1024 * 1024, "the claim was believed");
        Assert.Contains("2000000000", refused.Message);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void With_a_512_MB_heap_the_game_sets_such_a_file_aside_and_plays_on()
    {
        var folder = NewFolder();
        File.WriteAllBytes(SaveIn(folder), TwoBillionMissions());
        // The limit is read as hexadecimal when the runtime starts, hence a process of its own:
        // 0x20000000 is 536,870,912 bytes, or 512 MB.
        var (code, output) = WindowRun.Headless(folder, new Dictionary<string, string> { ["DOTNET_GCHeapHardLimit"] = "0x20000000" }, "--headless", "--frames", "120");
        Assert.True(code == 0, output);
        Assert.True(File.Exists(SaveIn(folder) + ".bak"), output);
        // The path must hold a readable record again, with its full mission list, and not merely
        // be empty after the backup.
        using var file = File.OpenRead(SaveIn(folder));
        Assert.Equal(SaveFile.missionCount, SaveFileFormat.Read(file).missionProgress.Count);
    }

    [Fact]
    public void Names_from_a_file_reach_the_log_cut_short_and_with_their_control_characters_escaped()
    {
        // The first name would begin a log line of its own if its newline were written raw; the
        // second would make one line of 100,000 characters.
        foreach (var name in new[] { "Evil\nInjected log line", new string('x', 100_000) })
        {
            var folder = NewFolder();
            using (var file = File.Create(SaveIn(folder))) NrbfWriter.Write(file, new NrbfClass(name, SaveFileFormat.library).Int32("money", 1));
            // Disposed at the end of each pass, so the second name meets a new game with a new
            // log.
            using var game = HeadlessGame.Start(dataDirectory: folder);
            var lines = game.Log.Lines();
            Assert.DoesNotContain(lines, l => l.StartsWith("Injected", StringComparison.Ordinal));
            Assert.All(lines, l => Assert.True(l.Length < 600, $"a line of {l.Length} characters"));
            Assert.Equal(1, game.Log.CountContaining("could not be read"));
        }
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void A_second_copy_on_the_same_folder_says_so_and_writes_nothing_while_the_first_saves()
    {
        var folder = NewFolder();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { WindowRun.GameAssembly(), "--headless", "--save-loop" }) start.ArgumentList.Add(a);
        // Points the first copy at the same folder that the later copies are given.
        start.Environment[Storage.overrideVariable] = folder;
        using var first = Process.Start(start)!;
        try
        {
            // Blocks until the child prints a line; without this wait the second copy could start
            // first and take the folder.
            first.StandardOutput.ReadLine(); // saving has begun
            for (int copy = 0; copy < 3; copy++)
            {
                var (code, output) = WindowRun.Headless(folder, null, "--headless", "--frames", "30");
                Assert.True(code == 0, output);
                Assert.Contains("Another copy of the game is using the data folder", output);
                // A backup here would mean the second copy had moved away the file the first one
                // is still saving.
                Assert.False(File.Exists(SaveIn(folder) + ".bak"), output);
            }
            // Every snapshot of the first copy's saves is whole.
            for (int i = 0; i < 50; i++)
            {
                // Sharing writes and deletes lets the first copy go on replacing the file while it
                // is read here; a stricter mode could make its save fail on Windows.
                using var file = new FileStream(SaveIn(folder), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                Assert.Equal(SaveFile.missionCount, SaveFileFormat.Read(file).missionProgress.Count);
            }
        }
        finally
        {
            first.Kill();
            // Kill returns before the process has ended, so without the wait the next start could
            // still find the folder in use.
            first.WaitForExit();
        }
        // Once the first is gone the folder is free again, and what the killed copy left half-written is cleared away.
        var (after, said) = WindowRun.Headless(folder, null, "--headless", "--frames", "5");
        Assert.True(after == 0, said);
        Assert.DoesNotContain("Another copy", said);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Theory]
    [InlineData(SaveGame.fileName)]
    [InlineData(Preferences.fileName)]
    public void A_planted_link_where_a_temporary_file_would_go_is_never_written_through(string fileName)
    {
        var folder = NewFolder();
        // The target sits in a second folder, so nothing that tidies the data folder can touch it
        // by accident.
        var victim = Path.Combine(NewFolder(), "victim.txt");
        File.WriteAllText(victim, "untouched");
        // The names a write of another build used, and a guess at ours.
        File.CreateSymbolicLink(Path.Combine(folder, fileName + ".tmp"), victim);
        using var game = HeadlessGame.Start(dataDirectory: folder);
        game.SaveGame.GameSave();
        game.Preferences.Save();
        Assert.Equal("untouched", File.ReadAllText(victim));
        // The save must still arrive as a real file; refusing to write at all would also leave the
        // target untouched.
        Assert.True(File.Exists(Path.Combine(folder, fileName)));
    }

    [Fact]
    public void A_link_at_the_save_file_is_neither_read_nor_written_through()
    {
        var folder = NewFolder();
        var victim = Path.Combine(NewFolder(), "victim.dat");
        File.WriteAllBytes(victim, SaveFileFormat.ToBytes(new SaveFile { money = 4242 }));
        var before = File.ReadAllBytes(victim);
        File.CreateSymbolicLink(SaveIn(folder), victim);
        using var game = HeadlessGame.Start(dataDirectory: folder);
        // Reading through the link would have given 4242 coins.
        Assert.Equal(new SaveFile().money, Values.money);
        Assert.Equal(1, game.Log.CountContaining("cannot be used (it is a link)"));
        Values.money = 1;
        game.SaveGame.GameSave();
        Assert.Equal(before, File.ReadAllBytes(victim));
        // LinkTarget is null for an ordinary file, so this shows the save did not replace the link
        // either.
        Assert.NotNull(new FileInfo(SaveIn(folder)).LinkTarget);
    }

    [Fact]
    public async Task A_pipe_named_like_the_save_file_is_reported_and_left_alone_without_holding_up_the_start()
    {
        Needs.NamedPipes();
        var folder = NewFolder();
        Process.Start("mkfifo", SaveIn(folder))!.WaitForExit();
        // Opening a pipe for reading normally blocks until someone writes to it, so the start runs
        // on another thread where a hang can be timed.
        var started = Task.Run(() =>
        {
            using var game = HeadlessGame.Start(dataDirectory: folder);
            return game.Log.CountContaining("cannot be used (it is a pipe");
        });
        // Yields whichever task ends first; a cancelled test also ends the delay, so it fails at
        // the check below instead of hanging.
        var first = await Task.WhenAny(started, Task.Delay(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken));
        Assert.True(first == started, "the start waited on the pipe");
        // Awaiting again brings out any exception from the start, which WhenAny does not throw.
        Assert.Equal(1, await started);
    }

    [Fact]
    public void Preferences_that_start_with_a_byte_order_mark_are_read()
    {
        var folder = NewFolder();
        // This encoding puts the bytes EF BB BF before the opening brace.
        File.WriteAllText(Path.Combine(folder, Preferences.fileName), "{\"graphics\": \"low\", \"showFrameRate\": true}", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        using var game = HeadlessGame.Start(dataDirectory: folder);
        Assert.False(game.Preferences.highGraphics);
        Assert.True(game.Preferences.showFrameRate);
        // No backup means the mark was not taken for damage.
        Assert.False(File.Exists(Path.Combine(folder, Preferences.fileName + ".bak")));
    }

    [Fact]
    public void A_second_damaged_file_never_overwrites_the_first_backup()
    {
        var folder = NewFolder();
        // The start moves this file to .bak. The second one is loaded by the same running game and
        // must take the next free name, .bak.2.
        File.WriteAllText(SaveIn(folder), "first damage");
        using var game = HeadlessGame.Start(dataDirectory: folder);
        File.WriteAllText(SaveIn(folder), "second damage");
        game.SaveGame.GameLoad();
        Assert.Equal("first damage", File.ReadAllText(SaveIn(folder) + ".bak"));
        Assert.Equal("second damage", File.ReadAllText(SaveIn(folder) + ".bak.2"));
    }
}
