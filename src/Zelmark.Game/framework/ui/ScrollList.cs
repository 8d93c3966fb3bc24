/*
 * Drives an MList as a carousel around one number, curValue: a cell stands in the centre when
 * curValue plus its CenterOffSet is 0.5, or whole turns away from that when looping. CreateList
 * hands its own index step to the list, which makes and refreshes the cells, and then centres the
 * target. Clicks, buttons and the end of a drag set curIndex and start a tween that Update runs,
 * while a drag step lays the cells out at once. Both ways end in OnTweenOver, which passes
 * curIndex to the list, so the list's own CurIndex lags until the tween arrives.
 */
using System.Collections;
using System.Numerics;
using Zelmark.Engine;

namespace brio;

/// <summary>
/// A carousel: the cells of the <see cref="MList"/> child sit on one scroll value; each cell's position, scale
/// and drawing order come from three curves at its own offset from that value, so the centred cell is the
/// largest and in front. Dragging moves the value, releasing snaps to the nearest cell, and the centred cell
/// becomes the list's selection.
/// </summary>
public class ScrollList : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public MList? TempList;
    /// <summary>Size given to every cell.</summary>
    public Vector2 itemSize = new(100, 100);
    public Axis axis = Axis.Horizontality;
    public AnimationCurve scaleCurve = new(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
    public AnimationCurve positionCurve = AnimationCurve.Linear(0, 0, 1, 1);
    public AnimationCurve depthCurve = new(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
    public float lerpDuration = 0.2f;
    public float mCurrentDuration;
    public bool enableLerpTween;
    /// <summary>
    /// False from the start of a click, button or release tween until Update finishes it; new
    /// targets are ignored meanwhile. Re-indexing the cells also sets it back to true.
    /// </summary>
    public bool canChangeItem = true;
    /// <summary>Offset step between neighbouring cells.</summary>
    public float dFactor = 0.2f;
    public float originHorizontalValue = 0.1f;
    /// <summary>Current (or target) scroll value.</summary>
    public float curValue = 0.5f;
    /// <summary>Passed to the cells; not used by them.</summary>
    public int depthFactor = 5;
    /// <summary>
    /// A copy of the list's cells in creation order, hidden ones included; it is not sorted by
    /// depth.
    /// </summary>
    public List<IUIItem> listSortedItems = new();
    /// <summary>The centred cell.</summary>
    public int curIndex = -1;
    [CloneIgnore] public bool IsInit;
    /// <summary>Allowed value range when not looping.</summary>
    public Vector2 clampSize;
    public bool enableLoop = true;
    public bool mIsDrag;
    /// <summary>Drag sensitivity.</summary>
    public float factor = 1;
    /// <summary>Tween speed multiplier.</summary>
    public float speed = 1;

    /// <summary>
    /// The list's extent along the scroll axis, so its height when the axis is not horizontal; 0
    /// without a list.
    /// </summary>
    public float totalHorizontalWidth
    {
        get
        {
            if (TempList == null || TempList.Transform is not RectTransform rt) return 0;
            var s = rt.Rect.Size;
            return axis == Axis.Horizontality ? s.X : s.Y;
        }
    }

    public int Index => curIndex;
    public bool isScroll => mIsDrag;

    int Count => TempList?.ListNums ?? 0;

    protected override void Awake() => Setup();

    /// <summary>One-time setup: the carousel places the cells itself and takes their clicks.</summary>
    public void Setup()
    {
        if (IsInit) return;
        IsInit = true;
        if (TempList == null && Transform.ChildCount > 0) TempList = Transform.GetChild(0).SceneObject.GetComponent<MList>();
        if (TempList == null) return;
        // The curves place the cells, so the grid and the list's own placing must both be off, or
        // a list refresh would put the cells back on the grid.
        if (TempList.grid is { } g) g.Enabled = false;
        TempList.FixItemSize = false;
        TempList.OnClickItem = OnClickItem;
        ApplyWrap();
    }

    /// <summary>The curves repeat outside 0 … 1 exactly when the carousel loops.</summary>
    public void ApplyWrap()
    {
        var mode = enableLoop ? WrapMode.Loop : WrapMode.Clamp;
        foreach (var c in new[] { scaleCurve, positionCurve, depthCurve })
        {
            c.preWrapMode = mode;
            c.postWrapMode = mode;
        }
    }

    public void Init(IList? list, int aIndeTarget, onUpdateEvent? updateFunc) => Init(list, updateFunc, null, null, aIndeTarget);

    public void Init(IList? list, onUpdateEvent? updateFunc, onUpdateEvent? clickFunc, onFixSizeListFunc? fixFunc, int aIndeTarget)
    {
        Setup();
        if (TempList == null) return;
        // Data and callbacks go in first because CreateList refreshes the cells from them. A null
        // clickFunc keeps the earlier select handler, while a null updateFunc clears the earlier
        // refresh handler.
        TempList.SetData(list, updateFunc, clickFunc, fixFunc);
        CreateList(list?.Count ?? 0, aIndeTarget);
    }

    public void CreateList(int num, int idx)
    {
        Setup();
        if (TempList == null) return;
        TempList.mGridNum = 0;
        // Must be set before the list's CreateList, which calls it after making the cells and
        // before refreshing them; the list's default step sets no offsets.
        TempList.OnUpdateIndex = updateIndex;
        TempList.CreateList(num);
        if (num <= 0) return;
        listSortedItems.Clear();
        if (TempList.listItem != null) listSortedItems.AddRange(TempList.listItem);
        // A negative idx keeps the current cell, or takes cell 0 when there is none yet.
        if (idx >= 0 || curIndex < 0) curIndex = idx >= 0 ? idx : 0;
        // A target beyond the data stands on the last cell.
        curIndex = Math.Min(curIndex, num - 1);
        ScrollCurIndxItem();
    }

    /// <summary>Index step of the cells: indices in order and offsets spread around the middle cell.</summary>
    void updateIndex()
    {
        int n = Count;
        var cells = TempList?.listItem;
        if (n <= 0 || cells == null) return;
        canChangeItem = true;
        // Five cells give a step of 0.2 and offsets -0.4, -0.2, 0, 0.2, 0.4, so cell 0 is centred
        // at 0.9 and cell 4 at 0.1, the two clamp limits.
        dFactor = (float)(Math.Round(100000.0 / n, MidpointRounding.ToEven) / 100000.0);
        clampSize = new Vector2(dFactor / 2, 1 - dFactor / 2);
        int c = n / 2;
        // An even count has no exact middle. Four cells get -0.5, -0.25, 0, 0.25, so cell 0 is
        // centred at 1 and cell 3 at 0.25, hence the other limits.
        if (n % 2 == 0)
        {
            clampSize = new Vector2(dFactor, 1);
            c -= 1;
        }
        for (int i = n - 1; i >= 0; i--)
        {
            var cell = cells[i];
            cell.Index = i;
            cell.CenterOffSet = dFactor * c;
            if (cell.Transform is RectTransform rt) rt.SizeDelta = itemSize;
            c--;
        }
    }

    /// <summary>
    /// Hidden cells beyond the data count stay in the list, so idx is checked against both counts.
    /// </summary>
    IUIItem? Cell(int idx) => TempList?.listItem is { } l && idx >= 0 && idx < Math.Min(l.Count, Count) ? l[idx] : null;

    float OffsetOf(int idx) => Cell(idx)?.CenterOffSet ?? 0;

    /// <summary>Lays the cells out at scroll value v.</summary>
    public void UpdateEnhanceScrollView(float v)
    {
        int n = Count;
        var cells = TempList?.listItem;
        if (cells == null) return;
        float w = totalHorizontalWidth;
        for (int i = 0; i < n && i < cells.Count; i++)
        {
            var cell = cells[i];
            float o = cell.CenterOffSet;
            // Maps the curve's 0 … 1 to -w/2 … w/2. With a linear curve, w = 500, v = 0.5 and o =
            // 0.2 this is 0.7 * 500 - 250 = 100.
            float p = positionCurve.Evaluate(v + o) * w - w / 2;
            float s = scaleCurve.Evaluate(v + o);
            float depth = depthCurve.Evaluate(v + o);
            if (axis == Axis.Horizontality) cell.UpdateScrollViewItems(p, depth, depthFactor, n, 0, s);
            else cell.UpdateScrollViewItems(0, depth, depthFactor, n, p, s);
        }
    }

    void ScrollCurIndxItem()
    {
        curValue = 0.5f - OffsetOf(curIndex);
        LerpTweenToTarget(0, curValue, false);
    }

    /// <summary>
    /// With a tween, curValue takes the target at once and only the drawn value travels from
    /// originValue. Without one, originValue is ignored, nothing is clamped, and the caller must
    /// have set curValue already.
    /// </summary>
    void LerpTweenToTarget(float originValue, float targetValue, bool needTween)
    {
        if (needTween)
        {
            originHorizontalValue = originValue;
            curValue = enableLoop ? targetValue : Math.Clamp(targetValue, clampSize.X, clampSize.Y);
            mCurrentDuration = 0;
            // At 2.5 the default lerpDuration of 0.2 passes in 0.08 seconds; a speed set from
            // outside is overwritten here.
            speed = 2.5f;
            enableLerpTween = true;
        }
        else
        {
            originHorizontalValue = targetValue;
            UpdateEnhanceScrollView(targetValue);
            OnTweenOver();
            speed = 1;
            enableLerpTween = false;
        }
    }

    protected override void Update()
    {
        if (!enableLerpTween) return;
        // The cap keeps t from passing 1, so the last step does not overshoot the target.
        mCurrentDuration = MathF.Min(mCurrentDuration + Time.DeltaTime * speed, lerpDuration);
        float t = lerpDuration > 0 ? mCurrentDuration / lerpDuration : 1;
        UpdateEnhanceScrollView(originHorizontalValue + (curValue - originHorizontalValue) * t);
        if (mCurrentDuration >= lerpDuration)
        {
            enableLerpTween = false;
            canChangeItem = true;
            OnTweenOver();
        }
    }

    void OnTweenOver()
    {
        if (TempList == null) return;
        var cell = TempList.GetItemByIndex(curIndex);
        // SetSelect moves mCurIndex into mLastIndex even when the cell is unchanged, so returning
        // here keeps the previous selection through repeated drag steps.
        if (cell != null && TempList.mSelected == cell) return;
        TempList.SetSelect(curIndex, false);
    }

    public void SetScrollIndex(int idx)
    {
        if (idx >= 0 && idx <= Count - 1) SetHorizontalTargetItemIndex(idx);
    }

    public void OnBtnRightClick()
    {
        if (TempList == null || Count <= 0) return;
        int target = TempList.CurIndex + 1;
        if (target > Count - 1)
        {
            if (!enableLoop) return;
            target = 0;
        }
        SetHorizontalTargetItemIndex(target);
    }

    public void OnBtnLeftClick()
    {
        if (TempList == null || Count <= 0) return;
        int target = TempList.CurIndex - 1;
        if (target < 0)
        {
            if (!enableLoop) return;
            target = Count - 1;
        }
        SetHorizontalTargetItemIndex(target);
    }

    void OnClickItem(IUIItem cell) => SetHorizontalTargetItemIndex(cell.Index);

    /// <summary>
    /// Selects in the list only; curIndex and the scroll value stay as they are.
    /// </summary>
    public void SetSelect(int itemIdx, bool force) => TempList?.SetSelect(itemIdx, force);

    /// <summary>Stops a running tween where it is.</summary>
    public void DisableLerpTween() => enableLerpTween = false;

    void SetHorizontalTargetItemIndex(int idx)
    {
        if (!canChangeItem || TempList == null) return;
        var target = Cell(idx);
        if (target == null) return;
        if (TempList.mSelected == target) return;
        float a = TempList.mSelected?.CenterOffSet ?? OffsetOf(curIndex), b = target.CenterOffSet, d = a - b;
        // With five cells, going from cell 4 (0.4) to cell 0 (-0.4) gives d = 0.8, which becomes
        // -0.2: one step instead of four.
        if ((a <= 0 && 0 <= b) || (a >= 0 && 0 >= b))
        {
            // Across the middle: go round the short way.
            if (d <= -0.5f) d += 1;
            else if (d > 0.5f) d -= 1;
        }
        curIndex = idx;
        canChangeItem = false;
        LerpTweenToTarget(curValue, curValue + d, true);
    }

    void OnDragEnhanceViewMove(Vector2 delta)
    {
        // The two axes are summed, so either direction scrolls. A sum of 100 at factor 1 moves the
        // value by 0.1, half a step for five cells. curIndex stays put until release.
        float s = delta.X + delta.Y;
        if (s == 0) return;
        curValue += s * factor * 0.001f;
        LerpTweenToTarget(0, curValue, false);
    }

    void OnDragEnhanceViewEnd()
    {
        int n = Math.Min(Count, TempList?.listItem?.Count ?? 0);
        if (n <= 0) return;
        float v = curValue;
        // Below zero the centre is mirrored to -0.5, because the fraction taken next drops the
        // sign.
        float h = v < 0 ? -0.5f : 0.5f;
        float f = MathF.Abs(v - MathF.Truncate(v));
        int target = 0;
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            // With five cells and v = 0.62, cell 1 is centred at 0.7 and misses by 0.08, cell 2 at
            // 0.5 by 0.12, so cell 1 wins.
            float m = MathF.Abs(f - MathF.Abs(h - OffsetOf(i)));
            if (m < best) { best = m; target = i; }
        }
        originHorizontalValue = v;
        if (!enableLoop)
        {
            // Low values belong to the last cell and high ones to the first; the clamp in
            // LerpTweenToTarget then pulls an overshot value back into range.
            if (v <= dFactor) target = n - 1;
            else if (v >= 1) target = 0;
        }
        curIndex = target;
        // The whole turns in v are added back so the tween covers only the remaining distance:
        // from 1.62 it runs to 1.7, not 0.7.
        LerpTweenToTarget(v, h - OffsetOf(target) + MathF.Truncate(v), true);
        canChangeItem = false;
    }

    public void OnBeginDrag(PointerEventData eventData) => mIsDrag = true;

    public void OnDrag(PointerEventData eventData)
    {
        mIsDrag = true;
        OnDragEnhanceViewMove(eventData.delta);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        OnDragEnhanceViewEnd();
        mIsDrag = false;
    }
}
