/*
 * Holds the player's progress and settings as serializable classes of plain public fields:
 * constructing a SaveFile yields a new game's state, including its MissionProgress and ItemInfo
 * entries, and code elsewhere then reads and writes the fields directly.
 */
using System;
using System.Collections.Generic;

[Serializable]
public class SaveFile
{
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

    public SaveFile()
    {
        money = 0;
        currentLevel = 0;
        version = "1";
        musicVolume = true;
        soundFxVolume = true;
        missionProgress = new List<MissionProgress>();
        // Entry i gets mission id i, for 0 to 99, so the list can be indexed by mission id;
        // reordering or removing entries would break that lookup.
        for (int i = 0; i < 100; i++) missionProgress.Add(new MissionProgress(i));
        currentMissions = new[] { 0, 1, 2 };
        equippedItemIndex = new[] { 0, 0, 0 };
        inventoryItems0 = new[] { new ItemInfo(0, 0, ItemInfo.UnlockType.Money), new ItemInfo(0, 0, ItemInfo.UnlockType.Money) };
        inventoryItems1 = new[] { new ItemInfo(0, 0, ItemInfo.UnlockType.Money), new ItemInfo(0, 0, ItemInfo.UnlockType.Money) };
        inventoryItems2 = new[] { new ItemInfo(0, 0, ItemInfo.UnlockType.Money), new ItemInfo(0, 0, ItemInfo.UnlockType.Money) };
    }
}

[Serializable]
public class MissionProgress
{
    public int missionId;
    public float progress;
    public bool isCompleted;
    public bool isCollected;

    public MissionProgress(int id) { missionId = id; }
}

[Serializable]
public class ItemInfo
{
    public enum UnlockType { None, Money, Follow, Rate }

    public UnlockType unlockType;
    public int itemId;
    public int requiredMoney;
    public bool isBought;

    /// <summary>
    /// isBought is not a parameter and starts false, so even an entry with requiredMoney 0 is not
    /// bought until the flag is set.
    /// </summary>
    public ItemInfo(int itemId, int requiredMoney, UnlockType unlockType)
    {
        this.itemId = itemId;
        this.requiredMoney = requiredMoney;
        this.unlockType = unlockType;
    }
}
