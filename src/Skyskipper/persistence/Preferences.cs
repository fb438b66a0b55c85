using System.Text.Json;

/// <summary>
/// The player's records and choices that the save format has no field for (the best winning time,
/// the frame-rate counter, the graphics quality), in a small JSON file beside the save file, so that
/// the save format stays as it is. A file that cannot be read is kept as a backup and replaced.
/// </summary>
public sealed class Preferences
{
    public const string fileName = "preferences.json";

    public float? bestWinSeconds;
    public bool showFrameRate;
    public bool highGraphics = true;

    static Preferences? instance;
    const long maxFileBytes = 64 * 1024;
    static readonly byte[] utf8Mark = { 0xEF, 0xBB, 0xBF };
    static GuardedFile? file;

    public static Preferences Instance => instance ??= Load();

    /// <summary>Brings the saved choices into force: the graphics quality.</summary>
    public static void Apply() => Graphics.highQuality = Instance.highGraphics;

    static Preferences() => Engine.SessionReset += () =>
    {
        instance = null;
        file = null;
    };

    static Preferences Load()
    {
        file = new GuardedFile(Storage.PathTo(fileName), maxFileBytes, "Preferences", "the defaults");
        var preferences = new Preferences();
        if (file.Read(out var bytes) != GuardedFile.Outcome.Read) return preferences;
        try
        {
            if (bytes.Length == 0) throw new JsonException("the file is empty");
            // Editors on some systems start a text file with a byte-order mark.
            var text = bytes.AsMemory();
            if (text.Span.StartsWith(utf8Mark)) text = text[utf8Mark.Length..];
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the file holds no object");
            if (root.TryGetProperty("bestWinSeconds", out var best) && best.ValueKind == JsonValueKind.Number)
            {
                float seconds = best.GetSingle();
                if (float.IsFinite(seconds) && seconds > 0f) preferences.bestWinSeconds = seconds;
            }
            if (root.TryGetProperty("showFrameRate", out var fps) && fps.ValueKind is JsonValueKind.True or JsonValueKind.False)
                preferences.showFrameRate = fps.GetBoolean();
            if (root.TryGetProperty("graphics", out var graphics) && graphics.ValueKind == JsonValueKind.String)
                preferences.highGraphics = graphics.GetString() != "low";
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            file.Damaged(e.Message);
        }
        return preferences;
    }

    public void Save()
    {
        var place = file ?? new GuardedFile(Storage.PathTo(fileName), maxFileBytes, "Preferences", "the defaults");
        bool saved = place.Write(stream =>
        {
            using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            json.WriteStartObject();
            if (bestWinSeconds is float best) json.WriteNumber("bestWinSeconds", best);
            json.WriteBoolean("showFrameRate", showFrameRate);
            json.WriteString("graphics", highGraphics ? "high" : "low");
            json.WriteEndObject();
        }, out var error);
        if (!saved && error != null) Log.Warning($"Preferences could not be saved to '{place.path}' ({error}); they stay in memory.");
    }
}
