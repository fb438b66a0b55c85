/// <summary>
/// Checks the rules of the engine that the game's components rely on: the order of steps, the end
/// of objects, timed routines, faults, scene loads and random numbers. Most tests pass
/// HeadlessGame.Start a small scene built from Probe components, which note their steps or run a
/// given action each frame. They then advance whole frames, or call Update and EndOfFrame by hand
/// where the point within a frame matters. The small routines in the class supply the waits, each
/// calling back or noting when it resumes.
/// </summary>
public class EngineTests
{
    [Fact]
    public void Creation_steps_of_the_whole_scene_run_before_any_start_step()
    {
        // The list is static and outlives a game, so entries left by another test have to go
        // before this scene is built.
        Probe.events.Clear();
        using var game = HeadlessGame.Start(scene: engine =>
        {
            engine.Scene.Add(new SceneObject("a").With(new Probe()).Child(new SceneObject("a child").With(new Probe())));
            engine.Scene.Add(new SceneObject("b").With(new Probe()));
        });
        // Within each round a parent comes before its child, and a child before the next root, in
        // the order they were added.
        Assert.Equal(new[] { "create a", "create a child", "create b", "start a", "start a child", "start b" }, Probe.events);
    }

    [Fact]
    public void The_services_start_in_their_fixed_order()
    {
        // With no frames run, the order seen is the one the scene was set up in.
        using var game = HeadlessGame.Start(frames: 0);
        var order = new List<Component>();
        game.Scene.FindAll(order);
        // Picks the services by their direct base class, a closed form of Singleton<>. A service
        // added or moved in the scene therefore changes this list.
        var services = order.Where(c => c.GetType().BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == typeof(Singleton<>))
            .Select(c => c.GetType().Name).ToArray();
        Assert.Equal(new[] { "AreaControl", "AudioControl", "MissionControl", "SaveGame", "GameControl", "PlayerControl", "BoardControl" }, services);
    }

    [Fact]
    public void A_destroyed_object_lasts_to_the_end_of_the_frame_and_is_gone_before_drawing()
    {
        SceneObject? victim = null;
        bool seenAliveLaterInFrame = false;
        using var game = HeadlessGame.Start(scene: engine =>
        {
            victim = engine.Scene.Add(new SceneObject("victim").With(new Probe()));
            // Two frames run during the start, so the third is the Update called by hand below.
            // The killer stands between victim and witness, which lets the witness look after the
            // call to Destroy but within the same frame.
            engine.Scene.Add(new SceneObject("killer").With(new Probe(p => { if (engine.Time.frameCount == 3) SceneObject.Destroy(victim); })));
            engine.Scene.Add(new SceneObject("witness").With(new Probe(p =>
            {
                if (engine.Time.frameCount == 3) seenAliveLaterInFrame = !victim!.isDestroyed && victim.GetComponent<Probe>() == null;
            })));
        }, frames: 2);
        int before = game.Scene.ObjectCount;

        // The host draws between Update and EndOfFrame: by then the object must be gone.
        game.host.engine.Update(1f / 60f, default);
        Assert.True(victim!.isDestroyed);
        // Checked before EndOfFrame is called: the removal belongs to Update.
        Assert.Equal(before - 1, game.Scene.ObjectCount);
        Assert.True(seenAliveLaterInFrame, "later steps of the same frame still see the object, though its components read as going");
        game.host.engine.EndOfFrame();
    }

    [Fact]
    public void Destroying_a_parent_takes_its_children_and_their_routines()
    {
        SceneObject? parent = null;
        Probe? childProbe = null;
        using var game = HeadlessGame.Start(scene: engine =>
        {
            childProbe = new Probe();
            parent = engine.Scene.Add(new SceneObject("parent").Child(new SceneObject("child").With(childProbe)));
        });
        // The routine belongs to the child, while only the parent is destroyed.
        childProbe!.StartRoutine(Forever());
        Assert.Equal(1, game.Routines.Count);

        SceneObject.Destroy(parent);
        game.Frames(1);

        Assert.True(childProbe.isDestroyed);
        Assert.Equal(0, game.Routines.Count);
        Assert.Equal(0, game.Scene.ObjectCount);
    }

    /// <summary>
    /// Never finishes by itself, so a routine count of zero can only come from its owner's end.
    /// </summary>
    static IEnumerator<Wait> Forever()
    {
        while (true) yield return Wait.NextFrame;
    }

    [Theory]
    [InlineData(0.2f, 1f, 12)]
    [InlineData(1f, 1f, 60)]
    [InlineData(0.5f, 0.5f, 60)]
    public void A_wait_in_seconds_counts_game_time(float seconds, float timeScale, int framesUntilResumed)
    {
        // At 60 frames a second, 0.2 seconds take 12 frames. At half speed 0.5 seconds of game
        // time take a full second, hence 60.
        using var game = HeadlessGame.Start(scene: engine => engine.Scene.Add(new SceneObject("runner").With(new Probe())));
        game.Time.timeScale = timeScale;
        bool resumed = false;
        var runner = game.Scene.FindActive<Probe>()!;
        runner.StartRoutine(After(seconds, () => resumed = true));

        // Stops one frame short, so that resuming too early fails as surely as resuming too late.
        game.Frames(framesUntilResumed - 1);
        Assert.False(resumed);
        game.Frames(1);
        Assert.True(resumed);
    }

