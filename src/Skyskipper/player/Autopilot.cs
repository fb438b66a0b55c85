using System.Globalization;

/// <summary>
/// A built-in pilot for soak runs, benchmarks and demos. It plays as a person would: it presses
/// the start and restart buttons, and steers by dragging the mouse through the same input path.
/// It keeps to the road, takes the pickups it can reach, and now and then cuts a sharp bend by
/// gliding to the road below. Every ended run is reported in one line on standard output.
/// Its <see cref="style"/> makes it a hand that never steers (the untouched run), today's pilot, or
/// an expert who cuts every bend it safely can.
/// </summary>
public sealed class Autopilot : GameComponent
{
    public readonly PilotStyle style;

    /// <summary>Stop the game after this many ended runs; 0 plays on.</summary>
    public int runsWanted;
    public int runsEnded { get; private set; }
    public readonly List<string> reports = new();

    /// <summary>Chance of cutting a sharp bend by gliding when one comes and enough balloons are held.</summary>
    public float glideChance = 0.35f;

    /// <summary>Chance of gliding after a ghost that runs within reach ahead.</summary>
    public float chaseChance = 0.6f;

    /// <summary>The expert leaves the road at a bend with this many balloons or more: enough for a glide and a safe landing.</summary>
    public const int expertBalloons = 6;

    const float maxLateral = 0.012f;
    // The pace a hand's drag keeps on the road, each 1/60 s, the pauses to lift the mouse and put it
    // down again included: the pace the pilot has always played at.
    const float lateralStep = 0.001f;
    const int clickPause = 5;
    const float mouseMargin = 40f;

    // Drawn from afresh for every run, seeded by its road: the pilot plays a road the same way every time.
    Random random;
    readonly Func<InputFrame, InputFrame> steer;
    Vector2 mouse;
    bool holding;
    bool releaseNextFrame;
    int framesSinceClick = clickPause;
    bool reported;
    int glideTarget = -1;
    int tracking = -1;
    int bendDecidedAt = -1000;
    SceneObject? chase;
    SceneObject? passedUp;
    float chaseSeconds;
    const float chaseFor = 1.4f;
    readonly List<BalloonControl> pickups = new();

    // Coming down on purpose: decided in one tick, pressed (the bound key, or the bound button) in
    // the next tick's input, as a person's press comes, so that the run keeps it with its inputs.
    bool comeDownNext;
    int comeDownDecidedAt = -1000;
    // A press is given a moment to show in the glide before another is thought of.
    const int comeDownSettle = 30;
    readonly List<Key> keysPressed = new();
    readonly List<PadButton> buttonsPressed = new();
    // Over the road: the feet within its half-width of its middle, seen from above.
    const float roadHalfWidth = PlayerControl.roadEdge * PlayerControl.lateralScale;

    public Autopilot(PilotStyle style = PilotStyle.Standard)
    {
        this.style = style;
        random = new Random(0);
        steer = Steer;
    }

    protected internal override void OnCreate()
    {
        Input.pilot = steer;
        mouse = new Vector2(Screen.width / 2f, Screen.height / 2f);
    }

    protected internal override void OnDestroyed()
    {
        if (Input.pilot == steer) Input.pilot = null;
    }

    // The pilot's hand on the mouse: held while steering, moved by this frame's decision.
    InputFrame Steer(InputFrame frame)
    {
        frame.mouseHeld = holding && !releaseNextFrame;
        frame.mousePosition = mouse;
        releaseNextFrame = false;
        if (comeDownNext)
        {
            comeDownNext = false;
            PressComeDown(ref frame);
        }
        return frame;
    }

    // The come-down binding goes down in this frame, beside whatever else did.
    void PressComeDown(ref InputFrame frame)
    {
        var binding = Bindings.Of(BoundAction.ComeDown);
        if (binding.key != Key.None)
        {
            keysPressed.Clear();
            if (frame.keysDown != null) for (int i = 0; i < frame.keysDown.Count; i++) keysPressed.Add(frame.keysDown[i]);
            keysPressed.Add(binding.key);
            frame.keysDown = keysPressed;
        }
        else if (binding.pad != PadButton.None)
        {
            buttonsPressed.Clear();
            if (frame.buttonsDown != null) for (int i = 0; i < frame.buttonsDown.Count; i++) buttonsPressed.Add(frame.buttonsDown[i]);
            buttonsPressed.Add(binding.pad);
            frame.buttonsDown = buttonsPressed;
        }
    }

