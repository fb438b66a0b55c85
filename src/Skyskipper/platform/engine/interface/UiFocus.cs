namespace Skyskipper.Platform;

/// <summary>How a control takes part in choosing the focus when its screen or window opens.</summary>
public enum FocusAtOpen
{
    /// <summary>The first of these in reading order takes it.</summary>
    InReadingOrder,
    /// <summary>Takes it ahead of reading order (PLAY on a menu whose other buttons sit above it).</summary>
    First,
    /// <summary>Reachable, but never where the focus starts (a window's close button, a corner QUIT).</summary>
    Never,
}

/// <summary>What the keys and the gamepad ask of the focus in this frame.</summary>
public enum FocusMove { None, Up, Down, Left, Right, Next, Previous, Press }

/// <summary>
/// The keyboard's and the gamepad's way into the interface: one control at a time has the focus (a
/// shown, interactable <see cref="Button"/> or interactive <see cref="Slider"/> that nothing drawn
/// later covers). The arrows, the D-pad and the left stick move it along the layout's rows and
/// columns as they are laid out, Tab and Shift+Tab through them in reading order; Enter or the pad's
/// A presses it, as the pointer would. A window drawn over a screen owns the focus until it closes,
/// then the control the screen had gets it back. The mouse hides the ring, never the focus; the next
/// key or pad button shows it again and does what it asks.
/// </summary>
public sealed class UiFocus
{
    /// <summary>A held direction moves once, then again after this delay, then every interval (real seconds, whatever the frame rate).</summary>
    public const float repeatDelay = 0.4f, repeatInterval = 0.12f;
    /// <summary>How far the stick must lean to count as a direction.</summary>
    public const float stickThreshold = 0.5f;

    /// <summary>The control with the focus (a <see cref="Button"/> or a <see cref="Slider"/>), or none.</summary>
    public Component? focused { get; private set; }

    /// <summary>False once the mouse has moved, until a key or a pad button is pressed again.</summary>
    public bool ringShown { get; private set; } = true;

    /// <summary>The element to draw the ring around this frame, or none.</summary>
    public SceneObject? ringOn => ringShown && focused != null && Component.Exists(focused) && focused.gameObject.activeInHierarchy ? focused.gameObject : null;

    /// <summary>
    /// This frame's move, read from the input before the components' steps; a component that
    /// answers it itself (a list that scrolls at its edge, a text field's Enter) calls <see cref="Consume"/>.
    /// </summary>
    public FocusMove move { get; private set; }

    public void Consume() => move = FocusMove.None;

    public bool IsFocused(Component control) => focused == control;

    /// <summary>
    /// A text field has the focus, and so the keyboard's typing: the one fact every shortcut asks
    /// (through <see cref="Input.GetShortcutDown"/>) before it acts on a key that types.
    /// </summary>
    public bool textFieldFocused => focused is Button { isTextField: true } textField && Component.Exists(textField) && !textField.gameObject.isGoing && textField.gameObject.activeInHierarchy;

    /// <summary>Gives a control the focus, as the game decides (it must be a focusable control to keep it).</summary>
    public void Focus(Component control) => focused = control;

    struct Entry
    {
        public Component control;
        public UiRect rect;
        public int order, end, row;
        public bool covered;
        public Vector2 centre => new(rect.x + rect.width / 2f, rect.y + rect.height / 2f);
    }

    readonly List<Entry> all = new();
    readonly List<Entry> open = new();
    readonly List<(UiRect rect, int order)> blockers = new();
    readonly List<Component> covered = new();
    Vector2 lastCentre;
    readonly Engine engine;
    Input Input => engine.Input;
    Time Time => engine.Time;
    Scene Scene => engine.Scene;
    UiEvents UiEvents => engine.UiEvents;

    internal UiFocus(Engine engine) => this.engine = engine;

    int drawOrder;

    FocusMove heldDirection;
    float heldFor;
    float nextRepeat;

    // After the input: what the keys, the pad and the mouse ask this frame. The press that brings
    // the ring back also does what it asks, on every screen alike: the first Down moves the focus
    // from where the screen put it (a press that only showed the ring let Down and then Enter press
    // the button the screen opened on).
    internal void ReadInput()
    {
        if (Input.keysDown.Count > 0 || Input.buttonsDown.Count > 0 || MathF.Abs(Input.gamepadStickX) > stickThreshold || MathF.Abs(Input.gamepadStickY) > stickThreshold)
            ringShown = true;
        // The first frames' pointer jumps from nowhere to where it rests: that is no move.
        else if (Input.mouseMoved && Time.frameCount > 2) ringShown = false;

        ReadMove();
    }

