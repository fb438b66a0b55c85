/// <summary>
/// The missions: a fixed catalogue of 100 (texts, targets and the kinds the texts name, by id) and
/// the rules of progress, completion and collection over the three slots of the save record.
/// </summary>
public sealed class MissionControl : Singleton<MissionControl>
{
    /// <summary>
    /// What a mission's progress counts: runs, seconds survived, ghosts destroyed (of any colour,
    /// or of one).
    /// </summary>
    public enum MissionType { None = 0, MissionType0 = 1, MissionType1 = 2, Ghosts = 3, BlueGhosts = 4, PinkGhosts = 5, YellowGhosts = 6, GreenGhosts = 7 }

    public const int catalogueSize = 100;
    /// <summary>Only these ids are ever offered for a slot.</summary>
    public const int offeredIds = 30;
    public const string noMission = "No mission available.";

    static readonly string[] missionTexts =
    {
        "Play 2 Games", "Destroy 40 Ghosts", "Survive 25 Seconds", "Destroy 10 Blue Ghosts",
        "Survive 10 Seconds in single run", "Destroy 10 Green Ghosts", "Play 2 Games", "Destroy 10 Yellow Ghosts",
        "Destroy 20 Ghosts in single run", "Destroy 10 Pink Ghosts", "Destroy 40 Ghosts", "Survive 25 Seconds",
        "Play 3 Games", "Destroy 60 Ghosts", "Survive 40 Seconds", "Destroy 15 Blue Ghosts",
        "Survive 15 Seconds in single run", "Destroy 15 Green Ghosts", "Play 3 Games", "Destroy 15 Yellow Ghosts",
        "Destroy 30 Ghosts in single run", "Destroy 15 Pink Ghosts", "Destroy 80 Ghosts", "Survive 60 Seconds",
        "Play 4 Games", "Destroy 80 Ghosts", "Survive 60 Seconds", "Destroy 20 Blue Ghosts",
        "Survive 20 Seconds in single run", "Destroy 20 Green Ghosts", "Play 4 Games", "Destroy 20 Yellow Ghosts",
        "Destroy 50 Ghosts in single run", "Destroy 25 Pink Ghosts", "Destroy 100 Ghosts", "Survive 75 Seconds",
        "Play 4 Games", "Destroy 100 Ghosts", "Survive 75 Seconds", "Destroy 25 Blue Ghosts",
        "Survive 25 Seconds in single run", "Destroy 25 Green Ghosts", "Play 4 Games", "Destroy 30 Yellow Ghosts",
        "Destroy 60 Ghosts in single run", "Destroy 30 Pink Ghosts", "Destroy 120 Ghosts", "Survive 90 Seconds",
        "Play 4 Games", "Destroy 120 Ghosts", "Survive 90 Seconds", "Destroy 30 Blue Ghosts",
        "Survive 35 Seconds in single run", "Destroy 35 Green Ghosts", "Play 4 Games", "Destroy 35 Yellow Ghosts",
        "Destroy 70 Ghosts in single run", "Destroy 35 Pink Ghosts", "Destroy 140 Ghosts", "Survive 105 Seconds",
        "Play 4 Games", "Destroy 140 Ghosts", "Survive 120 Seconds", "Destroy 40 Blue Ghosts",
        "Survive 40 Seconds in single run", "Destroy 40 Green Ghosts", "Play 4 Games", "Destroy 40 Yellow Ghosts",
        "Destroy 80 Ghosts in single run", "Destroy 40 Pink Ghosts", "Destroy 160 Ghosts", "Survive 120 Seconds",
        "Play 4 Games", "Destroy 180 Ghosts", "Survive 135 Seconds", "Destroy 45 Blue Ghosts",
        "Survive 45 Seconds in single run", "Destroy 45 Green Ghosts", "Play 4 Games", "Destroy 45 Yellow Ghosts",
        "Destroy 90 Ghosts in single run", "Destroy 45 Pink Ghosts", "Destroy 200 Ghosts", "Survive 150 Seconds",
        "Play 4 Games", "Destroy 200 Ghosts", "Survive 150 Seconds", "Destroy 50 Blue Ghosts",
        "Survive 50 Seconds in single run", "Destroy 50 Green Ghosts", "Play 4 Games", "Destroy 50 Yellow Ghosts",
        "Destroy 100 Ghosts in single run", "Destroy 50 Pink Ghosts", "Destroy 200 Ghosts", "Survive 150 Seconds",
        "Play 4 Games", "Destroy 200 Ghosts", "Survive 150 Seconds", "Destroy 2500 Ghosts",
    };

