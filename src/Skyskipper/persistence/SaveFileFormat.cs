using System.Formats.Nrbf;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;

/// <summary>A save file that is not a save record of this game: damaged, truncated or foreign.</summary>
public sealed class SaveFormatException : Exception
{
    public SaveFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// The save record as an [MS-NRBF] stream. Writing builds the record's object graph for our own
/// writer; reading decodes the stream without loading any type and maps it back by hand, taking
/// only the classes of this graph.
/// </summary>
public static class SaveFileFormat
{
    // These names are in every save file ever written: they must never change, whatever assembly
    // the save classes are compiled into (Skyskipper.Game now; the file still names "Skyskipper").
    public const string library = "Skyskipper, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string missionListType = "System.Collections.Generic.List`1[[MissionProgress, " + library + "]]";
    const string listDefinition = "System.Collections.Generic.List`1";

    public static void Write(Stream stream, SaveFile record) => NrbfWriter.Write(stream, Graph(record));

    public static byte[] ToBytes(SaveFile record)
    {
        using var memory = new MemoryStream(4096);
        Write(memory, record);
        return memory.ToArray();
    }

    static NrbfClass Graph(SaveFile f)
    {
        var list = f.missionProgress;
        var items = new NrbfObject?[list.Capacity];
        for (int i = 0; i < list.Count; i++) items[i] = Graph(list[i]);

        var missions = new NrbfClass(missionListType, library: null)
            .Reference("_items", new NrbfClassArray(nameof(MissionProgress), library, items), NrbfType.Class("MissionProgress[]", library))
            .Int32("_size", list.Count)
            .Int32("_version", ListVersion(list));

        return new NrbfClass(nameof(SaveFile), library)
            .String("version", f.version)
            .Int32("money", f.money)
            .Boolean("musicVolume", f.musicVolume)
            .Boolean("soundFxVolume", f.soundFxVolume)
            .Int32("currentLevel", f.currentLevel)
            .Reference("missionProgress", missions, NrbfType.SystemClass(missionListType))
            .Reference("currentMissions", Ints(f.currentMissions), NrbfType.Int32Array)
            .Reference("equippedItemIndex", Ints(f.equippedItemIndex), NrbfType.Int32Array)
            .Reference("inventoryItems0", Items(f.inventoryItems0), NrbfType.Class("ItemInfo[]", library))
            .Reference("inventoryItems1", Items(f.inventoryItems1), NrbfType.Class("ItemInfo[]", library))
            .Reference("inventoryItems2", Items(f.inventoryItems2), NrbfType.Class("ItemInfo[]", library));
    }

    static NrbfInt32Array? Ints(int[]? values) => values == null ? null : new NrbfInt32Array(values);

    static NrbfClassArray? Items(ItemInfo[]? items)
    {
        if (items == null) return null;
        var graph = new NrbfObject?[items.Length];
        for (int i = 0; i < items.Length; i++) graph[i] = items[i] == null ? null : Graph(items[i]);
        return new NrbfClassArray(nameof(ItemInfo), library, graph);
    }

    static NrbfClass Graph(MissionProgress m) =>
        new NrbfClass(nameof(MissionProgress), library)
            .Int32("missionId", m.missionId)
            .Single("progress", m.progress)
            .Boolean("isCompleted", m.isCompleted)
            .Boolean("isCollected", m.isCollected);

    static NrbfClass Graph(ItemInfo item) =>
        new NrbfClass(nameof(ItemInfo), library)
            .Inline("unlockType", new NrbfClass("ItemInfo+UnlockType", library).Int32("value__", (int)item.unlockType))
            .Int32("itemId", item.itemId)
            .Int32("requiredMoney", item.requiredMoney)
            .Boolean("isBought", item.isBought);

    // The list's change counter is part of its stored form; reading and writing it keeps a file
    // that went through the game identical to one written by the reference serializer.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    static extern ref int ListVersion(List<MissionProgress> list);

    /// <summary>
    /// What a save file may declare, with a wide margin: the mission list holds 100 entries, each
    /// inventory a few dozen, the longest string is a type name of about 150 characters.
    /// </summary>
    public static readonly NrbfLimits limits = new(maxArrayLength: 1024, maxStringBytes: 1024, maxRecords: 20_000, maxDepth: 16);

    /// <summary>Reads a save record; anything that is not exactly this game's record is a <see cref="SaveFormatException"/>.</summary>
    public static SaveFile Read(Stream stream)
    {
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return Read(memory.ToArray());
    }

    /// <summary>Reads a save record from the file's bytes; the declared sizes are checked before anything is decoded.</summary>
    public static SaveFile Read(byte[] bytes)
    {
        if (NrbfBounds.Check(bytes, limits) is string refused) throw new SaveFormatException($"not a save record ({refused})");
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var root = NrbfDecoder.DecodeClassRecord(stream, leaveOpen: true);
            return ReadSaveFile(root);
        }
        catch (SaveFormatException) { throw; }
        // Whatever the decoder throws, the file is not a record this game can use.
        catch (Exception e)
        {
            throw new SaveFormatException($"not a save record ({e.GetType().Name}: {e.Message})", e);
        }
    }

