using System.Security.Cryptography;
using System.Text;

namespace Skyskipper.Board.Players;

/// <summary>
/// A player's secret key as the game makes it: 32 random bytes in base64url without padding
/// (43 characters). The board keeps and compares only its SHA-256; the key itself is never
/// written anywhere, the log included.
/// </summary>
public static class PlayerKey
{
    public const int length = 43;

    /// <summary>The hash of the key an <c>Authorization: Bearer</c> header carries, or null with why not.</summary>
    public static string? HashOf(string? authorization, out string why)
    {
        why = "";
        const string bearer = "Bearer ";
        if (string.IsNullOrEmpty(authorization)) { why = "the player's key is missing"; return null; }
        if (!authorization.StartsWith(bearer, StringComparison.OrdinalIgnoreCase)) { why = "the key must come as 'Bearer <key>'"; return null; }
        var key = authorization.AsSpan(bearer.Length).Trim();
        if (key.Length != length) { why = "it is not a key the game makes"; return null; }
        foreach (char c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) { why = "it is not a key the game makes"; return null; }
        Span<byte> ascii = stackalloc byte[length];
        Encoding.ASCII.GetBytes(key, ascii);
        return Convert.ToHexStringLower(SHA256.HashData(ascii));
    }
}
