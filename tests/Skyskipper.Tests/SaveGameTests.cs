/// <summary>
/// Follows the save file through its ordinary life: first launch, save, restart, upgrade from
/// another version, damage and failed writes. Tests prepare gamesave.dat or change the live record,
/// let the game load or save, then compare the record field by field through SaveFileFormatTests.
/// What is in memory can differ from what is on disk, because a start also completes the costume
/// rows and resets the level, so expected records get the same changes before they are compared.
/// </summary>
public class SaveGameTests
{
    /// <summary>
    /// The name is spelled out here, so renaming the file in the game makes these tests fail.
    /// </summary>
    static string SavePath(HeadlessGame game) => Path.Combine(game.dataDirectory, "gamesave.dat");
    static SaveFile Values => HeadlessGame.current.SaveGame.gameValues;

    /// <summary>
    /// Stands for closing and reopening the game: the engine is stopped before a new game starts on
    /// the same folder. Afterwards Values refers to the new game.
    /// </summary>
    static HeadlessGame Restart(HeadlessGame previous)
    {
        var folder = previous.dataDirectory;
        previous.host.engine.Stop();
        return HeadlessGame.Start(dataDirectory: folder);
    }

    static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    [Fact]
    public void A_first_launch_has_the_defaults_and_no_file_until_the_first_save()
    {
        using var game = HeadlessGame.Start();
        Assert.False(File.Exists(SavePath(game)));
        var defaults = new SaveFile();
        CostumeCatalogue.Complete(defaults); // the catalogue adds the rows the defaults lack
        SaveFileFormatTests.AssertSameRecord(defaults, Values);
        // Guards the line above: the bare defaults hold two items, so the catalogue's additions
        // went into that one record and not into something all new records share.
        Assert.Equal(2, new SaveFile().inventoryItems0.Length);

        game.SaveGame.GameSave();
        Assert.True(File.Exists(SavePath(game)));
        Assert.False(File.Exists(SavePath(game) + ".tmp"));
    }

    [Fact]
    public void A_saved_record_comes_back_whole_after_a_restart_sound_choices_included()
    {
        // Built twice on purpose of comparison: the game gets its own copy, so nothing it changes
        // can leak into the expected record.
        var expected = SaveFileFormatTests.Build("played");
        var game = HeadlessGame.Start();
        game.SaveGame.gameValues = SaveFileFormatTests.Build("played");
        game.SaveGame.GameSave();

        using var again = Restart(game);
        // Every launch builds its first area, which puts the record on level 0.
        expected.currentLevel = 0;
        CostumeCatalogue.Complete(expected);
        SaveFileFormatTests.AssertSameRecord(expected, Values);
        // The two switches hold opposite values, so swapping them on the way to disk or back would
        // show.
        Assert.False(Values.musicVolume);
        Assert.True(Values.soundFxVolume);
    }

    [Fact]
    public void Two_saves_in_a_row_write_identical_files()
    {
        using var game = HeadlessGame.Start();
        Values.money = 55;
        game.SaveGame.GameSave();
        // Equal bytes mean a save depends on the record alone and does not alter it in a way that
        // reaches the file.
        var first = File.ReadAllBytes(SavePath(game));
        game.SaveGame.GameSave();
        Assert.Equal(first, File.ReadAllBytes(SavePath(game)));
    }

    [Fact]
    public void A_record_of_another_version_with_every_field_is_kept_said_so_and_saved_as_this_version()
    {
        var folder = NewFolder();
        // Only the version differs from a normal record. All fields are present, so it is kept,
        // unlike a record with a field missing, which is set aside.
        var old = new SaveFile { version = "0", money = 500 };
        old.inventoryItems0[1].isBought = true;
        File.WriteAllBytes(Path.Combine(folder, "gamesave.dat"), SaveFileFormat.ToBytes(old));

        using var game = HeadlessGame.Start(dataDirectory: folder);
        Assert.Equal(500, Values.money);
        Assert.True(Values.inventoryItems0[1].isBought);
        // The version is already raised in memory by loading; the file follows only with the save
        // below.
        Assert.Equal("1", Values.version);
        Assert.Equal(1, game.Log.CountContaining("says it is of version \"0\""));
        game.SaveGame.GameSave();
        var saved = SaveFileFormat.Read(File.OpenRead(SavePath(game)));
        Assert.Equal(("1", 500), (saved.version, saved.money));
    }

