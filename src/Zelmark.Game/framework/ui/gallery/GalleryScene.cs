/*
 * Assembles the whole gallery in code and returns its WidgetGallery. Build makes the event system
 * and the canvas, fills an inactive screen through one helper per section, sets up the view
 * registry and the flying dot, and only then adds the gallery component and activates the screen.
 * Object names matter, since views bind their widgets by name. Positions are plain numbers on a
 * 1080 by 1920 layout, so moving one section can mean moving its neighbours.
 */
using System.Numerics;
using Zelmark.Engine;
using static brio.GalleryKit;

namespace brio;

/// <summary>Builds the widget gallery scene: a canvas, the event system, the view registry and the gallery screen.</summary>
public static class GalleryScene
{
    public static WidgetGallery Build()
    {
        var es = new SceneObject("EventSystem");
        es.AddComponent<EventSystem>();

        var canvasGo = SceneObject.CreateUI("GalleryCanvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1080, 1920);
        Box(Fill(canvasGo.Transform, "background"), Background);

        var screen = Fill(canvasGo.Transform, "Gallery");
        // Kept inactive while it is being filled, so the screen comes up with its children,
        // component and eType in place.
        screen.SetActive(false);
        var t = screen.Transform;

        Label(t, "heading", "Widget gallery", 60, 48, 960, 72, 56, TextMain, TextAlign.MiddleLeft, true);
        Label(t, "subheading", "Lists and widgets of the view framework, with sample data", 60, 118, 960, 44, 28, TextMuted);

        // The sections form two columns of 460 with a gap of 40: 60 + 460 + 40 = 560, and 560 +
        // 460 ends 60 short of 1080. Both columns end at 1700, and the footer starts 30 below.
        BuildTabs(t);
        BuildLoop(t);
        BuildGrid(t);
        BuildCarousel(t);
        BuildPanelCard(t);

        var footer = Node(t, "footer", 60, 1730, 960, 130);
        Box(footer, Card, 18);
        Label(footer.Transform, "tfStatus", "", 28, 16, 904, 52, 30, TextMain);
        var target = Node(footer.Transform, "flyTarget", 900, 24, 36, 36);
        Box(target, CardEdge, 18);
        Label(footer.Transform, "hint", "Drag or use the wheel on the list; click tabs, tiles and cards; arrows turn the carousel", 28, 68, 904, 44, 24, TextMuted);

        // The view registry with the gallery's panel on the panel layer above the screen.
        var uiRoot = Fill(canvasGo.Transform, "UIManager");
        // UIManager reads its style in Awake, so its root stays inactive until the style and the
        // layers are assigned.
        uiRoot.SetActive(false);
        var style = new UIStyle();
        // RegisterTemplate makes the path known to Resources and returns it; this has to happen
        // before the registry resolves its list.
        style.uiList.Add(GalleryPanel.RegisterTemplate());
        var mgr = uiRoot.AddComponent<UIManager>();
        mgr.mStyle = style;
        mgr.eventSystem = es.GetComponent<EventSystem>();
        mgr.SceneCanvas = Fill(uiRoot.Transform, "SceneCanvas").Transform;
        // GalleryPanel has the type Panel, so LayerRoot puts its copy under this layer.
        mgr.PanelCanvas = Fill(uiRoot.Transform, "PanelCanvas").Transform;
        mgr.PopCanvas = Fill(uiRoot.Transform, "PopCanvas").Transform;
        mgr.EnableCanvas = Fill(uiRoot.Transform, "EnableCanvas").Transform;
        mgr.TopCanvas = Fill(uiRoot.Transform, "TopCanvas").Transform;
        uiRoot.SetActive(true);

        // The mover: a dot that glides from the Fly button to the mark in the status bar.
        var dot = Node(t, "flyer", 560 + 330 + 35, 1460 + 130 + 26, 36, 36);
        Box(dot, Accent, 18);
        // The dot starts at (925, 1616) and the mark lies at (60 + 900, 1730 + 24) = (960, 1754).
        // Both are 36 square with a top-left pivot, so bringing the pivots together covers the
        // mark exactly. The start is built from the panel card's and the Fly button's positions
        // and must be changed along with them.
        var mover = dot.AddComponent<UIMoveAnchor>();
        mover.target = (RectTransform)target.Transform;
        mover.totlaTime = 0.8f;
        // The curve leaves 0 with slope 2 and reaches 1 with slope 0, so the dot starts fast and
        // settles gently.
        mover.pos = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(1, 1, 0, 0));
        // Hidden until a flight; UIMoveAnchor.Reset activates it again.
        dot.SetActive(false);

        var gallery = screen.AddComponent<WidgetGallery>();
        gallery.eType = eUIType.Scene;
        screen.SetActive(true);
        return gallery;
    }

