/*
 * Checks how a match looks: camp colours, plate marks, unit and building shapes, counter text,
 * camera framing and the draw lists of a frame. The match tests lay out buildings through
 * MatchFixture, where f[i] is the i-th building given to Build, and run Env.Host.Step so that a
 * frame exists before they read a look component or LastFrame. Where units must be on the way
 * first, f.Step advances the match before that frame. The camera test needs no match: it loads
 * level data in a bare TestEnv and projects points onto a picture of 540 by 960 pixels.
 */
using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;
using Zelmark.Tests.Match;

namespace Zelmark.Tests.Look;

public class LookTests
{
    static readonly eCamp[] camps = Enum.GetValues<eCamp>();

    /// <summary>
    /// Compares each unordered pair of camps once, the neutral camp included, so a new camp value
    /// is covered without a change here.
    /// </summary>
    [Fact]
    public void Every_camp_has_its_own_colour_mark_and_unit_shape()
    {
        for (int a = 0; a < camps.Length; a++)
            for (int b = a + 1; b < camps.Length; b++)
            {
                var x = ZelLook.CampColor(camps[a]); var y = ZelLook.CampColor(camps[b]);
                // Straight-line distance in RGB, with alpha left out. Channels that each differ by
                // 0.2 give about 0.35 and pass; 0.17 each gives about 0.29 and fails.
                float d = MathF.Sqrt((x.R - y.R) * (x.R - y.R) + (x.G - y.G) * (x.G - y.G) + (x.B - y.B) * (x.B - y.B));
                Assert.True(d > 0.3f, $"{camps[a]} and {camps[b]} look alike ({d:0.00})");
                Assert.NotEqual(ZelLook.CampMark(camps[a]), ZelLook.CampMark(camps[b]));
                // Only proves that two marks give two plate objects; two objects could still hold
                // the same picture, which the pixel comparison below rules out.
                Assert.NotSame(ZelLookTextures.Plate(ZelLook.CampMark(camps[a])), ZelLookTextures.Plate(ZelLook.CampMark(camps[b])));
            }
        // The plates differ in their pixels, not only by name: a cue that needs no colour.
        var covers = camps.Select(c => ZelLookTextures.Plate(ZelLook.CampMark(c)).Texture.Pixels!).ToArray();
        for (int a = 0; a < covers.Length; a++)
            for (int b = a + 1; b < covers.Length; b++)
                Assert.True(ShapeDifference(covers[a], covers[b]) > 0.04f, $"plates of {camps[a]} and {camps[b]}");
        // The unit test further down pairs units[k] with camp k + 1, so two camps sharing a mesh
        // would make their batches impossible to tell apart by mesh.
        Assert.Equal(4, ZelLookMeshes.Units.Distinct().Count());
    }

    /// <summary>Share of pixels inside one plate shape and outside the other.</summary>
    static float ShapeDifference(byte[] a, byte[] b)
    {
        // Four bytes make a pixel and the fourth is its alpha; above 127 counts as inside the
        // shape. On a plate of 10,000 pixels the 0.04 limit asks for more than 400 that disagree.
        // Both arrays must be the same size, and an empty one gives NaN, which fails the
        // comparison instead of passing it.
        int diff = 0, n = a.Length / 4;
        for (int i = 0; i < n; i++) if ((a[i * 4 + 3] > 127) != (b[i * 4 + 3] > 127)) diff++;
        return diff / (float)n;
    }

    [Fact]
    public void Every_building_type_has_its_own_shape()
    {
        using var f = new MatchFixture();
        var types = Enum.GetValues<eType>();
        // One building per type in enum order, 4 apart along x from -8, so f[i] below belongs to
        // types[i].
        f.Build(types.Select((t, i) => new B(eCamp.Main, -8 + i * 4, 0, 5, 65, t)).ToArray());
        // A shape is reduced to the sorted names of its meshes, inactive children included, so
        // child order does not matter. Gem and disc meshes are dropped first: two types that
        // differ in those alone still count as the same shape.
        var shapes = types.Select((t, i) => string.Join(",", f[i].body!.GetComponentsInChildren<MeshFilter>(true)
            .Select(m => m.mesh!.Name).Where(n => !n.Contains("gem") && !n.Contains("disc")).OrderBy(n => n))).ToArray();
        Assert.Equal(types.Length, shapes.Distinct().Count());
        // A single type with no meshes left after the filter would still be distinct from the
        // others, so the empty key is ruled out separately.
        Assert.All(shapes, s => Assert.NotEqual("", s));
    }

