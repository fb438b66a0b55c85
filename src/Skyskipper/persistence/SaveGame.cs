/// <summary>
/// Owns the save record for the life of the game: loads it once, when the service is created, and
/// writes the whole record whenever asked. A save never destroys the last good file: it writes a
/// temporary file beside it and swaps it in with one rename.
/// </summary>
public sealed class SaveGame : Singleton<SaveGame>
{
    public const string version = "1";
    public const string fileName = "gamesave.dat";

    public SaveFile gameValues = null!;

    /// <summary>How often the record has been written (or tried to be) in this session.</summary>
    public int saveCount { get; private set; }

    protected internal override void OnCreate()
    {
        long began = Timings.Now();
        GameLoad();
        Timings.Took(began, "the save loaded");
        // What a kill left in the middle of a write goes at the start, not when a folder is first
        // read, which may be never in a session.
        // The data folder is the player's too (notes beside the save): only what stood in for one of
        // the game's own files there goes.
        Storage.RemoveLeftovers(Storage.persistentDataPath, static name => name is fileName or Preferences.fileName or RoadRecords.fileName or BoardKey.fileName);
        RoadRecords.ClearLeftovers();
        RivalRecords.ClearLeftovers();
        RunShare.ClearLeftovers(engine);
        CompileTheWriterAhead();
    }

