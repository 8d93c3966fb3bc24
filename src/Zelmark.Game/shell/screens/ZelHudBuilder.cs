/*
 * Builds the HUD's whole object tree in one pass and returns its root component. Build makes the
 * canvas root, lets a private method or a view's own Build add the layers, then adds ZelUIRoot and
 * hands it the parts. Siblings added later are drawn over earlier ones, so the order of the calls
 * is the stacking order. Node names are a contract: Build itself looks up coin, giftIcon and
 * levelLoop by name, so a rename has to be made in both places. Offsets are canvas units from the
 * given anchor with y growing upward, and they place a node's centre.
 */
using System.Numerics;
using brio;
using Zelmark.Engine;
using static Zelmark.Game.Shell.ZelUIKit;

namespace Zelmark.Game.Shell;

/// <summary>
/// Lays out the HUD and its dialogs on a 1080 × 1920 canvas. Every widget is named after the field it
/// binds to, so the views find their parts by name.
/// </summary>
public static class ZelHudBuilder
{
    /// <summary>
    /// The tree comes back inactive and with its group's alpha at 0. Nothing here turns it on, so
    /// the HUD stays unseen until the root is activated and its alpha raised.
    /// </summary>
    public static ZelUIRoot Build(Transform parent)
    {
        ZelArt.EnsureRegistered();
        var root = SceneObject.CreateUI("ZelUIRoot", parent);
        // Switched off before any component is added, so the tree is put together and the fields
        // below are filled while the root is inactive.
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1080, 1920);
        canvas.sortingOrder = 10;
        root.AddComponent<CanvasGroup>().alpha = 0;
        var t = root.Transform;

        // The level select, the match HUD and the GM panel share this parent, in that order from
        // back to front. None of them is switched off here, so choosing which one shows is left to
        // the views.
        var fight = Fill(t, "fightBox");
        BuildWaitBox(fight.Transform);
        BuildPlayBox(fight.Transform);
        BuildGM(fight.Transform);
        var result = ZelResultView.Build(t);
        // Built after the result view, so the gold stays in sight over it.
        BuildGoldBox(t);
        // Coins fly over the result and into the gold box, and under any dialog opened while they fly.
        var fly = BuildFlyRoot(t);
        var pause = ZelPauseMenu.Build(t);
        // Among the dialogs the later one covers the earlier: the buy panel has to follow the shop
        // to open on top of it.
        var shop = ZelShopUI.Build(t);
        var buy = ZelBuyItemPanel.Build(t);
        var setting = BuildSetting(t);
        var guide = BuildGuide(t);
        var gift = BuildGift(t);
        var review = BuildReview(t);
        // Over everything: the HUD comes in from behind it, so its layers never show through each other.
        var veil = Fill(t, "veil");
        Box(veil, ZelUIRoot.VeilColour);

