/// <summary>The statistics of one run; a fresh one is made at every reset and never saved.</summary>
public sealed class InGameMissionTracker
{
    public int blueKilled;
    public int pinkKilled;
    public int yellowKilled;
    public int greenKilled;
    public float secondsSurvived;

    public InGameMissionTracker()
    {
        blueKilled = 0;
        pinkKilled = 0;
        yellowKilled = 0;
        greenKilled = 0;
        secondsSurvived = 0f;
    }
}
