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

    internal Engine? ownEngine;

    /// <summary>The engine of the scene the component is in; a component in no scene yet has none to reach.</summary>
    public Engine engine => ownEngine ?? EngineOfScene();

    // Read many times a tick: the common case above stays small enough to be inlined.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    Engine EngineOfScene() => gameObject?.scene?.engine ?? throw new InvalidOperationException($"The component {GetType().Name} is in no scene yet, so it has no engine.");

    // Named as their types, so a step reads "Time.deltaTime" as before: the instance for what
    // changes, the type for its constants ("Time.tickRate").
    protected Time Time => engine.Time;
    protected Scene Scene => engine.Scene;
    protected Input Input => engine.Input;
    protected Physics Physics => engine.Physics;
    protected Storage Storage => engine.Storage;
    protected Log Log => engine.Log;
    protected UiFocus UiFocus => engine.UiFocus;
    protected UiEvents UiEvents => engine.UiEvents;
    protected Screen Screen => engine.Screen;
    protected Graphics Graphics => engine.Graphics;
    protected Application Application => engine.Application;
    protected Mixer Mixer => engine.Mixer;
    protected AudioListener AudioListener => engine.AudioListener;
    protected Rng Rng => engine.Rng;
    protected ScreenCapture ScreenCapture => engine.ScreenCapture;
    protected SocialSdk SocialSdk => engine.SocialSdk;
    protected Faults Faults => engine.Faults;
    protected UserFolders UserFolders => engine.UserFolders;
    protected Clipboard Clipboard => engine.Clipboard;
    protected Ui Ui => engine.Ui;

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
    public Routine StartRoutine(IEnumerator<Wait> body) => engine.Routines.Start(this, body);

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
