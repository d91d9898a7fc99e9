using Skitter.Platform;

namespace Skitter.Core;

/// <summary>
/// Base of the game's long-lived services: one component per class, reached from anywhere through
/// <see cref="Instance"/>. A service missing from the scene is made on first access; a second one
/// destroys itself at creation so only the first survives.
/// </summary>
public abstract class MonoSingleton<T> : Component, IAwake, IOnDestroy, IApplicationQuit
    where T : MonoSingleton<T>
{
    private static T m_Instance;
    private static bool shuttingDown;

    static MonoSingleton()
    {
        // Tests and restarts run many scenes in one process: quitting one run must not leave the
        // next without its services, and an instance of an older scene is not this run's service.
        Scene.Activated += OnSceneActivated;
    }

    private static void OnSceneActivated(Scene scene)
    {
        shuttingDown = false;
        if (m_Instance != null && m_Instance.Scene != scene) m_Instance = null;
    }

    /// <summary>
    /// True when this component found another live instance at creation and destroyed its own entity.
    /// A derived service's own creation work must return at once when this is set.
    /// </summary>
    protected bool IsDuplicate { get; private set; }

    /// <summary>The service of class T, or null while the game is not running or is shutting down.</summary>
    public static T Instance
    {
        get
        {
            if (Alive(m_Instance)) return m_Instance;
            m_Instance = null;
            var scene = Scene.Active;
            if (shuttingDown || scene == null || !scene.IsPlaying) return null;

            m_Instance = scene.FindComponent<T>();
            if (m_Instance == null)
            {
                string name = typeof(T).Name;
                Log.Warning("No instance of " + name + ", a temporary one is created.");
                var entity = scene.CreateEntity("Temp Instance of " + name);
                // Its creation step runs inside AddComponent and records it.
                m_Instance = (T)entity.AddComponent(typeof(T));
            }
            return m_Instance;
        }
    }

    /// <summary>The service if one is alive in the running scene; never makes one (for probes and teardown).</summary>
    public static T Existing => Alive(m_Instance) && m_Instance.Scene == Scene.Active ? m_Instance : null;

    void IAwake.Awake() => Awake();

    /// <summary>Records this component as the service, or destroys its entity when another already is.</summary>
    protected virtual void Awake()
    {
        if (!Alive(m_Instance))
        {
            m_Instance = (T)this;
            return;
        }
        if (m_Instance == this) return;

        IsDuplicate = true;
        Log.Error("Another instance of " + GetType().Name + " is already exist! Destroying self...");
        Scene.Destroy(Entity);
    }

    void IOnDestroy.OnDestroy() => OnDestroy();

    protected virtual void OnDestroy()
    {
        if (m_Instance == this) m_Instance = null;
    }

    void IApplicationQuit.OnApplicationQuit()
    {
        m_Instance = null;
        shuttingDown = true;
    }
}