        // Added once all the layers stand, because the assignments below need the finished parts.
        var hud = root.AddComponent<ZelUIRoot>();
        hud.result = result;
        hud.pauseMenu = pause;
        hud.shopUI = shop;
        hud.buyItemPanel = buy;
        hud.setting = setting;
        hud.guideBox = guide;
        hud.giftBox = gift;
        hud.review = review;
        hud.resEffect = fly.GetComponent<ResEffect>();
        // The coin made in BuildFlyRoot is handed over as an entry of the fly list. If its name no
        // longer matched, the lookup would give null and fail right here, not when coins first
        // fly.
        hud.flyList.Add(fly.Transform.Find("coin")!.SceneObject);
        hud.items.Clear();
        // The argument true takes in inactive objects, which matters because the root is still
        // off. The search covers the whole tree, so an item widget added under any layer would
        // join the list as well.
        foreach (var it in root.GetComponentsInChildren<ZelItemUseUI>(true)) hud.items.Add(it);
        // A missing gift icon is tolerated and leaves the field null; the level list looked up
        // next has to exist.
        hud.onlineAwardAni = root.Transform.FindDeep("giftIcon")?.SceneObject.GetComponent<ZelBob>();
        var loop = root.Transform.FindDeep("levelLoop")!.SceneObject;
        hud.levelLoop = loop.GetComponent<LoopList>();
        return hud;
    }

    // ---------------------------------------------------------------- level select

    static void BuildWaitBox(Transform fight)
    {
        var wait = Fill(fight, "waitBox").Transform;
        // The map goes in first, so the shades, the dock and the buttons are drawn over it.
        BuildLevelMap(wait);

        // A soft shade at the top and bottom so the buttons read over any page.
        var topShade = Node(wait, "topShade", Top, new Vector2(0, -110), new Vector2(1080, 220));
        // The gradient has to stretch over the whole bar; keeping its own proportions would leave
        // part of the bar unshaded.
        Picture(topShade, Sprite.Create(ProceduralTextures.VerticalGradient(new Color(0, 0, 0, 0.5f), new Color(0, 0, 0, 0))), null).preserveAspect = false;
        StretchAcross(topShade, 0);
        // The dock under the map holds play, shop and back.
        var dockShade = Node(wait, "dockShade", Bottom, new Vector2(0, DockHeight + 30), new Vector2(1080, 60));
        // With centres as positions, the dock spans 0 to 330 from the bottom and this shade,
        // centred at 360 and 60 high, spans 330 to 390. Both follow DockHeight, so the shade stays
        // on the dock's upper edge when the height changes.
        Picture(dockShade, Sprite.Create(ProceduralTextures.VerticalGradient(new Color(0, 0, 0, 0), new Color(0, 0, 0, 0.4f))), null).preserveAspect = false;
        var dock = Node(wait, "dock", Bottom, new Vector2(0, DockHeight / 2f), new Vector2(1080, DockHeight));
        Box(dock, new Color(0.1f, 0.13f, 0.21f), raycast: true);
        StretchAcross(dock, 0);
        StretchAcross(dockShade, 0);
        var edge = Node(dock.Transform, "dockEdge", Top, new Vector2(0, -3), new Vector2(1080, 6));
        Box(edge, ZelArt.PanelEdge);
        StretchAcross(edge, 0);

        IconButton(wait, "btnOpenSetting", ZelArt.Gear, TopRight, new Vector2(-90, -90), 120, ZelArt.BlueDark);
        // A corner radius of 60, half the 120-unit side, turns the button into a circle. The lip
        // is an image of its own and needs the same radius, or its corners would show around the
        // round face.
        var q = PushButton(wait, "btnQ", "?", TopRight, new Vector2(-230, -90), new Vector2(120, 120), ZelArt.BlueDark, 66);
        ((Image)q.targetGraphic!).cornerRadius = 60;
        ((Image)q.Transform.Find("lip")!.SceneObject.GetComponent<Image>()!).cornerRadius = 60;

        // The online award: a gift that pulses when it can be taken, its countdown under it.
        var award = Node(wait, "btnOnlineAward", TopRight, new Vector2(-100, -280), new Vector2(170, 190));
        var awardFace = Box(award, new Color(0.1f, 0.13f, 0.22f, 0.82f), 40, raycast: true);
        var awardBtn = award.AddComponent<Button>();
        awardBtn.targetGraphic = awardFace;
        var icon = Node(award.Transform, "giftIcon", Centre, new Vector2(0, 22), new Vector2(110, 110));
        Picture(icon, ZelArt.Gift);
        var bob = icon.AddComponent<ZelBob>();
        // With no height the bob leaves the position alone and works on the scale, which runs
        // between 1 and 1.12 every 0.8 seconds. It starts disabled, so the gift is still at first;
        // Build keeps it as onlineAwardAni, the handle for switching it on.
        bob.height = 0;
        bob.pulse = 0.12f;
        bob.period = 0.8f;
        bob.Enabled = false;
        Shadowed(Label(award.Transform, "tfOnline", "", Bottom, new Vector2(0, 30), new Vector2(170, 50), 38, Color.White, bold: true));

        var play = PushButton(wait, "btnPlay", "Play", Bottom, new Vector2(0, 175), new Vector2(460, 170), ZelArt.Green, 76);
        play.SceneObject.Name = "btnPlay";
        IconButton(wait, "btnOpenShop", ZelArt.Cart, BottomLeft, new Vector2(150, 175), 150, ZelArt.Blue);
        var back = IconButton(wait, "btnBack", ZelArt.Pin, BottomRight, new Vector2(-150, 175), 150, ZelArt.Blue);
        back.SceneObject.Name = "btnBack";

        // Over Play, in the dock: a finished pack says so there rather than over the map.
        var done = Shadowed(Label(wait, "tfPackDone", "", Bottom, new Vector2(0, DockHeight - 38), new Vector2(1000, 56), 38, ZelArt.Gold, bold: true));
        // The line is centred at 330 - 38 = 292 and 56 high, so it covers 264 to 320: just above
        // Play, whose top is at 175 + 85 = 260, and inside the dock. It stays hidden until there
        // is something to say.
        done.SceneObject.SetActive(false);

        var v = Label(wait, "tfVersion", "", BottomLeft, new Vector2(110, 36), new Vector2(200, 40), 26, new Color(1, 1, 1, 0.6f), TextAlign.MiddleLeft);
        v.SceneObject.Name = "tfVersion";
    }

    /// <summary>Height of the dock under the level map.</summary>
    public const float DockHeight = 330;

    /// <summary>
    /// The nesting is view, content, page, levels, level button. The view clips and scrolls, the
    /// content is a grid with a page to a cell, and a page holds its background and its own inner
    /// list. One page with one level button is built here, together with the cap above the pages.
    /// </summary>
    static void BuildLevelMap(Transform wait)
    {
        var view = Fill(wait, "levelLoop");
        ((RectTransform)view.Transform).OffsetMin = new Vector2(0, DockHeight);
        Box(view, new Color(0.1f, 0.12f, 0.16f), raycast: true);
        view.AddComponent<RectMask2D>();
        var content = SceneObject.CreateUI("content", view.Transform);
        var crt = (RectTransform)content.Transform;
        // The content starts at the size of a single page, the same as a grid cell. With no
        // spacing and one column, the pages meet edge to edge in an upright strip.
        crt.SizeDelta = new Vector2(ZelArt.PageW, ZelArt.PageH);
        var g = content.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(ZelArt.PageW, ZelArt.PageH);
        g.spacing = Vector2.Zero;
        // Room above the last page, so its last level can come down clear of the top buttons.
        g.padding.top = ZelArt.CapH;
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 1;
        // Page 0 at the bottom: the journey goes up the screen.
        g.startCorner = GridLayoutGroup.Corner.LowerLeft;
        content.AddComponent<MList>();

        var page = SceneObject.CreateUI("page", content.Transform);
        var bg = page.AddComponent<Image>();
        bg.raycastTarget = true;
        var levels = Fill(page.Transform, "levels");
        var inner = levels.AddComponent<MList>();
        inner.FixItemSize = false;
        BuildLevelButton(levels.Transform);
        var p = page.AddComponent<ZelLevelPage>();
        p.bg = bg;
        p.inner = inner;

        // The ground in that room (no list cell: it has no item); the HUD lays it out once the list stands.
        var cap = SceneObject.CreateUI("cap", content.Transform);
        cap.AddComponent<Image>().raycastTarget = true;

        var sr = view.AddComponent<ScrollRect>();
        sr.content = crt;
        // The view is its own viewport and also carries the mask, so pages are cut off at its
        // lower edge, which was raised by DockHeight to the top of the dock.
        sr.viewport = (RectTransform)view.Transform;
        sr.vertical = true;
        sr.horizontal = false;
        // The list comes last, with its SerializeFieldInfo call, when the scroll rect, the content
        // and the page are already in place.
        var loop = view.AddComponent<LoopList>();
        loop.SerializeFieldInfo();
    }

    static void BuildLevelButton(Transform levels)
    {
        var cell = Node(levels, "level", Centre, Vector2.Zero, new Vector2(190, 190));
        // Fully transparent and there to take the pointer: the whole 190-unit square reacts, not
        // just the 112-unit plate.
        var hit = Box(cell, new Color(0, 0, 0, 0), raycast: true);
        hit.raycastTarget = true;
        var shadow = Node(cell.Transform, "shadow", Centre, new Vector2(4, -48), new Vector2(150, 44));
        Box(shadow, new Color(0, 0, 0, 0.28f), 22);
        // The rim and the plate share a centre, and their radii are half their sizes, so both are
        // circles. The difference of 128 and 112 leaves a white ring 8 units wide.
        var rim = Node(cell.Transform, "rim", Centre, new Vector2(0, -30), new Vector2(128, 128));
        Box(rim, Color.White, 64);
        var plate = Node(cell.Transform, "plate", Centre, new Vector2(0, -30), new Vector2(112, 112));
        var plateImg = Box(plate, ZelLevelItem.OpenPlate, 56);
        Shadowed(Caption(plate.Transform, "tfInfo", "", 54, Color.White), 0.4f);
        var icon = Node(cell.Transform, "icon", Centre, new Vector2(26, 70), new Vector2(96, 112));
        Picture(icon, null);
        var anim = Node(cell.Transform, "icon_anim", Centre, new Vector2(0, 86), new Vector2(96, 128));
        // The glow hangs under the pin's node, so it moves along with the bob.
        Picture(Node(anim.Transform, "glow", Centre, new Vector2(0, -10), new Vector2(170, 170)), ZelArt.Glow, new Color(1f, 0.9f, 0.5f, 0.55f));
        Picture(anim, ZelArt.Pin);
        // With the default values the pin rises up to 14 units and returns twice in 1.1 seconds,
        // because the bob takes the absolute value of the sine. ZelBob records its home position
        // when first enabled, so the pin has to be placed before that, as Node does above.
        anim.AddComponent<ZelBob>();
        StarRow(cell.Transform, "stars", Centre, new Vector2(0, -112), 40);
        // The plate lightens under the pointer and darkens while pressed, as the push buttons do; a locked
        // level keeps its grey.
        var feel = plate.AddComponent<brio.TabColorComponent>();
        feel.target = plateImg;
        var cb = ColorBlock.defaultColorBlock;
        cb.normalColor = Color.White;
        // The colours are tints over the plate's own colour: a value above 1 lightens, one below 1
        // darkens and white changes nothing. That is why one set of tints serves plates of any
        // colour.
        cb.highlightedColor = new Color(1.15f, 1.15f, 1.15f);
        cb.pressedColor = new Color(0.8f, 0.8f, 0.8f);
        cb.disabledColor = Color.White;
        cb.fadeDuration = 0.08f;
        feel.colors = cb;
        var item = cell.AddComponent<ZelLevelItem>();
        item.plate = plateImg;
        item.icon = icon.GetComponent<Image>();
        item.icon_anim = anim.GetComponent<Image>();
    }

    /// <summary>Keeps a bar's height and place but spans the parent's width, less a margin each side.</summary>
    static void StretchAcross(SceneObject go, float margin)
    {
        // The anchors move to the parent's left and right edges, after which the width in
        // SizeDelta counts relative to the parent. A margin of 20 gives -40, so a 1080-unit parent
        // yields a 1040-unit bar. The x offset is not reset, so the bar must have been placed at x
        // = 0, as the callers do; the lower anchor's y is used for both anchors.
        var rt = (RectTransform)go.Transform;
        float y = rt.AnchorMin.Y;
        rt.AnchorMin = new Vector2(0, y);
        rt.AnchorMax = new Vector2(1, y);
        rt.SizeDelta = new Vector2(-2 * margin, rt.SizeDelta.Y);
    }

    // ---------------------------------------------------------------- match

    /// <summary>The catalogue ids of the item bar, left to right.</summary>

    static void BuildPlayBox(Transform fight)
    {
        var play = Fill(fight, "playBox").Transform;
        var bar = Node(play, "topBar", Top, new Vector2(0, -100), new Vector2(1040, 170));
        StretchAcross(bar, 20);
        Box(bar, new Color(0.04f, 0.06f, 0.1f, 0.6f), 56);
        var stop = PushButton(bar.Transform, "btnStop", "", Left, new Vector2(95, 0), new Vector2(120, 120), ZelArt.Coral);
        ((Image)stop.targetGraphic!).cornerRadius = 60;
        ((Image)stop.Transform.Find("lip")!.SceneObject.GetComponent<Image>()!).cornerRadius = 60;
        // A stop square, not pause bars: the button leaves the match (Esc pauses it).
        Box(Node(stop.Transform, "icon", Centre, Vector2.Zero, new Vector2(46, 46)), Color.White, 8);
        Shadowed(Label(bar.Transform, "tfLevel", "", Centre, new Vector2(0, 32), new Vector2(480, 80), 56, Color.White, bold: true));
        // The level text covers -8 to 72 around the bar's middle and the stars -68 to -12, so 4
        // units part them. Enlarging either one needs a new offset.
        StarRow(bar.Transform, "stars", Centre, new Vector2(0, -40), 56);

        var sw = Node(bar.Transform, "toSpeed3", Right, new Vector2(-110, 0), new Vector2(170, 110));
        var swBg = Box(sw, new Color(0.2f, 0.24f, 0.34f), 55, raycast: true);
        // As large as the switch itself, so when the toggle shows it the whole switch turns from
        // dark blue to gold. The speed label is added afterwards to stay readable over both.
        var on = Node(sw.Transform, "Checkmark", Centre, Vector2.Zero, new Vector2(170, 110));
        var onImg = Box(on, ZelArt.Gold, 55);
        var tog = sw.AddComponent<Toggle>();
        tog.targetGraphic = swBg;
        tog.graphic = onImg;
        Shadowed(Label(sw.Transform, "tfSpeed3", "x1", Centre, Vector2.Zero, new Vector2(170, 110), 54, Color.White, bold: true), 0.4f);

        var items = Node(play, "itemBox", Bottom, new Vector2(0, 110), new Vector2(1040, 160));
        // The offset i - 1 centres a row of three: -240, 0 and 240. With another number of ids the
        // row would sit off centre until the offset follows (count - 1) / 2.
        for (int i = 0; i < ZelItemUseUI.BarIds.Length; i++) ZelItemUseUI.Build(items.Transform, ZelItemUseUI.BarIds[i], (i - 1) * 240, 0, 170);
    }

    /// <summary>
    /// The panel for testing: a dropdown, a number field, two buttons and a slider, placed from the
    /// top down. The dropdown gets no options here and the texts start empty, apart from the title,
    /// the placeholder and the button captions.
    /// </summary>
    static void BuildGM(Transform fight)
    {
        var gm = Node(fight, "gmBox", Left, new Vector2(200, 200), new Vector2(360, 560));
        Box(gm, new Color(0, 0, 0, 0.55f), 24, raycast: true);
        var g = gm.Transform;
        Label(g, "gmTitle", "GM", Top, new Vector2(0, -36), new Vector2(320, 50), 34, ZelArt.Gold, bold: true);
        var drop = Node(g, "gmDrop", Top, new Vector2(0, -110), new Vector2(320, 80));
        var dropBg = Box(drop, Color.White, 14, raycast: true);
        var dd = drop.AddComponent<Dropdown>();
        dd.targetGraphic = dropBg;
        dd.captionText = Label(drop.Transform, "caption", "", Centre, Vector2.Zero, new Vector2(300, 80), 34, ZelArt.Ink);
        var inGo = Node(g, "input", Top, new Vector2(0, -210), new Vector2(320, 80));
        var inBg = Box(inGo, Color.White, 14, raycast: true);
        var input = inGo.AddComponent<InputField>();
        input.targetGraphic = inBg;
        input.contentType = InputField.ContentType.IntegerNumber;
        input.textComponent = Label(inGo.Transform, "text", "", Centre, Vector2.Zero, new Vector2(290, 80), 34, ZelArt.Ink);
        input.placeholder = Label(inGo.Transform, "placeholder", "level", Centre, Vector2.Zero, new Vector2(290, 80), 34, ZelArt.Grey);
        PushButton(g, "testFight", "Test", Top, new Vector2(-82, -310), new Vector2(150, 80), ZelArt.Blue, 34);
        PushButton(g, "btnAddGold", "+100", Top, new Vector2(82, -310), new Vector2(150, 80), ZelArt.GoldDark, 34);
        var sl = Node(g, "gmScaleSlider", Top, new Vector2(0, -410), new Vector2(300, 40));
        Box(sl, new Color(1, 1, 1, 0.25f), 20, raycast: true);
        var fill = Fill(sl.Transform, "fill");
        Box(fill, ZelArt.Blue, 20);
        var slider = sl.AddComponent<Slider>();
        // The slider has no handle; the blue fill alone shows its value. The range starts at 1, so
        // the value cannot reach zero.
        slider.fillRect = (RectTransform)fill.Transform;
        slider.minValue = 1;
        slider.maxValue = 100;
        // Under the slider and shown with it: a bare number while no test runs would say nothing.
        Label(sl.Transform, "tfGMScale", "", Centre, new Vector2(0, -60), new Vector2(300, 50), 30, Color.White);
        // Hung on the fight box, not on the GM panel, so hiding the panel leaves the frame rate in
        // place.
        Shadowed(Label(fight, "tfFps", "", TopLeft, new Vector2(120, -230), new Vector2(200, 40), 28, ZelArt.Gold, TextAlign.MiddleLeft));
    }

    // ---------------------------------------------------------------- gold and coins

    static void BuildGoldBox(Transform t)
    {
        var box = Node(t, "goldBox", TopLeft, new Vector2(210, -90), new Vector2(340, 110));
        var face = Box(box, new Color(0.08f, 0.1f, 0.16f, 0.82f), 55, raycast: true);
        // The whole box is the button. The green plus at its right end is a picture without a
        // button of its own.
        var b = box.AddComponent<Button>();
        b.targetGraphic = face;
        Picture(Node(box.Transform, "coinIcon", Left, new Vector2(56, 0), new Vector2(92, 92)), ZelArt.Coin);
        Shadowed(Label(box.Transform, "tfGold", "0", Left, new Vector2(180, 0), new Vector2(160, 90), 54, Color.White, TextAlign.MiddleLeft, true));
        // The second number lies exactly over the first, with the same offset, box and font size
        // but in gold, and starts hidden. Move or resize the two together, or the amount will jump
        // when one stands in for the other.
        var g2 = Shadowed(Label(box.Transform, "tfGold2", "0", Left, new Vector2(180, 0), new Vector2(160, 90), 54, ZelArt.Gold, TextAlign.MiddleLeft, true));
        g2.SceneObject.SetActive(false);
        var plus = Node(box.Transform, "plus", Right, new Vector2(-34, 0), new Vector2(60, 60));
        Box(plus, ZelArt.Green, 30);
        Caption(plus.Transform, "label", "+", 50, Color.White);
    }

    static SceneObject BuildFlyRoot(Transform t)
    {
        var fly = Node(t, "flyRoot", Centre, new Vector2(0, 100), new Vector2(10, 10));
        var coin = Node(fly.Transform, "coin", Centre, Vector2.Zero, new Vector2(84, 84));
        Picture(coin, ZelArt.Coin);
        var holder = Node(t, "resEffect", Centre, Vector2.Zero, Vector2.Zero);
        // Passing false keeps the local placement, so the holder ends up at the fly root's centre,
        // 100 units above the middle of the canvas, instead of staying where it was made.
        // ResEffect is added after both children are in place.
        holder.Transform.SetParent(fly.Transform, false);
        fly.AddComponent<ResEffect>();
        return fly;
    }

    /// <summary>Five star pictures that fill by half stars.</summary>
    public static StarCountUI StarRow(Transform parent, string name, Vector2 anchor, Vector2 pos, float size)
    {
        // Five slots at a step of 1.08 times the size make a row 5.4 sizes wide. For size 56 the
        // step is about 60.5, the outer stars sit at -121 and 121, and the row is about 302 wide.
        var row = Node(parent, name, anchor, pos, new Vector2(size * 5.4f, size));
        var s = row.AddComponent<StarCountUI>();
        for (int i = 0; i < 5; i++)
        {
            var slot = Node(row.Transform, "slot" + i, Centre, new Vector2((i - 2) * size * 1.08f, 0), new Vector2(size, size));
            Picture(slot, ZelArt.StarEmpty);
            var lit = Node(slot.Transform, "star", Centre, Vector2.Zero, new Vector2(size, size));
            var img = Picture(lit, ZelArt.Star);
            img.preserveAspect = false;
            // The lit star covers the empty one and is revealed from the left, so a fill of one
            // half shows its left half. The list runs from left to right, in the order in which
            // the stars should fill.
            img.type = Image.Type.Filled;
            img.fillMethod = FillMethod.Horizontal;
            img.fillOrigin = 0;
            s.list.Add(img);
        }
        return s;
    }

    // ---------------------------------------------------------------- dialogs

    static SettingUI BuildSetting(Transform t)
    {
        var go = Fill(t, "setting");
        // Closed from the start, like the guide, gift and review dialogs below. Without this they
        // would all stand open as soon as the root is activated.
        go.SetActive(false);
        var size = new Vector2(860, 1170);
        var card = DialogCard(go, "Settings", size, out _);
        CloseButton(card, size);
        // The three arrays go together by index: row i takes its title, its button's node name and
        // its label's node name from the same place. A new row needs an entry in all of them.
        string[] names = { "Music", "Sound", "Vibration", "Quality" };
        string[] buttons = { "btnMusic", "btnSound", "btnVibrate", "btnQuality" };
        string[] labels = { "tfMusic", "tfSound", "tfVibrate", "tfQuality" };
        for (int i = 0; i < names.Length; i++)
        {
            // Rows stand at 295, 125, -45 and -215, with 50 units between them. A fifth would
            // reach down to -445 and run into the guide button, whose top is at -385, so the card
            // would have to grow.
            float y = 295 - i * 170;
            Label(card, "name" + i, names[i], Centre, new Vector2(-180, y), new Vector2(380, 120), 56, Color.White, TextAlign.MiddleLeft, true);
            // The button's own caption stays empty; its text goes into the child named in labels.
            // The first three rows also get a lamp, while Quality, at index 3, has none.
            var b = PushButton(card, buttons[i], "", Centre, new Vector2(220, y), new Vector2(260, 120), ZelArt.Blue);
            Caption(b.Transform, labels[i], "", 52, Color.White);
            // A switch's label names what a tap does; the lamp beside it says how the switch stands.
            if (i < 3) Box(Node(b.Transform, "lamp", Centre, new Vector2(-185, 0), new Vector2(44, 44)), SettingUI.LampOff, 22);
        }
        PushButton(card, "btnGuide", "How to play", Bottom, new Vector2(0, 130), new Vector2(560, 140), ZelArt.Green, 56);
        return go.AddComponent<SettingUI>();
    }

    static GuideBoxUI BuildGuide(Transform t)
    {
        var go = Fill(t, "guideBox");
        go.SetActive(false);
        var size = new Vector2(940, 1240);
        var card = DialogCard(go, "How to play", size, out _);
        CloseButton(card, size);
        var frame = Node(card, "frame", Top, new Vector2(0, -450), new Vector2(860, 590));
        Box(frame, new Color(1, 1, 1, 0.9f), 30);
        var pic = Node(frame.Transform, "icon", Centre, Vector2.Zero, new Vector2(840, 570));
        // No sprite is set yet. A picture of 480 × 320 keeps its proportions in this box and comes
        // out at 840 × 560, inside the white frame.
        Picture(pic, null).preserveAspect = true;
        var d1 = Label(card, "tfDesc1", "", Top, new Vector2(0, -830), new Vector2(860, 80), 46, Color.White, bold: true);
        var d2 = Label(card, "tfDesc2", "", Top, new Vector2(0, -910), new Vector2(860, 70), 38, ZelArt.Muted);
        // Long lines shrink to stay in their boxes, from 46 or 38 down to 24 at the smallest.
        d1.resizeTextForBestFit = d2.resizeTextForBestFit = true;
        d1.resizeTextMaxSize = 46;
        d2.resizeTextMaxSize = 38;
        d1.resizeTextMinSize = d2.resizeTextMinSize = 24;
        PushButton(card, "btnLeft", "<", BottomLeft, new Vector2(150, 120), new Vector2(160, 130), ZelArt.Blue, 66);
        PushButton(card, "btnRight", ">", BottomRight, new Vector2(-150, 120), new Vector2(160, 130), ZelArt.Blue, 66);
        Label(card, "tfPage", "", Bottom, new Vector2(0, 120), new Vector2(300, 100), 52, Color.White, bold: true);
        var g = go.AddComponent<GuideBoxUI>();
        g.desc1s = GuideBoxUI.Lines1;
        g.desc2s = GuideBoxUI.Lines2;
        return g;
    }

    static GiftBoxUI BuildGift(Transform t)
    {
        var go = Fill(t, "giftBox");
        go.SetActive(false);
        var size = new Vector2(800, 900);
        var card = DialogCard(go, "A gift for you", size, out _);
        // Added before the gift and the coin so that it shines from behind them.
        Picture(Node(card, "glow", Centre, new Vector2(0, 90), new Vector2(520, 520)), ZelArt.Glow, new Color(1f, 0.85f, 0.4f, 0.6f));
        Picture(Node(card, "gift", Centre, new Vector2(0, 90), new Vector2(300, 300)), ZelArt.Gift);
        Picture(Node(card, "coin", Centre, new Vector2(-120, -150), new Vector2(110, 110)), ZelArt.Coin);
        Shadowed(Label(card, "tfNum", "", Centre, new Vector2(90, -150), new Vector2(280, 120), 88, ZelArt.Gold, TextAlign.MiddleLeft, true));
        // Unlike the settings and the guide, this card gets no CloseButton: Collect is its single
        // button and bears the name Close_btn.
        var b = PushButton(card, "Close_btn", "Collect", Bottom, new Vector2(0, 120), new Vector2(440, 150), ZelArt.Green, 62);
        b.SceneObject.Name = "Close_btn";
        return go.AddComponent<GiftBoxUI>();
    }

    static ReviewUI BuildReview(Transform t)
    {
        var go = Fill(t, "review");
        go.SetActive(false);
        // Tight around the title, the stars and the button: the thanks take the stars' place, not a row of their own.
        var size = new Vector2(900, 640);
        // The title is built empty but kept, because the review component receives it as a field,
        // unlike the fixed titles of the other dialogs.
        var card = DialogCard(go, "", size, out var title);
        title.SceneObject.Name = "tfTitle";
        var r = go.AddComponent<ReviewUI>();
        r.tfTitle = title;
        var starBox = Node(card, "Star", Centre, new Vector2(0, 40), new Vector2(800, 160));
        r.Star = starBox;
        for (int i = 0; i < 5; i++)
        {
            // Steps of 150 for 140-unit stars leave gaps of 10; the row runs from -370 to 370 and
            // fits the 800-unit box.
            var s = Node(starBox.Transform, "star" + i, Centre, new Vector2((i - 2) * 150, 0), new Vector2(140, 140));
            var bg = Picture(s, ZelArt.StarEmpty, null, raycast: true);
            var lit = Node(s.Transform, "lit", Centre, Vector2.Zero, new Vector2(140, 140));
            var tog = s.AddComponent<Toggle>();
            tog.targetGraphic = bg;
            tog.graphic = Picture(lit, ZelArt.Star);
            // The toggle merely shows whether the star is lit. Taps go to the button on the same
            // object, and both are added to their lists in the same pass, so an index means the
            // same star in Toggles and in StarBtns.
            tog.interactable = false;
            r.Toggles.Add(tog);
            var b = s.AddComponent<Button>();
            b.targetGraphic = bg;
            r.StarBtns.Add(b);
        }
        // Shares its centre with the star box, and both are active as built. They would overlap if
        // shown together, so one has to be hidden while the other is up.
        r.TipsTxt = Label(card, "TipsTxt", "Thank you!", Centre, new Vector2(0, 40), new Vector2(700, 80), 44, ZelArt.Muted);
        r.YesBtn = PushButton(card, "YesBtn", "Rate", Bottom, new Vector2(0, 120), new Vector2(440, 150), ZelArt.Green, 62);
        r.CloseBtn = CloseButton(card, size);
        r.CloseBtn.SceneObject.Name = "CloseBtn";
        return r;
    }
}
