using System.Globalization;
using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Game.Editor;

/// <summary>
/// The level editor in the window: the level on the field as a match shows it, edited with the mouse (a
/// press on empty ground places with the chosen tool, a drag moves, Delete removes), the panel sets the
/// selected building and the level's times, every refusal shows its reason in the status line. Undo and
/// redo (Ctrl+Z, Ctrl+Y), save (Ctrl+S), save and pack, play-test by hand or by the careful bot, and a
/// question before unsaved changes are left.
/// </summary>
public sealed class ZelEditView : Behaviour
{
    public enum Tool { Select, Building, Wall }
    enum Kind { None, Building, Wall }

    public LevelEditDoc doc = null!;
    public ZelEditPanel panel = null!;
    public ZelEditField field = null!;
    public ZelMain main = null!;
    public ZelEditPlayTest playTest = null!;
    public readonly ZelEditProve prove = new();
    public Tool tool = Tool.Building;

    // Buildings and wall pieces are numbered from 0, as the level file, the checker and the match number them.

    /// <summary>What a new building gets: camp, type, count, ceiling.</summary>
    public int newCamp = 1, newType, newCount = 20, newCeiling = 60;

    // The selection: the building or piece last picked (what the panel shows), and with it, any others picked.
    Kind selKind;
    int selIndex = -1;
    readonly SortedSet<int> selB = new(), selW = new();
    bool pressing, dragging, painting, boxing;
    Vector2 pressAt;
    (int X, int Z) lastWall, grabAt, moved;
    // The view: the ground point at the middle of the field's rectangle, and the zoom (1 shows the whole field).
    Vector3 centre = ZelEditField.FitTarget;
    float zoom = 1f;
    bool panning, rightHeld;
    int panButton;
    Vector2 rightAt;
    Vector3 panGrab;
    public ZelEditMarks marks = null!;
    bool changed = true;
    /// <summary>Leaving was asked and is waiting on the dialog.</summary>
    bool asking;
    /// <summary>The minus and plus buttons, which repeat while held.</summary>
    readonly HashSet<SceneObject> repeaters = new();
    float held, repeatIn;

    /// <summary>Most recent status text and whether it reports a refusal (tests read it).</summary>
    public string StatusText => panel.status.text;
    public bool StatusIsRefusal { get; private set; }

    /// <summary>Step of each value's minus and plus buttons.</summary>
    const int CountStep = 1, CeilingStep = 5, TimeStep = 5, DelayStep = 10;
    /// <summary>Pixels the pointer travels before a press on a building or wall becomes a drag.</summary>
    const float DragStart = 6f;
    /// <summary>Seconds a minus or plus button is held before it repeats, and between repeats.</summary>
    const float RepeatAfter = 0.45f, RepeatEvery = 0.07f;
    /// <summary>Level units between the pieces of a wall painted by dragging.</summary>
    const int WallStep = 20;
    /// <summary>The closest zoom, and the step of one wheel notch.</summary>
    public const float MaxZoom = 4f, ZoomStep = 1.2f;

    /// <summary>The editor's own preferences and save record, beside the player's.</summary>
    public static string PrefsFile => Path.Combine(AppPaths.UserData, "editor-prefs.json");

    /// <summary>Builds the editor's scene over an opened level.</summary>
    public static ZelEditView Open(LevelEditDoc doc)
    {
        // The editor keeps preferences of its own: a play-test never spends the player's items or records progress.
        PlayerPrefs.Use(new PreferencesStore(PrefsFile));
        ZelTemplates.EnsureRegistered();
        ZelInputScript.FindElement = ZelUIDump.Find;
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var main = ZelMain.Create(true);
        var go = new SceneObject("LevelEditor");
        var view = go.AddComponent<ZelEditView>();
        view.doc = doc;
        view.main = main;
        view.field = new ZelEditField(go.Transform);
        view.panel = ZelEditPanel.Build(go.Transform);
        view.playTest = new ZelEditPlayTest(view);
        view.marks = new ZelEditMarks(view.panel.marks, view.panel.canvas);
        // The editor's map stands in the controller's place, so the UI dump and scripts see its buildings.
        main.mapMgr = view.field.map;
        view.FrameField();
        Application.CloseRequested = view.OnWindowClose;
        Application.Quitting += view.prove.Stop;
        return view;
    }

    protected override void OnDestroy()
    {
        prove.Stop();
        if (doc != null) doc.Changed -= OnChanged;
    }

