/// <summary>The costumes screen through its own buttons, and its lookups at their edges.</summary>
public class CostumeTests
{
    static SaveFile Values => SaveGame.Instance.gameValues;

    static CostumesScreen Open(HeadlessGame game)
    {
        game.Click("costumesButton");
        game.Frames(1);
        return Scene.FindActive<CostumesScreen>()!;
    }

    static string Caption(CostumesScreen s) => s.EquipButtonText.GetComponent<Label>()!.text;
    static Colour ActionColour(CostumesScreen s) => s.EquipButtonText.transform.parent!.gameObject.GetComponent<Image>()!.colour;

    [Fact]
    public void The_catalogue_fills_what_the_arrows_reach_and_keeps_the_saved_rows()
    {
        using var game = HeadlessGame.Start();
        Assert.Equal(new[] { 13, 7, 7 }, new[] { Values.inventoryItems0.Length, Values.inventoryItems1.Length, Values.inventoryItems2.Length });
        Assert.Equal(0, Values.inventoryItems0[1].requiredMoney); // the record's own rows stand as they were
        Assert.Contains(Values.inventoryItems0, i => i.unlockType == ItemInfo.UnlockType.Follow);
        Assert.Contains(Values.inventoryItems2, i => i.unlockType == ItemInfo.UnlockType.Rate);
    }

    [Fact]
    public void Buying_with_exactly_enough_coins_leaves_none_and_the_next_press_equips()
    {
        using var game = HeadlessGame.Start();
        Values.money = 40;
        var screen = Open(game);
        game.Click("rightArrow");
        game.Click("rightArrow");
        Assert.Equal("Buy for 40 Coins", Caption(screen));
        Assert.Equal("40", screen.LockText.GetComponent<Label>()!.text);
        Assert.False(screen.LockPanel.activeSelf);
        game.Click("equipButton");
        Assert.Equal(0, Values.money);
        Assert.Equal("Equip", Caption(screen));
        Assert.Equal(CostumesScreen.plainColour, ActionColour(screen));
        Assert.Equal("0", screen.moneyBox.GetComponent<Label>()!.text);
        game.Click("equipButton");
        Assert.Equal("Equipped", Caption(screen));
        Assert.Equal(CostumesScreen.markedColour, ActionColour(screen));
        Assert.Equal(2, Values.equippedItemIndex[0]);

        int saves = SaveGame.Instance.saveCount;
        game.Click("equipButton"); // already equipped: nothing, not even a save
        Assert.Equal(saves, SaveGame.Instance.saveCount);
    }

    [Fact]
    public void Too_few_coins_change_nothing()
    {
        using var game = HeadlessGame.Start();
        Values.money = 39;
        var screen = Open(game);
        game.Click("rightArrow");
        game.Click("rightArrow");
        int saves = SaveGame.Instance.saveCount;
        game.Click("equipButton");
        Assert.Equal(39, Values.money);
        Assert.False(Values.inventoryItems0[2].isBought);
        Assert.Equal(saves, SaveGame.Instance.saveCount);
    }

    [Theory]
    [InlineData(0, 5, "Follow Us", GameControl.twitterProfile)]
    [InlineData(2, 4, "Rate Us", CostumesScreen.storePage)]
    public void Follow_and_rate_items_open_their_link_and_unlock_at_once(int category, int index, string caption, string link)
    {
        using var game = HeadlessGame.Start();
        var screen = Open(game);
        screen.MenuSwitchButtons(category);
        screen.currentItemIndex[category] = index;
        screen.OpenCurrentState();
        Assert.Equal(caption, Caption(screen));
        game.Click("equipButton");
        Assert.Equal(new[] { link }, Application.openedLinks);
        Assert.Equal("Equip", Caption(screen));
        game.Click("equipButton");
        Assert.Equal(index, Values.equippedItemIndex[category]);
    }

    [Fact]
    public void The_arrows_stop_at_both_ends_of_each_category()
    {
        using var game = HeadlessGame.Start();
        var screen = Open(game);
        game.Click("leftArrow");
        Assert.Equal(0, screen.currentItemIndex[0]);
        for (int i = 0; i < 20; i++) game.Click("rightArrow");
        Assert.Equal(12, screen.currentItemIndex[0]);
        game.Click("tab1");
        for (int i = 0; i < 20; i++) game.Click("rightArrow");
        Assert.Equal(6, screen.currentItemIndex[1]);
        Assert.Equal(CostumesScreen.markedColour, screen.menuSelectionButtons[1].GetComponent<Image>()!.colour);
        Assert.Equal(CostumesScreen.plainColour, screen.menuSelectionButtons[0].GetComponent<Image>()!.colour);
    }

    [Fact]
    public void The_lookups_treat_category_three_as_no_category_or_as_the_last()
    {
        using var game = HeadlessGame.Start();
        var screen = Open(game);
        screen.MenuSwitchButtons(7);
        Assert.Equal(2, screen.panelState);
        Values.inventoryItems2[3].isBought = true;
        Assert.False(screen.GetIfItemUnlocked(3, 3));
        Assert.Equal("", screen.GetLockText(3, 3));
        Assert.Equal(Values.inventoryItems2[4].unlockType, screen.GetItemUnlockType(4, 3));
        Assert.Equal(Values.inventoryItems2[3].requiredMoney, screen.GetItemValue(3, 3));
    }

    [Fact]
    public void The_character_wears_what_is_shown_and_returns_to_what_is_equipped_on_close()
    {
        using var game = HeadlessGame.Start();
        var look = PlayerControl.Instance.GetComponent<CostumeLook>()!;
        var screen = Open(game);
        for (int i = 0; i < 3; i++) game.Click("rightArrow");
        Assert.Equal(3, look.shown[0]); // the preview
        game.Click("closeButton");
        Assert.Equal(0, look.shown[0]);
        Assert.Equal("MainMenu", game.CurrentScreenName);
    }
}
