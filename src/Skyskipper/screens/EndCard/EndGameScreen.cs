// Holds the references its template sets; it has no behaviour of its own.

public sealed class EndGameScreen : GameComponent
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
