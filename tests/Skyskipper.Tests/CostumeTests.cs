/// <summary>The costumes screen through its own buttons, and its lookups at their edges.</summary>
public class CostumeTests
{
    /// <summary>
    /// Goes through HeadlessGame.current on each use, so a game must have been started first. What
    /// a test writes here lands in the running game's own save record.
    /// </summary>
    static SaveFile Values => HeadlessGame.current.SaveGame.gameValues;

    /// <summary>
    /// Clicks the menu button and runs one frame before looking the screen up among the active
    /// objects. If the screen did not open, null gets past the "!" and the test fails at its first
    /// use.
    /// </summary>
    static CostumesScreen Open(HeadlessGame game)
    {
        game.Click("costumesButton");
        game.Frames(1);
        return game.Scene.FindActive<CostumesScreen>()!;
    }

    static string Caption(CostumesScreen s) => s.EquipButtonText.GetComponent<Label>()!.text;
    /// <summary>
    /// The caption is a child of the button, so the button's own colour is read from the Image on
    /// the text's parent.
    /// </summary>
    static Colour ActionColour(CostumesScreen s) => s.EquipButtonText.transform.parent!.gameObject.GetComponent<Image>()!.colour;

    [Fact]
    public void The_catalogue_fills_what_the_arrows_reach_and_keeps_the_saved_rows()
    {
        using var game = HeadlessGame.Start();
        // These lengths fix where the arrows stop: the last indexes are 12, 6 and 6.
        Assert.Equal(new[] { 13, 7, 7 }, new[] { Values.inventoryItems0.Length, Values.inventoryItems1.Length, Values.inventoryItems2.Length });
        Assert.Equal(0, Values.inventoryItems0[1].requiredMoney); // the record's own rows stand as they were
        Assert.Contains(Values.inventoryItems0, i => i.unlockType == ItemInfo.UnlockType.Follow);
        Assert.Contains(Values.inventoryItems2, i => i.unlockType == ItemInfo.UnlockType.Rate);
    }

    [Fact]
    public void Buying_with_exactly_enough_coins_leaves_none_and_the_next_press_equips()
    {
        using var game = HeadlessGame.Start();
        // Exactly the price of the item two presses to the right. A purchase that demanded more
        // than the price would fail here; the next test stands on the other side with 39.
        Values.money = 40;
        var screen = Open(game);
        game.Click("rightArrow");
        game.Click("rightArrow");
        Assert.Equal("Buy for 40 Coins", Caption(screen));
        Assert.Equal("40", screen.LockText.GetComponent<Label>()!.text);
        // An item sold for coins shows its price but no lock panel.
        Assert.False(screen.LockPanel.activeSelf);
        game.Click("equipButton");
        // The first press only buys: 40 - 40 = 0 coins, and the caption stops at "Equip". Wearing
        // the item takes the second press.
        Assert.Equal(0, Values.money);
        Assert.Equal("Equip", Caption(screen));
        Assert.Equal(CostumesScreen.plainColour, ActionColour(screen));
        Assert.Equal("0", screen.moneyBox.GetComponent<Label>()!.text);
        game.Click("equipButton");
        Assert.Equal("Equipped", Caption(screen));
        Assert.Equal(CostumesScreen.markedColour, ActionColour(screen));
        Assert.Equal(2, Values.equippedItemIndex[0]);

        // Counted after the purchase and the equip, so the comparison covers the third press
        // alone.
        int saves = game.SaveGame.saveCount;
        game.Click("equipButton"); // already equipped: nothing, not even a save
        Assert.Equal(saves, game.SaveGame.saveCount);
    }

    [Fact]
    public void Too_few_coins_change_nothing()
    {
        using var game = HeadlessGame.Start();
        Values.money = 39;
        var screen = Open(game);
        game.Click("rightArrow");
        game.Click("rightArrow");
        // Both the save count and the purse position are taken just before the press, so whatever
        // the arrows did cannot blur the comparison.
        int saves = game.SaveGame.saveCount;
        var notice = game.Scene.FindActive<CoinsShortNotice>()!;
        var purse = notice.purse.anchoredPosition;
        game.Click("equipButton");
        Assert.Equal(39, Values.money);
        Assert.False(Values.inventoryItems0[2].isBought);
        Assert.Equal(saves, game.SaveGame.saveCount);

        // ...but the screen says why: a short line, and the coin counter shakes and flashes.
        Assert.True(notice.label.gameObject.activeInHierarchy);
        Assert.Equal("Not enough coins", notice.label.text);
        game.Frames(2);
        Assert.NotEqual(purse, notice.purse.anchoredPosition);
        Assert.Equal(UiPalette.primary, notice.purseImage.colour);
        // Two seconds outlast the notice. The purse must then be back at exactly its first
        // position, so a shake that left even a small drift would fail.
        game.Seconds(2f);
        Assert.False(notice.label.gameObject.activeInHierarchy);
        Assert.Equal(purse, notice.purse.anchoredPosition);
    }

