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
    /// <summary>The music's and the effects' volumes, 0 to 1, under their on/off switches in the save record.</summary>
    public float musicLevel = defaultMusicLevel, effectsLevel = defaultEffectsLevel;
    public const float defaultMusicLevel = 0.7f, defaultEffectsLevel = 1f;
    /// <summary>All interface text is drawn this much larger: 1, 1.25 or 1.5.</summary>
    public float textSize = 1f;
    public static readonly float[] textSizes = { 1f, 1.25f, 1.5f };
    /// <summary>Each ghost colour also carries a mark of its own, and texts that name one draw it.</summary>
    public bool colourMarks = true;
    /// <summary>No speed lines, no camera back-off or shakes, no pulsing.</summary>
    public bool reduceMotion;
    /// <summary>How far a drag or a held key steers, 0.5 to 2 of the usual.</summary>
    public float steerSensitivity = 1f;

    static Preferences? instance;
    const long maxFileBytes = 64 * 1024;
    static readonly byte[] utf8Mark = { 0xEF, 0xBB, 0xBF };
    static GuardedFile? file;

    public static Preferences Instance => instance ??= Load();

    /// <summary>Brings the saved choices into force: the graphics quality, the text size.</summary>
    public static void Apply()
    {
        Graphics.highQuality = Instance.highGraphics;
        TextLayout.textScale = Instance.textSize;
    }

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
            preferences.musicLevel = Level(root, "musicLevel", 0f, 1f, defaultMusicLevel);
            preferences.effectsLevel = Level(root, "effectsLevel", 0f, 1f, defaultEffectsLevel);
            preferences.steerSensitivity = Level(root, "steerSensitivity", 0.5f, 2f, 1f);
            float size = Level(root, "textSize", 1f, 1.5f, 1f);
            preferences.textSize = textSizes.MinBy(s => MathF.Abs(s - size));
            preferences.colourMarks = Flag(root, "colourMarks", true);
            preferences.reduceMotion = Flag(root, "reduceMotion", false);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            file.Damaged(e.Message);
        }
        return preferences;
    }

    // A number out of its range is brought into it; anything else keeps the default.
    static float Level(JsonElement root, string name, float min, float max, float fallback) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f)
            ? Math.Clamp(f, min, max) : fallback;

    static bool Flag(JsonElement root, string name, bool fallback) =>
        root.TryGetProperty(name, out var value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : fallback;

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
            json.WriteNumber("musicLevel", musicLevel);
            json.WriteNumber("effectsLevel", effectsLevel);
            json.WriteNumber("textSize", textSize);
            json.WriteBoolean("colourMarks", colourMarks);
            json.WriteBoolean("reduceMotion", reduceMotion);
            json.WriteNumber("steerSensitivity", steerSensitivity);
            json.WriteEndObject();
        }, out var error);
        if (!saved && error != null) Log.Warning($"Preferences could not be saved to '{place.path}' ({error}); they stay in memory.");
    }
}