    [Fact]
    public void A_time_scale_of_zero_holds_waits_in_seconds_but_not_waits_for_frames()
    {
        using var game = HeadlessGame.Start(scene: engine => engine.Scene.Add(new SceneObject("runner").With(new Probe())));
        var runner = game.Scene.FindActive<Probe>()!;
        bool afterSeconds = false, afterFrame = false;
        game.Time.timeScale = 0f;
        runner.StartRoutine(After(0.1f, () => afterSeconds = true));
        runner.StartRoutine(NextFrame(() => afterFrame = true));

        // Ten seconds of frames against a wait of 0.1: held time must add nothing at all, however
        // long it lasts.
        game.Frames(600);
        Assert.False(afterSeconds);
        Assert.True(afterFrame);

        game.Time.timeScale = 1f;
        game.Seconds(0.1f);
        Assert.True(afterSeconds);
    }

    [Fact]
    public void Waits_for_the_end_of_the_frame_resume_after_the_frames_steps_and_before_the_next_frame()
    {
        using var game = HeadlessGame.Start(scene: engine => engine.Scene.Add(new SceneObject("runner").With(new Probe())));
        var runner = game.Scene.FindActive<Probe>()!;
        var seen = new List<string>();
        runner.StartRoutine(Steps(seen));
        // A routine runs up to its first wait inside StartRoutine itself, before any frame.
        Assert.Equal(new[] { "at once" }, seen);

        // Update and EndOfFrame are called apart, because a whole frame would hide which of them
        // resumes the routine.
        game.host.engine.Update(1f / 60f, default);
        Assert.Equal(new[] { "at once" }, seen);
        game.host.engine.EndOfFrame();
        Assert.Equal(new[] { "at once", "end of frame" }, seen);
        game.Frames(1);
        Assert.Equal(new[] { "at once", "end of frame", "next frame" }, seen);
    }

    static IEnumerator<Wait> Steps(List<string> seen)
    {
        seen.Add("at once");
        yield return Wait.EndOfFrame;
        seen.Add("end of frame");
        yield return Wait.NextFrame;
        seen.Add("next frame");
    }

    static IEnumerator<Wait> After(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }

    static IEnumerator<Wait> NextFrame(Action then)
    {
        yield return Wait.NextFrame;
        then();
    }

    [Fact]
    public void A_fault_in_one_component_stops_only_its_own_step()
    {
        int survivorFrames = 0;
        using var game = HeadlessGame.Start(scene: engine =>
        {
            engine.Scene.Add(new SceneObject("broken").With(new Probe(_ => throw new InvalidOperationException("boom"))));
            engine.Scene.Add(new SceneObject("survivor").With(new Probe(_ => survivorFrames++)));
        }, frames: 0);
        game.host.Frames(3);
        Assert.Equal(3, survivorFrames);
        // One fault a frame: the broken component is stepped again on the next frame instead of
        // being switched off after its first fault.
        Assert.Equal(3, game.Faults.Seen.Count);
        Assert.Throws<InvalidOperationException>(game.Faults.ThrowIfAny);
    }

    [Fact]
    public void Loading_a_scene_keeps_only_what_is_kept_across_loads()
    {
        SceneObject? kept = null, dropped = null;
        using var game = HeadlessGame.Start(scene: engine =>
        {
            kept = engine.Scene.Add(new SceneObject("kept"));
            SceneObject.KeepAcrossLoads(kept);
            dropped = engine.Scene.Add(new SceneObject("dropped"));
            // Only registers how scene 1 is built; its object appears when that scene is loaded.
            engine.Scene.Register(1, () => engine.Scene.Add(new SceneObject("scene one")));
        });
        game.Scene.LoadScene(1);
        // No scene 7 is registered, so this load must leave scene one standing and only write to
        // the log.
        game.Scene.LoadScene(7);
        game.Frames(1);

        Assert.False(kept!.isDestroyed);
        Assert.True(dropped!.isDestroyed);
        Assert.Contains(game.Scene.Roots, o => o.name == "scene one");
        Assert.Equal(1, game.Log.Count("Scene 7 does not exist; staying in the current scene."));
    }

    [Fact]
    public void The_shared_generator_repeats_itself_for_a_seed()
    {
        using var game = HeadlessGame.Start(scene: engine => { });
        float[] Draws(int seed)
        {
            game.Rng.Seed(seed);
            // Whole and fractional draws take turns, so the repeat must hold for a mix of both
            // kinds from one seed.
            return Enumerable.Range(0, 20).Select(i => i % 2 == 0 ? game.Rng.Range(0, 4) : game.Rng.Range(15f, 25f)).ToArray();
        }
        Assert.Equal(Draws(7), Draws(7));
        Assert.NotEqual(Draws(7), Draws(8));
        game.Rng.Seed(3);
        for (int i = 0; i < 10_000; i++)
        {
            float f = game.Rng.Range(75f, 105f);
            Assert.InRange(f, 75f, 105f);
            // The upper bound of a whole-number range is left out: Range(2, 6) gives 2 to 5. Many
            // draws are made, since a rare value at the edge could slip through a few.
            Assert.InRange(game.Rng.Range(2, 6), 2, 5);
        }
    }
}
