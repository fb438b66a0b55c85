using Raylib_cs;

namespace Skyskipper.Platform;

/// <summary>Turns the window's mouse, touch and keyboard state into the frame's input.</summary>
sealed class DesktopInput
{
    readonly Engine engine;
    Ui Ui => engine.Ui;
    UiEvents UiEvents => engine.UiEvents;

    public DesktopInput(Engine engine) => this.engine = engine;

    static readonly (KeyboardKey raylib, Key game)[] keys =
    {
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.W, Key.W), (KeyboardKey.S, Key.S),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4),
        (KeyboardKey.F5, Key.F5), (KeyboardKey.F6, Key.F6), (KeyboardKey.F7, Key.F7), (KeyboardKey.F8, Key.F8),
        (KeyboardKey.F9, Key.F9), (KeyboardKey.F10, Key.F10), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
        (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
        (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl), (KeyboardKey.V, Key.V),
        (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.B, Key.B), (KeyboardKey.C, Key.C), (KeyboardKey.E, Key.E), (KeyboardKey.F, Key.F), (KeyboardKey.G, Key.G),
        (KeyboardKey.H, Key.H), (KeyboardKey.I, Key.I), (KeyboardKey.J, Key.J), (KeyboardKey.K, Key.K), (KeyboardKey.L, Key.L),
        (KeyboardKey.M, Key.M), (KeyboardKey.N, Key.N), (KeyboardKey.O, Key.O), (KeyboardKey.P, Key.P), (KeyboardKey.Q, Key.Q),
        (KeyboardKey.R, Key.R), (KeyboardKey.T, Key.T), (KeyboardKey.U, Key.U), (KeyboardKey.X, Key.X), (KeyboardKey.Y, Key.Y),
        (KeyboardKey.Z, Key.Z),
        (KeyboardKey.Zero, Key.Zero), (KeyboardKey.One, Key.One), (KeyboardKey.Two, Key.Two), (KeyboardKey.Three, Key.Three),
        (KeyboardKey.Four, Key.Four), (KeyboardKey.Five, Key.Five), (KeyboardKey.Six, Key.Six), (KeyboardKey.Seven, Key.Seven),
        (KeyboardKey.Eight, Key.Eight), (KeyboardKey.Nine, Key.Nine),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.F12, Key.F12),
        (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equal), (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period),
        (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Semicolon, Key.Semicolon), (KeyboardKey.Apostrophe, Key.Apostrophe),
        (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Backslash, Key.Backslash),
        (KeyboardKey.Grave, Key.Grave), (KeyboardKey.LeftSuper, Key.LeftSuper), (KeyboardKey.RightSuper, Key.RightSuper),
    };

    static readonly (GamepadButton raylib, PadButton game)[] pad =
    {
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger), (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.LeftThumb, PadButton.LeftStick), (GamepadButton.RightThumb, PadButton.RightStick),
    };

    readonly List<Key> down = new();
    readonly List<PadButton> padDown = new();
    Button? hovered;
    Button? pressed;

    // Presses and releases of the left button since the last frame, in order, where they happened.
    readonly List<(bool press, Vector2 at)> clicks = new();
    bool pressedSinceRead;
    // Raw presses and releases the library has not shown yet (below zero: shown before they came raw).
    int unseenPresses, unseenReleases;
    double lastButtonNews;

    /// <summary>
    /// Reads what the library has seen since its last look at the input: keys that went down and
    /// presses and releases of the mouse button, kept until the next frame takes them.
    /// </summary>
    public void Collect()
    {
        CollectDrops();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (typed.Length < 256 && c is > 31 and < 0xD800) typed.Append((char)c);
        // The library's queue keeps taps shorter than a look, which its key state alone would miss.
        for (int queued = Raylib.GetKeyPressed(); queued != 0; queued = Raylib.GetKeyPressed())
            foreach (var (raylib, game) in keys)
                if ((int)raylib == queued && !down.Contains(game)) down.Add(game);
        foreach (var (raylib, game) in keys)
            if (Raylib.IsKeyPressed(raylib) && !down.Contains(game)) down.Add(game);
        if (Raylib.IsGamepadAvailable(0))
            foreach (var (raylib, game) in pad)
                if (Raylib.IsGamepadButtonPressed(0, raylib) && !padDown.Contains(game)) padDown.Add(game);
        var mouse = Raylib.GetMousePosition();
        var at = new Vector2(mouse.X, mouse.Y);
        bool press = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool release = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (press)
        {
            clicks.Add((true, at));
            pressedSinceRead = true;
        }
        if (release) clicks.Add((false, at));
        // Whole taps that came and went between two looks: the library saw neither half. The raw
        // events come over a connection of their own, so either side may be a look ahead of the
        // other; what one has seen and the other not yet is carried to the next look.
        RawTaps.Take(out int rawPresses, out int rawReleases);
        double now = Raylib.GetTime();
        if (rawPresses + rawReleases > 0 || press || release) lastButtonNews = now;
        unseenPresses += rawPresses - (press ? 1 : 0);
        unseenReleases += rawReleases - (release ? 1 : 0);
        // A difference left long after the last news will never be made up, and taps elsewhere on
        // the screen are not the game's.
        if (now - lastButtonNews > 0.5) unseenPresses = unseenReleases = 0;
        else if (!Raylib.IsCursorOnScreen())
        {
            unseenPresses = Math.Min(unseenPresses, 0);
            unseenReleases = Math.Min(unseenReleases, 0);
        }
        int missed = Math.Min(unseenPresses, unseenReleases);
        if (missed > 0 && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            unseenPresses -= missed;
            unseenReleases -= missed;
            for (int i = 0; i < Math.Min(missed, 8); i++)
            {
                clicks.Add((true, at));
                clicks.Add((false, at));
                pressedSinceRead = true;
            }
        }
    }

    /// <summary>
    /// The pointer in the interface: hovering, pressing and letting go. A click is a press and a
    /// release on the same button, which then hears it in this frame's event pass; a press and a
    /// release that came between two frames are both seen, in their order.
    /// </summary>
    public void Point(UiFit fit)
    {
        foreach (var (press, at) in clicks)
        {
            var under = Ui.HitTest(fit.ToReference(at));
            if (press && Ui.PressSlider(fit.ToReference(at))) continue;
            if (!press && Ui.draggedSlider != null)
            {
                Ui.DragSlider(fit.ToReference(at));
                Ui.ReleaseSlider();
                continue;
            }
            if (press)
            {
                pressed = under;
                if (under != null) under.isPressed = true;
            }
            else
            {
                if (pressed != null)
                {
                    pressed.isPressed = false;
                    if (pressed == under && Component.Exists(under)) UiEvents.QueueClick(under);
                }
                pressed = null;
            }
        }
        clicks.Clear();
        var mouse = Raylib.GetMousePosition();
        // A held slider follows the pointer wherever it goes until the button is let go.
        if (Ui.draggedSlider != null) Ui.DragSlider(fit.ToReference(new Vector2(mouse.X, mouse.Y)));
        var over = Ui.HitTest(fit.ToReference(new Vector2(mouse.X, mouse.Y)));
        if (hovered != over)
        {
            if (hovered != null) hovered.isHovered = false;
            hovered = over;
            if (over != null) over.isHovered = true;
        }
    }

    readonly List<Key> held = new();
    readonly List<Touch> touches = new();
    readonly List<Key> downThisFrame = new();
    readonly List<PadButton> padDownThisFrame = new();
    readonly List<PadButton> padHeld = new();

    readonly System.Text.StringBuilder typed = new();

    readonly List<string> drops = new();
    readonly List<string> dropsThisFrame = new();

    // The library holds a drop until it is loaded; its list is handed back at once.
    unsafe void CollectDrops()
    {
        if (!Raylib.IsFileDropped()) return;
        var list = Raylib.LoadDroppedFiles();
        try
        {
            for (uint i = 0; i < list.Count && drops.Count < 16; i++)
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) is string path) drops.Add(path);
        }
        finally { Raylib.UnloadDroppedFiles(list); }
    }

    string? TakeTyped()
    {
        if (typed.Length == 0) return null;
        var text = typed.ToString();
        typed.Clear();
        return text;
    }

    /// <summary>The frame's input: what was collected since the last frame, and what is held now.</summary>
    public InputFrame Read()
    {
        downThisFrame.Clear();
        downThisFrame.AddRange(down);
        down.Clear();
        held.Clear();
        foreach (var (raylib, game) in keys)
            if (Raylib.IsKeyDown(raylib)) held.Add(game);

        int height = Raylib.GetScreenHeight();
        touches.Clear();
        int touchCount = Raylib.GetTouchPointCount();
        // On a desktop the mouse reports itself as one touch point too; only a real touch screen has more.
        if (touchCount > 1)
            for (int i = 0; i < touchCount; i++)
            {
                var p = Raylib.GetTouchPosition(i);
                touches.Add(new Touch { fingerId = Raylib.GetTouchPointId(i), position = new Vector2(p.X, height - p.Y), phase = TouchPhase.Moved });
            }

        var mouse = Raylib.GetMousePosition();
        float stick = 0f, stickY = 0f;
        padDownThisFrame.Clear();
        padDownThisFrame.AddRange(padDown);
        padDown.Clear();
        padHeld.Clear();
        if (Raylib.IsGamepadAvailable(0))
        {
            stick = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            // The pad reports down as positive; the game's y is up.
            stickY = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            foreach (var (raylib, game) in pad)
                if (Raylib.IsGamepadButtonDown(0, raylib)) padHeld.Add(game);
        }
        // A press let go of before this frame still holds the button for the frame.
        bool mouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left) || pressedSinceRead;
        pressedSinceRead = false;
        dropsThisFrame.Clear();
        dropsThisFrame.AddRange(drops);
        drops.Clear();
        return new InputFrame
        {
            mouseHeld = mouseHeld,
            mousePosition = new Vector2(mouse.X, height - mouse.Y),
            touches = touches,
            keysDown = downThisFrame,
            keysHeld = held,
            gamepadStickX = stick,
            gamepadStickY = stickY,
            buttonsDown = padDownThisFrame,
            buttonsHeld = padHeld,
            mouseWheel = Raylib.GetMouseWheelMove(),
            typed = TakeTyped(),
            unfocused = !Raylib.IsWindowFocused(),
            droppedFiles = dropsThisFrame,
        };
    }
}
