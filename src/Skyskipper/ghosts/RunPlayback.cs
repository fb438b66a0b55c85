/// <summary>
/// A kept run shown at a moment of its own: the runner stands where the samples put it, in the
/// pose they name, with its trail behind it and, for a see-through runner, faded where it would
/// cover the runner the camera follows. The golden best run, and every runner of a replay, are
/// shown through one of these; what clock they follow is theirs.
/// </summary>
public sealed class RunPlayback
{
    readonly Transform root;
    readonly Transform model;
    readonly LineTrail? trail;
    readonly RunnerFade? fade;
    public IReadOnlyList<RunSample> samples { get; private set; } = Array.Empty<RunSample>();

    static readonly string[] poseParameters = { "isBalloonRun", "isBalloonFall", "isFall", "isWin" };

    /// <param name="fades">A see-through runner that fades near the camera; the runner the camera follows does not.</param>
    public RunPlayback(Transform root, Transform model, LineTrail? trail, bool fades)
    {
        this.root = root;
        this.model = model;
        this.trail = trail;
        if (fades) fade = new RunnerFade();
    }

    /// <summary>The seconds the samples cover.</summary>
    public float duration => KeptRun.SecondsOf(samples);

    public void Play(IReadOnlyList<RunSample> run)
    {
        samples = run;
        fade?.Take(root.gameObject);
        trail?.Clear();
    }

    /// <summary>The runner at <paramref name="seconds"/> into the run, faded for a followed runner at <paramref name="followed"/> (the player's runner when none is given).</summary>
    public RunSample Show(float seconds, Vector3? followed = null)
    {
        if (samples.Count == 0) return default;
        var at = RoadRecords.SampleAt(samples, seconds);
        root.position = at.position;
        root.rotation = at.rotation;
        if (trail != null)
        {
            // On the road as in the air, so that the trail tells the runner from the ghosts.
            if (at.pose is RunPose.Running or RunPose.Gliding or RunPose.Falling) trail.Follow(at.position, at.rotation);
            else trail.Prune();
        }
        if (fade != null)
        {
            if (followed is Vector3 runner) fade.Apply(at.position, runner);
            else fade.Apply(at.position);
        }
        var animator = model.gameObject.GetComponent<Animator>();
        if (animator == null) return at;
        int pose = at.pose switch { RunPose.Running => 0, RunPose.Gliding => 1, RunPose.Falling => 2, _ => 3 };
        for (int i = 0; i < poseParameters.Length; i++) animator.SetBool(poseParameters[i], i == pose);
        return at;
    }

    /// <summary>A jump in the run's time: the trail of where it was is not drawn to where it is.</summary>
    public void Jumped() => trail?.Clear();
}
