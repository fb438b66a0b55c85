/// <summary>
/// The Daily board window's behaviour: each field takes the typing while it has the focus (Ctrl+V
/// pastes, Backspace takes the last letter back), and what is typed is the board's address and the
/// player's name for this session at once, kept in the preferences when the window closes or Enter
/// is pressed. The key is shown and copied, or taken from the clipboard.
/// </summary>
public sealed class DailyBoardWindow : GameComponent
{
    public Button addressField = null!;
    public Label addressText = null!;
    public Button playerField = null!;
    public Label playerText = null!;
    public Label status = null!;
    public Label keyLine = null!;

    // Longer than any board's address; a paste of more is cut.
    public const int longestAddress = 200;
    // The field shows the end of a long address: where it differs from another is at its end.
    const int addressShown = 44;

    string address = "", player = "";
    bool changed;

    protected internal override void OnStart()
    {
        var board = BoardControl;
        address = board.address;
        player = board.player;
        Show();
    }

    protected internal override void OnUpdate()
    {
        if (UiFocus.IsFocused(addressField)) Type(ref address, forAddress: true);
        else if (UiFocus.IsFocused(playerField)) Type(ref player, forAddress: false);
    }

    protected internal override void OnDestroyed() => Keep();

    void Type(ref string text, bool forAddress)
    {
        string before = text;
        bool control = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        if (control && Input.GetKeyDown(Key.V)) text = Pasted(Clipboard.text, forAddress);
        else if (Input.typed.Length > 0) text = forAddress ? AddressTyped(text, Input.typed) : BoardNames.Typed(text, Input.typed);
        if (Input.GetKeyDown(Key.Backspace) && text.Length > 0) text = text[..^1];
        // Enter keeps what is typed, as the window's closing would.
        if (UiFocus.move == FocusMove.Press)
        {
            UiFocus.Consume();
            Keep();
        }
        if (text == before) return;
        changed = true;
        BoardControl.Choose(address, player);
        Show();
    }

    // A paste is the first line of the clipboard, as much of it as the field takes.
    static string Pasted(string clipboard, bool forAddress)
    {
        var line = clipboard.Split('\n', 2)[0].Trim();
        return forAddress ? AddressTyped("", line) : BoardNames.Typed("", line);
    }

    static string AddressTyped(string address, string typed)
    {
        foreach (char c in typed)
            if (c is > ' ' and <= '~' && address.Length < longestAddress) address += c;
        return address;
    }

    // The choice is kept once, when it is made: the preferences are written when the window closes.
    void Keep()
    {
        if (!changed) return;
        changed = false;
        var preferences = Preferences;
        preferences.boardAddress = address.Trim();
        preferences.boardPlayer = player.Trim();
        preferences.Save();
        Log.Write(address.Trim().Length == 0 ? "The daily board is off." : "The daily board's address and the player's name were set.");
    }

    public void ShowKey()
    {
        var key = BoardKey.Get(out var why);
        if (key == null)
        {
            keyLine.text = "No key: " + why;
            return;
        }
        Clipboard.text = key;
        keyLine.text = "Your key, copied for another machine: " + key + " (keep it to yourself)";
    }

    public void PasteKey()
    {
        keyLine.text = BoardKey.Take(Clipboard.text, out var why) ? "Key taken: this machine now races as its name" : why;
    }

    void Show()
    {
        addressText.text = address.Length == 0 ? "https://" : address.Length > addressShown ? "…" + address[^(addressShown - 1)..] : address;
        addressText.colour = address.Length == 0 ? UiPalette.inkSoft : UiPalette.ink;
        playerText.text = player.Length == 0 ? "Your name on the board" : player;
        playerText.colour = player.Length == 0 ? UiPalette.inkSoft : UiPalette.ink;
        status.text = BoardControl.Status();
    }
}