    protected internal override void OnUpdate()
    {
        framesSinceClick++;
        var game = GameControl;
        var run = game.run;
        if (run.phase == RunPhase.Menu)
        {
            BeginRun();
            Press("startButton");
            return;
        }
        if (run.phase == RunPhase.Ready) return;
        if (!run.isTimed)
        {
            holding = false;
            // A run sent to the daily board is reported with the board's answer, which comes within a call's timeout.
            if (!reported && run.phase == RunPhase.Ended && IsEndScreenShown() && BoardControl.lastRun is not { underWay: true }) Report(game);
            // Play again starts the next run as soon as the card has been seen: a few frames after
            // it is first drawn, as a player's press comes after the button shows, never on the
            // frame the card is made.
            if (reported && (runsWanted == 0 || runsEnded < runsWanted) && Press("restartButton")) BeginRun();
            return;
        }

        if (run.ticks == 1) BeginSteering(run.road);
        if (style == PilotStyle.None) return;
        var player = PlayerControl;
        if (chase != null && chase.isGoing)
        {
            // Caught: back to the road below, from where the glide has got to.
            chase = null;
            if (player.isFlying) tracking = NearestRoadIndex(AreaControl.createdRoad, player.transform.position, player.playerCurrentPosition - 10, 120);
        }
        if (player.isFlying) SteerInTheAir(player);
        else
        {
            if (tracking >= 0)
            {
                glideTarget = -1;
                chase = null;
            }
            tracking = -1;
            SteerOnTheRoad(player);
        }
    }

    // The run's first tick: its steering starts from the same hand and the same draws, whatever came before.
    void BeginSteering(RoadCode road)
    {
        comeDownNext = false;
        comeDownDecidedAt = -1000;
        random = new Random(road.seed ^ 0x7A11);
        glideTarget = -1;
        tracking = -1;
        bendDecidedAt = -1000;
        chase = null;
        passedUp = null;
        chaseSeconds = 0f;
        holding = false;
        releaseNextFrame = false;
        mouse = new Vector2(Screen.width / 2f, Screen.height / 2f);
    }

    void BeginRun()
    {
        comeDownNext = false;
        comeDownDecidedAt = -1000;
        reported = false;
        glideTarget = -1;
        tracking = -1;
        bendDecidedAt = -1000;
        chase = null;
        passedUp = null;
        holding = false;
    }

    bool IsEndScreenShown()
    {
        var screen = GameControl.currentScreen;
        return screen != null && !screen.isGoing && (screen.GetComponent<EndGameScreen>() != null);
    }

    bool Press(string buttonName)
    {
        if (framesSinceClick < clickPause) return false;
        var button = Ui.FindShownButton(buttonName);
        if (button == null) return false;
        UiEvents.QueueClick(button);
        framesSinceClick = 0;
        return true;
    }

    void Report(GameControl game)
    {
        reported = true;
        runsEnded++;
        framesSinceClick = 0;
        var player = PlayerControl;
        string outcome = game.run.won ? "won" : "lost (" + game.run.loss.ToString().ToLowerInvariant() + ")";
        var run = game.inGameTracker;
        int destroyed = run.blueKilled + run.pinkKilled + run.yellowKilled + run.greenKilled;
        string line = string.Create(CultureInfo.InvariantCulture,
            $"run {runsEnded}: {outcome} in {Numbers.Time(run.ticksSurvived)}, balloons {player.currentBalloonCount}, pickups {player.pickupsTaken}, index {player.playerCurrentPosition}, ghosts finished {AreaControl.ghostsFinished}, destroyed {destroyed}, balloons lost {player.balloonsLost}, medal {Medals.Name(game.runMedal)}");
        if (game.rivalGap is int rival) line += ", rival " + Numbers.Gap(rival);
        // The clock at each gate passed, to the hundredth as the time is, without its unit.
        if (game.splitTicks.Count > 0) line += ", splits " + string.Join(' ', game.splitTicks.Select(Numbers.TimeFigure));
        line += BoardControl.RunLineEnd();
        reports.Add(line);
        Console.WriteLine(line);
        if (runsWanted > 0 && runsEnded >= runsWanted) engine.Quit();
    }

