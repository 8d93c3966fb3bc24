/*
 * Checks how SceneObject.Instantiate copies a tree of objects and what becomes of the references
 * its behaviours hold. Fixture builds a template whose Wiring component points at its own tree, at
 * an outside object and at a shared material, directly and through collections. The tests copy it
 * and compare both sides: references into the tree must move to the copy, the others must stay,
 * and the template must not change. Further tests cover parenting, waking, copying by component
 * and placing at a position.
 */
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Tests.Engine;

public class InstantiateTests
{
    /// <summary>
    /// A plain data class, neither component nor asset: the copy must get its own instance, with
    /// Target remapped inside it, whereas a Material is shared.
    /// </summary>
    [Serializable]
    public sealed class Slot
    {
        public Transform? Target;
        public int Count;
    }

    sealed class Marker : Behaviour { public int Value; }

    /// <summary>
    /// Holds one field for each kind of reference or container the copy must handle. The theory
    /// looks fields up by name through reflection, so renaming one means changing its row in
    /// References too.
    /// </summary>
    sealed class Wiring : Behaviour
    {
        public SceneObject? ChildObject, OutsideObject;
        public Marker? ChildMarker, OutsideMarker;
        public Wiring? Self;
        public Transform? RootTransform;
        public Material? Shared;
        public List<SceneObject> Mixed = new();
        public Marker?[] Markers = Array.Empty<Marker?>();
        public Slot Slot = new();
        public Slot[] Slots = Array.Empty<Slot>();
        public Dictionary<string, Transform> ByName = new();
        public int Number;
        public string Text = "";
        /// <summary>
        /// Readonly stops the field from being reassigned, not the list from being filled; the copy
        /// must still end up with a list of its own.
        /// </summary>
        public readonly List<int> ReadOnlyList = new();
        /// <summary>
        /// Static, so it adds up over all instances and tests; a test that reads it has to reset it
        /// first.
        /// </summary>
        public static int Awoken;
        protected internal override void Awake() => Awoken++;
    }

    /// <summary>A template "tpl" with a child "child" (with a Marker) and an inactive grandchild, wired to itself and to the outside.</summary>
    sealed class Fixture
    {
        public readonly SceneObject Tpl, Child, Outside;
        public readonly Wiring W;
        public readonly Marker ChildMarker, OutsideMarker;
        public readonly Material Mat = new();

        /// <summary>
        /// Creates scene objects, so the tests make their TestEnv before it. Tpl holds Child, which
        /// holds the inactive sleeper; Outside stands apart from that tree and is the target that
        /// must not be remapped.
        /// </summary>
        public Fixture()
        {
            Outside = new SceneObject("outside");
            OutsideMarker = Outside.AddComponent<Marker>();
            Tpl = SceneObject.CreateTemplate("tpl");
            Tpl.Layer = 7;
            Child = new SceneObject("child", Tpl.Transform);
            Child.Transform.LocalPosition = new Vector3(1, 2, 3);
            ChildMarker = Child.AddComponent<Marker>();
            ChildMarker.Value = 42;
            var sleeper = new SceneObject("sleeper", Child.Transform);
            sleeper.SetActive(false);
            W = Tpl.AddComponent<Wiring>();
            W.ChildObject = Child; W.OutsideObject = Outside;
            W.ChildMarker = ChildMarker; W.OutsideMarker = OutsideMarker;
            W.Self = W; W.RootTransform = Tpl.Transform; W.Shared = Mat;
            W.Mixed.AddRange(new[] { Child, Outside, Tpl });
            // The null entry checks that an empty place stays null and keeps its position in the
            // copied array.
            W.Markers = new Marker?[] { ChildMarker, OutsideMarker, null };
            W.Slot = new Slot { Target = Child.Transform, Count = 5 };
            // One slot points outside and one at the template's root, so remapping has to be
            // decided per element.
            W.Slots = new[] { new Slot { Target = Outside.Transform }, new Slot { Target = Tpl.Transform } };
            W.ByName["child"] = Child.Transform;
            W.ByName["outside"] = Outside.Transform;
            W.Number = 9; W.Text = "hi";
            W.ReadOnlyList.Add(3);
        }
    }

    /// <summary>Maps an original object to where it should be found in the copy ("copy:child" etc.) or "same".</summary>
    public static TheoryData<string, string> References => new()
    {
        { "ChildObject", "copy:child" },
        { "ChildMarker", "copy:childMarker" },
        { "Self", "copy:wiring" },
        { "RootTransform", "copy:root" },
        { "OutsideObject", "same" },
        { "OutsideMarker", "same" },
        { "Shared", "same" },
    };

    [Theory]
    [MemberData(nameof(References))]
    public void Field_references_point_into_the_copy_when_they_pointed_into_the_original(string field, string expected)
    {
        using var env = new TestEnv();
        var f = new Fixture();
        var copy = SceneObject.Instantiate(f.Tpl);
        var wc = copy.GetComponent<Wiring>()!;
        var info = typeof(Wiring).GetField(field)!;
        // Both values are read after the copy was made. For a "same" row the template's own value
        // is therefore the expected one.
        object? before = info.GetValue(f.W), after = info.GetValue(wc);
        var copyChild = copy.Transform.GetChild(0).SceneObject;
        object? want = expected switch
        {
            "copy:child" => copyChild,
            "copy:childMarker" => copyChild.GetComponent<Marker>(),
            "copy:wiring" => wc,
            "copy:root" => copy.Transform,
            _ => before,
        };
        // Without this, a field that was never wired would pass, since null is the same as null.
        Assert.NotNull(want);
        Assert.Same(want, after);
        if (expected != "same") Assert.NotSame(before, after);
        // The original keeps its own references.
        Assert.Same(before, info.GetValue(f.W));
    }

