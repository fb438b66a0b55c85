// The screen components hold references that their templates set; they have no behaviour of their own.

public sealed class MainMenuScreen : Component
{
    /// <summary>
    /// The null! only quiets the compiler: each reference stays null until it is set from outside,
    /// and using one before then throws.
    /// </summary>
    public Button startButton = null!;
    public Button missionsButton = null!;
    public Button costumesButton = null!;
    public Button settingsButton = null!;
    public Button howToPlayButton = null!;
    public Button instagramButton = null!;
    public Button twitterButton = null!;
    public TextMeshLabel moneyText = null!;
}

public sealed class InGameScreen : Component
{
    public Button pauseButton = null!;
}

/// <summary>
/// FrameRateToggle.Covered looks for this component on the current screen's own object and hides
/// the frame-rate counter when it finds it, so the type serves as a marker as well as a holder.
/// </summary>
public sealed class PauseMenuScreen : Component
{
    public Button continueButton = null!;
    public Button menuButton = null!;
    public Button restartButton = null!;
    public Button settingsButton = null!;
    public Button howToPlayButton = null!;
    public Button instagramButton = null!;
    public Button twitterButton = null!;
}

/// <summary>
/// RunResultView fetches this component from its own object in OnStart and writes both texts, so
/// the two must sit on the same object. Its presence also hides the frame-rate counter.
/// </summary>
public sealed class EndGameScreen : Component
{
    /// <summary>
    /// Takes two lines: the time, then the balloons and pickups.
    /// </summary>
    public Text scoreText = null!;
    /// <summary>
    /// Takes the medal line, not a high score: silver at 94.0 s against a gold target of 88.0 s
    /// leaves 6.0 s to gold. Without a medal it lists the road's targets.
    /// </summary>
    public Text highScoreText = null!;
    public Button restartButton = null!;
    public Button menuButton = null!;
    public Button shareButton = null!;
    public Button settingsButton = null!;
    public Button howToPlayButton = null!;
    public Button instagramButton = null!;
    public Button twitterButton = null!;
}

public sealed class SettingsScreen : Component
{
    public Button closeButton = null!;
    public Button masterOn = null!;
    public Button masterOff = null!;
    public Button musicOn = null!;
    public Button musicOff = null!;
    public Button soundFxOn = null!;
    public Button soundFxOff = null!;
    public Button graphicsLowButton = null!;
    public Button graphicsHighButton = null!;
    public Button twitter = null!;
    public Button instagram = null!;
    public Slider musicLevel = null!;
    public Slider effectsLevel = null!;
    /// <summary>
    /// Starts empty, not null, so a loop over it before it is filled does nothing.
    /// </summary>
    public Button[] textSizeButtons = Array.Empty<Button>();
    public Button controlsButton = null!;
}

public sealed class HowToPlayScreen : Component
{
    public Button closeButton = null!;
}

/// <summary>
/// Row gathers the numbered fields by slot; a fourth slot needs its own fields and its own case
/// there.
/// </summary>
public sealed class MissionsScreen : Component
{
    public Button closeButton = null!;
    public Text finishedMissionsText = null!;
    public Button finishMissionButton0 = null!;
    /// <summary>
    /// The same type as the progress text below, so swapping the two in Row would still compile.
    /// </summary>
    public Text missionText0 = null!;
    public Text missionProgressText0 = null!;
    public Slider missionProgressSlider0 = null!;
    public ParticleEffect missionFinishParticle0 = null!;
    public Button finishMissionButton1 = null!;
    public Text missionText1 = null!;
    public Text missionProgressText1 = null!;
    public Slider missionProgressSlider1 = null!;
    public ParticleEffect missionFinishParticle1 = null!;
    /// <summary>
    /// Row's fallback too: Row(3) or Row(-1) returns this slot and does not throw.
    /// </summary>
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

