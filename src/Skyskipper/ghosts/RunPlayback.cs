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
    // The scene the runner is shown in, as it is at the moment it is shown.
    Scene Scene => root.gameObject.scene!;

    static readonly string[] poseParameters = { "isBalloonRun", "isBalloonFall", "isFall", "isWin" };

    /// <param name="fades">A see-through runner that fades near the camera; the runner the camera follows does not.</param>
    public RunPlayback(Transform root, Transform model, LineTrail? trail, bool fades)
    {
        this.root = root;
        this.model = model;
        this.trail = trail;
        if (fades) fade = new RunnerFade(root);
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
        root.rotation = at.rotation;
        // A see-through runner level with the followed one is drawn beside it, never inside it.
        var drawn = at.position;
        float level = 0f;
        if (fade != null && (followed ?? fade.PlayerAt()) is Vector3 followedAt)
        {
            // Level with the player's runner, it goes to the side of the road's middle, never out over the lava.
            float towardsMiddle = followed == null && Scene.FindActive<PlayerControl>() is { } player && player.playerPositionBetweenLines < 0f ? -1f : 1f;
            aside += (OffsetBeside(at.position, root.right, root.forward, followedAt, ref side, out level, towardsMiddle) - aside) * asideEase;
            drawn += root.right * aside;
        }
        root.position = drawn;
        if (trail != null)
        {
            // On the road as in the air, so that the trail tells the runner from the ghosts.
            if (at.pose is RunPose.Running or RunPose.Gliding or RunPose.Falling) trail.Follow(drawn, at.rotation);
            else trail.Prune();
        }
        if (fade != null)
        {
            // Beside the followed runner it is in nobody's way: it shows whole, as far as it is level with it.
            if (followed is Vector3 runner) fade.Apply(drawn, runner, level);
            else fade.Apply(drawn, level);
        }
        var animator = model.gameObject.GetComponent<Animator>();
        if (animator == null) return at;
        int pose = at.pose switch { RunPose.Running => 0, RunPose.Gliding => 1, RunPose.Falling => 2, _ => 3 };
        for (int i = 0; i < poseParameters.Length; i++) animator.SetBool(poseParameters[i], i == pose);
        return at;
    }

    // How far aside it is drawn now, and to which side it goes: it keeps its side until it is
    // plainly on the other, so a runner that drifts across the followed one swings over once.
    float aside;
    float side = 1f;

    /// <summary>How wide apart two runners side by side must stand not to overlap, and how far ahead or behind they still do.</summary>
    public const float clearance = 0.75f, overlapAlong = 1.1f;

    // The share of the way to its place aside taken each tick: a fifth of a second to swing over.
    const float asideEase = 0.25f;

    /// <summary>
    /// How far to the right (its own right, <paramref name="right"/>) a runner standing at
    /// <paramref name="at"/> is drawn, so that it never stands inside the runner at
    /// <paramref name="runner"/>: out to <see cref="clearance"/> on the side it is on (or was last
    /// on), the less the further ahead or behind it is; <paramref name="level"/> says how level
    /// with it it stands (1 side by side, 0 clear ahead or behind). Right in line with it, it goes to
    /// <paramref name="undecided"/> (1 right, -1 left). Drawing only: its samples, and every rule,
    /// have it where it is.
    /// </summary>
    public static float OffsetBeside(Vector3 at, Vector3 right, Vector3 forward, Vector3 runner, ref float side, out float level, float undecided = 1f)
    {
        level = 0f;
        var apart = at - runner;
        float across = Vector3.Dot(apart, right), ahead = Vector3.Dot(apart, forward);
        if (MathF.Abs(ahead) >= overlapAlong || MathF.Abs(apart.Y) >= 1.5f || MathF.Abs(across) >= clearance) return 0f;
        if (across > clearance / 3f) side = 1f;
        else if (across < -clearance / 3f) side = -1f;
        else side = undecided;
        float k = 1f - MathF.Abs(ahead) / overlapAlong;
        level = k * k * (3f - 2f * k);
        return (side * clearance - across) * level;
    }

    /// <summary>A jump in the run's time: the trail of where it was is not drawn to where it is.</summary>
    public void Jumped() => trail?.Clear();
}
