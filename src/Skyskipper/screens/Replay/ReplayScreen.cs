/// <summary>
/// The replay's controls: play or pause, three speeds, the scrubber (a drag, the arrows or the
/// D-pad a second at a time, Home and End to the run's ends) and BACK; the time watched and the
/// run's length; the run map with a mark where the replay stands.
/// </summary>
public sealed class ReplayScreen : GameComponent
{
    public Text title = null!;
    public Text time = null!;
    public Text length = null!;
    public Slider scrubber = null!;
    public Button backButton = null!;
    public Button playButton = null!;
    public Text playCaption = null!;
    public Icon playIcon = null!;
    public Button[] speedButtons = Array.Empty<Button>();
    public LineChart map = null!;

    RunMapView.Frame mapFrame;
    int marker = -1;

    static readonly Colour markerColour = Colour.Hex(0xFFFFFF);

    protected internal override void OnStart()
    {
        var game = GameControl;
        if (game.replays.replay is not { } clock || game.replays.watched is not { } run) return;
        // The screen it covers keeps its own focus for the way back; this one starts on play and pause.
        UiFocus.Focus(playButton);
        title.text = "REPLAY   ROAD " + run.code;
        // The replay's clock runs as the run's did: to the tenth, in the run's ticks.
        length.text = Numbers.Time(Clock.TicksOf(clock.duration));
        // A nudge is a second of the run, however long the run.
        scrubber.step = clock.duration > 1f ? 1f / clock.duration : 1f;
        var road = AreaControl.createdRoad;
        bool won = run.samples[^1].pose == RunPose.Finished;
        if (game.replays.watchedRivalIsGoldRunner) RunMapView.Draw(road, run.samples, game.replays.watchedBest, won, map, goldRunner: game.replays.watchedRival);
        else RunMapView.Draw(road, run.samples, game.replays.watchedBest, won, map, game.replays.watchedRival);
        mapFrame = RunMapView.Frame.Of(road);
        if (road.Count < 2) return;
        map.dots.Add((mapFrame.Map(run.samples[0].position), markerColour, 14f));
        marker = map.dots.Count - 1;
    }

    protected internal override void OnUpdate()
    {
        var game = GameControl;
        if (game.replays.replay is not { } clock || game.replays.watched is not { } run) return;
        if (Input.GetShortcutDown(Key.Home)) clock.Seek(0f);
        else if (Input.GetShortcutDown(Key.End)) clock.Seek(clock.duration);
        scrubber.value = clock.fraction;
        var shown = Numbers.LiveTime(Clock.TicksOf(clock.seconds));
        if (!ReferenceEquals(shown, time.text)) time.text = shown;
        var caption = clock.playing ? "PAUSE" : "PLAY";
        if (!ReferenceEquals(caption, playCaption.text)) playCaption.text = caption;
        playIcon.shape = clock.playing ? IconShape.Pause : IconShape.Play;
        if (marker >= 0) map.dots[marker] = (mapFrame.Map(RoadRecords.SampleAt(run.samples, clock.seconds).position), markerColour, 14f);
    }
}
