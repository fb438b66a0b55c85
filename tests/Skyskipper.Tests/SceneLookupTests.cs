/// <summary>
/// Lookups by type answer from lists of their own; whatever the scene goes through, they must
/// answer exactly what a walk over every component would, in the same order.
/// </summary>
public class SceneLookupTests
{
    /// <summary>
    /// Implemented by Marked and by Plain, which share no class but Component, so a lookup by this
    /// interface has to merge both kinds into one list in the walk's order.
    /// </summary>
    interface IMarked { }

    class Marked : Component, IMarked
    {
        /// <summary>
        /// Both hooks stay null unless a test sets them, and a null hook does nothing. They let a
        /// test run lookups from inside the scene's own creation and update steps.
        /// </summary>
        public Action<Marked>? onCreate;
        public Action<Marked>? onUpdate;
        protected internal override void OnCreate() => onCreate?.Invoke(this);
        protected internal override void OnUpdate() => onUpdate?.Invoke(this);
    }

    /// <summary>
    /// Adds nothing to Marked, but must turn up under Special, Marked, IMarked and Component alike.
    /// A list filled by exact type alone would miss it.
    /// </summary>
    sealed class Special : Marked { }

    sealed class Plain : Component, IMarked { }

    /// <summary>Looked up for the first time only once its components are in the scene.</summary>
    sealed class LateLooked : Component { }

    /// <summary>One lookup type: what its list answers against what the walk answers, or null when they agree.</summary>
    static Func<string?> Lookup<T>() where T : class => () =>
    {
        // Both lists are filled from the same scene at the same moment, then compared element by
        // element by reference. A missing, extra, repeated or reordered component therefore counts
        // as a mismatch.
        var listed = new List<T>();
        var walked = new List<T>();
        HeadlessGame.current.Scene.FindAll(listed);
        HeadlessGame.current.Scene.FindAllByWalk(walked);
        if (!listed.SequenceEqual(walked, ReferenceEqualityComparer.Instance))
            return $"FindAll<{typeof(T).Name}> gave [{Names(listed)}], the walk [{Names(walked)}]";
        // The single lookup is compared on its own, since a correct full list does not prove that
        // the right first active component is picked. Two nulls agree.
        var first = HeadlessGame.current.Scene.FindActive<T>();
        var firstWalked = HeadlessGame.current.Scene.FindActiveByWalk<T>();
        if (!ReferenceEquals(first, firstWalked))
            return $"FindActive<{typeof(T).Name}> gave {Name(first)}, the walk {Name(firstWalked)}";
        return null;
    };

    static string Name(object? c) => c is Component k ? $"{k.GetType().Name} on '{k.name}'" : "none";
    static string Names<T>(List<T> found) => string.Join(", ", found.Select(c => Name(c)));

    // The engine's own types, the game's that the renderer and the pilot look up, the services,
    // and classes, subclasses and interfaces of the tests' own.
    static readonly Func<string?>[] lookups =
    {
        Lookup<Component>(), Lookup<MeshRenderer>(), Lookup<LineTrail>(), Lookup<ShadowCaster>(),
        Lookup<ParticleEffect>(), Lookup<BalloonControl>(), Lookup<Camera>(), Lookup<Button>(),
        Lookup<PlayerControl>(), Lookup<GameControl>(), Lookup<AreaControl>(), Lookup<Autopilot>(),
        Lookup<Marked>(), Lookup<Special>(), Lookup<Plain>(), Lookup<IMarked>(), Lookup<Probe>(),
    };

    /// <summary>
    /// Static, so it carries over from test to test. A test that asserts on it sets it to zero
    /// first, and the count then proves that the checks inside callbacks were really reached.
    /// </summary>
    static int checks;

    static void AssertListsMatchWalk(string when)
    {
        // Counted before comparing. The first lookup that disagrees throws, and the message
        // carries both the moment and the type, because the same check runs at many points of a
        // frame.
        checks++;
        foreach (var lookup in lookups)
            if (lookup() is string mismatch) throw new InvalidOperationException($"{when}: {mismatch}");
    }

    /// <summary>Between frames nothing is left going: a list holds exactly what it answers, and sheds what was removed.</summary>
    static void AssertNothingStaleListed<T>(string when) where T : class
    {
        // FindAll gives what is in play, while ListedCount gives what the list still holds. A
        // destroyed component left in the list makes the second number larger, even though the
        // answers themselves are right.
        var found = new List<T>();
        HeadlessGame.current.Scene.FindAll(found);
        Assert.True(found.Count == HeadlessGame.current.Scene.ListedCount<T>(), $"{when}: {HeadlessGame.current.Scene.ListedCount<T>()} {typeof(T).Name} listed for {found.Count} in play");
    }

