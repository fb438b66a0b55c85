/// <summary>
/// The base of the six services. <c>Instance</c> yields the one component of type T: the one in the
/// scene when there is one, otherwise one made on the spot on an object of its own that survives
/// scene loads. Once the application quits or any T is destroyed, T is shut down for good.
/// </summary>
public abstract class Singleton<T> : Component where T : Component, new()
{
    static bool m_ShuttingDown = false;
    static object m_Lock = new object();
    static T? m_Instance;

    static Singleton()
    {
        // A process may host one game after another (tests, the soak); each starts with fresh statics.
        Engine.SessionReset += () =>
        {
            m_ShuttingDown = false;
            m_Lock = new object();
            m_Instance = null;
        };
    }

    /// <summary>
    /// The service. After shut-down every read logs a warning and yields null; the game's callers do
    /// not test for that, because the services are meant to outlive all game logic.
    /// </summary>
    public static T Instance
    {
        get
        {
            if (m_ShuttingDown)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed. Returning null.");
                return null!;
            }
            // The game reads its services many times a frame: the one already found needs no lock.
            var found = m_Instance;
            if (found != null && !found.isDestroyed) return found;
            lock (m_Lock)
            {
                if (m_Instance == null || m_Instance.isDestroyed)
                {
                    m_Instance = Scene.FindActive<T>();
                    if (m_Instance == null)
                    {
                        var singletonObject = SceneObject.Spawn("");
                        m_Instance = singletonObject.AddComponent(new T());
                        singletonObject.name = typeof(T).Name + " (Singleton)";
                        SceneObject.KeepAcrossLoads(singletonObject);
                    }
                }
                return m_Instance;
            }
        }
    }

    protected internal sealed override void OnQuitting() => m_ShuttingDown = true;

    protected internal sealed override void OnDestroyed() => m_ShuttingDown = true;
}
