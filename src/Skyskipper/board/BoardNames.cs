/// <summary>
/// A player's name as the game takes it typed: up to <see cref="longest"/> letters, digits, single
/// spaces, - and _. The board holds the whole rule (scripts, look-alikes, names taken) and says
/// which part a name breaks; the game only keeps out what could never be a name.
/// </summary>
public static class BoardNames
{
    public const int longest = 16;
    public const int shortest = 3;

    /// <summary>A character a name may hold.</summary>
    public static bool MayHold(char c) => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_';

    /// <summary>What a name typed so far becomes with <paramref name="typed"/> after it: what it may hold, up to its length, no space twice.</summary>
    public static string Typed(string name, string typed)
    {
        foreach (char c in typed)
        {
            if (name.Length >= longest) break;
            if (!MayHold(c) || (c == ' ' && (name.Length == 0 || name[^1] == ' '))) continue;
            name += c;
        }
        return name;
    }
}
