using System.Text.Json;

/// <summary>
/// The player's records and choices that the save format has no field for (the best winning time,
/// the settings window's picture and comfort rows, the volumes, the hints, the steering and the
/// bindings), in a small JSON file beside the save file, so that the save format stays as it is.
/// docs/files.md lists every key written here (DocsTests holds it to that). A file that cannot be
/// read is kept as a backup and replaced.
/// </summary>
public sealed class Preferences
{
    public const string fileName = "preferences.json";

    public float? bestWinSeconds;
    public bool showFrameRate;
    public bool highGraphics = true;
    /// <summary>The music's and the effects' volumes, 0 to 1, under their on/off switches in the save record.</summary>
    public float musicLevel = defaultMusicLevel, effectsLevel = defaultEffectsLevel;
    // At these levels a pickup or a lost balloon peaks at least 6 dB over the music around it
    // (docs/sound.md gives the measurement): the music sits under the play, not over it.
    public const float defaultMusicLevel = 0.4f, defaultEffectsLevel = 1f;
    /// <summary>All interface text is drawn this much larger: 1, 1.25 or 1.5.</summary>
    public float textSize = 1f;
    public static readonly float[] textSizes = { 1f, 1.25f, 1.5f };
    /// <summary>Each ghost colour also carries a mark of its own, and texts that name one draw it.</summary>
    public bool colourMarks = true;
    /// <summary>No speed lines, no camera back-off or shakes, no pulsing.</summary>
    public bool reduceMotion;
    /// <summary>The marks on the road of where its bends are cut (see <see cref="CutHints"/>): on for a new player.</summary>
    public bool hints = true;
    /// <summary>The hints are the player's to set: the first silver has turned them off, or the player has set them.</summary>
    public bool hintsChosen;
    /// <summary>How far a drag or a held key steers, 0.5 to 2 of the usual.</summary>
    public float steerSensitivity = 1f;
    /// <summary>Each action's key and gamepad button, by <see cref="BoundAction"/>; the file names them by name.</summary>
    public Binding[] bindings = Bindings.Defaults();
    /// <summary>The daily board's address and the player's name on it; none by default: the game plays offline until they are given.</summary>
    public string? boardAddress, boardPlayer;
    // Longer than any address or name a player types; a file edited by hand to more is cut.
    const int longestBoardText = 200;

    const long maxFileBytes = 64 * 1024;
    static readonly byte[] utf8Mark = { 0xEF, 0xBB, 0xBF };
    GuardedFile? file;
    readonly Storage Storage;
    readonly Log Log;

    /// <summary>The defaults, kept in <paramref name="storage"/>'s data folder when saved.</summary>
    public Preferences(Storage storage, Log log)
    {
        Storage = storage;
        Log = log;
    }

    /// <summary>Brings the saved choices into force on <paramref name="engine"/>: the graphics quality, the text size.</summary>
    public void Apply(Engine engine)
    {
        engine.Graphics.highQuality = highGraphics;
        engine.Screen.textScale = textSize;
    }

