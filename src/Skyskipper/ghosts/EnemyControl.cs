/// <summary>The ghosts' colours, given round in creation order so that every area has all four.</summary>
public enum GhostColour { Blue, Pink, Yellow, Green }

/// <summary>
/// A ghost runner: it runs the road at the player's speed, drifts from side to side at random
/// moments, shows its balloon and uses up the pickups it touches. It stands frozen outside a run.
/// </summary>
public sealed class EnemyControl : GameComponent
{
    public const float runSpeed = 5f;
    const float reachDistance = 0.6f;
    const float driftLimit = 0.0105f;
    const float turnRate = 2f;
    const float sharpTurnAngle = 30f;
    public static readonly string[] animationParameters = { "isRun", "isFall", "isBalloonFall", "isBalloonRun" };

    float lineSwitchTimer;
    float enemyPositionBetweenLines;
    float lineSwitchValue;
    public List<SceneObject> enemyBalloons = new();
    public Transform enemyHand = null!;
    public SceneObject balloonParent = null!;
    public int currentBalloonCount;
    public SceneObject enemyModel = null!;
    Vector3[] vertices = Array.Empty<Vector3>();
    public int enemyCurrentPosition;

    /// <summary>Given by area creation; the look follows it.</summary>
    public GhostColour colour;

    Rigidbody body = null!;

    // Tests hold a ghost on one line to measure its running.
    internal float LateralValue { get => enemyPositionBetweenLines; set => enemyPositionBetweenLines = value; }
    internal void HoldLateral(float value, float seconds)
    {
        enemyPositionBetweenLines = value;
        lineSwitchValue = value;
        lineSwitchTimer = seconds;
    }

    protected internal override void OnCreate()
    {
        body = GetComponent<Rigidbody>()!;
        transform.DrawBetweenTicks();
    }

    protected internal override void OnStart()
    {
        currentBalloonCount = 1;
        lineSwitchValue = 0f;
        _ = vertices;
        var tint = Palette.ghosts[(int)colour];
        var renderers = new List<MeshRenderer>();
        enemyModel.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
            if (r.material.name != GhostMarks.materialName) r.material.colour = tint;
        GetComponent<GhostMarkView>()?.Dress(colour);
        fade.Take(gameObject);
    }

    // A ghost between the camera and the runner would cover the one thing the player watches.
    RunnerFade? fadeMade;
    RunnerFade fade => fadeMade ??= new RunnerFade(transform);

    protected internal override void OnUpdate()
    {
        var game = GameControl;
        if (!game.onlyTheRules) fade.Apply(transform.position);
        if (game.isGameStarted)
        {
            ControlEnemy();
            if (!game.onlyTheRules)
            {
                ControlBalloons();
                ControlAnimations();
            }
            body.constraints = RigidbodyConstraints.FreezeRotation;
        }
        else
        {
            body.constraints = RigidbodyConstraints.FreezeAll;
        }
    }

    void ControlEnemy()
    {
        float dt = Time.deltaTime;
        var position = transform.position;
        if (Vector3.Distance(position, RoadPoint(enemyCurrentPosition + 1)) < reachDistance) enemyCurrentPosition++;

        var along = Rotation.LookRotation(RoadPoint(enemyCurrentPosition + 2) - position);
        var target = RoadPoint(enemyCurrentPosition + 1) - enemyPositionBetweenLines * ExactMath.Rotate(new Vector3(AreaControl.lateralScale, 0f, 0f), along);
        transform.position = Rotation.MoveTowards(position, target, runSpeed * dt);

        lineSwitchTimer -= dt;
        if (lineSwitchTimer < 0f)
        {
            // The run's own generator: the same drift on the same road for every player.
            var random = GameControl.run.random;
            lineSwitchTimer = random.Range(2, 6);
            lineSwitchValue = random.Range(-driftLimit, driftLimit);
        }
        enemyPositionBetweenLines += (lineSwitchValue - enemyPositionBetweenLines) * MathF.Min(dt, 1f);

        var current = transform.rotation;
        var euler = Rotation.EulerAngles(current);
        var wanted = Rotation.Euler(euler.X, Rotation.EulerAngles(along).Y, euler.Z);
        float rate = turnRate * dt;
        if (Rotation.Angle(current, wanted) > sharpTurnAngle) rate *= 4f;
        transform.rotation = Rotation.Lerp(current, wanted, rate);
    }

    // The character destroys a ghost it touches while a run is being played, not once it is lost.
    bool TouchCounts()
    {
        var game = GameControl;
        return game.isGameStarted && !game.isDead;
    }

    // Each colour bursts on a note of its own: blue, pink, yellow and green on C, E, G and a low A.
    static readonly float[] burstPitch = { 1f, 1.26f, 1.5f, 0.84f };

    /// <summary>
    /// Touched by the character: the ghost bursts in its colour, leaves the run at once (it takes
    /// no more pickups and never reaches the finish) and counts for the missions by its colour.
    /// </summary>
    void DestroyByPlayer()
    {
        var game = GameControl;
        var run = game.inGameTracker;
        switch (colour)
        {
            case GhostColour.Blue: run.blueKilled++; break;
            case GhostColour.Pink: run.pinkKilled++; break;
            case GhostColour.Yellow: run.yellowKilled++; break;
            default: run.greenKilled++; break;
        }
        var area = AreaControl;
        area.currentEnemies.Remove(gameObject);
        // The burst stays where the ghost was; it goes with the run, or with the area at the latest.
        var burst = game.run.Own(Scene.Add(LevelTemplates.GhostBurst(Palette.ghostSolid[(int)colour])));
        burst.transform.SetParent(area.transform);
        burst.transform.position = transform.position + new Vector3(0f, 0.5f, 0f);
        game.run.Play(burst.GetComponent<ParticleEffect>()!);
        AudioControl.PlayRunSound(RunSound.GhostBurst, burstPitch[(int)colour]);
        SceneObject.Destroy(gameObject);
    }

    // A ghost that runs past the end without meeting the finish stops at the last point.
    Vector3 RoadPoint(int index) => AreaControl.RoadPoint(index);

    /// <summary>How many of its balloons a ghost with <paramref name="count"/> shows.</summary>
    public static int BalloonsShown(int count) => count switch
    {
        <= 0 => 0,
        1 => 1,
        2 => 2,
        <= 5 => 3,
        <= 15 => 4,
        <= 35 => 5,
        _ => 6,
    };

    void ControlBalloons()
    {
        int shown = BalloonsShown(currentBalloonCount);
        for (int k = 0; k < enemyBalloons.Count; k++) enemyBalloons[k].SetActive(k < shown);
        balloonParent.transform.position = enemyHand.position;
        balloonParent.transform.rotation = transform.rotation;
    }

    void ControlAnimations() => AnimationSetter(currentBalloonCount >= 1 ? 3 : 0);

    void AnimationSetter(int _animIndex)
    {
        var animator = enemyModel.GetComponent<Animator>()!;
        for (int i = 0; i < animationParameters.Length; i++) animator.SetBool(animationParameters[i], i == _animIndex);
    }

    protected internal override void OnTriggerEnter(SceneObject other)
    {
        if (gameObject.isGoing) return;
        if (other.GetComponent<PlayerControl>() != null && TouchCounts())
        {
            DestroyByPlayer();
            return;
        }
        if (other.tag == LevelTemplates.finishTag)
        {
            AreaControl.currentEnemies.Remove(gameObject);
            AreaControl.ghostsFinished++;
            SceneObject.Destroy(gameObject);
        }
        if (other.tag == LevelTemplates.balloonTag) other.GetComponent<BalloonControl>()?.PopBalloon();
    }
}
