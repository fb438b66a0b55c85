/// <summary>
/// Keeps a see-through runner (a ghost, the best run) from covering the player's runner: its parts
/// show nearly nothing of their own colour while it stands between the camera and the runner, that
/// is nearer the camera and in the way of the view of the runner; beside the runner it shows whole.
/// </summary>
public sealed class RunnerFade
{
    readonly List<(MeshRenderer renderer, byte alpha)> parts = new();
    readonly List<MeshRenderer> scratch = new();
    ShadowCaster? shadow;
    PlayerControl? player;
    static readonly Vector3 middle = new(0f, 0.5f, 0f);
    readonly Transform runnerShown;
    Scene Scene => runnerShown.gameObject.scene!;

    /// <param name="runner">The see-through runner faded: the player's runner and the camera are found in its scene.</param>
    public RunnerFade(Transform runner) => runnerShown = runner;

    /// <summary>How much of its own see-through colour a runner shows: nearly nothing while it is nearer the camera than the player's runner.</summary>
    public static float FadeFor(float ghostToCamera, float runnerToCamera)
    {
        const float hidden = 0.06f, fadeOver = 1.5f;
        float k = Math.Clamp((ghostToCamera - runnerToCamera) / fadeOver, 0f, 1f);
        return hidden + (1f - hidden) * k * k * (3f - 2f * k);
    }

    /// <summary>
    /// How much a runner at <paramref name="ghost"/> shows, seen from <paramref name="eye"/> with the
    /// player's runner at <paramref name="runner"/> (both at their middles): it fades by its depth
    /// (<see cref="FadeFor(float, float)"/>) only as far as it is in the way of the view of the runner,
    /// and wherever it stands near the camera.
    /// </summary>
    public static float FadeFor(Vector3 eye, Vector3 ghost, Vector3 runner)
    {
        // The runner and a ghost are about this wide around their middles.
        const float runnerRadius = 0.45f, ghostRadius = 0.4f, clearOver = 0.5f;
        var sight = runner - eye;
        float runnerDistance = sight.Length();
        float ghostDistance = Vector3.Distance(eye, ghost);
        float depth = FadeFor(ghostDistance, runnerDistance);
        if (runnerDistance < 1e-4f) return depth;
        // Within half the runner's distance of the camera a runner fills much of the view wherever
        // it stands, in the way or not, and even a little behind the camera it shows across the
        // view's lower edge: one just overtaken would sweep over the screen, its marks the size of
        // the window.
        float byTheCamera = FadeFor(ghostDistance, runnerDistance * 0.5f);
        var towards = sight / runnerDistance;
        float along = Vector3.Dot(ghost - eye, towards);
        if (along <= 0f) return byTheCamera;
        float aside = (ghost - eye - towards * along).Length();
        // The widths it may stand aside of the line of sight and still cover part of the runner, at its own distance.
        float covering = ghostRadius + runnerRadius * along / runnerDistance;
        float inTheWay = 1f - Math.Clamp((aside - covering) / clearOver, 0f, 1f);
        return MathF.Min(1f + (depth - 1f) * inTheWay, byTheCamera);
    }

    /// <summary>Takes the parts under <paramref name="root"/> with their alpha as it is now, as the alpha to fade from.</summary>
    public void Take(SceneObject root)
    {
        scratch.Clear();
        root.GetComponentsInChildren(scratch);
        parts.Clear();
        foreach (var r in scratch) parts.Add((r, r.material.colour.a));
        shadow = root.GetComponent<ShadowCaster>();
    }

    /// <summary>Fades the parts for a runner standing at <paramref name="at"/>, showing at least <paramref name="shownAtLeast"/> of them.</summary>
    public void Apply(Vector3 at, float shownAtLeast = 0f)
    {
        if (PlayerAt() is Vector3 runner) Apply(at, runner, shownAtLeast);
    }

    /// <summary>Where the player's runner stands, if the scene has one.</summary>
    public Vector3? PlayerAt()
    {
        // Found, not asked for: asking would make a character where a scene has none.
        if (player == null || player.isDestroyed) player = Scene.FindActive<PlayerControl>();
        return player == null ? null : player.transform.position;
    }

    /// <summary>
    /// Fades the parts for a runner standing at <paramref name="at"/>, with the runner the camera
    /// follows at <paramref name="runner"/> (a replay's recorded runner), showing at least
    /// <paramref name="shownAtLeast"/> of them (one drawn beside the followed runner shows whole).
    /// </summary>
    public void Apply(Vector3 at, Vector3 runner, float shownAtLeast = 0f)
    {
        var camera = Scene.mainCamera;
        if (camera == null) return;
        var eye = camera.transform.position;
        float fade = MathF.Max(FadeFor(eye, at + middle, runner + middle), shownAtLeast);
        foreach (var (r, alpha) in parts) r.material.colour = r.material.colour.WithAlpha((byte)MathF.Round(alpha * fade));
        // A shadow on the road with no runner to be seen above it would look like a hole.
        if (shadow != null) shadow.strength = fade;
    }
}
