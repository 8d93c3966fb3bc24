using System.Numerics;

namespace Zelmark.Engine;

/// <summary>
/// The user interface's input dispatcher: once a frame it casts the pointer into the canvases (topmost
/// raycast-target graphic first, masks, canvas groups and sort order honoured) and sends enter/exit,
/// down/up/click, drag and scroll events to the handler components of the elements hit. A click is a
/// press and release on the same element; once a drag has started (movement beyond the threshold with a
/// drag handler under the press) the release is no click. It also keeps the selected element.
/// </summary>
public sealed class EventSystem : Behaviour
{
    [CloneIgnore] static EventSystem? _current;
    [CloneIgnore] World? world;

    /// <summary>Movement in pixels before a press becomes a drag.</summary>
    public int pixelDragThreshold = 10;
    public SceneObject? firstSelectedGameObject;

    [CloneIgnore] SceneObject? selected;
    [CloneIgnore] bool selecting;
    [CloneIgnore] PointerEventData? pointer;
    [CloneIgnore] readonly List<RaycastResult> hits = new();
    [CloneIgnore] readonly List<SceneObject> enterChain = new();
    [CloneIgnore] bool hadPosition;

    /// <summary>The enabled event system of the current world, if any.</summary>
    public static EventSystem? current
    {
        get => _current != null && _current.world == World.Current && _current.IsActiveAndEnabled ? _current : null;
        set => _current = value;
    }

    internal static void ResetStatics() => _current = null;

    /// <summary>The selected element; an element that was destroyed or hidden no longer counts.</summary>
    public SceneObject? currentSelectedGameObject
    {
        get
        {
            if (selected != null && (!selected || !selected.ActiveInHierarchy)) selected = null;
            return selected;
        }
    }

    public bool alreadySelecting => selecting;

    /// <summary>The pointer as last processed.</summary>
    public PointerEventData PointerData => pointer ??= new PointerEventData(this);

    protected internal override void OnEnable()
    {
        world = World.Current;
        if (current == null || current == this) _current = this;
        else _current = this;
    }

    protected internal override void OnDisable()
    {
        if (_current == this) _current = null;
        // Release what the pointer holds so nothing stays pressed or dragged.
        if (pointer != null) CancelPointer(pointer);
    }

    protected internal override void Start()
    {
        if (firstSelectedGameObject != null) SetSelectedGameObject(firstSelectedGameObject);
    }

    public void SetSelectedGameObject(SceneObject? go) => SetSelectedGameObject(go, new BaseEventData { eventSystem = this });

    public void SetSelectedGameObject(SceneObject? go, BaseEventData? data)
    {
        if (selecting) return;
        data ??= new BaseEventData { eventSystem = this };
        if (go == selected) return;
        selecting = true;
        try
        {
            var old = selected;
            selected = go;
            if (old != null && old) ExecuteEvents.Execute(old, data, ExecuteEvents.deselectHandler);
            if (go != null) ExecuteEvents.Execute(go, data, ExecuteEvents.selectHandler);
        }
        finally { selecting = false; }
    }

    /// <summary>Every raycast-target element under the pointer's position, topmost first.</summary>
    public void RaycastAll(PointerEventData data, List<RaycastResult> results)
    {
        results.Clear();
        UISystem.Raycast(data.position, results);
    }

    /// <summary>Whether the pointer is over an element of the user interface.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(-1);

    public bool IsPointerOverGameObject(int pointerId)
    {
        hits.Clear();
        UISystem.Raycast(Input.MousePosition, hits);
        bool over = hits.Count > 0;
        hits.Clear();
        return over;
    }

    protected internal override void Update() => Process();

