namespace Zelmark.Engine;

/// <summary>
/// A list of listeners called in the order they were added. A copied widget starts with no listeners
/// (listeners are code bound at run time, they would otherwise call into the original).
/// </summary>
public class UIEvent
{
    readonly List<Action> listeners = new();

    public void AddListener(Action a) { if (a != null) listeners.Add(a); }
    /// <summary>Removes every registration of an equal delegate.</summary>
    public void RemoveListener(Action a) => listeners.RemoveAll(x => x.Equals(a));
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        // Snapshot: a listener may add or remove listeners.
        var n = listeners.Count;
        if (n == 0) return;
        var snap = n == 1 ? null : listeners.ToArray();
        if (snap == null) { Call(listeners[0]); return; }
        foreach (var l in snap) Call(l);
    }

    static void Call(Action l)
    {
        try { l(); } catch (Exception e) { ExceptionSink.Report("UI listener", l, e); }
    }
}

/// <summary>A list of listeners taking one argument.</summary>
public class UIEvent<T>
{
    readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> a) { if (a != null) listeners.Add(a); }
    public void RemoveListener(Action<T> a) => listeners.RemoveAll(x => x.Equals(a));
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        var n = listeners.Count;
        if (n == 0) return;
        if (n == 1) { Call(listeners[0], value); return; }
        foreach (var l in listeners.ToArray()) Call(l, value);
    }

    static void Call(Action<T> l, T v)
    {
        try { l(v); } catch (Exception e) { ExceptionSink.Report("UI listener", l, e); }
    }
}