    [Fact]
    public void Lists_arrays_records_and_dictionaries_are_copied_with_their_items_remapped()
    {
        using var env = new TestEnv();
        var f = new Fixture();
        var copy = SceneObject.Instantiate(f.Tpl);
        var wc = copy.GetComponent<Wiring>()!;
        var copyChild = copy.Transform.GetChild(0).SceneObject;

        Assert.NotSame(f.W.Mixed, wc.Mixed);
        // The order is kept while the targets change: Child and Tpl become the copy's child and
        // root, and Outside stays in the middle.
        Assert.Equal(new[] { copyChild, f.Outside, copy }, wc.Mixed);
        Assert.Equal(new[] { f.Child, f.Outside, f.Tpl }, f.W.Mixed);

        Assert.NotSame(f.W.Markers, wc.Markers);
        Assert.Equal(new[] { copyChild.GetComponent<Marker>(), f.OutsideMarker, null }, wc.Markers);

        Assert.NotSame(f.W.Slot, wc.Slot);
        Assert.Same(copyChild.Transform, wc.Slot.Target);
        Assert.Equal(5, wc.Slot.Count);
        Assert.Same(f.Child.Transform, f.W.Slot.Target);
        Assert.NotSame(f.W.Slots, wc.Slots);
        Assert.Same(f.Outside.Transform, wc.Slots[0].Target);
        Assert.Same(copy.Transform, wc.Slots[1].Target);

        Assert.NotSame(f.W.ByName, wc.ByName);
        Assert.Same(copyChild.Transform, wc.ByName["child"]);
        Assert.Same(f.Outside.Transform, wc.ByName["outside"]);

        // A copy's list is its own: changing it leaves the template alone.
        wc.Mixed.Clear();
        // Adding to the copy's list must leave the template's at its single 3; a shared list would
        // now hold 3 and 4.
        wc.ReadOnlyList.Add(4);
        Assert.Equal(3, f.W.Mixed.Count);
        Assert.Equal(new[] { 3 }, f.W.ReadOnlyList);
        Assert.Equal((9, "hi"), (wc.Number, wc.Text));
    }

    [Fact]
    public void The_copy_keeps_names_layers_positions_and_inactive_children_and_wakes_once()
    {
        using var env = new TestEnv();
        var f = new Fixture();
        // Reset after the fixture is built, so that just the wakes caused by Instantiate are
        // counted.
        Wiring.Awoken = 0;
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var copy = SceneObject.Instantiate(f.Tpl, parent.Transform);
        // Awake has run by the time Instantiate returns, with no step needed; the step at the end
        // must not wake the copy again.
        Assert.Equal(1, Wiring.Awoken);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(("tpl", 7), (copy.Name, copy.Layer));
        var child = copy.Transform.GetChild(0);
        // The copy keeps local positions under its new parent: 10 from the parent plus the child's
        // own (1, 2, 3) gives (11, 2, 3).
        Assert.Equal(new Vector3(11, 2, 3), child.Position);
        Assert.Equal(42, child.SceneObject.GetComponent<Marker>()!.Value);
        var sleeper = child.GetChild(0).SceneObject;
        Assert.False(sleeper.ActiveSelf);
        // Being a template is not inherited: the copy, its child and the inactive grandchild are
        // all ordinary objects.
        Assert.False(copy.IsTemplate || child.SceneObject.IsTemplate || sleeper.IsTemplate);
        Assert.Equal(0, f.Tpl.Transform.GetChild(0).GetChild(0).ChildCount);
        env.Host.Step();
        Assert.Equal(1, Wiring.Awoken);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_matching_component_of_the_copy()
    {
        using var env = new TestEnv();
        var f = new Fixture();
        // Given a component, Instantiate copies the object it sits on. Here that is a child of the
        // template, and its copy comes out as a root of the world, not under the template.
        var marker = SceneObject.Instantiate(f.ChildMarker);
        Assert.NotSame(f.ChildMarker, marker);
        Assert.Equal("child", marker.Name);
        Assert.Null(marker.Transform.Parent);
        Assert.Contains(marker.SceneObject, env.Host.World.Roots);
        Assert.Equal(42, marker.Value);
    }

    [Fact]
    public void Position_and_rotation_overload_places_the_copy_before_it_wakes()
    {
        using var env = new TestEnv();
        var tpl = SceneObject.CreateTemplate("t");
        var probe = tpl.AddComponent<PositionProbe>();
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var copy = SceneObject.Instantiate(tpl, new Vector3(4, 0, 5), rot);
        var pc = copy.GetComponent<PositionProbe>()!;
        // The probe noted its position in Awake, so a copy moved into place after waking would
        // show another value here.
        Assert.Equal(new Vector3(4, 0, 5), pc.AtAwake);
        Assert.Equal(Vector3.Zero, probe.AtAwake); // the template never woke
    }

    sealed class PositionProbe : Behaviour
    {
        public Vector3 AtAwake;
        protected internal override void Awake() => AtAwake = Transform.Position;
    }
}
