/// <summary>The statistics of one run; a fresh one is made at every reset and never saved.</summary>
public sealed class InGameMissionTracker
{
    public int blueKilled;
    public int pinkKilled;
    public int yellowKilled;
    public int greenKilled;
    /// <summary>The run's clock, in ticks: what its time is shown and judged by.</summary>
    public int ticksSurvived;
    /// <summary>The same in seconds, for the missions that count them.</summary>
    public float secondsSurvived;

    public InGameMissionTracker()
    {
        blueKilled = 0;
        pinkKilled = 0;
        yellowKilled = 0;
        greenKilled = 0;
        ticksSurvived = 0;
        secondsSurvived = 0f;
    }
}
