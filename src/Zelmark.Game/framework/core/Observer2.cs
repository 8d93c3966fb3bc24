namespace brio;

/// <summary>An observer whose change carries two values; same rules as <see cref="Observer"/>.</summary>
public class Observer<T1, T2> : IObserver
{
    public List<AcHandler<T1, T2>> mList = new();
    public bool isLock;
    public List<AcHandler<T1, T2>> lockList = new();

    // Virtual slots in this order: Clear, AddObserver, RemoveObserver.

    public virtual void Clear()
    {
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
        if (isLock)
        {
            lockList.Add(_func);
            return;
        }
        mList.Remove(_func);
    }

    public void Change(T1 t1, T2 t2)
    {
        bool outer = !isLock;
        isLock = true;
        try
        {
            if (outer) ObserverLists.ApplyRemovals(mList, lockList);
            for (int i = mList.Count - 1; i >= 0; i--)
            {
                if (i >= mList.Count) continue;
                mList[i](t1, t2);
            }
        }
        finally
        {
            if (outer) isLock = false;
        }
    }
}
