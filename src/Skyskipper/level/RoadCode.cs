/// <summary>
/// A road's seed as six characters a player can read out, type and paste: letters and digits
/// without the look-alikes I, L, O and U, read whatever the case. Each of the 2^30 seeds has one code.
/// </summary>
public static class RoadCode
{
    public const string alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
    public const int length = 6;
    /// <summary>How many roads there are: every seed from 0 below this.</summary>
    public const int seeds = 1 << 30;

    public static string From(int seed)
    {
        if (seed < 0 || seed >= seeds) throw new ArgumentOutOfRangeException(nameof(seed), seed, "a road seed is from 0 below 2^30");
        Span<char> code = stackalloc char[length];
        for (int i = length - 1; i >= 0; i--)
        {
            code[i] = alphabet[seed & 31];
            seed >>= 5;
        }
        return new string(code);
    }

    /// <summary>The seed of a code, ignoring case and the spaces around it; false for anything that is not a code.</summary>
    public static bool TryParse(string? text, out int seed)
    {
        seed = 0;
        var code = (text ?? "").Trim();
        if (code.Length != length) return false;
        foreach (char c in code)
        {
            int digit = alphabet.IndexOf(char.ToUpperInvariant(c));
            if (digit < 0) return false;
            seed = (seed << 5) | digit;
        }
        return true;
    }

    /// <summary>The road of the day: the same for every player on the same UTC date.</summary>
    public static int OfTheDay(DateTime utc)
    {
        // FNV-1a over the date's digits: spread well, and the same on every machine.
        uint hash = 2166136261;
        foreach (char c in utc.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture))
        {
            hash ^= c;
            hash *= 16777619;
        }
        return (int)(hash & (seeds - 1));
    }
}