    // Read into a record of its own, given out only when the whole file was read: a file that fails
    // part-way is damaged, and nothing of it is used (the values before the failure neither).
    public static Preferences Load(Storage storage, Log log)
    {
        var file = new GuardedFile(storage, storage.PathTo(fileName), maxFileBytes, "Preferences", "the defaults");
        if (file.Read(out var bytes) != GuardedFile.Outcome.Read) return new Preferences(storage, log) { file = file };
        var preferences = new Preferences(storage, log) { file = file };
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
            // A file from before the hints has neither: its player has them, until a first silver.
            preferences.hints = Flag(root, "hints", true);
            preferences.hintsChosen = Flag(root, "hintsChosen", false);
            if (root.TryGetProperty("bindings", out var bindings)) preferences.ReadBindings(bindings, preferences.bindings);
            preferences.boardAddress = Words(root, "boardAddress");
            preferences.boardPlayer = Words(root, "boardPlayer");
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            file.Damaged(e.Message);
            return new Preferences(storage, log) { file = file };
        }
        return preferences;
    }

    // A number out of its range is brought into it; anything else keeps the default.
    static float Level(JsonElement root, string name, float min, float max, float fallback) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f)
            ? Math.Clamp(f, min, max) : fallback;

    static string? Words(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
            ? (text.Length > longestBoardText ? text[..longestBoardText] : text) : null;

    static bool Flag(JsonElement root, string name, bool fallback) =>
        root.TryGetProperty(name, out var value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : fallback;

    // A binding is kept by the names of its action, key and button, never by number, so that a
    // new key in the list moves nobody's. What cannot be used keeps its default, said in one line.
    void ReadBindings(JsonElement element, Binding[] into)
    {
        var faults = new List<string>();
        if (element.ValueKind != JsonValueKind.Object)
        {
            Log.Write("Preferences: the bindings are not an object; the default keys and buttons stand.");
            return;
        }
        var named = new bool[into.Length];
        foreach (var entry in element.EnumerateObject())
        {
            if (!Named(entry.Name, out BoundAction action))
            {
                faults.Add($"no action '{Log.Untrusted(entry.Name, 40)}'");
                continue;
            }
            ref var binding = ref into[(int)action];
            if (entry.Value.ValueKind != JsonValueKind.Object)
            {
                faults.Add($"{action} is not an object");
                continue;
            }
            named[(int)action] = true;
            if (entry.Value.TryGetProperty("key", out var keyName))
            {
                if (keyName.ValueKind == JsonValueKind.String && Named(keyName.GetString(), out Key key) && Bindings.MayHold(action, key)) binding.key = key;
                else faults.Add($"{action}'s key {Log.Untrusted(keyName.ToString(), 40)}");
            }
            if (entry.Value.TryGetProperty("pad", out var padName))
            {
                if (padName.ValueKind == JsonValueKind.String && Named(padName.GetString(), out PadButton pad) && Bindings.MayHold(pad)) binding.pad = pad;
                else faults.Add($"{action}'s button {Log.Untrusted(padName.ToString(), 40)}");
            }
        }
        // An action the file does not name (one added since it was written) takes its default key
        // and button only where the file has not given them to another: a player who gave pause R
        // keeps it, and trying again waits for a key of its own.
        for (int i = 0; i < into.Length; i++)
        {
            if (named[i]) continue;
            for (int j = 0; j < into.Length; j++)
            {
                if (!named[j]) continue;
                if (into[i].key != Key.None && into[i].key == into[j].key)
                {
                    Log.Write($"Preferences: {(BoundAction)i}'s default key {into[i].key} is {(BoundAction)j}'s in the file; {(BoundAction)i} has no key until one is given.");
                    into[i].key = Key.None;
                }
                if (into[i].pad != PadButton.None && into[i].pad == into[j].pad)
                {
                    Log.Write($"Preferences: {(BoundAction)i}'s default button {into[i].pad} is {(BoundAction)j}'s in the file; {(BoundAction)i} has no button until one is given.");
                    into[i].pad = PadButton.None;
                }
            }
        }
        // A key or button written twice by hand would steer both ways at once: all go back to the defaults.
        for (int i = 0; i < into.Length; i++)
            for (int j = i + 1; j < into.Length; j++)
                if ((into[i].key != Key.None && into[i].key == into[j].key) || (into[i].pad != PadButton.None && into[i].pad == into[j].pad))
                {
                    Array.Copy(Bindings.Defaults(), into, into.Length);
                    Log.Write("Preferences: two bindings share a key or a button; the default keys and buttons stand.");
                    return;
                }
        if (faults.Count > 0) Log.Write($"Preferences: bindings not understood ({string.Join("; ", faults)}); those keep their defaults.");
    }

    // Exact names only: the parser would also take a number, a list ("Left, Right") or stray spaces.
    static bool Named<T>(string? name, out T value) where T : struct, Enum =>
        Enum.TryParse(name, out value) && value.ToString() == name;

    /// <summary>
    /// Saves in a frame after this one, once the writes left for later are done
    /// (<see cref="Storage.WriteWhenIdle"/>), for a change made on a frame a player watches (the end
    /// card's first); the write takes the preferences as they are then.
    /// </summary>
    public void SaveLater() => Storage.WriteWhenIdle(Save);

    public void Save()
    {
        var place = file ?? new GuardedFile(Storage, Storage.PathTo(fileName), maxFileBytes, "Preferences", "the defaults");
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
            json.WriteBoolean("hints", hints);
            json.WriteBoolean("hintsChosen", hintsChosen);
            json.WriteNumber("steerSensitivity", steerSensitivity);
            json.WriteString("boardAddress", boardAddress ?? "");
            json.WriteString("boardPlayer", boardPlayer ?? "");
            json.WriteStartObject("bindings");
            foreach (var action in Bindings.actions)
            {
                var binding = bindings[(int)action];
                json.WriteStartObject(action.ToString());
                json.WriteString("key", binding.key.ToString());
                json.WriteString("pad", binding.pad.ToString());
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }, out var error);
        if (!saved && error != null) Log.Warning($"Preferences could not be saved to '{place.path}' ({error}); they stay in memory.");
    }
}
