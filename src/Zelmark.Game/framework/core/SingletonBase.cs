using Zelmark.Engine;

namespace brio;

/// <summary>
/// What the two component singletons share: the instance per class, set by the first one that wakes and kept
/// across scene changes, the Init and Dispose hooks and self-destruction. How the instance is found or made on
/// first use is each singleton's own (<see cref="MonoSingleton{T}"/>, <see cref="MonoResSingleton{T}"/>).
/// </summary>
public abstract class SingletonBase<T> : Behaviour where T : SingletonBase<T>
{
    public static T? m_instance;

    static SingletonBase() => FrameworkStatics.OnReset(() => m_instance = null);

    /// <summary>The live instance, or the one make finds or creates when there is none (or it was destroyed).</summary>
    protected static T Live(Func<T> make)
    {
        if (!m_instance)
        {
            m_instance = null;
            m_instance = make();
        }
        return m_instance!;
    }

    /// <summary>A bare instance on a fresh persistent object named after the class.</summary>
    protected static T MakeBare()
    {
        var go = new SceneObject(typeof(T).Name);
        SceneObject.DontDestroyOnLoad(go);
        return (T)go.AddComponent(typeof(T));
    }

    protected override void Awake()
    {
        if (!m_instance) m_instance = (T)this;
        SceneObject.DontDestroyOnLoad(gameObject);
        Init();
    }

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