    // What each text says it counts: "Play" counts runs, "Survive" seconds, "Destroy" ghosts, of the
    // colour it names if it names one. Progress adds up over runs for every kind, also for the
    // texts that say "in single run" (an area holds 8 ghosts: 20 in one run could never be met).
    static readonly MissionType[] missionKinds =
    {
        MissionType.MissionType0, MissionType.Ghosts, MissionType.MissionType1, MissionType.BlueGhosts, MissionType.MissionType1,
        MissionType.GreenGhosts, MissionType.MissionType0, MissionType.YellowGhosts, MissionType.Ghosts, MissionType.PinkGhosts,
        MissionType.Ghosts, MissionType.MissionType1, MissionType.MissionType0, MissionType.Ghosts, MissionType.MissionType1,
        MissionType.BlueGhosts, MissionType.MissionType1, MissionType.GreenGhosts, MissionType.MissionType0, MissionType.YellowGhosts,
        MissionType.Ghosts, MissionType.PinkGhosts, MissionType.Ghosts, MissionType.MissionType1, MissionType.MissionType0,
        MissionType.Ghosts, MissionType.MissionType1, MissionType.BlueGhosts, MissionType.MissionType1, MissionType.GreenGhosts,
        MissionType.MissionType0, MissionType.YellowGhosts, MissionType.Ghosts, MissionType.PinkGhosts, MissionType.Ghosts,
        MissionType.MissionType1, MissionType.MissionType0, MissionType.Ghosts, MissionType.MissionType1, MissionType.BlueGhosts,
        MissionType.MissionType1, MissionType.GreenGhosts, MissionType.MissionType0, MissionType.YellowGhosts, MissionType.Ghosts,
        MissionType.PinkGhosts, MissionType.Ghosts, MissionType.MissionType1, MissionType.MissionType0, MissionType.Ghosts,
        MissionType.MissionType1, MissionType.BlueGhosts, MissionType.MissionType1, MissionType.GreenGhosts, MissionType.MissionType0,
        MissionType.YellowGhosts, MissionType.Ghosts, MissionType.PinkGhosts, MissionType.Ghosts, MissionType.MissionType1,
        MissionType.MissionType0, MissionType.Ghosts, MissionType.MissionType1, MissionType.BlueGhosts, MissionType.MissionType1,
        MissionType.GreenGhosts, MissionType.MissionType0, MissionType.YellowGhosts, MissionType.Ghosts, MissionType.PinkGhosts,
        MissionType.Ghosts, MissionType.MissionType1, MissionType.MissionType0, MissionType.Ghosts, MissionType.MissionType1,
        MissionType.BlueGhosts, MissionType.MissionType1, MissionType.GreenGhosts, MissionType.MissionType0, MissionType.YellowGhosts,
        MissionType.Ghosts, MissionType.PinkGhosts, MissionType.Ghosts, MissionType.MissionType1, MissionType.MissionType0,
        MissionType.Ghosts, MissionType.MissionType1, MissionType.BlueGhosts, MissionType.MissionType1, MissionType.GreenGhosts,
        MissionType.MissionType0, MissionType.YellowGhosts, MissionType.Ghosts, MissionType.PinkGhosts, MissionType.Ghosts,
        MissionType.MissionType1, MissionType.MissionType0, MissionType.Ghosts, MissionType.MissionType1, MissionType.Ghosts,
    };

    static readonly float[] missionTargets =
    {
        2f, 40f, 25f, 10f, 10f, 10f, 2f, 10f, 20f, 10f,
        40f, 25f, 3f, 60f, 40f, 15f, 15f, 15f, 3f, 15f,
        30f, 15f, 80f, 60f, 4f, 80f, 60f, 20f, 20f, 20f,
        4f, 20f, 50f, 25f, 100f, 75f, 4f, 100f, 75f, 25f,
        25f, 25f, 4f, 30f, 60f, 30f, 120f, 90f, 4f, 120f,
        90f, 30f, 35f, 35f, 4f, 35f, 70f, 35f, 140f, 105f,
        4f, 140f, 120f, 40f, 40f, 40f, 4f, 40f, 80f, 40f,
        160f, 120f, 4f, 180f, 135f, 45f, 45f, 45f, 4f, 45f,
        90f, 45f, 200f, 150f, 4f, 200f, 150f, 50f, 50f, 50f,
        4f, 50f, 100f, 50f, 200f, 150f, 4f, 200f, 150f, 2500f,
    };

