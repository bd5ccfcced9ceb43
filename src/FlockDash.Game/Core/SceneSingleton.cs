namespace FlockDash.Game.Core;

/// <summary>
/// Gives a manager component exactly one instance: the one in the scene, or one created on first
/// lookup on an object named "(Singleton) " plus the type's full name that survives scene loads.
/// Once the instance has been torn down, lookups of that type yield null for the rest of the run
/// (objects torn down in any order at exit must not create new managers), so code that uses a
/// singleton from its own teardown has to accept null.
/// Deriving managers put their teardown into <see cref="Destroy"/>, not into OnDestroy.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>, new()
{
    private static T? m_Instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    static SceneSingleton()
    {
        // every engine context starts with no cached instance and the lookup open again
        EngineContext.RegisterReset(static () =>
        {
            lock (_lock)
            {
                m_Instance = null;
                applicationIsQuitting = false;
            }
        });
    }

    /// <summary>The single instance of T, found or created; null once T's instance has been torn down.</summary>
    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting) return null;
            lock (_lock)
            {
                if (!m_Instance.IsAlive())
                {
                    var found = SceneObject.FindObjectsOfType<T>();
                    m_Instance = found.Count > 0 ? found[0] : null;
                    if (found.Count <= 1 && m_Instance == null)
                    {
                        var singleton = new SceneObject("(Singleton) " + typeof(T).FullName);
                        m_Instance = singleton.AddComponent<T>();
                        SceneObject.DontDestroyOnLoad(singleton);
                    }
                }
                return m_Instance;
            }
        }
    }

    /// <summary>The manager's teardown; runs once, before lookups of T are closed.</summary>
    protected virtual void Destroy() { }

    protected sealed override void OnDestroy()
    {
        if (!applicationIsQuitting) Destroy();
        applicationIsQuitting = true;
    }
}
