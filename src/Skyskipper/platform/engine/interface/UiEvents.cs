namespace Skyskipper.Platform;

/// <summary>
/// The user interface's event pass: clicks found by the pointer (or asked for by a test, which
/// clicks a button as a player would) reach their buttons at the start of a frame's steps.
/// </summary>
public static class UiEvents
{
    static readonly List<Button> queued = new();

    public static void QueueClick(Button button) => queued.Add(button);

    internal static void Dispatch()
    {
        if (queued.Count == 0) return;
        var now = queued.ToArray();
        queued.Clear();
        foreach (var b in now)
        {
            UiFocus.Clicked(b);
            try { b.Click(); }
            catch (Exception e) { Faults.Report(e, $"a click on '{b.name}'"); }
        }
    }

    internal static void Reset() => queued.Clear();
}