    protected override void Start()
    {
        doc.Changed += OnChanged;
        var p = panel;
        Click(p.select, () => SetTool(Tool.Select));
        Click(p.build, () => SetTool(Tool.Building));
        Click(p.wall, () => SetTool(Tool.Wall));
        Click(p.undo, Undo);
        Click(p.redo, Redo);
        Click(p.save, () => Save(false));
        Click(p.pack, () => Save(true));
        Click(p.play, () => playTest.Start(byBot: false));
        Click(p.bot, () => playTest.Start(byBot: true));
        Click(p.prove, Prove);
        Click(p.quit, Leave);
        Click(p.delete, DeleteSelection);
        Click(p.items, ToggleItems);
        Click(p.mission.minus, () => SetMission(-1));
        Click(p.mission.plus, () => SetMission(1));
        Click(p.idDown, () => MoveId(-1));
        Click(p.idUp, () => MoveId(1));
        for (int k = 0; k < 5; k++)
        {
            int c = k;
            Click(p.camps[k], () => SetValues(camp: c));
            Click(p.types[k], () => SetValues(type: c));
        }
        Click(p.count.minus, () => SetValues(countBy: -CountStep));
        Click(p.count.plus, () => SetValues(countBy: CountStep));
        Click(p.ceiling.minus, () => SetValues(ceilingBy: -CeilingStep));
        Click(p.ceiling.plus, () => SetValues(ceilingBy: CeilingStep));
        Click(p.time.minus, () => SetTimes(-TimeStep, 0, 0));
        Click(p.time.plus, () => SetTimes(TimeStep, 0, 0));
        Click(p.aiDelay.minus, () => SetTimes(0, -DelayStep, 0));
        Click(p.aiDelay.plus, () => SetTimes(0, DelayStep, 0));
        Click(p.aiDelay2.minus, () => SetTimes(0, 0, -DelayStep));
        Click(p.aiDelay2.plus, () => SetTimes(0, 0, DelayStep));
        foreach (var st in new[] { p.count, p.ceiling, p.time, p.aiDelay, p.aiDelay2, p.mission })
        {
            repeaters.Add(st.minus.SceneObject);
            repeaters.Add(st.plus.SceneObject);
        }
        Click(p.askSave, AskSave);
        Click(p.askDiscard, () => { HideAsk(); Application.Quit(); });
        Click(p.askCancel, () => { HideAsk(); Status("Still editing", false); });
        var faults = doc.Faults();
        if (doc.Buildings.Count == 0) Status("An empty field: pick a tool and click on the ground", false);
        else Status("Opened " + FileName + (faults.Count > 0 ? "  -  to fix: " + faults[0] : ""), false);
    }

    static void Click(Button b, Action a) => b.onClick.AddListener(a);

    string FileName => Path.GetFileName(Path.GetDirectoryName(doc.SourceFile) ?? "") + "/" + Path.GetFileName(doc.SourceFile);

    void OnChanged() => changed = true;

    /// <summary>The match camera shows the field in the rectangle between the bars, zoomed and panned as the designer left it.</summary>
    public void FrameField()
    {
        var cam = main.mCamera;
        if (cam == null) return;
        cam.Rect = ZelEditPanel.FieldRect;
        ZelLookCamera.Apply(cam);
        cam.Transform.Position = CameraPos;
        cam.Transform.Rotation = ZelEditField.Fit().Rot;
        cam.Enabled = true;
    }

    /// <summary>The fitted camera, brought nearer by the zoom and moved with the centre.</summary>
    Vector3 CameraPos
    {
        get
        {
            var (fit, _) = ZelEditField.Fit();
            return zoom == 1f ? fit : centre + (fit - ZelEditField.FitTarget) / zoom;
        }
    }

    public float Zoom => zoom;

    /// <summary>Zooms by a factor about a screen point, which stays over the same ground.</summary>
    public void ZoomAt(Vector2 screen, float factor)
    {
        var cam = main.mCamera;
        if (cam == null || ZelEditField.GroundPoint(cam, screen) is not Vector3 g) return;
        float z = Math.Clamp(zoom * factor, 1f, MaxZoom);
        // Back out by as many notches as went in is the fitted view itself, rounding aside.
        if (z < 1.001f) z = 1f;
        if (z == zoom) return;
        // Moving the camera along the line from that ground point keeps the point under the pointer.
        centre = g + (centre - g) * (zoom / z);
        zoom = z;
        KeepInField();
        FrameField();
        changed = true;
    }

    /// <summary>The whole field in view again.</summary>
    public void FitView()
    {
        changed = true;
        zoom = 1f;
        centre = ZelEditField.FitTarget;
        FrameField();
    }

    /// <summary>The middle of the view stays over the field, the more freely the nearer the zoom; at 1 it is the fitted view.</summary>
    void KeepInField()
    {
        var t = ZelEditField.FitTarget;
        float k = 1f - 1f / zoom;
        centre = new Vector3(Math.Clamp(centre.X, t.X - ZelField.HalfWidth * k, t.X + ZelField.HalfWidth * k), 0,
            Math.Clamp(centre.Z, t.Z - ZelField.HalfDepth * k, t.Z + ZelField.HalfDepth * k));
    }

    /// <summary>The ground under the pointer follows the pointer (a middle or right drag).</summary>
    void PanTo(Vector2 screen)
    {
        var cam = main.mCamera;
        if (cam == null || ZelEditField.GroundPoint(cam, screen, anywhere: true) is not Vector3 g) return;
        centre += (panGrab - g) with { Y = 0 };
        KeepInField();
        FrameField();
    }

    /// <summary>Editing shows or hides as a play-test comes and goes.</summary>
    public void SetEditing(bool on)
    {
        panel.root.SetActive(on);
        field.SetActive(on);
        if (on)
        {
            main.mapMgr = field.map;
            FrameField();
            changed = true;
        }
    }

