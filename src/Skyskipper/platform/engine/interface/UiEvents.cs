namespace Skyskipper.Platform;

/// <summary>
/// The user interface's event pass: clicks found by the pointer (or asked for by a test, which
/// clicks a button as a player would) reach their buttons at the start of a frame's steps.
/// </summary>
public static class UiEvents
{
    static readonly List<(Button button, bool focus)> queued = new();

    /// <summary>
    /// A click for the next event pass. It gives the button the focus, as a pointer's click does,
    /// unless <paramref name="focus"/> says no (a key that presses a button of its own choosing, such as Esc's back).
    /// </summary>
    public static void QueueClick(Button button, bool focus = true) => queued.Add((button, focus));

    internal static void Dispatch()
    {
        if (queued.Count == 0) return;
        var now = queued.ToArray();
        queued.Clear();
        foreach (var (b, focus) in now)
        {
            if (focus) UiFocus.Clicked(b);
            try { b.Click(); }
            catch (Exception e) { Faults.Report(e, $"a click on '{b.name}'"); }
        }
    }

    internal static void Reset() => queued.Clear();
}