    void ReadMove()
    {
        move = FocusMove.None;
        bool alt = Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt);
        if ((Input.GetKeyDown(Key.Enter) && !alt) || Input.GetButtonDown(PadButton.A)) move = FocusMove.Press;
        else if (Input.GetKeyDown(Key.Tab)) move = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? FocusMove.Previous : FocusMove.Next;

        var direction = HeldDirection(out bool fresh);
        if (direction == FocusMove.None || direction != heldDirection) fresh |= direction != FocusMove.None;
        heldDirection = direction;
        if (direction == FocusMove.None) return;
        if (fresh)
        {
            heldFor = 0f;
            nextRepeat = repeatDelay;
            if (move == FocusMove.None) move = direction;
            return;
        }
        heldFor += Time.unscaledDeltaTime;
        if (heldFor + 1e-5f < nextRepeat) return;
        // One step per frame at most; the next is due a whole interval after the one it replaces, so
        // the count over a second of holding is the same at any frame rate above the repeat's.
        while (nextRepeat <= heldFor + 1e-5f) nextRepeat += repeatInterval;
        if (move == FocusMove.None) move = direction;
    }

    FocusMove HeldDirection(out bool fresh)
    {
        fresh = false;
        float x = Input.gamepadStickX, y = Input.gamepadStickY;
        if (Held(Key.Up, PadButton.DpadUp, y > stickThreshold, ref fresh)) return FocusMove.Up;
        if (Held(Key.Down, PadButton.DpadDown, y < -stickThreshold, ref fresh)) return FocusMove.Down;
        if (Held(Key.Left, PadButton.DpadLeft, x < -stickThreshold, ref fresh)) return FocusMove.Left;
        if (Held(Key.Right, PadButton.DpadRight, x > stickThreshold, ref fresh)) return FocusMove.Right;
        return FocusMove.None;
    }

    bool Held(Key key, PadButton button, bool stick, ref bool fresh)
    {
        if (Input.GetKeyDown(key) || Input.GetButtonDown(button)) { fresh = true; return true; }
        return Input.GetKey(key) || Input.GetButton(button) || stick;
    }

    // After the components' steps, before the clicks: the focus is kept where it may be, then moved.
    internal void Apply()
    {
        Collect();
        Keep();
        if (focused != null && move != FocusMove.None) Move(move);
        if (focused != null && IndexIn(open, focused) is int at and >= 0) lastCentre = open[at].centre;
    }

    /// <summary>A pointer's (or a test's) click on a control moves the focus there too.</summary>
    internal void Clicked(Button button)
    {
        if (button.focusable && Component.Exists(button)) focused = button;
    }

    void Keep()
    {
        for (int i = covered.Count - 1; i >= 0; i--)
            if (!Component.Exists(covered[i]) || covered[i].gameObject.isGoing) covered.RemoveAt(i);
        if (focused != null)
        {
            if (IndexIn(open, focused) >= 0) return;
            int among = IndexIn(all, focused);
            if (among >= 0 && all[among].covered)
            {
                // A window came over it: it is the screen's again once the window goes.
                if (!covered.Contains(focused)) covered.Add(focused);
                focused = FirstOpen();
                return;
            }
        }
        for (int i = covered.Count - 1; i >= 0; i--)
        {
            if (IndexIn(open, covered[i]) < 0) continue;
            focused = covered[i];
            covered.RemoveRange(i, covered.Count - i);
            return;
        }
        // A control hidden in place (a switch that shows its other half) hands the focus to what is there now.
        bool hiddenInPlace = focused != null && Component.Exists(focused) && !focused.gameObject.isGoing;
        focused = hiddenInPlace ? Nearest(lastCentre) : FirstOpen();
    }

    Component? FirstOpen()
    {
        if (open.Count == 0) return null;
        SortReadingOrder();
        foreach (var e in open) if (AtOpen(e.control) == FocusAtOpen.First) return e.control;
        foreach (var e in open) if (AtOpen(e.control) == FocusAtOpen.InReadingOrder) return e.control;
        return open[0].control;
    }

    FocusAtOpen AtOpen(Component c) => c switch { Button b => b.focusAtOpen, Slider s => s.focusAtOpen, _ => FocusAtOpen.InReadingOrder };

    Component? Nearest(Vector2 centre)
    {
        Component? best = null;
        float bestDistance = float.MaxValue;
        foreach (var e in open)
        {
            float d = Vector2.DistanceSquared(e.centre, centre);
            if (d < bestDistance) { bestDistance = d; best = e.control; }
        }
        return best;
    }

    void Move(FocusMove to)
    {
        if (to == FocusMove.Press)
        {
            if (focused is Button { isTextField: false } button) UiEvents.QueueClick(button);
            return;
        }
        if (focused is Slider { interactive: true } slider && to is FocusMove.Left or FocusMove.Right)
        {
            slider.Nudge(to == FocusMove.Right ? 1 : -1);
            return;
        }
        SortReadingOrder();
        int at = IndexIn(open, focused!);
        if (at < 0) return;
        var here = open[at];
        int target = to switch
        {
            FocusMove.Next => (at + 1) % open.Count,
            FocusMove.Previous => (at - 1 + open.Count) % open.Count,
            FocusMove.Left => at > 0 && open[at - 1].row == here.row ? at - 1 : at,
            FocusMove.Right => at + 1 < open.Count && open[at + 1].row == here.row ? at + 1 : at,
            FocusMove.Up => Closest(here.row - 1, here.centre.X, at),
            _ => Closest(here.row + 1, here.centre.X, at),
        };
        focused = open[target].control;
    }

    // In the row given, the control nearest across to x: one that spans x first (a wide row under a
    // centred button, not the small button beside it), then by its middle; the one at hand where
    // there is no such row.
    int Closest(int row, float x, int otherwise)
    {
        int best = otherwise;
        float bestGap = float.MaxValue, bestDistance = float.MaxValue;
        for (int i = 0; i < open.Count; i++)
        {
            if (open[i].row != row) continue;
            var r = open[i].rect;
            float gap = MathF.Max(0f, MathF.Max(r.x - x, x - (r.x + r.width)));
            float d = MathF.Abs(open[i].centre.X - x);
            if (gap < bestGap || (gap == bestGap && d < bestDistance)) { bestGap = gap; bestDistance = d; best = i; }
        }
        return best;
    }

    readonly Comparison<Entry> byTop = (a, b) =>
    {
        int c = (b.rect.y + b.rect.height).CompareTo(a.rect.y + a.rect.height);
        return c != 0 ? c : a.rect.x != b.rect.x ? a.rect.x.CompareTo(b.rect.x) : a.order.CompareTo(b.order);
    };

    readonly Comparison<Entry> byRowThenAcross = (a, b) =>
    {
        if (a.row != b.row) return a.row.CompareTo(b.row);
        float ax = a.rect.x + a.rect.width / 2f, bx = b.rect.x + b.rect.width / 2f;
        return ax != bx ? ax.CompareTo(bx) : a.order.CompareTo(b.order);
    };

    // Rows from the rectangles as laid out: a control whose middle lies within the height of the
    // row's topmost control sits in that row; the rows read top to bottom, each left to right.
    void SortReadingOrder()
    {
        open.Sort(byTop);
        int row = -1;
        float rowBottom = float.MaxValue;
        for (int i = 0; i < open.Count; i++)
        {
            var e = open[i];
            if (row < 0 || e.centre.Y < rowBottom)
            {
                row++;
                rowBottom = e.rect.y;
            }
            e.row = row;
            open[i] = e;
        }
        open.Sort(byRowThenAcross);
    }

    int IndexIn(List<Entry> entries, Component control)
    {
        for (int i = 0; i < entries.Count; i++) if (entries[i].control == control) return i;
        return -1;
    }

    // Every shown control in drawing order, and whether something drawn after it (a window's
    // backdrop, a panel) lies over its middle.
    void Collect()
    {
        all.Clear();
        open.Clear();
        blockers.Clear();
        drawOrder = 0;
        foreach (var root in Scene.Roots)
            if (root.GetComponent<Canvas>() != null) Walk(root);
        var window = UiRect.Reference(engine.Screen);
        for (int i = 0; i < all.Count; i++)
        {
            var e = all[i];
            var middle = e.centre;
            foreach (var (rect, order) in blockers)
                if (order > e.end && rect.Contains(middle)) { e.covered = true; break; }
            all[i] = e;
            if (!e.covered && window.Contains(middle)) open.Add(e);
        }
    }

    void Walk(SceneObject o)
    {
        if (!o.activeInHierarchy || o.isGoing) return;
        int order = drawOrder++;
        int entry = -1;
        if (o.GetComponent<RectTransform>() is { } rt)
        {
            var rect = rt.rect;
            var button = o.GetComponent<Button>();
            var slider = o.GetComponent<Slider>();
            Component? control = button is { focusable: true, interactable: true } ? button
                : slider is { focusable: true, interactive: true } ? slider : null;
            if (control != null)
            {
                entry = all.Count;
                all.Add(new Entry { control = control, rect = rect, order = order });
            }
            if (button != null || o.GetComponent<Image>() is { raycastTarget: true }) blockers.Add((rect, order));
        }
        foreach (var child in o.transform.Children) Walk(child.gameObject);
        if (entry >= 0)
        {
            var e = all[entry];
            e.end = drawOrder - 1;
            all[entry] = e;
        }
    }
}
