/// <summary>How a kept run raced along looks: golden for the road's own best run, silver for a rival's, old gold for the road's gold runner.</summary>
public enum GhostLook { Golden, Silver, GoldRunner }

/// <summary>
/// A kept run raced again (the road's best run, or a rival's): a see-through runner that follows
/// the kept samples at the run's own seconds. It has no body: it takes no pickups, cannot be
/// destroyed and touches nothing; it is only there to be beaten.
/// </summary>
public sealed class RunGhost : GameComponent
{
    // It moves every tick: drawn between ticks, so it glides at any frame rate.
    protected internal override void OnCreate() => transform.DrawBetweenTicks();

    public GhostLook look;
    public Transform model = null!;
    public LineTrail trail = null!;
    RunPlayback? playback;

    /// <summary>How it is shown: a replay moves it by its own clock instead of the run's.</summary>
    public RunPlayback Playback => playback ??= new RunPlayback(transform, model, trail, fades: true);

    /// <summary>Follows the run under way, second for second.</summary>
    public bool followsRun = true;

    public void Race(IReadOnlyList<RunSample> run)
    {
        Playback.Play(run);
        Follow();
    }

    protected internal override void OnUpdate()
    {
        if (!followsRun || Playback.samples.Count == 0) return;
        var game = GameControl;
        if (game.isGame && !game.isGameEnded) Follow();
    }

    void Follow() => Playback.Show(GameControl.inGameTracker.secondsSurvived);
}
