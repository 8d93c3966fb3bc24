using System.Collections;
using System.Numerics;
using Zelmark.Engine;

namespace brio;

/// <summary>Refreshes or selects one cell; param is the cell's data entry.</summary>
public delegate void onUpdateEvent(MList list, IUIItem item, object? param);
/// <summary>The size of the cell for data entry idx.</summary>
public delegate Vector2 onFixSizeListFunc(int idx);

/// <summary>
/// A data list shown as a grid of copies of one template cell. Cells are made on demand and never destroyed:
/// those beyond the data count are hidden. Cells sit on the regular grid of the list's grid settings or on
/// custom rectangles given per entry.
/// </summary>
public class MList : Behaviour
{
    /// <summary>The template cell; by default the list's first child.</summary>
    public SceneObject? goListPre;
    /// <summary>A template name; it has no effect.</summary>
    public string preName = "";
    /// <summary>Number of data entries shown.</summary>
    public int ListNums;
    /// <summary>All cells, in creation order.</summary>
    public List<IUIItem>? listItem = new();
    public IList? dataArr;
    /// <summary>Resize the list's own rectangle to its content.</summary>
    public bool AutoSize;
    /// <summary>The list sizes and places its cells itself.</summary>
    public bool FixItemSize = true;
    /// <summary>Cells keep their own selection flags; there is no current selection.</summary>
    public bool IsMultipleSelect;
    GridLayoutGroup? _grid;
    bool gridLooked;
    RectTransform? _parent;
    /// <summary>Shown when the list is empty.</summary>
    public SceneObject? goNullTip;
    [CloneIgnore] public bool IsInit;
    /// <summary>Assigns each cell its Index; <see cref="updateIndex"/> by default.</summary>
    [CloneIgnore] public Action? OnUpdateIndex;
    /// <summary>Replaces the selection behaviour of a click.</summary>
    [CloneIgnore] public Action<IUIItem>? OnClickItem;
    [CloneIgnore] public onUpdateEvent? onSelectItem;
    [CloneIgnore] public onUpdateEvent? onUpdateItem;
    /// <summary>Declared for callers; sizes are passed to <see cref="FixSizeListByCustom"/> instead.</summary>
    [CloneIgnore] public onFixSizeListFunc? onFixSize;
    /// <summary>Custom cell rectangles, one per data entry (lower-left corner relative to the list's upper-left corner).</summary>
    public List<RectF>? mItemPosList;
    /// <summary>Custom cell sizes before layout.</summary>
    public List<Vector2> mLuaWHList = new();
    /// <summary>Total data count when the list shows only a window of it.</summary>
    public int mGridNum;
    /// <summary>Content size computed with the custom rectangles.</summary>
    public Vector2 mSize;
    public int mCurIndex = -1, mLastIndex = -1;

    /// <summary>Grid settings, found on the list's own object on first use.</summary>
    public GridLayoutGroup? grid
    {
        get
        {
            if (!gridLooked || _grid == null) { _grid = GetComponent<GridLayoutGroup>(); gridLooked = true; }
            return _grid;
        }
        set { _grid = value; gridLooked = true; }
    }

    /// <summary>The parent's rectangle, cached on first use.</summary>
    public RectTransform? m_parent => _parent ??= Transform.Parent as RectTransform;

    public RectTransform rectTransform => (RectTransform)Transform;

    public IList? DataArr { get => dataArr; set => dataArr = value; }
    public List<RectF>? ItemPosList => mItemPosList;
    public GridLayoutGroup.Corner startCorner => grid?.startCorner ?? GridLayoutGroup.Corner.UpperLeft;

    public int AllNum => Math.Max(mGridNum, ListNums);
    public int Count => ListNums;
    public int CurIndex => mCurIndex;

    public int nextIdx => mCurIndex + 1 >= ListNums ? 0 : mCurIndex + 1;
    public int lastIdx => mCurIndex - 1 < 0 ? ListNums - 1 : mCurIndex - 1;

    /// <summary>The selected cell (single selection), if it exists and is visible.</summary>
    public IUIItem? mSelected => IsMultipleSelect ? null : VisibleItem(mCurIndex);
    /// <summary>The previously selected cell, if it exists and is visible.</summary>
    public IUIItem? lastItem => IsMultipleSelect ? null : VisibleItem(mLastIndex);

