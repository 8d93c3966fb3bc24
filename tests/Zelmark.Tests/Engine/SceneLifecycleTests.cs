using System.Collections;
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Tests.Engine;

public class SceneLifecycleTests
{
    sealed class Probe : Behaviour
    {
        public static List<string> Calls = new();
        public string Tag = "";
        protected internal override void Awake() => Calls.Add(Tag + ":Awake");
        protected internal override void OnEnable() => Calls.Add(Tag + ":OnEnable");
        protected internal override void Start() => Calls.Add(Tag + ":Start");
        protected internal override void Update() => Calls.Add(Tag + ":Update");
        protected internal override void LateUpdate() => Calls.Add(Tag + ":LateUpdate");
        protected internal override void OnDisable() => Calls.Add(Tag + ":OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Tag + ":OnDestroy");
    }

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
        Assert.Same(copy.Transform.GetChild(0).SceneObject, hc.Child);
        Assert.Same(hc, hc.Self);
        Assert.NotSame(h.Items, hc.Items);
        Assert.Same(copy.Transform.GetChild(0), hc.Items[0]);
        Assert.Same(outside, hc.Outside);
        Assert.Same(mat, hc.Shared);
        Assert.Equal(new Vector3(1, 2, 3), hc.Child!.Transform.LocalPosition);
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
        Assert.Equal(new[] { 1, 6 }, w.Frames);

        var w2 = new SceneObject("w2").AddComponent<Waiter>();
        w2.StartCoroutine(w2.Run());
        host.Step();
        w2.SceneObject.SetActive(false);
        host.Step(10);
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
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Same(b, hit.SceneObject);
        Assert.Equal(4f, hit.Distance, 3);
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out hit));
        Assert.Same(a, hit.SceneObject);
        Assert.Equal(2, Physics.RaycastAll(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ)).Length);
    }
}
