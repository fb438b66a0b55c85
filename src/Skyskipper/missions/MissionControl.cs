/// <summary>
/// The missions: a fixed catalogue of 100, one <see cref="MissionRow"/> an id (its kind, text,
/// target and pay), and the rules of progress, completion and collection over the three slots of
/// the save record.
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

    // One row a mission, at the index of its id. A kind is what the text says it counts: "Play"
    // counts runs, "Survive" seconds, "Destroy" ghosts, of the colour it names if it names one.
    // Progress adds up over runs for every kind, also for the texts that say "in single run" (an
    // area holds 8 ghosts: 20 in one run could never be met). The pay goes by how many runs a
    // mission takes about: a run is a game played, about fifty seconds survived, or a ghost destroyed
    // (four for a ghost of one colour); from 25 coins for two runs' worth, 25 more for each
    // doubling, up to 200.
    static readonly MissionRow[] rows =
    {
        new(0,  MissionType.MissionType0, "Play 2 Games",                     2f,     25),
        new(1,  MissionType.Ghosts,       "Destroy 40 Ghosts",                40f,   135),
        new(2,  MissionType.MissionType1, "Survive 25 Seconds",               25f,    25),
        new(3,  MissionType.BlueGhosts,   "Destroy 10 Blue Ghosts",           10f,   135),
        new(4,  MissionType.MissionType1, "Survive 10 Seconds in single run", 10f,    25),
        new(5,  MissionType.GreenGhosts,  "Destroy 10 Green Ghosts",          10f,   135),
        new(6,  MissionType.MissionType0, "Play 2 Games",                     2f,     25),
        new(7,  MissionType.YellowGhosts, "Destroy 10 Yellow Ghosts",         10f,   135),
        new(8,  MissionType.Ghosts,       "Destroy 20 Ghosts in single run",  20f,   110),
        new(9,  MissionType.PinkGhosts,   "Destroy 10 Pink Ghosts",           10f,   135),
        new(10, MissionType.Ghosts,       "Destroy 40 Ghosts",                40f,   135),
        new(11, MissionType.MissionType1, "Survive 25 Seconds",               25f,    25),
        new(12, MissionType.MissionType0, "Play 3 Games",                     3f,     40),
        new(13, MissionType.Ghosts,       "Destroy 60 Ghosts",                60f,   150),
        new(14, MissionType.MissionType1, "Survive 40 Seconds",               40f,    25),
        new(15, MissionType.BlueGhosts,   "Destroy 15 Blue Ghosts",           15f,   150),
        new(16, MissionType.MissionType1, "Survive 15 Seconds in single run", 15f,    25),
        new(17, MissionType.GreenGhosts,  "Destroy 15 Green Ghosts",          15f,   150),
        new(18, MissionType.MissionType0, "Play 3 Games",                     3f,     40),
        new(19, MissionType.YellowGhosts, "Destroy 15 Yellow Ghosts",         15f,   150),
        new(20, MissionType.Ghosts,       "Destroy 30 Ghosts in single run",  30f,   125),
        new(21, MissionType.PinkGhosts,   "Destroy 15 Pink Ghosts",           15f,   150),
        new(22, MissionType.Ghosts,       "Destroy 80 Ghosts",                80f,   160),
        new(23, MissionType.MissionType1, "Survive 60 Seconds",               60f,    25),
        new(24, MissionType.MissionType0, "Play 4 Games",                     4f,     50),
        new(25, MissionType.Ghosts,       "Destroy 80 Ghosts",                80f,   160),
        new(26, MissionType.MissionType1, "Survive 60 Seconds",               60f,    25),
        new(27, MissionType.BlueGhosts,   "Destroy 20 Blue Ghosts",           20f,   160),
        new(28, MissionType.MissionType1, "Survive 20 Seconds in single run", 20f,    25),
        new(29, MissionType.GreenGhosts,  "Destroy 20 Green Ghosts",          20f,   160),
        new(30, MissionType.MissionType0, "Play 4 Games",                     4f,     50),
        new(31, MissionType.YellowGhosts, "Destroy 20 Yellow Ghosts",         20f,   160),
        new(32, MissionType.Ghosts,       "Destroy 50 Ghosts in single run",  50f,   140),
        new(33, MissionType.PinkGhosts,   "Destroy 25 Pink Ghosts",           25f,   165),
        new(34, MissionType.Ghosts,       "Destroy 100 Ghosts",               100f,  165),
        new(35, MissionType.MissionType1, "Survive 75 Seconds",               75f,    25),
        new(36, MissionType.MissionType0, "Play 4 Games",                     4f,     50),
        new(37, MissionType.Ghosts,       "Destroy 100 Ghosts",               100f,  165),
        new(38, MissionType.MissionType1, "Survive 75 Seconds",               75f,    25),
        new(39, MissionType.BlueGhosts,   "Destroy 25 Blue Ghosts",           25f,   165),
        new(40, MissionType.MissionType1, "Survive 25 Seconds in single run", 25f,    25),
        new(41, MissionType.GreenGhosts,  "Destroy 25 Green Ghosts",          25f,   165),
        new(42, MissionType.MissionType0, "Play 4 Games",                     4f,     50),
        new(43, MissionType.YellowGhosts, "Destroy 30 Yellow Ghosts",         30f,   175),
        new(44, MissionType.Ghosts,       "Destroy 60 Ghosts in single run",  60f,   150),
        new(45, MissionType.PinkGhosts,   "Destroy 30 Pink Ghosts",           30f,   175),
        new(46, MissionType.Ghosts,       "Destroy 120 Ghosts",               120f,  175),
        new(47, MissionType.MissionType1, "Survive 90 Seconds",               90f,    25),
        new(48, MissionType.MissionType0, "Play 4 Games",                     4f,     50),
        new(49, MissionType.Ghosts,       "Destroy 120 Ghosts",               120f,  175),
        new(50, MissionType.MissionType1, "Survive 90 Seconds",               90f,    25),
        new(51, MissionType.BlueGhosts,   "Destroy 30 Blue Ghosts",           30f,   175),
        new(52, MissionType.MissionType1, "Survive 35 Seconds in single run", 35f,    25),
        new(53, MissionType.GreenGhosts,  "Destroy 35 Green Ghosts",          35f,   180),
        new(54, MissionType.MissionType0, "Play 4 Games",                     4f,     50),
        new(55, MissionType.YellowGhosts, "Destroy 35 Yellow Ghosts",         35f,   180),
        new(56, MissionType.Ghosts,       "Destroy 70 Ghosts in single run",  70f,   155),
        new(57, MissionType.PinkGhosts,   "Destroy 35 Pink Ghosts",           35f,   180),
        new(58, MissionType.Ghosts,       "Destroy 140 Ghosts",               140f,  180),
        new(59, MissionType.MissionType1, "Survive 105 Seconds",              105f,   25),
        new(60, MissionType.MissionType0, "Play 4 Games",                     4f,     50),
        new(61, MissionType.Ghosts,       "Destroy 140 Ghosts",               140f,  180),
        new(62, MissionType.MissionType1, "Survive 120 Seconds",              120f,   30),
        new(63, MissionType.BlueGhosts,   "Destroy 40 Blue Ghosts",           40f,   185),
        new(64, MissionType.MissionType1, "Survive 40 Seconds in single run", 40f,    25),
        new(65, MissionType.GreenGhosts,  "Destroy 40 Green Ghosts",          40f,   185),
        new(66, MissionType.MissionType0, "Play 4 Games",                     4f,     50),
        new(67, MissionType.YellowGhosts, "Destroy 40 Yellow Ghosts",         40f,   185),
        new(68, MissionType.Ghosts,       "Destroy 80 Ghosts in single run",  80f,   160),
        new(69, MissionType.PinkGhosts,   "Destroy 40 Pink Ghosts",           40f,   185),
        new(70, MissionType.Ghosts,       "Destroy 160 Ghosts",               160f,  185),
        new(71, MissionType.MissionType1, "Survive 120 Seconds",              120f,   30),
        new(72, MissionType.MissionType0, "Play 4 Games",                     4f,     50),
        new(73, MissionType.Ghosts,       "Destroy 180 Ghosts",               180f,  185),
        new(74, MissionType.MissionType1, "Survive 135 Seconds",              135f,   35),
        new(75, MissionType.BlueGhosts,   "Destroy 45 Blue Ghosts",           45f,   185),
        new(76, MissionType.MissionType1, "Survive 45 Seconds in single run", 45f,    25),
        new(77, MissionType.GreenGhosts,  "Destroy 45 Green Ghosts",          45f,   185),
        new(78, MissionType.MissionType0, "Play 4 Games",                     4f,     50),
        new(79, MissionType.YellowGhosts, "Destroy 45 Yellow Ghosts",         45f,   185),
        new(80, MissionType.Ghosts,       "Destroy 90 Ghosts in single run",  90f,   160),
        new(81, MissionType.PinkGhosts,   "Destroy 45 Pink Ghosts",           45f,   185),
        new(82, MissionType.Ghosts,       "Destroy 200 Ghosts",               200f,  190),
        new(83, MissionType.MissionType1, "Survive 150 Seconds",              150f,   40),
        new(84, MissionType.MissionType0, "Play 4 Games",                     4f,     50),
        new(85, MissionType.Ghosts,       "Destroy 200 Ghosts",               200f,  190),
        new(86, MissionType.MissionType1, "Survive 150 Seconds",              150f,   40),
        new(87, MissionType.BlueGhosts,   "Destroy 50 Blue Ghosts",           50f,   190),
        new(88, MissionType.MissionType1, "Survive 50 Seconds in single run", 50f,    25),
        new(89, MissionType.GreenGhosts,  "Destroy 50 Green Ghosts",          50f,   190),
        new(90, MissionType.MissionType0, "Play 4 Games",                     4f,     50),
        new(91, MissionType.YellowGhosts, "Destroy 50 Yellow Ghosts",         50f,   190),
        new(92, MissionType.Ghosts,       "Destroy 100 Ghosts in single run", 100f,  165),
        new(93, MissionType.PinkGhosts,   "Destroy 50 Pink Ghosts",           50f,   190),
        new(94, MissionType.Ghosts,       "Destroy 200 Ghosts",               200f,  190),
        new(95, MissionType.MissionType1, "Survive 150 Seconds",              150f,   40),
        new(96, MissionType.MissionType0, "Play 4 Games",                     4f,     50),
        new(97, MissionType.Ghosts,       "Destroy 200 Ghosts",               200f,  190),
        new(98, MissionType.MissionType1, "Survive 150 Seconds",              150f,   40),
        new(99, MissionType.Ghosts,       "Destroy 2500 Ghosts",              2500f, 200),
    };

    /// <summary>The catalogue's row of a mission; <see cref="MissionRow.none"/> for an id outside it.</summary>
    public static MissionRow Row(int _missionId) => (uint)_missionId < (uint)rows.Length ? rows[_missionId] : MissionRow.none;

    SaveFile Record => SaveGame.gameValues;

    /// <summary>The coins collecting a mission pays; none for an id outside the catalogue.</summary>
    public static int GetMissionPay(int _missionId) => Row(_missionId).pay;

    public string GetMissionText(int _missionId) => Row(_missionId).text;

    public float GetMissionMaxProgress(int _missionId) => Row(_missionId).target;

    /// <summary>The kind of a mission by its id; <see cref="MissionType.None"/> for an id outside the catalogue.</summary>
    public static MissionType KindOf(int _missionId) => Row(_missionId).kind;

    /// <summary>The kind of the mission in slot <paramref name="_currentMissionIndex"/>, as its text says.</summary>
    public MissionType GetMissionType(int _currentMissionIndex)
    {
        int id = Record.currentMissions[_currentMissionIndex];
        return (uint)id < (uint)rows.Length ? KindOf(Record.missionProgress[id].missionId) : MissionType.None;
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
        AudioControl.PlayButtonSound(4);
        slots[_missionIndex] = NextWaiting(Record);
        SaveGame.GameSave();
    }

    /// <summary>
    /// The mission a slot is given next: the first offered one that is neither collected nor in a
    /// slot already; -1 (the empty slot) when every one is. Collecting uses it, and so does a save
    /// read with one mission in two slots.
    /// </summary>
    public static int NextWaiting(SaveFile record)
    {
        for (int i = 0; i < offeredIds && i < record.missionProgress.Count; i++)
        {
            if (record.missionProgress[i].isCollected) continue;
            if (Array.IndexOf(record.currentMissions, i) >= 0) continue;
            return i;
        }
        return -1;
    }

    public int GetTotalCompletedMissionsCount()
    {
        int count = 0;
        for (int i = 0; i < catalogueSize; i++)
            if (Record.missionProgress[i].isCollected) count++;
        return count;
    }
}