    static SaveFile ReadSaveFile(ClassRecord root)
    {
        Expect(root, nameof(SaveFile));
        var f = new SaveFile
        {
            version = root.GetString("version") ?? throw new SaveFormatException("the record has no version"),
            money = root.GetInt32("money"),
            musicVolume = root.GetBoolean("musicVolume"),
            soundFxVolume = root.GetBoolean("soundFxVolume"),
            currentLevel = root.GetInt32("currentLevel"),
            missionProgress = ReadMissions(root.GetClassRecord("missionProgress")),
            currentMissions = ReadInts(root, "currentMissions", 3),
            equippedItemIndex = ReadInts(root, "equippedItemIndex", 3),
            inventoryItems0 = ReadItems(root, "inventoryItems0"),
            inventoryItems1 = ReadItems(root, "inventoryItems1"),
            inventoryItems2 = ReadItems(root, "inventoryItems2"),
        };
        // A slot or an index that points at nothing is not damage to the file: SaveGame reads it as
        // the empty slot or the first costume. A negative one is, as no build ever wrote one.
        foreach (int slot in f.currentMissions)
            if (slot < -1) throw new SaveFormatException($"mission slot holds {slot}");
        foreach (int index in f.equippedItemIndex)
            if (index < 0) throw new SaveFormatException($"equipped item index {index}");
        return f;
    }

    static List<MissionProgress> ReadMissions(ClassRecord? list)
    {
        if (list == null) throw new SaveFormatException("the record has no missions");
        var name = list.TypeName;
        if (!name.IsConstructedGenericType || name.GetGenericTypeDefinition().FullName != listDefinition
            || name.GetGenericArguments() is not [{ FullName: nameof(MissionProgress) }])
            throw new SaveFormatException($"missions are a {name.FullName}");

        if (list.GetArrayRecord("_items") is not SZArrayRecord<SerializationRecord> itemsRecord)
            throw new SaveFormatException("the mission list has no item array");
        int size = list.GetInt32("_size");
        int changes = list.GetInt32("_version");
        if (size < 0 || size > itemsRecord.Length)
            throw new SaveFormatException($"the mission list counts {size} of {itemsRecord.Length} items");
        if (size != SaveFile.missionCount)
            throw new SaveFormatException($"the mission list holds {size} missions, not {SaveFile.missionCount}");

        var items = itemsRecord.GetArray();
        var missions = new List<MissionProgress>(itemsRecord.Length);
        for (int i = 0; i < size; i++)
        {
            if (items[i] is not ClassRecord m) throw new SaveFormatException($"mission {i} is missing");
            Expect(m, nameof(MissionProgress));
            var mission = new MissionProgress(m.GetInt32("missionId"), m.GetSingle("progress"), m.GetBoolean("isCompleted"), m.GetBoolean("isCollected"));
            if (mission.missionId != i) throw new SaveFormatException($"mission {i} carries id {mission.missionId}");
            missions.Add(mission);
        }
        ListVersion(missions) = changes;
        return missions;
    }

    static int[] ReadInts(ClassRecord root, string member, int length)
    {
        if (root.GetArrayRecord(member) is not SZArrayRecord<int> array) throw new SaveFormatException($"{member} is not a list of numbers");
        if (array.Length != length) throw new SaveFormatException($"{member} holds {array.Length} numbers, not {length}");
        return array.GetArray();
    }

    static ItemInfo[] ReadItems(ClassRecord root, string member)
    {
        if (root.GetArrayRecord(member) is not SZArrayRecord<SerializationRecord> array) throw new SaveFormatException($"{member} is not a list of items");
        var records = array.GetArray();
        var items = new ItemInfo[records.Length];
        for (int i = 0; i < records.Length; i++)
        {
            if (records[i] is not ClassRecord r) throw new SaveFormatException($"{member}[{i}] is missing");
            Expect(r, nameof(ItemInfo));
            var unlock = r.GetClassRecord("unlockType") ?? throw new SaveFormatException($"{member}[{i}] has no unlock kind");
            Expect(unlock, "ItemInfo+UnlockType");
            items[i] = new ItemInfo(r.GetInt32("itemId"), r.GetInt32("requiredMoney"), (ItemInfo.UnlockType)unlock.GetInt32("value__"))
            {
                isBought = r.GetBoolean("isBought"),
            };
        }
        return items;
    }

    static void Expect(ClassRecord record, string typeName)
    {
        if (record.TypeName.FullName != typeName)
            throw new SaveFormatException($"found a {record.TypeName.FullName} where a {typeName} belongs");
    }
}
