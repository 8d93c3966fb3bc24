namespace brio;

/// <summary>An observer whose change carries one value; same rules as <see cref="Observer"/>.</summary>
public class Observer<T> : IObserver
{
    public List<AcHandler<T>> mList = new();
    public bool isLock;
    public List<AcHandler<T>> lockList = new();

    // Virtual slots in this order: Clear, AddObserver, RemoveObserver.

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
        if (isLock)
        {
            lockList.Add(_func);
            return;
        }
        mList.Remove(_func);
    }

    public void Change(T t)
    {
        bool outer = !isLock;
        isLock = true;
        try
        {
            if (outer) ObserverLists.ApplyRemovals(mList, lockList);
            for (int i = mList.Count - 1; i >= 0; i--)
            {
                if (i >= mList.Count) continue;
                mList[i](t);
            }
        }
        finally
        {
            if (outer) isLock = false;
        }
    }
}
