using System.Numerics;
using brio;
using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>The level map side of the HUD: a loop list of pages, eight level buttons a page.</summary>
public partial class ZelUIRoot
{
    public int SceneItemCount = 8;
    public int mapNum = 12;
    public string[]? mapDataArr;
    public int curLoopIndex;
    [CloneIgnore] public ZelLevelItem? CurItem;
    [CloneIgnore] int lastIndex;
    [CloneIgnore] readonly HashSet<string> missingPictures = new();

    /// <summary>Pages for a pack whose last level index is last.</summary>
    public int PageCount(int last) => (last + 1 + SceneItemCount - 1) / SceneItemCount;

    public void MoveToIndexLevel(int idx)
    {
        curLoopIndex = idx;
        mapAheadFor = -1;
        MapNames();
        if (levelLoop == null) return;
        if (!levelLoop.SceneObject.ActiveSelf) levelLoop.SceneObject.SetActive(true);
        var pack = DBStyle.Inst.curMapDataStyle;
        lastIndex = pack.maxIndex;
        int pages = Math.Max(0, PageCount(lastIndex));
        int target = Math.Clamp(idx / SceneItemCount, 0, Math.Max(0, pages - 1));
        CurItem = null;
        levelLoop.Init(pages, target, onRenderList);
        ShowMapCap(pages);
        if (CurItem != null && CurItem.Transform is RectTransform rt && levelLoop.Transform is RectTransform lrt)
        {
            var screen = RectTransformUtility.WorldToScreenPoint(uiCamera, rt.Position);
            RectTransformUtility.ScreenPointToLocalPointInRectangle(lrt, screen, uiCamera, out var local);
            // Local space of the list's rectangle is centred on its pivot.
            var centre = lrt.Rect.Center;
            float shift = -(local.Y - centre.Y);
            // Never past either end of the map: from there the list would spring back, sliding in view.
            if (levelLoop.sRect?.content is { } content)
            {
                float now = content.AnchoredPosition.Y, end = levelLoop.EndPostion.Y;
                shift = Math.Clamp(now + shift, Math.Min(end, 0), Math.Max(end, 0)) - now;
            }
            levelLoop.MoveOff(new Vector2(0, shift));
        }
    }

    public void onRenderList(MList list, IUIItem item, object? param)
    {
        if (levelLoop == null || list != levelLoop.TempList || item is not ZelLevelPage page) return;
        int p = item.InverseIndex;
        var picture = PageSprite(p, out var bg);
        if (page.bg != null)
        {
            page.bg.sprite = picture;
            HoldWhileLoading(page.bg);
        }
        // The pages either side come into view next: their pictures are painted meanwhile.
        ZelArt.PaintAhead(PageSprite(p - 1, out _));
        ZelArt.PaintAhead(PageSprite(p + 1, out _));
        page.spots ??= new List<ZelLevelSpot>();
        page.spots.Clear();
        int remembered = -1;
        for (int i = 0; i < SceneItemCount; i++)
        {
            int level = p * SceneItemCount + i;
            if (level > lastIndex) break;
            Vector2 at = Vector2.Zero;
            if (bg != null && i < bg.Transform.ChildCount && bg.Transform.GetChild(i) is RectTransform m) at = m.AnchoredPosition;
            page.spots.Add(new ZelLevelSpot(level, MathUtil.RoundToInt(at.X), MathUtil.RoundToInt(at.Y)));
            if (level == curLoopIndex) remembered = i;
        }
        page.inner?.Init(page.spots);
        if (remembered >= 0 && page.inner?.GetItemByIndex(remembered) is ZelLevelItem li) CurItem = li;
    }

    void MapNames()
    {
        if (mapDataArr != null) return;
        mapDataArr = new string[mapNum];
        for (int i = 0; i < mapNum; i++) mapDataArr[i] = "mapBg/map" + (i + 1);
    }

    /// <summary>
    /// Paints the pictures of the pages about level idx on a worker, for a map built later: after a level played
    /// straight from the command line, the map then opens without a frame spent painting it.
    /// </summary>
    void PaintMapAhead(int idx)
    {
        MapNames();
        lastIndex = DBStyle.Inst.curMapDataStyle.maxIndex;
        int p = idx / SceneItemCount;
        for (int k = p - 1; k <= p + 1; k++) ZelArt.PaintAhead(PageSprite(k, out _));
    }

