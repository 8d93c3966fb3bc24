/*
 * Exercises PhysicBox through its callbacks and through where the bodies end up after stepping the
 * host. Box assembles a collider, a Rigidbody and the PhysicBox on one object, with the trigger
 * and kinematic flags chosen by the test. Kinematic boxes are moved by writing their Transform,
 * free ones are left to the simulation, and the last test lets a fired XBullet run into such a
 * box.
 */
using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Utilities;

namespace Zelmark.Tests.Utilities;

public class RigidBodyTests
{
    static PhysicBox Box(string name, Vector3 at, bool trigger, bool kinematic)
    {
        var go = new SceneObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().IsTrigger = trigger;
        go.AddComponent<Rigidbody>().isKinematic = kinematic;
        return go.AddComponent<PhysicBox>();
    }

    [Fact]
    public void A_trigger_box_reports_enter_and_exit_once_each_and_never_pushes()
    {
        using var env = new TestEnv(frameTime: 0.02f);
        var gate = Box("gate", Vector3.Zero, trigger: true, kinematic: true);
        var mover = Box("mover", new Vector3(-3, 0, 0), trigger: false, kinematic: true);
        var seen = new List<(string, bool)>();
        gate.triggerCall = (other, enter) => seen.Add((other!.SceneObject.Name, enter));
        env.Host.Step(3);
        Assert.Empty(seen);
        // The mover advances 0.1 units a frame and the loop stops at the first report. Its limit
        // of 60 frames covers 6 units, from x = -3 to 3, so a missing report ends in a failed
        // assertion and not in an endless loop.
        for (int i = 0; i < 60 && seen.Count == 0; i++) { mover.Transform.Position += new Vector3(0.1f, 0, 0); env.Host.Step(); }
        Assert.Equal(new[] { ("mover", true) }, seen);
        Assert.Equal(Vector3.Zero, gate.Transform.Position);
        // Carrying on in the same direction leads out of the far side; the full list is compared,
        // so a repeated enter would fail too.
        for (int i = 0; i < 80 && seen.Count == 1; i++) { mover.Transform.Position += new Vector3(0.1f, 0, 0); env.Host.Step(); }
        Assert.Equal(new[] { ("mover", true), ("mover", false) }, seen);
        Assert.True(mover.Transform.Position.X > 0.9f);
    }

    [Fact]
    public void A_free_body_falls_onto_a_fixed_one_and_reports_the_collision()
    {
        using var env = new TestEnv(frameTime: 0.02f);
        var floor = Box("floor", new Vector3(0, -0.5f, 0), trigger: false, kinematic: true);
        floor.Transform.LocalScale = new Vector3(10, 1, 10);
        var crate = Box("crate", new Vector3(0, 3, 0), trigger: false, kinematic: false);
        var hits = new List<string>();
        crate.collisionCall = (other, enter) => hits.Add(other.SceneObject.Name);
        env.Host.Step(150);
        Assert.Contains("floor", hits);
        // The floor's centre is at -0.5 with a height of 1, so its top is y = 0 and a crate one
        // unit high rests with its centre near 0.5.
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.6f);      // resting on the floor
        crate.isTrigger = true;                                      // kinematic trigger: held where it is
        var held = crate.Transform.Position;
        env.Host.Step(20);
        Assert.Equal(held, crate.Transform.Position);
    }

    [Fact]
    public void A_flying_bullet_that_meets_a_trigger_becomes_a_free_body()
    {
        using var env = new TestEnv(frameTime: 0.02f);
        BulletPool.RegisterDefault();
        var target = Box("crate", new Vector3(0, 0, 3), trigger: false, kinematic: true);
        var launcher = new SceneObject("launcher").AddComponent<XLauncher>();
        launcher.temp = new SceneObject("marker").AddComponent<XBullet>();
        launcher.temp.gravity = 0; launcher.temp.speed = 10;
        var b = launcher.Shoot()!;
        // At 10 units/s a frame covers 0.2 units, so the crate's near face at z = 2.5 is some 12
        // frames away, well inside the limit of 50.
        for (int i = 0; i < 50 && b.isPlay; i++) env.Host.Step();
        Assert.False(b.isPlay);
        Assert.False(b.isTrigger);
        // Leaving flight clears isPlay and isTrigger, and from then on the Rigidbody carries the
        // motion.
        Assert.True(b.rigid!.IsMoving);
        Assert.InRange(b.Transform.Position.Z, 2f, 2.8f);
    }
}
