/*
 * Builds the level editor's widgets in code and keeps references to them; the level itself is held
 * elsewhere. ZelEditView.Open calls Build once, then the view's Start attaches the click handlers
 * and its Refresh writes the texts and repaints buttons through Usable and Mark. FieldRect and the
 * bar constants are shared by the match camera and the side columns, so a changed bar height moves
 * both. Widgets made later are drawn over earlier ones, which is why Build goes from marks and
 * selection box to panels and last to the dialog.
 */
using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;
using static Zelmark.Game.Shell.ZelUIKit;

namespace Zelmark.Game.Editor;

/// <summary>
/// The editor's screen on a 1080 × 1920 canvas: a title bar and a status line above the field, the tools on
/// the left, saving and play-testing on the right, the selected building and the level's times below, and
/// the dialog that asks before unsaved changes are left. Every widget is named, so scripts and the UI dump
/// find it.
/// </summary>
public sealed class ZelEditPanel
{
    /// <summary>Canvas units of the bars around the field.</summary>
    public const float TopBar = 180, BottomBar = 550, Height = 1920, Width = 1080;

    /// <summary>The camera's rectangle (fractions of the window) that shows the field between the bars, 9 : 16 like the window.</summary>
    public static Vector4 FieldRect
    {
        get
        {
            // The height left between the bars also sets the width, which keeps the shape: (1920 -
            // 180 - 550) / 1920 is about 0.62. The rectangle is then 0.62 of the window both ways,
            // starts 0.19 from the left and, as y counts from the bottom, 550 / 1920 = 0.286 up.
            float f = (Height - TopBar - BottomBar) / Height;
            return new Vector4((1f - f) * 0.5f, BottomBar / Height, f, f);
        }
    }

    static readonly Color Ink = new(0.08f, 0.1f, 0.16f, 0.92f);
    public static readonly Color StatusBad = new(1f, 0.62f, 0.55f);
    public static readonly Color StatusGood = new(0.62f, 0.92f, 0.7f);
    public static readonly Color StatusPlain = ZelArt.Muted;

    /// <summary>
    /// The index is the type number a building stores. BuildBottom labels the type buttons from it
    /// and the view names the next building with it, so the order must follow those numbers.
    /// </summary>
    public static readonly string[] TypeNames = { "Normal", "Cylinder", "Triangle", "Attack", "Defense" };
    /// <summary>
    /// Indexed by camp number, the same number BuildBottom casts to eCamp for the swatch colours.
    /// </summary>
    public static readonly string[] CampNames = { "neutral", "player", "green", "yellow", "red" };

    /// <summary>
    /// Null until Build and its helpers have run, hence the null! on these fields; get a panel from
    /// Build, not from the constructor.
    /// </summary>
    public SceneObject root = null!;
    public Text title = null!, dirty = null!, status = null!, header = null!, proving = null!;
    public Button select = null!, build = null!, wall = null!, undo = null!, redo = null!;
    public Button save = null!, pack = null!, play = null!, bot = null!, prove = null!, quit = null!, delete = null!, items = null!;
    /// <summary>
    /// The index is the value the button sets: the view's Start passes k on as the camp or the
    /// type.
    /// </summary>
    public readonly Button[] camps = new Button[5], types = new Button[5];
    /// <summary>
    /// Refresh shows the ring whose index equals the selection's camp. When the picked buildings
    /// differ in camp that value is null, so no ring shows.
    /// </summary>
    public readonly Image[] campRings = new Image[5];
    public Stepper count = null!, ceiling = null!, time = null!, aiDelay = null!, aiDelay2 = null!, mission = null!;
    public Button idDown = null!, idUp = null!;
    /// <summary>Under the panels: the buildings' counts over the field, and the box of a box selection.</summary>
    public Transform marks = null!;
    /// <summary>
    /// Placed by ZelEditView.ShowBox, which divides screen pixels by the canvas's scaleFactor to
    /// get canvas units.
    /// </summary>
    public RectTransform box = null!;
    public Canvas canvas = null!;
    public SceneObject ask = null!;
    public Text askText = null!;
    public Button askSave = null!, askDiscard = null!, askCancel = null!;

