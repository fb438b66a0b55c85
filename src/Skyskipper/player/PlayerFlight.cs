/// <summary>Balloons, the glide, the three ways to lose a run and the finish.</summary>
public sealed partial class PlayerControl
{
    public const int maxBalloons = 11;
    internal const float liftForce = 20f;
    internal const float glideSpeed = 9f;
    internal const float airTurnRate = 5f;
    internal const float deflateInterval = 1.3f;
    const float fallDeathAfter = 1.5f;
    const float safeLandingWithin = 0.5f;
    const float lowestHeight = -150f;
    internal const float finishReach = 0.5f;
    const double pickupSeries = 1.5;

    void Fly()
    {
        float dt = Time.deltaTime;
        ComeDownIfPressed();
        Lift();
        var glide = GlideNow();
        bool balloonGone = GlideRules(ref glide, AirTurnThisTick(), dt);
        transform.rotation = glide.rotation;
        body.velocity = glide.velocity;
        balloonDeflateTimer = glide.deflateTimer;
        if (balloonGone) LoseBalloon();
        if (body.velocity.Length() > trailSpeed && !Preferences.reduceMotion) glideTrail.Follow(transform.position, transform.rotation);
    }

    // The glide as the rules of its next tick take it: the body as the physics left it, the balloons as held.
    GlideState GlideNow() => new()
    {
        position = transform.position,
        velocity = body.velocity,
        rotation = transform.rotation,
        balloons = currentBalloonCount,
        deflateTimer = balloonDeflateTimer,
        deathTimer = deathTimer,
        balloonsLetGo = balloonsLetGo,
    };

    /// <summary>Balloons let go on purpose in this glide (see <see cref="liftPerBalloonLetGo"/>); none again on landing.</summary>
    public int balloonsLetGo { get; private set; }

    // Coming down on purpose: a press in a glide lets one balloon go at once, and its lift with it,
    // so the glide sinks faster from this tick on. One balloon a press: a held key lets go of no more.
    // On the road, or with none left to let go, a press does nothing.
    void ComeDownIfPressed()
    {
        if (!comeDownThisTick || currentBalloonCount < 1) return;
        balloonsLetGo++;
        LoseBalloon();
    }

    // Speed lines show only on a fast glide, which is every glide at full speed.
    const float trailSpeed = 7f;

    void TakeOff()
    {
        isFlying = true;
        balloonsLetGo = 0;
        AudioControl.PlayRunSound(RunSound.LiftOff);
    }

    GlideMarks? glideMarks;

    void LoseBalloon()
    {
        currentBalloonCount--;
        balloonsLost++;
        var run = GameControl.run;
        AudioControl.PlayRunSound(RunSound.BalloonLost);
        balloonLossPop.burst = balloonLossPop.burst with { colour = BalloonShade() };
        run.Play(balloonLossPop);
        // The last one gone: a short warning, for a fall is coming.
        if (currentBalloonCount == 0) AudioControl.PlayRunSound(RunSound.LastBalloon);
    }

    // The colour the costume gives the bunch's first balloon.
    Colour BalloonShade()
    {
        var shades = GetComponent<CostumeLook>()?.balloons;
        return shades is { Count: > 0 } ? shades[0].material.colour : Palette.balloonRed;
    }

    void Landed()
    {
        AudioControl.PlayRunSound(RunSound.Landing);
        GameControl.run.Play(landingDust);
    }

    void Lift() => body.AddForce(new Vector3(0f, LiftOf(balloonsLetGo), 0f));

    void ControlBalloons()
    {
        glideTrail.Prune();
        // Switched to reduced motion mid-glide: the lines go at once rather than trailing away.
        if (Preferences.reduceMotion) glideTrail.Clear();
        var bunch = playerBalloons[0];
        if (currentBalloonCount >= 1) bunch.SetActive(true);
        else if (bunch.activeSelf)
        {
            bunch.SetActive(false);
            GameControl.run.Play(balloonPop);
        }
        if (GameControl.onlyTheRules) return;
        SizeAndHoldBalloons();
        // The marks of the glide come with the run's first one and go with the run.
        if (isFlying && (glideMarks == null || glideMarks.isDestroyed))
            glideMarks = GameControl.run.Own(Scene.Add(LevelTemplates.GlideMarks())).GetComponent<GlideMarks>();
        ForecastThisFrame();
        PullCameraBack();
    }

    // The bunch grows with the count, but past the six of the start it grows mostly sideways, so
    // that a full bunch stays high in the view, over the road ahead and never in front of it: the
    // camera rides where it always does (backing off for a big bunch lowered it into the road). It
    // shows one balloon for each one held.
    void SizeAndHoldBalloons()
    {
        SizeBunch(playerBalloons[0].transform.GetChild(0), currentBalloonCount);
        HoldBalloons();
    }

    /// <summary>A bunch of <paramref name="count"/> balloons: the player's, and a replayed runner's.</summary>
    public static void SizeBunch(Transform bunch, int count)
    {
        float size = 10f + 0.6f * count;
        float height = 10f + 0.56f * Math.Min(count, startBalloons) + 0.2f * Math.Max(0, count - startBalloons);
        bunch.localScale = new Vector3(size, height, size);
        // Each balloon with its string, in the order the bunch was built.
        for (int i = 0; i < bunch.childCount; i++) bunch.GetChild(i).gameObject.SetActive(i / 2 < count);
    }

    /// <summary>The landing of the glide as this frame's flight left it, worked out once a frame for the camera and the marks.</summary>
    public bool landingForecast { get; private set; }
    public Landing forecast { get; private set; }