    /// <summary>
    /// These names select a case in the switch of the test below. A name without a case of its own
    /// falls through to the "hello, world" bytes, so a new kind of damage needs a new arm there
    /// too.
    /// </summary>
    public static TheoryData<string> Damage => new() { "zero length", "truncated", "bit flipped", "not a save at all" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_kept_as_a_backup_and_a_fresh_record_is_written(string damage)
    {
        var folder = NewFolder();
        // 70 coins differ from the default 0, so the check for 0 shows that nothing was salvaged
        // from the damaged file.
        var good = SaveFileFormat.ToBytes(new SaveFile { money = 70 });
        byte[] bad = damage switch
        {
            "zero length" => Array.Empty<byte>(),
            "truncated" => good[..(good.Length - 40)],
            "bit flipped" => Flip(good, 0x5a),
            _ => "hello, world"u8.ToArray(),
        };
        File.WriteAllBytes(Path.Combine(folder, "gamesave.dat"), bad);

        using var game = HeadlessGame.Start(dataDirectory: folder);
        Assert.Equal(0, Values.money);
        Assert.Equal(bad, File.ReadAllBytes(SavePath(game) + ".bak"));
        // Compared with bare defaults, without the catalogue's rows: the file on disk holds the
        // fresh record as it was before those were added.
        SaveFileFormatTests.AssertSameRecord(new SaveFile(), SaveFileFormat.Read(File.OpenRead(SavePath(game))));
        Assert.Equal(1, game.Log.CountContaining("could not be read"));
        Assert.Equal(1, game.Log.CountContaining("gamesave.dat.bak"));
    }

    /// <summary>
    /// Works on a copy and inverts a single bit at the given index, so 0x41 would become 0x51. The
    /// length stays the same; the index must lie inside the array.
    /// </summary>
    static byte[] Flip(byte[] bytes, int at)
    {
        var copy = bytes.ToArray();
        copy[at] ^= 0x10;
        return copy;
    }

    [Fact]
    public void A_save_that_cannot_be_written_keeps_the_game_and_the_record_and_the_next_save_tries_again()
    {
        using var game = HeadlessGame.Start();
        // A disk with no room left makes the write fail, whoever runs the test.
        game.Storage.wrapWrites = stream => new HardeningTests.FullDisk(stream, room: 0);
        Values.money = 12;
        // There is no catch, so an exception leaving GameSave fails the test: a failed write has
        // to be handled inside the game. The wrapper is removed in any case, or the second save
        // would fail as well.
        try { game.SaveGame.GameSave(); }
        finally { game.Storage.wrapWrites = null; }
        Assert.False(File.Exists(SavePath(game)));
        Assert.Equal(1, game.Log.CountContaining("could not be saved"));
        Assert.Equal(12, Values.money);
        // The failed attempt must clean up its temporary file.
        Assert.Empty(Directory.GetFiles(game.dataDirectory, "*.tmp"));

        game.SaveGame.GameSave();
        Assert.Equal(12, SaveFileFormat.Read(File.OpenRead(SavePath(game))).money);
    }

    [Fact]
    public void A_failed_save_leaves_the_last_good_file_in_place()
    {
        using var game = HeadlessGame.Start();
        Values.money = 1;
        game.SaveGame.GameSave();
        game.Storage.wrapWrites = stream => new HardeningTests.FullDisk(stream, room: 100);
        Values.money = 2;
        try { game.SaveGame.GameSave(); }
        finally { game.Storage.wrapWrites = null; }
        // Memory holds 2 while the disk still holds 1, so the finished file is not touched until a
        // new one is complete.
        Assert.Equal(1, SaveFileFormat.Read(File.OpenRead(SavePath(game))).money);
    }

    [Fact]
    public void Files_written_by_the_reference_serializer_load_in_the_game()
    {
        var folder = NewFolder();
        var expected = SaveFileFormatTests.Build("played");
        // The bytes come from a different writer than the game's own, so an error made alike in
        // the game's writing and reading cannot cancel itself out.
        File.WriteAllBytes(Path.Combine(folder, "gamesave.dat"), ReferenceSerializer.Serialize(ReferenceSerializer.Mirror(expected)));
        using var game = HeadlessGame.Start(dataDirectory: folder);
        expected.currentLevel = 0;
        CostumeCatalogue.Complete(expected);
        SaveFileFormatTests.AssertSameRecord(expected, Values);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void Thousands_of_mutated_files_always_leave_a_usable_record_and_a_backup_of_what_could_not_be_read()
    {
        // The fixed seed repeats the same mutations on every run, so a failing round can be
        // reproduced.
        var random = new Random(20261223);
        var good = SaveFileFormat.ToBytes(SaveFileFormatTests.Build("played"));
        var folder = NewFolder();
        var path = Path.Combine(folder, "gamesave.dat");
        using var game = HeadlessGame.Start(dataDirectory: folder);
        for (int round = 0; round < 3000; round++)
        {
            var bytes = Mutate(good, random);
            File.WriteAllBytes(path, bytes);
            // Without this, a backup left by an earlier round would keep its name and this round's
            // bytes would go to another file. The log is cleared for the same reason: the count of
            // one is per round.
            File.Delete(path + ".bak");
            game.Log.Clear();

            game.SaveGame.GameLoad();

            var record = Values;
            Assert.NotNull(record);
            Assert.Equal(100, record.missionProgress.Count);
            Assert.Equal(3, record.currentMissions.Length);
            // Some mutations leave a file that still reads, for instance a changed digit in a
            // number, so a backup is not required in every round.
            if (File.Exists(path + ".bak"))
            {
                Assert.Equal(bytes, File.ReadAllBytes(path + ".bak"));
                Assert.Equal(1, game.Log.CountContaining("could not be read"));
            }
            // Whatever happened, what is on disk now loads cleanly.
            SaveFileFormat.Read(File.OpenRead(path));
        }
    }

    /// <summary>
    /// Applies one to five random edits, since the upper bound of Next is exclusive. They flip a
    /// bit, overwrite a byte, drop a byte, or cut off the end; a cut at 4 in a 10-byte file keeps
    /// bytes 0 to 3, and a cut at 0 leaves nothing.
    /// </summary>
    static byte[] Mutate(byte[] source, Random random)
    {
        var bytes = source.ToList();
        int edits = random.Next(1, 6);
        for (int i = 0; i < edits; i++)
        {
            switch (random.Next(4))
            {
                case 0: bytes[random.Next(bytes.Count)] ^= (byte)(1 << random.Next(8)); break;
                case 1: bytes[random.Next(bytes.Count)] = (byte)random.Next(256); break;
                case 2: bytes.RemoveRange(random.Next(bytes.Count), 1); break;
                default:
                    int cut = random.Next(bytes.Count);
                    bytes.RemoveRange(cut, bytes.Count - cut);
                    break;
            }
            // An empty list has no byte to index, so a further edit would throw.
            if (bytes.Count == 0) break;
        }
        return bytes.ToArray();
    }
}
