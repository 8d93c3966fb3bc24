/*
 * Drives SceneObject and Transform with small components that record what the engine calls on
 * them. Probe notes enable and disable callbacks, Plain counts its awakenings, and Walker holds a
 * position of its own that the transform fetches through ITransformSource. Every test creates a
 * HeadlessHost before its scene objects and steps it near the end, so the changes also go through
 * a frame. Most results are checked right after the call that causes them, before that step.
 */
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Tests.Engine;

/// <summary>Hiding and showing pooled objects, placing children through a parent's cached inverse, and a position kept by the owner.</summary>
public class PooledObjectTests
{
    /// <summary>
    /// Records the callbacks in the order they come, so a missing, doubled or swapped one shows in
    /// the list.
    /// </summary>
    sealed class Probe : Behaviour
    {
        public List<string> Calls = new();
        protected internal override void OnEnable() => Calls.Add("on");
        protected internal override void OnDisable() => Calls.Add("off");
    }

    /// <summary>
    /// Has Awake but no enable or disable callback, so an object with nothing else on it has nobody
    /// to tell when it is hidden or shown.
    /// </summary>
    sealed class Plain : Component
    {
        public int Awakes;
        protected internal override void Awake() => Awakes++;
    }

    [Theory]
    [InlineData("plain", false)]
    [InlineData("behaviour", true)]
    [InlineData("behaviour on a child", true)]
    public void Hide_and_show_keep_enable_callbacks_for_objects_that_have_them(string shape, bool hasProbe)
    {
        var host = new HeadlessHost();
        var go = new SceneObject("pooled");
        go.AddComponent<Plain>();
        // The child case puts the probe one level below the object that is switched, so the
        // callbacks must travel down the hierarchy.
        Probe? probe = shape switch
        {
            "behaviour" => go.AddComponent<Probe>(),
            "behaviour on a child" => new SceneObject("child", go.Transform).AddComponent<Probe>(),
            _ => null,
        };
        Assert.Equal(hasProbe, probe != null);
        // Adding the probe to an active object may already have recorded an "on"; clearing leaves
        // only what the two rounds cause.
        probe?.Calls.Clear();
        for (int round = 0; round < 2; round++)
        {
            go.SetActive(false);
            Assert.False(go.ActiveInHierarchy);
            go.SetActive(true);
            Assert.True(go.ActiveInHierarchy);
        }
        host.Step();
        if (probe != null)
        {
            // Two rounds give exactly one "off" and one "on" each. The check comes after the step,
            // so a callback repeated by the frame would fail it too.
            Assert.Equal(new[] { "off", "on", "off", "on" }, probe.Calls);
            Assert.True(probe.IsActiveAndEnabled);
        }
    }

    [Fact]
    public void A_plain_object_hidden_before_it_woke_wakes_when_shown()
    {
        var host = new HeadlessHost();
        var go = new SceneObject("pooled");
        // Hidden before the component is added, so Awake has to wait: the count is 0 until the
        // object is first shown.
        go.SetActive(false);
        var c = go.AddComponent<Plain>();
        Assert.Equal(0, c.Awakes);
        go.SetActive(true);
        // Waking happens inside SetActive itself, since no frame has run yet.
        Assert.Equal(1, c.Awakes);
        go.SetActive(false);
        go.SetActive(true);
        host.Step();
        // Hiding, showing and a frame do not wake it again: Awake runs once in a component's life.
        Assert.Equal(1, c.Awakes);
    }