    void SteerOnTheRoad(PlayerControl player)
    {
        var road = AreaControl.createdRoad;
        int here = player.playerCurrentPosition;
        float wanted = 0f;

        bool expert = style == PilotStyle.Expert;
        if (glideTarget < 0 && here - bendDecidedAt > 60 && player.currentBalloonCount >= (expert ? expertBalloons : 5) && SharpBendAhead(road, here))
        {
            bendDecidedAt = here;
            // The expert cuts every bend it can; today's pilot some of them, by chance.
            if (expert) glideTarget = ExpertLanding(road, here, player.transform.position);
            else if (random.NextDouble() < glideChance) glideTarget = FindLowerRoad(road, here, player.transform.position);
        }
        if (!expert && glideTarget < 0 && chase == null && player.currentBalloonCount >= 3 && !SharpBendAhead(road, here)
            && GhostInReach(player) is { } ghost && ghost != passedUp)
        {
            // Decided once per ghost: go for it, or let it run.
            if (random.NextDouble() < chaseChance)
            {
                chase = ghost;
                chaseSeconds = 0f;
            }
            else passedUp = ghost;
        }
        if (chase != null)
        {
            // Off the road on the ghost's side, then the glide aims at it.
            var position = player.transform.position;
            var right = Rotation.RightOf(Point(road, here + 2) - position);
            wanted = ExactMath.Dot(chase.transform.position - position, right) > 0f ? -0.03f : 0.03f;
        }
        else if (glideTarget >= 0)
        {
            // Leave the road on the side of the stretch below.
            var position = player.transform.position;
            var right = Rotation.RightOf(Point(road, here + 2) - position);
            wanted = ExactMath.Dot(road[glideTarget] - position, right) > 0f ? -0.03f : 0.03f;
        }
        else if (NearestPickupAhead(player, road) is float lateral) wanted = lateral;

        // At most lateralStep each 1/60 s, in the drag that makes that change.
        float step = lateralStep * Math.Min(Time.deltaTime / PlayerControl.steeringFrame, 4f);
        float change = Math.Clamp(wanted - player.playerPositionBetweenLines, -step, step);
        Drag(change / (PlayerControl.steeringRate * PlayerControl.steeringFrame));
    }

    // In the air the pilot follows the road from above: it finds the stretch below it (past the
    // bend it is cutting, if any) and aims a little further along, so that the glide settles onto
    // the strip instead of circling over it.
    void SteerInTheAir(PlayerControl player)
    {
        var road = AreaControl.createdRoad;
        var position = player.transform.position;
        if (chase != null && (chaseSeconds += Time.deltaTime) > chaseFor)
        {
            // Missed: back to the road below, from where the glide has got to.
            chase = null;
            tracking = NearestRoadIndex(road, position, player.playerCurrentPosition - 10, 120);
        }
        if (chase != null)
        {
            // Where the ghost will be when the glide (9 units a second to its 5) gets there.
            var ghost = chase.transform;
            float reach = ExactMath.Distance(ghost.position, position) / 4f;
            var toGhost = ghost.position + ghost.forward * (EnemyControl.runSpeed * Math.Min(reach, 1.5f)) - position;
            TurnBy(DeltaAngle(Rotation.Yaw(player.transform.forward), Rotation.Yaw(toGhost)), 0.5f);
            return;
        }
        if (tracking < 0) tracking = glideTarget >= 0 ? glideTarget : player.playerCurrentPosition;
        int best = tracking;
        float bestDistance = float.PositiveInfinity;
        for (int j = Math.Max(0, tracking - 20); j < Math.Min(road.Count, tracking + 80); j++)
        {
            if (road[j].Y > position.Y + 0.3f) continue;
            var offset = road[j] - position;
            float across = offset.X * offset.X + offset.Z * offset.Z;
            if (across < bestDistance)
            {
                bestDistance = across;
                best = j;
            }
        }
        tracking = best;
        var toAim = Point(road, tracking + 14) - position;
        float error = DeltaAngle(Rotation.Yaw(player.transform.forward), Rotation.Yaw(toAim));
        TurnBy(error, 0.25f);
        if (bestDistance < roadHalfWidth * roadHalfWidth) ComeDownIfFloatingPast(player, road);
    }

    // Over the road it wants, the pilot reads the landing mark as a player would: where the glide
    // as it flies would end in the lava or a fall (or float on past the horizon) and one balloon let
    // go would set it down on this stretch of road, it presses the come-down key.
    void ComeDownIfFloatingPast(PlayerControl player, List<Vector3> road)
    {
        if (style != PilotStyle.Expert || player.currentBalloonCount != 2) return;
        int now = GameControl.run.ticks;
        if (comeDownNext || now - comeDownDecidedAt < comeDownSettle) return;
        if (player.ForecastLanding(out var asItFlies) && !asItFlies.deadly) return;
        if (player.ForecastLanding(0f, out var letGo) && !letGo.deadly) return;
        if (!player.ForecastLandingAfterPress(out var pressed) || pressed.deadly || pressed.onLava) return;
        int at = NearestRoadIndex(road, pressed.point, tracking - 10, 90);
        var off = pressed.point - road[at];
        if (off.X * off.X + off.Z * off.Z > roadHalfWidth * roadHalfWidth) return;
        comeDownNext = true;
        comeDownDecidedAt = now;
    }

