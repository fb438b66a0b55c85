namespace Skyskipper.Platform;

/// <summary>
/// An exception escaping a component's step stops that step only: the frame goes on, the fault is
/// logged once, and hosts that must not go on (tests, the headless soak) read it here.
/// </summary>
public sealed class Faults
{
    readonly List<Exception> seen = new();
    readonly Log Log;

    internal Faults(Log log) => Log = log;

    public IReadOnlyList<Exception> Seen => seen;

    public void Report(Exception e, string where)
    {
        seen.Add(e);
        Log.Warning($"Error in {where}: {e}");
    }

    /// <summary>Hands the first fault since the last call to the caller, as tests want it.</summary>
    public void ThrowIfAny()
    {
        if (seen.Count == 0) return;
        var first = seen[0];
        seen.Clear();
        throw new InvalidOperationException($"A game step failed: {first.Message}", first);
    }

}
