namespace Skyskipper.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen; positions in pixels from the bottom-left corner.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public TouchPhase phase;
}

public enum Key
{
    None, Space, Escape, Enter, Backspace, Tab,
    Left, Right, Up, Down,
    A, D, W, S,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11,
    LeftAlt, RightAlt, LeftShift, RightShift, LeftControl, RightControl,
    V, PageUp, PageDown,
    // Appended so that the older names keep their places; bindings are kept by name, never by number.
    B, C, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, T, U, X, Y, Z,
    Zero, One, Two, Three, Four, Five, Six, Seven, Eight, Nine,
    Home, End, Insert, Delete, F12,
    Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
    LeftSuper, RightSuper,
}

/// <summary>A gamepad's buttons, named for where they sit on a common pad (A is the lower face button).</summary>
public enum PadButton
{
    None, A, B, X, Y, Start, Back, DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, LeftStick, RightStick,
}

/// <summary>
/// The input of the current frame as the game reads it. Hosts write it once at the start of every
/// frame (the window from its events, the headless host from a script); components only read it.
/// </summary>
public sealed class Input
{
    readonly List<Touch> touches = new();
    readonly Engine engine;
    UiFocus UiFocus => engine.UiFocus;
    Application Application => engine.Application;

    internal Input(Engine engine) => this.engine = engine;

    readonly HashSet<Key> held = new();
    readonly HashSet<Key> wentDown = new();
    readonly List<Key> wentDownInOrder = new();
    readonly HashSet<PadButton> padHeld = new();
    readonly HashSet<PadButton> padWentDown = new();
    readonly List<PadButton> padWentDownInOrder = new();

    public int touchCount => touches.Count;

    public Touch GetTouch(int index) => touches[index];

    /// <summary>Mouse position in pixels from the bottom-left corner of the screen.</summary>
    public Vector2 mousePosition { get; private set; }

    public bool GetMouseButton(int button) => button == 0 && primaryHeld;

    public bool GetMouseButtonDown(int button) => button == 0 && primaryWentDown;

    public bool GetMouseButtonUp(int button) => button == 0 && primaryWentUp;

    public bool GetKeyDown(Key key) => wentDown.Contains(key);

    /// <summary>The characters typed this frame, in order (what the keyboard layout made of the keys).</summary>
    public string typed { get; private set; } = "";

    public bool GetKey(Key key) => held.Contains(key);

    /// <summary>
    /// The key went down this frame for a shortcut or a bound action. Every one of the game's keys
    /// asks here rather than <see cref="GetKeyDown"/>: a text field with the focus takes the keys
    /// that type before any of them (see <see cref="TakenByTextField"/>), so that Space typed into
    /// a code is a space and not also a screenshot.
    /// </summary>
    public bool GetShortcutDown(Key key) => GetKeyDown(key) && !TakenByTextField(key);

    /// <summary>The key is held for a shortcut or a bound action (steering): as <see cref="GetShortcutDown"/>.</summary>
    public bool GetShortcut(Key key) => GetKey(key) && !TakenByTextField(key);

    /// <summary>
    /// The text field with the focus has this key: it types (a letter, a digit, space, punctuation),
    /// or is held to type (Shift for capitals and signs, Ctrl for a paste), and so is the field's
    /// alone. Keys that type nothing (Esc, Enter, Tab, the arrows, the F keys) stay everyone's, so
    /// Esc still goes back from a field and Tab still leaves it.
    /// </summary>
    public bool TakenByTextField(Key key) => UiFocus.textFieldFocused && Types(key);

    /// <summary>The key types a character, or is held to type one.</summary>
    public static bool Types(Key key) => key switch
    {
        Key.Space or Key.Backspace => true,
        Key.A or Key.D or Key.W or Key.S or Key.V => true,
        >= Key.B and <= Key.Z => true,
        >= Key.Zero and <= Key.Nine => true,
        >= Key.Minus and <= Key.Grave => true,
        Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl => true,
        _ => false,
    };

    /// <summary>The keys that went down this frame, in the order they came (for a binding that waits for any key).</summary>
    public IReadOnlyList<Key> keysDown => wentDownInOrder;

    public bool GetButtonDown(PadButton button) => padWentDown.Contains(button);

    public bool GetButton(PadButton button) => padHeld.Contains(button);

    /// <summary>The gamepad buttons that went down this frame, in order.</summary>
    public IReadOnlyList<PadButton> buttonsDown => padWentDownInOrder;

    /// <summary>The mouse moved since the last frame (by a pixel or more).</summary>
    public bool mouseMoved { get; private set; }

    /// <summary>How far the mouse wheel turned this frame, in notches: positive away from the user (up a list).</summary>
    public float mouseWheel { get; private set; }

