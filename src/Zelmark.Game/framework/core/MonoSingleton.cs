using Zelmark.Engine;

namespace brio;

/// <summary>
/// A process-wide component: the first one created (or standing in the scene) is the instance; otherwise one
/// is made on first use on a fresh object named after the class. It survives scene changes.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>
{
    public static T? m_instance;

    static MonoSingleton() => FrameworkStatics.OnReset(() => m_instance = null);

    public static T Instance
    {
        get
        {
            if (!m_instance)
            {
                m_instance = null;
                var found = SceneObject.FindObjectOfType<T>();
                if (found != null) m_instance = found;
                else
                {
                    var go = new SceneObject(typeof(T).Name);
                    var made = (T)go.AddComponent(typeof(T));
                    m_instance = made;
                }
            }
            return m_instance!;
        }
    }

    protected override void Awake()
    {
        if (!m_instance) m_instance = (T)this;
        SceneObject.DontDestroyOnLoad(gameObject);
        Init();
    }

    // Virtual slots in this order: Init, Dispose.

    /// <summary>Runs once when the component is created.</summary>
    public virtual void Init() { }

    /// <summary>Runs from <see cref="DestroySelf"/>.</summary>
    public virtual void Dispose() { }

    public void DestroySelf()
    {
        Dispose();
        m_instance = null;
        SceneObject.Destroy(gameObject);
    }
}