    /// <summary>
    /// Per tree, Marked finds four components (two Marked, two Special), Special two, Plain two and
    /// IMarked six. The second child gets no onCreate, so a creation hook fires three times, not
    /// four.
    /// </summary>
    static SceneObject Tree(string name, Action<Marked>? onCreate = null) =>
        new SceneObject(name)
            .With(new Marked { onCreate = onCreate })
            .Child(new SceneObject(name + " child")
                .With(new Plain())
                .With(new Special { onCreate = onCreate })
                .Child(new SceneObject(name + " grandchild").With(new Marked { onCreate = onCreate }).With(new Plain())))
            .Child(new SceneObject(name + " second child").With(new Special()));

    /// <summary>
    /// Searches the roots at the moment of the call, the root itself included. It throws when no
    /// root holds the name, so a step that relies on an object removed earlier fails at once.
    /// </summary>
    static SceneObject Named(string name) => HeadlessGame.current.Scene.Roots.Select(r => r.Find(name)).First(o => o != null)!;

    // Each step changes the scene between two frames; the lists are checked after the step, during
    // every per-frame step of the next frame (a checker runs first and last in creation order) and after it.
    static readonly (string step, Action act)[] script =
    {
        ("trees added", () => { HeadlessGame.current.Scene.Add(Tree("a")); HeadlessGame.current.Scene.Add(Tree("b")); }),
        ("a tree whose creation steps look up", () => HeadlessGame.current.Scene.Add(Tree("c", m => AssertListsMatchWalk($"creating {m.name}")))),
        ("a parent hidden", () => Named("a child").SetActive(false)),
        ("a root hidden", () => Named("b").SetActive(false)),
        ("components disabled", () => { Named("a").GetComponent<Marked>()!.enabled = false; Named("c child").GetComponent<Special>()!.enabled = false; }),
        ("shown again", () => { Named("a child").SetActive(true); Named("b").SetActive(true); }),
        ("enabled again", () => { Named("a").GetComponent<Marked>()!.enabled = true; }),
        ("a component added to an object in play", () => Named("b child").AddComponent(new Special())),
        ("a built tree parented under one in play", () => Tree("d").transform.SetParent(Named("a second child").transform)),
        ("a component destroyed", () => SceneObject.Destroy(Named("b grandchild").GetComponent<Plain>())),
        ("a parent destroyed", () => SceneObject.Destroy(Named("a child"))),
        ("a root destroyed", () => SceneObject.Destroy(Named("c"))),
        ("destroyed mid-frame", () => Named("b").GetComponent<Marked>()!.onUpdate = m =>
        {
            // Takes away a whole subtree, and then the very component whose update is running. The
            // lists are compared before the frame ends, when both are destroyed but the frame's
            // own work is not yet over.
            SceneObject.Destroy(Named("d"));
            SceneObject.Destroy(m.GetComponent<Marked>());
            AssertListsMatchWalk("right after destroying mid-frame");
            // Cleared so that the step cannot run twice: a second run would look for "d", find
            // nothing and throw.
            m.onUpdate = null;
        }),
        ("made and destroyed in one frame", () => SceneObject.Destroy(HeadlessGame.current.Scene.Add(Tree("e")))),
        ("a type looked up for the first time", () =>
        {
            // LateLooked is left out of the lookups array, so no earlier check has asked for it.
            // Its list has to be built from components already in the scene, and the count of 2
            // includes the one on the hidden object.
            Named("b child").AddComponent(new LateLooked());
            HeadlessGame.current.Scene.Add(new SceneObject("late").With(new LateLooked()).Hidden());
            Assert.Null(Lookup<LateLooked>()());
            Assert.Equal(2, LateListed());
        }),
        ("a scene loaded", () => HeadlessGame.current.Scene.LoadScene(1)),
        ("everything destroyed", () => { foreach (var root in HeadlessGame.current.Scene.Roots.ToArray()) SceneObject.Destroy(root); }),
    };

    static int LateListed()
    {
        var found = new List<LateLooked>();
        HeadlessGame.current.Scene.FindAll(found);
        return found.Count;
    }

