/// <summary>Where the game's one run stands.</summary>
public enum RunPhase
{
    /// <summary>On the main menu (or a screen reached from it): a road is built, nobody runs it.</summary>
    Menu,
    /// <summary>Started; the runner moves from the next frame on.</summary>
    Ready,
    Running,
    /// <summary>The pause menu holds the run still; <see cref="Run.pausedFrom"/> says what it interrupted.</summary>
    Paused,
    /// <summary>Lost: the second before the end screen.</summary>
    Dying,
    /// <summary>The finish touched: the glide to the finish position, and a second there.</summary>
    Finishing,
    /// <summary>The end screen is shown: the run has been paid and counted.</summary>
    Ended,
    /// <summary>
    /// A kept run is watched again, from the main menu or an end screen (<see cref="Run.replayFrom"/>
    /// says which): nobody runs, nothing is paid, counted or kept.
    /// </summary>
    Replay,
}

/// <summary>The ways a run is lost.</summary>
public enum RunLoss { None, Ground, Fall, Landing }

/// <summary>
/// The run: its phase, how it ended, its road and what it owns. The phase is written here and
/// nowhere else; every change goes through one of the methods below, each legal only from the
/// phases it names. An illegal change is ignored whole, with one log line, so a second ending (a
/// death during the finish glide, a finish touched while dying) or a stray click can never half
/// change a run. The flags the rest of the game reads (<see cref="GameControl.isGame"/> and the
/// others) are views of this.
/// </summary>
public sealed class Run
{
    // The run's clock and its log lines are its game's: found through the game flow that holds it.
    readonly Component holder;
    Time Time => holder.engine.Time;
    Log Log => holder.engine.Log;

    public Run(Component holder) => this.holder = holder;

    public RunPhase phase { get; private set; } = RunPhase.Menu;

    /// <summary>The phase a pause interrupted (running, dying or finishing), to go back to.</summary>
    public RunPhase pausedFrom { get; private set; } = RunPhase.Running;

    /// <summary>The phase a replay was watched from (the main menu or the end screen), to go back to.</summary>
    public RunPhase replayFrom { get; private set; } = RunPhase.Menu;

    /// <summary>What the run is doing, under the pause menu too.</summary>
    public RunPhase stage => phase == RunPhase.Paused ? pausedFrom : phase;

    /// <summary>The run's clock goes (under the pause menu too, where game time stands still): from the tick after the start to the loss or the finish position.</summary>
    public bool isTimed => stage == RunPhase.Running || (stage == RunPhase.Finishing && !atFinish);

    /// <summary>The run's clock: the ticks it has been timed for. A time is this, and only this.</summary>
    public int ticks { get; private set; }

    /// <summary>The run's clock in seconds, as a player reads it.</summary>
    public float seconds => Clock.SecondsOf(ticks);

    /// <summary>The wait between a run's outcome (a loss, the finish position) and its end screen.</summary>
    public const int endingTicks = Time.tickRate;

    // Ticks counted since the outcome, towards the end screen; the pause holds them.
    int ticksSinceOutcome;

    /// <summary>
    /// The run's own draws (the ghost runners' drift, a pilot's choices): seeded from the road alone
    /// at the run's first tick, so that a road is the same contest for every player.
    /// </summary>
    public RandomSource random { get; private set; } = new(0);

    /// <summary>How this run was lost; none while it has not been.</summary>
    public RunLoss loss { get; private set; }

    /// <summary>The finish glide has reached the finish position: the run is won, its end screen a second away.</summary>
    public bool atFinish { get; private set; }

    /// <summary>This run is won (it is from the moment the glide reaches the finish position).</summary>
    public bool won => atFinish;

    /// <summary>
    /// The outcome of the last run that reached one: true at the finish position, false at a loss.
    /// A reset leaves it as it is, until the next run ends.
    /// </summary>
    public bool lastWon { get; private set; }

    /// <summary>The road this run is on.</summary>
    public RoadCode road { get; private set; }

    /// <summary>
    /// The stranger's run this one races, if any (its road is this run's): chosen with the run, at
    /// its reset, and gone with the next reset unless that one is given it again.
    /// </summary>
    public KeptRun? rival { get; private set; }

    /// <summary>The rival is the road's gold runner (the expert's gold run), not a stranger's run: it is drawn and named so.</summary>
    public bool rivalIsGoldRunner { get; private set; }

    /// <summary>What the run started: its routines, effects, objects and clean-ups, all ended by the next reset.</summary>
    public readonly Scope scope = new();

    /// <summary>What a replay started: ended when the replay is left, and by a reset with everything else.</summary>
    public readonly Scope replay = new();

    /// <summary>
    /// A new run on <paramref name="newRoad"/>, against <paramref name="newRival"/> if one is given
    /// (it must be of that road; <paramref name="goldRunner"/> when it is the road's gold runner),
    /// waiting on the menu for its start. Legal from every phase: whatever the old run had started
    /// ends here, before anything of the new one exists.
    /// </summary>
    public void Reset(RoadCode newRoad, KeptRun? newRival = null, bool goldRunner = false)
    {
        replay.End();
        scope.End();
        Time.timeScale = 1f;
        road = newRoad;
        ticks = 0;
        ticksSinceOutcome = 0;
        random = RandomFor(newRoad);
        rival = newRival?.code == newRoad ? newRival : null;
        rivalIsGoldRunner = rival != null && goldRunner;
        loss = RunLoss.None;
        atFinish = false;
        pausedFrom = RunPhase.Running;
        replayFrom = RunPhase.Menu;
        phase = RunPhase.Menu;
    }

