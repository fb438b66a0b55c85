/// <summary>
/// One mission of the catalogue: its id (its place in the catalogue and in the save record's
/// mission list), what its progress counts, the words the player reads, the progress that completes
/// it and the coins collecting it pays. The player's progress on it lives in the save record
/// (<see cref="MissionProgress"/>), never here: the catalogue is the same for every player.
/// </summary>
public readonly record struct MissionRow(int id, MissionControl.MissionType kind, string text, float target, int pay)
{
    /// <summary>What an id outside the catalogue (an empty slot's -1 among them) reads as: no text to do, nothing to count, nothing to pay.</summary>
    public static readonly MissionRow none = new(-1, MissionControl.MissionType.None, MissionControl.noMission, 0f, 0);
}