    protected override void Update()
    {
        if (prove.Running && prove.Poll(out bool good) is string proved)
        {
            Status(proved, !good);
            changed = true;
        }
        if (playTest.Running)
        {
            playTest.Update();
            return;
        }
        if (asking)
        {
            if (Input.GetKeyDown(Key.Escape)) { HideAsk(); Status("Still editing", false); }
            return;
        }
        Keys();
        Pointer();
        Repeat();
    }

    /// <summary>A minus or plus button held down steps again and again after a moment.</summary>
    void Repeat()
    {
        var pd = EventSystem.current?.PointerData;
        var on = pd?.pointerPress;
        if (!Input.GetMouseButton(0) || on == null || !repeaters.Contains(on) || pd!.pointerEnter == null
            || (pd.pointerEnter != on && pd.pointerEnter.Transform.Parent?.SceneObject != on))
        {
            held = 0;
            return;
        }
        held += Time.UnscaledDeltaTime;
        if (held < RepeatAfter) { repeatIn = 0; return; }
        repeatIn -= Time.UnscaledDeltaTime;
        if (repeatIn > 0) return;
        repeatIn = RepeatEvery;
        on.GetComponent<Button>()?.onClick.Invoke();
    }

    protected override void LateUpdate()
    {
        if (playTest.Running) return;
        // The controller frames a map the first time it sees one; the editor keeps the whole field in view.
        var cam = main.mCamera;
        if (cam != null && (cam.Rect != ZelEditPanel.FieldRect || cam.Transform.Position != CameraPos || !cam.Enabled)) FrameField();
        if (changed)
        {
            changed = false;
            Refresh();
        }
        field.ShowSelection(SelectionRings());
        if (cam != null) marks.Show(cam, doc.Buildings);
        if (cam != null) field.FitGrid(cam);
    }

    // ---------------------------------------------------------------- keys and pointer

    void Keys()
    {
        bool ctrl = Input.Control;
        if (Input.GetKeyDown(Key.Escape)) Leave();
        else if (ctrl && Input.GetKeyDown(Key.Z)) Undo();
        else if (ctrl && Input.GetKeyDown(Key.Y)) Redo();
        else if (ctrl && Input.GetKeyDown(Key.S)) Save(false);
        else if (ctrl && Input.GetKeyDown(Key.A)) SelectAll();
        else if (ctrl && Input.GetKeyDown(Key.C)) Copy();
        else if (ctrl && Input.GetKeyDown(Key.V)) Paste();
        else if (Input.GetKeyDown(Key.Left)) Nudge(-1, 0);
        else if (Input.GetKeyDown(Key.Right)) Nudge(1, 0);
        else if (Input.GetKeyDown(Key.Up)) Nudge(0, 1);
        else if (Input.GetKeyDown(Key.Down)) Nudge(0, -1);
        else if (Input.GetKeyDown(Key.Delete) || Input.GetKeyDown(Key.Backspace)) DeleteSelection();
        else if (Input.GetKeyDown(Key.D1)) SetTool(Tool.Select);
        else if (Input.GetKeyDown(Key.D2)) SetTool(Tool.Building);
        else if (Input.GetKeyDown(Key.D3)) SetTool(Tool.Wall);
        else if (Input.GetKeyDown(Key.F) || Input.GetKeyDown(Key.Home)) { FitView(); Status("The whole field in view (F)", false); }
        else if ((Input.GetKeyDown(Key.PageUp) || Input.GetKeyDown(Key.PageDown)) && main.mCamera is Camera cam)
        {
            // Without a wheel: about the middle of the field's rectangle.
            var r = cam.Rect;
            ZoomAt(new Vector2((r.X + r.Z * 0.5f) * Screen.Width, (r.Y + r.W * 0.5f) * Screen.Height), Input.GetKeyDown(Key.PageUp) ? ZoomStep : 1f / ZoomStep);
        }
    }

    static bool Shift => Input.Shift;

    void Pointer()
    {
        var cam = main.mCamera;
        if (cam == null) return;
        var screen = Input.MousePosition;
        bool overUI = EventSystem.current?.IsPointerOverGameObject() == true;
        if (Input.MouseScrollDelta.Y != 0 && !overUI && ZelEditField.InRect(cam, screen))
            ZoomAt(screen, MathF.Pow(ZoomStep, Input.MouseScrollDelta.Y));
        if (OtherButtons(cam, screen, overUI)) return;
        if (Input.GetMouseButtonDown(0))
        {
            if (overUI) return;
            if (ZelEditField.FieldPoint(cam, screen) is not var (x, z)) return;
            Press(x, z, screen);
            return;
        }
        if (Input.GetMouseButton(0) && boxing)
        {
            ShowBox(pressAt, InField(cam, screen));
            return;
        }
        if (Input.GetMouseButton(0) && (pressing || painting))
        {
            if (ZelEditField.FieldPoint(cam, screen) is not var (x, z)) return;
            if (painting) PaintWall(x, z);
            else Drag(x, z, screen);
            return;
        }
        if (!Input.GetMouseButton(0)) Release();
    }

