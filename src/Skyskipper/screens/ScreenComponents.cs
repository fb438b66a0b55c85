// The screen components hold references that their templates set; they have no behaviour of their own.

public sealed class MainMenuScreen : Component
{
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

public sealed class EndGameScreen : Component
{
    public Text scoreText = null!;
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
}

public sealed class HowToPlayScreen : Component
{
    public Button closeButton = null!;
}

public sealed class MissionsScreen : Component
{
    public Button closeButton = null!;
}

public sealed class CostumesScreen : Component
{
    public Button closeButton = null!;
}