    /// <summary>Where letting go now would land (no steering from this tick on), while the input held this tick turns the glide; false when the two are one.</summary>
    public bool letGoForecast { get; private set; }
    public Landing letGo { get; private set; }

    void ForecastThisFrame()
    {
        float turn = isFlying ? AirTurnThisTick() : 0f;
        landingForecast = ForecastLanding(turn, out var landing);
        forecast = landing;
        letGoForecast = turn != 0f && ForecastLanding(0f, out landing);
        letGo = letGoForecast ? landing : default;
    }

    // Outside the run's own steps too (the menus, the costumes screen, the end of a run) the bunch
    // stays in the hand, whatever pose the character takes.
    void HoldBalloons()
    {
        balloonParent.transform.position = playerHand.position;
        balloonParent.transform.rotation = transform.rotation;
    }

    // A fresh run's bunch, shown at its size before the first frame of the run.
    void ShowBalloons()
    {
        playerBalloons[0].SetActive(currentBalloonCount >= 1);
        SizeAndHoldBalloons();
    }

    void CheckDeath()
    {
        if (currentBalloonCount <= 0)
        {
            if (isFlying)
            {
                deathTimer += Time.deltaTime;
                if (deathTimer > fallDeathAfter) Lose(RunLoss.Fall);
            }
            if (currentBalloonCount <= 0 && !isFlying)
            {
                if (deathTimer > safeLandingWithin) Lose(RunLoss.Landing);
                else deathTimer = 0f;
            }
        }
        if (transform.position.Y < lowestHeight) currentBalloonCount = 0;
    }

    /// <summary>Ends the run in a loss; <paramref name="_isFlyDeath"/> for a fall, which the camera watches from where it is.</summary>
    public void PlayerDie(bool _isFlyDeath) => Lose(_isFlyDeath ? RunLoss.Fall : RunLoss.Ground);

    // Only a run being played can be lost: the finish touched has won it already (the glide to the
    // finish position is a lap of honour), and a run lost once stays lost the way it was first lost.
    void Lose(RunLoss how)
    {
        var run = GameControl.run;
        if (!run.Lose(how)) return;
        // A fall is watched from where the camera is: the character falls away from it. The end
        // screen is the run's to bring, a second of its ticks later.
        if (how == RunLoss.Fall) Scene.mainCamera!.transform.SetParent(AreaControl.transform);
    }

    /// <summary>The lost run's second is over: the character stops where it is, for the end screen.</summary>
    public void HoldStill()
    {
        body.velocity = Vector3.Zero;
        body.constraints = RigidbodyConstraints.FreezeAll;
    }

    void PlayerFinish()
    {
        // A run that is being lost cannot be won in its dying second.
        var run = GameControl.run;
        if (!run.Finish()) return;
        AudioControl.PlayRunSound(RunSound.Finish);
        // The glide to the finish position is the routine's alone: a glide's speed or gravity
        // carrying the character past it (and down to the lava) would bend the straight line.
        body.velocity = Vector3.Zero;
        body.constraints = RigidbodyConstraints.FreezeAll;
        Scene.mainCamera!.transform.SetParent(AreaControl.transform);
        finishPosition = AreaControl.currentFinishLine!.GetComponent<FinishArea>()!.playerFinishPosition.position;
    }

    Vector3 finishPosition;

    // Each tick of the glide from the line to the finish position, watched by the camera; the
    // second there before the end screen is the run's to count.
    void GlideToFinish()
    {
        Scene.mainCamera?.transform.LookAt(transform.position);
        transform.position = Rotation.MoveTowards(transform.position, finishPosition, runSpeed * Time.deltaTime);
        if (Vector3.Distance(finishPosition, transform.position) < finishReach) GameControl.run.Arrive();
    }

    protected internal override void OnContactBegin(Contact contact)
    {
        bool landing = isFlying && GameControl.run.stage == RunPhase.Running && contact.other.tag != LevelTemplates.groundTag;
        isFlying = false;
        balloonsLetGo = 0;
        if (landing) Landed();
        groundTimeout = 0f;
        body.velocity = Vector3.Zero;
        CalculatePlayerPosition();
        // Once the finish is touched the run is won: the lava can no longer take the balloons.
        if (contact.other.tag == LevelTemplates.groundTag && !playerFinishedGame)
        {
            currentBalloonCount = 0;
            playerBalloons[0].SetActive(false);
            GameControl.run.Play(balloonPop);
            Lose(RunLoss.Ground);
        }
    }

    protected internal override void OnContactStay(Contact contact)
    {
        isFlying = false;
        groundTimeout = 0f;
    }

    protected internal override void OnTriggerEnter(SceneObject other)
    {
        if (other.tag == LevelTemplates.finishTag) PlayerFinish();
        if (other.tag == LevelTemplates.balloonTag && other.GetComponent<BalloonControl>() is { BalloonEnabled: true } pickup)
        {
            pickup.PopBalloon();
            pickupsTaken++;
            if (currentBalloonCount <= 10) currentBalloonCount++;
            // A quick series of pickups climbs in pitch, two semitones a pickup, up to an octave.
            pickupStreak = Time.time - lastPickupAt < pickupSeries ? Math.Min(pickupStreak + 1, 6) : 0;
            lastPickupAt = Time.time;
            AudioControl.PlayRunSound(RunSound.Pickup, MathF.Pow(2f, pickupStreak / 6f)); // cosmetic
        }
    }
}