    /// <summary>The picture of page p (none past either end) and the page's template, whose children mark where its buttons stand.</summary>
    internal Sprite? PageSprite(int p, out SceneObject? bg)
    {
        bg = null;
        int pageCount = PageCount(lastIndex);
        if (p < 0 || p >= pageCount || mapDataArr == null) return null;
        var bgName = mapDataArr[mapNum - 1 - (p % mapNum)];
        bg = Resources.Load<SceneObject>(bgName);
        // A missing picture leaves the page plain; said once, not at every redraw.
        if (bg == null && missingPictures.Add(bgName)) Log.Error("level map: no page picture " + bgName);
        var picture = bg?.GetComponent<Image>()?.sprite;
        // No page lies below the first: it ends in its own ground, not in the bank of the journey's last landscape;
        // none lies above the last, whose road ends at the pack's last level.
        if (picture != null && (p == 0 || p == pageCount - 1))
            picture = ZelArt.EndPage(picture, first: p == 0, levels: p == pageCount - 1 ? lastIndex - p * SceneItemCount + 1 : 0);
        return picture;
    }

    [CloneIgnore] readonly List<Image> heldPictures = new();

    /// <summary>
    /// Under the loading screen a page is not drawn until its picture is painted (on a worker meanwhile), so
    /// neither frame waits for it; once the map shows, a page is drawn at once, waiting for its picture if need be.
    /// </summary>
    void HoldWhileLoading(Image img)
    {
        var tex = img.sprite?.Texture;
        if (tex == null || tex.Painted || !ZelArt.PaintAhead(img.sprite) || InitLoading.Inst is not { } l || !l.SceneObject.ActiveInHierarchy)
        {
            img.Enabled = true;
            return;
        }
        img.Enabled = false;
        if (!heldPictures.Contains(img)) heldPictures.Add(img);
    }

    void ReleaseHeldPictures()
    {
        if (heldPictures.Count == 0) return;
        bool loading = InitLoading.Inst is { } l && l.SceneObject.ActiveInHierarchy;
        for (int i = heldPictures.Count - 1; i >= 0; i--)
        {
            var img = heldPictures[i];
            if (loading && img.sprite?.Texture is { Painted: false }) continue;
            img.Enabled = true;
            heldPictures.RemoveAt(i);
        }
    }

    /// <summary>The strip of ground above the last page, across the top of the list, in that page's landscape.</summary>
    void ShowMapCap(int pages)
    {
        if (pages <= 0 || levelLoop?.sRect?.content?.Find("cap")?.SceneObject.GetComponent<Image>() is not { } cap) return;
        // Placed here, after the list's grid has laid out its cells (and this with them).
        var rt = (RectTransform)cap.Transform;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, ZelArt.CapH);
        rt.AnchoredPosition = Vector2.Zero;
        var top = Resources.Load<SceneObject>(mapDataArr![mapNum - 1 - ((pages - 1) % mapNum)]);
        cap.sprite = ZelArt.MapCap(top?.GetComponent<Image>()?.sprite);
        HoldWhileLoading(cap);
    }

    /// <summary>The back button shows while the list stands more than a page away from the level Play leads to.</summary>
    void UpdateBackButton()
    {
        if (btnBack == null || levelLoop == null) return;
        bool show = !IsMatch && Math.Abs(DBStyle.Inst.curMapDataStyle.NextToPlay / SceneItemCount - LivePage) > 1;
        if (btnBack.SceneObject.ActiveSelf != show) btnBack.SceneObject.SetActive(show);
    }

    /// <summary>The page drawn in the first line of the live window.</summary>
    int LivePage => levelLoop == null ? 0 : levelLoop.Index;
}

/// <summary>A page of the level map: its background picture and its list of level buttons.</summary>
public class ZelLevelPage : IUIItem
{
    public Image? bg;
    public MList? inner;
    [CloneIgnore] public List<ZelLevelSpot>? spots;

    /// <summary>A tapped level button plays its level itself: the page routes nothing of its inner list.</summary>
    public override void InitEvent() { }
}
