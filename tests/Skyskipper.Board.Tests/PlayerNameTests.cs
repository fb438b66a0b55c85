using Skyskipper.Board.Players;

namespace Skyskipper.Board.Tests;

/// <summary>
/// The names players pick, as the board reads them: what it keeps of a name, why it refuses one,
/// and which names it takes for one another.
/// </summary>
public class PlayerNameTests
{
    // (the name sent, the name kept or null, words of the refusal)
    [Theory]
    [InlineData("Ada", "Ada", "")]
    [InlineData("  Ada Lovelace ", "Ada Lovelace", "")]
    [InlineData("ｓｋｙ＿ｒｕｎ", "sky_run", "")]                // full-width, which NFKC makes plain
    [InlineData("Zoë-92", "Zoë-92", "")]
    [InlineData("Zoe\u0308", "Zoë", "")]                      // an accent apart from its letter, put together
    [InlineData("Ёлка", "Ёлка", "")]
    [InlineData("नमस्ते", "नमस्ते", "")]                       // vowel signs are marks on their letters
    [InlineData("山田たろう", "山田たろう", "")]                 // Japanese: Han beside kana
    [InlineData("Ad", null, "3 to 16")]
    [InlineData("Abcdefghijklmnopq", null, "3 to 16")]
    [InlineData("   ", null, "a name is needed")]
    [InlineData("Ada  L", null, "two spaces")]
    [InlineData("Ada\tL", null, "control or invisible")]
    [InlineData("A\u200Dda", null, "control or invisible")]
    [InlineData("Ada\u202E", null, "control or invisible")]
    [InlineData("Ada\u3000\u3000X", null, "two spaces")]      // ideographic spaces become plain ones
    [InlineData("Ada!", null, "only letters")]
    [InlineData("a.b.c", null, "only letters")]
    [InlineData("---", null, "a letter or a digit")]
    [InlineData("\u0301Ada", null, "accents")]
    [InlineData("Pаypal", null, "one script")]               // a Cyrillic а among Latin
    [InlineData("Ελλas", null, "one script")]
    public void A_name_is_kept_normalised_or_refused_with_why(string sent, string? kept, string why)
    {
        var name = PlayerName.Read(sent, out string said, out bool mixes);
        if (kept == null)
        {
            Assert.True(name == null || mixes, $"'{sent}' was taken as '{name?.text}'");
            Assert.Contains(why, said);
            return;
        }
        Assert.True(name != null && !mixes, $"'{sent}' was refused: {said}");
        Assert.Equal(kept, name!.Value.text);
    }

    // (two names, whether the board takes one for the other)
    [Theory]
    [InlineData("Ada", "ADA", true)]
    [InlineData("Ada", "\u0410\u0434\u0430", false)]   // Cyrillic "Ада": д is no d
    [InlineData("Ada", "\u0410da", true)]              // a Cyrillic А
    [InlineData("Cope", "\u0421\u043E\u0440\u0435", true)]  // all Cyrillic, all look-alikes
    [InlineData("Oxo", "\u039F\u03C7\u03BF", true)]    // Greek
    [InlineData("Noah", "N0ah", true)]                 // a zero for an O
    [InlineData("Ada", "Adam", false)]
    [InlineData("Zoë", "Zoe", false)]
    [InlineData("Ada 1", "Ada_1", false)]
    public void Names_that_read_alike_share_a_key(string one, string other, bool same)
    {
        var a = PlayerName.Read(one, out _, out _)!.Value;
        var b = PlayerName.Read(other, out _, out _)!.Value;
        Assert.Equal(same, a.key == b.key);
    }
}
