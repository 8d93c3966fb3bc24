/*
 * Maps a pointer position along a rectangle to a number between two limits and shows it by moving
 * anchors. Pressing and dragging both go through UpdateDrag, which turns the position into a 0 to
 * 1 fraction and assigns normalizedValue; that assigns value, and Set clamps, stores, redraws and
 * then notifies. The limits, direction and rounding are plain fields, so changing one has no
 * visible effect until the next Set or UpdateVisuals.
 */
using System.Numerics;

namespace Zelmark.Engine;

/// <summary>A value between min and max set by pressing or dragging along it; shown by a fill and a handle.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    float _value;
    public UIEvent<float> onValueChanged = new();

    public float value
    {
        // Rounded on reading too, because wholeNumbers may be switched on after a fractional value
        // was stored.
        get => wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // A range of almost zero gives 0 instead of dividing by it. Swapped limits work: min 10,
        // max 0 and value 2.5 give -7.5 / -10 = 0.75.
        get => MathF.Abs(maxValue - minValue) < 1e-6f ? 0 : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>
    /// A clone gets its own event, so listeners on the source are not called by it.
    /// </summary>
    protected internal override void OnCloned() => onValueChanged = new UIEvent<float>();

    /// <summary>
    /// Brings the stored value within the current limits without raising the event.
    /// </summary>
    protected internal override void OnEnable() { base.OnEnable(); Set(_value, false); UpdateVisuals(); }

    float Clamp(float v)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so swapped limits are put in
        // order first.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        // An unchanged value raises no event but still redraws, since the limits or direction may
        // have changed.
        if (_value == v) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    bool Vertical => direction is Direction.BottomToTop or Direction.TopToBottom;
    bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>Moves the fill and handle anchors to the value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillRect != null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            // The fill grows from the starting end: at n = 0.25 it spans 0 to 0.25, or 0.75 to 1
            // when reversed.
            if (Reversed) Set(ref min, axis, 1 - n); else Set(ref max, axis, n);
            fillRect.AnchorMin = min; fillRect.AnchorMax = max;
        }
        if (handleRect != null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            float p = Reversed ? 1 - n : n;
            // Both anchors meet at one point along the axis and stay stretched across the other.
            Set(ref min, axis, p); Set(ref max, axis, p);
            handleRect.AnchorMin = min; handleRect.AnchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    RectTransform ClickRect => (handleRect?.Parent as RectTransform) ?? (fillRect?.Parent as RectTransform) ?? (RectTransform)Transform;

    void UpdateDrag(PointerEventData e)
    {
        var rt = ClickRect;
        var local = rt.ScreenToLocal(e.position);
        var r = rt.Rect;
        // With r.X = -100, width 200 and local.X = -50, t is 0.25, which a reversed slider stores
        // as 0.75. An empty rectangle gives 0.
        float t = Vertical ? (r.Height <= 0 ? 0 : (local.Y - r.Y) / r.Height) : (r.Width <= 0 ? 0 : (local.X - r.X) / r.Width);
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsActive() && IsInteractable() && eventData.button == PointerEventData.InputButton.Left) UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (IsActive() && IsInteractable() && eventData.button == PointerEventData.InputButton.Left) UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
