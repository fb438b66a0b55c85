/// <summary>
/// The recorded runner of a replay, and the golden best run and silver rival beside it: all stand where their
/// samples put them at the replay clock's seconds. The camera rides on the recorded runner, as it
/// rides on the player's in a run; the runners beside it fade where they would cover it.
/// </summary>
public sealed class ReplayView : GameComponent
{
    // It moves every tick: drawn between ticks, so it glides at any frame rate.
    protected internal override void OnCreate() => transform.DrawBetweenTicks();

    public Transform model = null!;
    public Transform hand = null!;
    /// <summary>The balloons held, as many as the samples say: the bunch in the hand follows it.</summary>
    public Transform balloonParent = null!;
    public Transform bunch = null!;
    RunPlayback? recorded;
    readonly List<RunPlayback> beside = new();
    ReplayClock? clock;
    int jumpsSeen;

    public void Watch(ReplayClock replayClock, IReadOnlyList<RunSample> samples, List<(RunGhost ghost, IReadOnlyList<RunSample> samples)> others)
    {
        clock = replayClock;
        jumpsSeen = clock.jumps;
        recorded = new RunPlayback(transform, model, trail: null, fades: false);
        recorded.Play(samples);
        beside.Clear();
        foreach (var (ghost, run) in others)
        {
            ghost.Playback.Play(run);
            beside.Add(ghost.Playback);
        }
        Show();
        GameControl.run.replay.StartRoutine(this, Following());
    }

    // After the frame's steps and clicks, before the drawing: a scrub or a key seen in this frame
    // moves the runners (and the camera on the recorded one) in this frame's picture.
    IEnumerator<Wait> Following()
    {
        while (clock != null)
        {
            yield return Wait.NextFrame;
            clock.Advance(Time.deltaTime);
            if (clock.jumps != jumpsSeen)
            {
                jumpsSeen = clock.jumps;
                recorded?.Jumped();
                foreach (var other in beside) other.Jumped();
            }
            Show();
        }
    }

    void Show()
    {
        if (clock == null || recorded == null) return;
        var at = recorded.Show(clock.seconds);
        PlayerControl.SizeBunch(bunch, at.balloons);
        balloonParent.position = hand.position;
        balloonParent.rotation = transform.rotation;
        foreach (var other in beside) other.Show(clock.seconds, transform.position);
    }
}