    // Closes the share of a heading error that 1/60 s would, in the drag that turns a glide that far
    // (5 degrees per drag pixel and 1/60 s), at most 80 drag pixels' worth per 1/60 s.
    void TurnBy(float error, float sharePerSixtieth)
    {
        float sixtieths = Math.Min(Time.deltaTime / PlayerControl.steeringFrame, 4f);
        float share = 1f - ExactMath.Pow(1f - sharePerSixtieth, sixtieths);
        float limit = 80f * sixtieths;
        Drag(Math.Clamp(error * share / (5f * PlayerControl.steeringFrame), -limit, limit));
    }

    // A drag of dx drag pixels: the hand moves the mouse by as many of the window's pixels as make them.
    void Drag(float dx)
    {
        if (!holding)
        {
            holding = true;
            mouse = new Vector2(Screen.width / 2f, Screen.height / 2f);
            return;
        }
        mouse.X += SteerInput.WindowPixels(dx, Screen.width);
        if (mouse.X < mouseMargin || mouse.X > Screen.width - mouseMargin)
        {
            // Out of room: lift the hand and put it down in the middle again, as a person would.
            releaseNextFrame = true;
            holding = false;
        }
    }

    // A ghost a glide can reach: a few units ahead, close to the heading, about level with the runner.
    SceneObject? GhostInReach(PlayerControl player)
    {
        var position = player.transform.position;
        var forward = player.transform.forward;
        foreach (var ghost in AreaControl.currentEnemies)
        {
            if (ghost.isGoing) continue;
            var offset = ghost.transform.position - position;
            float ahead = ExactMath.Dot(offset, forward);
            float level = MathF.Abs(offset.Y);
            float across = MathF.Sqrt(MathF.Max(0f, offset.X * offset.X + offset.Z * offset.Z - ahead * ahead));
            if (ahead > 1.2f && ahead < 7f && across < ahead * 0.5f && level < 0.8f) return ghost;
        }
        return null;
    }

    float? NearestPickupAhead(PlayerControl player, List<Vector3> road)
    {
        pickups.Clear();
        Scene.FindAll(pickups);
        var position = player.transform.position;
        var forward = player.transform.forward;
        float best = float.PositiveInfinity;
        float? lateral = null;
        foreach (var p in pickups)
        {
            if (!p.BalloonEnabled) continue;
            var offset = p.transform.position - position;
            float distance = ExactMath.Length(offset);
            if (distance > 9f || distance >= best || ExactMath.Dot(offset, forward) < 1f) continue;
            int j = NearestRoadIndex(road, p.transform.position, player.playerCurrentPosition, 40);
            var right = Rotation.RightOf(Point(road, j + 1) - road[j]);
            float l = -ExactMath.Dot(p.transform.position - road[j], right) / PlayerControl.lateralScale;
            best = distance;
            lateral = Math.Clamp(l, -maxLateral, maxLateral);
        }
        return lateral;
    }

    bool SharpBendAhead(List<Vector3> road, int here)
    {
        var a = Point(road, here + 4) - Point(road, here);
        var b = Point(road, here + 24) - Point(road, here + 12);
        return MathF.Abs(DeltaAngle(Rotation.Yaw(a), Rotation.Yaw(b))) > 60f;
    }

    // A stretch of road well past the bend that lies close by and only a little below. A glide sinks
    // slowly at first (about a unit in the first two seconds) while the road it follows falls away as
    // fast, so a deeper stretch is flown over, never landed on.
    static int FindLowerRoad(List<Vector3> road, int here, Vector3 position)
    {
        for (int k = here + 40; k < Math.Min(road.Count - 20, here + 160); k++)
        {
            var offset = road[k] - position;
            float drop = -offset.Y;
            float across = MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z);
            if (drop > 0.5f && drop < 2.5f && across < 12f && across > 4f) return k;
        }
        return -1;
    }

    // The expert glides across the bend even where no stretch lies close below: its glide follows
    // the road from above at nearly twice the running speed until it sinks onto it.
    static int ExpertLanding(List<Vector3> road, int here, Vector3 position)
    {
        int below = FindLowerRoad(road, here, position);
        return below >= 0 ? below : Math.Min(road.Count - 20, here + 40);
    }

    static int NearestRoadIndex(List<Vector3> road, Vector3 point, int from, int span)
    {
        int best = Math.Clamp(from, 0, road.Count - 1);
        float bestDistance = float.PositiveInfinity;
        for (int i = Math.Max(0, from); i < Math.Min(road.Count, from + span); i++)
        {
            float d = ExactMath.DistanceSquared(point, road[i]);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    Vector3 Point(List<Vector3> road, int i) => AreaControl.RoadPoint(i);

    static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}

/// <summary>How the built-in pilot plays: it never steers, plays as it always has, or cuts every bend it safely can.</summary>
public enum PilotStyle { None, Standard, Expert }
