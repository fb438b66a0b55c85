/// <summary>
/// The missions: a fixed catalogue of 100 (texts and targets by id, kinds by parity of the id) and
/// the rules of progress, completion and collection over the three slots of the save record.
/// </summary>
public sealed class MissionControl : Singleton<MissionControl>
{
    public enum MissionType { None = 0, MissionType0 = 1, MissionType1 = 2 }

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

    static SaveFile Record => SaveGame.Instance.gameValues;

    public string GetMissionText(int _missionId) => (uint)_missionId <= 99u ? missionTexts[_missionId] : noMission;

    public float GetMissionMaxProgress(int _missionId) => (uint)_missionId <= 99u ? missionTargets[_missionId] : 0f;

    /// <summary>The kind of the mission in slot <paramref name="_currentMissionIndex"/>: even ids count runs, odd ids seconds.</summary>
    public MissionType GetMissionType(int _currentMissionIndex)
    {
        int id = Record.currentMissions[_currentMissionIndex];
        int missionId = Record.missionProgress[id].missionId;
        return (missionId % 2) switch
        {
            0 => MissionType.MissionType0,
            1 => MissionType.MissionType1,
            _ => MissionType.None,
        };
    }

    /// <summary>Folds one run into the active missions: a run for even ids, its seconds for odd ones.</summary>
    public void IncreaseProgressOfMissions(InGameMissionTracker _endGameStats)
    {
        for (int s = 0; s < 3; s++)
        {
            int id = Record.currentMissions[s];
            if (id == -1) continue;
            switch (GetMissionType(s))
            {
                case MissionType.MissionType1: Record.missionProgress[id].progress += _endGameStats.secondsSurvived; break;
                case MissionType.MissionType0: Record.missionProgress[id].progress += 1f; break;
            }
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
        if (!mission.isCompleted) return;
        mission.isCollected = true;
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