    /// <summary>A gamepad's left stick, x from −1 (left) to 1 (right); 0 with no pad.</summary>
    public float gamepadStickX { get; private set; }

    /// <summary>A gamepad's left stick, y from −1 (down, towards the player) to 1 (up); 0 with no pad.</summary>
    public float gamepadStickY { get; private set; }

    /// <summary>
    /// Paths of the files dropped onto the window this frame, as the system gave them: a stranger's
    /// words, to be read as such (through <see cref="Storage.ReadRegular"/>).
    /// </summary>
    public IReadOnlyList<string> droppedFiles => dropped;
    readonly List<string> dropped = new();

    bool primaryHeld, primaryWentDown, primaryWentUp;

    /// <summary>Replaces the frame's input; called by the host before every frame.</summary>
    public void Set(in InputFrame frame)
    {
        touches.Clear();
        if (frame.touches != null) touches.AddRange(frame.touches);
        primaryWentDown = frame.mouseHeld && !primaryHeld;
        primaryWentUp = !frame.mouseHeld && primaryHeld;
        primaryHeld = frame.mouseHeld;
        var mouse = float.IsFinite(frame.mousePosition.X) && float.IsFinite(frame.mousePosition.Y) ? frame.mousePosition : mousePosition;
        mouseMoved = Vector2.DistanceSquared(mouse, mousePosition) >= 1f;
        mousePosition = mouse;
        wentDown.Clear();
        wentDownInOrder.Clear();
        if (frame.keysDown != null)
            foreach (var k in frame.keysDown)
                if (k != Key.None && wentDown.Add(k)) wentDownInOrder.Add(k);
        held.Clear();
        if (frame.keysHeld != null)
            foreach (var k in frame.keysHeld) held.Add(k);
        foreach (var k in wentDown) held.Add(k);
        padWentDown.Clear();
        padWentDownInOrder.Clear();
        if (frame.buttonsDown != null)
            foreach (var b in frame.buttonsDown)
                if (b != PadButton.None && padWentDown.Add(b)) padWentDownInOrder.Add(b);
        padHeld.Clear();
        if (frame.buttonsHeld != null)
            foreach (var b in frame.buttonsHeld) padHeld.Add(b);
        foreach (var b in padWentDown) padHeld.Add(b);
        mouseWheel = float.IsFinite(frame.mouseWheel) ? Math.Clamp(frame.mouseWheel, -100f, 100f) : 0f;
        gamepadStickX = float.IsFinite(frame.gamepadStickX) ? Math.Clamp(frame.gamepadStickX, -1f, 1f) : 0f;
        gamepadStickY = float.IsFinite(frame.gamepadStickY) ? Math.Clamp(frame.gamepadStickY, -1f, 1f) : 0f;
        dropped.Clear();
        // A drop is one file or a handful; a folder's worth is cut short.
        if (frame.droppedFiles != null)
            foreach (var path in frame.droppedFiles)
                if (path != null && dropped.Count < 16) dropped.Add(path);
        // A frame's typing is a few characters; more is a stuck key or a flood, cut short.
        typed = frame.typed is { Length: > 0 } t ? (t.Length > 64 ? t[..64] : t) : "";
        Application.isFocused = !frame.unfocused;
    }

    /// <summary>
    /// A stand-in for the player's hands (the autopilot): it sees each frame's input from the host
    /// and returns what the game reads instead, so that it drives the game through the same path.
    /// </summary>
    public Func<InputFrame, InputFrame>? pilot;

    internal void Apply(in InputFrame frame) => Set(pilot != null ? pilot(frame) : frame);
}

/// <summary>Everything a host reports about one frame's input.</summary>
public struct InputFrame
{
    public bool mouseHeld;
    public Vector2 mousePosition;
    public IReadOnlyList<Touch>? touches;
    public IReadOnlyList<Key>? keysDown;
    public IReadOnlyList<Key>? keysHeld;
    public float gamepadStickX;
    /// <summary>The left stick's y, positive up.</summary>
    public float gamepadStickY;
    public IReadOnlyList<PadButton>? buttonsDown;
    public IReadOnlyList<PadButton>? buttonsHeld;
    /// <summary>Notches the mouse wheel turned since the last frame, positive away from the user.</summary>
    public float mouseWheel;
    /// <summary>Characters typed since the last frame.</summary>
    public string? typed;
    /// <summary>The window has lost the keyboard (another window is in front).</summary>
    public bool unfocused;
    /// <summary>Paths of files dropped onto the window since the last frame.</summary>
    public IReadOnlyList<string>? droppedFiles;
}
