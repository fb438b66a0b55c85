/// <summary>
/// Checks the save format at byte level, without starting a game. Build makes named records, which
/// are written by SaveFileFormat and by ReferenceSerializer and must match in both directions. The
/// refusal test goes the other way: it cuts, patches or rebuilds a stream through the helpers at
/// the bottom and expects SaveFormatException. AssertSameRecord and Build are also used by
/// SaveGameTests, so a change to either affects those tests too.
/// </summary>
public class SaveFileFormatTests
{
    /// <summary>Records that reach every kind of value the format holds.</summary>
    public static TheoryData<string> Records => new() { "default", "played", "long inventories", "all collected" };

    /// <summary>
    /// Each call returns a new record, so callers may alter theirs freely. The switch has no
    /// default case: "default", or a name it does not know, yields an untouched new SaveFile.
    /// </summary>
    public static SaveFile Build(string name)
    {
        var f = new SaveFile();
        switch (name)
        {
            case "played":
                f.money = 1234;
                f.musicVolume = false;
                f.currentLevel = 3;
                f.missionProgress[0].progress = 12.5f;
                f.missionProgress[0].isCompleted = true;
                f.missionProgress[1].isCollected = true;
                // The last mission, given a negative fraction, so both ends of the list and the
                // sign of a float are covered.
                f.missionProgress[99].progress = -0.1f;
                // -1 stands for an empty slot, the lowest value the reader accepts.
                f.currentMissions = new[] { 3, -1, 29 };
                f.equippedItemIndex = new[] { 1, 0, 1 };
                f.inventoryItems1[1] = new ItemInfo(7, 250, ItemInfo.UnlockType.Follow) { isBought = true };
                break;
            case "long inventories":
                // Five characters but seven bytes in UTF-8, so a string length counted in
                // characters would show up as a mismatch.
                f.version = "ünï-2";
                // Thirteen items, well past the default two. i % 4 runs through unlock kinds 0 to
                // 3, so item 5 gets kind 1 and a price of 250; only items 0 and 1 are bought.
                f.inventoryItems0 = Enumerable.Range(0, 13).Select(i => new ItemInfo(i, i * 50, (ItemInfo.UnlockType)(i % 4)) { isBought = i < 2 }).ToArray();
                f.inventoryItems1 = Enumerable.Range(0, 7).Select(i => new ItemInfo(i, 100 + i, ItemInfo.UnlockType.Rate)).ToArray();
                // An inventory with no rows must be stored as an empty array and read back as one.
                f.inventoryItems2 = Array.Empty<ItemInfo>();
                break;
            case "all collected":
                // Gives each mission a value of its own, from 0 for mission 0 to 148.5 for mission
                // 99, so that swapped entries would be noticed.
                foreach (var m in f.missionProgress) { m.progress = m.missionId * 1.5f; m.isCompleted = m.isCollected = true; }
                f.currentMissions = new[] { -1, -1, -1 };
                f.money = int.MaxValue;
                break;
        }
        return f;
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void The_game_writes_exactly_what_the_reference_serializer_writes(string record)
    {
        var game = Build(record);
        // Compares whole files, so object ids and the order of records must agree as well as the
        // values.
        Assert.Equal(ReferenceSerializer.Serialize(ReferenceSerializer.Mirror(game)), SaveFileFormat.ToBytes(game));
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void Files_of_the_reference_serializer_read_back_as_the_same_record(string record)
    {
        var expected = Build(record);
        var bytes = ReferenceSerializer.Serialize(ReferenceSerializer.Mirror(expected));
        var read = SaveFileFormat.Read(new MemoryStream(bytes));
        AssertSameRecord(expected, read);
        // Writing the record again must reproduce the input, which shows that reading lost nothing
        // the format stores.
        Assert.Equal(bytes, SaveFileFormat.ToBytes(read));
    }

    /// <summary>
    /// Compares through the writer, so it covers whatever the writer stores without a list of
    /// fields to maintain. A field the writer left out would go unnoticed here.
    /// </summary>
    internal static void AssertSameRecord(SaveFile expected, SaveFile actual) =>
        Assert.Equal(SaveFileFormat.ToBytes(expected), SaveFileFormat.ToBytes(actual));

    [Fact]
    public void A_fresh_record_has_the_defaults_of_a_first_launch()
    {
        var f = new SaveFile();
        Assert.Equal("1", f.version);
        Assert.Equal(0, f.money);
        Assert.True(f.musicVolume && f.soundFxVolume);
        Assert.Equal(0, f.currentLevel);
        // A mission's id equals its position, from 0 to 99, and the order is checked along with
        // the count.
        Assert.Equal(Enumerable.Range(0, 100), f.missionProgress.Select(m => m.missionId));
        Assert.All(f.missionProgress, m => Assert.False(m.isCompleted || m.isCollected || m.progress != 0));
        Assert.Equal(new[] { 0, 1, 2 }, f.currentMissions);
        Assert.Equal(new[] { 0, 0, 0 }, f.equippedItemIndex);
        foreach (var inventory in new[] { f.inventoryItems0, f.inventoryItems1, f.inventoryItems2 })
        {
            Assert.Equal(2, inventory.Length);
            Assert.All(inventory, i => Assert.Equal((ItemInfo.UnlockType.Money, 0, 0, false), (i.unlockType, i.itemId, i.requiredMoney, i.isBought)));
        }
        Assert.False(new MissionProgress(5).isCollected);
    }

    /// <summary>Streams that a save file could hold but that are not this game's record.</summary>
    public static TheoryData<string> Foreign => new()
    {
        "empty", "header only", "truncated", "wrong root class", "string root", "missions not a list", "short mission list",
        "list size beyond its array", "three slots missing", "a slot below the empty one", "unlock kind missing",
    };

    [Theory]
    [MemberData(nameof(Foreign))]
    public void Anything_but_this_games_record_is_refused_as_damaged(string what)
    {
        var good = SaveFileFormat.ToBytes(new SaveFile());
        // Each name in Foreign needs an arm here, or the last one throws. The 17 bytes of "header
        // only" are the stream's header record: a kind byte and four ints. The size of 4000
        // exceeds the array behind the list, and Rewrite(f => f) adds nothing, so that root ends
        // after its fifth member.
        byte[] bytes = what switch
        {
            "empty" => Array.Empty<byte>(),
            "header only" => good[..17],
            "truncated" => good[..(good.Length / 2)],
            "wrong root class" => Serialize(new NrbfClass("SaveFileX", SaveFileFormat.library).Int32("money", 3)),
            "string root" => ReferenceSerializer.Serialize("just a string"),
            "missions not a list" => Rewrite(f => f.Reference("missionProgress", new NrbfInt32Array(new[] { 1 }), NrbfType.Int32Array)),
            "short mission list" => SaveFileFormat.ToBytes(Shorten(new SaveFile())),
            "list size beyond its array" => PatchListSize(good, 4000),
            "three slots missing" => SaveFileFormat.ToBytes(new SaveFile { currentMissions = new[] { 0, 1 } }),
            // A slot beyond the catalogue is no damage: the game reads it as an empty slot (FileGuardTests).
            "a slot below the empty one" => SaveFileFormat.ToBytes(new SaveFile { currentMissions = new[] { 0, 1, -2 } }),
            "unlock kind missing" => Rewrite(f => f),
            _ => throw new ArgumentException(what),
        };
        // Assert.Throws accepts exactly this type, so an end-of-stream or index exception escaping
        // from the reader fails the test.
        Assert.Throws<SaveFormatException>(() => SaveFileFormat.Read(new MemoryStream(bytes)));
    }

    static SaveFile Shorten(SaveFile f)
    {
        // Drops the last mission, leaving 99 with ids 0 to 98, so only the count is wrong.
        f.missionProgress.RemoveAt(99);
        return f;
    }

    static byte[] Serialize(NrbfClass root)
    {
        using var memory = new MemoryStream();
        NrbfWriter.Write(memory, root);
        return memory.ToArray();
    }

    /// <summary>A save-like root whose members the test chooses after the first five.</summary>
    static byte[] Rewrite(Func<NrbfClass, NrbfClass> rest) => Serialize(rest(new NrbfClass("SaveFile", SaveFileFormat.library)
        .String("version", "1").Int32("money", 0).Boolean("musicVolume", true).Boolean("soundFxVolume", true).Int32("currentLevel", 0)));

    /// <summary>Overwrites the mission list's stored count.</summary>
    static byte[] PatchListSize(byte[] file, int value)
    {
        var copy = file.ToArray();
        // After the array type's name: its library id, the two number types, the reference to _items, then _size.
        int at = IndexOf(copy, System.Text.Encoding.UTF8.GetBytes("MissionProgress[]")) + "MissionProgress[]".Length + 4 + 2 + 5;
        // Checks the computed offset before writing: if the layout shifts, the test stops here and
        // does not patch some unrelated bytes.
        Assert.Equal(100, BitConverter.ToInt32(copy, at));
        BitConverter.GetBytes(value).CopyTo(copy, at);
        return copy;
    }

    static int IndexOf(byte[] haystack, byte[] needle)
    {
        // The bound is the last place the needle still fits: 5 bytes searched for 2 gives
        // positions 0 to 3. A needle longer than the haystack makes it negative, so the loop is
        // skipped and the method throws.
        for (int i = 0; i <= haystack.Length - needle.Length; i++)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        throw new InvalidOperationException("not found");
    }
}
