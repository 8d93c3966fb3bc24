/*
 * Hands out instances of T from a stack and creates one only when the stack is empty. Callers pair
 * each Get with one Release, since a second Release of the same object would put it on the stack
 * twice.
 */
namespace brio;

/// <summary>Plain objects recycled last in, first out.</summary>
public class ObjectPool<T> where T : class, new()
{
    public readonly Stack<T> m_Stack = new();
    public readonly AcHandler<T>? m_ActionOnGet;
    public readonly AcHandler<T>? m_ActionOnRelease;

    public int countAll { get; private set; }
    /// <summary>
    /// With 3 created and 1 parked, 3 - 1 = 2 are in use.
    /// </summary>
    public int countActive => countAll - countInactive;
    public int countInactive => m_Stack.Count;

    public ObjectPool() { }

    public ObjectPool(AcHandler<T>? actionOnGet, AcHandler<T>? actionOnRelease)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
    }

    public T Get()
    {
        T element;
        if (m_Stack.Count == 0)
        {
            element = new T();
            countAll++;
        }
        else element = m_Stack.Pop();
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    public void Release(T element)
    {
        if (element == null) return;
        // Runs before the push, so an object whose hook throws stays out of the pool.
        m_ActionOnRelease?.Invoke(element);
        m_Stack.Push(element);
    }
}
