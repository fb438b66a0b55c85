/*
 * Builds the costumes screen's tree of objects and wires its buttons; the choosing, buying and
 * saving happen in CostumesScreen. Build first lays out the title, coin counter, tabs and item
 * card, then hands the parts that change to CostumesScreen and CoinsShortNotice, and adds the
 * listeners last. Texts left empty or "0" here are filled when the screen's OnStart runs
 * OpenCurrentState. A purchase the player can't afford travels back through the tooFewCoins
 * callback to the notice.
 */
using static ScreenParts;

/// <summary>The costumes screen: the three tabs, the card of the item shown, and the coins.</summary>
public static class CostumesTemplate
{
    public static SceneObject Build(Game game)
    {
        var root = Screen("Costumes");
        // The title on a plate of its own, clear of the corner buttons, over the 3D scene.
        root.Child(Widgets.Panel("TitlePlate", RectTransform.At(0.5f, 1f, 700f, 150f, y: -245f), titlePlate, radius: 50f, blocksPointer: false));
        Widgets.Title(root, RectTransform.At(0.5f, 1f, 640f, 130f, y: -245f), "COSTUMES", 100f, UiPalette.white);
        // DesktopKeys finds this button by the name "closeButton" when Esc or B is pressed, so
        // renaming it breaks going back.
        var back = Widgets.RoundButton(root, "closeButton", RectTransform.At(0f, 1f, 140f, 140f, x: 110f, y: -110f), IconShape.Home, UiPalette.glass, UiPalette.white, sound: Widgets.Sounds.close);
        back.focusAtOpen = FocusAtOpen.Never;

        var purse = Widgets.Panel("Coins", RectTransform.At(1f, 1f, 300f, 110f, x: -190f, y: -110f), UiPalette.glass, radius: 55f);
        purse.Child(Widgets.Element("CoinIcon", RectTransform.At(0f, 0.5f, 80f, 80f, x: 60f)).With(new Icon(IconShape.Coin, UiPalette.gold)));
        Widgets.Label<TextMeshLabel>(purse, "moneyBox", RectTransform.At(0.5f, 0.5f, 170f, 90f, x: 25f), "0", 56f, UiPalette.white, TextAlign.Right);
        root.Child(purse);

        var tabs = new SceneObject[3];
        var tabButtons = new Button[3];
        for (int k = 0; k < 3; k++)
        {
            // Centres fall at -320, 0 and 320; at 300 wide, the tabs keep a gap of 20.
            tabButtons[k] = Widgets.WideButton(root, "tab" + k, RectTransform.At(0.5f, 1f, 300f, 110f, x: (k - 1) * 320f, y: -395f), CostumeCatalogue.categoryNames[k], CostumesScreen.plainColour, textSize: 46f);
            tabs[k] = tabButtons[k].gameObject;
            // Ink on the light greens, as on the equip button: white on them could not be read.
            tabs[k].Find("Caption")!.GetComponent<Label>()!.colour = UiPalette.ink;
        }

        var card = Widgets.Panel("Card", RectTransform.At(0.5f, 0f, 900f, 560f, y: 420f), UiPalette.panel, radius: 56f, shadow: 18f);
        var name = Widgets.Label(card, "ItemName", RectTransform.At(0.5f, 1f, 600f, 100f, y: -90f), "", 60f, UiPalette.ink);
        var left = Widgets.RoundButton(card, "leftArrow", RectTransform.At(0f, 1f, 130f, 130f, x: 110f, y: -90f), IconShape.ArrowLeft, UiPalette.secondary, UiPalette.white, sound: Widgets.Sounds.leftRight);
        var right = Widgets.RoundButton(card, "rightArrow", RectTransform.At(1f, 1f, 130f, 130f, x: -110f, y: -90f), IconShape.ArrowRight, UiPalette.secondary, UiPalette.white, sound: Widgets.Sounds.leftRight);
        var lockPanel = Widgets.Panel("LockPanel", RectTransform.At(0.5f, 0.5f, 260f, 90f, y: 20f), UiPalette.dim, radius: 45f, blocksPointer: false);
        lockPanel.Child(Widgets.Element("LockIcon", RectTransform.At(0f, 0.5f, 60f, 60f, x: 50f)).With(new Icon(IconShape.Lock, UiPalette.white)));
        var lockText = Widgets.Label(lockPanel, "LockText", RectTransform.At(0.5f, 0.5f, 160f, 80f, x: 30f), "", 44f, UiPalette.white);
        card.Child(lockPanel);
        var action = Widgets.WideButton(card, "equipButton", RectTransform.At(0.5f, 0f, 620f, 160f, y: 130f), "Equip", CostumesScreen.plainColour, textSize: 58f, sound: Widgets.Sounds.none);
        var short_ = Widgets.Label(card, "NotEnoughCoins", RectTransform.At(0.5f, 0f, 700f, 70f, y: 255f), "Not enough coins", 46f, UiPalette.primary);
        // The screen recolours the Image on this caption's parent, so the caption must stay a
        // direct child of the button.
        var caption = action.gameObject.Find("Caption")!;
        caption.GetComponent<Label>()!.colour = UiPalette.ink;
        root.Child(card);

        var screen = new CostumesScreen
        {
            closeButton = back, EquipButtonText = caption, moneyBox = purse.Find("moneyBox")!, LockPanel = lockPanel,
            LockText = lockText.gameObject, menuSelectionButtons = tabs, itemName = name,
        };
        var notice = new CoinsShortNotice { label = short_, purse = purse.GetComponent<RectTransform>()!, purseImage = purse.GetComponent<Image>()! };
        // Hidden until the notice's Show turns it on; its OnUpdate hides it again after 1.6
        // seconds.
        short_.gameObject.SetActive(false);
        screen.tooFewCoins = notice.Show;
        root.With(notice).With(new CostumePreview());
        // The worn items are loaded again before closing, so an item only previewed does not stay
        // on the character.
        back.AddListener(() => { screen.CloseButton(); game.GameControl.CloseCostumes(root); });
        left.AddListener(() => screen.SelectionArrow(true));
        right.AddListener(() => screen.SelectionArrow(false));
        // One press, one sound: the one for what this press does.
        action.AddListener(() => game.AudioControl.PlayButtonSound(screen.ActionSound()));
        // Added after the sound's listener because ActionSound reads the state this press changes:
        // once an item is bought it counts as owned but not worn, and the equip sound would
        // replace the purchase one.
        action.AddListener(screen.EquipOrBuy);
        for (int k = 0; k < 3; k++)
        {
            // A copy for each pass: the lambdas would otherwise share k, which ends at 3, and
            // MenuSwitchButtons turns 3 into 2, so each tab would open the last category.
            int category = k;
            // MenuSwitchButtons sets panelState, which InventoryPageSetup then reads to redraw the
            // card.
            tabButtons[k].AddListener(() => { screen.MenuSwitchButtons(category); screen.InventoryPageSetup(); });
        }
        return root.With(screen);
    }
}
