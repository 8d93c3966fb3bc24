/*
 * Holds callbacks that take two values, with ObserverLists doing the work on its fields.
 */
namespace brio;

/// <summary>An observer whose change carries two values; same rules as <see cref="Observer"/>.</summary>
public class Observer<T1, T2> : IObserver
{
    public List<AcHandler<T1, T2>> mList = new();
    public bool isLock;
    public List<AcHandler<T1, T2>> lockList = new();

    public virtual void Clear()
    {
        // Called from a callback, this also cuts the running walk short, because Notify skips
        // indexes past the end of the list.
        mList.Clear();
        lockList.Clear();
    }

    public virtual void AddObserver(AcHandler<T1, T2> _func)
    {
        if (_func == null) return;
        ObserverLists.Add(mList, lockList, _func);
    }

    public virtual void RemoveObserver(AcHandler<T1, T2> _func)
    {
        if (_func == null) return;
        ObserverLists.Remove(isLock, mList, lockList, _func);
    }

    /// <summary>
    /// Notify carries a single argument, so both values travel as a tuple and are unpacked for each
    /// callback.
    /// </summary>
    public void Change(T1 t1, T2 t2) => ObserverLists.Notify(ref isLock, mList, lockList, (t1, t2), static (f, v) => f(v.Item1, v.Item2));
}
