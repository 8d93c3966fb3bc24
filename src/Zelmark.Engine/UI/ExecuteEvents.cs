/*
 * Finds the components of an object that handle a given event interface and calls them.
 * ExecuteHierarchy uses GetEventHandler to find the nearest object that can handle the event, then
 * Execute calls its handlers there; the event goes no further up. The static delegates say which
 * interface method is called, and so fix the type T of a call.
 */
namespace Zelmark.Engine;

/// <summary>Sends a user-interface event to the handler components of an object.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// The pointer delegates cast the data, so a plain BaseEventData fails with an invalid cast,
    /// which Execute reports. Only select and deselect take any event data.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, BaseEventData> pointerEnterHandler = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> pointerExitHandler = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> pointerDownHandler = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> pointerUpHandler = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> pointerClickHandler = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> initializePotentialDrag = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> beginDragHandler = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> dragHandler = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> endDragHandler = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> scrollHandler = (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly Action<ISelectHandler, BaseEventData> selectHandler = (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> deselectHandler = (h, d) => h.OnDeselect(d);

    /// <summary>
    /// Used as a stack by nested Execute calls, one list per thread to avoid allocating for each
    /// event.
    /// </summary>
    [ThreadStatic] static List<Component>? scratch;

    /// <summary>
    /// Components that are not Behaviours have no enabled state to test and are accepted.
    /// </summary>
    static bool Accepts(Component c) => c is not Behaviour b || b.IsActiveAndEnabled;

    /// <summary>Whether the object has an enabled component handling T.</summary>
    public static bool CanHandle<T>(SceneObject? go) where T : class, IEventSystemHandler
    {
        if (go == null || !go || !go.ActiveInHierarchy) return false;
        foreach (var c in go.components)
            if (c is T && !c.IsDestroyed && Accepts(c)) return true;
        return false;
    }

    /// <summary>Calls f on every enabled T component of the object; true when at least one got it.</summary>
    public static bool Execute<T>(SceneObject? go, BaseEventData data, Action<T, BaseEventData> f) where T : class, IEventSystemHandler
    {
        if (go == null || !go || !go.ActiveInHierarchy) return false;
        var list = scratch ??= new List<Component>();
        // A handler may itself call Execute. If this call holds entries 0 and 1, the nested one
        // starts at 2 and removes only its own.
        int start = list.Count;
        // Handlers are collected before any is called, because a handler may add or remove
        // components while the object's list is being enumerated.
        foreach (var c in go.components) if (c is T && !c.IsDestroyed && Accepts(c)) list.Add(c);
        int n = list.Count - start;
        for (int i = start; i < start + n; i++)
        {
            // A throwing handler is reported and the next ones still run, and the entries below
            // are still removed.
            try { f((T)(object)list[i], data); } catch (Exception e) { ExceptionSink.Report("UI event", list[i], e); }
        }
        list.RemoveRange(start, n);
        // Counts the handlers called, including those that threw.
        return n > 0;
    }

    /// <summary>The object itself or the nearest ancestor that handles T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? go) where T : class, IEventSystemHandler
    {
        // Objects whose handlers are disabled are passed over, so a parent can receive the event
        // instead.
        for (var t = go?.Transform; t != null; t = t.Parent)
            if (CanHandle<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    /// <summary>Sends to the nearest handler up the hierarchy; returns the object that handled it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? go, BaseEventData data, Action<T, BaseEventData> f) where T : class, IEventSystemHandler
    {
        var h = GetEventHandler<T>(go);
        if (h != null) Execute(h, data, f);
        return h;
    }
}
