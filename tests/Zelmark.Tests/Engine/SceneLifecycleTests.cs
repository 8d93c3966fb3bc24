/*
 * Checks the life of scene objects and behaviours: the order of callbacks, activation through the
 * hierarchy, deferred destruction, copying, scene changes and transforms that follow their
 * parents. Small behaviours write each callback into a static list, and the tests step a headless
 * host frame by frame and compare that list. As the lists are static, a test that reads one puts a
 * new list in place before it makes its objects. Awake and OnEnable run as soon as a component is
 * added to an active object, while Start and the updates wait for a step.
 */
using System.Collections;
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Tests.Engine;

public class SceneLifecycleTests
{
    sealed class Probe : Behaviour
    {
        public static List<string> Calls = new();
        /// <summary>
        /// Still empty while Awake and OnEnable run on an active object, because the test can set
        /// it only after AddComponent has returned.
        /// </summary>
        public string Tag = "";
        protected internal override void Awake() => Calls.Add(Tag + ":Awake");
        protected internal override void OnEnable() => Calls.Add(Tag + ":OnEnable");
        protected internal override void Start() => Calls.Add(Tag + ":Start");
        protected internal override void Update() => Calls.Add(Tag + ":Update");
        protected internal override void LateUpdate() => Calls.Add(Tag + ":LateUpdate");
        protected internal override void OnDisable() => Calls.Add(Tag + ":OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Tag + ":OnDestroy");
    }

    /// <summary>
    /// One field for each kind of reference a copy must deal with: a child inside the copied tree,
    /// the component itself, a list of inside references, an object outside the tree and a shared
    /// asset.
    /// </summary>
    sealed class Holder : Behaviour
    {
        public SceneObject? Child;
        public Holder? Self;
        public List<Transform> Items = new();
        public SceneObject? Outside;
        public Material? Shared;
    }

    [Fact]
    public void Callbacks_run_in_lifecycle_order_and_destroy_is_deferred()
    {
        var host = new HeadlessHost();
        Probe.Calls = new();
        var go = new SceneObject("a");
        var p = go.AddComponent<Probe>();
        p.Tag = "a";
        Assert.Equal(new[] { ":Awake", ":OnEnable" }, Probe.Calls); // Tag set after Awake
        Probe.Calls.Clear();
        host.Step();
        Assert.Equal(new[] { "a:Start", "a:Update", "a:LateUpdate" }, Probe.Calls);
        Probe.Calls.Clear();
        SceneObject.Destroy(go);
        // Destroy only marks the object here. It still gets the updates of the next frame before
        // OnDisable and OnDestroy.
        Assert.False(go.IsDestroyed);
        host.Step();
        Assert.Equal(new[] { "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy" }, Probe.Calls);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation()
    {
        var host = new HeadlessHost();
        Probe.Calls = new();
        var go = new SceneObject("b");
        // Turned off before the component is added, so Awake does not run at that point. By the
        // time it does run the tag is set, and the log reads "b:Awake" rather than ":Awake".
        go.SetActive(false);
        go.AddComponent<Probe>().Tag = "b";
        host.Step();
        Assert.Empty(Probe.Calls);
        go.SetActive(true);
        Assert.Equal(new[] { "b:Awake", "b:OnEnable" }, Probe.Calls);
    }

    [Fact]
    public void Instantiate_remaps_references_inside_the_copy_and_shares_the_rest()
    {
        var host = new HeadlessHost();
        var outside = new SceneObject("outside");
        var mat = new Material();
        var t = SceneObject.CreateTemplate("tpl");
        var child = new SceneObject("child", t.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var h = t.AddComponent<Holder>();
        h.Child = child; h.Self = h; h.Items.Add(child.Transform); h.Outside = outside; h.Shared = mat;

        var copy = SceneObject.Instantiate(t);
        var hc = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, hc);
        // A reference into the template has to become the matching one inside the copy. Left as it
        // was, every copy would act on the template's child.
        Assert.Same(copy.Transform.GetChild(0).SceneObject, hc.Child);
        Assert.Same(hc, hc.Self);
        // The list itself is copied as well. If it were shared, adding to the list of one copy
        // would change the template.
        Assert.NotSame(h.Items, hc.Items);
        Assert.Same(copy.Transform.GetChild(0), hc.Items[0]);
        // What lies outside the copied tree is kept as the same instance, and so is the material
        // below.
        Assert.Same(outside, hc.Outside);
        Assert.Same(mat, hc.Shared);
        Assert.Equal(new Vector3(1, 2, 3), hc.Child!.Transform.LocalPosition);
        // The copy is an ordinary object although its source is a template, and the source stays
        // one.
        Assert.False(copy.IsTemplate);
        Assert.True(t.IsTemplate);
    }

    sealed class Waiter : Behaviour
    {
        public List<int> Frames = new();
        public IEnumerator Run()
        {
            yield return null;
            Frames.Add(Time.FrameCount);
            yield return new WaitForSeconds(0.5f);
            Frames.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void Routines_wait_frames_and_scaled_seconds_and_stop_with_their_object()
    {
        var host = new HeadlessHost(0.1f);
        var go = new SceneObject("w");
        var w = go.AddComponent<Waiter>();
        w.StartCoroutine(w.Run());
        host.Step(10);
        // The null wait ends in frame 1. Half a second at 0.1 s a frame takes five more, so the
        // second entry is 6.
        Assert.Equal(new[] { 1, 6 }, w.Frames);

        var w2 = new SceneObject("w2").AddComponent<Waiter>();
        w2.StartCoroutine(w2.Run());
        host.Step();
        w2.SceneObject.SetActive(false);
        host.Step(10);
        // The second waiter passed its null wait in the one frame it had. Ten more frames are
        // twice what its half second needs, so only the deactivation can have stopped it.
        Assert.Single(w2.Frames);
    }

    [Fact]
    public void Ray_starting_inside_a_collider_does_not_hit_it()
    {
        var host = new HeadlessHost();
        var a = new SceneObject("a");
        a.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(0, 0, 5);
        b.AddComponent<SphereCollider>().Radius = 1;
        // The ray starts in the middle of box "a", so the first hit is the sphere, whose near side
        // is at 5 - 1 = 4.
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Same(b, hit.SceneObject);
        Assert.Equal(4f, hit.Distance, 3);
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out hit));
        Assert.Same(a, hit.SceneObject);
        // From outside, the same box counts, and both colliders are found.
        Assert.Equal(2, Physics.RaycastAll(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ)).Length);
    }