    IUIItem? VisibleItem(int idx)
    {
        var it = GetItemByIndex(idx);
        return it != null && it.SceneObject.ActiveSelf ? it : null;
    }

    bool HasCustomRects => mItemPosList != null && mItemPosList.Count > 0;

    // ---------------------------------------------------------------- data

    public void Init(IList? list) => Init(list, null, null, null);
    public void Init(IList? list, onUpdateEvent? updateFunc) => Init(list, updateFunc, null, null);

    public void Init(IList? list, onUpdateEvent? updateFunc, onUpdateEvent? clickFunc, onFixSizeListFunc? fixFunc)
    {
        SetData(list, updateFunc, clickFunc, fixFunc);
        CreateList(list?.Count ?? 0);
    }

    public void SetData(IList? list, onUpdateEvent? updateFunc, onUpdateEvent? clickFunc, onFixSizeListFunc? fixFunc)
    {
        dataArr = list;
        onUpdateItem = updateFunc;
        if (clickFunc != null) onSelectItem = clickFunc;
        FixSizeListByCustom(list?.Count ?? 0, fixFunc);
    }

    public void FixSizeListByCustom(int Nums, onFixSizeListFunc? fixFunc)
    {
        if (Nums <= 0 || fixFunc == null) return;
        mLuaWHList.Clear();
        for (int i = 0; i < Nums; i++)
        {
            var s = fixFunc(i);
            LuaAddWH(s.X, s.Y);
        }
        SetWHList();
    }

    /// <summary>Appends a custom cell size; a value of 0 or less takes the grid's cell width or height.</summary>
    public void LuaAddWH(float x, float y)
    {
        var cell = grid?.cellSize ?? Vector2.Zero;
        mLuaWHList.Add(new Vector2(x <= 0 ? cell.X : x, y <= 0 ? cell.Y : y));
    }

    public void ClearWHList() => mLuaWHList.Clear();

    /// <summary>Builds the custom rectangles from the custom sizes: a column (or a row for a fixed row count) of cells.</summary>
    public void SetWHList()
    {
        var g = grid;
        if (g == null) return;
        mSize = new Vector2(g.padding.left, g.padding.top);
        if (mLuaWHList.Count == 0) return;
        mItemPosList ??= new List<RectF>();
        mItemPosList.Clear();
        bool row = g.constraint == GridLayoutGroup.Constraint.FixedRowCount;
        for (int i = 0; i < mLuaWHList.Count; i++)
        {
            var wh = mLuaWHList[i];
            if (row)
            {
                // A left-to-right strip from the left padding, mirroring the column case.
                float x = mSize.X + (i > 0 ? g.spacing.X : 0);
                mItemPosList.Add(new RectF(x, -g.padding.top - wh.Y, wh.X, wh.Y));
                mSize.X = x + wh.X;
            }
            else
            {
                mSize.Y += wh.Y + (i > 0 ? g.spacing.Y : 0);
                mItemPosList.Add(new RectF(mSize.X, -mSize.Y, wh.X, wh.Y));
            }
        }
    }

    public void SetGridNum(int num) => mGridNum = num;

    // ---------------------------------------------------------------- cells

    void initListData()
    {
        OnUpdateIndex ??= updateIndex;
        IsInit = true;
        listItem!.Clear();
        if (goListPre == null && Transform.ChildCount > 0) goListPre = Transform.GetChild(0).SceneObject;
        if (goListPre == null) return;
        InitPreGo(goListPre);
        var children = new List<SceneObject>();
        if (goListPre.Transform.Parent == Transform) children.Add(goListPre);
        foreach (var c in Transform.Children)
            if (c.SceneObject != goListPre) children.Add(c.SceneObject);
        foreach (var c in children) AddItem(c);
    }

    void InitPreGo(SceneObject go)
    {
        if (go.Transform.Parent != Transform || !FixItemSize) return;
        var t = go.Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        if (t is RectTransform rt)
        {
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = Vector2.Zero;
        }
    }