    // What collecting each mission pays, by how many runs it takes about: a run is a game played,
    // about fifty seconds survived, or a ghost destroyed (four for a ghost of one colour). From 25
    // coins for two runs' worth, 25 more for each doubling, up to 200.
    static readonly int[] missionPay =
    {
        25, 135, 25, 135, 25, 135, 25, 135, 110, 135,
        135, 25, 40, 150, 25, 150, 25, 150, 40, 150,
        125, 150, 160, 25, 50, 160, 25, 160, 25, 160,
        50, 160, 140, 165, 165, 25, 50, 165, 25, 165,
        25, 165, 50, 175, 150, 175, 175, 25, 50, 175,
        25, 175, 25, 180, 50, 180, 155, 180, 180, 25,
        50, 180, 30, 185, 25, 185, 50, 185, 160, 185,
        185, 30, 50, 185, 35, 185, 25, 185, 50, 185,
        160, 185, 190, 40, 50, 190, 40, 190, 25, 190,
        50, 190, 165, 190, 190, 40, 50, 190, 40, 200,
    };

    static SaveFile Record => SaveGame.Instance.gameValues;

    /// <summary>The coins collecting a mission pays; none for an id outside the catalogue.</summary>
    public static int GetMissionPay(int _missionId) => (uint)_missionId <= 99u ? missionPay[_missionId] : 0;

    public string GetMissionText(int _missionId) => (uint)_missionId <= 99u ? missionTexts[_missionId] : noMission;

    public float GetMissionMaxProgress(int _missionId) => (uint)_missionId <= 99u ? missionTargets[_missionId] : 0f;

    /// <summary>The kind of a mission by its id; <see cref="MissionType.None"/> for an id outside the catalogue.</summary>
    public static MissionType KindOf(int _missionId) => (uint)_missionId <= 99u ? missionKinds[_missionId] : MissionType.None;

    /// <summary>The kind of the mission in slot <paramref name="_currentMissionIndex"/>, as its text says.</summary>
    public MissionType GetMissionType(int _currentMissionIndex)
    {
        int id = Record.currentMissions[_currentMissionIndex];
        return (uint)id <= 99u ? KindOf(Record.missionProgress[id].missionId) : MissionType.None;
    }

    /// <summary>What one run adds to a mission of that kind.</summary>
    public static float GainOf(MissionType kind, InGameMissionTracker run) => kind switch
    {
        MissionType.MissionType0 => 1f,
        MissionType.MissionType1 => run.secondsSurvived,
        MissionType.Ghosts => run.blueKilled + run.pinkKilled + run.yellowKilled + run.greenKilled,
        MissionType.BlueGhosts => run.blueKilled,
        MissionType.PinkGhosts => run.pinkKilled,
        MissionType.YellowGhosts => run.yellowKilled,
        MissionType.GreenGhosts => run.greenKilled,
        _ => 0f,
    };

    /// <summary>Folds one run into the active missions, each by what its text counts.</summary>
    public void IncreaseProgressOfMissions(InGameMissionTracker _endGameStats)
    {
        for (int s = 0; s < 3; s++)
        {
            int id = Record.currentMissions[s];
            if (id == -1) continue;
            Record.missionProgress[id].progress += GainOf(GetMissionType(s), _endGameStats);
        }
    }

    public void CheckCompletedMissions()
    {
        for (int s = 0; s < 3; s++)
        {
            int id = Record.currentMissions[s];
            if (id == -1) continue;
            var mission = Record.missionProgress[id];
            if (mission.progress >= GetMissionMaxProgress(id)) mission.isCompleted = true;
        }
    }

    /// <summary>Collects the completed mission of a slot and gives the slot the next mission waiting.</summary>
    public void CompleteMission(int _missionIndex, ParticleEffect? _missionParticle)
    {
        var slots = Record.currentMissions;
        int id = slots[_missionIndex];
        if (id < 0) return;
        var mission = Record.missionProgress[id];
        if (!mission.isCompleted || mission.isCollected) return;
        mission.isCollected = true;
        Record.money = SaveFile.Saturating(Record.money, GetMissionPay(id));
        _missionParticle?.Play();
        AudioControl.Instance.PlayButtonSound(4);
        for (int i = 0; i < offeredIds; i++)
        {
            if (Record.missionProgress[i].isCollected) continue;
            if (slots[0] == i || slots[1] == i || slots[2] == i) continue;
            slots[_missionIndex] = i;
            SaveGame.Instance.GameSave();
            return;
        }
        slots[_missionIndex] = -1;
        SaveGame.Instance.GameSave();
    }

    public int GetTotalCompletedMissionsCount()
    {
        int count = 0;
        for (int i = 0; i < catalogueSize; i++)
            if (Record.missionProgress[i].isCollected) count++;
        return count;
    }
}
