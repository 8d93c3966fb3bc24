using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Editor;
using Zelmark.Game.Match;
using Zelmark.Game.Match.Levels;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Editor;

/// <summary>The level editor's window scene on the headless host: the mouse, the panel, refusals, leaving and the play-test.</summary>
public sealed class EditViewTests
{
    /// <summary>A copy of the mini pack's sources and resources to edit (the repository's data is never written).</summary>
    sealed class MiniCopy : IDisposable
    {
        public readonly string Root = Directory.CreateTempSubdirectory("zelmark-editview-").FullName;

        public MiniCopy()
        {
            string from = ShippedData.Root, src = LevelSources.SourceDir(from, "mini");
            foreach (var f in Directory.GetFiles(src))
            {
                Directory.CreateDirectory(LevelSources.SourceDir(Root, "mini"));
                File.Copy(f, Path.Combine(LevelSources.SourceDir(Root, "mini"), Path.GetFileName(f)));
            }
            File.Copy(LevelSources.IndexFile(from, "mini"), LevelSources.IndexFile(Root, "mini"));
            File.Copy(LevelSources.DataFile(from, "mini"), LevelSources.DataFile(Root, "mini"));
        }

        public void Dispose()
        {
            try { Directory.Delete(Root, true); } catch (IOException) { }
        }
    }

    sealed class Editor : IDisposable
    {
        public readonly TestEnv Env = new();
        public readonly MiniCopy Data = new();
        public readonly ZelEditView View;
        public LevelEditDoc Doc => View.doc;

        public Editor(Func<string, LevelEditDoc>? open = null, (int W, int H)? screen = null)
        {
            shown = (Screen.Width, Screen.Height);
            if (screen is var (w, h)) (Screen.Width, Screen.Height) = (w, h);
            View = ZelEditView.Open(open?.Invoke(Data.Root) ?? LevelEditDoc.New(Data.Root, "mini"));
            Env.Host.Step(2);
        }

        Camera Cam => View.main.mCamera!;

        /// <summary>A press and release on a field point (level units).</summary>
        public void Click(int x, int z)
        {
            var p = ZelEditField.ScreenOf(Cam, x, z);
            Env.Host.Tap(p.X, p.Y);
        }

        /// <summary>A press on one field point, a slide over a few frames, a release on another.</summary>
        public void Drag(int x0, int z0, int x1, int z1)
        {
            var a = ZelEditField.ScreenOf(Cam, x0, z0);
            var b = ZelEditField.ScreenOf(Cam, x1, z1);
            Env.Host.PointerDown(a.X, a.Y);
            Env.Host.Step();
            for (int i = 1; i <= 6; i++)
            {
                var p = Vector2.Lerp(a, b, i / 6f);
                Env.Host.PointerMove(p.X, p.Y);
                Env.Host.Step();
            }
            Env.Host.PointerUp(b.X, b.Y);
            Env.Host.Step();
        }

        /// <summary>Wheel notches (up: nearer) with the pointer over a screen point.</summary>
        public void Wheel(Vector2 at, float notches)
        {
            Env.Host.PointerMove(at.X, at.Y);
            Env.Host.Scroll(notches);
            Env.Host.Step();
        }

        /// <summary>A drag with the right (1) or middle (2) button between two screen points.</summary>
        public void OtherDrag(int button, Vector2 a, Vector2 b)
        {
            Env.Host.OtherButton(button, true, a.X, a.Y);
            Env.Host.Step();
            for (int i = 1; i <= 5; i++)
            {
                var p = Vector2.Lerp(a, b, i / 5f);
                Env.Host.OtherButton(button, true, p.X, p.Y);
                Env.Host.Step();
            }
            Env.Host.OtherButton(button, false, b.X, b.Y);
            Env.Host.Step();
        }

        public Vector2 ScreenOf(int x, int z) => ZelEditField.ScreenOf(Cam, x, z);

        public (int X, int Z)? FieldAt(Vector2 p) => ZelEditField.FieldPoint(Cam, p);

        /// <summary>A left drag between two screen points.</summary>
        public void DragScreen(Vector2 a, Vector2 b, bool shift = false)
        {
            if (shift) Env.Host.KeyDown(Zelmark.Engine.Key.LeftShift);
            Env.Host.PointerDown(a.X, a.Y);
            Env.Host.Step();
            for (int i = 1; i <= 6; i++)
            {
                var p = Vector2.Lerp(a, b, i / 6f);
                Env.Host.PointerMove(p.X, p.Y);
                Env.Host.Step();
            }
            Env.Host.PointerUp(b.X, b.Y);
            Env.Host.Step();
            if (shift) Env.Host.KeyUp(Zelmark.Engine.Key.LeftShift);
        }

        public void RightClick(int x, int z)
        {
            var p = ZelEditField.ScreenOf(Cam, x, z);
            Env.Host.RightClick(p.X, p.Y);
            Env.Host.Step();
        }

