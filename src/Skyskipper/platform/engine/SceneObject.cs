namespace Skyskipper.Platform;

/// <summary>
/// An object of the scene: a name, a tag, shown or hidden, a transform with parent and children,
/// and components. An object built in code stays outside the scene until it is added (or parented
/// under an object in the scene); then the creation steps of its whole tree run, parents first.
/// </summary>
public sealed class SceneObject
{
    public const string untagged = "Untagged";

    public string name;
    public string tag;
    public Transform transform { get; }

    readonly List<Component> components = new();

    public bool activeSelf { get; private set; } = true;

    /// <summary>Shown, and every parent shown too.</summary>
    public bool activeInHierarchy { get; private set; } = true;

    /// <summary>In the scene: its components get their steps.</summary>
    public bool isLive { get; private set; }

    public bool isDestroyed { get; private set; }

    /// <summary>The scene the object is in, from the moment it enters one; none before.</summary>
    public Scene? scene { get; private set; }

    /// <summary>Destroyed, or marked to go at the end of this frame.</summary>
    public bool isGoing => isDestroyed || destroyPending;
    internal bool destroyPending;
    internal bool keepAcrossLoads;

    public SceneObject(string name, string tag = untagged)
    {
        this.name = name;
        this.tag = tag;
        transform = new Transform(this);
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Adds a component; on an object in the scene its creation step runs at once.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.gameObject != null) throw new InvalidOperationException("A component belongs to one object only.");
        component.gameObject = this;
        components.Add(component);
        if (isLive) scene!.Register(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Fluent form of <see cref="AddComponent{T}(T)"/> for templates.</summary>
    public SceneObject With(Component component)
    {
        AddComponent(component);
        return this;
    }

    /// <summary>Fluent form for templates: <paramref name="child"/> keeps its local values under this object.</summary>
    public SceneObject Child(SceneObject child)
    {
        child.transform.SetParent(transform, worldPositionStays: false);
        return this;
    }

    public SceneObject At(Vector3 localPosition)
    {
        transform.localPosition = localPosition;
        return this;
    }

    public SceneObject Scaled(Vector3 localScale)
    {
        transform.localScale = localScale;
        return this;
    }

    public SceneObject Turned(Vector3 localEulerAngles)
    {
        transform.localEulerAngles = localEulerAngles;
        return this;
    }

    public SceneObject Hidden()
    {
        SetActive(false);
        return this;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyPending && !c.isDestroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyPending && !c.isDestroyed) into.Add(t);
        foreach (var child in transform.Children) child.gameObject.GetComponentsInChildren(into);
    }

    /// <summary>The first descendant (or this object) with the given name, depth first.</summary>
    public SceneObject? Find(string objectName)
    {
        if (name == objectName) return this;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.Find(objectName);
            if (found != null) return found;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    public static void Destroy(SceneObject? target)
    {
        if (target == null) return;
        if (target.scene != null) target.scene.Destroy(target);
        else target.DestroyOutsideScene();
    }

    public static void Destroy(Component? target)
    {
        if (target == null) return;
        if (target.gameObject?.scene is { } scene) scene.Destroy(target);
        else if (!target.isDestroyed) target.destroyPending = target.isDestroyed = true;
    }

    // An object that never entered a scene has no steps to run and nothing to leave: it is gone at once.
    void DestroyOutsideScene()
    {
        if (isDestroyed) return;
        foreach (var c in components) c.destroyPending = c.isDestroyed = true;
        foreach (var child in transform.Children) child.gameObject.DestroyOutsideScene();
        isDestroyed = true;
    }

    /// <summary>Keeps this object (it must stand at the top of the scene) when another scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject target) => target.transform.Root().gameObject.keepAcrossLoads = true;

    internal void ParentChanged()
    {
        RefreshActive();
        var parent = transform.parent?.gameObject;
        if (parent != null && parent.isLive && !isLive) parent.scene!.Admit(this);
        scene?.RootsChanged(this);
    }

    void RefreshActive()
    {
        bool value = activeSelf && (transform.parent == null || transform.parent.gameObject.activeInHierarchy);
        if (value == activeInHierarchy) return;
        activeInHierarchy = value;
        foreach (var child in transform.Children) child.gameObject.RefreshActive();
    }

    internal void MarkLive(Scene into)
    {
        isLive = true;
        scene = into;
    }

    internal void MarkDestroyed()
    {
        isDestroyed = true;
        isLive = false;
    }

    internal List<Component> ComponentList => components;

    public override string ToString() => name;
}

static class TransformExtensions
{
    public static Transform Root(this Transform t)
    {
        while (t.parent != null) t = t.parent;
        return t;
    }
}
