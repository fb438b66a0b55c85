// The save record. The order of the fields is the order they are written to the save file.

public sealed class SaveFile
{
    /// <summary>
    /// A counter plus an amount that stops at the type's ends instead of wrapping round: a record
    /// near the largest number of coins must not turn negative with a run's pay.
    /// </summary>
    public static int Saturating(int counter, long amount) => (int)Math.Clamp(counter + amount, int.MinValue, int.MaxValue);

    public string version;
    public int money;
    public bool musicVolume;
    public bool soundFxVolume;
    public int currentLevel;
    public List<MissionProgress> missionProgress;
    public int[] currentMissions;
    public int[] equippedItemIndex;
    public ItemInfo[] inventoryItems0;
    public ItemInfo[] inventoryItems1;
    public ItemInfo[] inventoryItems2;

    public const int missionCount = 100;

    /// <summary>The record of a first launch.</summary>
    public SaveFile()
    {
        money = 0;
        currentLevel = 0;
        version = SaveGame.version;
        musicVolume = true;
        soundFxVolume = true;
        missionProgress = new List<MissionProgress>();
        for (int i = 0; i < missionCount; i++) missionProgress.Add(new MissionProgress(i));
        currentMissions = new[] { 0, 1, 2 };
        equippedItemIndex = new[] { 0, 0, 0 };
        inventoryItems0 = DefaultInventory();
        inventoryItems1 = DefaultInventory();
        inventoryItems2 = DefaultInventory();
    }

    static ItemInfo[] DefaultInventory() => new[]
    {
        new ItemInfo(0, 0, ItemInfo.UnlockType.Money),
        new ItemInfo(0, 0, ItemInfo.UnlockType.Money),
    };
}

/// <summary>The player's state of one catalogue mission.</summary>
public sealed class MissionProgress
{
    public int missionId;
    public float progress;
    public bool isCompleted;
    public bool isCollected;

    public MissionProgress(int _missionId)
    {
        missionId = _missionId;
        progress = 0f;
        isCompleted = false;
    }

    public MissionProgress(int _missionId, float _progress, bool _isCompleted, bool _isCollected)
    {
        missionId = _missionId;
        progress = _progress;
        isCompleted = _isCompleted;
        isCollected = _isCollected;
    }
}

/// <summary>One costume of the inventory.</summary>
public sealed class ItemInfo
{
    public enum UnlockType { None = 0, Money = 1, Follow = 2, Rate = 3 }

    public UnlockType unlockType;
    public int itemId;
    public int requiredMoney;
    public bool isBought;

    public ItemInfo(int _itemId, int _requiredMoney, UnlockType _unlockType)
    {
        itemId = _itemId;
        requiredMoney = _requiredMoney;
        unlockType = _unlockType;
        isBought = false;
    }
}
