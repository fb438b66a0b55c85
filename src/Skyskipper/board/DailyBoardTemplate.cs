/// <summary>
/// Settings → Daily board: the board's address and the player's name, two text fields; SHOW KEY
/// puts the player's key on the clipboard to take to another machine, PASTE KEY takes one from there.
/// </summary>
public static class DailyBoardTemplate
{
    /// <summary>
    /// Lays the window out from top to bottom and hands the parts that change to a
    /// DailyBoardWindow, which fills them in and reacts to typing. The texts left empty here get
    /// their words from its Show, first run at its start.
    /// </summary>
    public static SceneObject Build(Game game)
    {
        var root = Widgets.Window("DailyBoard", 1000f, 1320f, "DAILY BOARD", out var panel, out var close);
        var intro = Widgets.Label(panel, "boardIntro", RectTransform.At(0.5f, 1f, 880f, 110f, y: -235f),
            "Race the road of the day against everyone: give a board's address and your name", 38f, UiPalette.inkSoft);
        intro.wrap = true;
        intro.shrinkToFit = true;
        // The left edge lines up with the field below: 360 less half of 600 is 60, as is half the
        // window's 1000 less half of 880.
        Widgets.Label(panel, "AddressLabel", RectTransform.At(0f, 1f, 600f, 60f, x: 360f, y: -330f), "Board address", 44f, UiPalette.ink, TextAlign.Left);
        var (address, addressText) = Field(panel, "addressField", "addressText", RectTransform.At(0.5f, 1f, 880f, 100f, y: -430f), 38f);
        Widgets.Label(panel, "PlayerLabel", RectTransform.At(0f, 1f, 600f, 60f, x: 360f, y: -535f), "Your name", 44f, UiPalette.ink, TextAlign.Left);
        var (player, playerText) = Field(panel, "playerField", "playerText", RectTransform.At(0.5f, 1f, 880f, 100f, y: -635f), 48f);
        var status = Widgets.Label(panel, "boardStatus", RectTransform.At(0.5f, 1f, 880f, 110f, y: -760f), "", 38f, UiPalette.ink);
        status.wrap = true;
        status.shrinkToFit = true;
        var show = Widgets.WideButton(panel, "showKeyButton", RectTransform.At(0.5f, 1f, 420f, 110f, x: -225f, y: -885f), "SHOW KEY", UiPalette.secondary, textSize: 44f);
        var paste = Widgets.WideButton(panel, "pasteKeyButton", RectTransform.At(0.5f, 1f, 420f, 110f, x: 225f, y: -885f), "PASTE KEY", UiPalette.quiet, textSize: 44f);
        // ShowKey and PasteKey write over this advice with the key or with the reason there is
        // none, so the label is tall, wraps and shrinks.
        var keyLine = Widgets.Label(panel, "keyText", RectTransform.At(0.5f, 1f, 880f, 170f, y: -1035f),
            "Your key proves your name: keep it to yourself, and paste it on another machine to race there as you", 34f, UiPalette.inkSoft);
        keyLine.wrap = true;
        keyLine.shrinkToFit = true;
        var hint = Widgets.Label(panel, "boardHint", RectTransform.At(0.5f, 0f, 880f, 90f, y: 95f), "Ctrl+V pastes into a field; Enter or Esc keeps it", 34f, UiPalette.inkSoft);
        hint.shrinkToFit = true;
        // Each of these starts as null in the component and is used without a check, so all six
        // must be set before it starts.
        var window = new DailyBoardWindow { addressField = address, addressText = addressText, playerField = player, playerText = playerText, status = status, keyLine = keyLine };
        show.AddListener(window.ShowKey);
        paste.AddListener(window.PasteKey);
        // Nothing is saved here: the component keeps a changed address or name when it is
        // destroyed.
        close.AddListener(() => game.GameControl.CloseWindow(root));
        return root.With(window);
    }

    // A text field: it takes the typing while it has the focus (a click gives it, as do the arrows and Tab).
    static (Button field, Label text) Field(SceneObject panel, string name, string textName, RectTransform rect, float size)
    {
        // No listener is added, since a press does nothing by itself: DailyBoardWindow asks each
        // tick which of the two buttons has the focus and sends the typing to that one's text.
        var button = new Button { isTextField = true };
        var field = Widgets.Panel(name, rect, new Colour(226, 231, 240), radius: 30f, blocksPointer: false).With(button);
        var text = Widgets.Label(field, textName, RectTransform.Fill(20f), "", size, UiPalette.ink);
        text.shrinkToFit = true;
        panel.Child(field);
        return (button, text);
    }
}
