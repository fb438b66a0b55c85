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

    public static Preferences Instance => instance ??= Load();

    /// <summary>Brings the saved choices into force: the graphics quality.</summary>
    public static void Apply() => Graphics.highQuality = Instance.highGraphics;

    static Preferences() => Engine.SessionReset += () => instance = null;

    static string PathOf() => Storage.PathTo(fileName);

    static Preferences Load()
    {
        string path = PathOf();
        var preferences = new Preferences();
        if (!Storage.Exists(path)) return preferences;
        try
        {
            using var document = JsonDocument.Parse(Storage.ReadAll(path));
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
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            if (Storage.KeepAside(path, out var backup, out _))
                Log.Warning($"Preferences '{path}' could not be read ({e.Message}); kept as '{backup}', starting from defaults.");
            else
                Log.Warning($"Preferences '{path}' could not be read ({e.Message}); starting from defaults.");
        }
        return preferences;
    }

    public void Save()
    {
        string path = PathOf();
        bool saved = Storage.WriteAtomically(path, stream =>
        {
            using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            json.WriteStartObject();
            if (bestWinSeconds is float best) json.WriteNumber("bestWinSeconds", best);
            json.WriteBoolean("showFrameRate", showFrameRate);
            json.WriteString("graphics", highGraphics ? "high" : "low");
            json.WriteEndObject();
        }, out var error);
        if (!saved) Log.Warning($"Preferences could not be saved to '{path}' ({error}); they stay in memory.");
    }
}
