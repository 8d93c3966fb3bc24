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

    Kind selKind;
    int selIndex = -1;
    bool pressing, dragging, painting;
    Vector2 pressAt;
    (int X, int Z) lastWall;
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
        foreach (var st in new[] { p.count, p.ceiling, p.time, p.aiDelay, p.aiDelay2 })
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

    /// <summary>The match camera shows the whole field in the rectangle between the bars.</summary>
    public void FrameField()
    {
        var cam = main.mCamera;
        if (cam == null) return;
        cam.Rect = ZelEditPanel.FieldRect;
        ZelLookCamera.Apply(cam);
        var (pos, rot) = ZelEditField.Fit();
        cam.Transform.Position = pos;
        cam.Transform.Rotation = rot;
        cam.Enabled = true;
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
        if (cam != null && (cam.Rect != ZelEditPanel.FieldRect || cam.Transform.Position != ZelEditField.Fit().Pos || !cam.Enabled)) FrameField();
        if (changed)
        {
            changed = false;
            Refresh();
        }
        field.ShowSelection(SelectionAt(), selKind == Kind.Wall ? 1.3f : 2.8f);
    }

    // ---------------------------------------------------------------- keys and pointer

    void Keys()
    {
        bool ctrl = Input.GetKey(Key.LeftControl);
        if (Input.GetKeyDown(Key.Escape)) Leave();
        else if (ctrl && Input.GetKeyDown(Key.Z)) Undo();
        else if (ctrl && Input.GetKeyDown(Key.Y)) Redo();
        else if (ctrl && Input.GetKeyDown(Key.S)) Save(false);
        else if (Input.GetKeyDown(Key.Delete) || Input.GetKeyDown(Key.Backspace)) DeleteSelection();
        else if (Input.GetKeyDown(Key.D1)) SetTool(Tool.Select);
        else if (Input.GetKeyDown(Key.D2)) SetTool(Tool.Building);
        else if (Input.GetKeyDown(Key.D3)) SetTool(Tool.Wall);
    }

    void Pointer()
    {
        var cam = main.mCamera;
        if (cam == null) return;
        var screen = Input.MousePosition;
        if (Input.GetMouseButtonDown(1) && !pressing && !painting)
        {
            // The right button removes what it is pressed on.
            if (EventSystem.current?.IsPointerOverGameObject() == true || ZelEditField.FieldPoint(cam, screen) is not var (rx, rz)) return;
            int b = doc.HitBuilding(rx, rz);
            int w = b < 0 ? doc.HitWall(rx, rz) : -1;
            if (b < 0 && w < 0) return;
            Select(b >= 0 ? Kind.Building : Kind.Wall, b >= 0 ? b : w);
            DeleteSelection();
            return;
        }
        if (Input.GetMouseButtonDown(0))
        {
            if (EventSystem.current?.IsPointerOverGameObject() == true) return;
            if (ZelEditField.FieldPoint(cam, screen) is not var (x, z)) return;
            Press(x, z, screen);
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

    void Press(int x, int z, Vector2 screen)
    {
        int b = doc.HitBuilding(x, z);
        int w = b < 0 ? doc.HitWall(x, z) : -1;
        if (b >= 0 || w >= 0)
        {
            Select(b >= 0 ? Kind.Building : Kind.Wall, b >= 0 ? b : w);
            pressing = true;
            dragging = false;
            pressAt = screen;
            return;
        }
        switch (tool)
        {
            case Tool.Select:
                Select(Kind.None, -1);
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

    void Drag(int x, int z, Vector2 screen)
    {
        if (!dragging)
        {
            if (Vector2.Distance(screen, pressAt) < DragStart) return;
            dragging = true;
            doc.BeginDrag();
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

    void Release()
    {
        // A drag or a stroke of wall pieces is one undo step.
        if (dragging || painting) doc.EndDrag();
        pressing = dragging = painting = false;
    }

    // ---------------------------------------------------------------- edits

    public void SetTool(Tool t)
    {
        tool = t;
        Status(t switch
        {
            Tool.Select => "Select: click a building or wall, drag to move it",
            Tool.Building => "Building: click on empty ground to place one",
            _ => "Wall: click or drag on empty ground to lay pieces",
        }, false);
        changed = true;
    }

    void Select(Kind k, int i)
    {
        selKind = k;
        selIndex = i;
        changed = true;
    }

    public void Undo()
    {
        Release();
        if (doc.Undo()) Status("Undone", false);
        else Status("Nothing to undo", true);
        KeepSelection();
    }

    public void Redo()
    {
        Release();
        if (doc.Redo()) Status("Redone", false);
        else Status("Nothing to redo", true);
        KeepSelection();
    }

    void KeepSelection()
    {
        if (selKind == Kind.Building && selIndex >= doc.Buildings.Count || selKind == Kind.Wall && selIndex >= doc.Walls.Count)
            Select(Kind.None, -1);
        changed = true;
    }

    public void DeleteSelection()
    {
        if (selKind == Kind.Building)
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

    Vector3? SelectionAt()
    {
        if (selKind == Kind.Building && selIndex < doc.Buildings.Count) return ZelField.ToWorld(doc.Buildings[selIndex].X, doc.Buildings[selIndex].Z);
        if (selKind == Kind.Wall && selIndex < doc.Walls.Count) return ZelField.ToWorld(doc.Walls[selIndex].X, doc.Walls[selIndex].Z);
        return null;
    }

    public int SelectedBuilding => selKind == Kind.Building ? selIndex : -1;

    void Refresh()
    {
        field.Show(doc);
        field.ShowJoins(doc, SelectedBuilding);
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

        int camp, type, count, ceiling;
        if (selKind == Kind.Building && selIndex < doc.Buildings.Count)
        {
            var b = doc.Buildings[selIndex];
            (camp, type, count, ceiling) = (b.Camp, b.Type, b.Count, b.Ceiling);
            p.header.text = "Building " + selIndex.ToString(inv) + (b.Camp == 0 ? "  (starts with " + ZelEditField.StartCount(b).ToString(inv) + ")" : "");
            ZelEditPanel.Usable(p.delete, true);
        }
        else
        {
            (camp, type, count, ceiling) = (newCamp, newType, newCount, newCeiling);
            p.header.text = selKind == Kind.Wall ? "Wall piece " + selIndex.ToString(inv) + "  -  next building:" : "New building";
            ZelEditPanel.Usable(p.delete, selKind == Kind.Wall);
        }
        for (int k = 0; k < 5; k++)
        {
            p.campRings[k].SceneObject.SetActive(k == camp);
            ZelEditPanel.Mark(p.types[k], k == type, ZelArt.Blue);
        }
        p.count.value.text = count.ToString(inv);
        p.ceiling.value.text = ceiling.ToString(inv);
        p.time.value.text = doc.Time.ToString(inv);
        p.aiDelay.value.text = doc.AiDelay.ToString(inv);
        p.aiDelay2.value.text = doc.AiDelay2.ToString(inv);
    }
}
