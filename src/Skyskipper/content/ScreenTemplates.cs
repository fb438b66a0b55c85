/// <summary>The screen table: the templates of every screen and window, by index.</summary>
public static class ScreenTemplates
{
    public const int mainMenu = 0, inGame = 1, pauseMenu = 2, wonRun = 3, lostRun = 4, settings = 5, missions = 6, howToPlay = 7;

    public static Template[] All() => new[]
    {
        new Template("MainMenu", MainMenu),
        new Template("InGame", InGame),
        new Template("PauseMenu", PauseMenu),
        new Template("EndGameWon", () => EndGame("EndGameWon")),
        new Template("EndGameLost", () => EndGame("EndGameLost")),
        new Template("Settings", Settings),
        new Template("Missions", Missions),
        new Template("HowToPlay", HowToPlay),
    };

    static SceneObject MainMenu()
    {
        var root = new SceneObject("MainMenu");
        root.With(new MainMenuScreen
        {
            startButton = ButtonOn(root, "startButton"),
            missionsButton = ButtonOn(root, "missionsButton"),
            costumesButton = ButtonOn(root, "costumesButton"),
            settingsButton = ButtonOn(root, "settingsButton"),
            howToPlayButton = ButtonOn(root, "howToPlayButton"),
            instagramButton = ButtonOn(root, "instagramButton"),
            twitterButton = ButtonOn(root, "twitterButton"),
            moneyText = LabelOn<TextMeshLabel>(root, "moneyText"),
        });
        return root;
    }

    static SceneObject InGame()
    {
        var root = new SceneObject("InGame");
        root.With(new InGameScreen { pauseButton = ButtonOn(root, "pauseButton") });
        return root;
    }

    static SceneObject PauseMenu()
    {
        var root = new SceneObject("PauseMenu");
        root.With(new PauseMenuScreen
        {
            continueButton = ButtonOn(root, "continueButton"),
            menuButton = ButtonOn(root, "menuButton"),
            restartButton = ButtonOn(root, "restartButton"),
            settingsButton = ButtonOn(root, "settingsButton"),
            howToPlayButton = ButtonOn(root, "howToPlayButton"),
            instagramButton = ButtonOn(root, "instagramButton"),
            twitterButton = ButtonOn(root, "twitterButton"),
        });
        return root;
    }

    static SceneObject EndGame(string name)
    {
        var root = new SceneObject(name);
        root.With(new EndGameScreen
        {
            scoreText = LabelOn<Text>(root, "scoreText"),
            highScoreText = LabelOn<Text>(root, "highScoreText"),
            restartButton = ButtonOn(root, "restartButton"),
            menuButton = ButtonOn(root, "menuButton"),
            shareButton = ButtonOn(root, "shareButton"),
            settingsButton = ButtonOn(root, "settingsButton"),
            howToPlayButton = ButtonOn(root, "howToPlayButton"),
            instagramButton = ButtonOn(root, "instagramButton"),
            twitterButton = ButtonOn(root, "twitterButton"),
        });
        return root;
    }

    static SceneObject Settings()
    {
        var root = new SceneObject("Settings");
        root.With(new SettingsScreen
        {
            closeButton = ButtonOn(root, "closeButton"),
            masterOn = ButtonOn(root, "masterOn"),
            masterOff = ButtonOn(root, "masterOff"),
            musicOn = ButtonOn(root, "musicOn"),
            musicOff = ButtonOn(root, "musicOff"),
            soundFxOn = ButtonOn(root, "soundFxOn"),
            soundFxOff = ButtonOn(root, "soundFxOff"),
            graphicsLowButton = ButtonOn(root, "graphicsLowButton"),
            graphicsHighButton = ButtonOn(root, "graphicsHighButton"),
            twitter = ButtonOn(root, "twitter"),
            instagram = ButtonOn(root, "instagram"),
        });
        return root;
    }

    static SceneObject Missions()
    {
        var root = new SceneObject("Missions");
        root.With(new MissionsScreen { closeButton = ButtonOn(root, "closeButton") });
        return root;
    }

    static SceneObject HowToPlay()
    {
        var root = new SceneObject("HowToPlay");
        root.With(new HowToPlayScreen { closeButton = ButtonOn(root, "closeButton") });
        return root;
    }

    static Button ButtonOn(SceneObject parent, string name)
    {
        var button = new Button();
        parent.Child(new SceneObject(name).With(button));
        return button;
    }

    static T LabelOn<T>(SceneObject parent, string name) where T : Component, new()
    {
        var label = new T();
        parent.Child(new SceneObject(name).With(label));
        return label;
    }
}