    /// <summary>Logs "object:callback" so orders across objects can be read.</summary>
    sealed class Named : Behaviour
    {
        public static List<string> Calls = new();
        /// <summary>
        /// Runs after the "Update" entry is logged, which lets a test make or destroy objects in
        /// the middle of a frame.
        /// </summary>
        public Action? OnUpdate;
        /// <summary>
        /// Uses the object's name, which is set before the component is added, so that even Awake
        /// is logged under the right name.
        /// </summary>
        void Add(string what) => Calls.Add(Name + ":" + what);
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        protected internal override void Update() { Add("Update"); OnUpdate?.Invoke(); }
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    /// <summary>
    /// The active state is set before Named is added. The other way round, an object meant to be
    /// inactive would already have logged Awake and OnEnable.
    /// </summary>
    static Named Make(string name, Transform? parent = null, bool active = true)
    {
        var o = new SceneObject(name, parent);
        o.SetActive(active);
        return o.AddComponent<Named>();
    }

    [Fact]
    public void Children_of_an_inactive_parent_sleep_until_the_parent_is_activated()
    {
        using var env = new TestEnv();
        Named.Calls = new();
        var parent = Make("p", active: false);
        Make("c", parent.Transform);
        Make("off", parent.Transform, active: false);
        env.Host.Step(2);
        // "c" is active itself, yet its inactive parent keeps it from waking.
        Assert.Empty(Named.Calls);

        parent.SceneObject.SetActive(true);
        // Parent first, then its active child; the child that is inactive itself stays asleep.
        Assert.Equal(new[] { "p:Awake", "p:OnEnable", "c:Awake", "c:OnEnable" }, Named.Calls);
        Named.Calls.Clear();
        env.Host.Step();
        // Every Start of the frame comes before the first Update, so an Update can count on what
        // the other object's Start has set up.
        Assert.Equal(new[] { "p:Start", "c:Start", "p:Update", "c:Update" }, Named.Calls);

        Named.Calls.Clear();
        parent.SceneObject.SetActive(false);
        // Both sides are sorted because the test does not fix whether parent or child is disabled
        // first.
        Assert.Equal(new[] { "c:OnDisable", "p:OnDisable" }.Order(), Named.Calls.Order());
        env.Host.Step();
        Assert.Equal(2, Named.Calls.Count); // no updates while inactive

        // Back on: OnEnable again, but no second Awake or Start.
        Named.Calls.Clear();
        parent.SceneObject.SetActive(true);
        env.Host.Step();
        Assert.Equal(new[] { "p:OnEnable", "c:OnEnable", "p:Update", "c:Update" }, Named.Calls);
    }