    /// <summary>Handles this frame's pointer input.</summary>
    public void Process()
    {
        var p = PointerData;
        var pos = Input.MousePosition;
        p.delta = hadPosition ? pos - p.position : Vector2.Zero;
        p.position = pos;
        hadPosition = true;
        p.scrollDelta = Input.MouseScrollDelta;
        p.button = PointerEventData.InputButton.Left;

        RaycastAll(p, hits);
        p.pointerCurrentRaycast = hits.Count > 0 ? hits[0] : default;
        var over = p.pointerCurrentRaycast.gameObject;

        bool pressed = Input.GetMouseButtonDown(0);
        bool released = Input.GetMouseButtonUp(0);
        bool held = Input.GetMouseButton(0);
        bool touch = Input.IsTouchScreen;

        // A touch screen has no hover: only a finger on the glass enters.
        if (!touch || held || pressed || released) HandleEnterExit(p, over);
        if (pressed) Press(p, over);
        if (held && !pressed) Drag(p);
        if (released) Release(p, over, Input.PointerCancelled);
        if (touch && released) HandleEnterExit(p, null);

        if (p.scrollDelta != Vector2.Zero && over != null)
            ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.scrollHandler);
        hits.Clear();
    }

    void Press(PointerEventData p, SceneObject? over)
    {
        p.eligibleForClick = true;
        p.delta = Vector2.Zero;
        p.dragging = false;
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        p.pointerPressRaycast = p.pointerCurrentRaycast;

        // Pressing outside the selected element clears the selection.
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (selectHandler != currentSelectedGameObject) SetSelectedGameObject(null, p);

        var pressedGo = ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.pointerDownHandler)
                        ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = (float)Time.UnscaledTime;
        if (pressedGo != null && pressedGo == p.lastPress && now - p.clickTime < 0.3f) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;
        p.pointerPress = pressedGo;
        p.rawPointerPress = over;
        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (p.pointerDrag != null) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.initializePotentialDrag);
    }

    void Drag(PointerEventData p)
    {
        if (p.pointerDrag == null) return;
        bool moving = p.IsPointerMoving();
        if (moving && !p.dragging)
        {
            float t = pixelDragThreshold;
            if (!p.useDragThreshold || (p.pressPosition - p.position).LengthSquared() >= t * t)
            {
                ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.beginDragHandler);
                p.dragging = true;
            }
        }
        if (p.dragging && moving)
        {
            // The drag takes the press: what was pressed is released and gets no click.
            if (p.pointerPress != p.pointerDrag && p.pointerPress != null)
            {
                ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
                p.pointerPress = null;
                p.rawPointerPress = null;
            }
            p.eligibleForClick = false;
            if (p.pointerDrag != null) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.dragHandler);
        }
    }

    void Release(PointerEventData p, SceneObject? over, bool cancelled)
    {
        if (p.pointerPress != null) ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (!cancelled && p.pointerPress != null && p.pointerPress == clickHandler && p.eligibleForClick)
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerClickHandler);
        if (p.pointerDrag != null && p.dragging) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.endDragHandler);
        p.lastPress = p.pointerPress;
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
        p.dragging = false;
    }

    void CancelPointer(PointerEventData p)
    {
        if (p.pointerPress != null) ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
        if (p.pointerDrag != null && p.dragging) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.endDragHandler);
        p.pointerPress = p.rawPointerPress = p.pointerDrag = null;
        p.dragging = p.eligibleForClick = false;
        HandleEnterExit(p, null);
    }

    /// <summary>Exit for the elements the pointer left, enter for those it came into (target and ancestors).</summary>
    void HandleEnterExit(PointerEventData p, SceneObject? target)
    {
        if (target == p.pointerEnter && (target == null || p.hovered.Count > 0)) return;
        enterChain.Clear();
        for (var t = target?.Transform; t != null; t = t.Parent) enterChain.Add(t.SceneObject);
        // Leave, innermost first, what is not on the new chain.
        for (int i = 0; i < p.hovered.Count; i++)
        {
            var h = p.hovered[i];
            if (enterChain.Contains(h)) continue;
            if (h) ExecuteEvents.Execute(h, p, ExecuteEvents.pointerExitHandler);
            p.hovered.RemoveAt(i); i--;
        }
        p.pointerEnter = target;
        // Enter, outermost first, what is new.
        for (int i = enterChain.Count - 1; i >= 0; i--)
        {
            var go = enterChain[i];
            if (p.hovered.Contains(go)) continue;
            p.hovered.Add(go);
            ExecuteEvents.Execute(go, p, ExecuteEvents.pointerEnterHandler);
        }
        // Keep hovered innermost first for the exit order.
        p.hovered.Sort((a, b) => Depth(b).CompareTo(Depth(a)));
    }

    static int Depth(SceneObject o) { int d = 0; for (var t = o.Transform; t.Parent != null; t = t.Parent) d++; return d; }
}
