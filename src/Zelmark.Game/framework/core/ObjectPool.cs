namespace brio;

/// <summary>
/// Untyped objects recycled last in, first out. A get from a non-empty pool hands out whatever lies on top,
/// whatever its type: keep one pool per kind of object.
/// </summary>
public class ObjectPool
{
    public readonly Stack<object> m_Stack = new();
    public readonly AcHandler<object>? m_ActionOnGet;
    public readonly AcHandler<object>? m_ActionOnRelease;

    public int countAll { get; private set; }
    public int countActive => countAll - countInactive;
    public int countInactive => m_Stack.Count;

    public ObjectPool() { }

    public ObjectPool(AcHandler<object>? actionOnGet, AcHandler<object>? actionOnRelease)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
    }

    public object Get(Type t)
    {
        object element;
        if (m_Stack.Count == 0)
        {
            element = Activator.CreateInstance(t) ?? throw new ArgumentException("cannot create " + t, nameof(t));
            countAll++;
        }
        else element = m_Stack.Pop();
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    public void Release(object element)
    {
        // A null on the stack would later be handed out as an object.
        if (element == null) return;
        m_ActionOnRelease?.Invoke(element);
        m_Stack.Push(element);
    }
}
