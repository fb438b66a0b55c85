// The save record's shape for the reference serializer, for the benchmark only.
namespace ReferenceSave;

/// <summary>
/// The Serializable attribute is what lets BinaryFormatter accept the type; without it on each
/// class in this graph, serializing throws.
/// </summary>
[Serializable]
public class SaveFile
{
    public string version = "1";
    public int money;
    public bool musicVolume = true;
    public bool soundFxVolume = true;
    public int currentLevel;
    public List<MissionProgress> missionProgress = new();
    public int[] currentMissions = { 0, 1, 2 };
    public int[] equippedItemIndex = { 0, 0, 0 };
    public ItemInfo[] inventoryItems0 = { new(), new() };
    public ItemInfo[] inventoryItems1 = { new(), new() };
    public ItemInfo[] inventoryItems2 = { new(), new() };

    public SaveFile()
    {
        // Entry i holds missionId i, from 0 to 99. BinaryFormatter does not run constructors when
        // it reads a record back, so a loaded list has its hundred entries once, not twice.
        for (int i = 0; i < 100; i++) missionProgress.Add(new MissionProgress { missionId = i });
    }
}

[Serializable]
public class MissionProgress
{
    public int missionId;
    public float progress;
    public bool isCompleted;
    public bool isCollected;
}

[Serializable]
public class ItemInfo
{
    public enum UnlockType { None, Money, Follow, Rate }
    /// <summary>
    /// Set explicitly because the enum's zero value is None.
    /// </summary>
    public UnlockType unlockType = UnlockType.Money;
    public int itemId;
    public int requiredMoney;
    public bool isBought;
}
