/// <summary>
/// Walks through every screen and window in the real window and saves a picture of each into a
/// folder, then quits: the pictures in docs/screenshots are made with it. It presses the real buttons.
/// </summary>
public sealed class ScreenshotTour : Component
{
    public string folder = "screenshots";
    readonly List<(int wait, Action act)> steps = new();
    int step;
    int waited;

    protected internal override void OnStart()
    {
        Directory.CreateDirectory(folder);
        Then(30, () => Shoot("main-menu"));
        Then(2, () => Press("settingsButton"));
        Then(20, () => Shoot("settings"));
        Then(2, () => Press("closeButton"));
        Then(4, () => Press("howToPlayButton"));
        Then(20, () => Shoot("how-to-play"));
        Then(2, () => Press("closeButton"));
        Then(4, () => Press("missionsButton"));
        Then(20, () => Shoot("missions"));
        Then(2, () => Press("closeButton"));
        Then(4, () => Press("costumesButton"));
        Then(20, () => Shoot("costumes"));
        Then(2, () => Press("closeButton"));
        Then(10, () => Press("startButton"));
        Then(90, () => Shoot("in-game"));
        Then(2, () => Press("pauseButton"));
        Then(20, () => Shoot("pause-menu"));
        Then(2, () => Press("continueButton"));
        Then(10, JumpToFinish);
        Then(260, () => Shoot("end-won"));
        Then(2, () => Press("restartButton"));
        Then(10, () => Press("startButton"));
        Then(60, DropToGround);
        Then(150, () => Shoot("end-lost"));
        Then(5, () => Engine.current?.Quit());
    }

    void Then(int wait, Action act) => steps.Add((wait, act));

    protected internal override void OnUpdate()
    {
        if (step >= steps.Count) return;
        if (++waited < steps[step].wait) return;
        waited = 0;
        steps[step++].act();
    }

    void Shoot(string name) => ScreenCapture.CaptureTo(Path.Combine(folder, name + ".png"));

    static void Press(string buttonName)
    {
        var button = Button.FindShown(buttonName);
        if (button == null) Log.Write($"Screenshot tour: no button '{buttonName}' is shown.");
        else UiEvents.QueueClick(button);
    }

    static void JumpToFinish()
    {
        var road = AreaControl.Instance.createdRoad;
        var player = PlayerControl.Instance;
        player.transform.position = road[road.Count - 20];
        player.playerCurrentPosition = road.Count - 20;
    }

    static void DropToGround()
    {
        var player = PlayerControl.Instance.transform;
        player.position = new Vector3(player.position.X, LevelTemplates.groundTop + 0.05f, player.position.Z);
    }
}
