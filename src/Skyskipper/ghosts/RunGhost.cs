/// <summary>How a kept run raced along looks: golden for the road's own best run, silver for a rival's.</summary>
public enum GhostLook { Golden, Silver }

/// <summary>
/// A kept run raced again (the road's best run, or a rival's): a see-through runner that follows
/// the kept samples at the run's own seconds. It has no body: it takes no pickups, cannot be
/// destroyed and touches nothing; it is only there to be beaten.
/// </summary>
public sealed class RunGhost : Component
{
    public GhostLook look;
    public Transform model = null!;
    public LineTrail trail = null!;
    IReadOnlyList<RunSample> samples = Array.Empty<RunSample>();

    static readonly string[] poseParameters = { "isBalloonRun", "isBalloonFall", "isFall", "isWin" };

    // Like the ghost runners, it never covers the runner from the camera.
    readonly RunnerFade fade = new();

    public void Race(IReadOnlyList<RunSample> run)
    {
        samples = run;
        fade.Take(gameObject);
        Follow();
    }

    protected internal override void OnUpdate()
    {
        if (samples.Count == 0) return;
        var game = GameControl.Instance;
        if (game.isGame && !game.isGameEnded) Follow();
    }

    void Follow()
    {
        var at = RoadRecords.SampleAt(samples, GameControl.Instance.inGameTracker.secondsSurvived);
        transform.position = at.position;
        transform.rotation = at.rotation;
        // On the road as in the air, so that its trail tells it from the ghosts.
        if (at.pose is RunPose.Running or RunPose.Gliding or RunPose.Falling) trail.Follow(at.position, at.rotation);
        else trail.Prune();
        fade.Apply(at.position);
        var animator = model.gameObject.GetComponent<Animator>();
        if (animator == null) return;
        int pose = at.pose switch { RunPose.Running => 0, RunPose.Gliding => 1, RunPose.Falling => 2, _ => 3 };
        for (int i = 0; i < poseParameters.Length; i++) animator.SetBool(poseParameters[i], i == pose);
    }
}