    [Fact]
    public void Moving_an_object_under_an_inactive_parent_disables_it_and_back_enables_it()
    {
        using var env = new TestEnv();
        Named.Calls = new();
        // Has no Named component, so all the log entries here come from "a".
        var off = new SceneObject("off");
        off.SetActive(false);
        var a = Make("a");
        env.Host.Step();
        Named.Calls.Clear();
        a.Transform.SetParent(off.Transform);
        // The change shows as soon as SetParent returns, with no step between.
        Assert.Equal(new[] { "a:OnDisable" }, Named.Calls);
        a.Transform.SetParent(null);
        Assert.Equal(new[] { "a:OnDisable", "a:OnEnable" }, Named.Calls);
    }

    [Fact]
    public void An_object_made_during_Update_starts_on_the_next_frame_and_a_late_enabled_behaviour_starts_then()
    {
        using var env = new TestEnv();
        Named.Calls = new();
        var spawner = Make("s");
        // Clears itself so that only one "n" is made, however many frames follow.
        spawner.OnUpdate = () => { Make("n"); spawner.OnUpdate = null; };
        var late = Make("late");
        late.Enabled = false;
        env.Host.Step();
        // "late" was enabled when it was added, hence its OnEnable and OnDisable pair, but it is
        // off when the frame comes and so gets no Start. "n" wakes at once in the middle of the
        // update pass, and neither its Start nor its Update runs in that frame.
        Assert.Equal(new[] { "s:Awake", "s:OnEnable", "late:Awake", "late:OnEnable", "late:OnDisable", "s:Start", "s:Update", "n:Awake", "n:OnEnable" }, Named.Calls);
        Named.Calls.Clear();
        late.Enabled = true;
        env.Host.Step();
        // OnEnable comes from setting the property, before the step. Starts and updates then
        // follow the order of enabling: "n" was enabled in the last frame and "late" only now, so
        // "n" goes first although it was made later.
        Assert.Equal(new[] { "late:OnEnable", "n:Start", "late:Start", "s:Update", "n:Update", "late:Update" }, Named.Calls);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_the_children_along()
    {
        using var env = new TestEnv();
        Named.Calls = new();
        var root = Make("r");
        var child = Make("c", root.Transform);
        var killer = Make("k");
        env.Host.Step();
        Named.Calls.Clear();
        bool aliveAfterDestroy = false;
        killer.OnUpdate = () =>
        {
            SceneObject.Destroy(root.SceneObject);
            SceneObject.Destroy(root.SceneObject); // twice is harmless
            // Objects and behaviours convert to bool, true until they are destroyed. Read right
            // after the calls, this shows that Destroy has not acted yet.
            aliveAfterDestroy = root.SceneObject && child;
        };
        env.Host.Step();
        Assert.True(aliveAfterDestroy);
        // Every update of the frame still ran; the destroy came after them.
        Assert.Equal(new[] { "r:Update", "c:Update", "k:Update" }, Named.Calls.Take(3));
        // The child is destroyed with its root, each once in spite of the double call. The order
        // between the two is left open by sorting.
        Assert.Equal(new[] { "c:OnDisable", "c:OnDestroy", "r:OnDisable", "r:OnDestroy" }.Order(), Named.Calls.Skip(3).Order());
        Assert.False(root.SceneObject);
        Assert.False(child);
        Assert.DoesNotContain(root.SceneObject, env.Host.World.Roots);
    }

    [Fact]
    public void Destroying_a_component_is_deferred_and_an_object_never_woken_gets_no_OnDestroy()
    {
        using var env = new TestEnv();
        Named.Calls = new();
        var a = Make("a");
        env.Host.Step();
        Named.Calls.Clear();
        // Given the component and not its object, so only the behaviour goes and the object lives
        // on.
        SceneObject.Destroy(a);
        Assert.Same(a, a.SceneObject.GetComponent<Named>());
        env.Host.Step();
        Assert.Equal(new[] { "a:Update", "a:OnDisable", "a:OnDestroy" }, Named.Calls);
        Assert.Null(a.SceneObject.GetComponent<Named>());
        Assert.True(a.SceneObject);

        Named.Calls.Clear();
        var sleeper = Make("z", active: false);
        SceneObject.Destroy(sleeper.SceneObject);
        env.Host.Step();
        // "z" was never active, so its Awake never ran, and a behaviour that was not woken gets no
        // OnDisable or OnDestroy either.
        Assert.Empty(Named.Calls);
        // The C# reference outlives the destruction and can still be asked about its state.
        Assert.True(sleeper.IsDestroyed);
    }

    [Fact]
    public void Persistent_objects_survive_a_scene_change_with_their_children()
    {
        using var env = new TestEnv();
        Named.Calls = new();
        var keep = Make("keep");
        var keepChild = Make("keepChild", keep.Transform);
        var gone = Make("gone");
        var goneChild = Make("goneChild", gone.Transform);
        SceneObject.DontDestroyOnLoad(keepChild.SceneObject); // marks the root
        env.Host.Step();
        Named.Calls.Clear();

        bool built = false;
        // The builder runs, and the old objects go, before LoadScene returns: no step follows
        // before the checks.
        env.Host.World.LoadScene(() => built = true);
        Assert.True(built);
        Assert.True(keep.SceneObject && keepChild.SceneObject);
        Assert.False(gone.SceneObject);
        Assert.False(goneChild.SceneObject);
        Assert.Equal(new[] { "gone:OnDisable", "gone:OnDestroy", "goneChild:OnDisable", "goneChild:OnDestroy" }.Order(), Named.Calls.Order());
        // Only "keep" is a root. "keepChild" survived below it.
        Assert.Equal(new[] { keep.SceneObject }, env.Host.World.Roots);

        Named.Calls.Clear();
        env.Host.Step();
        // The kept objects go on updating without a second Awake, OnEnable or Start.
        Assert.Equal(new[] { "keep:Update", "keepChild:Update" }, Named.Calls);
    }

    abstract class Updater : Behaviour
    {
        /// <summary>
        /// OnlyLate and OnlyFixed write here too, so that one list shows the order between the
        /// different kinds of call.
        /// </summary>
        public static List<string> Calls = new();
        protected internal override void Update() => Calls.Add(Name + ":Update");
    }
    /// <summary>
    /// Has no override of its own. It must still be called, because the override it inherits
    /// counts.
    /// </summary>
    sealed class InheritsUpdate : Updater { }
    sealed class OnlyLate : Behaviour
    {
        protected internal override void LateUpdate() => Updater.Calls.Add(Name + ":LateUpdate");
    }
    sealed class OnlyFixed : Behaviour
    {
        protected internal override void FixedUpdate() => Updater.Calls.Add(Name + ":FixedUpdate");
    }
    /// <summary>
    /// Overrides nothing, so it must neither appear in the log nor disturb the order of the others.
    /// </summary>
    sealed class Quiet : Behaviour { }

    [Fact]
    public void Each_per_frame_call_reaches_the_behaviours_that_override_it_in_the_order_they_were_enabled()
    {
        using var env = new TestEnv();
        Updater.Calls = new();
        env.Host.FrameTime = Time.FixedDeltaTime; // one fixed step a frame
        var a = new SceneObject("a").AddComponent<InheritsUpdate>();
        new SceneObject("q").AddComponent<Quiet>();
        new SceneObject("l").AddComponent<OnlyLate>();
        new SceneObject("f").AddComponent<OnlyFixed>();
        new SceneObject("b").AddComponent<InheritsUpdate>();
        env.Host.Step(); // fixed steps come before the first Start
        // "f" is missing because it had not started when the fixed step of this first frame ran.
        Assert.Equal(new[] { "a:Update", "b:Update", "l:LateUpdate" }, Updater.Calls);
        Updater.Calls.Clear();
        env.Host.Step();
        Assert.Equal(new[] { "f:FixedUpdate", "a:Update", "b:Update", "l:LateUpdate" }, Updater.Calls);
        // Enabled again, a behaviour goes to the end of its call's order.
        a.Enabled = false;
        a.Enabled = true;
        Updater.Calls.Clear();
        env.Host.Step();
        // "b" now comes before "a", while the kinds of call keep their order: fixed, update, late.
        Assert.Equal(new[] { "f:FixedUpdate", "b:Update", "a:Update", "l:LateUpdate" }, Updater.Calls);
    }

    [Fact]
    public void A_child_follows_every_move_of_its_parents_whatever_was_read_between()
    {
        using var env = new TestEnv();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        mid.Transform.LocalPosition = new Vector3(0, 1, 0);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Reading the position here matters: anything stored by this read must be given up when a
        // parent moves later.
        Assert.Equal(new Vector3(0, 1, 1), leaf.Transform.Position);
        root.Transform.LocalPosition = new Vector3(5, 0, 0);
        Assert.Equal(new Vector3(5, 0, 0), root.Transform.Position); // only the root is read
        root.Transform.LocalPosition = new Vector3(7, 0, 0);
        mid.Transform.LocalScale = new Vector3(2, 2, 2);
        // 7 comes from the root, 1 from mid, and leaf's own offset of 1 along Z is doubled by
        // mid's scale. The root was moved twice, and the leaf was not read in between.
        Assert.Equal(new Vector3(7, 1, 2), leaf.Transform.Position);
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // A quarter turn about Y takes +Z to +X. Mid's offset lies on the axis and stays put;
        // leaf's offset (0, 1, 2) becomes (2, 1, 0), which with the root at 7 gives (9, 1, 0).
        Assert.Equal(new Vector3(7, 1, 0), mid.Transform.Position);
        var p = leaf.Transform.Position;
        // The rotation leaves tiny float errors, so the values are rounded before the exact
        // comparison.
        Assert.Equal(new Vector3(9, 1, 0), new Vector3(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4)));
        Assert.Equal(leaf.Transform.Position, leaf.Transform.LocalToWorld.Translation);
    }

