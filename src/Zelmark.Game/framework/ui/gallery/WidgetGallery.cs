/*
 * Fills tabs, a grid, a loop list and a carousel with sample data, then shows on screen how each
 * one responds. Start hands the lists their data and render callbacks; the row callback draws on
 * captions built in OnAwake and writes nothing until they exist. Clicks and selections then arrive
 * in OnClick and OnSelected, which tell widgets apart by comparing references, while Update polls
 * the loop list's position. Widget fields may be null, in which case that part is skipped.
 */
using System.Numerics;
using Zelmark.Engine;

namespace brio;

/// <summary>
/// The widget gallery: every list and widget of the view framework on one screen with sample data — a loop
/// list of 200 rows, a grid with selection, a carousel, tabs and a panel opened through <see cref="UIManager"/>.
/// Its buttons and lists are routed to it by the framework (public fields, bound by name).
/// </summary>
public class WidgetGallery : IUIView
{
    public const int LoopCount = 200;
    /// <summary>
    /// The order must match the cards array in OnSelected, because a tab's index picks the card to
    /// outline.
    /// </summary>
    static readonly string[] tabNames = { "Lists", "Grid", "Carousel", "Panel" };

    public MList? tabList, gridList;
    public LoopList? loopList;
    public ScrollList? carousel;
    public Button? btnTop, btnMiddle, btnEnd, btnLeft, btnRight, btnOpen, btnCloseByName, btnFly;
    public Image? loopCard, gridCard, carouselCard, panelCard;
    public UIMoveAnchor? flyer;
    public Text? tfStatus, tfGrid, tfCarousel, tfTab, tfLoopInfo;

    // Captions made once, so refreshing a row while scrolling allocates nothing.
    [CloneIgnore] string[]? rowTitles, rowSubs;
    /// <summary>
    /// Starts at -1 so that an initial index of 0 already counts as a change and Update writes the
    /// label.
    /// </summary>
    [CloneIgnore] int lastLoopIndex = -1;

    public override void OnAwake()
    {
        base.OnAwake();
        rowTitles = new string[LoopCount];
        rowSubs = new string[LoopCount];
        for (int i = 0; i < LoopCount; i++)
        {
            // Captions count from one: i = 9 gives "Entry 010" and "row 10 of 200  -  a round
            // number".
            rowTitles[i] = "Entry " + (i + 1).ToString("000");
            rowSubs[i] = "row " + (i + 1) + " of " + LoopCount + ((i + 1) % 10 == 0 ? "  -  a round number" : "");
        }
    }

    protected override void Start()
    {
        tabList?.Init(tabNames, (l, item, p) => { if (item is UITabItem t && t.tfInfo != null) t.tfInfo.text = (string)p!; });
        tabList?.SetSelect(0, true);
        // The data are the numbers 1 to 9, so the third tile has index 2 and param 3; captions and
        // messages use the param.
        gridList?.Init(Enumerable.Range(1, 9).ToList(), (l, item, p) => { if (item is UITabItem t && t.tfInfo != null) t.tfInfo.text = p!.ToString()!; });
        loopList?.Init(LoopCount, 0, RenderRow);
        if (loopList != null) loopList.dragCall = d => SetStatus(d ? "Loop list: dragging" : "Loop list: released at line " + loopList.Index);
        carousel?.Init(Enumerable.Range(1, 5).ToList(), RenderCard, OnSelected, null, 2);
        SetStatus("Ready: drag or wheel the list, click tiles, cards and tabs");
        Application.Quitting += ReportState;
    }

    /// <summary>
    /// Pairs with the subscription in Start; without it the event would keep a reference to this
    /// view and still call it at exit.
    /// </summary>
    protected override void OnDestroy() => Application.Quitting -= ReportState;

    /// <summary>One line at exit with what the lists stand on (scripted runs read it).</summary>
    void ReportState()
    {
        // Indices are reported from one. A missing grid, carousel or tab list falls back to -1 and
        // reads 0, whereas a missing loop list reads 1.
        Log.Info("gallery: loop list first line " + ((loopList?.Index ?? 0) + 1) + ", tile " + ((gridList?.CurIndex ?? -1) + 1)
                 + ", card " + ((carousel?.Index ?? -1) + 1) + ", tab " + ((tabList?.CurIndex ?? -1) + 1));
    }