    void AddItem(SceneObject go)
    {
        var item = go.GetComponent<IUIItem>();
        if (item == null) return;
        go.Name = "item_" + listItem!.Count;
        item.mList = this;
        item.Order = listItem.Count;
        go.SetActive(false);
        item.Initialize();
        listItem.Add(item);
    }

    /// <summary>Shows Nums entries: makes the missing cells, indexes, refreshes and places them.</summary>
    public void CreateList(int Nums)
    {
        if (listItem == null) return;
        if (!IsInit) initListData();
        ListNums = Nums;
        if (goListPre != null)
            while (listItem.Count < ListNums)
            {
                var copy = SceneObject.Instantiate(goListPre, Transform);
                InitPreGo(copy);
                int before = listItem.Count;
                AddItem(copy);
                if (listItem.Count == before) break; // the template is no cell: nothing to make
            }
        OnUpdateIndex?.Invoke();
        Refresh();
        UpdateSize();
    }

    /// <summary>Default index step: each cell shows the entry of its creation order.</summary>
    public void updateIndex()
    {
        if (listItem == null) return;
        foreach (var it in listItem) it.Index = it.Order;
        if (grid is { Enabled: true } g) g.SetLayoutDirty();
    }

    public void Refresh()
    {
        if (listItem == null) return;
        if (SceneObject.ActiveSelf != (ListNums != 0)) SceneObject.SetActive(ListNums != 0);
        if (goNullTip != null && goNullTip.ActiveSelf != (ListNums == 0)) goNullTip.SetActive(ListNums == 0);
        if (ListNums == 0) return;
        // Index loop: a refresh callback may not change the cells, but it must not break the walk either.
        for (int i = 0; i < listItem.Count; i++)
        {
            var it = listItem[i];
            bool show = it.Order < ListNums;
            if (it.SceneObject.ActiveSelf != show) it.SceneObject.SetActive(show);
            if (show) UpdateLuaItem(it);
        }
    }

    /// <summary>Refreshes one cell from its data entry; a failing refresh is logged and does not stop the caller.</summary>
    public void UpdateLuaItem(IUIItem? item)
    {
        if (ListNums == 0 || item == null) return;
        try
        {
            if (dataArr != null) item.param = dataArr[item.Index];
            if (onUpdateItem != null) onUpdateItem(this, item, item.param);
            else item.OnUpdate();
            item.ChangeColor(true);
        }
        catch (Exception e)
        {
            LogError(e);
        }
    }

    void LogError(Exception e)
    {
        Log.Error(e.Message + "\n" + e.StackTrace);
        ExceptionSink.Note("list cell", this, e);
    }

    public void UpdateSize()
    {
        if (AutoSize)
        {
            var s = Size;
            rectTransform.SetSizeWithCurrentAnchors(0, s.X);
            rectTransform.SetSizeWithCurrentAnchors(1, s.Y);
        }
        FixItemPosition();
    }

    /// <summary>Gives every visible cell the size and position of its entry.</summary>
    public void FixItemPosition()
    {
        if (!FixItemSize || listItem == null) return;
        for (int i = 0; i < listItem.Count; i++)
        {
            var it = listItem[i];
            if (!it.SceneObject.ActiveSelf || it.Transform is not RectTransform rt) continue;
            var size = CellSize(it.Index);
            if (rt.SizeDelta != size) rt.SizeDelta = size;
            var pos = CellPosition(it.Index);
            if (rt.AnchoredPosition != pos) rt.AnchoredPosition = pos;
        }
    }

    public Vector2 Size
    {
        get
        {
            if (HasCustomRects) return mSize;
            var g = grid;
            if (g != null)
            {
                int n = mGridNum > 0 ? mGridNum : ListNums;
                return new Vector2(ExtensionUtil.GetWidth(n, g), ExtensionUtil.GetHeight(n, g));
            }
            return rectTransform.Rect.Size;
        }
        set
        {
            rectTransform.SetSizeWithCurrentAnchors(0, value.X);
            rectTransform.SetSizeWithCurrentAnchors(1, value.Y);
        }
    }

    public Vector2 CellSize(int idx)
    {
        if (HasCustomRects && idx >= 0 && idx < mItemPosList!.Count) return mItemPosList[idx].Size;
        return grid?.cellSize ?? Vector2.Zero;
    }