    /// <summary>
    /// The middle button pans; the right one pans when dragged and, let go where it was pressed, removes what
    /// it was pressed on. True while either is in use.
    /// </summary>
    bool OtherButtons(Camera cam, Vector2 screen, bool overUI)
    {
        if (panning)
        {
            if (Input.GetMouseButton(panButton)) { PanTo(screen); return true; }
            // Ended: another button pressed in the same frame is seen below.
            panning = false;
            rightHeld = false;
        }
        if (rightHeld)
        {
            if (Input.GetMouseButton(1))
            {
                if (Vector2.Distance(screen, rightAt) >= DragStart) StartPan(cam, rightAt, 1);
                return true;
            }
            rightHeld = false;
            RemoveAt(cam, rightAt);
            return true;
        }
        if (pressing || painting || boxing) return false;
        if (Input.GetMouseButtonDown(2) && !overUI && ZelEditField.InRect(cam, screen))
        {
            StartPan(cam, screen, 2);
            return true;
        }
        if (Input.GetMouseButtonDown(1) && !overUI && ZelEditField.InRect(cam, screen))
        {
            // Pressed and let go within one frame: a plain click.
            if (!Input.GetMouseButton(1)) RemoveAt(cam, screen);
            else { rightHeld = true; rightAt = screen; }
            return true;
        }
        return false;
    }

    void StartPan(Camera cam, Vector2 from, int button)
    {
        if (ZelEditField.GroundPoint(cam, from, anywhere: true) is not Vector3 g) return;
        panning = true;
        panButton = button;
        panGrab = g;
        PanTo(Input.MousePosition);
    }

    /// <summary>The right button takes away what it was pressed on.</summary>
    void RemoveAt(Camera cam, Vector2 screen)
    {
        if (ZelEditField.FieldPoint(cam, screen) is not var (rx, rz)) return;
        int b = doc.HitBuilding(rx, rz);
        int w = b < 0 ? doc.HitWall(rx, rz) : -1;
        if (b < 0 && w < 0) return;
        Select(b >= 0 ? Kind.Building : Kind.Wall, b >= 0 ? b : w);
        DeleteSelection();
    }

    void Press(int x, int z, Vector2 screen)
    {
        int b = doc.HitBuilding(x, z);
        int w = b < 0 ? doc.HitWall(x, z) : -1;
        if (b >= 0 || w >= 0)
        {
            var k = b >= 0 ? Kind.Building : Kind.Wall;
            int i = b >= 0 ? b : w;
            var set = k == Kind.Building ? selB : selW;
            if (Shift)
            {
                // Shift adds to the selection, or takes out what is in it already.
                if (set.Remove(i))
                {
                    if (selKind == k && selIndex == i) (selKind, selIndex) = selB.Count > 0 ? (Kind.Building, selB.Max) : selW.Count > 0 ? (Kind.Wall, selW.Max) : (Kind.None, -1);
                    changed = true;
                    return;
                }
                set.Add(i);
                selKind = k;
                selIndex = i;
                changed = true;
            }
            else if (set.Contains(i) && Selected > 1) { selKind = k; selIndex = i; changed = true; }
            else Select(k, i);
            pressing = true;
            dragging = false;
            pressAt = screen;
            grabAt = (x, z);
            moved = (0, 0);
            return;
        }
        switch (tool)
        {
            case Tool.Select:
                // On empty ground a drag draws a box; a click there clears the selection (unless Shift is held).
                if (!Shift) Select(Kind.None, -1);
                boxing = true;
                pressAt = screen;
                break;
            case Tool.Building:
                if (Report(doc.AddBuilding(x, z, newCamp, newType, newCount, newCeiling), "Placed building " + (doc.Buildings.Count - 1)))
                    Select(Kind.Building, doc.Buildings.Count - 1);
                break;
            case Tool.Wall:
                doc.BeginDrag();
                if (Report(doc.AddWall(x, z), "Placed a wall piece"))
                {
                    Select(Kind.Wall, doc.Walls.Count - 1);
                    lastWall = (doc.Walls[^1].X, doc.Walls[^1].Z);
                }
                else lastWall = (x, z);
                painting = true;
                break;
        }
    }

    /// <summary>The arrow keys move the selection one grid step (up is up the screen).</summary>
    void Nudge(int dx, int dz)
    {
        if (Selected == 0) { Status("Select something to move it with the arrow keys", true); return; }
        Report(doc.MoveMany(selB, selW, dx * LevelEditDoc.Grid, dz * LevelEditDoc.Grid), "Moved " + SelectionText);
    }

    void SelectAll()
    {
        Select(Kind.None, -1);
        for (int i = 0; i < doc.Buildings.Count; i++) selB.Add(i);
        for (int w = 0; w < doc.Walls.Count; w++) selW.Add(w);
        (selKind, selIndex) = selB.Count > 0 ? (Kind.Building, 0) : selW.Count > 0 ? (Kind.Wall, 0) : (Kind.None, -1);
        Status(Selected == 0 ? "Nothing to select" : "Selected " + SelectionText, false);
    }

    /// <summary>How many buildings and wall pieces are selected.</summary>
    public int Selected => selB.Count + selW.Count;
    public IReadOnlyCollection<int> SelectedBuildings => selB;
    public IReadOnlyCollection<int> SelectedWalls => selW;

