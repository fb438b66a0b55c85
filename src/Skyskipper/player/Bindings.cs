/// <summary>What a player can give a key and a gamepad button of their own.</summary>
public enum BoundAction { SteerLeft, SteerRight, Pause, Retry, ComeDown }

/// <summary>One action's key and gamepad button.</summary>
public struct Binding
{
    public Key key;
    public PadButton pad;

    public Binding(Key key, PadButton pad)
    {
        this.key = key;
        this.pad = pad;
    }
}

/// <summary>
/// The keys and gamepad buttons the player has given the run's actions, kept in the preferences.
/// The run reads them here (steering, coming down, pausing, trying again) and the Controls window changes them here: one key
/// or button belongs to one action at most, so binding one already in use swaps the two. A key that
/// types is a text field's while one has the focus (<see cref="Input.GetShortcut"/>), whatever it is bound to.
/// </summary>
public sealed class Bindings
{
    readonly Game game;
    Preferences Preferences => game.Preferences;
    Input Input => game.engine.Input;

    internal Bindings(Game game) => this.game = game;

    public static readonly BoundAction[] actions = { BoundAction.SteerLeft, BoundAction.SteerRight, BoundAction.Pause, BoundAction.Retry, BoundAction.ComeDown };

    static readonly Binding[] defaults =
    {
        new(Key.Left, PadButton.DpadLeft),
        new(Key.Right, PadButton.DpadRight),
        new(Key.Escape, PadButton.Start),
        new(Key.R, PadButton.Y),
        // Not Down or the pad's A: in a run those still move and press the focus (the pause button).
        new(Key.S, PadButton.RightShoulder),
    };

    /// <summary>
    /// Keys that mean the same everywhere and so belong to no action: Space takes a screenshot, Enter
    /// presses the focused button (and with Alt switches full screen), Esc goes back and cancels a
    /// wait for a key, Tab moves the focus, F11 switches full screen, F3 shows the frame rate.
    /// </summary>
    public static readonly Key[] reservedKeys =
    {
        Key.Space, Key.Enter, Key.Escape, Key.Tab, Key.F11, Key.F3, Key.LeftAlt, Key.RightAlt,
    };

    /// <summary>The gamepad's Back button cancels a wait for a button, so it belongs to no action.</summary>
    public const PadButton cancelButton = PadButton.Back;

    /// <summary>
    /// A Controls window waits for the next key or button: until it comes, this frame's keys are
    /// the window's alone (Esc cancels the wait and does not also close the window).
    /// </summary>
    public bool listening;

    Binding[] current => Preferences.bindings;

    public Binding Of(BoundAction action) => current[(int)action];

    public static Binding Default(BoundAction action) => defaults[(int)action];

    /// <summary>A fresh copy of the defaults, for a new set of preferences.</summary>
    public static Binding[] Defaults() => (Binding[])defaults.Clone();

    // A and D have always steered beside the arrows; they still do while no action has them.
    static Key Alternative(BoundAction action) => action switch
    {
        BoundAction.SteerLeft => Key.A,
        BoundAction.SteerRight => Key.D,
        _ => Key.None,
    };

    /// <summary>The player may give this key to an action.</summary>
    public static bool CanBind(Key key) => key != Key.None && Array.IndexOf(reservedKeys, key) < 0;

    public static bool CanBind(PadButton button) => button != PadButton.None && button != cancelButton;

    /// <summary>
    /// A key this action may hold: a bindable one, or Esc for pausing, which is the default and so
    /// comes back with RESET TO DEFAULTS; none at all after a swap that had nothing left to give.
    /// </summary>
    public static bool MayHold(BoundAction action, Key key) =>
        key == Key.None || CanBind(key) || (key == Key.Escape && action == BoundAction.Pause);

    public static bool MayHold(PadButton button) => button == PadButton.None || CanBind(button);

    /// <summary>Gives the action this key; an action that had it takes the action's old key instead. Kept at once.</summary>
    public bool Bind(BoundAction action, Key key)
    {
        if (!CanBind(key)) return false;
        var all = current;
        int self = (int)action;
        var given = all[self].key;
        if (given == key) return true;
        all[self].key = key;
        for (int i = 0; i < all.Length; i++)
        {
            if (i == self || all[i].key != key) continue;
            all[i].key = Replacement((BoundAction)i, given, all);
        }
        Preferences.Save();
        return true;
    }

