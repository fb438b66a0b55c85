namespace Skyskipper.Platform;

/// <summary>
/// What a click asks of the interface, by rank: when several reach the same event pass, the highest
/// acts. A pointer's click and Enter are confirms; a key that starts the same thing over is a retry;
/// a key that goes back (Esc) is a cancel; a run's own pause key is a pause.
/// </summary>
public enum ClickKind { Confirm, Retry, Cancel, Pause }

/// <summary>
/// The user interface's event pass: clicks and presses queued during a tick (a pointer's click, Enter
/// on the focus, the keys that go back or try again, the pilot, the screenshots tour, a test that
/// clicks a button as a player would) reach their buttons once a tick, after the components' steps
/// and the focus's move, as one choice.
/// </summary>
public sealed class UiEvents
{
    // A press is a button's click, or (for a move no button on the screen offers) an action of its own.
    readonly List<(Button? button, Action? press, string name, bool focus, ClickKind kind)> queued = new();

    readonly Engine engine;
    Log Log => engine.Log;
    Faults Faults => engine.Faults;
    UiFocus UiFocus => engine.UiFocus;

    internal UiEvents(Engine engine) => this.engine = engine;

    /// <summary>
    /// A click for the next event pass. It gives the button the focus, as a pointer's click does,
    /// unless <paramref name="focus"/> says no (a key that presses a button of its own choosing, such as Esc's back).
    /// </summary>
    public void QueueClick(Button button, bool focus = true, ClickKind kind = ClickKind.Confirm) => queued.Add((button, null, button.name, focus, kind));

    /// <summary>
    /// A press with no button to click (a key that moves the game on from a screen without a button
    /// for it): it takes its place among the pass's clicks by its kind, and acts only if it is chosen.
    /// </summary>
    public void QueuePress(string name, Action press, ClickKind kind) => queued.Add((null, press, name, false, kind));

    // Every click moves the interface on (a screen, a window, a run), so the clicks of one pass are
    // one choice: Enter and Esc together must not both start a run and ask to quit over it. The
    // highest kind acts, the earliest of it where there are several; the rest are dropped unheard.
    internal void Dispatch()
    {
        // A click queued earlier in the tick on a button that a step has since taken away (its
        // screen replaced by a race that began, a window closed) is a press on nothing: dropped.
        queued.RemoveAll(q => q.button is { } gone && (gone.isDestroyed || gone.gameObject.isGoing || !gone.gameObject.activeInHierarchy));
        if (queued.Count == 0) return;
        int chosen = 0;
        for (int i = 1; i < queued.Count; i++)
            if (queued[i].kind > queued[chosen].kind) chosen = i;
        var (b, press, name, focus, kind) = queued[chosen];
        bool othersDropped = false;
        for (int i = 0; i < queued.Count; i++) othersDropped |= b != null ? queued[i].button != b : queued[i].press != press;
        // Clicks a listener queues wait for the next pass.
        queued.Clear();
        // The same button twice (Esc as both back and pause in a run) is one press, not worth a line.
        if (othersDropped) Log.Write($"Presses of one update: '{name}' ({kind}) is the one taken, the others are dropped.");
        if (b == null)
        {
            try { press!(); }
            catch (Exception e) { Faults.Report(e, $"the press '{name}'"); }
            return;
        }
        if (focus) UiFocus.Clicked(b);
        try { b.Click(); }
        catch (Exception e) { Faults.Report(e, $"a click on '{b.name}'"); }
    }

}