    void Drag(int x, int z, Vector2 screen)
    {
        if (!dragging)
        {
            if (Vector2.Distance(screen, pressAt) < DragStart) return;
            dragging = true;
            doc.BeginDrag();
        }
        if (Selected > 1)
        {
            // The whole selection follows the pointer from where it was grabbed; a refused step leaves it where it was last allowed.
            int dx = Snapped(x - grabAt.X), dz = Snapped(z - grabAt.Z);
            if (dx == moved.X && dz == moved.Z) return;
            if (Report(doc.MoveMany(selB, selW, dx - moved.X, dz - moved.Z), "Moved " + SelectionText)) moved = (dx, dz);
            return;
        }
        if (selKind == Kind.Building && selIndex < doc.Buildings.Count)
        {
            var cur = doc.Buildings[selIndex];
            if (Snapped(x) == cur.X && Snapped(z) == cur.Z) return;
            Report(doc.MoveBuilding(selIndex, x, z), "Moved building " + selIndex);
        }
        else if (selKind == Kind.Wall && selIndex < doc.Walls.Count)
        {
            var cur = doc.Walls[selIndex];
            if (Snapped(x) == cur.X && Snapped(z) == cur.Z) return;
            Report(doc.MoveWall(selIndex, x, z), "Moved a wall piece");
        }
    }

    string SelectionText => PartsText(selB.Count, selW.Count);

    static string PartsText(int buildings, int walls) =>
        Count(buildings, "building", "buildings") + (walls > 0 ? (buildings > 0 ? " and " : "") + Count(walls, "wall piece", "wall pieces") : "");

    // What Ctrl+C took, and how many copies Ctrl+V has put beside it since (off the field's pointer).
    EditBuilding[] clipB = Array.Empty<EditBuilding>();
    EditWall[] clipW = Array.Empty<EditWall>();
    int pastes;

    /// <summary>Level units between a copy put down without the pointer and the one before it, beyond their width.</summary>
    public const int PasteGap = 140;

    void Copy()
    {
        if (Selected == 0) { Status("Select something to copy it", true); return; }
        clipB = selB.Where(i => i < doc.Buildings.Count).Order().Select(i => doc.Buildings[i]).ToArray();
        clipW = selW.Where(w => w < doc.Walls.Count).Order().Select(w => doc.Walls[w]).ToArray();
        pastes = 0;
        Status("Copied " + SelectionText + " (Ctrl+V puts a copy under the pointer)", false);
    }

    /// <summary>A copy of what Ctrl+C took, centred under the pointer over the field, else beside the last one; then picked.</summary>
    void Paste()
    {
        Release();
        if (clipB.Length + clipW.Length == 0) { Status("Nothing copied yet: Ctrl+C copies the selection", true); return; }
        var xs = clipB.Select(b => b.X).Concat(clipW.Select(w => w.X)).ToArray();
        var zs = clipB.Select(b => b.Z).Concat(clipW.Select(w => w.Z)).ToArray();
        int cx = (xs.Min() + xs.Max()) / 2, cz = (zs.Min() + zs.Max()) / 2;
        var at = Input.MousePosition;
        bool overUI = EventSystem.current?.IsPointerOverGameObject() == true;
        int dx, dz;
        if (!overUI && main.mCamera is Camera cam && ZelEditField.InRect(cam, at) && ZelEditField.FieldPoint(cam, at) is var (px, pz)) (dx, dz) = (px - cx, pz - cz);
        else (dx, dz) = ((pastes + 1) * (xs.Max() - xs.Min() + PasteGap), 0);
        int nb = doc.Buildings.Count, nw = doc.Walls.Count;
        if (!Report(doc.Paste(clipB, clipW, dx, dz), "Pasted " + PartsText(clipB.Length, clipW.Length))) return;
        pastes++;
        Select(Kind.None, -1);
        for (int i = nb; i < doc.Buildings.Count; i++) selB.Add(i);
        for (int w = nw; w < doc.Walls.Count; w++) selW.Add(w);
        (selKind, selIndex) = selB.Count > 0 ? (Kind.Building, nb) : (Kind.Wall, nw);
    }

    static string Count(int n, string one, string many) => n == 0 ? "" : n.ToString(CultureInfo.InvariantCulture) + " " + (n == 1 ? one : many);

    static int Snapped(int v) => (int)MathF.Round(v / (float)LevelEditDoc.Grid) * LevelEditDoc.Grid;

    void PaintWall(int x, int z)
    {
        // One piece a step along the way from the last piece, so a quick stroke leaves no gap.
        for (int n = 0; n < 200; n++)
        {
            float dx = x - lastWall.X, dz = z - lastWall.Z;
            float len = MathF.Sqrt(dx * dx + dz * dz);
            if (len < WallStep) return;
            int px = (int)MathF.Round(lastWall.X + dx / len * WallStep), pz = (int)MathF.Round(lastWall.Z + dz / len * WallStep);
            if (Report(doc.AddWall(px, pz), "Placed a wall piece")) Select(Kind.Wall, doc.Walls.Count - 1);
            lastWall = (px, pz);
        }
    }

    /// <summary>The nearest point to a screen point inside the field's rectangle: a box ends at its edge, never under a panel.</summary>
    static Vector2 InField(Camera cam, Vector2 p)
    {
        var r = cam.Rect;
        return new Vector2(Math.Clamp(p.X, r.X * Screen.Width, (r.X + r.Z) * Screen.Width), Math.Clamp(p.Y, r.Y * Screen.Height, (r.Y + r.W) * Screen.Height));
    }

