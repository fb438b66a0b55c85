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

    /// <summary>A new road from the game's generator, so that a seeded game builds the same roads again.</summary>
    public static RoadCode Random() => new(Rng.Range(0, seeds));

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
