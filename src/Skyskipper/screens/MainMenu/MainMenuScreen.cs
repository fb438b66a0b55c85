// Holds the references its template sets; it has no behaviour of its own.

public sealed class MainMenuScreen : GameComponent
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