    /// <summary>The box from the press to the pointer, in the panel's canvas.</summary>
    void ShowBox(Vector2 a, Vector2 b)
    {
        var box = panel.box;
        bool shown = Vector2.Distance(a, b) >= DragStart;
        if (box.SceneObject.ActiveSelf != shown) box.SceneObject.SetActive(shown);
        if (!shown) return;
        float s = panel.canvas.scaleFactor > 0 ? panel.canvas.scaleFactor : 1f;
        box.AnchoredPosition = (a + b) * 0.5f / s;
        box.SizeDelta = Vector2.Abs(b - a) / s;
    }

    /// <summary>Everything whose centre the box holds joins the selection.</summary>
    void EndBox(Vector2 a, Vector2 b)
    {
        panel.box.SceneObject.SetActive(false);
        var cam = main.mCamera;
        if (cam == null || Vector2.Distance(a, b) < DragStart) return;
        var lo = Vector2.Min(a, b);
        var hi = Vector2.Max(a, b);
        bool In(int x, int z)
        {
            var p = ZelEditField.ScreenOf(cam, x, z);
            return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y;
        }
        for (int i = 0; i < doc.Buildings.Count; i++)
            if (In(doc.Buildings[i].X, doc.Buildings[i].Z)) selB.Add(i);
        for (int w = 0; w < doc.Walls.Count; w++)
            if (In(doc.Walls[w].X, doc.Walls[w].Z)) selW.Add(w);
        if (selKind == Kind.None || selKind == Kind.Building && !selB.Contains(selIndex) || selKind == Kind.Wall && !selW.Contains(selIndex))
            (selKind, selIndex) = selB.Count > 0 ? (Kind.Building, selB.Min) : selW.Count > 0 ? (Kind.Wall, selW.Min) : (Kind.None, -1);
        Status(Selected == 0 ? "Nothing in the box" : "Selected " + SelectionText + ": drag one to move them all, Delete removes them", false);
        changed = true;
    }

    void Release()
    {
        // A drag or a stroke of wall pieces is one undo step.
        if (dragging || painting) doc.EndDrag();
        if (boxing && main.mCamera is Camera cam) EndBox(pressAt, InField(cam, Input.MousePosition));
        pressing = dragging = painting = boxing = false;
    }

    // ---------------------------------------------------------------- edits

    public void SetTool(Tool t)
    {
        tool = t;
        Status(t switch
        {
            Tool.Select => "Select: click, Shift+click or drag a box; drag to move; wheel zooms, F fits",
            Tool.Building => "Building: click on empty ground to place one",
            _ => "Wall: click or drag on empty ground to lay pieces",
        }, false);
        changed = true;
    }

    void Select(Kind k, int i)
    {
        selKind = k;
        selIndex = i;
        selB.Clear();
        selW.Clear();
        if (k == Kind.Building) selB.Add(i);
        else if (k == Kind.Wall) selW.Add(i);
        changed = true;
    }

    public void Undo()
    {
        Release();
        var was = SelectedValues();
        if (doc.Undo()) Status("Undone", false);
        else Status("Nothing to undo", true);
        KeepSelection(was);
    }

    public void Redo()
    {
        Release();
        var was = SelectedValues();
        if (doc.Redo()) Status("Redone", false);
        else Status("Nothing to redo", true);
        KeepSelection(was);
    }

    Dictionary<int, EditBuilding> SelectedValues() => selB.Where(i => i < doc.Buildings.Count).ToDictionary(i => i, i => doc.Buildings[i]);

    /// <summary>
    /// After an undo or redo the selection stays on the same buildings: one given another id is found by what
    /// it is, one moved or changed keeps its id, and what no longer exists leaves the selection.
    /// </summary>
    void KeepSelection(Dictionary<int, EditBuilding> was)
    {
        var b = doc.Buildings;
        int Find(int i)
        {
            var v = was[i];
            if (i < b.Count && b[i] == v) return i;
            for (int j = 0; j < b.Count; j++)
                if (b[j] == v) return j;
            return i;
        }
        if (was.Count > 0)
        {
            var now = was.Keys.Select(Find).ToList();
            if (selKind == Kind.Building && was.ContainsKey(selIndex)) selIndex = Find(selIndex);
            selB.Clear();
            foreach (int j in now) selB.Add(j);
        }
        if (selKind == Kind.Building && selIndex >= doc.Buildings.Count || selKind == Kind.Wall && selIndex >= doc.Walls.Count)
            Select(Kind.None, -1);
        selB.RemoveWhere(i => i >= doc.Buildings.Count);
        selW.RemoveWhere(i => i >= doc.Walls.Count);
        changed = true;
    }

    public void DeleteSelection()
    {
        if (Selected > 1)
        {
            string what = SelectionText;
            if (Report(doc.DeleteMany(selB, selW), "Deleted " + what)) Select(Kind.None, -1);
        }
        else if (selKind == Kind.Building)
        {
            if (Report(doc.DeleteBuilding(selIndex), "Deleted building " + selIndex)) Select(Kind.None, -1);
        }
        else if (selKind == Kind.Wall)
        {
            if (Report(doc.DeleteWall(selIndex), "Deleted a wall piece")) Select(Kind.None, -1);
        }
        else Status("Select a building or a wall piece first", true);
    }