        public void Tap(string name)
        {
            var at = ZelUIDump.Find(name);
            Assert.True(at != null, name + " is not shown");
            Env.Host.Tap(at!.Value.X, at.Value.Y);
        }

        public void Key(Key k)
        {
            Env.Host.KeyTap(k);
            Env.Host.Step();
        }

        /// <summary>The shown map holds what the level holds: the same camps and counts at the same places.</summary>
        public void AssertShown()
        {
            var map = View.field.map;
            Assert.Equal(Doc.Buildings.Count, map.builds.Count);
            for (int i = 0; i < Doc.Buildings.Count; i++)
            {
                var b = Doc.Buildings[i];
                var m = map.builds[i];
                Assert.Equal(ZelField.ToWorld(b.X, b.Z), m.pos);
                Assert.Equal(((eCamp)b.Camp, ZelEditField.StartCount(b), b.Ceiling), (m.camp, m.curValue, m.MaxValue));
            }
        }

        readonly (int W, int H) shown;

        public void Dispose()
        {
            (Screen.Width, Screen.Height) = shown;
            Data.Dispose();
            Env.Dispose();
        }
    }

    [Fact]
    public void Clicks_place_a_drag_moves_Delete_or_the_right_button_removes_and_each_undoes_as_one_step()
    {
        using var e = new Editor();
        e.Click(0, -400);
        e.Click(0, 400);
        Assert.Equal(new[] { (0, -400), (0, 400) }, e.Doc.Buildings.Select(b => (b.X, b.Z)));
        e.AssertShown();
        string placed = e.Doc.Text;

        e.Drag(0, 400, 200, 300);
        Assert.Equal((200, 300), (e.Doc.Buildings[1].X, e.Doc.Buildings[1].Z));
        e.AssertShown();
        string moved = e.Doc.Text;

        // The dragged building is still selected: Delete takes it away.
        e.Key(Key.Delete);
        Assert.Single(e.Doc.Buildings);
        e.AssertShown();

        e.Tap("edUndo");
        Assert.Equal(moved, e.Doc.Text);
        e.Env.Host.KeyDown(Key.LeftControl);
        e.Key(Key.Z);
        e.Env.Host.KeyUp(Key.LeftControl);
        Assert.Equal(placed, e.Doc.Text);
        e.AssertShown();
        e.Tap("edRedo");
        Assert.Equal(moved, e.Doc.Text);
        e.AssertShown();

        // The right button takes away what it is pressed on.
        e.RightClick(200, 300);
        Assert.Single(e.Doc.Buildings);
        e.AssertShown();
    }

