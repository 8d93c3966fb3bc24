namespace brio;

/// <summary>
/// A list of callbacks called newest first when the owner announces a change. Removals made by a callback
/// while the list is being called are only recorded and applied at the next change, so a walk never skips
/// or repeats an entry. Also home of the once-a-second tick and the named observers.
/// </summary>
public class Observer : IObserver
{
    public List<AcHandler> mList = new();
    public bool isLock;
    public List<AcHandler> lockList = new();

    /// <summary>Ticks once a second of unscaled time (countdown labels follow it).</summary>
    public static Observer SecObs = new();
    /// <summary>Seconds accumulated towards the next tick.</summary>
    public static float time;
    public static Dictionary<string, Observer<object>> obs_map = new();

    public virtual void AddObserver(AcHandler _func, bool immediately = false)
    {
        if (immediately) _func?.Invoke();
        if (_func == null) return;
        ObserverLists.Add(mList, lockList, _func);
    }

    public virtual void RemoveObserver(AcHandler _func)
    {
        if (_func == null) return;
        ObserverLists.Remove(isLock, mList, lockList, _func);
    }

    public virtual void Change() => ObserverLists.Notify(ref isLock, mList, lockList, default(ValueTuple), static (f, _) => f());

    public virtual void Clear()
    {
        mList.Clear();
        lockList.Clear();
    }

    /// <summary>Advances the tick by t seconds; at most one tick per call, the remainder carries over.</summary>
    public static void Update(float t)
    {
        time += t;
        if (time > 1f)
        {
            time -= 1f;
            SecObs.Change();
        }
    }

    public static void AddObs(string key, AcHandler<object> _func)
    {
        if (!obs_map.TryGetValue(key, out var obs))
        {
            obs = new Observer<object>();
            obs_map[key] = obs;
        }
        obs.AddObserver(_func);
    }

    public static void RemoveObs(string key, AcHandler<object> _func)
    {
        if (obs_map.TryGetValue(key, out var obs)) obs.RemoveObserver(_func);
    }

    public static void ChangeObs(string key, object obj)
    {
        if (obs_map.TryGetValue(key, out var obs)) obs.Change(obj);
    }

    /// <summary>Drops the key's callbacks; the key itself stays and is reused by the next AddObs.</summary>
    public static void ReleaseKey(string key)
    {
        if (obs_map.TryGetValue(key, out var obs)) obs.Clear();
    }

    public static void ClearAll() => obs_map.Clear();

    internal static void ResetStatics()
    {
        SecObs = new Observer();
        time = 0f;
        obs_map = new Dictionary<string, Observer<object>>();
    }
}