    // The first save of a session is usually a run's end, on the frame that ends it: with the code
    // compiled as it first runs, encoding the record took 20 ms there the first time against a
    // fraction of a millisecond after. A throwaway record encoded on a worker compiles it while
    // the menu shows. A build compiled ahead of time has nothing to compile.
    void CompileTheWriterAhead()
    {
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled || Application.isHeadless) return;
        Task.Run(() => SaveFileFormat.Write(Stream.Null, new SaveFile()));
    }

    string SavePath() => Storage.PathTo(fileName);

    /// <summary>The largest save file there can be: the record is a few kilobytes.</summary>
    public const long maxFileBytes = 256 * 1024;

    // The file's place, held to the rules of every file the game keeps; made anew by each load,
    // and on first use once the service is in its scene.
    GuardedFile? fileMade;
    GuardedFile file
    {
        get => fileMade ??= new GuardedFile(Storage, SavePath(), maxFileBytes, "Save file", "a fresh record");
        set => fileMade = value;
    }

    public void GameLoad()
    {
        ReadRecord();
        // The record's costume rows are kept as they are; the catalogue adds the ones it lacks.
        CostumeCatalogue.Complete(gameValues);
        if (CheckIndexes(file.path)) GameSave();
    }

    void ReadRecord()
    {
        file = new GuardedFile(Storage, SavePath(), maxFileBytes, "Save file", "a fresh record");
        gameValues = new SaveFile();
        var outcome = file.Read(out var bytes);
        if (outcome == GuardedFile.Outcome.SetAside) GameSave();
        if (outcome != GuardedFile.Outcome.Read) return;

        SaveFile record;
        try
        {
            record = SaveFileFormat.Read(bytes);
        }
        catch (SaveFormatException e)
        {
            // A fresh record takes the damaged one's place on disk, unless it could not be kept aside.
            if (file.Damaged(e.Message) == GuardedFile.Outcome.SetAside) GameSave();
            return;
        }
        string path = file.path;
        if (!string.Equals(version, record.version, StringComparison.Ordinal))
        {
            // Every field is there, so nothing is lost by reading it: the next save writes it as this version.
            Log.Warning($"Save file '{path}' says it is of version \"{Log.Untrusted(record.version, 40)}\", not \"{version}\"; its fields are all there, so it is kept and will be saved as version {version}.");
            record.version = version;
        }
        gameValues = record;
    }

    /// <summary>
    /// An index is read only where something stands behind it: an equipped costume past its
    /// category's rows becomes the category's first, a mission slot past the missions the empty
    /// slot; one line each. True when one was changed, so that the record is saved back so.
    /// </summary>
    bool CheckIndexes(string path)
    {
        var record = gameValues;
        var categories = new[] { record.inventoryItems0, record.inventoryItems1, record.inventoryItems2 };
        bool changed = false;
        for (int c = 0; c < record.equippedItemIndex.Length && c < categories.Length; c++)
        {
            int index = record.equippedItemIndex[c];
            if (index >= 0 && index < categories[c].Length) continue;
            Log.Warning($"Save file '{path}' has costume {index} of category {c} on, which has {categories[c].Length}; its first costume is put on instead.");
            record.equippedItemIndex[c] = 0;
            changed = true;
        }
        for (int s = 0; s < record.currentMissions.Length; s++)
        {
            int slot = record.currentMissions[s];
            if (slot < record.missionProgress.Count) continue;
            Log.Warning($"Save file '{path}' has mission {slot} in slot {s}, and there is no such mission; the slot is left empty.");
            record.currentMissions[s] = -1;
            changed = true;
        }
        // One mission in two slots (an edited or damaged save) would show twice, and the second
        // could never be completed: the later slot is refilled as collecting a mission refills one.
        var slots = record.currentMissions;
        for (int s = 1; s < slots.Length; s++)
        {
            int id = slots[s];
            if (id < 0 || Array.IndexOf(slots, id, 0, s) < 0) continue;
            slots[s] = -1;
            slots[s] = MissionControl.NextWaiting(record);
            Log.Warning($"Save file '{path}' has mission {id} in slot {s} and in an earlier slot too; slot {s} is given {(slots[s] < 0 ? "none, as every mission is collected" : $"the next mission waiting, {slots[s]}")}.");
            changed = true;
        }
        return changed;
    }

    public void GameSave()
    {
        saveCount++;
        if (!file.Write(stream => SaveFileFormat.Write(stream, gameValues), out var error) && error != null)
            Log.Warning($"The game could not be saved to '{file.path}' ({error}); the progress stays in memory and the next save tries again.");
    }

    // The sound switches of the settings window: each pair shows the button of the current state.

    public void MusicOn(SceneObject _settingsScreen)
    {
        var screen = _settingsScreen.GetComponent<SettingsScreen>()!;
        ShowPair(screen.musicOn, screen.musicOff, on: true);
        gameValues.musicVolume = true;
        AudioControl.PlayMusic(!GameControl.isGame);
        UpdateMasterPair(screen);
        GameSave();
    }

    public void MusicOff(SceneObject _settingsScreen)
    {
        var screen = _settingsScreen.GetComponent<SettingsScreen>()!;
        ShowPair(screen.musicOn, screen.musicOff, on: false);
        gameValues.musicVolume = false;
        AudioControl.StopMusic();
        UpdateMasterPair(screen);
        GameSave();
    }

    public void SoundFxOn(SceneObject _settingsScreen)
    {
        var screen = _settingsScreen.GetComponent<SettingsScreen>()!;
        ShowPair(screen.soundFxOn, screen.soundFxOff, on: true);
        gameValues.soundFxVolume = true;
        UpdateMasterPair(screen);
        GameSave();
    }

    public void SoundFxOff(SceneObject _settingsScreen)
    {
        var screen = _settingsScreen.GetComponent<SettingsScreen>()!;
        ShowPair(screen.soundFxOn, screen.soundFxOff, on: false);
        gameValues.soundFxVolume = false;
        UpdateMasterPair(screen);
        GameSave();
    }

    public void MasterSoundOn(SceneObject _settingsScreen)
    {
        MusicOn(_settingsScreen);
        SoundFxOn(_settingsScreen);
        GameSave();
    }

    public void MasterSoundOff(SceneObject _settingsScreen)
    {
        MusicOff(_settingsScreen);
        SoundFxOff(_settingsScreen);
        GameSave();
    }

    // One button of a pair is shown: the "on" one while the setting is on.
    static void ShowPair(Button onButton, Button offButton, bool on)
    {
        onButton.gameObject.SetActive(on);
        offButton.gameObject.SetActive(!on);
    }

    static void UpdateMasterPair(SettingsScreen screen) =>
        ShowPair(screen.masterOn, screen.masterOff, screen.musicOn.gameObject.activeSelf || screen.soundFxOn.gameObject.activeSelf);

    /// <summary>Shows the button of each pair that matches the settings, as the window opens.</summary>
    public static void ShowSoundState(SettingsScreen screen, bool music, bool soundFx)
    {
        ShowPair(screen.musicOn, screen.musicOff, music);
        ShowPair(screen.soundFxOn, screen.soundFxOff, soundFx);
        UpdateMasterPair(screen);
    }
}