    [Fact]
    public void Activity_in_hierarchy_follows_activation_parenting_copies_and_destruction()
    {
        using var env = new TestEnv();
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.Transform);
        var c = new SceneObject("c", b.Transform);
        var off = new SceneObject("off");
        off.SetActive(false);
        void Expect(bool ea, bool eb, bool ec) => Assert.Equal((ea, eb, ec), (a.ActiveInHierarchy, b.ActiveInHierarchy, c.ActiveInHierarchy));
        Expect(true, true, true);
        a.SetActive(false); Expect(false, false, false);
        // Activating a parent does not change the child's own flag: "b" was turned off itself and
        // stays off, and "c" with it.
        b.SetActive(false); a.SetActive(true); Expect(true, false, false);
        // "c" was only inactive because of "b", so moving it under the active "a" makes it active
        // at once.
        c.Transform.SetParent(a.Transform); Expect(true, false, true);
        c.Transform.SetParent(off.Transform); Expect(true, false, false);
        off.SetActive(true); Expect(true, false, true);
        // A copy of an inactive child is inactive below an active parent, and its children with it.
        var copy = SceneObject.Instantiate(b, a.Transform);
        var grand = new SceneObject("g", copy.Transform);
        Assert.False(copy.ActiveInHierarchy);
        Assert.False(grand.ActiveInHierarchy);
        // Turning on the copy reaches an object that was added below it while it was off.
        copy.SetActive(true);
        Assert.True(grand.ActiveInHierarchy);
        // Works at once, without a step. The copy and its child go with "a", while "c" was moved
        // under "off" earlier and is untouched.
        SceneObject.DestroyImmediate(a);
        Assert.False(copy.ActiveInHierarchy);
        Assert.False(grand.ActiveInHierarchy);
        Assert.True(c.ActiveInHierarchy);
    }
}