    [Theory]
    [InlineData("parent moved")]
    [InlineData("parent turned")]
    [InlineData("parent scaled")]
    [InlineData("grandparent moved")]
    public void A_child_placed_in_world_space_lands_there_after_its_parents_change(string change)
    {
        var host = new HeadlessHost();
        var root = new SceneObject("root");
        var parent = new SceneObject("parent", root.Transform);
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        var child = new SceneObject("child", parent.Transform).Transform;
        // Placing in world space needs the inverse of the parent's matrix, so this first write
        // gets it computed before the change below makes it out of date. With the parent at (5, 0,
        // 0) the local position becomes (-4, 2, 3).
        child.Position = new Vector3(1, 2, 3);
        AssertNear(new Vector3(1, 2, 3), child.Position);
        switch (change)
        {
            case "parent moved": parent.Transform.LocalPosition = new Vector3(-3, 1, 2); break;
            case "parent turned": parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f); break;
            case "parent scaled": parent.Transform.LocalScale = new Vector3(2, 3, 4); break;
            default: root.Transform.LocalPosition = new Vector3(0, 0, 7); break;
        }
        // For "parent moved" the right local position is (4, 5, 6) - (-3, 1, 2) = (7, 4, 4). An
        // inverse left over from (5, 0, 0) would give (-1, 5, 6), which reads back as (-4, 6, 8).
        child.Position = new Vector3(4, 5, 6);
        AssertNear(new Vector3(4, 5, 6), child.Position);
        // Local and world must differ, or the parent's transform would have played no part and the
        // check above would prove little.
        Assert.NotEqual(new Vector3(4, 5, 6), child.LocalPosition);
        host.Step();
    }

    /// <summary>Keeps its position itself and hands it over only when asked, as a walking unit does.</summary>
    sealed class Walker : Component, ITransformSource
    {
        public Vector3 At;
        /// <summary>
        /// True from Walk until the transform has taken At; while it is true the transform's stored
        /// position is out of date.
        /// </summary>
        public bool Behind;
        /// <summary>
        /// Counts every BringIn, also those with nothing to hand over, so a test can tell whether
        /// the transform asked at all.
        /// </summary>
        public int Asked;
        protected internal override void Awake() => Transform.KeepPositionIn(this);
        public void Walk(Vector3 to) { At = to; Behind = true; }
        void ITransformSource.BringIn()
        {
            Asked++;
            if (!Behind) return;
            // Cleared before the write: if setting Position asks the owner again, the nested call
            // returns at once instead of recursing.
            Behind = false;
            Transform.Position = At;
        }
    }

    /// <summary>
    /// Each way of reading a position, turned into a vector that can be compared. WorldToLocal is
    /// inverted to get back to the world position; a matrix that cannot be inverted falls back to
    /// zeros and so fails the comparison.
    /// </summary>
    public static TheoryData<string, Func<Transform, Vector3>> Reads => new()
    {
        { "Position", t => t.Position },
        { "LocalPosition", t => t.LocalPosition },
        { "LocalToWorld", t => t.LocalToWorld.Translation },
        { "WorldToLocal", t => Vector3.Transform(Vector3.Zero, Matrix4x4.Invert(t.WorldToLocal, out var m) ? m : default) },
        { "TransformPoint", t => t.TransformPoint(Vector3.Zero) },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void A_transform_whose_owner_keeps_its_position_shows_the_owners_position_to_every_read(string read, Func<Transform, Vector3> get)
    {
        var host = new HeadlessHost();
        var parent = new SceneObject("units");
        parent.Transform.LocalPosition = new Vector3(0, 0, 2);
        var go = new SceneObject("unit", parent.Transform);
        var w = go.AddComponent<Walker>();
        go.Transform.Position = new Vector3(1, 0, 0);
        // The parent sits at z = 2, so a world position of (1, 0, 0) is (1, 0, -2) locally; adding
        // the 2 back lets one expected value serve all the reads.
        Assert.Equal(new Vector3(1, 0, 0), get(go.Transform) + (read == "LocalPosition" ? new Vector3(0, 0, 2) : Vector3.Zero));
        w.Walk(new Vector3(3, 0, 4));
        AssertNear(new Vector3(3, 0, 4), get(go.Transform) + (read == "LocalPosition" ? new Vector3(0, 0, 2) : Vector3.Zero));
        // The read alone must have fetched the position, as nothing else ran between Walk and
        // here.
        Assert.False(w.Behind, read);
        host.Step();
    }

    [Fact]
    public void A_write_to_the_transform_after_the_owner_moved_is_the_one_that_stays()
    {
        var host = new HeadlessHost();
        var go = new SceneObject("unit");
        var w = go.AddComponent<Walker>();
        w.Walk(new Vector3(3, 0, 4));
        // Written while the owner still has (3, 0, 4) waiting. That older move must not surface at
        // the next read and overwrite this one.
        go.Transform.Position = new Vector3(9, 9, 9);
        Assert.Equal(new Vector3(9, 9, 9), go.Transform.Position);
        w.Walk(new Vector3(1, 1, 1));
        // The same rule for the local setter; the object has no parent, so local and world are
        // equal.
        go.Transform.LocalPosition = new Vector3(7, 7, 7);
        Assert.Equal(new Vector3(7, 7, 7), go.Transform.Position);
        // Moving the owner many times costs the transform nothing until it is read.
        int asked = w.Asked;
        // Ten moves without a read leave Asked unchanged, and only the last one, (9, 0, 0), is
        // handed over afterwards.
        for (int i = 0; i < 10; i++) w.Walk(new Vector3(i, 0, 0));
        Assert.Equal(asked, w.Asked);
        Assert.Equal(new Vector3(9, 0, 0), go.Transform.Position);
        // A child would not learn of the owner's moves: none is taken, and a transform with one is not kept.
        Assert.Throws<InvalidOperationException>(() => new SceneObject("mark", go.Transform));
        var withChild = new SceneObject("carrier");
        new SceneObject("mark", withChild.Transform);
        Assert.Throws<InvalidOperationException>(() => withChild.Transform.KeepPositionIn(w));
        host.Step();
    }

    /// <summary>
    /// Allows for float rounding in the matrix inverse and the rotation, where exact equality would
    /// be too strict.
    /// </summary>
    static void AssertNear(Vector3 want, Vector3 got) =>
        Assert.True(Vector3.Distance(want, got) < 1e-4f, "want " + want + ", got " + got);
}
