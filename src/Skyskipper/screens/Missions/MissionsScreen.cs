// Holds the references its template sets; it has no behaviour of its own.

public sealed class MissionsScreen : GameComponent
{
    public Button closeButton = null!;
    /// <summary>
    /// Empty as built; each filling writes the prefix and the count of completed missions into it.
    /// </summary>
    public Text finishedMissionsText = null!;
    /// <summary>
    /// The fields come in three sets, one per slot, numbered as in currentMissions. Row hands out
    /// set 2 for any number but 0 and 1, so a further slot needs a case of its own there.
    /// </summary>
    public Button finishMissionButton0 = null!;
    public Text missionText0 = null!;
    public Text missionProgressText0 = null!;
    /// <summary>
    /// Set to progress divided by target, so 5 of 20 gives 0.25; a slot without a mission (an id
    /// below zero) gets 1.
    /// </summary>
    public Slider missionProgressSlider0 = null!;
    public ParticleEffect missionFinishParticle0 = null!;
    public Button finishMissionButton1 = null!;
    public Text missionText1 = null!;
    public Text missionProgressText1 = null!;
    public Slider missionProgressSlider1 = null!;
    public ParticleEffect missionFinishParticle1 = null!;
    public Button finishMissionButton2 = null!;
    public Text missionText2 = null!;
    public Text missionProgressText2 = null!;
    public Slider missionProgressSlider2 = null!;
    public ParticleEffect missionFinishParticle2 = null!;

    /// <summary>The row of slot <paramref name="k"/>: its button, texts, bar and burst.</summary>
    public (Button button, Text text, Text progress, Slider bar, ParticleEffect burst) Row(int k) => k switch
    {
        0 => (finishMissionButton0, missionText0, missionProgressText0, missionProgressSlider0, missionFinishParticle0),
        1 => (finishMissionButton1, missionText1, missionProgressText1, missionProgressSlider1, missionFinishParticle1),
        _ => (finishMissionButton2, missionText2, missionProgressText2, missionProgressSlider2, missionFinishParticle2),
    };
}
