namespace Skyskipper.Platform;

/// <summary>The system clipboard in a window; without one (headless, tests) a clipboard of the game's own.</summary>
public static class Clipboard
{
    static Func<string?>? read;
    static Action<string>? write;
    static string own = "";

    internal static void Use(Func<string?>? get, Action<string>? set)
    {
        read = get;
        write = set;
    }

    /// <summary>What the clipboard holds (cut to a sane length: it may hold anything from anywhere).</summary>
    public static string text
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