    /// <summary>The main menu's start: the run begins to move in the next frame.</summary>
    public bool Start() => Move(RunPhase.Ready, "start", RunPhase.Menu);

    /// <summary>The tick after a start: the runner and the ghosts move from now on.</summary>
    public bool Begin()
    {
        if (!Move(RunPhase.Running, "begin", RunPhase.Ready)) return false;
        random = RandomFor(road);
        return true;
    }

    // One generator for every draw of the run, the same for every run of the road.
    static RandomSource RandomFor(RoadCode road) => new(road.seed ^ 0x5EED);

    /// <summary>
    /// One tick of the run's own time, taken once a tick by the game flow: the clock counts while
    /// the run is timed, and the wait after its outcome counts towards the end screen. The pause
    /// holds both. True on the tick that wait is over, with <paramref name="won"/> the outcome.
    /// </summary>
    public bool Tick(out bool won)
    {
        won = atFinish;
        if (phase == RunPhase.Paused) return false;
        if (isTimed) ticks++;
        if (phase == RunPhase.Dying || (phase == RunPhase.Finishing && atFinish))
            return ++ticksSinceOutcome == endingTicks;
        return false;
    }

    /// <summary>The pause menu over a run, a dying second or a finish glide; it remembers which, and holds game time.</summary>
    public bool Pause()
    {
        if (!Allowed("pause", RunPhase.Ready, RunPhase.Running, RunPhase.Dying, RunPhase.Finishing)) return false;
        pausedFrom = phase;
        phase = RunPhase.Paused;
        Time.timeScale = 0f;
        return true;
    }

    /// <summary>Back from the pause menu to what it interrupted; game time goes on.</summary>
    public bool Resume()
    {
        if (!Move(pausedFrom, "continue", RunPhase.Paused)) return false;
        Time.timeScale = 1f;
        return true;
    }

    /// <summary>The run is lost, as <paramref name="how"/> says; the end screen comes a second later.</summary>
    public bool Lose(RunLoss how)
    {
        if (!Allowed("be lost (" + how + ")", RunPhase.Running)) return false;
        loss = how;
        lastWon = false;
        phase = RunPhase.Dying;
        ticksSinceOutcome = 0;
        return true;
    }

    /// <summary>The finish is touched: nothing can lose the run any more.</summary>
    public bool Finish() => Move(RunPhase.Finishing, "finish", RunPhase.Running);

    /// <summary>The finish glide has reached the finish position.</summary>
    public bool Arrive()
    {
        if (atFinish)
        {
            Log.Write("A run cannot arrive at the finish twice; ignored.");
            return false;
        }
        if (!Allowed("arrive at the finish", RunPhase.Finishing)) return false;
        atFinish = true;
        lastWon = true;
        ticksSinceOutcome = 0;
        return true;
    }

    /// <summary>
    /// The end screen comes: a lost run after its dying second, a won one a second after arriving.
    /// Only this settles a run; a run left before it is abandoned, paid and counted nothing.
    /// </summary>
    public bool Conclude(bool won)
    {
        bool ready = won ? phase == RunPhase.Finishing && atFinish : phase == RunPhase.Dying;
        if (!ready)
        {
            Log.Write($"A run cannot end {(won ? "won" : "lost")} while {Describe()}; it changes nothing.");
            return false;
        }
        phase = RunPhase.Ended;
        return true;
    }

    /// <summary>A replay begins, over the main menu or an end screen; the run it interrupts stays as it is.</summary>
    public bool Watch()
    {
        if (!Allowed("show a replay", RunPhase.Menu, RunPhase.Ended)) return false;
        replayFrom = phase;
        phase = RunPhase.Replay;
        return true;
    }

    /// <summary>The replay is left: what it started ends, and the run is back where it was watched from.</summary>
    public bool StopWatching()
    {
        if (!Allowed("leave a replay", RunPhase.Replay)) return false;
        replay.End();
        phase = replayFrom;
        return true;
    }

    // What the run starts is ended with it: these are the scope's, named as the run's.
    public Routine StartRoutine(Component owner, IEnumerator<Wait> body) => scope.StartRoutine(owner, body);
    public void Play(ParticleEffect effect) => scope.Play(effect);
    public SceneObject Own(SceneObject thing) => scope.Own(thing);
    public void OnEnd(Action ending) => scope.OnEnd(ending);

    bool Move(RunPhase to, string what, RunPhase from)
    {
        if (!Allowed(what, from)) return false;
        phase = to;
        return true;
    }

    bool Allowed(string what, params RunPhase[] from)
    {
        if (Array.IndexOf(from, phase) >= 0) return true;
        Log.Write($"A run cannot {what} while {Describe()}; ignored.");
        return false;
    }

    string Describe() => phase == RunPhase.Paused ? "paused from " + pausedFrom.ToString().ToLowerInvariant() : phase.ToString().ToLowerInvariant();
}