    /// <summary>Gives the action this gamepad button; an action that had it takes the action's old button.</summary>
    public bool Bind(BoundAction action, PadButton button)
    {
        if (!CanBind(button)) return false;
        var all = current;
        int self = (int)action;
        var given = all[self].pad;
        if (given == button) return true;
        all[self].pad = button;
        for (int i = 0; i < all.Length; i++)
            if (i != self && all[i].pad == button) all[i].pad = given;
        Preferences.Save();
        return true;
    }

    // What an action whose key was taken gets: the taker's old key, unless that is one it may not
    // hold (Esc, pause's own), then its default or its old alternative if free, else nothing.
    static Key Replacement(BoundAction action, Key given, Binding[] all)
    {
        if (MayHold(action, given)) return given;
        var fallback = Default(action).key;
        if (MayHold(action, fallback) && !Held(all, fallback)) return fallback;
        fallback = Alternative(action);
        if (fallback != Key.None && !Held(all, fallback)) return fallback;
        return Key.None;
    }

    static bool Held(Binding[] all, Key key)
    {
        for (int i = 0; i < all.Length; i++)
            if (all[i].key == key) return true;
        return false;
    }

    public void ResetToDefaults()
    {
        Array.Copy(defaults, Preferences.bindings, defaults.Length);
        Preferences.Save();
    }

    /// <summary>The action's key or button is held this frame (for steering, A or D too while no action has it).</summary>
    public bool Held(BoundAction action)
    {
        var all = current;
        var binding = all[(int)action];
        if (binding.key != Key.None && Input.GetShortcut(binding.key)) return true;
        if (binding.pad != PadButton.None && Input.GetButton(binding.pad)) return true;
        var alternative = Alternative(action);
        return alternative != Key.None && !Held(all, alternative) && Input.GetShortcut(alternative);
    }

    /// <summary>The key that steers this way: the bound one, or A or D while it has none and no action has them; none otherwise.</summary>
    public Key SteeringKey(BoundAction action)
    {
        var all = current;
        var key = all[(int)action].key;
        if (key != Key.None) return key;
        var alternative = Alternative(action);
        return alternative != Key.None && !Held(all, alternative) ? alternative : Key.None;
    }

    /// <summary>The action's key or button went down this frame.</summary>
    public bool Pressed(BoundAction action)
    {
        var binding = Of(action);
        return (binding.key != Key.None && Input.GetShortcutDown(binding.key)) || (binding.pad != PadButton.None && Input.GetButtonDown(binding.pad));
    }

    /// <summary>The pause binding went down this frame, and no Controls window is waiting for it.</summary>
    public bool PausePressed() => !listening && Pressed(BoundAction.Pause);

    /// <summary>The try-again binding went down this frame, and no Controls window is waiting for it.</summary>
    public bool RetryPressed() => !listening && Pressed(BoundAction.Retry);

    /// <summary>The come-down binding went down this frame, and no Controls window is waiting for it: one press, one balloon.</summary>
    public bool ComeDownPressed() => !listening && Pressed(BoundAction.ComeDown);

    /// <summary>A key as the Controls window names it.</summary>
    public static string NameOf(Key key) => key switch
    {
        Key.None => "Not set",
        Key.Left => "Left arrow",
        Key.Right => "Right arrow",
        Key.Up => "Up arrow",
        Key.Down => "Down arrow",
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftSuper => "Left Super",
        Key.RightSuper => "Right Super",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        >= Key.Zero and <= Key.Nine => ((char)('0' + (key - Key.Zero))).ToString(),
        Key.Minus => "-",
        Key.Equal => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        _ => key.ToString(),
    };

    /// <summary>A gamepad button as the Controls window names it.</summary>
    public static string NameOf(PadButton button) => button switch
    {
        PadButton.None => "Not set",
        PadButton.A => "A button",
        PadButton.B => "B button",
        PadButton.X => "X button",
        PadButton.Y => "Y button",
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadDown => "D-pad down",
        PadButton.DpadLeft => "D-pad left",
        PadButton.DpadRight => "D-pad right",
        PadButton.LeftShoulder => "Left bumper",
        PadButton.RightShoulder => "Right bumper",
        PadButton.LeftTrigger => "Left trigger",
        PadButton.RightTrigger => "Right trigger",
        PadButton.LeftStick => "Left stick",
        PadButton.RightStick => "Right stick",
        _ => button.ToString(),
    };
}
