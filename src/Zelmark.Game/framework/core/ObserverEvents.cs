/*
 * Maps each event name to a list of callbacks held as plain objects. Nothing here invokes them: a
 * caller fetches the list with GetActions and casts the entries to the shape it expects.
 */
namespace brio;

/// <summary>Callbacks of any shape kept under event names.</summary>
public class ObserverEvents
{
    public Dictionary<string, List<object>>? actions;

    public void Subscribe(string eventName, object action)
    {
        if (action == null) return;
        actions ??= new Dictionary<string, List<object>>();
        if (!actions.TryGetValue(eventName, out var list))
        {
            list = new List<object>();
            actions[eventName] = list;
        }
        // An equal callback is kept once, so one Unsubscribe removes it.
        if (!list.Contains(action)) list.Add(action);
    }

    public void Unsubscribe(string eventName)
    {
        if (actions == null || !actions.TryGetValue(eventName, out var list)) return;
        // GetActions returns this same list, so emptying it also reaches a caller still holding
        // it.
        list.Clear();
        actions.Remove(eventName);
    }

    public void Unsubscribe(string eventName, object action)
    {
        if (actions == null || !actions.TryGetValue(eventName, out var list)) return;
        if (!list.Remove(action)) return;
        // Dropping the name with its last callback makes GetActions return null, not an empty
        // list.
        if (list.Count == 0) actions.Remove(eventName);
    }

    public List<object>? GetActions(string eventName) =>
        actions != null && actions.TryGetValue(eventName, out var list) ? list : null;
}
