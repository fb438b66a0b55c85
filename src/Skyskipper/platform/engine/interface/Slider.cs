namespace Skyskipper.Platform;

/// <summary>
/// A bar that shows a value from 0 to 1. An interactive one is also a control: the pointer sets it
/// where it presses or drags, and a focused one moves by <see cref="step"/> for each nudge.
/// </summary>
public sealed class Slider : Component
{
    float valueStored;
    public Colour fillColour = new(255, 209, 102);
    public Colour backColour = new(0, 0, 0, 80);

    /// <summary>The player can move it (a volume); a plain slider only shows progress.</summary>
    public bool interactive;

    /// <summary>An interactive slider takes the focus unless told not to; Left and Right then nudge it.</summary>
    public bool focusable = true;

    public FocusAtOpen focusAtOpen;

    /// <summary>How far one nudge moves it; the value also snaps to whole steps.</summary>
    public float step = 0.05f;

    /// <summary>Hears every change the player makes, with the new value (not changes made by code).</summary>
    public Action<float>? onValueChanged;

    /// <summary>
    /// Hears once when the player's changes come to rest, with the value they rest at: the pointer
    /// let go, the nudges stopped for <see cref="restTicks"/>, or the slider gone (its window
    /// closed, the game quit). A value to keep is written here, not at every step on the way.
    /// </summary>
    public Action<float>? onRest;

    /// <summary>Ticks without a nudge after which a slider moved by keys or a pad is at rest.</summary>
    public const int restTicks = 30;

    bool moving;
    long movedOnTick;

    public float value
    {
        get => valueStored;
        set => valueStored = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>A change by the player: snapped to the steps, and heard when it changes anything.</summary>
    public void SetByPlayer(float to)
    {
        if (!interactive || !float.IsFinite(to)) return;
        float snapped = step > 0f ? Snapped(Math.Clamp(to, 0f, 1f)) : to;
        snapped = Math.Clamp(snapped, 0f, 1f);
        if (MathF.Abs(snapped - valueStored) < 1e-4f) return;
        valueStored = snapped;
        moving = true;
        movedOnTick = Time.tickCount;
        onValueChanged?.Invoke(snapped);
    }

    /// <summary>The player's changes have come to rest: heard once, if there were any since the last rest.</summary>
    public void Rest()
    {
        if (!moving) return;
        moving = false;
        onRest?.Invoke(valueStored);
    }

    protected internal override void OnUpdate()
    {
        if (moving && Ui.draggedSlider != this && Time.tickCount - movedOnTick >= restTicks) Rest();
    }

    protected internal override void OnDestroyed() => Rest();

    protected internal override void OnQuitting() => Rest();

    // Steps times a float step drift (13 × 0.05 is 0.65000004, and a preferences file says so);
    // a whole number of steps a unit is divided out instead, which lands on the value's own float.
    float Snapped(float to)
    {
        double perUnit = Math.Round(1.0 / step);
        return Math.Abs(perUnit * step - 1.0) < 1e-6 ? (float)(Math.Round(to * perUnit) / perUnit) : MathF.Round(to / step) * step;
    }

    /// <summary>One step up (direction 1) or down (−1), as a key or a pad's stick gives it.</summary>
    public void Nudge(int direction) => SetByPlayer(valueStored + Math.Sign(direction) * step);
}
