/// <summary>
/// Drives the player's character: road following and steering (here), the input that steers
/// (player/PlayerInput.cs), balloons, flight, death and the finish (player/PlayerFlight.cs) and the
/// animation states (player/PlayerAnimation.cs).
/// </summary>
public sealed partial class PlayerControl : Singleton<PlayerControl>
{
    public const int startPoint = 10;
    public const int startFacing = 12;
    public const int startBalloons = 6;
    public const float runSpeed = 5f;

    /// <summary>
    /// The frame that the steering rules were tuned at: a drag moves the character by the pixels
    /// dragged times this, whatever the frame rate, so the same drag over the same time ends at the
    /// same place at 30 frames a second as at 240 (at 60 it is the frame's own length).
    /// </summary>
    public const float steeringFrame = 1f / 60f;
    public const float roadEdge = 0.02f;

    /// <summary>One drag of this share of the window's width takes the runner from the middle of the road to its edge.</summary>
    public const float dragToEdge = 1f / 3f;

    /// <summary>The runner's lateral move per drag pixel and <see cref="steeringFrame"/>: a drag to the right steers right, towards negative values.</summary>
    public const float steeringRate = -roadEdge / (SteerInput.dragScaleWidth * dragToEdge * steeringFrame);
    public const float lateralScale = 90f;
    internal const float reachDistance = 1f;
    const float groundTimeoutLimit = 0.8f;
    const float turnRate = 2f;
    const float sharpTurnAngle = 30f;
    const float repositionDelay = 0.2f;

    public Transform playerModel = null!;
    public Transform playerHand = null!;
    public bool isFlying;
    public float groundTimeout;
    public float playerPositionBetweenLines;
    public SceneObject balloonParent = null!;
    public List<SceneObject> playerBalloons = new();
    public int currentBalloonCount;
    float balloonDeflateTimer;
    public ParticleEffect balloonPop = null!;
    public ParticleEffect balloonLossPop = null!;
    public ParticleEffect landingDust = null!;
    public LineTrail glideTrail = null!;
    int pickupStreak;
    double lastPickupAt = double.NegativeInfinity;
    public float deathTimer;

    /// <summary>The finish is touched: the run is won, or being won on the glide to the finish position.</summary>
    public bool playerFinishedGame
    {
        get
        {
            var run = GameControl.run;
            return run.stage == RunPhase.Finishing || run.won;
        }
    }
    Vector2 changeInLinePosition;
    public bool lastFrameTouchExists;
    public Touch lastFrameTouch;
    public Vector2 lastFrameClick;
    public int playerCurrentPosition;

    /// <summary>Pickups taken in this run.</summary>
    public int pickupsTaken;

    /// <summary>Balloons lost in the air in this run.</summary>
    public int balloonsLost;

    Rigidbody body = null!;

    internal Vector2 ChangeInLinePosition => changeInLinePosition;

    /// <summary>The body's velocity, as the physics left it.</summary>
    public Vector3 velocity => body.velocity;

    protected internal override void OnCreate()
    {
        SceneObject.KeepAcrossLoads(gameObject);
        body = GetComponent<Rigidbody>()!;
        transform.DrawBetweenTicks();
    }

    protected internal override void OnStart() => ResetPlayer();

    protected internal override void OnUpdate()
    {
        NoticeHands();
        var run = GameControl.run;
        // Under the pause menu the run's rules hold still: nothing is read, moved or kept.
        if (run.phase == RunPhase.Running)
        {
            ReadInput();
            ControlPlayer();
            ControlBalloons();
            CheckDeath();
            body.constraints = RigidbodyConstraints.FreezeRotation;
        }
        else
        {
            if (run.phase == RunPhase.Finishing && !run.atFinish) GlideToFinish();
            HoldBalloons();
        }
        ControlAnimations();
    }

