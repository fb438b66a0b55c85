using System.Runtime.CompilerServices;

namespace Skyskipper.Platform;

/// <summary>
/// The objects in play. Adding an object runs the creation steps of its tree; destroying one marks
/// it, and the engine removes it after the frame's per-frame steps, before drawing.
/// </summary>
public sealed class Scene
{
    public Engine engine { get; }
    Log Log => engine.Log;
    Faults Faults => engine.Faults;
    Routines Routines => engine.Routines;

    internal Scene(Engine engine) => this.engine = engine;

    readonly List<SceneObject> roots = new();
    readonly List<Component> live = new();
    readonly List<Component> awaitingStart = new();
    readonly List<SceneObject> doomedObjects = new();
    readonly List<Component> doomedComponents = new();
    readonly Dictionary<int, Action> builds = new();
    int? pendingLoad;
    int objectCount;

    // Every type looked up keeps the components of that type (subclasses and implementers too) in
    // creation order, from their creation steps until they are removed: a drawn frame asks for the
    // renderer's meshes, trails, casters and effects and the pilot's pickups, and a walk over every
    // component for each of them stood high among the main thread's costs.
    readonly List<TypeList> typeLists = new();
    // This scene's list of each type looked up, by the type's number for the process.
    TypeList?[] listed = new TypeList?[16];
    // For each kind of component made, the lists it belongs to; dropped whenever a list is added.
    readonly Dictionary<Type, TypeList[]> listsOfKind = new();

    public IReadOnlyList<SceneObject> Roots => roots;

    // The moving things drawn between ticks: their places are noted before each tick.
    readonly List<Transform> betweenTicks = new();

    internal void DrawnBetweenTicks(Transform t) => betweenTicks.Add(t);

    internal void BeforeTick()
    {
        for (int i = betweenTicks.Count - 1; i >= 0; i--)
        {
            var t = betweenTicks[i];
            if (t.gameObject.isDestroyed) betweenTicks.RemoveAt(i);
            else t.BeforeTick();
        }
    }

    /// <summary>The camera the window draws through: the shown one tagged as the main camera.</summary>
    public Camera? mainCamera
    {
        get
        {
            if (Component.Exists(cachedCamera) && cachedCamera!.tag == Camera.mainCameraTag && cachedCamera.gameObject.activeInHierarchy) return cachedCamera;
            cachedCamera = null;
            // Asked every frame while no camera is shown (the frames of a scene load): no new list each time.
            camerasFound.Clear();
            FindAll(camerasFound);
            foreach (var c in camerasFound)
                if (c.tag == Camera.mainCameraTag && c.gameObject.activeInHierarchy) return cachedCamera = c;
            return null;
        }
    }

    Camera? cachedCamera;
    readonly List<Camera> camerasFound = new();

    /// <summary>Creates an empty object directly in the scene.</summary>
    public SceneObject Spawn(string name, string tag = SceneObject.untagged) => Add(new SceneObject(name, tag));

    /// <summary>Objects now in the scene, every level of the tree counted.</summary>
    public int ObjectCount => objectCount;

    public int ComponentCount => live.Count;

    /// <summary>Puts a built object (and its whole tree) into the scene at the top level.</summary>
    public SceneObject Add(SceneObject root)
    {
        if (root.scene != null && root.scene != this) throw new InvalidOperationException($"'{root.name}' belongs to another game's scene.");
        if (root.isDestroyed) throw new InvalidOperationException($"'{root.name}' was destroyed and cannot return.");
        if (root.transform.parent != null) root.transform.SetParent(null);
        if (!roots.Contains(root)) roots.Add(root);
        if (!root.isLive) Admit(root);
        return root;
    }

    /// <summary>Brings a tree into the scene: every object becomes live, then the creation steps run in tree order.</summary>
    internal void Admit(SceneObject top)
    {
        var fresh = new List<Component>();
        Collect(top, fresh);
        foreach (var c in fresh) Create(c);
    }

    void Collect(SceneObject o, List<Component> fresh)
    {
        if (o.isLive || o.isDestroyed) return;
        o.MarkLive(this);
        if (o.transform.drawnBetweenTicks) betweenTicks.Add(o.transform);
        objectCount++;
        fresh.AddRange(o.ComponentList);
        foreach (var child in o.transform.Children) Collect(child.gameObject, fresh);
    }

    internal void Register(Component c) => Create(c);