    /// <summary>
    /// Each step is checked right after it acts, early and late in the next frame, and once more
    /// when that frame is over. The steps build on each other, so their order matters: "d" must be
    /// parented under "a second child" before the mid-frame step can destroy it.
    /// </summary>
    [Fact]
    public void The_type_lists_answer_as_a_walk_over_every_component_through_a_scripted_scene()
    {
        // The floor asserted at the end is three checks a step, 51 for the 17 steps.
        checks = 0;
        using var game = HeadlessGame.Start(scene: engine =>
        {
            // Only registered here. The "a scene loaded" step runs it later through LoadScene(1).
            engine.Scene.Register(1, () => engine.Scene.Add(Tree("loaded")));
            // Added before the script's trees, so its probe comes ahead of theirs in creation
            // order.
            engine.Scene.Add(new SceneObject("first checker").With(new Probe(_ => AssertListsMatchWalk("early in a frame"))));
            // Survives the scene load, so the lists must keep some entries while they drop the
            // others.
            SceneObject.KeepAcrossLoads(engine.Scene.Add(new SceneObject("kept").With(new Marked())));
            AssertListsMatchWalk("building the first scene");
        });
        foreach (var (step, act) in script)
        {
            act();
            AssertListsMatchWalk($"after '{step}'");
            // Made anew after each step, so that it comes after whatever the step created and sees
            // the frame when the others have had their turn.
            var last = game.Scene.Add(new SceneObject("last checker").With(new Probe(_ => AssertListsMatchWalk($"late in the frame after '{step}'"))));
            game.Frames(1);
            AssertListsMatchWalk($"the frame after '{step}'");
            AssertNothingStaleListed<Component>($"the frame after '{step}'");
            AssertNothingStaleListed<IMarked>($"the frame after '{step}'");
            // Removed, with a frame to let it go, so that the next step starts without it and the
            // next checker is again the last one.
            SceneObject.Destroy(last);
            game.Frames(1);
        }
        // At least the checks around each step and the late checker's in the frame after it.
        Assert.True(checks >= 3 * script.Length, $"only {checks} checks ran");
        // The last step destroyed each root, the kept one included, and the frames after it must
        // have removed them.
        Assert.Empty(game.Scene.Roots);
    }

    [Fact]
    public void A_creation_step_finds_what_was_created_before_it_and_not_the_rest_of_its_tree()
    {
        var seen = new List<string>();
        using var game = HeadlessGame.Start(scene: engine => engine.Scene.Add(Tree("a", m =>
        {
            // Looked up from inside the creation step, while the rest of the tree is still to
            // come. "a child" is found because its Special is also a Marked.
            var found = new List<Marked>();
            engine.Scene.FindAll(found);
            seen.Add($"{m.name}: {string.Join(", ", found.Select(f => f.name))}");
        })));
        // Parents first: each sees itself and those above it, none of those built after it.
        Assert.Equal(new[] { "a: a", "a child: a, a child", "a grandchild: a, a child, a grandchild" }, seen);
    }

    /// <summary>
    /// The first game is disposed before the second starts, so anything found before "new" is added
    /// would be left over from the old session.
    /// </summary>
    [Fact]
    public void A_new_session_starts_with_empty_lists_that_fill_again()
    {
        using (var first = HeadlessGame.Start(scene: engine => engine.Scene.Add(Tree("old"))))
            AssertListsMatchWalk("in the first session");
        using var second = HeadlessGame.Start(scene: engine =>
        {
            Assert.Null(engine.Scene.FindActive<Marked>());
            engine.Scene.Add(Tree("new"));
        });
        AssertListsMatchWalk("in the second session");
        var found = new List<Marked>();
        second.Scene.FindAll(found);
        // Depth first: the grandchild comes before the second child. Plain components are absent,
        // since they are no Marked.
        Assert.Equal(new[] { "new", "new child", "new grandchild", "new second child" }, found.Select(m => m.name));
    }

    [Fact]
    public void In_an_autopiloted_run_through_an_area_change_every_frame_finds_what_a_walk_finds()
    {
        checks = 0;
        using var game = HeadlessGame.Start(seed: 2, frames: 1);
        game.Scene.Add(new SceneObject("Autopilot")).AddComponent(new Autopilot() { runsWanted = 2 });
        // Mid-frame as well as between frames: after the pilot's step and the player's, before the removals.
        game.Scene.Add(new SceneObject("checker").With(new Probe(_ => AssertListsMatchWalk($"during frame {game.Time.frameCount}"))));
        // Filled after the first 300 frames with the pickups of the old area, and kept so that
        // their fate can be checked after the change.
        var before = new List<BalloonControl>();
        for (int frame = 0; frame < 5 * 60; frame++)
        {
            game.Frames(1);
            AssertListsMatchWalk($"after frame {game.Time.frameCount}");
        }
        game.Scene.FindAll(before);
        Assert.NotEmpty(before);

        // The new area is built within this call, so the check right after it compares the lists
        // before any frame has run.
        game.GameControl.ResetGame(true);
        AssertListsMatchWalk("right after the new area was built");
        for (int frame = 0; frame < 4 * 60; frame++)
        {
            game.Frames(1);
            AssertListsMatchWalk($"after frame {game.Time.frameCount}");
        }
        // Checked only after 240 more frames, when the old area's removals are long over and the
        // lists should hold nothing but the new area's components.
        AssertNothingStaleListed<MeshRenderer>("after the area change");
        AssertNothingStaleListed<BalloonControl>("after the area change");
        Assert.All(before, b => Assert.True(b.isDestroyed, "the old area's pickups went with it"));
        Assert.True(checks >= 9 * 60, $"only {checks} checks ran");
    }
}
