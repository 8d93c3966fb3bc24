/*
 * Holds callbacks that take one value and leaves adding, removal and calling to ObserverLists,
 * which works on the three fields here.
 */
namespace brio;

/// <summary>An observer whose change carries one value; same rules as <see cref="Observer"/>.</summary>
public class Observer<T> : IObserver
{
    public List<AcHandler<T>> mList = new();
    public bool isLock;
    public List<AcHandler<T>> lockList = new();

    public virtual void Clear()
    {
        mList.Clear();
        lockList.Clear();
    }

    public virtual void AddObserver(AcHandler<T> _func)
    {
        if (_func == null) return;
        ObserverLists.Add(mList, lockList, _func);
    }

    public virtual void RemoveObserver(AcHandler<T> _func)
    {
        if (_func == null) return;
        // While isLock is set this only adds to lockList, so the running walk can still call
        // _func.
        ObserverLists.Remove(isLock, mList, lockList, _func);
    }

    public void Change(T t) => ObserverLists.Notify(ref isLock, mList, lockList, t, static (f, v) => f(v));
}