    public Vector2 CellPosition(int idx)
    {
        if (HasCustomRects && idx >= 0 && idx < mItemPosList!.Count) return mItemPosList[idx].Center;
        var g = grid;
        return g != null ? ExtensionUtil.GetPosByIndex(idx, g) : Vector2.Zero;
    }

    // ---------------------------------------------------------------- selection

    /// <summary>A click on a cell: the replacement handler if set, else a forced selection.</summary>
    public void ClickItem(IUIItem item)
    {
        if (OnClickItem != null) OnClickItem(item);
        else SetSelect(item.Index, true);
    }

    public bool SetSelect(int idx, bool force)
    {
        try
        {
            var old = mSelected;
            var cur = GetItemByIndex(idx);
            mLastIndex = mCurIndex;
            mCurIndex = idx;
            if (old != cur)
            {
                if (!IsMultipleSelect) UpdateLuaItem(old);
            }
            else if (!force) return true;
            if (cur != null)
            {
                if (!IsMultipleSelect) UpdateLuaItem(cur);
                if (onSelectItem != null) onSelectItem(this, cur, cur.param);
                else cur.OnSelectItem();
            }
        }
        catch (Exception e)
        {
            LogError(e);
        }
        return true;
    }

    // ---------------------------------------------------------------- lookup

    public IUIItem? GetItemByIndex(int idx)
    {
        if (listItem == null) return null;
        foreach (var it in listItem)
            if (it.Index == idx) return it;
        return null;
    }

    public IUIItem? FindItem(Transform node)
    {
        if (listItem == null) return null;
        foreach (var it in listItem)
            if (it.Transform == node) return it;
        return null;
    }

    public int FindIndex(Transform node) => listItem?.FindIndex(it => it.Transform == node) ?? -1;

    public IUIItem? FindItem(Predicate<IUIItem> match) => listItem?.Find(match);

    /// <summary>Which data entry lies at a scroll offset (custom rectangles only; 0 without them).</summary>
    public int GetIndex(Vector2 pos, bool isHorizontality, bool isTrunOver)
    {
        if (!HasCustomRects) return 0;
        var p = new Vector2(MathF.Abs(pos.X), MathF.Abs(pos.Y));
        if (isTrunOver) p = Size - p;
        int count = mItemPosList!.Count, i = 0;
        for (; i < count; i++)
        {
            var r = mItemPosList[i];
            if (isHorizontality ? p.X <= MathF.Abs(r.XMax) : p.Y <= MathF.Abs(r.Y)) break;
        }
        return isTrunOver ? count - i - 1 : i;
    }

    /// <summary>The position in <see cref="listItem"/> of the cell nearest to a screen point, within dis; -1 if none.</summary>
    public int GetIndexByRect(Vector2 screenPos, Camera? camera, float dis)
    {
        if (listItem == null) return -1;
        var local = UIGeometry.ScreenToLocal(rectTransform, screenPos, camera);
        int best = -1;
        float bestDist = dis;
        for (int i = 0; i < listItem.Count; i++)
        {
            var it = listItem[i];
            if (it.Transform is not RectTransform rt) continue;
            float d = Vector2.Distance(UIGeometry.LocalPositionInParent(rt), local);
            if (d < bestDist) { bestDist = d; best = i; }
        }
        return best;
    }

    public virtual bool Contains(SceneObject go) => go != null && go.Transform.Parent == Transform;

    public virtual bool Visible
    {
        get => SceneObject.ActiveInHierarchy;
        set { if (SceneObject.ActiveSelf != value) SceneObject.SetActive(value); }
    }

    protected override void OnDestroy()
    {
        listItem?.Clear();
        listItem = null;
        mItemPosList?.Clear();
        mItemPosList = null;
        mLuaWHList.Clear();
        OnUpdateIndex = null;
        OnClickItem = null;
        onSelectItem = null;
        onUpdateItem = null;
        onFixSize = null;
        dataArr = null;
        goListPre = null;
        goNullTip = null;
    }

    /// <summary>Authoring step: the lists's template defaults to its first child.</summary>
    public virtual void SerializeFieldInfo()
    {
        if (goListPre == null && Transform.ChildCount > 0) goListPre = Transform.GetChild(0).SceneObject;
    }
}
