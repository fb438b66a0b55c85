using System.Globalization;

/// <summary>
/// The costumes screen: three categories of items, one shown at a time, to equip, buy with coins or
/// unlock by following or rating. Every change is saved at once.
/// </summary>
public sealed class CostumesScreen : GameComponent
{
    public const string storePage = "https://play.google.com/store/apps/details?id=com.Vantor.Skyskipper";
    public static readonly Colour markedColour = new(100, 183, 111);
    public static readonly Colour plainColour = new(136, 255, 152);

    public Button closeButton = null!;
    public int panelState;
    public int[] currentItemIndex = new int[3];
    public int[] maxItemIndex = new int[3];
    public SceneObject EquipButtonText = null!;
    public SceneObject moneyBox = null!;
    public SceneObject LockPanel = null!;
    public SceneObject LockText = null!;
    public SceneObject[] menuSelectionButtons = new SceneObject[3];

    /// <summary>The item's name, for the player; not part of the save record.</summary>
    public Text? itemName;

    /// <summary>Told when Buy is pressed with too few coins, so that the screen can say so.</summary>
    public Action? tooFewCoins;

    SaveFile Record => SaveGame.gameValues;

    protected internal override void OnStart()
    {
        currentItemIndex = (int[])Record.equippedItemIndex.Clone();
        maxItemIndex = new[] { 12, 6, 6 };
        EquipButtonText.GetComponent<Label>()!.text = "equipped";
        panelState = 0;
        OpenCurrentState();
    }

    public void SelectionArrow(bool isLeft)
    {
        currentItemIndex[panelState] += isLeft ? -1 : 1;
        currentItemIndex[panelState] = Math.Clamp(currentItemIndex[panelState], 0, maxItemIndex[panelState]);
        OpenCurrentState();
    }

    public void MenuSwitchButtons(int _state)
    {
        panelState = _state switch { 0 => 0, 1 => 1, _ => 2 };
        for (int k = 0; k < 3; k++)
            menuSelectionButtons[k].GetComponent<Image>()!.colour = k == panelState ? markedColour : plainColour;
    }

    public void InventoryPageSetup() => OpenCurrentState();

    public void OpenCurrentState()
    {
        int i = currentItemIndex[panelState];
        int c = panelState;
        var caption = EquipButtonText.GetComponent<Label>()!;
        var actionImage = EquipButtonText.transform.parent!.gameObject.GetComponent<Image>()!;
        if (GetIfItemUnlocked(i, c))
        {
            bool equipped = Record.equippedItemIndex[c] == i;
            caption.text = equipped ? "Equipped" : "Equip";
            actionImage.colour = equipped ? markedColour : plainColour;
            LockPanel.SetActive(false);
        }
        else
        {
            LockPanel.SetActive(false);
            LockText.GetComponent<Label>()!.text = GetLockText(i, c);
            actionImage.colour = plainColour;
            caption.text = GetItemUnlockType(i, c) switch
            {
                ItemInfo.UnlockType.Follow => "Follow Us",
                ItemInfo.UnlockType.Rate => "Rate Us",
                _ => "Buy for " + GetItemValue(i, c).ToString(CultureInfo.InvariantCulture) + " Coins",
            };
        }
        MenuSwitchButtons(panelState);
        moneyBox.GetComponent<Label>()!.text = Record.money.ToString(CultureInfo.InvariantCulture);
        if (itemName != null) itemName.text = CostumeCatalogue.ItemAt(c, i).name;
        // Only the category on show previews its item; the others show what is worn, so a
        // preview never stays on when the tab changes.
        for (int k = 0; k < 3; k++)
            if (k != c) GameControl.LoadMenuItems(Record.equippedItemIndex[k], k);
        GameControl.LoadMenuItems(i, c);
    }

    /// <summary>
    /// The sound of a press of the action button, for what the press does now: the equip sound for
    /// equipping, the purchase sound for buying or unlocking, the plain button sound for nothing.
    /// </summary>
    public int ActionSound()
    {
        int i = currentItemIndex[panelState];
        int c = panelState;
        if (GetIfItemUnlocked(i, c)) return Record.equippedItemIndex[c] == i ? Widgets.Sounds.menu : Widgets.Sounds.equip;
        var item = Items(c)[i];
        return item.unlockType switch
        {
            ItemInfo.UnlockType.Rate or ItemInfo.UnlockType.Follow => Widgets.Sounds.purchase,
            ItemInfo.UnlockType.Money when Record.money >= item.requiredMoney => Widgets.Sounds.purchase,
            _ => Widgets.Sounds.menu,
        };
    }

    public void EquipOrBuy()
    {
        int i = currentItemIndex[panelState];
        int c = panelState;
        if (GetIfItemUnlocked(i, c))
        {
            if (Record.equippedItemIndex[c] == i) return;
            Record.equippedItemIndex[c] = i;
            SaveGame.GameSave();
            OpenCurrentState();
            return;
        }
        var item = Items(c)[i];
        switch (item.unlockType)
        {
            case ItemInfo.UnlockType.Rate:
                Application.OpenURL(storePage);
                break;
            case ItemInfo.UnlockType.Follow:
                Application.OpenURL(GameControl.twitterProfile);
                break;
            case ItemInfo.UnlockType.Money:
                if (Record.money < item.requiredMoney)
                {
                    tooFewCoins?.Invoke();
                    return;
                }
                Record.money = SaveFile.Saturating(Record.money, -(long)item.requiredMoney);
                moneyBox.GetComponent<Label>()!.text = Record.money.ToString(CultureInfo.InvariantCulture);
                break;
            default:
                return;
        }
        item.isBought = true;
        OpenCurrentState();
        SaveGame.GameSave();
    }

    public void CloseButton()
    {
        for (int k = 0; k < 3; k++) GameControl.LoadMenuItems(Record.equippedItemIndex[k], k);
    }

    ItemInfo[] Items(int category) => category switch
    {
        0 => Record.inventoryItems0,
        1 => Record.inventoryItems1,
        _ => Record.inventoryItems2,
    };

    /// <summary>
    /// Whether the item is the player's: bought, worn, or free. A worn item or one that costs no
    /// coins is never offered for sale; the record's own rows (free, not bought) stay as they are.
    /// </summary>
    public bool GetIfItemUnlocked(int _currentItemIndex, int _currentPanelState)
    {
        if (_currentPanelState is < 0 or > 2) return false;
        var item = Items(_currentPanelState)[_currentItemIndex];
        return item.isBought
            || Record.equippedItemIndex[_currentPanelState] == _currentItemIndex
            || (item.unlockType == ItemInfo.UnlockType.Money && item.requiredMoney <= 0);
    }

    public ItemInfo.UnlockType GetItemUnlockType(int _currentItemIndex, int _currentPanelState) => Items(_currentPanelState)[_currentItemIndex].unlockType;

    public int GetItemValue(int _currentItemIndex, int _currentPanelState) => Items(_currentPanelState)[_currentItemIndex].requiredMoney;

    public string GetLockText(int _currentItemIndex, int _currentPanelState) =>
        _currentPanelState is >= 0 and <= 2 ? Items(_currentPanelState)[_currentItemIndex].requiredMoney.ToString(CultureInfo.InvariantCulture) : "";
}
