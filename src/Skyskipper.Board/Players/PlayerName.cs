using System.Globalization;
using System.Text;

namespace Skyskipper.Board.Players;

/// <summary>
/// A player's name as the board takes it: NFKC-normalised and trimmed, 3 to 16 letters, digits,
/// single spaces, '-' or '_', its letters of one script, nothing a reader cannot see. Names are
/// unique by <see cref="key"/>, which folds case and maps the Latin, Cyrillic and Greek letters
/// that look alike onto one, so a name that reads as a taken one is taken too.
/// </summary>
public readonly record struct PlayerName(string text, string key)
{
    public const int shortest = 3, longest = 16;
    // Marks in a row after one letter: enough for any script's vowel signs and accents, too few to
    // pile a name into a smear.
    const int marksInARow = 3;

    /// <summary>
    /// The name in <paramref name="raw"/>, or null with <paramref name="why"/> in a player's words.
    /// <paramref name="mixesScripts"/> is set (with the name and its key) for a name that is
    /// otherwise fine but mixes scripts: the caller refuses it, as taken when it looks like a taken name.
    /// </summary>
    public static PlayerName? Read(string? raw, out string why, out bool mixesScripts)
    {
        mixesScripts = false;
        why = "";
        if (string.IsNullOrWhiteSpace(raw)) { why = "a name is needed"; return null; }
        if (raw.Length > 256) { why = $"a name is at most {longest} characters"; return null; }
        string text;
        try { text = raw.Normalize(NormalizationForm.FormKC).Trim(); }
        catch (ArgumentException) { why = "it holds characters that are not text"; return null; }

        int count = 0, marks = 0;
        bool letterOrDigit = false;
        Rune before = default;
        Script? script = null;
        foreach (var rune in text.EnumerateRunes())
        {
            count++;
            var category = Rune.GetUnicodeCategory(rune);
            if (IsUnseen(category) || (category == UnicodeCategory.SpaceSeparator && rune.Value != ' '))
            {
                why = "it holds control or invisible characters";
                return null;
            }
            if (rune.Value == ' ' && before.Value == ' ') { why = "it has two spaces in a row"; return null; }
            bool mark = category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark;
            if (mark)
            {
                if (!Rune.IsLetter(before) && marks == 0 || ++marks > marksInARow) { why = "its accents do not sit on letters"; return null; }
            }
            else marks = 0;
            if (!mark) before = rune;
            if (Rune.IsLetter(rune) || category == UnicodeCategory.DecimalDigitNumber || mark)
            {
                letterOrDigit |= !mark;
                var of = Scripts.Of(rune);
                if (of == Script.Unknown) { why = "it has letters of a script the board does not know"; return null; }
                if (of != Script.Common) mixesScripts |= !Scripts.GoTogether(script ??= of, of);
            }
            else if (rune.Value is not (' ' or '-' or '_'))
            {
                why = "only letters, digits, single spaces, '-' and '_' can make a name";
                return null;
            }
        }
        if (count < shortest || count > longest) { why = $"a name is {shortest} to {longest} characters"; return null; }
        if (!letterOrDigit) { why = "a name needs a letter or a digit"; return null; }
        if (mixesScripts) why = "its letters are not all of one script";
        return new PlayerName(text, KeyOf(text));
    }

    static bool IsUnseen(UnicodeCategory category) => category is UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse
        or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned;

    /// <summary>What two names that read alike share: folded case, look-alike letters as one.</summary>
    public static string KeyOf(string normalised)
    {
        var folded = normalised.ToUpperInvariant().ToLowerInvariant();
        var key = new StringBuilder(folded.Length);
        foreach (char c in folded) key.Append(LookAlikes.TryGetValue(c, out char latin) ? latin : c);
        return key.ToString();
    }

    // Lower-case letters of Cyrillic and Greek (and a few of Latin's own and digits) that read as a
    // Latin letter in one case or the other; the key is taken after folding to lower case.
    static readonly Dictionary<char, char> LookAlikes = new()
    {
        // Cyrillic
        ['а'] = 'a', ['в'] = 'b', ['е'] = 'e', ['ё'] = 'e', ['к'] = 'k', ['м'] = 'm', ['н'] = 'h', ['о'] = 'o',
        ['р'] = 'p', ['с'] = 'c', ['т'] = 't', ['у'] = 'y', ['х'] = 'x', ['і'] = 'i', ['ї'] = 'i', ['ј'] = 'j',
        ['ѕ'] = 's', ['һ'] = 'h', ['ԁ'] = 'd', ['ԛ'] = 'q', ['ԝ'] = 'w', ['ӏ'] = 'l', ['ь'] = 'b', ['г'] = 'r',
        // Greek
        ['α'] = 'a', ['β'] = 'b', ['ε'] = 'e', ['ζ'] = 'z', ['η'] = 'h', ['ι'] = 'i', ['κ'] = 'k', ['μ'] = 'm',
        ['ν'] = 'n', ['ο'] = 'o', ['ρ'] = 'p', ['τ'] = 't', ['υ'] = 'y', ['χ'] = 'x', ['ω'] = 'w', ['ϲ'] = 'c',
        ['ς'] = 'c', ['ϳ'] = 'j',
        // Latin's own and digits
        ['ı'] = 'i', ['ɡ'] = 'g', ['ɑ'] = 'a', ['0'] = 'o', ['1'] = 'l',
    };
}
