/*
 * Scrolls by writing the content's AnchoredPosition. Drag and wheel handlers move it at once;
 * LateUpdate then applies spring-back, inertia or clamping, samples the drag velocity, and raises
 * onValueChanged when bounds or position differ from the last recorded ones. CalculateOffset and
 * the position arithmetic read the cached viewBounds and contentBounds, both in the view's local
 * space, so UpdateBounds has to run first whenever something may have moved.
 * SetContentAnchoredPosition refreshes that cache itself after a move.
 */
using System.Numerics;

namespace Zelmark.Engine;

/// <summary>
/// A scroll view: the content rectangle moves inside the viewport by drag (with inertia after release),
/// by the mouse wheel and by code; at the ends it springs back (elastic), stops (clamped) or runs free.
/// <see cref="onValueChanged"/> is told the normalized position after every change of the content offset.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 60f;
    public UIEvent<Vector2> onValueChanged = new();

    [CloneIgnore] Vector2 velocityV;
    [CloneIgnore] bool dragging, scrolling;
    [CloneIgnore] Vector2 pointerStartLocal, contentStartPosition;
    [CloneIgnore] RectF viewBounds, contentBounds, prevViewBounds, prevContentBounds;
    [CloneIgnore] Vector2 prevPosition;
    /// <summary>
    /// False until a LateUpdate has recorded values since enabling; that first pass records without
    /// raising onValueChanged.
    /// </summary>
    [CloneIgnore] bool hasPrev;

    public Vector2 velocity { get => velocityV; set => velocityV = value; }
    public bool isDragging => dragging;
    public RectTransform viewRect => viewport ?? (RectTransform)Transform;

    protected internal override void OnCloned() => onValueChanged = new UIEvent<Vector2>();

    protected internal override void OnEnable() { hasPrev = false; }

    protected internal override void OnDisable() { dragging = false; scrolling = false; velocityV = Vector2.Zero; }

    public void StopMovement() => velocityV = Vector2.Zero;

    /// <summary>Content and view rectangles in the view's local space.</summary>
    void UpdateBounds()
    {
        var vr = viewRect;
        viewBounds = vr.Rect;
        if (content == null) { contentBounds = viewBounds; return; }
        // Content corners into the view's space (both sit in screen pixels).
        var cr = content.Rect;
        Matrix4x4.Invert(vr.LocalToWorld, out var inv);
        // Row vectors are used, so this goes from content space to world space and then into the
        // view's space.
        var m = content.LocalToWorld * inv;
        // Two opposite corners are enough as long as the content is not rotated against the view;
        // the min and max below cover mirrored scales.
        var a = Vector3.Transform(new Vector3(cr.X, cr.Y, 0), m);
        var b = Vector3.Transform(new Vector3(cr.XMax, cr.YMax, 0), m);
        var min = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        var max = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        var size = max - min; var centre = (min + max) / 2;
        // Content smaller than the view behaves as if it filled it, kept at its pivot.
        var excess = viewBounds.Size - size;
        // For a view 400 wide over 0..400 and content 100 wide at 0..100 with pivot X 0, excess is
        // 300, the centre moves from 50 to 200, and the bounds become 0..400. The free space thus
        // goes to the side away from the pivot.
        if (excess.X > 0) { centre.X -= excess.X * (content.Pivot.X - 0.5f); size.X = viewBounds.Width; }
        if (excess.Y > 0) { centre.Y -= excess.Y * (content.Pivot.Y - 0.5f); size.Y = viewBounds.Height; }
        contentBounds = new RectF(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>How far the content must move to sit inside the view after moving it by delta.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        // Delta is counted from the content's current place, which the cached bounds describe.
        // UpdateBounds makes the content at least as large as the view, so on each axis no more
        // than one edge can leave a gap.
        var min = contentBounds.Min + delta; var max = contentBounds.Max + delta;
        if (horizontal)
        {
            // With a view of 0..100, content of 0..300 and a delta of 20, the left edge would sit
            // at 20, so minOffset is -20 and pulls it back. The 0.001 margin ignores rounding
            // noise.
            float maxOffset = viewBounds.XMax - max.X, minOffset = viewBounds.X - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            float maxOffset = viewBounds.YMax - max.Y, minOffset = viewBounds.Y - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Resistance that grows with the pull and stays below the view size. A pull of 100 in a view
    /// of 400 gives 100 * 0.55 / 400 = 0.1375, and (1 - 1 / 1.1375) * 400 is about 48.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize)
        => viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    protected void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null) return;
        // A locked axis keeps its present value, whatever the caller worked out for it.
        if (!horizontal) position.X = content.AnchoredPosition.X;
        if (!vertical) position.Y = content.AnchoredPosition.Y;
        if (position != content.AnchoredPosition) { content.AnchoredPosition = position; UpdateBounds(); }
    }

    /// <summary>
    /// Stops gliding content as soon as a drag becomes possible, before one has begun.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => velocityV = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActiveAndEnabled || content == null) return;
        UpdateBounds();
        // From the press, so the content stays under the finger through the drag threshold.
        pointerStartLocal = viewRect.ScreenToLocal(eventData.pressPosition);
        // OnDrag counts from this fixed start and not from the last position, so the rubber
        // resistance does not pile up from event to event.
        contentStartPosition = content.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.button != PointerEventData.InputButton.Left || !IsActiveAndEnabled || content == null) return;
        var local = viewRect.ScreenToLocal(eventData.position);
        UpdateBounds();
        // The pointer's movement in the view's space equals the content's in its parent's when they share scale.
        var position = contentStartPosition + LocalToContentParent(local - pointerStartLocal);
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // The offset has already brought the content back to the edge; subtracting the damped
            // offset lets it out again by a part. Dragged 100 past the edge of a view of 400, it
            // shows about 48 past it.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>A movement in the view's local space as a movement in the content's parent space.</summary>
    Vector2 LocalToContentParent(Vector2 d)
    {
        if (content?.Parent is not RectTransform cp || cp == viewRect) return d;
        // TransformNormal leaves translation out, as d is a movement and not a point. If the
        // content's parent is scaled to twice the view, a movement of 10 becomes 5.
        var w = Vector3.TransformNormal(new Vector3(d, 0), viewRect.LocalToWorld);
        Matrix4x4.Invert(cp.LocalToWorld, out var inv);
        var l = Vector3.TransformNormal(w, inv);
        return new Vector2(l.X, l.Y);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // The velocity sampled in LateUpdate is kept, and inertia carries it on after release.
        dragging = false;
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActiveAndEnabled || content == null) return;
        UpdateBounds();
        var delta = data.scrollDelta;
        // Wheel up shows what is above: the content moves down.
        delta.Y *= -1;
        // When one axis is locked, the larger wheel component drives the free one, so a sideways
        // wheel can still scroll a vertical list.
        if (vertical && !horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0; }
        var position = content.AnchoredPosition + delta * scrollSensitivity;
        // Elastic content may pass the edge here; LateUpdate springs it back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
        velocityV = Vector2.Zero;
        SetContentAnchoredPosition(position);
        // Read and cleared by the next LateUpdate, where it makes the spring three times slower
        // for that frame.
        scrolling = true;
    }

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // While dragging, the pointer alone decides the position, so spring and inertia wait for
        // the release.
        if (!dragging && dt > 0 && (offset != Vector2.Zero || velocityV != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocityV.X : velocityV.Y;
                float pos = axis == 0 ? position.X : position.Y;
                if (movementType == MovementType.Elastic && off != 0)
                {
                    float smooth = elasticity * (scrolling ? 3 : 1);
                    // The target is the nearest position without a gap. The spring takes the place
                    // of inertia on this axis but starts from its velocity, so a fling past the
                    // edge turns back smoothly.
                    pos = SmoothDamp(pos, pos + off, ref v, smooth, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    // decelerationRate is the share of speed left after one second, whatever the
                    // frame rate: at 0.135, a speed of 1000 falls to 135.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    pos += v * dt;
                }
                else v = 0;
                if (axis == 0) { velocityV.X = v; position.X = pos; } else { velocityV.Y = v; position.Y = pos; }
            }
            if (movementType == MovementType.Clamped)
            {
                // Measured again from the moved position, as the offset taken at the start of the
                // frame does not include this step.
                offset = CalculateOffset(position - content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && inertia && dt > 0)
        {
            var newVelocity = (content.AnchoredPosition - prevPosition) / dt;
            // Blends towards the newest speed, by 20% at a dt of 0.02 and fully from 0.1 s up. One
            // uneven frame matters little, while holding still before release lets the speed fade.
            velocityV = Vector2.Lerp(velocityV, newVelocity, MathF.Min(1, dt * 10));
        }
        if (!hasPrev || viewBounds != prevViewBounds || contentBounds != prevContentBounds || content.AnchoredPosition != prevPosition)
        {
            bool first = !hasPrev;
            // Recorded before the event is raised, so content that a listener moves differs again
            // in the next LateUpdate and is reported then.
            UpdatePrevData();
            if (!first) onValueChanged.Invoke(normalizedPosition);
        }
        scrolling = false;
    }

    void UpdatePrevData()
    {
        prevPosition = content?.AnchoredPosition ?? Vector2.Zero;
        prevViewBounds = viewBounds; prevContentBounds = contentBounds;
        hasPrev = true;
    }

    /// <summary>
    /// Damped spring step: exp is a rational approximation of e to the power -x, which keeps long
    /// frames stable. The velocity is carried from frame to frame by the caller.
    /// </summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step reached or passed the target: from 0 towards 10, an output of 10.5 is
        // set to 10 and the velocity becomes 0.
        if ((target - current > 0) == (output > target)) { output = target; velocity = dt > 0 ? (output - target) / dt : 0; }
        return output;
    }

    /// <summary>0..1 on each axis: 0 shows the left/bottom end, 1 the right/top end.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            // With nothing hidden there is no range to divide by, so the answer is 0 or 1.
            if (contentBounds.Width <= viewBounds.Width || MathF.Abs(contentBounds.Width - viewBounds.Width) < 0.001f)
                return viewBounds.X > contentBounds.X ? 1 : 0;
            // With a view of 0..100 and content 300 wide starting at -50, this is 50 / 200 = 0.25.
            return (viewBounds.X - contentBounds.X) / (contentBounds.Width - viewBounds.Width);
        }
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            if (contentBounds.Height <= viewBounds.Height || MathF.Abs(contentBounds.Height - viewBounds.Height) < 0.001f)
                return viewBounds.Y > contentBounds.Y ? 1 : 0;
            return (viewBounds.Y - contentBounds.Y) / (contentBounds.Height - viewBounds.Height);
        }
        set => SetNormalizedPosition(value, 1);
    }

    void SetNormalizedPosition(float value, int axis)
    {
        if (content == null) return;
        UpdateBounds();
        // Reverses the getters: for value 0.25, 200 hidden and a view starting at 0, the content's
        // edge belongs at -50, and the anchored position moves by the difference from where that
        // edge is now. The value is not limited to 0..1 here.
        float hidden = axis == 0 ? contentBounds.Width - viewBounds.Width : contentBounds.Height - viewBounds.Height;
        float viewMin = axis == 0 ? viewBounds.X : viewBounds.Y;
        float contentMin = axis == 0 ? contentBounds.X : contentBounds.Y;
        float contentBoundsMinPosition = viewMin - value * hidden;
        var ap = content.AnchoredPosition;
        float newPos = (axis == 0 ? ap.X : ap.Y) + contentBoundsMinPosition - contentMin;
        if (MathF.Abs((axis == 0 ? ap.X : ap.Y) - newPos) > 0.01f)
        {
            if (axis == 0) ap.X = newPos; else ap.Y = newPos;
            // Written directly, so code can also move an axis that is locked for the user;
            // onValueChanged follows from LateUpdate.
            content.AnchoredPosition = ap;
            // Stops the glide on this axis alone; the other keeps its speed.
            velocityV = axis == 0 ? new Vector2(0, velocityV.Y) : new Vector2(velocityV.X, 0);
            UpdateBounds();
        }
    }
}
