namespace Skyskipper.Platform;

/// <summary>
/// A piece of behaviour on a scene object. The engine calls its steps at fixed moments: creation
/// (when the component enters the scene), start (once, before its first frame), the per-frame step,
/// and the events below. Overrides do not need to call the base.
/// </summary>
public abstract class Component
{
    public SceneObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;

    /// <summary>A disabled component keeps its state but gets no per-frame step.</summary>
    public bool enabled = true;

    internal bool created;
    internal bool started;
    internal bool destroyPending;

    /// <summary>True once the engine has removed the component (or its object) at the end of a frame.</summary>
    public bool isDestroyed { get; internal set; }

    public string name => gameObject.name;
    public string tag => gameObject.tag;

    /// <summary>True when the reference is set and the component has not been destroyed.</summary>
    public static bool Exists(Component? component) => component != null && !component.isDestroyed;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnQuitting() { }
    protected internal virtual void OnContactBegin(Contact contact) { }
    protected internal virtual void OnContactStay(Contact contact) { }
    protected internal virtual void OnTriggerEnter(SceneObject other) { }

    /// <summary>
    /// Starts a routine on this component: its first part runs now, inside this call; the engine
    /// resumes it after each wait. It stops when the component's object is destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> body) => Routines.Start(this, body);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>Whether the engine runs the per-frame step: enabled, started and on an active object.</summary>
    internal bool IsRunnable => enabled && !destroyPending && !isDestroyed && gameObject.activeInHierarchy;
}

/// <summary>A touch between two bodies, as the contact events report it.</summary>
public readonly struct Contact
{
    public readonly SceneObject other;
    public readonly Vector3 point;
    public readonly Vector3 normal;

    public Contact(SceneObject other, Vector3 point, Vector3 normal)
    {
        this.other = other;
        this.point = point;
        this.normal = normal;
    }
}