    /// <summary>Sets a value of the selected building, or of the next one placed when none is selected.</summary>
    void SetValues(int camp = -1, int type = -1, int countBy = 0, int ceilingBy = 0)
    {
        if (selB.Count > 1)
        {
            // Several picked: all of them, as one step.
            Report(doc.SetBuildings(selB, camp >= 0 ? camp : null, type >= 0 ? type : null, countBy, ceilingBy), Count(selB.Count, "", "buildings") + " changed");
            return;
        }
        if (selKind == Kind.Building && selIndex < doc.Buildings.Count)
        {
            var b = doc.Buildings[selIndex];
            int c = camp >= 0 ? camp : b.Camp, t = type >= 0 ? type : b.Type;
            if (Report(doc.SetBuilding(selIndex, c, t, b.Count + countBy, b.Ceiling + ceilingBy), "Building " + selIndex + " changed"))
            {
                // The next building placed is like the last one set.
                var n = doc.Buildings[selIndex];
                (newCamp, newType, newCount, newCeiling) = (n.Camp, n.Type, n.Count, n.Ceiling);
            }
            return;
        }
        if (camp >= 0) newCamp = camp;
        if (type >= 0) newType = type;
        newCount = Math.Max(0, newCount + countBy);
        newCeiling = Math.Max(1, newCeiling + ceilingBy);
        if (newCount > newCeiling) newCount = newCeiling;
        if (tool == Tool.Wall) tool = Tool.Building;
        Status("The next building placed: " + ZelEditPanel.CampNames[newCamp] + " " + ZelEditPanel.TypeNames[newType] + ", " + newCount + " of " + newCeiling, false);
        changed = true;
    }

    void SetTimes(int time, int delay, int delay2)
    {
        if (!Report(doc.SetTimes(doc.Time + time, doc.AiDelay + delay, doc.AiDelay2 + delay2), "")) return;
        // The AI's waits in seconds, as a match reads them.
        float scale = DBStyle.Inst.aidelayScale;
        var inv = CultureInfo.InvariantCulture;
        string waits = "Time " + doc.Time.ToString(inv) + " s; rivals wait " + (doc.AiDelay / scale).ToString("0.0", inv) + " to "
            + ((doc.AiDelay + doc.AiDelay2) / scale).ToString("0.0", inv) + " s between decisions";
        Status(waits, false);
    }

