/*
 * Recycles template clones and lists through stacks, so the one released last is reused first. A
 * scene pool clones its template only when its stack is empty, and Release parks the object until
 * a later Get. Release an object once per Get, because a second push would hand it to two callers.
 */
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Match;

// Transitional: the match's own last-in-first-out pools, with the framework pools' shape, until those land.

/// <summary>Scene objects cloned from a template, handed out most recently released first.</summary>
public sealed class ZelScenePool<T> where T : Component
{
    readonly Stack<T> m_Stack = new();
    readonly Action<T>? m_ActionOnGet, m_ActionOnRelease;
    public SceneObject Temp;
    public int countAll;
    public bool autoActive;
    public Transform? mParent;

    public ZelScenePool(SceneObject go, Action<T>? actionOnGet, Action<T>? actionOnRelease, Transform? parent, bool _autoActive)
    {
        Temp = go;
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
        mParent = parent;
        autoActive = _autoActive;
    }

    public int countInactive => m_Stack.Count;
    /// <summary>
    /// Clones made minus clones parked: after three clones and one release, 3 - 1 = 2.
    /// </summary>
    public int countActive => countAll - countInactive;

    public T Get() => Get(mParent);

    /// <summary>
    /// The parent applies only to a new clone; a reused object keeps the one it has.
    /// </summary>
    public T Get(Transform? parent)
    {
        T e;
        if (m_Stack.Count > 0) e = m_Stack.Pop();
        else
        {
            var o = SceneObject.Instantiate(Temp, parent);
            e = o.GetComponent<T>() ?? (T)o.AddComponent(typeof(T));
            countAll++;
        }
        if (autoActive) e.SceneObject.SetActive(true);
        m_ActionOnGet?.Invoke(e);
        return e;
    }

    public void Release(T e)
    {
        // Without autoActive the object stays active and is moved far away instead; Get does not
        // move it back, so the callback or the caller must place it.
        if (autoActive) e.SceneObject.SetActive(false);
        else e.Transform.Position = new Vector3(0, 10000, 0);
        m_ActionOnRelease?.Invoke(e);
        m_Stack.Push(e);
    }
}

/// <summary>Reused lists, handed back empty.</summary>
public static class ZelListPool<T>
{
    static readonly Stack<List<T>> s_ListPool = new();

    public static List<T> Get() => s_ListPool.Count > 0 ? s_ListPool.Pop() : new List<T>();

    public static void Release(List<T> toRelease)
    {
        toRelease.Clear();
        s_ListPool.Push(toRelease);
    }
}