    void Create(Component c)
    {
        if (c.created) return;
        c.created = true;
        c.ownEngine = engine;
        live.Add(c);
        foreach (var list in ListsOf(c)) list.members.Add(c);
        awaitingStart.Add(c);
        try { c.OnCreate(); }
        catch (Exception e) { Faults.Report(e, $"the creation step of {c.GetType().Name} on '{c.name}'"); }
    }

    internal void RootsChanged(SceneObject o)
    {
        if (!o.isLive) return;
        if (o.transform.parent == null) { if (!roots.Contains(o)) roots.Add(o); }
        else roots.Remove(o);
    }

    public void Destroy(SceneObject? target)
    {
        if (target == null || target.isDestroyed || target.destroyPending) return;
        target.destroyPending = true;
        foreach (var c in target.ComponentList) c.destroyPending = true;
        foreach (var child in target.transform.Children) Destroy(child.gameObject);
        doomedObjects.Add(target);
    }

    public void Destroy(Component? target)
    {
        if (target == null || target.isDestroyed || target.destroyPending) return;
        target.destroyPending = true;
        doomedComponents.Add(target);
    }

    /// <summary>The first active, enabled component of type T in the scene, or none.</summary>
    public T? FindActive<T>() where T : class
    {
        var members = ListOf<T>().members;
        for (int i = 0; i < members.Count; i++)
        {
            var c = members[i];
            if (c.enabled && !c.destroyPending && !c.isDestroyed && c.gameObject.activeInHierarchy) return Unsafe.As<T>(c);
        }
        return null;
    }

