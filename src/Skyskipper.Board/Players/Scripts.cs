using System.Text;

namespace Skyskipper.Board.Players;

public enum Script
{
    Unknown, Common, Latin, Greek, Cyrillic, Armenian, Hebrew, Arabic, Devanagari, Bengali, Gurmukhi,
    Gujarati, Oriya, Tamil, Telugu, Kannada, Malayalam, Sinhala, Thai, Lao, Tibetan, Georgian, Ethiopic,
    Khmer, Hangul, Kana, Han,
}

/// <summary>
/// The script a letter of a name is written in, by its block: .NET names no scripts, and a board
/// needs only to tell the scripts of the world's names apart. A letter of a block not listed is of
/// no script the board knows, and its name is refused rather than guessed at.
/// </summary>
public static class Scripts
{
    static readonly (int from, int to, Script script)[] blocks =
    {
        (0x0030, 0x0039, Script.Common),
        (0x0041, 0x024F, Script.Latin), (0x0250, 0x02AF, Script.Latin),
        (0x0300, 0x036F, Script.Common), // accents that sit on any letter
        (0x0370, 0x03FF, Script.Greek),
        (0x0400, 0x052F, Script.Cyrillic),
        (0x0530, 0x058F, Script.Armenian),
        (0x0590, 0x05FF, Script.Hebrew),
        (0x0600, 0x06FF, Script.Arabic), (0x0750, 0x077F, Script.Arabic), (0x08A0, 0x08FF, Script.Arabic),
        (0x0900, 0x097F, Script.Devanagari), (0x0980, 0x09FF, Script.Bengali), (0x0A00, 0x0A7F, Script.Gurmukhi),
        (0x0A80, 0x0AFF, Script.Gujarati), (0x0B00, 0x0B7F, Script.Oriya), (0x0B80, 0x0BFF, Script.Tamil),
        (0x0C00, 0x0C7F, Script.Telugu), (0x0C80, 0x0CFF, Script.Kannada), (0x0D00, 0x0D7F, Script.Malayalam),
        (0x0D80, 0x0DFF, Script.Sinhala), (0x0E00, 0x0E7F, Script.Thai), (0x0E80, 0x0EFF, Script.Lao),
        (0x0F00, 0x0FFF, Script.Tibetan), (0x10A0, 0x10FF, Script.Georgian),
        (0x1100, 0x11FF, Script.Hangul),
        (0x1200, 0x139F, Script.Ethiopic),
        (0x1780, 0x17FF, Script.Khmer),
        (0x1C80, 0x1C8F, Script.Cyrillic), (0x1C90, 0x1CBF, Script.Georgian),
        (0x1E00, 0x1EFF, Script.Latin),
        (0x1F00, 0x1FFF, Script.Greek),
        (0x2C60, 0x2C7F, Script.Latin), (0x2D00, 0x2D2F, Script.Georgian), (0x2DE0, 0x2DFF, Script.Cyrillic),
        (0x3040, 0x30FF, Script.Kana), (0x3130, 0x318F, Script.Hangul), (0x31F0, 0x31FF, Script.Kana),
        (0x3400, 0x4DBF, Script.Han), (0x4E00, 0x9FFF, Script.Han),
        (0xA640, 0xA69F, Script.Cyrillic), (0xA720, 0xA7FF, Script.Latin), (0xAB30, 0xAB6F, Script.Latin),
        (0xAC00, 0xD7AF, Script.Hangul),
        (0xF900, 0xFAFF, Script.Han),
        (0x20000, 0x3134F, Script.Han),
    };

    public static Script Of(Rune rune)
    {
        int value = rune.Value, lo = 0, hi = blocks.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (value < blocks[mid].from) hi = mid - 1;
            else if (value > blocks[mid].to) lo = mid + 1;
            else return blocks[mid].script;
        }
        return Script.Unknown;
    }

    /// <summary>Japanese writes Han beside its kana, Korean beside Hangul: one name, one writing.</summary>
    public static bool GoTogether(Script first, Script other) =>
        first == other || (first, other) is (Script.Han, Script.Kana) or (Script.Kana, Script.Han) or (Script.Han, Script.Hangul) or (Script.Hangul, Script.Han);
}
