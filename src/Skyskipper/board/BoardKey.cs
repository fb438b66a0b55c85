using System.Security.Cryptography;
using System.Text;

/// <summary>
/// The player's secret for the daily board: 32 random bytes, written base64url without padding
/// (43 letters). The board knows a player's name by it, so it is made once, on first use, and kept
/// in a file of its own ("board-key") under the same guard as every file of the data folder; it is
/// never written to the preferences nor to the log. Settings shows it to copy to another machine
/// and takes one pasted from there.
/// </summary>
public sealed class BoardKey
{
    public const string fileName = "board-key";
    public const int length = 43;
    const int bytesOfKey = 32;
    // The key and a line's end, with room for an editor's stray spaces: anything larger is not ours.
    const long maxFileBytes = 256;
    const string what = "The board key";

    string? kept;
    readonly Storage Storage;
    readonly Log Log;

    /// <summary>The key kept in <paramref name="storage"/>'s data folder, read on first use.</summary>
    public BoardKey(Storage storage, Log log)
    {
        Storage = storage;
        Log = log;
    }

    GuardedFile File() => new(Storage, Storage.PathTo(fileName), maxFileBytes, what, "a new key");

    /// <summary>
    /// The key, made and kept on first use; null (with why, in a player's words) when none is kept
    /// and none can be: another copy of the game holds the data folder, or the file cannot be written.
    /// </summary>
    public string? Get(out string why)
    {
        why = "";
        if (kept != null) return kept;
        var file = File();
        var outcome = file.Read(out var bytes);
        if (outcome == GuardedFile.Outcome.Read)
        {
            string text = Encoding.ASCII.GetString(bytes).Trim();
            if (IsKey(text)) return kept = text;
            file.Damaged("it does not hold a key");
        }
        if (!file.mayWrite || Storage.readOnly)
        {
            why = "no key can be kept in the data folder";
            return null;
        }
        string made = Make();
        if (!Write(file, made, out why)) return null;
        Log.Write($"A board key was made and kept in '{file.path}'.");
        return kept = made;
    }

    /// <summary>A new key: 32 bytes from the system's secure generator.</summary>
    public static string Make() => Base64Url(RandomNumberGenerator.GetBytes(bytesOfKey));

    /// <summary>
    /// Takes a key pasted from another machine: this one then plays as the name that key holds.
    /// The key it replaces is kept aside beside it, never lost. False with why when the text is no key.
    /// </summary>
    public bool Take(string pasted, out string why)
    {
        string text = pasted.Trim();
        if (!IsKey(text))
        {
            why = "That is not a board key: it has 43 letters, digits, - and _";
            return false;
        }
        if (text == Get(out _))
        {
            why = "";
            return true;
        }
        var file = File();
        if (Storage.readOnly || !file.mayWrite)
        {
            why = "Another copy of the game holds the data folder: the key was not taken";
            return false;
        }
        if (Storage.Exists(file.path) && !Storage.KeepAside(file.path, out var backup, out var error))
        {
            Log.Warning($"The board key could not be replaced: the old one could not be kept aside ({Log.Untrusted(error)}).");
            why = "The old key could not be kept aside: the key was not taken";
            return false;
        }
        if (!Write(file, text, out why)) return false;
        Log.Write("A board key pasted by the player was kept; the one before it was kept aside.");
        kept = text;
        return true;
    }

    /// <summary>43 letters of base64url (A-Z, a-z, 0-9, - and _) that are 32 bytes.</summary>
    public static bool IsKey(string text)
    {
        if (text.Length != length) return false;
        foreach (char c in text)
            if (!(c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '_')) return false;
        // The last letter holds 2 bits of the key and 4 of padding: only some letters end a key.
        return "AEIMQUYcgkosw048".Contains(text[^1]);
    }

    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    bool Write(GuardedFile file, string key, out string why)
    {
        why = "";
        if (file.Write(stream => stream.Write(Encoding.ASCII.GetBytes(key + "\n")), out var error))
        {
            // A secret: the owner's alone to read, where the system keeps owners.
            if (!OperatingSystem.IsWindows())
                try { System.IO.File.SetUnixFileMode(file.path, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return true;
        }
        Log.Warning($"The board key could not be kept in '{file.path}' ({Log.Untrusted(error)}); nothing is sent to the board.");
        why = "the key could not be kept in the data folder";
        return false;
    }
}