    void RenderRow(MList list, IUIItem item, object? param)
    {
        if (item is not GalleryRow row || rowTitles == null || rowSubs == null) return;
        int i = item.Index;
        if (i < 0 || i >= LoopCount) return;
        if (row.tfInfo != null) row.tfInfo.text = rowTitles[i];
        if (row.tfSub != null) row.tfSub.text = rowSubs[i];
    }

    static readonly Color[] cardColours =
    {
        Color.FromHex("#e4573d"), Color.FromHex("#f0a330"), Color.FromHex("#d9cf3b"), Color.FromHex("#5cc46b"),
        Color.FromHex("#3fb6c9"), Color.FromHex("#4c8dff"), Color.FromHex("#a06cf0"),
    };

    void RenderCard(MList list, IUIItem item, object? param)
    {
        if (item is not GalleryCard card) return;
        if (card.tfInfo != null) card.tfInfo.text = param?.ToString() ?? "";
        // The remainder wraps round the seven colours, so index 7 would look like index 0.
        if (card.face != null) card.face.color = cardColours[item.Index % cardColours.Length];
    }

    protected override void Update()
    {
        // The label's string is built only when the index moves, not every frame; the index is
        // remembered only once there is a label to write.
        if (loopList != null && loopList.Index != lastLoopIndex && tfLoopInfo != null)
        {
            lastLoopIndex = loopList.Index;
            tfLoopInfo.text = "first line " + (lastLoopIndex + 1) + " / " + LoopCount;
        }
    }

    public override void OnClick(Button button)
    {
        // Targets are zero-based: the middle button asks for 100, captioned "Entry 101", and the
        // end button for 199, "Entry 200".
        if (button == btnTop) loopList?.SetScrollIndex(0, 0.4f);
        else if (button == btnMiddle) loopList?.SetScrollIndex(LoopCount / 2, 0.4f);
        else if (button == btnEnd) loopList?.SetScrollIndex(LoopCount - 1, 0.4f);
        else if (button == btnLeft) carousel?.OnBtnLeftClick();
        else if (button == btnRight) carousel?.OnBtnRightClick();
        else if (button == btnOpen)
        {
            UIManager.Show(UINameType.CouponPanel, "gallery");
            SetStatus("Panel opened through UIManager");
        }
        else if (button == btnFly && flyer != null)
        {
            flyer.Reset();
            flyer.Play();
            SetStatus("A dot flies to the status bar");
        }
        else if (button == btnCloseByName)
        {
            // Closes by the same name that btnOpen shows, so no reference to the panel is kept.
            UIManager.Close(UINameType.CouponPanel);
            SetStatus("Panel closed by name");
        }
        if (button == btnTop || button == btnMiddle || button == btnEnd) SetStatus("Loop list: moving to an entry");
    }

    /// <summary>
    /// The carousel is matched through its TempList, not the ScrollList itself; a list that matches
    /// nothing is ignored.
    /// </summary>
    public override void OnSelected(MList list, IUIItem item, object? param)
    {
        if (list == tabList)
        {
            var cards = new[] { loopCard, gridCard, carouselCard, panelCard };
            // Visits every card so that the previous outline goes off as the new one comes on;
            // cards without an Outline are passed over.
            for (int i = 0; i < cards.Length; i++)
                if (cards[i]?.GetComponent<Outline>() is { } edge) edge.Enabled = i == item.Index;
            if (tfTab != null) tfTab.text = "Tab \"" + param + "\" selected: its card is outlined";
            SetStatus("Tab " + param);
        }
        else if (list == gridList)
        {
            if (tfGrid != null) tfGrid.text = "Tile " + param + " selected";
            SetStatus("Grid: tile " + param);
        }
        else if (list == carousel?.TempList)
        {
            if (tfCarousel != null) tfCarousel.text = "Card " + param + " in front";
        }
    }

    void SetStatus(string s)
    {
        if (tfStatus != null) tfStatus.text = s;
    }
}