    static void BuildTabs(Transform t)
    {
        var go = Node(t, "tabList", 60, 190, 960, 88);
        var g = go.AddComponent<GridLayoutGroup>();
        // Four tabs fill the row exactly: 4 * 228 + 3 * 16 = 960.
        g.cellSize = new Vector2(228, 88);
        g.spacing = new Vector2(16, 0);
        g.constraint = GridLayoutGroup.Constraint.FixedRowCount;
        g.constraintCount = 1;
        go.AddComponent<MList>();
        var cell = SceneObject.CreateUI("tab", go.Transform);
        var bg = Box(cell, Row, 16);
        // Card replaces the Row colour given to the box as soon as the component first applies its
        // normal colour.
        Colouring(cell, bg, Card, RowHover, RowPressed, AccentSoft);
        // Checkmark and tfInfo are the names of UITabItem's fields, so keep them in step with that
        // class.
        var mark = Node(cell.Transform, "Checkmark", 24, 78, 180, 6);
        Box(mark, Accent, 3);
        Caption(cell.Transform, "tfInfo", "", 30, TextMain);
        cell.AddComponent<UITabItem>();
        Label(t, "tfTab", "", 60, 290, 960, 40, 24, TextMuted);
    }

    static void BuildLoop(Transform t)
    {
        var card = CardPanel(t, "loopCard", "Loop list - 200 entries", 60, 350, 460, 1350);
        Label(card.Transform, "tfLoopInfo", "", 24, 62, 412, 40, 24, TextMuted);
        // Shares its rectangle with tfLoopInfo; one is aligned left and the other right, so a long
        // info text would run into it.
        var up = Label(card.Transform, "goArrowUp", "more above", 24, 62, 412, 40, 24, Accent, TextAlign.MiddleRight);
        var view = Node(card.Transform, "loopList", 24, 120, 412, 1080);
        Box(view, Background, 12);
        // Clips the rows to the view while the content moves behind it.
        view.AddComponent<RectMask2D>();
        var content = Node(view.Transform, "content", 0, 0, 412, 1080);
        var g = content.AddComponent<GridLayoutGroup>();
        // 388 is the view's 412 less the padding of 12 on each side. Rows repeat every 96 + 10 =
        // 106 units, so about ten fit into the height of 1080.
        g.cellSize = new Vector2(388, 96);
        g.spacing = new Vector2(0, 10);
        g.padding.left = 12;
        g.padding.right = 12;
        g.padding.top = 12;
        g.padding.bottom = 12;
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 1;
        content.AddComponent<MList>();
        var row = SceneObject.CreateUI("row", content.Transform);
        var bg = Box(row, Row, 12);
        Colouring(row, bg, Row, RowHover, RowPressed, AccentSoft);
        Label(row.Transform, "tfInfo", "", 20, 10, 348, 44, 30, TextMain, TextAlign.MiddleLeft, true);
        Label(row.Transform, "tfSub", "", 20, 52, 348, 34, 22, TextMuted);
        row.AddComponent<GalleryRow>();
        var sr = view.AddComponent<ScrollRect>();
        sr.content = (RectTransform)content.Transform;
        sr.viewport = (RectTransform)view.Transform;
        sr.vertical = true;
        sr.horizontal = false;
        var loop = view.AddComponent<LoopList>();
        var down = Label(card.Transform, "goArrowDown", "more below", 24, 1206, 412, 36, 24, Accent, TextAlign.MiddleRight);
        // The list scrolls vertically, so its left arrow serves as the one above and its right
        // arrow as the one below.
        loop.goArrowLeft = up.SceneObject;
        loop.goArrowRight = down.SceneObject;
        // Called last, when the scroll view, the content list, the row and both arrows are there
        // to be gathered.
        loop.SerializeFieldInfo();
        PushButton(card.Transform, "btnTop", "Top", 24, 1250, 128, 76);
        PushButton(card.Transform, "btnMiddle", "Middle", 166, 1250, 128, 76);
        PushButton(card.Transform, "btnEnd", "End", 308, 1250, 128, 76);
    }

