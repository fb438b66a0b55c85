/// <summary>
/// Watching a kept run again: the road built from its code, the recorded runner in the player's
/// look and any golden best run, played back by a clock of the replay's own, with the camera
/// behind the recorded runner as in a game.run. A replay is a phase of the run
/// (<see cref="RunPhase.Replay"/>): it pays, counts and keeps nothing, plays no run sound, and
/// gives back the screen it was watched from as it was. What it starts is owned by
/// <see cref="Run.replay"/>, so that a reset in the middle of one ends all of it. Its own because
/// what a replay hides and gives back (screens, runner, ghosts, camera) is a list no run keeps.
/// </summary>
public sealed class Replays : GameControlPart
{
    // The run watched from, and the screens and splits a replay stands in for and seeks by.
    public Replays(GameControl game) : base(game) { }

    /// <summary>The replay's clock while one is watched.</summary>
    public ReplayClock? replay { get; private set; }

    /// <summary>The run watched, while a replay is shown.</summary>
    public KeptRun? watched { get; private set; }

    /// <summary>The golden best run shown beside the watched one, if any.</summary>
    public IReadOnlyList<RunSample>? watchedBest { get; private set; }

    /// <summary>The rival's run shown beside the watched one, if any.</summary>
    public IReadOnlyList<RunSample>? watchedRival { get; private set; }

    /// <summary>The run shown beside the watched one is the road's gold runner, not a stranger's.</summary>
    public bool watchedRivalIsGoldRunner { get; private set; }

    // What the replay hid and gives back: the screen and window it was watched from, the player's
    // runner, the area's ghosts and pickups.
    readonly List<SceneObject> hiddenScreens = new();
    readonly List<SceneObject> hiddenThings = new();
    bool replayBuiltArea, leavingReplay;
    SceneObject? replayRunner;
    Component? focusBefore;
    ShadowCaster? playerShadow;
    float playerShadowBefore;
    Transform? cameraParentBefore;
    Vector3 cameraPlaceBefore;
    Quaternion cameraTurnBefore;

    /// <summary>
    /// Watches <paramref name="kept"/> again, with <paramref name="golden"/> (a best run to show
    /// beside it) and coming back to the screen shown now and to <paramref name="window"/> (the
    /// window it was asked for from, if any), with <paramref name="rival"/> (a rival's run it raced)
    /// as the silver runner (the old-gold one when it was the road's gold runner, <paramref name="rivalLook"/>).
    /// Only from the main menu or an end screen.
    /// </summary>
    public bool Watch(KeptRun kept, IReadOnlyList<RunSample>? golden = null, SceneObject? window = null, IReadOnlyList<RunSample>? rival = null, GhostLook rivalLook = GhostLook.Silver)
    {
        if (kept.samples.Count < 2 || !game.run.Watch()) return false;
        watched = kept;
        watchedBest = golden is { Count: > 1 } ? golden : null;
        watchedRival = rival is { Count: > 1 } ? rival : null;
        watchedRivalIsGoldRunner = rivalLook == GhostLook.GoldRunner;
        // As long as the run's own time, which the end card and the roads list give: the samples
        // fall on whole twentieths and stop short of the run's last tick.
        replay = new ReplayClock(MathF.Max(KeptRun.SecondsOf(kept.samples), Clock.SecondsOf(Clock.TicksOf(kept))));
        hiddenScreens.Clear();
        hiddenThings.Clear();
        focusBefore = UiFocus.focused;
        Hide(game.screens.currentScreen, hiddenScreens);
        Hide(window, hiddenScreens);

        // The camera is taken first: at a finish or a fall it waits on the area, whose parts are hidden below.
        var camera = Scene.mainCamera!.transform;
        cameraParentBefore = camera.parent;
        cameraPlaceBefore = camera.localPosition;
        cameraTurnBefore = camera.localRotation;
        camera.SetParent(null);

        var player = PlayerControl;
        Hide(player.playerModel.gameObject, hiddenThings);
        Hide(player.balloonParent, hiddenThings);
        // The runner is hidden, not gone: its shadow would lie on the road with nobody above it.
        playerShadow = player.GetComponent<ShadowCaster>();
        if (playerShadow != null)
        {
            playerShadowBefore = playerShadow.strength;
            playerShadow.strength = 0f;
        }
        var area = AreaControl;
        replayBuiltArea = area.road != kept.code;
        if (replayBuiltArea) area.CreateArea(0, kept.code);
        // No ghosts and no pickups: only the runs watched move on the road.
        var parts = area.transform.Children;
        for (int i = 0; i < parts.Count; i++) Hide(parts[i].gameObject, hiddenThings);
        foreach (var ghost in area.currentEnemies) Hide(ghost, hiddenThings);

        // Not owned by the scope like the rest: the camera rides on it, and must be taken off first.
        var runner = replayRunner = Scene.Add(ReplayTemplates.RecordedRunner());
        var view = runner.GetComponent<ReplayView>()!;
        var beside = new List<(RunGhost ghost, IReadOnlyList<RunSample> samples)>();
        if (watchedBest != null) beside.Add((Beside(GhostLook.Golden), watchedBest));
        if (watchedRival != null) beside.Add((Beside(rivalLook), watchedRival));
        view.Watch(replay, kept.samples, beside);

        camera.SetParent(runner.transform);
        camera.localPosition = GameControl.cameraOffset;
        camera.localRotation = Rotation.Euler(GameControl.cameraPitch, 0f, 0f);

        var screens = game.screens;
        var shown = screens.currentScreen = game.run.replay.Own(screens.screenPrefabs[(int)Screens.Replay].Instantiate(screens.UIParent, keepLocalLayout: true));
        Log.Write("Screen: " + shown.name + " of a run on road " + kept.code);
        game.run.replay.OnEnd(EndReplay);
        if (game.run.replayFrom == RunPhase.Menu) AudioControl.PlayMusic(false);
        return true;
    }