    /// <summary>Puts the character on road point 10, facing point 12, with 6 balloons, held still until the run begins.</summary>
    public void ResetPlayer()
    {
        var road = AreaControl.createdRoad;
        // Before the first area exists there is nowhere to stand; the game's own reset comes next.
        if (road.Count <= startFacing) return;

        playerCurrentPosition = startPoint;
        transform.position = road[startPoint];
        var euler = transform.eulerAngles;
        float yaw = Rotation.Yaw(road[startFacing] - transform.position);
        transform.rotation = Rotation.Euler(euler.X, yaw, euler.Z);
        transform.SettleDrawing();

        body.constraints = RigidbodyConstraints.FreezeAll;

        deathTimer = 0f;
        currentBalloonCount = startBalloons;
        balloonDeflateTimer = 0f;
        isFlying = false;
        balloonsLetGo = 0;
        comeDownThisTick = false;
        pressesFollowed = 0;
        groundTimeout = -1f;
        playerPositionBetweenLines = 0f;
        pickupsTaken = 0;
        balloonsLost = 0;
        pickupStreak = 0;
        lastPickupAt = double.NegativeInfinity;
        glideTrail.Clear();
        glideView = 0f;
        glideFitted = false;
        landingForecast = false;
        // A hold left over from the last run (the button pressed to start this one, say) must not
        // steer the first frames of this one: the next drag measures from where it starts.
        lastFrameTouchExists = false;
        changeInLinePosition = Vector2.Zero;
        steerCarry = 0f;
        inputsFollowed = 0;
        ShowBalloons();
    }

    void ControlPlayer()
    {
        float dt = Time.deltaTime;
        groundTimeout += dt;
        // Run off an edge: the road is gone from under the feet, and the glide begins.
        if (groundTimeout > groundTimeoutLimit && !isFlying) TakeOff();
        if (isFlying)
        {
            Fly();
            return;
        }

        var position = transform.position;
        if (Vector3.Distance(position, RoadPoint(playerCurrentPosition + 1)) < reachDistance) playerCurrentPosition++;

        var next = RoadPoint(playerCurrentPosition + 1);
        var target = next + Rotation.RightOf(next - position) * lateralScale * -playerPositionBetweenLines;
        position = Rotation.MoveTowards(position, target, runSpeed * dt);
        transform.position = position;

        playerPositionBetweenLines += Steered(dt) * steeringRate * changeInLinePosition.X;

        var ahead = RoadPoint(playerCurrentPosition + 4);
        var aim = ahead + Rotation.RightOf(ahead - position) * lateralScale * -playerPositionBetweenLines;
        var current = transform.rotation;
        var euler = Rotation.EulerAngles(current);
        var wanted = Rotation.Euler(euler.X, Rotation.Yaw(aim - position), euler.Z);
        float rate = turnRate * dt;
        if (Rotation.Angle(current, wanted) > sharpTurnAngle) rate *= 4f;
        transform.rotation = Rotation.Lerp(current, wanted, rate);

        if (playerPositionBetweenLines > roadEdge || playerPositionBetweenLines < -roadEdge)
        {
            TakeOff();
            // The glide's lift holds from the first physics step in the air, however many steps
            // come before the next frame's flight step (two at 30 frames a second).
            Lift();
            GameControl.run.StartRoutine(this, RepositionPlayerToRoad());
        }
    }

    Vector3 RoadPoint(int index) => AreaControl.RoadPoint(index);

    // While game time stands still (the pause menu) a drag steers nothing.
    static float Steered(float dt) => dt > 0f ? steeringFrame : 0f;

    IEnumerator<Wait> RepositionPlayerToRoad()
    {
        yield return Wait.Seconds(repositionDelay);
        playerPositionBetweenLines = 0f;
    }

    /// <summary>Jumps the road index to the point nearest the character; the first of equally near points wins.</summary>
    void CalculatePlayerPosition()
    {
        var road = AreaControl.createdRoad;
        var position = transform.position;
        int best = 0;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < road.Count; i++)
        {
            float d = Vector3.Distance(position, road[i]);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        playerCurrentPosition = best;
    }
}