    /// <summary>A value with a minus and a plus button.</summary>
    public sealed class Stepper
    {
        /// <summary>
        /// A stepper keeps no number of its own: the view's handlers change the level or the next
        /// building's values, and Refresh writes the text again from those.
        /// </summary>
        public Button minus = null!, plus = null!;
        public Text value = null!;
    }

    public static ZelEditPanel Build(Transform parent)
    {
        ZelArt.EnsureRegistered();
        var p = new ZelEditPanel();
        var go = SceneObject.CreateUI("EditCanvas", parent);
        var canvas = go.AddComponent<Canvas>();
        // Positions and sizes below are in these units, the same ones FieldRect's constants use.
        canvas.referenceResolution = new Vector2(Width, Height);
        canvas.sortingOrder = 5;
        p.canvas = canvas;
        p.root = go;
        var t = go.Transform;
        // First, so the bars and panels are drawn over the marks of buildings near the field's edge.
        p.marks = Fill(t, "edMarks").Transform;
        // Anchored bottom left with no size, since ShowBox sets the middle and the size. A drag
        // from (200, 600) to (400, 900) at scale 1 gives position (300, 750) and size (200, 300).
        var box = Node(t, "edBox", BottomLeft, Vector2.Zero, Vector2.Zero);
        Box(box, new Color(1f, 0.85f, 0.35f, 0.16f));
        // Each entry is an edge's lower anchor, upper anchor and size. An edge stretches with the
        // box along its anchors and stays 4 units thick across them, so ShowBox only has to resize
        // the box.
        foreach (var (lo, hi, size) in new[] { (new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 4)), (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 4)),
                     (new Vector2(0, 0), new Vector2(0, 1), new Vector2(4, 0)), (new Vector2(1, 0), new Vector2(1, 1), new Vector2(4, 0)) })
        {
            var edge = SceneObject.CreateUI("edge", box.Transform);
            var ert = (RectTransform)edge.Transform;
            ert.AnchorMin = lo; ert.AnchorMax = hi; ert.Pivot = new Vector2(0.5f, 0.5f);
            ert.AnchoredPosition = Vector2.Zero; ert.SizeDelta = size;
            Box(edge, new Color(1f, 0.85f, 0.35f, 0.9f));
        }
        p.box = (RectTransform)box.Transform;
        box.SetActive(false);
        p.BuildTop(t);
        p.BuildColumns(t);
        p.BuildBottom(t);
        p.BuildAsk(t);
        return p;
    }

    /// <summary>
    /// The position is that of the panel's middle, measured from the anchor.
    /// </summary>
    static SceneObject Panel(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, float radius = 36)
    {
        var go = Node(parent, name, anchor, pos, size);
        // Panels take the pointer, so a press on them never reaches the field.
        Box(go, Ink, radius, raycast: true);
        return go;
    }

    void BuildTop(Transform t)
    {
        // Covers 10 to 110 units from the top; the status bar below covers 116 to 174, so both fit
        // in TopBar's 180.
        var top = Panel(t, "EditTop", Top, new Vector2(0, -60), new Vector2(1060, 100));
        title = Shadowed(Label(top.Transform, "edTitle", "", Left, new Vector2(380, 0), new Vector2(720, 90), 44, Color.White, TextAlign.MiddleLeft, true));
        dirty = Label(top.Transform, "edDirty", "", Right, new Vector2(-170, 0), new Vector2(300, 90), 36, ZelArt.Gold, TextAlign.MiddleRight, true);
        var bar = Panel(t, "EditStatusBar", Top, new Vector2(0, -145), new Vector2(1060, 58), 24);
        status = Label(bar.Transform, "edStatus", "", Left, new Vector2(520, 0), new Vector2(1000, 56), 30, StatusPlain, TextAlign.MiddleLeft);
        proving = Label(bar.Transform, "edProving", "proving...", Right, new Vector2(-110, 0), new Vector2(200, 56), 30, ZelArt.Gold, TextAlign.MiddleRight, true);
        // Hidden until Refresh finds a proof running.
        proving.SceneObject.SetActive(false);
    }

    void BuildColumns(Transform t)
    {
        // The width left beside the field, halved: the field takes about 669 of 1080 units, so a
        // column is about 205 wide and its buttons about 181.
        float colW = (Width - FieldRect.Z * Width) * 0.5f;
        var size = new Vector2(colW - 24, 108);
        float x = colW * 0.5f;
        // Turns a distance down from the top into a canvas position, where y grows upward. Rows
        // 130 apart leave 22 units between buttons 108 high.
        Vector2 At(float fromTop) => new(x, -fromTop);
        select = PushButton(t, "edSelect", "Select", TopLeft, At(270), size, ZelArt.Blue, 36);
        build = PushButton(t, "edBuild", "Building", TopLeft, At(400), size, ZelArt.Blue, 34);
        wall = PushButton(t, "edWall", "Wall", TopLeft, At(530), size, ZelArt.Blue, 36);
        undo = PushButton(t, "edUndo", "Undo", TopLeft, At(760), size, ZelArt.BlueDark, 36);
        redo = PushButton(t, "edRedo", "Redo", TopLeft, At(890), size, ZelArt.BlueDark, 36);
        Label(t, "edHintLeft", "Ctrl+Z  Ctrl+Y", TopLeft, At(980), new Vector2(colW, 50), 24, ZelArt.Muted);
        Label(t, "edHintTools", "keys 1  2  3", TopLeft, At(600), new Vector2(colW, 50), 24, ZelArt.Muted);
        Label(t, "edItemsLabel", "Shop items", TopLeft, At(1090), new Vector2(colW, 50), 26, ZelArt.Muted);
        items = PushButton(t, "edItems", "none", TopLeft, At(1160), size, ZelArt.BlueDark, 32);
        Label(t, "edMissionLabel", "Mission", TopLeft, At(1250), new Vector2(colW, 50), 26, ZelArt.Muted);
        // Narrow makes it 52 + 76 + 52 = 180 units wide, so starting 90 left of the column's
        // middle centres it. The caption is the separate label above, so none is passed and its
        // width is 0.
        mission = MakeStepper(t, "edMission", "", new Vector2(x - 90, -1316), 0, small: true, narrow: true);

        // The same column mirrored: x is measured leftward from the right edge.
        Vector2 AtR(float fromTop) => new(-x, -fromTop);
        save = PushButton(t, "edSave", "Save", TopRight, AtR(270), size, ZelArt.Green, 36);
        pack = PushButton(t, "edPack", "Save+Pack", TopRight, AtR(400), size, ZelArt.Green, 28);
        play = PushButton(t, "edPlay", "Play", TopRight, AtR(560), size, ZelArt.GoldDark, 36);
        bot = PushButton(t, "edBot", "Bot play", TopRight, AtR(690), size, ZelArt.GoldDark, 32);
        // The 8 is written out here, so it has to change together with ZelEditProve.Seeds.
        prove = PushButton(t, "edProve", "Prove x8", TopRight, AtR(820), size, ZelArt.GoldDark, 32);
        quit = PushButton(t, "edQuit", "Quit", TopRight, AtR(1000), size, ZelArt.Coral, 36);
        Label(t, "edHintRight", "Ctrl+S  Esc", TopRight, AtR(1090), new Vector2(colW, 50), 24, ZelArt.Muted);
    }

    void BuildBottom(Transform t)
    {
        // 520 high with its middle 270 from the bottom, so it covers 10 to 530 and stays 20 under
        // the field's lower edge at 550.
        var panel = Panel(t, "EditPanel", Bottom, new Vector2(0, 10 + (BottomBar - 30) * 0.5f), new Vector2(1060, BottomBar - 30));
        var pt = panel.Transform;
        header = Shadowed(Label(pt, "edHeader", "", TopLeft, new Vector2(300, -52), new Vector2(560, 80), 34, Color.White, TextAlign.MiddleLeft, true));
        delete = PushButton(pt, "edDelete", "Delete", TopRight, new Vector2(-120, -52), new Vector2(200, 80), ZelArt.Coral, 34);
        // The building's id, earlier or later (the guided levels refuse what breaks their steps).
        idDown = PushButton(pt, "edIdDown", "id -", TopRight, new Vector2(-400, -52), new Vector2(104, 72), ZelArt.BlueDark, 30);
        idUp = PushButton(pt, "edIdUp", "id +", TopRight, new Vector2(-284, -52), new Vector2(104, 72), ZelArt.BlueDark, 30);

        RowLabel(pt, "edCampLabel", "Camp", -152);
        for (int k = 0; k < 5; k++)
        {
            var pos = new Vector2(250 + k * 124, -152);
            // Made before the button so it lies behind it: 112 against 96 leaves a gold rim of 8
            // units. A radius of half the side makes a circle.
            campRings[k] = Box(Node(pt, "edCampRing" + k, TopLeft, pos, new Vector2(112, 112)), ZelArt.Gold, 56);
            // Face and lip are both rounded to half of 96 to make a disc. The lip is found by its
            // child name, and a button without one would throw here, whereas Mark skips it.
            var b = PushButton(pt, "edCamp" + k, "", TopLeft, pos, new Vector2(96, 96), ZelLook.CampColor((eCamp)k), 30);
            ((Image)b.targetGraphic!).cornerRadius = 48;
            ((Image)b.SceneObject.Transform.Find("lip")!.SceneObject.GetComponent<Image>()!).cornerRadius = 48;
            // The camp's mark, so the swatches read without colour too.
            Picture(Node(b.Transform, "mark", Centre, Vector2.Zero, new Vector2(64, 64)), ZelLookTextures.Plate(ZelLook.CampMark((eCamp)k)), new Color(1, 1, 1, 0.55f));
            camps[k] = b;
        }

        RowLabel(pt, "edTypeLabel", "Type", -262);
        for (int k = 0; k < 5; k++)
            types[k] = PushButton(pt, "edType" + k, TypeNames[k], TopLeft, new Vector2(290 + k * 160, -262), new Vector2(150, 84), ZelArt.Blue, 28);

        count = MakeStepper(pt, "edCount", "Count", new Vector2(30, -365), 170);
        ceiling = MakeStepper(pt, "edCeil", "Ceiling", new Vector2(540, -365), 170);

        var line = Node(pt, "edLevelRule", TopLeft, new Vector2(530, -420), new Vector2(1000, 3));
        Box(line, new Color(1, 1, 1, 0.1f));
        // The three steppers nearly fill the row's 1060 units: 24 to 334, 372 to 712 and 716 to
        // 1046. Widening a label means moving its neighbours.
        time = MakeStepper(pt, "edTime", "Time", new Vector2(24, -468), 90, small: true);
        aiDelay = MakeStepper(pt, "edDelay", "AI wait", new Vector2(372, -468), 120, small: true);
        aiDelay2 = MakeStepper(pt, "edDelay2", "+ spread", new Vector2(716, -468), 110, small: true);
    }

    static void RowLabel(Transform pt, string name, string text, float y) =>
        Label(pt, name, text, TopLeft, new Vector2(110, y), new Vector2(170, 80), 34, ZelArt.Muted, TextAlign.MiddleLeft);

    /// <summary>Label, minus, value, plus, left to right from a left edge.</summary>
    static Stepper MakeStepper(Transform pt, string name, string label, Vector2 leftAt, float labelW, bool small = false, bool narrow = false)
    {
        // Button side and value width; narrow wins over small here, but the font follows small
        // alone, so the mission stepper passes both.
        float b = narrow ? 52 : small ? 64 : 84, v = narrow ? 76 : small ? 92 : 120;
        int font = small ? 28 : 34;
        var s = new Stepper();
        // The running left edge; each part is placed half its width further on. For Count, from
        // 30: label to 200, minus to 284, value to 404, plus to 488.
        float x = leftAt.X;
        if (label.Length > 0)
            Label(pt, name + "Label", label, TopLeft, new Vector2(x + labelW * 0.5f, leftAt.Y), new Vector2(labelW, 80), font, ZelArt.Muted, TextAlign.MiddleLeft);
        x += labelW;
        s.minus = PushButton(pt, name + "Minus", "-", TopLeft, new Vector2(x + b * 0.5f, leftAt.Y), new Vector2(b, b), ZelArt.BlueDark, font + 10);
        x += b;
        var box = Node(pt, name + "Box", TopLeft, new Vector2(x + v * 0.5f, leftAt.Y), new Vector2(v - 8, b - 8));
        Box(box, new Color(0, 0, 0, 0.35f), 16);
        // The text gets the bare name and the other parts a suffix, so looking up "edCount" finds
        // the value itself.
        s.value = Shadowed(Caption(box.Transform, name, "", font + 4, Color.White));
        x += v;
        s.plus = PushButton(pt, name + "Plus", "+", TopLeft, new Vector2(x + b * 0.5f, leftAt.Y), new Vector2(b, b), ZelArt.BlueDark, font + 10);
        return s;
    }

    void BuildAsk(Transform t)
    {
        ask = Fill(t, "edAsk");
        var size = new Vector2(860, 860);
        var card = DialogCard(ask, "Unsaved changes", size, out _);
        // Empty here because ZelEditView.Leave writes the question, with the level's file name,
        // each time it opens the dialog.
        askText = Label(card, "edAskText", "", Top, new Vector2(0, -215), new Vector2(760, 120), 36, ZelArt.Muted);
        askText.wrap = true;
        askSave = PushButton(card, "edAskSave", "Save and leave", Centre, new Vector2(0, 20), new Vector2(600, 116), ZelArt.Green, 46);
        askDiscard = PushButton(card, "edAskDiscard", "Discard", Centre, new Vector2(0, -145), new Vector2(600, 116), ZelArt.Coral, 46);
        askCancel = PushButton(card, "edAskCancel", "Keep editing", Centre, new Vector2(0, -310), new Vector2(600, 116), ZelArt.Blue, 46);
        ask.SetActive(false);
    }

    /// <summary>A button that cannot be used now is shown faded (its lip would otherwise hide the face's grey).</summary>
    public static void Usable(Button b, bool on)
    {
        // The group is checked too because a new button may already have the wanted state but no
        // CanvasGroup yet; the first call then adds one.
        if (b.interactable == on && b.SceneObject.GetComponent<CanvasGroup>() != null) return;
        b.interactable = on;
        // The group's alpha fades face, lip and label together, and the one group is reused on
        // later calls.
        var g = b.SceneObject.GetComponent<CanvasGroup>() ?? b.SceneObject.AddComponent<CanvasGroup>();
        g.alpha = on ? 1f : 0.4f;
    }

    /// <summary>Text on a gold face: dark, as white on gold hardly reads.</summary>
    public static readonly Color OnGold = new(0.16f, 0.11f, 0.02f);

    /// <summary>A tool or choice button shows whether it is the one in use.</summary>
    public static void Mark(Button b, bool on, Color offFace)
    {
        var face = (Image)b.targetGraphic!;
        var c = on ? ZelArt.Gold : offFace;
        // The face's colour serves as the record of the state, so Refresh can call this freely.
        // Lip and label are repainted only along with the face; colouring a face elsewhere would
        // upset that.
        if (face.color == c) return;
        face.color = c;
        // The lip is most of what shows of a button.
        if (b.Transform.Find("lip")?.SceneObject.GetComponent<Image>() is Image lip) lip.color = (c * 0.62f) with { A = 1 };
        if (b.Transform.Find("label")?.SceneObject is SceneObject label && label.GetComponent<Text>() is Text text)
        {
            text.color = on ? OnGold : Color.White;
            // The dark outline is there for white text; under the dark text on gold it is made
            // fully transparent.
            if (label.GetComponent<Outline>() is Outline o) o.effectColor = new Color(0, 0, 0, on ? 0f : 0.35f);
        }
    }
}