    /// <summary>The run just ended, watched again from its end screen, beside the best run and the rival it raced.</summary>
    public bool WatchThisRun()
    {
        if (game.run.phase != RunPhase.Ended) return false;
        return Watch(game.roadRun.ThisRun(), game.roadRun.bestRun, rival: game.run.rival?.samples, rivalLook: game.run.rivalIsGoldRunner ? GhostLook.GoldRunner : GhostLook.Silver);
    }

    // A runner beside the one watched, moved by the replay's clock rather than the run's.
    RunGhost Beside(GhostLook look)
    {
        var ghost = game.run.replay.Own(Scene.Add(LevelTemplates.RunGhost(look))).GetComponent<RunGhost>()!;
        ghost.followsRun = false;
        return ghost;
    }

    /// <summary>Leaves the replay for the screen it was watched from (its BACK, Esc, a pad's B).</summary>
    public void StopWatching()
    {
        if (game.run.phase != RunPhase.Replay) return;
        leavingReplay = true;
        game.run.StopWatching();
        leavingReplay = false;
        if (game.run.phase == RunPhase.Menu) AudioControl.PlayMusic(true);
    }

    static void Hide(SceneObject? thing, List<SceneObject> into)
    {
        if (thing == null || thing.isDestroyed || !thing.activeSelf) return;
        thing.SetActive(false);
        into.Add(thing);
    }

    // Left for the screen it came from, everything is given back; ended by a reset, the screens it
    // hid go with the replay, and the reset builds the rest anew.
    void EndReplay()
    {
        var camera = Scene.mainCamera?.transform;
        if (camera != null && cameraParentBefore != null && !cameraParentBefore.gameObject.isDestroyed)
        {
            camera.SetParent(cameraParentBefore);
            camera.localPosition = cameraPlaceBefore;
            camera.localRotation = cameraTurnBefore;
        }
        cameraParentBefore = null;
        if (replayRunner != null && !replayRunner.isDestroyed) SceneObject.Destroy(replayRunner);
        replayRunner = null;
        foreach (var thing in hiddenThings) if (!thing.isDestroyed) thing.SetActive(true);
        hiddenThings.Clear();
        if (playerShadow != null && Component.Exists(playerShadow)) playerShadow.strength = playerShadowBefore;
        playerShadow = null;
        if (leavingReplay)
        {
            foreach (var screen in hiddenScreens) if (!screen.isDestroyed) screen.SetActive(true);
            game.screens.currentScreen = hiddenScreens.Count > 0 && !hiddenScreens[0].isDestroyed ? hiddenScreens[0] : null;
            if (replayBuiltArea) AreaControl.CreateArea(0, game.run.road);
            // Back on the button that asked for the replay, as after any window.
            if (focusBefore != null && Component.Exists(focusBefore)) UiFocus.Focus(focusBefore);
            Log.Write("Replay left");
        }
        else
        {
            foreach (var screen in hiddenScreens) if (!screen.isDestroyed) SceneObject.Destroy(screen);
        }
        hiddenScreens.Clear();
        focusBefore = null;
        replayBuiltArea = false;
        replay = null;
        watched = null;
        watchedBest = null;
        watchedRival = null;
    }

    /// <summary>The run just ended, watched again from the start of section <paramref name="section"/>.</summary>
    public bool WatchThisRunFrom(int section)
    {
        if (!WatchThisRun()) return false;
        var splitTicks = game.splits.splitTicks;
        if (section > 0 && section <= splitTicks.Count) replay!.Seek(Clock.SecondsOf(splitTicks[section - 1]));
        return true;
    }
}