    [Fact]
    public void A_fresh_save_shows_the_worn_and_the_free_items_as_the_players_own()
    {
        using var game = HeadlessGame.Start();
        var screen = Open(game);
        for (int category = 0; category < 3; category++)
        {
            game.Click("tab" + category);
            Assert.Equal("Equipped", Caption(screen));
            game.Click("rightArrow");
            Assert.Equal("Equip", Caption(screen)); // free, so never "Buy for 0 Coins"
            game.Click("leftArrow");
        }
        // The caption read "Equip" while this flag is still false: a free item counts as owned
        // without anything being written to its row.
        Assert.False(Values.inventoryItems0[1].isBought); // the record's own rows stay as they were
    }

    [Theory]
    [InlineData(1, 0, "Audio/ButtonSounds/Equip")]      // an owned item, not worn
    [InlineData(2, 40, "Audio/ButtonSounds/Purchase")]  // bought with enough coins
    [InlineData(2, 39, "Audio/ButtonSounds/MenuButton")] // too few coins: nothing happens
    [InlineData(0, 0, "Audio/ButtonSounds/MenuButton")]  // the worn item: nothing happens
    [InlineData(5, 0, "Audio/ButtonSounds/Purchase")]   // unlocked by following
    public void One_press_of_the_action_button_plays_one_sound_for_what_it_does(int item, int coins, string sound)
    {
        using var game = HeadlessGame.Start();
        // Set by the test, so the result does not hang on what a fresh save holds.
        Values.soundFxVolume = true;
        Values.money = coins;
        var screen = Open(game);
        // The screen opens on index 0, so the item's index is also the number of presses that
        // reach it.
        for (int i = 0; i < item; i++) game.Click("rightArrow");
        game.Seconds(3f); // the arrows' own sounds are over
        var source = game.AudioControl.buttonClickSource;
        // Nothing may still be playing, or the count of one below could not be put down to the
        // action button.
        Assert.Equal(0, source.oneShotsPlaying);
        game.Click("equipButton");
        // One and not two: a purchase or an equip replaces the plain button sound instead of
        // playing on top of it.
        Assert.Equal(1, source.oneShotsPlaying);
        Assert.Equal(sound, source.clip!.name);
    }

    [Fact]
    public void Changing_tab_takes_off_the_preview_and_closing_dresses_in_the_equipped_items()
    {
        using var game = HeadlessGame.Start();
        var look = game.PlayerControl.GetComponent<CostumeLook>()!;
        Open(game);
        for (int i = 0; i < 3; i++) game.Click("rightArrow");
        Assert.Equal(3, look.shown[0]); // an unowned hat, tried on
        game.Click("tab2");
        game.Click("rightArrow");
        // The tried-on hat went from 3 back to the equipped 0 when the tab changed, and the 1 is
        // the new preview in category 2. Only one category at a time differs from what is
        // equipped.
        Assert.Equal(new[] { 0, 0, 1 }, look.shown);
        game.Click("closeButton");
        // A fresh save has index 0 equipped in all three categories, so closing also drops the
        // preview of the tab still open.
        Assert.Equal(new[] { 0, 0, 0 }, look.shown);
    }

