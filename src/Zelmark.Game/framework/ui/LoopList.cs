using System.Collections;
using System.Numerics;
using Zelmark.Engine;

namespace brio;

/// <summary>Scroll direction of the loop and scroll lists.</summary>
public enum Axis
{
    Horizontality = 0,
    Verticality = 1,
}

/// <summary>
/// A long data list in a scroll view with one page of cells plus one spare line. The content is as large as
/// the whole list; when a line leaves the view its cells move to the other end and take the entries that
/// came into view. The cells are the <see cref="MList"/> <see cref="TempList"/>, which is the scroll view's content.
/// </summary>
public class LoopList : Behaviour, IBeginDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Columns of cells in one view.</summary>
    public int XColumn = 1;
    /// <summary>Rows of cells in one view.</summary>
    public int YRow = 1;
    /// <summary>Shown while there is content before / after the view.</summary>
    public SceneObject? goArrowLeft, goArrowRight;
    /// <summary>Cell size plus spacing of the grid.</summary>
    public Vector2 scrollSize;
    /// <summary>Number of lines beyond one page.</summary>
    public int maxIndex;
    public ScrollRect? sRect;
    public MList? TempList;
    /// <summary>Told true when a drag begins and false when it ends.</summary>
    [CloneIgnore] public Action<bool>? dragCall;
    [CloneIgnore] public bool isInit;
    public string mName = "";
    public int mAllNum;
    public List<IUIItem>? cacheMoveList = new();
    /// <summary>Line at the current scroll offset.</summary>
    public int posIndex;
    /// <summary>First line of the live window.</summary>
    public int curIndex;
    /// <summary>The last index request lay beyond <see cref="maxIndex"/>.</summary>
    public bool isSetToEnd;
    /// <summary>Target line of a running scroll; -1 when idle.</summary>
    public int toIndex = -1;
    public float moveTime = 1;
    public float curTime;
    public Vector2 start, end;
    public bool IsEnd, IsStart, IsDraging;
    /// <summary>Speed (canvas units a second) one wheel notch gives the content; it then coasts like a flick.</summary>
    public float wheelSpeed = 260;

    [CloneIgnore] bool inValueChanged;
    [CloneIgnore] float pendingNotches;
    [CloneIgnore] int lastScrollStepFrame = -1;
    [CloneIgnore] Action<Vector2>? valueChangedHandler;

    public Axis axis => sRect != null && sRect.vertical ? Axis.Verticality : Axis.Horizontality;
    public int pageNum => XColumn * YRow;
    /// <summary>Cells per line.</summary>
    public int scrollNum => Math.Max(1, axis == Axis.Verticality ? XColumn : YRow);
    /// <summary>Lines in one page.</summary>
    public int pageLines => axis == Axis.Verticality ? YRow : XColumn;

    public GridLayoutGroup.Corner startCorner => TempList?.startCorner ?? GridLayoutGroup.Corner.UpperLeft;
    public int mDirX => startCorner is GridLayoutGroup.Corner.UpperLeft or GridLayoutGroup.Corner.LowerLeft ? 1 : -1;
    public int mDirY => startCorner is GridLayoutGroup.Corner.LowerLeft or GridLayoutGroup.Corner.LowerRight ? 1 : -1;
    /// <summary>The list runs right-to-left or bottom-to-top.</summary>
    public bool IsTrunOver => axis == Axis.Horizontality ? mDirX == -1 : mDirY == 1;

    public int AllNum => mAllNum;
    public int Index => curIndex;
    public int MaxIndex => maxIndex;
    public bool isScroll => sRect != null && sRect.velocity != Vector2.Zero;

    RectTransform rectTransform => (RectTransform)Transform;
    RectTransform? content => sRect?.content;

    /// <summary>Size of the visible area.</summary>
    public Vector2 ViewSize => (sRect?.viewport ?? rectTransform).Rect.Size;

    Vector2 ContentOffset
    {
        get => content?.AnchoredPosition ?? Vector2.Zero;
        set { if (content != null) content.AnchoredPosition = value; }
    }

    /// <summary>Content offset at the end of the list.</summary>
    public Vector2 EndPostion
    {
        get
        {
            var size = TempList?.Size ?? Vector2.Zero;
            var view = ViewSize;
            return axis == Axis.Verticality
                ? new Vector2(0, (MathF.Max(0, size.Y - view.Y) - 0.1f) * -mDirY)
                : new Vector2((MathF.Max(0, size.X - view.X) + 0.1f) * -mDirX, 0);
        }
    }

    /// <summary>The list's own rectangle shifted against the content offset.</summary>
    public RectF InItemRect
    {
        get
        {
            var off = rectTransform.AnchoredPosition - ContentOffset;
            var size = rectTransform.Rect.Size;
            return new RectF(off.X, off.Y, size.X, size.Y);
        }
    }

    // ---------------------------------------------------------------- data

    public void Init(IList? list, int aIndeTarget, onUpdateEvent? updateFunc) => Init(list, updateFunc, null, null, aIndeTarget);

    public void Init(IList? list, onUpdateEvent? updateFunc, onUpdateEvent? clickFunc, onFixSizeListFunc? fixFunc, int aIndeTarget)
    {
        if (TempList == null || sRect == null) return;
        TempList.SetData(list, updateFunc, clickFunc, fixFunc);
        CreateList(list?.Count ?? 0, aIndeTarget);
    }

    /// <summary>Cells get indices but no data entries; the refresh works from the index.</summary>
    public void Init(int num, int aIndeTarget, onUpdateEvent? updateFunc)
    {
        if (TempList == null || sRect == null) return;
        TempList.SetData(null, updateFunc, null, null);
        CreateList(num, aIndeTarget);
    }

    void FirstSetup()
    {
        isInit = true;
        mName = SceneObject.Name;
        if (TempList == null || sRect == null)
        {
            Log.Error(string.Format("mTempList == {0} || sRect == {1}", TempList?.ToString() ?? "null", sRect?.ToString() ?? "null"));
            return;
        }
        resetContent();
        TempList.AutoSize = true;
        TempList.FixItemSize = true;
        var g = TempList.grid;
        if (g != null)
        {
            g.Enabled = false;
            scrollSize = new Vector2(g.cellSize.X + g.spacing.X, g.cellSize.Y + g.spacing.Y);
        }
        // The wheel gives the content speed instead of jumping it (see OnScroll).
        sRect.scrollSensitivity = 0;
        valueChangedHandler ??= onValueChanged;
        sRect.onValueChanged.RemoveListener(valueChangedHandler);
        sRect.onValueChanged.AddListener(valueChangedHandler);
    }

    void resetContent()
    {
        curIndex = 0;
        if (TempList == null) return;
        var g = TempList.grid;
        var c = content;
        if (g != null && c != null)
        {
            var corner = g.startCorner switch
            {
                GridLayoutGroup.Corner.UpperLeft => new Vector2(0, 1),
                GridLayoutGroup.Corner.UpperRight => new Vector2(1, 1),
                GridLayoutGroup.Corner.LowerLeft => new Vector2(0, 0),
                _ => new Vector2(1, 0),
            };
            c.AnchorMin = corner;
            c.AnchorMax = corner;
            c.Pivot = corner;
        }
        ContentOffset = Vector2.Zero;
        if (g == null) return;
        bool vertical = axis == Axis.Verticality;
        g.startAxis = vertical ? GridLayoutGroup.Axis.Horizontal : GridLayoutGroup.Axis.Vertical;
        g.constraint = vertical ? GridLayoutGroup.Constraint.FixedColumnCount : GridLayoutGroup.Constraint.FixedRowCount;
        var view = ViewSize;
        if (g.constraint == GridLayoutGroup.Constraint.FixedRowCount)
        {
            YRow = g.constraintCount;
            XColumn = (int)MathF.Ceiling((view.X - g.padding.left - g.padding.right) / (g.cellSize.X + g.spacing.X));
        }
        else
        {
            YRow = (int)MathF.Ceiling((view.Y - g.padding.top - g.padding.bottom) / (g.cellSize.Y + g.spacing.Y));
            XColumn = g.constraintCount;
        }
        XColumn = Math.Max(1, XColumn);
        YRow = Math.Max(1, YRow);
    }

    /// <summary>Shows num entries; aIndeTarget is a data index to show, or negative to keep the current line.</summary>
    public void CreateList(int num, int aIndeTarget)
    {
        if (!isInit) FirstSetup();
        if (TempList == null || sRect == null) return;
        num = Math.Max(0, num);
        if (num < mAllNum)
        {
            mAllNum = num;
            resetContent();
        }
        mAllNum = num;
        int nums = Math.Min(num, scrollNum + XColumn * YRow);
        maxIndex = Math.Max(0, (num + scrollNum - 1) / scrollNum - pageLines);
        int line = aIndeTarget < 0 ? curIndex : aIndeTarget / scrollNum;
        bool changed = setIndex(line);
        TempList.OnUpdateIndex = updateIndex;
        TempList.mGridNum = num;
        TempList.CreateList(nums);
        if (aIndeTarget >= 0) SetScrollIndex(aIndeTarget, 0);
        else if (changed) SetScrollIndex(curIndex * scrollNum, 0);
        if (goArrowLeft != null) goArrowLeft.SetActive(num > 0);
        if (goArrowRight != null) goArrowRight.SetActive(num > 0);
        // Right away rather than at the next scroll: a list standing at its start shows no "before" arrow.
        if (num > 0) updateArrow();
    }

    bool setIndex(int idx)
    {
        isSetToEnd = idx > maxIndex;
        if (idx >= maxIndex) idx = maxIndex - 1;
        bool changed = idx != curIndex;
        curIndex = Math.Max(idx, 0);
        return changed;
    }

    /// <summary>Index step of the live cells: each shows the entry of its slot in the window.</summary>
    void updateIndex()
    {
        var cells = TempList?.listItem;
        if (cells == null) return;
        for (int i = 0; i < cells.Count; i++) setItemIndex(cells[i], cells[i].Order + curIndex * scrollNum);
    }

    void setItemIndex(IUIItem cell, int idx)
    {
        if (idx >= mAllNum) return;
        if (IsTrunOver && maxIndex > 0) idx = mAllNum - idx - (curIndex < maxIndex ? 1 : 0);
        cell.Index = idx;
    }

    /// <summary>The line at a content offset.</summary>
    public int GetIndex(Vector2 offset)
    {
        bool custom = TempList?.ItemPosList is { Count: > 0 };
        if (axis == Axis.Verticality)
        {
            if (offset.Y * mDirY >= 0) return 0;
            if (custom) return TempList!.GetIndex(offset, false, IsTrunOver);
            return scrollSize.Y > 0 ? (int)MathF.Floor(MathF.Abs(offset.Y) / scrollSize.Y) : 0;
        }
        if (offset.X * mDirX >= 0) return 0;
        if (custom) return TempList!.GetIndex(offset, true, IsTrunOver);
        return scrollSize.X > 0 ? (int)MathF.Floor(MathF.Abs(offset.X) / scrollSize.X) : 0;
    }

    // ---------------------------------------------------------------- scrolling

    /// <summary>Every change of the scroll offset: recycle cells, take the next step of a running scroll, update the arrows.</summary>
    void onValueChanged(Vector2 _)
    {
        if (inValueChanged) return;
        inValueChanged = true;
        try
        {
            updatePosition();
            if (lastScrollStepFrame != Time.FrameCount) scrollToIndex();
            updateArrow();
        }
        finally { inValueChanged = false; }
    }

    void updatePosition()
    {
        if (TempList?.listItem == null || cacheMoveList == null) return;
        posIndex = GetIndex(ContentOffset);
        if (posIndex < 0 || posIndex == curIndex) return;
        cacheMoveList.Clear();
        if (curIndex < posIndex)
        {
            while (curIndex < maxIndex - 1)
            {
                curIndex++;
                startMove(true);
                if (curIndex >= posIndex) break;
            }
        }
        else if (curIndex > 0)
        {
            while (posIndex < curIndex)
            {
                curIndex--;
                startMove(false);
                if (curIndex < 1) break;
            }
        }
        if (cacheMoveList.Count == 0) return;
        updateIndex();
        TempList.FixItemPosition();
        for (int i = 0; i < cacheMoveList.Count; i++) TempList.UpdateLuaItem(cacheMoveList[i]);
    }

    void startMove(bool forward)
    {
        for (int i = 0; i < scrollNum; i++)
        {
            var cell = forward ? moveFirstToLast() : moveLastToFirst();
            if (cell != null && !cacheMoveList!.Contains(cell)) cacheMoveList.Add(cell);
        }
    }

    IUIItem? moveFirstToLast()
    {
        var cells = TempList!.listItem!;
        int n = cells.Count;
        IUIItem? moved = null;
        for (int i = 0; i < n; i++)
        {
            var c = cells[i];
            if (c.Order == 0) { c.Order = n - 1; moved = c; }
            else c.Order--;
        }
        return moved;
    }

    IUIItem? moveLastToFirst()
    {
        var cells = TempList!.listItem!;
        int n = cells.Count;
        IUIItem? moved = null;
        for (int i = 0; i < n; i++)
        {
            var c = cells[i];
            if (c.Order == n - 1) { c.Order = 0; moved = c; }
            else c.Order++;
        }
        return moved;
    }

    /// <summary>The content offset that shows a line.</summary>
    public Vector2 GetPos(int line)
    {
        if (line <= 0 && maxIndex < 1) return Vector2.Zero;
        var rects = TempList?.ItemPosList;
        bool custom = rects is { Count: > 0 };
        if (line >= pageLines + maxIndex || isSetToEnd || (custom && line >= rects!.Count)) return EndPostion;
        line = Math.Max(0, line);
        Vector2 raw = custom
            ? new Vector2(MathF.Abs(rects![line].XMax), MathF.Abs(rects[line].YMax))
            : scrollSize * line;
        var result = axis == Axis.Verticality
            ? new Vector2(0, (raw.Y - 0.1f) * -mDirY)
            : new Vector2((raw.X + 0.1f) * -mDirX, 0);
        return GetOptimizePos(result, line);
    }

    Vector2 GetOptimizePos(Vector2 end, int line)
    {
        int c = GetIndex(ContentOffset);
        if (c + pageLines - 1 >= line) return end;
        // The target lies beyond the current page: let it end the view instead of starting it.
        var rects = TempList?.ItemPosList;
        var cell = rects is { Count: > 0 } && line < rects.Count ? rects[line].Size : scrollSize;
        var d = ViewSize - cell;
        if (axis == Axis.Verticality) end.Y += MathF.Abs(d.Y) * mDirY;
        else end.X += MathF.Abs(d.X) * mDirX;
        return end;
    }

    /// <summary>Scrolls so that the line of data entry itemIdx is shown, in _time seconds (0: at once).</summary>
    public void SetScrollIndex(int itemIdx, float _time)
    {
        moveTime = _time;
        // The scroll takes over from a flick still coasting.
        sRect?.StopMovement();
        toIndex = Math.Max(0, itemIdx) / scrollNum;
        // A request made earlier beyond the end must not hold for this one.
        isSetToEnd = toIndex > maxIndex;
        start = ContentOffset;
        end = GetPos(toIndex);
        curTime = 0;
        scrollToIndex();
        onValueChanged(ContentOffset);
    }

    void scrollToIndex()
    {
        if (toIndex < 0) return;
        lastScrollStepFrame = Time.FrameCount;
        curTime += Time.DeltaTime;
        if (moveTime > 0 && curTime / moveTime < 1)
        {
            float t = curTime / moveTime;
            var p = start + (end - start) * (t * (2 - t));
            ContentOffset = axis == Axis.Verticality ? new Vector2(0, p.Y) : new Vector2(p.X, 0);
            return;
        }
        ContentOffset = end;
        toIndex = -1;
    }

    protected override void Update()
    {
        ApplyWheel();
        // The scroll view reports offset changes after its own update; a running scroll that it did not
        // report this frame (the offset stood still) still takes its step.
        if (toIndex >= 0 && lastScrollStepFrame != Time.FrameCount)
        {
            scrollToIndex();
            onValueChanged(ContentOffset);
        }
    }

    void updateArrow()
    {
        var off = ContentOffset;
        var endPos = EndPostion;
        if (axis == Axis.Verticality)
        {
            IsStart = off.Y <= 1;
            IsEnd = off.Y >= endPos.Y - 1;
        }
        else
        {
            IsStart = off.X >= -1;
            IsEnd = off.X <= endPos.X + 1;
        }
        if (goArrowLeft != null && goArrowLeft.ActiveSelf == IsStart) goArrowLeft.SetActive(!IsStart);
        if (goArrowRight != null && goArrowRight.ActiveSelf == IsEnd) goArrowRight.SetActive(!IsEnd);
    }

    /// <summary>Shifts the content and updates as after a user scroll.</summary>
    public void MoveOff(Vector2 off)
    {
        ContentOffset += off;
        onValueChanged(ContentOffset);
    }

    public void SetSelect(int itemIdx, bool force) => TempList?.SetSelect(itemIdx, force);

    public virtual bool Contains(SceneObject go) => TempList != null && TempList.Contains(go);

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        IsDraging = true;
        dragCall?.Invoke(true);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        IsDraging = false;
        dragCall?.Invoke(false);
    }

    /// <summary>A wheel notch pushes the content, which then coasts, slows down and springs back at the ends.</summary>
    public virtual void OnScroll(PointerEventData eventData)
    {
        if (sRect == null || !IsActiveAndEnabled || IsDraging) return;
        var d = eventData.scrollDelta;
        pendingNotches += MathF.Abs(d.Y) >= MathF.Abs(d.X) ? d.Y : d.X;
    }

    /// <summary>Turns this frame's wheel notches into speed (before the scroll view moves the content).</summary>
    void ApplyWheel()
    {
        float notches = pendingNotches;
        pendingNotches = 0;
        if (notches == 0 || sRect == null) return;
        toIndex = -1; // the user takes over from a running scroll
        // Wheel down (negative) moves on through the list, whichever way the list runs.
        float forward = axis == Axis.Verticality ? -mDirY : -mDirX;
        float push = -notches * wheelSpeed * forward;
        var v = sRect.velocity;
        if (axis == Axis.Verticality) v.Y = Accumulate(v.Y, push);
        else v.X = Accumulate(v.X, push);
        sRect.velocity = v;
    }

    // Notches the same way add up; a notch the other way turns the list round at once.
    static float Accumulate(float current, float push) => MathF.Sign(current) == MathF.Sign(push) ? current + push : push;

    /// <summary>Authoring step: the cells are the first child, the scroll view is on the list's own object.</summary>
    public virtual void SerializeFieldInfo()
    {
        if (TempList == null && Transform.ChildCount > 0) TempList = Transform.GetChild(0).SceneObject.GetComponent<MList>();
        sRect ??= GetComponent<ScrollRect>();
        if (TempList != null)
        {
            TempList.AutoSize = true;
            TempList.FixItemSize = true;
        }
        resetContent();
    }

    protected override void OnDestroy()
    {
        if (sRect != null) sRect.onValueChanged.RemoveAllListeners();
        sRect = null;
        TempList = null;
        cacheMoveList = null;
        dragCall = null;
    }
}