    static void BuildGrid(Transform t)
    {
        var card = CardPanel(t, "gridCard", "Grid - selection", 560, 350, 460, 590);
        var go = Node(card.Transform, "gridList", 20, 80, 420, 420);
        var g = go.AddComponent<GridLayoutGroup>();
        // Three columns take 3 * 130 + 2 * 15 = 420, the full width; three rows take the same
        // height, so nine tiles fill the square.
        g.cellSize = new Vector2(130, 130);
        g.spacing = new Vector2(15, 15);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 3;
        go.AddComponent<MList>();
        var cell = SceneObject.CreateUI("tile", go.Transform);
        var bg = Box(cell, Row, 16);
        Colouring(cell, bg, Row, RowHover, RowPressed, AccentSoft);
        // Top right corner: 96 + 22 leaves 12 of the tile's 130, equal to the gap above.
        var mark = Node(cell.Transform, "Checkmark", 96, 12, 22, 22);
        Box(mark, Accent, 11);
        Caption(cell.Transform, "tfInfo", "", 44, TextMain, TextAlign.MiddleCenter, true);
        cell.AddComponent<GalleryTile>();
        Label(card.Transform, "tfGrid", "Click a tile", 24, 516, 412, 48, 26, TextMuted);
    }

    static void BuildCarousel(Transform t)
    {
        var card = CardPanel(t, "carouselCard", "Carousel", 560, 970, 460, 460);
        var go = Node(card.Transform, "carousel", 20, 76, 420, 260);
        Box(go, new Color(0, 0, 0, 0)); // catches drags between the cards
        var list = Fill(go.Transform, "cards");
        var g = list.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(150, 200);
        list.AddComponent<MList>();
        var cell = SceneObject.CreateUI("card", list.Transform);
        var face = Box(cell, Accent, 18);
        Caption(cell.Transform, "tfInfo", "", 64, Color.White, TextAlign.MiddleCenter, true);
        cell.AddComponent<GalleryCard>();
        var sl = go.AddComponent<ScrollList>();
        // Same size as the grid's cellSize above; change the two together.
        sl.itemSize = new Vector2(150, 200);
        // Side cards stay readable: the scale never drops below half.
        sl.scaleCurve = new AnimationCurve(new Keyframe(0, 0.5f), new Keyframe(0.5f, 1), new Keyframe(1, 0.5f));
        sl.TempList = list.GetComponent<MList>();
        PushButton(card.Transform, "btnLeft", "<", 24, 352, 96, 76);
        PushButton(card.Transform, "btnRight", ">", 340, 352, 96, 76);
        Label(card.Transform, "tfCarousel", "", 130, 352, 200, 76, 24, TextMuted, TextAlign.MiddleCenter);
        // The face is the image on the cell object itself, which is named card, so the field is
        // set by reference.
        cell.GetComponent<GalleryCard>()!.face = face;
    }

    static void BuildPanelCard(Transform t)
    {
        var card = CardPanel(t, "panelCard", "Panel through UIManager", 560, 1460, 460, 240);
        Label(card.Transform, "panelHint", "Show and close a registered panel", 24, 66, 412, 40, 24, TextMuted);
        PushButton(card.Transform, "btnOpen", "Open panel", 24, 130, 176, 84);
        PushButton(card.Transform, "btnCloseByName", "Close", 212, 130, 106, 84);
        // The flyer's start in Build repeats this button's offset (330, 130) and the card's (560,
        // 1460).
        PushButton(card.Transform, "btnFly", "Fly", 330, 130, 106, 84);
    }
}