    [Fact]
    public void The_character_and_its_balloons_are_framed_between_the_tabs_and_the_item_card()
    {
        using var game = HeadlessGame.Start();
        Open(game);
        game.Click("tab2");
        game.Frames(3);
        var camera = game.Scene.mainCamera!;
        var eye = camera.transform.position;
        // The field of view is in degrees and covers the full vertical angle; dividing by 360
        // instead of 180 halves it while turning it into radians.
        float tanHalf = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        // Height on the screen, 0 at the bottom and 1 at the top (the layout and the view share the window).
        float Height(Vector3 p)
        {
            var d = p - eye;
            // Offset along the camera's up axis over depth gives the tangent of the angle above
            // the centre line. A point straight ahead gives 0.5; one on the upper edge has a
            // tangent of tanHalf and gives 0.5 + 0.5 = 1.
            return 0.5f + Vector3.Dot(d, camera.transform.up) / Vector3.Dot(d, camera.transform.forward) / (2f * tanHalf);
        }
        // Edges as shares of a layout 1920 units high: the card ends at 700 / 1920, about 0.365,
        // and the tabs begin at 1505 / 1920, about 0.784.
        float cardTop = (420f + 280f) / 1920f, tabsBottom = (1920f - 360f - 55f) / 1920f;
        var player = game.PlayerControl;
        var balloons = new List<MeshRenderer>();
        player.playerBalloons[0].GetComponentsInChildren(balloons);
        // Without this an empty list would leave the loop below checking the character's model
        // alone.
        Assert.NotEmpty(balloons);
        foreach (var part in balloons.Append(player.playerModel.gameObject.GetComponentInChildren<MeshRenderer>()!))
            Assert.InRange(Height(part.transform.position), cardTop + 0.02f, tabsBottom - 0.02f);
        // The player's own position gets the bare limits, without the 0.02 margin its visible
        // parts must keep.
        Assert.InRange(Height(player.transform.position), cardTop, tabsBottom);
    }

    [Fact]
    public void Every_costume_item_looks_different_from_every_other_of_its_category()
    {
        // Starting b at a + 1 compares each pair once and no item with itself. Items of different
        // categories are not compared.
        foreach (var category in CostumeCatalogue.items)
            for (int a = 0; a < category.Length; a++)
                for (int b = a + 1; b < category.Length; b++)
                {
                    var (x, y) = (category[a], category[b]);
                    // The sum of the three channel differences. Two items with the same hat that
                    // differ by 40 in each channel reach 120 and still fail, since the sum must be
                    // above 120; a different hat is enough whatever the colours.
                    float shade = MathF.Abs(x.colour.r - y.colour.r) + MathF.Abs(x.colour.g - y.colour.g) + MathF.Abs(x.colour.b - y.colour.b);
                    Assert.True(x.hat != y.hat || shade > 120f, $"{x.name} looks like {y.name}");
                }
    }

    [Theory]
    [InlineData(0, 5, "Follow Us", GameControl.twitterProfile)]
    [InlineData(2, 4, "Rate Us", CostumesScreen.storePage)]
    public void Follow_and_rate_items_open_their_link_and_unlock_at_once(int category, int index, string caption, string link)
    {
        using var game = HeadlessGame.Start();
        var screen = Open(game);
        // Jumps to the item without the arrows. The index must be set before OpenCurrentState,
        // which brings the caption into line with it.
        screen.MenuSwitchButtons(category);
        screen.currentItemIndex[category] = index;
        screen.OpenCurrentState();
        Assert.Equal(caption, Caption(screen));
        game.Click("equipButton");
        Assert.Equal(new[] { link }, game.Application.openedLinks);
        // One press both opened the link and unlocked the item; the second press equips it, as
        // with a bought one.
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
        // More presses than there are items: 12 reach the last hat, and the other 8 must leave the
        // index alone.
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
        // An index past the last tab ends up on the last one, 2.
        screen.MenuSwitchButtons(7);
        Assert.Equal(2, screen.panelState);
        // Marked as bought so that the false on the next line can only come from the category 3,
        // not from the item itself.
        Values.inventoryItems2[3].isBought = true;
        Assert.False(screen.GetIfItemUnlocked(3, 3));
        Assert.Equal("", screen.GetLockText(3, 3));
        // The item comes first and the category second. Here, and for the value below, category 3
        // reads the rows of category 2, while the two lookups above treat it as no category.
        Assert.Equal(Values.inventoryItems2[4].unlockType, screen.GetItemUnlockType(4, 3));
        Assert.Equal(Values.inventoryItems2[3].requiredMoney, screen.GetItemValue(3, 3));
    }

    [Fact]
    public void The_character_wears_what_is_shown_and_returns_to_what_is_equipped_on_close()
    {
        using var game = HeadlessGame.Start();
        var look = game.PlayerControl.GetComponent<CostumeLook>()!;
        var screen = Open(game);
        for (int i = 0; i < 3; i++) game.Click("rightArrow");
        Assert.Equal(3, look.shown[0]); // the preview
        game.Click("closeButton");
        // The hat was never bought or equipped, so closing puts index 0 back on.
        Assert.Equal(0, look.shown[0]);
        Assert.Equal("MainMenu", game.CurrentScreenName);
    }
}
