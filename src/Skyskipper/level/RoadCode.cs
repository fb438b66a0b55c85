/// <summary>
/// A road, as a player names it: six characters a player can read out, type and paste (letters and
/// digits without the look-alikes I, L, O and U, read whatever the case), standing for the seed that
/// builds the road. Each of the 2^30 seeds has one code. The road travels as this one value from
/// the command line, the menus and the Roads window to the area builder and the records; it turns
/// into text only where a player reads it or a file keeps it.
/// </summary>
public readonly record struct RoadCode
{
    public const string alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
    public const int length = 6;
    /// <summary>How many roads there are: every seed from 0 below this.</summary>
    public const int seeds = 1 << 30;

    /// <summary>The seed that builds the road.</summary>
    public int seed { get; }

    public RoadCode(int seed)
    {
        if (seed < 0 || seed >= seeds) throw new ArgumentOutOfRangeException(nameof(seed), seed, "a road seed is from 0 below 2^30");
        this.seed = seed;
    }

    /// <summary>The six characters, as the end screens and the Roads window show them.</summary>
    public override string ToString()
    {
        Span<char> code = stackalloc char[length];
        int rest = seed;
        for (int i = length - 1; i >= 0; i--)
        {
            code[i] = alphabet[rest & 31];
            rest >>= 5;
        }
        return new string(code);
    }

    /// <summary>The road of a code, ignoring case and the spaces around it; false for anything that is not a code.</summary>
    public static bool TryParse(string? text, out RoadCode road)
    {
        road = default;
        var code = (text ?? "").Trim();
        if (code.Length != length) return false;
        int seed = 0;
        foreach (char c in code)
        {
            int digit = alphabet.IndexOf(char.ToUpperInvariant(c));
            if (digit < 0) return false;
            seed = (seed << 5) | digit;
        }
        road = new RoadCode(seed);
        return true;
    }

    /// <summary>
    /// The road a player's text names: a challenge line ("Skyskipper road K7QM2X: 91.26 s. Beat it!"),
    /// where the code is the six-character word right after "road" (in any case) and the time to
    /// beat, when one follows it, goes to <paramref name="secondsToBeat"/>; or a bare code, a text
    /// that is one six-character word once trimmed. Punctuation around a word is not part of it.
    /// Anything else names no road, however many of its letters a code could be made of.
    /// </summary>
    public static bool TryFind(string? text, out RoadCode road, out float? secondsToBeat)
    {
        road = default;
        secondsToBeat = null;
        var words = (text ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i + 1 < words.Length; i++)
        {
            if (!Bare(words[i]).Equals("road", StringComparison.OrdinalIgnoreCase)) continue;
            // "Road code: WV6XHY" says what the word after it is.
            int at = i + 1;
            if (at + 1 < words.Length && Bare(words[at]).Equals("code", StringComparison.OrdinalIgnoreCase)) at++;
            if (!TryParseWord(Bare(words[at]), out road)) continue;
            secondsToBeat = SecondsAfter(words, at + 1);
            return true;
        }
        return words.Length == 1 && TryParseWord(Bare(words[0]), out road);
    }

    // A code as a word of a text: exactly the code's own characters, no spaces inside.
    static bool TryParseWord(string word, out RoadCode road)
    {
        road = default;
        return word.Length == length && TryParse(word, out road);
    }

    static string Bare(string word)
    {
        int from = 0, to = word.Length;
        while (from < to && !char.IsLetterOrDigit(word[from])) from++;
        while (to > from && !char.IsLetterOrDigit(word[to - 1])) to--;
        return word[from..to];
    }

    // "91.26 s" or "91.26s" right after the code (an older line's "91.2 s" as well); a number
    // without its unit is not a time.
    static float? SecondsAfter(string[] words, int at)
    {
        if (at >= words.Length) return null;
        var number = words[at].TrimStart('(').TrimEnd('.', ',', '!', ';', ':', ')');
        if (number.EndsWith('s') || number.EndsWith('S')) number = number[..^1];
        else if (at + 1 >= words.Length || !Bare(words[at + 1]).Equals("s", StringComparison.OrdinalIgnoreCase)) return null;
        if (!float.TryParse(number, System.Globalization.NumberStyles.AllowDecimalPoint, System.Globalization.CultureInfo.InvariantCulture, out float seconds)) return null;
        return seconds is > 0f and <= 3600f ? seconds : null;
    }

    /// <summary>A new road from the game's generator, so that a seeded game builds the same roads again.</summary>
    public static RoadCode Random(Rng rng) => new(rng.Range(0, seeds));

    /// <summary>The road of the day: the same for every player on the same UTC date.</summary>
    public static RoadCode OfTheDay(DateTime utc)
    {
        // FNV-1a over the date's digits: spread well, and the same on every machine.
        uint hash = 2166136261;
        foreach (char c in utc.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture))
        {
            hash ^= c;
            hash *= 16777619;
        }
        return new RoadCode((int)(hash & (seeds - 1)));
    }
}
