namespace Skyskipper.Platform;

/// <summary>What a routine waits for before the engine resumes it.</summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, Seconds, EndOfFrame }

    internal readonly Kind kind;
    internal readonly float seconds;

    Wait(Kind kind, float seconds)
    {
        this.kind = kind;
        this.seconds = seconds;
    }

    /// <summary>Waits <paramref name="seconds"/> of game time: a time scale of 0 holds it.</summary>
    public static Wait Seconds(float seconds) => new(Kind.Seconds, seconds);

    /// <summary>Resumes in the next tick, after its per-frame steps.</summary>
    public static Wait NextFrame => new(Kind.NextFrame, 0f);

    /// <summary>Resumes once this frame has been drawn.</summary>
    public static Wait EndOfFrame => new(Kind.EndOfFrame, 0f);
}

/// <summary>A routine in progress: a sequence of steps with waits between them.</summary>
public sealed class Routine
{
    internal readonly Component owner;
    internal readonly IEnumerator<Wait> body;
    internal Wait.Kind waitingFor;
    internal double secondsLeft;
    internal long resumableFrom;
    internal bool resumeInEndPhase;

    public bool isDone { get; internal set; }

    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        this.owner = owner;
        this.body = body;
    }

    public void Stop() => isDone = true;
}

/// <summary>
/// The engine's routine runner: a routine waiting for seconds or the next tick is resumed in the
/// tick its wait is over; one waiting for the end of the frame, once the frame has been drawn.
/// </summary>
public sealed class Routines
{
    // Waits count single-precision ticks; this keeps 12 ticks of 1/60 s from falling a hair short of 0.2 s.
    const double tolerance = 1e-5;

    readonly Engine engine;
    Time Time => engine.Time;
    Faults Faults => engine.Faults;

    internal Routines(Engine engine) => this.engine = engine;

    readonly List<Routine> running = new();
    bool inEndPhase;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in running) if (!r.isDone) n++;
            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator<Wait> body)
    {
        var routine = new Routine(owner, body);
        if (owner.isDestroyed || owner.destroyPending)
        {
            routine.isDone = true;
            return routine;
        }
        running.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>The pass after a tick's per-frame steps: waits for seconds and for the next tick.</summary>
    internal void ResumeFramePass() => Pass(endPhase: false);

    /// <summary>The pass after drawing: waits for the end of the frame.</summary>
    internal void ResumeEndPass()
    {
        inEndPhase = true;
        try { Pass(endPhase: true); }
        finally { inEndPhase = false; }
    }

    void Pass(bool endPhase)
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.isDone || r.resumableFrom > (r.waitingFor == Wait.Kind.EndOfFrame ? Time.frameCount : Time.tickCount)) continue;
            switch (r.waitingFor)
            {
                case Wait.Kind.EndOfFrame:
                    if (!endPhase) continue;
                    break;
                case Wait.Kind.Seconds:
                    if (endPhase) continue;
                    r.secondsLeft -= Time.deltaTime;
                    if (r.secondsLeft > tolerance) continue;
                    break;
                default:
                    if (endPhase) continue;
                    break;
            }
            Advance(r);
        }
        running.RemoveAll(static r => r.isDone);
    }

    void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.body.MoveNext();
        }
        catch (Exception e)
        {
            r.isDone = true;
            Faults.Report(e, $"a routine of {r.owner.GetType().Name} on '{r.owner.name}'");
            return;
        }
        if (!more || r.isDone)
        {
            r.isDone = true;
            return;
        }
        var wait = r.body.Current;
        r.waitingFor = wait.kind;
        r.secondsLeft = wait.seconds;
        // A wait begins to count from the next tick; a wait for the end of a frame, from the end of
        // this very frame unless that has come already.
        if (wait.kind == Wait.Kind.EndOfFrame) r.resumableFrom = inEndPhase ? Time.frameCount + 1 : Time.frameCount;
        else r.resumableFrom = Time.tickCount + 1;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in running)
            if (r.owner == owner) r.isDone = true;
    }

}