    void SetMission(int by)
    {
        Report(doc.SetMission(doc.Mission + by, doc.Item), "Mission " + (doc.Mission + by).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The selected building takes the id before or after its own.</summary>
    void MoveId(int by)
    {
        if (selKind != Kind.Building || Selected > 1)
        {
            Status("Select one building to give it another id", true);
            return;
        }
        int to = selIndex + by;
        if (Report(doc.MoveBuildingId(selIndex, to), "Building " + selIndex + " is now building " + to)) Select(Kind.Building, to);
    }

    /// <summary>Whether the level introduces the shop items (their offer shows on its first play).</summary>
    void ToggleItems()
    {
        bool on = doc.Item != 1;
        Report(doc.SetMission(doc.Mission, on ? 1 : 0),
            on ? "The level introduces the shop items: their offer shows on its first play" : "The level does not introduce the shop items");
    }

    public void Save(bool andPack)
    {
        Release();
        var r = andPack ? doc.SaveAndPack() : doc.Save();
        if (r.Ok) Status(andPack ? "Saved " + FileName + " and packed the " + doc.Pack + " pack" : "Saved " + FileName, false);
        else Status("Not saved: " + r.Reason, true);
    }

    /// <summary>The careful bot over several seeds on the packed level, in the background.</summary>
    public void Prove()
    {
        if (prove.Start(doc) is string why) Status(why, true);
        else Status("Proving with the careful bot over " + ZelEditProve.Seeds + " seeds...", false);
        changed = true;
    }

    // ---------------------------------------------------------------- leaving

    /// <summary>Esc, the quit button or the window's close: leaves at once when all is saved, else asks.</summary>
    public void Leave()
    {
        Release();
        if (!doc.Dirty)
        {
            prove.Stop();
            Application.Quit();
            return;
        }
        asking = true;
        panel.askText.text = "Save the changes to " + FileName + " before leaving?";
        panel.ask.SetActive(true);
    }

    public bool Asking => asking;

    /// <summary>The window's close button: as Esc, from a play-test too; true while the question is open.</summary>
    bool OnWindowClose()
    {
        if (playTest.Running) playTest.Back();
        if (!doc.Dirty) return false;
        if (!asking) Leave();
        return true;
    }

    void HideAsk()
    {
        asking = false;
        panel.ask.SetActive(false);
    }

    void AskSave()
    {
        HideAsk();
        var r = doc.Save();
        if (r.Ok) Application.Quit();
        else Status("Not saved, still editing: " + r.Reason, true);
    }

    // ---------------------------------------------------------------- showing

    /// <summary>Shows an edit's outcome: the done text, or the refusal's reason.</summary>
    bool Report(EditResult r, string done)
    {
        if (!r.Ok)
        {
            Status(r.Reason ?? "refused", true);
            return false;
        }
        // What still stops the level from saving is worth knowing after every edit, and a line a small move decides.
        var faults = doc.Faults();
        string? doubt = null;
        if (faults.Count == 0 && doc.Buildings.Count > 1) doc.Joins(out doubt);
        Status(faults.Count > 0 ? done + "  -  to fix: " + faults[0] : doubt != null ? done + "  -  note: " + doubt : done, false);
        return true;
    }

    public void Status(string text, bool refusal)
    {
        StatusIsRefusal = refusal;
        panel.status.text = text;
        panel.status.color = refusal ? ZelEditPanel.StatusBad : ZelEditPanel.StatusPlain;
    }

    readonly List<(Vector3, float)> rings = new();

    List<(Vector3, float)> SelectionRings()
    {
        rings.Clear();
        foreach (int i in selB)
            if (i < doc.Buildings.Count) rings.Add((ZelField.ToWorld(doc.Buildings[i].X, doc.Buildings[i].Z), 2.8f));
        foreach (int w in selW)
            if (w < doc.Walls.Count) rings.Add((ZelField.ToWorld(doc.Walls[w].X, doc.Walls[w].Z), 1.3f));
        return rings;
    }

    public int SelectedBuilding => selKind == Kind.Building ? selIndex : -1;

    /// <summary>What a panel value shows when the picked buildings differ in it.</summary>
    public const string Mixed = "\u2013";

    void Refresh()
    {
        field.Show(doc);
        field.ShowJoins(doc, SelectedBuilding, zoom);
        var p = panel;
        var inv = CultureInfo.InvariantCulture;
        p.title.text = "Editing " + doc.Pack + " " + (doc.Index + 1).ToString(inv) + "  (" + Path.GetFileName(doc.SourceFile) + ")";
        p.dirty.text = doc.Dirty ? "unsaved" : doc.IsNew ? "not saved yet" : "saved";
        p.dirty.color = doc.Dirty ? ZelArt.Gold : ZelArt.Muted;
        ZelEditPanel.Mark(p.select, tool == Tool.Select, ZelArt.Blue);
        ZelEditPanel.Mark(p.build, tool == Tool.Building, ZelArt.Blue);
        ZelEditPanel.Mark(p.wall, tool == Tool.Wall, ZelArt.Blue);
        p.items.GetComponentInChildren<Text>()!.text = doc.Item == 1 ? "offered" : "none";
        ZelEditPanel.Mark(p.items, doc.Item == 1, ZelArt.BlueDark);
        ZelEditPanel.Usable(p.undo, doc.CanUndo);
        ZelEditPanel.Usable(p.redo, doc.CanRedo);
        ZelEditPanel.Usable(p.prove, !prove.Running);
        if (p.proving.SceneObject.ActiveSelf != prove.Running) p.proving.SceneObject.SetActive(prove.Running);

        int? camp, type, count, ceiling;
        if (selKind == Kind.Building && selIndex < doc.Buildings.Count)
        {
            var b = doc.Buildings[selIndex];
            (camp, type, count, ceiling) = (b.Camp, b.Type, b.Count, b.Ceiling);
            // Several picked: a value they do not share shows as mixed.
            foreach (int i in selB)
            {
                if (i >= doc.Buildings.Count) continue;
                var o = doc.Buildings[i];
                if (o.Camp != camp) camp = null;
                if (o.Type != type) type = null;
                if (o.Count != count) count = null;
                if (o.Ceiling != ceiling) ceiling = null;
            }
            p.header.text = "Building " + selIndex.ToString(inv) + (Selected > 1 ? "  +" + (Selected - 1).ToString(inv) + " more"
                : b.Camp == 0 ? "  (starts with " + ZelEditField.StartCount(b).ToString(inv) + ")" : "");
            ZelEditPanel.Usable(p.delete, true);
        }
        else
        {
            (camp, type, count, ceiling) = (newCamp, newType, newCount, newCeiling);
            p.header.text = selKind == Kind.Wall ? (Selected > 1 ? SelectionText : "Wall piece " + selIndex.ToString(inv)) + "  -  next:" : "New building";
            ZelEditPanel.Usable(p.delete, selKind == Kind.Wall);
        }
        for (int k = 0; k < 5; k++)
        {
            p.campRings[k].SceneObject.SetActive(k == camp);
            ZelEditPanel.Mark(p.types[k], k == type, ZelArt.Blue);
        }
        p.count.value.text = count?.ToString(inv) ?? Mixed;
        p.ceiling.value.text = ceiling?.ToString(inv) ?? Mixed;
        p.time.value.text = doc.Time.ToString(inv);
        p.aiDelay.value.text = doc.AiDelay.ToString(inv);
        p.aiDelay2.value.text = doc.AiDelay2.ToString(inv);
        p.mission.value.text = doc.Mission.ToString(inv);
        bool one = selKind == Kind.Building && Selected == 1;
        ZelEditPanel.Usable(p.idDown, one && selIndex > 0);
        ZelEditPanel.Usable(p.idUp, one && selIndex < doc.Buildings.Count - 1);
    }
}
