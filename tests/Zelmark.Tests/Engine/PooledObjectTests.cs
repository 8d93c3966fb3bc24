using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Tests.Engine;

/// <summary>Hiding and showing pooled objects, and placing children through a parent's cached inverse.</summary>
public class PooledObjectTests
{
    sealed class Probe : Behaviour
    {
        public List<string> Calls = new();
        protected internal override void OnEnable() => Calls.Add("on");
        protected internal override void OnDisable() => Calls.Add("off");
    }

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
        Probe? probe = shape switch
        {
            "behaviour" => go.AddComponent<Probe>(),
            "behaviour on a child" => new SceneObject("child", go.Transform).AddComponent<Probe>(),
            _ => null,
        };
        Assert.Equal(hasProbe, probe != null);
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
            Assert.Equal(new[] { "off", "on", "off", "on" }, probe.Calls);
            Assert.True(probe.IsActiveAndEnabled);
        }
    }

    [Fact]
    public void A_plain_object_hidden_before_it_woke_wakes_when_shown()
    {
        var host = new HeadlessHost();
        var go = new SceneObject("pooled");
        go.SetActive(false);
        var c = go.AddComponent<Plain>();
        Assert.Equal(0, c.Awakes);
        go.SetActive(true);
        Assert.Equal(1, c.Awakes);
        go.SetActive(false);
        go.SetActive(true);
        host.Step();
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
        child.Position = new Vector3(1, 2, 3);
        AssertNear(new Vector3(1, 2, 3), child.Position);
        switch (change)
        {
            case "parent moved": parent.Transform.LocalPosition = new Vector3(-3, 1, 2); break;
            case "parent turned": parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f); break;
            case "parent scaled": parent.Transform.LocalScale = new Vector3(2, 3, 4); break;
            default: root.Transform.LocalPosition = new Vector3(0, 0, 7); break;
        }
        child.Position = new Vector3(4, 5, 6);
        AssertNear(new Vector3(4, 5, 6), child.Position);
        Assert.NotEqual(new Vector3(4, 5, 6), child.LocalPosition);
        host.Step();
    }

    static void AssertNear(Vector3 want, Vector3 got) =>
        Assert.True(Vector3.Distance(want, got) < 1e-4f, "want " + want + ", got " + got);
}
