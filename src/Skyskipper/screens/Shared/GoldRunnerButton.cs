/// <summary>
/// "Race the gold runner" before a run, for the road the menu stands on: its caption says where the
/// road's gold runner stands (being found, or none on this road), and a press races it, at once or
/// as soon as it is found. The Roads window's gold buttons are the same for the road of their row.
/// </summary>
public sealed class GoldRunnerButton : GameComponent
{
    public Button button = null!;
    public Label caption = null!;
    public Image face = null!;

    /// <summary>The road the button stands for; the menu's own road when none is given.</summary>
    public Func<RoadCode?>? road;

    /// <summary>What a press does with the road's gold runner: races it unless told otherwise.</summary>
    public bool watches;

    /// <summary>The window the button sits in, given back after a replay watched from it.</summary>
    public SceneObject? window;

    public const string raceCaption = "RACE THE GOLD RUNNER", watchCaption = "WATCH THE GOLD RUNNER";

    protected internal override void OnStart()
    {
        button.AddListener(Press);
        Follow();
    }

    protected internal override void OnUpdate() => Follow();

    RoadCode? Road() => road != null ? road() : GameControl.run.road;

    void Press()
    {
        if (Road() is not RoadCode code) return;
        if (watches) GameControl.WatchGoldRunner(code, window);
        else GameControl.RaceGoldRunner(code);
    }

    void Follow()
    {
        var state = Road() is RoadCode code ? GameControl.GoldRunnerOf(code, out _) : GameControl.GoldRunnerState.NotAskedFor;
        // Words the player reads as they are, the same string every frame: only a change is written.
        var text = state switch
        {
            GameControl.GoldRunnerState.Finding => GoldRunner.finding,
            GameControl.GoldRunnerState.None => GoldRunner.noneOnRoad,
            _ => watches ? watchCaption : raceCaption,
        };
        if (!ReferenceEquals(text, caption.text)) caption.text = text;
        face.colour = state == GameControl.GoldRunnerState.None ? UiPalette.quiet : UiPalette.goldRunner;
    }
}