    public static TheoryData<float, float, float> Views => new()
    {
        // wheel notches, then a pan by a right or middle drag (fractions of the field rectangle)
        { 0, 0, 0 },
        { 2, 0.1f, -0.05f },
        { 5, -0.3f, 0.25f },
        { 12, 0.1f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void At_every_zoom_and_pan_the_pointer_places_snaps_hits_and_shows_where_it_points(float notches, float panX, float panY)
    {
        using var e = new Editor();
        var cam = e.View.main.mCamera!;
        var r = cam.Rect;
        var mid = new Vector2((r.X + r.Z * 0.5f) * Screen.Width, (r.Y + r.W * 0.5f) * Screen.Height);
        var aim = mid + new Vector2(r.Z * Screen.Width * 0.15f, -r.W * Screen.Height * 0.1f);
        var under = ZelEditField.GroundPoint(cam, aim)!.Value;
        e.Wheel(aim, notches);
        Assert.Equal(Math.Clamp(MathF.Pow(ZelEditView.ZoomStep, notches), 1f, ZelEditView.MaxZoom), e.View.Zoom, 3);
        // The ground under the pointer stays under it while the view zooms about it.
        var still = ZelEditField.GroundPoint(cam, aim)!.Value;
        Assert.True(Vector3.Distance(under, still) < 0.05f, under + " moved to " + still);

        var to = mid + new Vector2(panX * r.Z * Screen.Width, panY * r.W * Screen.Height);
        var grabbed = ZelEditField.GroundPoint(cam, mid)!.Value;
        e.OtherDrag(panX < 0 ? 2 : 1, mid, to);
        Assert.Empty(e.Doc.Buildings);
        if (e.View.Zoom > 1f)
        {
            // The ground grabbed follows the pointer (these pans keep the view over the field).
            var now = ZelEditField.GroundPoint(cam, to)!.Value;
            Assert.True(Vector3.Distance(grabbed, now) < 0.05f, grabbed + " is now under the pointer as " + now);
        }
        else Assert.Equal(ZelEditField.Fit().Pos, cam.Transform.Position);

        // A click places a building where the pointer points, snapped to the grid; the lines and the mark follow.
        var at = e.FieldAt(mid)!.Value;
        e.Env.Host.Tap(mid.X, mid.Y);
        Assert.Single(e.Doc.Buildings);
        var b0 = e.Doc.Buildings[0];
        Assert.Equal((LevelEditDoc.Snap(at.X), LevelEditDoc.Snap(at.Z)), (b0.X, b0.Z));
        // Another of the player's elsewhere, so the first may go.
        Assert.True(e.Doc.AddBuilding(b0.X, b0.Z > 0 ? b0.Z - 300 : b0.Z + 300, 1, 0, 10, 50).Ok);
        e.Env.Host.Step();
        e.AssertShown();
        Assert.True(Vector2.Distance(e.ScreenOf(b0.X, b0.Z), e.View.marks.MarkAt(0)!.Value) < 40f * e.View.Zoom, "the count is drawn away from its building");

        // The right button, clicked on the building however near the view, takes it away.
        e.RightClick(b0.X, b0.Z);
        Assert.DoesNotContain(b0, e.Doc.Buildings);
        Assert.Single(e.Doc.Buildings);

        // F brings the whole field back; PageUp and PageDown zoom without a wheel.
        e.Key(Key.F);
        Assert.Equal(1f, e.View.Zoom);
        Assert.Equal(ZelEditField.Fit().Pos, cam.Transform.Position);
        e.Key(Key.PageUp);
        Assert.Equal(ZelEditView.ZoomStep, e.View.Zoom, 3);
        e.Key(Key.PageDown);
        Assert.Equal(ZelEditField.Fit().Pos, cam.Transform.Position);
    }

    // "held": Ctrl down over frames; "quick": Ctrl held at one frame and let go with the key before the next.
    [Theory]
    [InlineData(Key.LeftControl, Key.LeftShift, false)]
    [InlineData(Key.RightControl, Key.RightShift, false)]
    [InlineData(Key.RightControl, Key.RightShift, true)]
    public void Either_side_s_Ctrl_and_Shift_serve_the_editor_also_typed_in_one_go(Key ctrl, Key shift, bool quick)
    {
        using var e = new Editor();
        e.Click(-200, 100);
        e.Click(200, 100);
        e.Tap("edSelect");
        void Chord(Key k)
        {
            e.Env.Host.KeyDown(ctrl);
            e.Env.Host.Step();
            if (quick) e.Env.Host.KeyUp(ctrl);
            Input.Script = s => { if (quick) s.KeysHeldWithPress = new() { ctrl }; return s; };
            e.Key(k);
            Input.Script = null;
            e.Env.Host.KeyUp(ctrl);
            e.Env.Host.Step();
        }
        Chord(Key.A);
        Assert.Equal(new[] { 0, 1 }, e.View.SelectedBuildings.Order());
        Chord(Key.Z);
        Assert.Single(e.Doc.Buildings);
        Chord(Key.Y);
        Assert.Equal(2, e.Doc.Buildings.Count);

        e.Click(-200, 100);
        e.Env.Host.KeyDown(shift);
        e.Click(200, 100);
        e.Env.Host.KeyUp(shift);
        Assert.Equal(new[] { 0, 1 }, e.View.SelectedBuildings.Order());
    }

    [Fact]
    public void A_box_or_shift_clicks_select_many_which_move_and_delete_as_one_step_or_not_at_all()
    {
        using var e = new Editor();
        e.Click(0, -500);
        e.Click(-200, 100);
        e.Click(200, 100);
        e.Click(0, 500);
        e.Tap("edWall");
        e.Click(0, 250);
        e.Tap("edSelect");
        string start = e.Doc.Text;

        // A box round the middle two buildings and the wall piece.
        e.DragScreen(e.ScreenOf(-300, 20), e.ScreenOf(300, 330));
        Assert.Equal(new[] { 1, 2 }, e.View.SelectedBuildings);
        Assert.Equal(new[] { 0 }, e.View.SelectedWalls);
        Assert.Equal(3, e.View.field.RingsShown);
        // Shift-click takes one out again and puts another in.
        e.Env.Host.KeyDown(Key.LeftShift);
        e.Click(200, 100);
        e.Click(0, -500);
        e.Env.Host.KeyUp(Key.LeftShift);
        Assert.Equal(new[] { 0, 1 }, e.View.SelectedBuildings);

        // Dragging one of them moves them all, as one undo step.
        e.Drag(-200, 100, -100, 60);
        Assert.Equal(new[] { (100, -540), (-100, 60), (200, 100), (0, 500) }, e.Doc.Buildings.Select(b => (b.X, b.Z)));
        Assert.Equal(new EditWall(100, 210), e.Doc.Walls[0]);
        e.AssertShown();
        e.Tap("edUndo");
        Assert.Equal(start, e.Doc.Text);
        e.Tap("edRedo");
        string moved = e.Doc.Text;

        // A drag that would take building 0 off the field stops the whole group where it was last allowed.
        e.Drag(-100, 60, -100, -300);
        Assert.True(e.View.StatusIsRefusal, e.View.StatusText);
        Assert.Contains("building 0: outside the field", e.View.StatusText);
        Assert.Equal(-100, e.Doc.Buildings[1].X);
        Assert.Equal(100, e.Doc.Buildings[0].X);
        Assert.Equal(600, e.Doc.Buildings[1].Z - e.Doc.Buildings[0].Z);
        Assert.InRange(e.Doc.Buildings[0].Z, -720, -540);
        e.Tap("edUndo");
        Assert.Equal(moved, e.Doc.Text);

        // The arrow keys move the selection a grid step at a time, one undo step each.
        e.Key(Key.Right);
        e.Key(Key.Up);
        Assert.Equal(new[] { (110, -530), (-90, 70), (200, 100), (0, 500) }, e.Doc.Buildings.Select(b => (b.X, b.Z)));
        e.Tap("edUndo");
        e.Tap("edUndo");
        Assert.Equal(moved, e.Doc.Text);

        // The panel sets every selected building at once.
        e.Tap("edType2");
        Assert.Equal(new[] { 2, 2, 0, 0 }, e.Doc.Buildings.Select(b => b.Type));
        e.Tap("edUndo");
        Assert.Equal(moved, e.Doc.Text);

        // Delete takes the selection away at once; one undo brings it back.
        e.Key(Key.Delete);
        Assert.Equal(new[] { (200, 100), (0, 500) }, e.Doc.Buildings.Select(b => (b.X, b.Z)));
        Assert.Empty(e.Doc.Walls);
        e.Tap("edUndo");
        Assert.Equal(moved, e.Doc.Text);
        // A click on empty ground clears the selection.
        e.Click(300, -300);
        Assert.Equal(0, e.View.Selected);
    }

    [Fact]
    public void The_mission_number_and_the_buildings_ids_are_set_from_the_panel_with_undo()
    {
        using var e = new Editor();
        e.Click(0, -400);
        e.Click(0, 400);
        int mission = e.Doc.Mission;
        e.Tap("edMissionPlus");
        e.Tap("edMissionPlus");
        Assert.Equal(mission + 2, e.Doc.Mission);
        Assert.Equal((mission + 2).ToString(), ZelUIDump.Elements().First(x => x.Name == "edMission").Text);
        e.Tap("edUndo");
        Assert.Equal(mission + 1, e.Doc.Mission);
        for (int i = 0; i <= mission + 1; i++) e.Tap("edMissionMinus");
        Assert.Equal(0, e.Doc.Mission);
        Assert.True(e.View.StatusIsRefusal, e.View.StatusText);

        // Building 1 (selected, the last placed) takes id 0; the marks name the ids.
        var top = e.Doc.Buildings[1];
        e.Tap("edIdDown");
        Assert.Equal(top, e.Doc.Buildings[0]);
        Assert.Equal(0, e.View.SelectedBuilding);
        Assert.Equal("0", ZelUIDump.Elements().First(x => x.Name == "edId0").Text);
        Assert.Equal(top.Count.ToString(), ZelUIDump.Elements().First(x => x.Name == "edNum0").Text);
        // Undo and redo keep the same building selected under its id of the moment.
        e.Tap("edUndo");
        Assert.Equal(top, e.Doc.Buildings[1]);
        Assert.Equal(1, e.View.SelectedBuilding);
        e.Tap("edRedo");
        Assert.Equal(0, e.View.SelectedBuilding);
    }

    [Theory]
    [InlineData(405, 720)] // the picture in a 1280 x 720 window
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    public void Each_building_shows_its_start_count_and_id_large_enough_to_read_over_it(int w, int h)
    {
        using var e = new Editor(root => LevelEditDoc.Open(root, "mini", 12), (w, h));
        var texts = ZelUIDump.Elements().ToDictionary(x => x.Name, x => x.Text);
        var canvas = e.View.panel.canvas;
        for (int i = 0; i < e.Doc.Buildings.Count; i++)
        {
            var b = e.Doc.Buildings[i];
            Assert.Equal(ZelEditField.StartCount(b).ToString(), texts["edNum" + i]);
            Assert.Equal(i.ToString(), texts["edId" + i]);
            var num = e.View.panel.marks.Find("edMark" + i)!.Find("edNum" + i)!.SceneObject.GetComponent<Text>()!;
            Assert.True(num.fontSize * canvas.scaleFactor >= 17f, "building " + i + ": the count is " + num.fontSize * canvas.scaleFactor + " px");
            // Over its building: above it, and at most a little to the side.
            var at = e.View.marks.MarkAt(i)!.Value;
            var under = e.ScreenOf(b.X, b.Z);
            Assert.InRange(at.X - under.X, -4f, 4f);
            Assert.InRange(at.Y - under.Y, 0f, h * 0.08f);
        }
    }

    [Fact]
    public void A_chosen_tool_or_type_reads_dark_on_its_gold_face()
    {
        using var e = new Editor();
        var faces = e.View.panel.root.GetComponentsInChildren<Button>(true)
            .Where(b => ((Image)b.targetGraphic!).color == ZelArt.Gold).ToList();
        Assert.Contains(faces, b => b.SceneObject.Name == "edBuild");
        Assert.Contains(faces, b => b.SceneObject.Name == "edType0");
        foreach (var b in faces)
        {
            var label = b.Transform.Find("label")!.SceneObject.GetComponent<Text>()!;
            Assert.True(Contrast(label.color, ZelArt.Gold) >= 4.5, b.SceneObject.Name + ": contrast " + Contrast(label.color, ZelArt.Gold));
        }
        // Another tool chosen: the old one is white on blue again.
        e.Tap("edSelect");
        Assert.Equal(Color.White, e.View.panel.build.Transform.Find("label")!.SceneObject.GetComponent<Text>()!.color);
    }

    static double Contrast(Color a, Color b)
    {
        static double L(Color c)
        {
            static double Ch(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
            return 0.2126 * Ch(c.R) + 0.7152 * Ch(c.G) + 0.0722 * Ch(c.B);
        }
        double la = L(a), lb = L(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void A_stroke_of_the_wall_tool_lays_one_undo_step_of_pieces_along_the_way()
    {
        using var e = new Editor();
        e.Click(0, -500);
        e.Tap("edWall");
        e.Drag(-200, 200, 200, 200);
        Assert.True(e.Doc.Walls.Count >= 10, e.Doc.Walls.Count + " pieces");
        Assert.All(e.Doc.Walls, w => Assert.InRange(w.Z, 190, 210));
        Assert.InRange(e.Doc.Walls.Max(w => w.X) - e.Doc.Walls.Min(w => w.X), 380, 420);
        e.Tap("edUndo");
        Assert.Empty(e.Doc.Walls);
        Assert.Single(e.Doc.Buildings);
    }

    [Fact]
    public void A_refused_edit_shows_its_reason_and_leaves_the_level_as_it_was()
    {
        using var e = new Editor();
        e.Click(0, -400);
        e.Click(0, 400);
        e.Tap("edCamp4");
        Assert.False(e.View.StatusIsRefusal, e.View.StatusText);
        var refusals = new (string What, Action Do)[]
        {
            ("a building too close to another", () => e.Click(90, -400)),
            ("a building beyond the field's edge", () => e.Click(440, 0)),
            ("deleting the player's only building", () => { e.Click(0, -400); e.Key(Key.Delete); }),
        };
        foreach (var (what, act) in refusals)
        {
            string before = e.Doc.Text;
            act();
            Assert.True(e.View.StatusIsRefusal, what + ": the status says " + e.View.StatusText);
            Assert.False(string.IsNullOrWhiteSpace(e.View.StatusText), what);
            Assert.Equal(before, e.Doc.Text);
            e.AssertShown();
        }
        // A drag onto another building stops where it was last allowed, and says why.
        e.Drag(0, 400, 0, -330);
        Assert.True(e.View.StatusIsRefusal, e.View.StatusText);
        Assert.Equal(0, e.Doc.Buildings[1].X);
        Assert.InRange(e.Doc.Buildings[1].Z, -400 + LevelGeometry.BuildSpacing, -150);
        e.AssertShown();
    }

    [Fact]
    public void The_grid_s_lines_keep_their_width_in_pixels_at_any_zoom()
    {
        using var e = new Editor();
        var cam = e.View.main.mCamera!;
        // The on-screen width of the grid line running along the field nearest the middle of the view.
        float Px()
        {
            var r = cam.Rect;
            var mid = ZelEditField.GroundPoint(cam, new Vector2((r.X + r.Z / 2) * Screen.Width, (r.Y + r.W / 2) * Screen.Height))!.Value;
            var l = e.View.field.GridLines.Where(g => g.A.X == g.B.X).MinBy(g => MathF.Abs(g.A.X - mid.X));
            var q = new Vector3(l.A.X, l.A.Y, mid.Z);
            var a = cam.WorldToScreenPoint(q);
            var b = cam.WorldToScreenPoint(q + Vector3.UnitX * l.Width);
            return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        }
        float fit = Px();
        Assert.InRange(fit, 0.9f, 2.1f);
        while (e.View.Zoom < ZelEditView.MaxZoom) e.Key(Key.PageUp);
        Assert.InRange(Px() / fit, 0.9f, 1.1f);
        // Ends reach past the edge by half a width, so its corners close.
        var edge = e.View.field.GridLines.Last();
        Assert.Equal(ZelField.HalfDepthUnits * ZelField.Unit + edge.Width / 2, edge.B.Z, 4);
    }

    [Fact]
    public void Ctrl_C_and_Ctrl_V_put_a_copy_under_the_pointer_or_beside_it_as_one_step_or_refuse_it_whole()
    {
        using var e = new Editor();
        void Chord(Key k)
        {
            e.Env.Host.KeyDown(Key.LeftControl);
            e.Key(k);
            e.Env.Host.KeyUp(Key.LeftControl);
            e.Env.Host.Step();
        }
        e.Click(-300, -400);
        e.Click(300, -400);
        e.Tap("edSelect");
        // Nothing copied, nothing picked (a click on bare ground).
        Chord(Key.V);
        Assert.True(e.View.StatusIsRefusal, e.View.StatusText);
        e.Click(0, 200);
        Assert.Empty(e.View.SelectedBuildings);
        Chord(Key.C);
        Assert.True(e.View.StatusIsRefusal, e.View.StatusText);

        Chord(Key.A);
        Chord(Key.C);
        Assert.False(e.View.StatusIsRefusal, e.View.StatusText);
        string before = e.Doc.Text;
        // Under the pointer: the pair's middle lands there, and the copies are what is picked.
        var at = e.ScreenOf(0, 300);
        e.Env.Host.PointerMove(at.X, at.Y);
        Chord(Key.V);
        Assert.False(e.View.StatusIsRefusal, e.View.StatusText);
        Assert.Equal(new[] { (-300, -400), (300, -400), (-300, 300), (300, 300) }, e.Doc.Buildings.Select(b => (b.X, b.Z)));
        Assert.Equal(new[] { 2, 3 }, e.View.SelectedBuildings.Order());
        e.AssertShown();
        // Again on the same spot: refused whole.
        Chord(Key.V);
        Assert.True(e.View.StatusIsRefusal, e.View.StatusText);
        Assert.Equal(4, e.Doc.Buildings.Count);
        Chord(Key.Z);
        Assert.Equal(before, e.Doc.Text);

        // With the pointer off the field (over the panel), beside the original: here past the field's edge.
        var panel = ZelUIDump.Find("edCount")!.Value;
        e.Env.Host.PointerMove(panel.X, panel.Y);
        Chord(Key.V);
        Assert.Contains("outside the field", e.View.StatusText);
        Assert.Equal(before, e.Doc.Text);
        // One building copied goes beside it, and the next copy beside that one.
        e.Click(-300, -400);
        Chord(Key.C);
        e.Env.Host.PointerMove(panel.X, panel.Y);
        Chord(Key.V);
        Chord(Key.V);
        int step = ZelEditView.PasteGap;
        Assert.Equal(new[] { (-300, -400), (300, -400), (-300 + step, -400), (-300 + 2 * step, -400) }, e.Doc.Buildings.Select(b => (b.X, b.Z)));
        Assert.Equal(new[] { 3 }, e.View.SelectedBuildings);
    }

    /// <summary>The panel as shown: the camp ringed, the type marked (-1 for none), the count and the ceiling.</summary>
    static (int Camp, int Type, string Count, string Ceiling) PanelShows(Editor e)
    {
        var p = e.View.panel;
        int camp = Enumerable.Range(0, 5).Where(k => p.campRings[k].SceneObject.ActiveSelf).DefaultIfEmpty(-1).Single();
        int type = Enumerable.Range(0, 5).Where(k => ((Image)p.types[k].targetGraphic!).color == ZelArt.Gold).DefaultIfEmpty(-1).Single();
        return (camp, type, p.count.value.text, p.ceiling.value.text);
    }

    [Fact]
    public void With_several_picked_the_panel_shows_a_value_they_differ_in_as_mixed_and_sets_it_for_all()
    {
        using var e = new Editor();
        e.Click(-200, -300);
        e.Click(200, -300);
        e.Click(0, 300);
        // Building 1 red Triangle with a lower ceiling; 0 and 2 as placed.
        e.Tap("edSelect");
        e.Click(200, -300);
        e.Tap("edCamp4");
        e.Tap("edType2");
        e.Tap("edCeilMinus");
        var one = e.Doc.Buildings[1];
        Assert.Equal((4, 2, one.Count.ToString(), one.Ceiling.ToString()), PanelShows(e));
        var plain = e.Doc.Buildings[0];

        string M = ZelEditView.Mixed;
        // The last one picked is 0 or 2, alike: the panel still shows where 1 differs.
        e.Env.Host.KeyDown(Key.LeftShift);
        e.Click(0, 300);
        Assert.Equal((-1, -1, plain.Count.ToString(), M), PanelShows(e));
        e.Click(200, -300);
        e.Click(-200, -300);
        e.Env.Host.KeyUp(Key.LeftShift);
        Assert.Equal(new[] { 0, 2 }, e.View.SelectedBuildings.Order());
        Assert.Equal((plain.Camp, plain.Type, plain.Count.ToString(), plain.Ceiling.ToString()), PanelShows(e));

        // All three: camp, type and ceiling differ, the count does not.
        e.Env.Host.KeyDown(Key.LeftControl);
        e.Key(Key.A);
        e.Env.Host.KeyUp(Key.LeftControl);
        Assert.Equal(3, e.View.SelectedBuildings.Count);
        Assert.Equal((-1, -1, plain.Count.ToString(), M), PanelShows(e));
        // A value set applies to all and shows as theirs.
        e.Tap("edType3");
        Assert.All(e.Doc.Buildings, b => Assert.Equal(3, b.Type));
        Assert.Equal((-1, 3, plain.Count.ToString(), M), PanelShows(e));
        // One camp for all would leave the player none: refused whole, still mixed.
        var camps = e.Doc.Buildings.Select(b => b.Camp).ToArray();
        e.Tap("edCamp2");
        Assert.True(e.View.StatusIsRefusal, e.View.StatusText);
        Assert.Equal(camps, e.Doc.Buildings.Select(b => b.Camp));
        Assert.Equal((-1, 3, plain.Count.ToString(), M), PanelShows(e));
        e.Tap("edCeilPlus");
        Assert.Equal(new[] { plain.Ceiling + 5, one.Ceiling + 5, plain.Ceiling + 5 }, e.Doc.Buildings.Select(b => b.Ceiling));
        Assert.Equal(M, PanelShows(e).Ceiling);
        e.AssertShown();
    }

    [Fact]
    public void The_panel_sets_the_selected_building_then_the_next_one_placed_and_the_levels_times_and_items()
    {
        using var e = new Editor();
        e.Click(0, -400);
        e.Click(0, 0);
        e.Tap("edCamp4");
        e.Tap("edType2");
        e.Tap("edCountPlus");
        e.Tap("edCeilMinus");
        Assert.Equal(new EditBuilding(4, 2, 0, 0, 21, 55), e.Doc.Buildings[1]);
        e.AssertShown();
        // The next building is made like the last one set.
        e.Click(0, 400);
        Assert.Equal(new EditBuilding(4, 2, 0, 400, 21, 55), e.Doc.Buildings[2]);

        // Held, a plus button steps again and again.
        var plus = ZelUIDump.Find("edCeilPlus")!.Value;
        e.Env.Host.PointerDown(plus.X, plus.Y);
        e.Env.Host.Step(60);
        e.Env.Host.PointerUp(plus.X, plus.Y);
        e.Env.Host.Step();
        Assert.InRange(e.Doc.Buildings[2].Ceiling, 55 + 5 * 5, 55 + 5 * 12);

        int time = e.Doc.Time, delay = e.Doc.AiDelay, delay2 = e.Doc.AiDelay2;
        e.Tap("edTimePlus");
        e.Tap("edDelayMinus");
        e.Tap("edDelay2Plus");
        Assert.Equal((time + 5, delay - 10, delay2 + 10), (e.Doc.Time, e.Doc.AiDelay, e.Doc.AiDelay2));
        Assert.Equal((time + 5).ToString(), ZelUIDump.Elements().First(x => x.Name == "edTime").Text);
        e.Tap("edItems");
        Assert.Equal(1, e.Doc.Item);
        Assert.Contains("introduces the shop items", e.View.StatusText);
        e.Tap("edItems");
        Assert.Equal(0, e.Doc.Item);
    }

    [Fact]
    public void The_lines_drawn_follow_the_level_and_a_wall_across_a_pair_shows_it_blocked()
    {
        using var e = new Editor();
        e.Click(0, -400);
        e.Click(0, 400);
        var lines = e.View.field.map.SceneObject.Transform.Parent!.Find("EditJoins")!;
        Color[] Shown() => lines.Children.Where(t => t.SceneObject.ActiveSelf).Select(t => t.SceneObject.GetComponent<LineRenderer>()!.startColor).ToArray();
        Assert.DoesNotContain(ZelEditField.Blocked, Shown());
        for (int x = -100; x <= 100; x += 20) Assert.True(e.Doc.AddWall(x, 0).Ok);
        e.Env.Host.Step();
        // Building 2 is selected: its one pair is drawn blocked.
        Assert.Equal(new[] { ZelEditField.Blocked }, Shown());
    }

    [Fact]
    public void Leaving_with_unsaved_changes_asks_and_each_answer_does_what_it_says()
    {
        using (var e = new Editor())
        {
            e.Key(Key.Escape);
            Assert.True(Application.QuitRequested, "nothing to save: Esc leaves at once");
        }
        using (var e = new Editor())
        {
            e.Click(0, -400);
            e.Key(Key.Escape);
            Assert.True(e.View.Asking);
            Assert.False(Application.QuitRequested);
            e.Tap("edAskCancel");
            Assert.False(e.View.Asking);
            e.Tap("edQuit");
            Assert.True(e.View.Asking);
            e.Tap("edAskDiscard");
            Assert.True(Application.QuitRequested);
            Assert.False(File.Exists(e.Doc.SourceFile));
        }
        using (var e = new Editor())
        {
            e.Click(0, -400);
            e.Click(0, 400);
            e.Tap("edCamp2");
            e.Key(Key.Escape);
            e.Tap("edAskSave");
            Assert.True(Application.QuitRequested);
            Assert.Equal(e.Doc.Text, File.ReadAllText(e.Doc.SourceFile));
        }
        using (var e = new Editor())
        {
            // A level that cannot be saved yet keeps the editor open and says why.
            e.Click(0, -400);
            e.Key(Key.Escape);
            e.Tap("edAskSave");
            Assert.False(Application.QuitRequested);
            Assert.True(e.View.StatusIsRefusal);
            Assert.False(File.Exists(e.Doc.SourceFile));
        }
    }

    [Fact]
    public void A_bot_play_test_plays_the_unsaved_level_and_comes_back_to_the_edits()
    {
        using var e = new Editor();
        e.Click(0, -500);
        e.Click(0, 400);
        e.Tap("edCamp4");
        e.Click(-250, -50);
        e.Tap("edCamp0");
        string text = e.Doc.Text;
        string index = File.ReadAllText(LevelSources.IndexFile(e.Data.Root, "mini"));
        var shipped = DBStyle.Inst.mapdata_mini;

        e.Tap("edBot");
        Assert.True(e.View.playTest.Running);
        // The match plays the edited level, not the pack's.
        Assert.Equal(3, e.View.main.mapMgr!.builds.Count);
        Assert.True(e.Env.Host.StepUntil(() => !e.View.playTest.Running, 60 * 120), "the play-test did not come back");

        Assert.StartsWith("Bot play-test: won in", e.View.StatusText);
        Assert.Equal(text, e.Doc.Text);
        Assert.True(e.Doc.Dirty);
        Assert.Same(e.View.field.map, e.View.main.mapMgr);
        e.AssertShown();
        // Nothing written: no level file, the same pack, the shipped pack back in place, no progress of the test kept.
        Assert.False(File.Exists(e.Doc.SourceFile));
        Assert.Equal(index, File.ReadAllText(LevelSources.IndexFile(e.Data.Root, "mini")));
        Assert.Same(shipped, DBStyle.Inst.mapdata_mini);
        Assert.False(PlayerPrefs.HasKey(ZelEditPlayTest.TestPackName("mini") + "_LEVEL_DATA"));
    }

    [Fact]
    public void Esc_in_a_play_test_by_hand_comes_straight_back_to_the_editor()
    {
        using var e = new Editor();
        e.Click(0, -500);
        e.Click(0, 400);
        e.Tap("edCamp4");
        e.Tap("edPlay");
        e.Env.Host.Step(30);
        Assert.True(e.View.main.isPlaying);
        e.Key(Key.Escape);
        Assert.False(e.View.playTest.Running);
        Assert.Equal("Play-test left", e.View.StatusText);
        Assert.False(e.View.Asking);
        Assert.False(Application.QuitRequested);
        e.AssertShown();
    }

    [Fact]
    public void A_play_test_won_by_hand_records_no_progress_and_no_replay_and_shows_the_outcome()
    {
        using var e = new Editor();
        e.Click(0, -500);
        e.Click(0, 400);
        e.Tap("edCamp4");
        e.Tap("edPlay");
        e.Env.Host.Step(30);
        var main = e.View.main;
        Assert.True(main.isPlaying);
        // The match's own end, as the last rival building falling would bring it.
        main.GameOver(true);
        Assert.True(e.Env.Host.StepUntil(() => !e.View.playTest.Running, 600), "the play-test did not come back");
        Assert.StartsWith("Play-test: won in", e.View.StatusText);
        // The win (recorded a second after the end) went to the play-test's pack, which is gone.
        var real = DBStyle.Inst.mapdata_mini;
        Assert.Equal(ZelMapDataStyle.PackName(eMapType.mini), real.name);
        Assert.False(PlayerPrefs.HasKey(real.name + "_LEVEL_DATA"));
        Assert.False(PlayerPrefs.HasKey(real.name + "_curMaxIndex"));
        Assert.Equal(0, real.GetTime(e.Doc.Index));
        // Nor is it kept as a replay of the pack's level.
        Assert.False(Directory.Exists(ZelReplayRecorder.Folder) && Directory.EnumerateFiles(ZelReplayRecorder.Folder).Any(), "a replay was kept");
    }

    [Fact]
    public void A_level_with_faults_is_not_play_tested_nor_an_unsaved_one_proven_and_the_status_says_why()
    {
        using var e = new Editor();
        e.Click(0, -400);
        e.Tap("edPlay");
        Assert.False(e.View.playTest.Running);
        Assert.True(e.View.StatusIsRefusal);
        Assert.StartsWith("Cannot play yet: ", e.View.StatusText);
        // The proof plays the packed level: unsaved edits are not proven.
        e.Tap("edProve");
        Assert.False(e.View.prove.Running);
        Assert.True(e.View.StatusIsRefusal);
        Assert.StartsWith("Save+Pack first", e.View.StatusText);
    }
}
