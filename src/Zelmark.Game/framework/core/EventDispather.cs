/*
 * Routes named events to callbacks, with one registry per number of extra values. Subscribing,
 * unsubscribing and posting each pick the registry through the overload, so a post with two values
 * reaches only callbacks subscribed with two. Callbacks run synchronously inside the post, and an
 * exception from one leaves the post at once, so the older ones are not called.
 */
namespace brio;

/// <summary>
/// The named-event bus: callbacks subscribed under a name with one of four shapes (the name alone, or the
/// name and one, two or three values). A post calls the callbacks of its own shape, newest first.
/// </summary>
public class EventDispather
{
    static EventDispather? _instance;

    public static EventDispather Instance => _instance ??= new EventDispather();

    public ObserverEvents events = new();
    /// <summary>
    /// Split by value count, not by type: callbacks taking an int and a string under the same name
    /// both land here, and the post sorts them out.
    /// </summary>
    public ObserverEvents eventsT1 = new();
    public ObserverEvents eventsT2 = new();
    public ObserverEvents eventsT3 = new();

    public void SubscribeEvent(string eventName, AcHandler<string> act) => events.Subscribe(eventName, act);
    public void SubscribeEvent<T>(string eventName, AcHandler<string, T> act) => eventsT1.Subscribe(eventName, act);
    public void SubscribeEvent<T1, T2>(string eventName, AcHandler<string, T1, T2> act) => eventsT2.Subscribe(eventName, act);
    public void SubscribeEvent<T1, T2, T3>(string eventName, AcHandler<string, T1, T2, T3> act) => eventsT3.Subscribe(eventName, act);

    /// <summary>
    /// Removal looks only in the registry of the delegate's own shape, so pass the same shape that
    /// was subscribed.
    /// </summary>
    public void Unsubscribe(string eventName, AcHandler<string> act) => events.Unsubscribe(eventName, act);
    public void Unsubscribe<T>(string eventName, AcHandler<string, T> act) => eventsT1.Unsubscribe(eventName, act);
    public void Unsubscribe<T1, T2>(string eventName, AcHandler<string, T1, T2> act) => eventsT2.Unsubscribe(eventName, act);
    public void Unsubscribe<T1, T2, T3>(string eventName, AcHandler<string, T1, T2, T3> act) => eventsT3.Unsubscribe(eventName, act);

    /// <summary>Removes the name from all four registries.</summary>
    public void RemoveEvent(string eventName)
    {
        events.Unsubscribe(eventName);
        eventsT1.Unsubscribe(eventName);
        eventsT2.Unsubscribe(eventName);
        eventsT3.Unsubscribe(eventName);
    }

    public void PostEvent(string eventNme)
    {
        var list = events.GetActions(eventNme);
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            // A callback may shrink the list during the loop. If the call at i = 2 leaves one
            // entry, i = 1 is skipped here and i = 0 still runs.
            if (i >= list.Count) continue;
            var a = list[i];
            if (a == null) { list.RemoveAt(i); continue; }
            if (a is AcHandler<string> f) f(eventNme);
        }
    }

    public void PostEvent<T>(string eventNme, T param)
    {
        var list = eventsT1.GetActions(eventNme);
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var a = list[i];
            if (a == null) { list.RemoveAt(i); continue; }
            // T must match exactly, as AcHandler declares no variance: posting an int passes over
            // a callback that takes a float, without an error.
            if (a is AcHandler<string, T> f) f(eventNme, param);
        }
    }

    public void PostEvent<T1, T2>(string eventNme, T1 param1, T2 param2)
    {
        var list = eventsT2.GetActions(eventNme);
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var a = list[i];
            if (a == null) { list.RemoveAt(i); continue; }
            if (a is AcHandler<string, T1, T2> f) f(eventNme, param1, param2);
        }
    }

    public void PostEvent<T1, T2, T3>(string eventNme, T1 param1, T2 param2, T3 param3)
    {
        var list = eventsT3.GetActions(eventNme);
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var a = list[i];
            if (a == null) { list.RemoveAt(i); continue; }
            // All three types must match together; one difference skips the callback.
            if (a is AcHandler<string, T1, T2, T3> f) f(eventNme, param1, param2, param3);
        }
    }

    /// <summary>
    /// The next read of Instance builds a bus with empty registries; references kept from before
    /// still point to the old one.
    /// </summary>
    internal static void ResetStatics() => _instance = null;
}
