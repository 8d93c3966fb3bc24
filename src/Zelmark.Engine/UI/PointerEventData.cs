using System.Numerics;

namespace Zelmark.Engine;

/// <summary>Data of an event sent by the event system.</summary>
public class BaseEventData
{
    public EventSystem? eventSystem;
    public bool used;
    public void Use() => used = true;
    public SceneObject? selectedObject => eventSystem?.currentSelectedGameObject;
}

/// <summary>One hit of the user interface's ray cast.</summary>
public struct RaycastResult
{
    public SceneObject? gameObject;
    public Graphic? graphic;
    /// <summary>Position in the hit list (0: topmost).</summary>
    public int index;
    /// <summary>Draw position of the graphic (higher is drawn later, on top).</summary>
    public int depth;
    public int sortingOrder;
    public Vector2 screenPosition;
    public float distance;
    public bool isValid => gameObject != null;
    public void Clear() => this = default;
    public override string ToString() => gameObject?.Name ?? "(none)";
}

/// <summary>The pointer as the user interface sees it (screen pixels of the content area, origin bottom-left).</summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public InputButton button;
    public int pointerId;
    public Vector2 position;
    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public SceneObject? pointerEnter;
    /// <summary>The object that received the press (its down or click handler).</summary>
    public SceneObject? pointerPress;
    /// <summary>What was under the pointer at the press, handler or not.</summary>
    public SceneObject? rawPointerPress;
    public SceneObject? lastPress;
    public SceneObject? pointerDrag;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    public readonly List<SceneObject> hovered = new();
    public bool eligibleForClick;
    public bool dragging;
    public bool useDragThreshold = true;
    public int clickCount;
    public float clickTime;

    public PointerEventData(EventSystem? system) { eventSystem = system; }

    public bool IsPointerMoving() => delta.LengthSquared() > 0;
    public bool IsScrolling() => scrollDelta.LengthSquared() > 0;
    public Camera? pressEventCamera => null;
    public Camera? enterEventCamera => null;
    public override string ToString() => $"pos {position} press {pressPosition} enter {pointerEnter} press {pointerPress} drag {pointerDrag}";
}
