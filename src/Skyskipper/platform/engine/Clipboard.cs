namespace Skyskipper.Platform;

/// <summary>The system clipboard in a window; without one (headless, tests) a clipboard of the game's own.</summary>
public sealed class Clipboard
{
    Func<string?>? read;
    Action<string>? write;
    string own = "";

    internal void Use(Func<string?>? get, Action<string>? set)
    {
        read = get;
        write = set;
    }

    /// <summary>What the clipboard holds (cut to a sane length: it may hold anything from anywhere).</summary>
    public string text
    {
        get
        {
            var held = read != null ? read() ?? "" : own;
            return held.Length > 1024 ? held[..1024] : held;
        }
        set
        {
            own = value;
            write?.Invoke(value);
        }
    }
}