    /// <summary>
    /// Every component of type T in the scene that is not going, in creation order, shown or hidden,
    /// enabled or not: the caller decides what it wants of them.
    /// </summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        var members = ListOf<T>().members;
        for (int i = 0; i < members.Count; i++)
        {
            var c = members[i];
            if (!c.destroyPending && !c.isDestroyed) into.Add(Unsafe.As<T>(c));
        }
    }

    /// <summary>What <see cref="FindActive{T}"/> finds, by walking every component: kept to check the lists against.</summary>
    internal T? FindActiveByWalk<T>() where T : class
    {
        foreach (var c in live)
            if (c is T t && c.enabled && !c.destroyPending && !c.isDestroyed && c.gameObject.activeInHierarchy) return t;
        return null;
    }

    /// <summary>What <see cref="FindAll{T}"/> finds, by walking every component: kept to check the lists against.</summary>
    internal void FindAllByWalk<T>(List<T> into) where T : class
    {
        foreach (var c in live)
            if (c is T t && !c.destroyPending && !c.isDestroyed) into.Add(t);
    }

    /// <summary>How many components T's list holds, the destroyed ones not yet swept out included.</summary>
    internal int ListedCount<T>() where T : class => ListOf<T>().members.Count;

    /// <summary>The components listed for a type looked up; a type's first lookup lists what is already there.</summary>
    sealed class TypeList
    {
        public readonly Type type;
        public readonly List<Component> members = new();
        // Members destroyed since the last compaction: a list none of whose members went is left as it is.
        public int retired;

        public TypeList(Type type) => this.type = type;
    }

    // A number for each type looked up, the same for every scene of the process: each scene keeps
    // its lists in an array by it, so a lookup costs an index, never a dictionary's hashing. A
    // number, once given, stands for its type for good.
    static int typesNumbered;

    static class Numbered<T> where T : class
    {
        public static readonly int number = Interlocked.Increment(ref typesNumbered) - 1;
    }

    TypeList ListOf<T>() where T : class
    {
        int number = Numbered<T>.number;
        if (number < listed.Length && listed[number] is { } known) return known;
        if (number >= listed.Length) Array.Resize(ref listed, Math.Max(number + 1, listed.Length * 2));
        var list = listed[number] = new TypeList(typeof(T));
        foreach (var c in live)
            if (c is T && !c.isDestroyed) list.members.Add(c);
        typeLists.Add(list);
        listsOfKind.Clear();
        return list;
    }

    TypeList[] ListsOf(Component c)
    {
        var kind = c.GetType();
        if (listsOfKind.TryGetValue(kind, out var lists)) return lists;
        int n = 0;
        foreach (var list in typeLists)
            if (list.type.IsAssignableFrom(kind)) n++;
        lists = n == 0 ? Array.Empty<TypeList>() : new TypeList[n];
        n = 0;
        foreach (var list in typeLists)
            if (list.type.IsAssignableFrom(kind)) lists[n++] = list;
        listsOfKind[kind] = lists;
        return lists;
    }

    /// <summary>Declares how scene <paramref name="index"/> is built, for <see cref="LoadScene"/>.</summary>
    public void Register(int index, Action build) => builds[index] = build;

    /// <summary>
    /// Replaces every object not kept across loads with scene <paramref name="index"/>, at the start
    /// of the next frame. An index with no scene behind it costs a log line and nothing else.
    /// </summary>
    public void LoadScene(int index)
    {
        if (!builds.ContainsKey(index))
        {
            Log.Warning($"Scene {index} does not exist; staying in the current scene.");
            return;
        }
        pendingLoad = index;
    }

    internal void LoadPending()
    {
        if (pendingLoad is not int index) return;
        pendingLoad = null;
        foreach (var root in roots.ToArray())
            if (!root.keepAcrossLoads) Destroy(root);
        FlushDestroyed();
        builds[index]();
    }

    internal void RunStarts()
    {
        if (awaitingStart.Count == 0) return;
        // A start step may add objects; those wait for the next frame, like anything made mid-frame.
        int n = awaitingStart.Count;
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            var c = awaitingStart[i];
            if (c.isDestroyed || c.destroyPending) continue;
            if (!c.IsRunnable) { awaitingStart[kept++] = c; continue; }
            c.started = true;
            try { c.OnStart(); }
            catch (Exception e) { Faults.Report(e, $"the start step of {c.GetType().Name} on '{c.name}'"); }
        }
        int added = awaitingStart.Count - n;
        for (int i = 0; i < added; i++) awaitingStart[kept + i] = awaitingStart[n + i];
        awaitingStart.RemoveRange(kept + added, awaitingStart.Count - kept - added);
    }

    internal void RunUpdates()
    {
        int n = live.Count;
        for (int i = 0; i < n; i++)
        {
            var c = live[i];
            if (!c.started || !c.IsRunnable) continue;
            try { c.OnUpdate(); }
            catch (Exception e) { Faults.Report(e, $"the per-frame step of {c.GetType().Name} on '{c.name}'"); }
        }
    }

    /// <summary>Removes what was destroyed during the frame; their destroyed steps run now.</summary>
    internal void FlushDestroyed()
    {
        while (doomedObjects.Count > 0 || doomedComponents.Count > 0)
        {
            var objects = doomedObjects.ToArray();
            var components = doomedComponents.ToArray();
            doomedObjects.Clear();
            doomedComponents.Clear();
            foreach (var c in components) RemoveComponent(c);
            foreach (var o in objects) RemoveTree(o, top: true);
        }
        if (removedSinceCompact > 0) Compact();
    }

    int removedSinceCompact;

    void RemoveTree(SceneObject o, bool top)
    {
        if (o.isDestroyed) return;
        if (top)
        {
            o.transform.DetachForDestruction();
            roots.Remove(o);
        }
        foreach (var child in o.transform.Children.ToArray()) RemoveTree(child.gameObject, top: false);
        foreach (var c in o.ComponentList) Retire(c);
        if (o.isLive) objectCount--;
        o.MarkDestroyed();
    }

    void RemoveComponent(Component c)
    {
        if (c.isDestroyed) return;
        Retire(c);
        c.gameObject.ComponentList.Remove(c);
    }

    void Retire(Component c)
    {
        if (c.isDestroyed) return;
        c.destroyPending = true;
        c.isDestroyed = true;
        removedSinceCompact++;
        Routines.StopAll(c);
        if (!c.created) return;
        foreach (var list in ListsOf(c)) list.retired++;
        try { c.OnDestroyed(); }
        catch (Exception e) { Faults.Report(e, $"the destroyed step of {c.GetType().Name} on '{c.name}'"); }
    }

    void Compact()
    {
        live.RemoveAll(c => c.isDestroyed);
        awaitingStart.RemoveAll(c => c.isDestroyed);
        // In place and in order, one pass a list, however many went: an area change removes thousands.
        foreach (var list in typeLists)
        {
            if (list.retired == 0) continue;
            list.members.RemoveAll(static c => c.isDestroyed);
            list.retired = 0;
        }
        removedSinceCompact = 0;
    }

    internal void Quit()
    {
        foreach (var c in live.ToArray())
        {
            if (c.isDestroyed) continue;
            try { c.OnQuitting(); }
            catch (Exception e) { Faults.Report(e, $"the quitting step of {c.GetType().Name} on '{c.name}'"); }
        }
    }
}
