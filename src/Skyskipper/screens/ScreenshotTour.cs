/// <summary>
/// Walks through every screen and window in the real window and saves a picture of each into a
/// folder, then quits: the pictures in docs/screenshots are made with it. It presses the real buttons.
/// </summary>
public sealed class ScreenshotTour : GameComponent
{
    public string folder = "screenshots";
    readonly List<(int wait, Action act)> steps = new();
    int step;
    int waited;

    protected internal override void OnStart()
    {
        // The window makes the folder when it writes the first picture, and logs it if it cannot.
        Then(30, () => Shoot("main-menu"));
        Then(2, () => Press("settingsButton"));
        Then(20, () => Shoot("settings"));
        // The Controls window is opened as the settings' CONTROLS button opens it.
        Then(2, () => GameControl.OpenControls());
        Then(20, () => Shoot("controls"));
        Then(2, () => Press("closeButton"));
        Then(4, () => Press("dailyBoardButton"));
        Then(20, () => Shoot("daily-board"));
        Then(2, () => Press("closeButton"));
        Then(4, () => Press("closeButton"));
        Then(4, () => Press("howToPlayButton"));
        Then(20, () => Shoot("how-to-play"));
        Then(2, () => Press("closeButton"));
        Then(4, () => Press("missionsButton"));
        Then(20, () => Shoot("missions"));
        Then(2, () => Press("closeButton"));
        Then(4, () => Press("roadsButton"));
        Then(20, () => Shoot("roads"));
        Then(2, () => Press("todaysBoardButton"));
        Then(20, () => Shoot("todays-board"));
        Then(2, () => Press("closeButton"));
        Then(4, () => Press("closeButton"));
        Then(4, () => Press("costumesButton"));
        Then(20, () => Shoot("costumes"));
        Then(2, () => Press("tab2"));
        Then(20, () => Shoot("costumes-balloons"));
        Then(2, () => Press("closeButton"));
        Then(10, () => Press("startButton"));
        Then(90, () => Shoot("in-game"));
        // A new player's hints: the chevrons where the road's first counted cut leaves it.
        Then(2, ToFirstCut);
        Then(30, () => Shoot("run-cut-hint"));
        Then(2, () => Press("pauseButton"));
        Then(20, () => Shoot("pause-menu"));
        Then(2, () => Press("continueButton"));
        Then(10, JumpToFinish);
        Then(1, ClockASilverRun);
        Then(260, () => Shoot("end-won"));
        Then(2, ShareIntoTheTourFolder);
        Then(20, () => Shoot("end-won-shared"));
        // The won road again: its best run races along, a little ahead.
        Then(2, () => Press("raceAgainButton"));
        Then(40, HoldBack);
        Then(60, () => Shoot("race-best-run"));
        Then(2, DropToGround);
        Then(150, () => Shoot("end-lost"));
        // The run itself: its start, a bend, a glide, a pickup, the finish and a loss.
        Then(10, () => Press("restartButton"));
        Then(70, () => Shoot("run-start"));
        Then(200, () => Shoot("run-bend"));
        Then(2, () => PlayerControl.playerPositionBetweenLines = 0.03f);
        Then(50, () => Shoot("run-gliding"));
        Then(120, ToNextPickup);
        Then(12, () => Shoot("run-pickup"));
        Then(30, JumpToFinish);
        Then(40, () => Shoot("run-finish"));
        // That run watched again, from its glide on: the controls, and the map's mark of where it stands.
        Then(200, () => Press("watchButton"));
        Then(5, () => GameControl.replay?.Seek(4.6f));
        Then(25, () => Shoot("replay"));
        Then(2, () => Press("backButton"));
        Then(20, () => Press("restartButton"));
        Then(70, DropToGround);
        Then(8, () => Shoot("run-loss"));
        // A won road's SHARE in the Roads window, and where its run went.
        Then(150, () => Press("menuButton"));
        Then(10, () => Press("roadsButton"));
        Then(20, ShareTheFirstKeptRun);
        Then(20, () => Shoot("roads-shared"));
        Then(5, () => engine.Quit());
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

    void Press(string buttonName)
    {
        var button = Ui.FindShownButton(buttonName);
        if (button == null) Log.Warning($"Screenshot tour: no button '{buttonName}' is shown.");
        else UiEvents.QueueClick(button);
    }

    // The tour's share goes to a downloads folder of the tour's data folder, never the user's own.
    void ShareIntoTheTourFolder()
    {
        var downloads = Storage.PathTo("Downloads");
        if (Storage.UsableFolder(downloads, "The tour's downloads folder", create: true)) UserFolders.downloadsOverride = downloads;
        Press("shareButton");
    }

    void ShareTheFirstKeptRun()
    {
        for (int k = 0; k < RoadsWindow.rowsShown; k++)
            if (Ui.FindShownButton("shareRow" + k) != null)
            {
                Press("shareRow" + k);
                return;
            }
        Log.Warning("Screenshot tour: no road in the Roads window has a run to share.");
    }

    void HoldBack()
    {
        var road = AreaControl.createdRoad;
        var player = PlayerControl;
        int back = Math.Max(0, player.playerCurrentPosition - 12);
        player.transform.position = road[back];
        player.playerCurrentPosition = back;
    }

    // A run cut short by a jump to the finish would read as a gold of two seconds: the clock is
    // set to what a run just inside the road's silver would show, so the end screen reads as one.
    void ClockASilverRun()
    {
        var tracker = GameControl.inGameTracker;
        tracker.ticksSurvived = AreaControl.targets.silverTicks - 78;
        tracker.secondsSurvived = Clock.SecondsOf(tracker.ticksSurvived);
    }

    void JumpToFinish()
    {
        var road = AreaControl.createdRoad;
        var player = PlayerControl;
        player.transform.position = road[road.Count - 20];
        player.playerCurrentPosition = road.Count - 20;
    }

    // Puts the character on the road a few strides before the first cut's take-off, where the run's
    // camera sees its chevrons ahead.
    void ToFirstCut()
    {
        var area = AreaControl;
        if (area.cuts.Count == 0)
        {
            Log.Warning("Screenshot tour: the road has no cut to show.");
            return;
        }
        int before = Math.Max(PlayerControl.startPoint, area.cuts[0].takeOffIndex - 24);
        var player = PlayerControl;
        player.transform.position = area.createdRoad[before];
        player.playerCurrentPosition = before;
        player.playerPositionBetweenLines = 0f;
    }

    // Puts the character just before the next pickup still there, on the road.
    void ToNextPickup()
    {
        var player = PlayerControl;
        var road = AreaControl.createdRoad;
        var pickups = new List<BalloonControl>();
        Scene.FindAll(pickups);
        for (int i = player.playerCurrentPosition + 20; i < road.Count - 10; i++)
        {
            foreach (var p in pickups)
            {
                if (!p.BalloonEnabled || Vector3.Distance(p.transform.position, road[i]) > 0.8f) continue;
                player.transform.position = road[i - 4];
                player.playerCurrentPosition = i - 4;
                player.playerPositionBetweenLines = 0f;
                return;
            }
        }
    }

    void DropToGround()
    {
        var player = PlayerControl.transform;
        player.position = new Vector3(player.position.X, LevelTemplates.groundTop + 0.05f, player.position.Z);
    }
}