    [Fact]
    public void Buildings_take_their_camps_tone_and_mark_and_look_icy_when_frozen()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Main, 0, -6, 30), new(eCamp.Red, 0, 6, 20), new(eCamp.None, 6, 0, 5) });
        f.NoAi();
        f.Env.Host.Step();
        foreach (var b in f.Map.builds)
        {
            var look = b.GetComponent<ZelBuildLook>()!;
            Assert.Equal(b.camp, look.ShownCamp);
            // Assert.Same compares references: buildings of one camp must share one material
            // object, not merely hold equal ones.
            Assert.All(look.bodyRends, r => Assert.Same(ZelLook.Body(b.camp), r.sharedMaterial));
            Assert.Same(ZelLookTextures.Plate(ZelLook.CampMark(b.camp)), look.plate!.sprite);
        }
        f.Main.mapMgr = f.Map;
        f.Map.FrozenItems(10000);
        // The frost effect of the red building is switched on by hand here, and the look is read
        // only after the next frame.
        f.Map.builds[1].eff_frozen!.SetActive(true);
        f.Env.Host.Step();
        var red = f[1].GetComponent<ZelBuildLook>()!;
        Assert.True(red.ShowsFrozen);
        Assert.All(red.bodyRends, r => Assert.Same(ZelLook.IceBody, r.sharedMaterial));
        Assert.False(f[0].GetComponent<ZelBuildLook>()!.ShowsFrozen);
        // A capture keeps the new camp's tones once the ice is gone.
        f[1].frozenCD.Clear();
        // Red holds 20, so taking 25 goes below zero and hands the building to Main; its look must
        // then follow the new owner.
        f[1].addValue(-25, eCamp.Main);
        f.Env.Host.Step();
        Assert.All(red.bodyRends, r => Assert.Same(ZelLook.Body(eCamp.Main), r.sharedMaterial));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(88)]
    [InlineData(100)]
    [InlineData(188)]
    [InlineData(1234)]
    public void A_count_of_any_length_is_drawn_no_wider_than_two_digits_on_its_plate(int count)
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Main, 0, -6, count), new(eCamp.Red, 0, 6, 20) });
        f.NoAi();
        f.Env.Host.Step();
        var text = f[0].GetComponent<ZelBuildLook>()!.count!;
        Assert.Equal(count.ToString(), text.text);
        // Both widths are measured with the font and font size of the tested text, so the
        // character size is what sets them apart from the reference.
        float Width(string s, float characterSize) => TextMeasure.MeasureLine(text.font, s, text.fontSize).X * characterSize;
        var twoDigits = f[1].GetComponent<ZelBuildLook>()!.count!;
        // The limit is the width of "88" at the size used by the neighbour's two-digit count, plus
        // 2 percent. With digits of equal width, "1234" measures twice as wide as "88", so its
        // character size has to shrink to about half.
        Assert.True(Width(text.text, text.characterSize) <= Width("88", twoDigits.characterSize) * 1.02f,
            count + " drawn " + Width(text.text, text.characterSize) + " wide, two digits " + Width("88", twoDigits.characterSize));
        // Short counts keep the full size.
        if (count < 100) Assert.Equal(twoDigits.characterSize, text.characterSize);
    }

    /// <summary>
    /// Gives the theory one case per map type, so a failure names the pack it came from.
    /// </summary>
    public static IEnumerable<object[]> Packs() => Enum.GetValues<eMapType>().Select(t => new object[] { t });

    [Theory]
    [MemberData(nameof(Packs))]
    public void The_camera_frames_every_building_of_every_shipped_level(eMapType pack)
    {
        using var env = new TestEnv();
        // The level data is read from DBStyle, so it is initialised before getMapData is called.
        DBStyle.Inst.Init();
        var data = DBStyle.Inst.getMapData(pack);
        Assert.True(data.Count > 0);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        ZelLookCamera.Apply(cam);
        // 9 / 16 is the shape of the 540 by 960 picture, which the pixel limits below rely on.
        Assert.Equal(9f / 16f, cam.Aspect, 3);
        for (int i = 0; i < data.Count; i++)
        {
            var json = data.LoadMapData(i);
            // A ball entry keeps its x and z at indexes 2 and 3, a wall entry at 0 and 1. Two
            // zeros in front of the wall's values bring them to the same indexes, so one
            // projection serves both.
            var spots = json.ball.Concat(json.wall.Select(w => new[] { 0, 0, w[0], w[1] }))
                .Select(e => new Vector3(e[2] * ZelMapDataJson.PosScale, 0, e[3] * ZelMapDataJson.PosScale)).ToList();
            // Fit only returns a position and a rotation; they must be copied to the camera before
            // anything is projected.
            var (pos, rot) = ZelLookCamera.Fit(spots);
            cam.Transform.Position = pos;
            cam.Transform.Rotation = rot;
            foreach (var p in spots)
            {
                // The building's foot and its counter above it.
                foreach (var q in new[] { p, p + new Vector3(0, ZelLookTemplates.TitleHeight + 0.95f, 0) })
                {
                    var s = cam.WorldToScreenPoint(q);
                    // Clear of the HUD's bars over the top and the bottom of the picture (y from the bottom).
                    Assert.True(s.Z > 0 && s.X >= 0 && s.X <= 540 && s.Y >= 960 * ZelLookCamera.MarginBottom && s.Y <= 960 * (1 - ZelLookCamera.MarginTop), $"{pack} level {i}: {q} at {s}");
                }
            }
        }
        // Before a map is framed, the whole field is in view.
        ZelLookCamera.Apply(cam);
        // The loop above left the camera fitted to the last level, hence the Apply just before.
        // The two bounds and the two mixed points make up the four corners of the field.
        var (min, max) = ZelField.Bounds;
        foreach (var c in new[] { min, max, new Vector3(min.X, 0, max.Z), new Vector3(max.X, 0, min.Z) })
        {
            var s = cam.WorldToScreenPoint(c);
            Assert.InRange(s.X, 0, 540);
            Assert.InRange(s.Y, 0, 960);
        }
    }

    [Fact]
    public void Units_in_flight_stand_out_from_their_line_at_540x960()
    {
        using var f = new MatchFixture();
        // Buildings as far apart as a shipped level puts them, so the camera frames as wide as it does in play.
        f.Build(new B[] { new(eCamp.Main, -7, -10, 100, 200), new(eCamp.None, 7, 10, 5), new(eCamp.Green, 7, -10, 5) });
        f.NoAi();
        f[0].CreatLine(f[1]);
        // 60 steps of 0.02 s make 1.2 s. A building holding 100 emits once every 1,000 ms, so a
        // unit is on its way by then.
        f.Step(0.02f, 60);
        f.Env.Host.Step();
        var cam = f.Main.mCamera!;
        var walking = ZelPool.Inst.list.Where(u => !u.isDeath && u.Visible).ToList();
        // Without a walking unit the loop below would check nothing and the test would still pass.
        Assert.NotEmpty(walking);
        var batch = SceneObject.FindObjectOfType<ZelUnitBatch>();
        Assert.NotNull(batch);
        var line = Assert.Single(f.Env.Host.LastFrame.Lines, l => l.Material == ZelLook.Line(eCamp.Main));
        foreach (var u in walking)
        {
            // The cross product of the walking direction and the up axis lies on the ground at
            // right angles to the line, which is the direction in which bead and line widths
            // compare.
            var across = Vector3.Normalize(Vector3.Cross(u.target!.pos - u.position, Vector3.UnitY));
            // Projects both ends of a width centred on the unit and measures between them on
            // screen, so perspective at the unit's own place is counted in.
            float Px(float world) => Vector2.Distance(Flat(cam.WorldToScreenPoint(u.position - across * world / 2)), Flat(cam.WorldToScreenPoint(u.position + across * world / 2)));
            Assert.True(Px(batch!.size) >= 12f, "a unit is " + Px(batch.size) + " px wide at 540 x 960");
            // A line may taper, so its wider end is the one to beat: at a width of 0.4 the unit
            // has to be at least 0.6.
            Assert.True(batch.size >= 1.5f * Math.Max(line.WidthStart, line.WidthEnd), "a unit should be wider than the line under it");
        }
        // A bead lighter than its line, and a streak behind each walking unit.
        Assert.True(Luma(ZelLook.Unit(eCamp.Main).Color) > Luma(ZelLook.Line(eCamp.Main).Color) + 0.05f);
        var batcher = new InstanceBatcher();
        batcher.Build(f.Env.Host.LastFrame.Instanced);
        var tails = Assert.Single(batcher.Batches, b => b.Material == ZelLook.UnitTail(eCamp.Main));
        // Only building 0 has a line, so the walking units are Main's and the tail batch must hold
        // one instance for each.
        Assert.Equal(walking.Count, tails.Count);
    }

    /// <summary>
    /// Drops the depth that WorldToScreenPoint returns in Z, so distances are in pixels alone.
    /// </summary>
    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
    /// <summary>
    /// Weighted brightness in which green counts most; the weights add up to 1, so white gives 1
    /// and black 0.
    /// </summary>
    static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    [Fact]
    public void Units_are_drawn_through_one_instanced_batch_per_camp_and_icy_when_their_building_is_frozen()
    {
        using var f = new MatchFixture();
        f.Build(new B[]
        {
            new(eCamp.Main, -6, -8, 100, 200), new(eCamp.Green, 6, -8, 100, 200),
            new(eCamp.Yellow, -6, 8, 100, 200), new(eCamp.Red, 6, 8, 100, 200), new(eCamp.None, 0, 0, 5),
        });
        f.NoAi();
        // Each camp sends to the neutral centre and to the next camp, the last wrapping round to
        // the first (3 + 1 gives 0). A count of 100 allows just these two lines.
        for (int i = 0; i < 4; i++) { f[i].CreatLine(f[4]); f[i].CreatLine(f[(i + 1) % 4]); }
        f.Step(0.02f, 60);
        f.Env.Host.Step();
        var frame = f.Env.Host.LastFrame;
        var units = ZelLookMeshes.Units;
        // No unit is drawn as a mesh of its own.
        Assert.DoesNotContain(frame.Meshes, m => units.Contains(m.Mesh));
        var batcher = new InstanceBatcher();
        batcher.Build(frame.Instanced);
        for (int k = 0; k < 4; k++)
        {
            // Mesh k belongs to the camp with value k + 1, so k = 3 is Red, as the frozen check
            // below also relies on.
            var camp = (eCamp)(k + 1);
            int live = ZelPool.Inst.list.Count(u => !u.isDeath && u.eCamp == camp);
            Assert.True(live > 0, camp + " has no units out");
            var batches = batcher.Batches.Where(b => b.Mesh == units[k]).ToList();
            // Grouping by mesh alone means a second batch with another material would show up here
            // and fail.
            var single = Assert.Single(batches);
            Assert.Same(ZelLook.Unit(camp), single.Material);
            Assert.Equal(live, single.Count);
        }
        // Frozen: the rival's stopped units move to its icy batch.
        f.Map.FrozenItems(10000);
        f.Env.Host.Step();
        batcher.Build(f.Env.Host.LastFrame.Instanced);
        Assert.Contains(batcher.Batches, b => b.Mesh == units[3] && b.Material == ZelLook.FrozenUnit(eCamp.Red) && b.Count > 0);
        // The freeze is the player's, so Main's own units must stay out of an icy batch.
        Assert.DoesNotContain(batcher.Batches, b => b.Material == ZelLook.FrozenUnit(eCamp.Main));
    }

    [Fact]
    public void A_match_draws_what_a_fresh_collection_gives_through_fights_captures_frost_and_withdrawn_lines()
    {
        using var f = new MatchFixture();
        f.Build(new B[]
        {
            new(eCamp.Main, -6, -8, 120, 200, eType.Attack), new(eCamp.Green, 6, -8, 60, 200, eType.Cylinder),
            new(eCamp.Red, 0, 8, 40, 200, eType.Triangle), new(eCamp.None, 0, 0, 5, 65, eType.Defense),
        });
        f[0].CreatLine(f[1]); f[0].CreatLine(f[3]); f[1].CreatLine(f[0]); f[2].CreatLine(f[3]);
        // Frames as a window runs them, the list read after each: buildings pulse, counts change, units fight,
        // buildings change hands (and tone), frost comes and goes, a line is withdrawn.
        for (int i = 0; i < 600; i++)
        {
            if (i == 200) f.Map.FrozenItems(2000);
            if (i == 300) f[0].RemoveLine(f[0].lines[0]);
            if (i == 350) { f[2].ShowItemState(new ShopItemData { buff = "frozen" }); f[1].ShowItemState(new ShopItemData { buff = "plunder" }); }
            if (i == 450) { f[1].HideItemState(); f[2].eff_frozen?.SetActive(false); }
            f.Env.Host.Step();
            // The comparison runs after the step, so 199 is the last frame before the frost and
            // 200 the first with it. Elsewhere one frame in seven is enough to sample the run.
            if (i % 7 == 0 || i is 199 or 200 or 201 or 300 or 301) Zelmark.Tests.Render.RendererCollectTests.SameAsFresh(f.Env.Host.LastFrame, "frame " + i);
        }
        // The neutral building must have been taken during the run, otherwise no capture was
        // covered.
        Assert.NotEqual(eCamp.None, f[3].camp);
    }

    [Fact]
    public void Effects_play_a_short_animation_and_end()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Main, 0, -6, 30), new(eCamp.Red, 0, 6, 1) });
        f.NoAi();
        var eff = f[1].eff_camp!;
        // Makes the time since the last play infinite, whatever the clock reads now.
        eff.lastTime = float.NegativeInfinity;
        eff.Play((int)eCamp.Main, 0);
        var r = eff.rends[0];
        var scales = new List<float>();
        for (int i = 0; i < 50; i++) { f.Env.Host.Step(); scales.Add(eff.Transform.LocalScale.X); }
        Assert.True(scales[10] > scales[0]);
        Assert.False(r.Enabled); // gone after its half second
        // The ground carries the swipe's collider on the ground layer the controller casts against.
        Assert.Contains(f.Main.SceneObject.GetComponentsInChildren<BoxCollider>(true), c => (f.Main.groundLineMask & (1 << c.SceneObject.Layer)) != 0);
    }
}
