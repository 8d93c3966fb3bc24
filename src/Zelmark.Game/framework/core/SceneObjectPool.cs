using System.Numerics;
using Zelmark.Engine;

namespace brio;

/// <summary>
/// Scene objects cloned from a template and recycled last in, first out. Released objects are hidden by
/// deactivation, or (autoActive false) by one move far out of sight, which is cheaper for many small things.
/// </summary>
public class SceneObjectPool<T> where T : Component
{
    static readonly Vector3 HiddenPosition = new(0, 10000, 0);

    public readonly Stack<T> m_Stack = new();
    public readonly AcHandler<T>? m_ActionOnGet;
    public readonly AcHandler<T>? m_ActionOnRelease;
    public SceneObject Temp;
    public bool autoActive;
    public Transform? mParent;

    public int countAll { get; private set; }
    public int countActive => countAll - countInactive;
    public int countInactive => m_Stack.Count;

    public SceneObjectPool(SceneObject _go, AcHandler<T>? actionOnGet = null, AcHandler<T>? actionOnRelease = null, Transform? parent = null, bool _autoActive = true)
    {
        Temp = _go;
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
        mParent = parent;
        autoActive = _autoActive;
    }

    public T Get() => Get(mParent);

    /// <summary>A recycled object keeps its current parent; only new clones go under parent.</summary>
    public T Get(Transform? parent)
    {
        T? element = null;
        while (m_Stack.Count > 0)
        {
            var e = m_Stack.Pop();
            if (e) { element = e; break; }
            // Destroyed with its old parent while parked: it cannot be handed out again.
            countAll--;
        }
        if (element == null)
        {
            var go = SceneObject.Instantiate(Temp, parent);
            element = go.GetComponent<T>() ?? (T)go.AddComponent(typeof(T));
            countAll++;
        }
        if (autoActive) element.SceneObject.SetActive(true);
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    public void Release(T element)
    {
        if (autoActive) element.SceneObject.SetActive(false);
        else element.Transform.Position = HiddenPosition;
        m_ActionOnRelease?.Invoke(element);
        m_Stack.Push(element);
    }
}
