/*
 * Checks the flight maths of XBullet and the way XLauncher previews and fires it. Template makes
 * the bullet that a test assigns to launcher.temp, and Wall places a box collider on a chosen
 * layer for it to meet. The first two tests call GetForward and UpdateLogic directly and compare
 * the numbers they leave behind, while the last two fire through Shoot and let the host step the
 * bullet. A TestEnv has to exist before the first scene object is made, and the tests that shoot
 * call BulletPool.RegisterDefault beforehand.
 */
using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Utilities;

namespace Zelmark.Tests.Utilities;

public class ProjectileTests
{
    const int WallLayer = 8, GlassLayer = 9;

    /// <summary>
    /// hitLayer is a bit mask while SceneObject.Layer is a plain number, so layer 8 has to be
    /// passed as 1 &lt;&lt; 8 = 256. Mixing up the two would select other layers.
    /// </summary>
    static XBullet Template(float speed = 12, float gravity = -10, int hitLayer = 1 << WallLayer)
    {
        var go = new SceneObject("marker");
        var b = go.AddComponent<XBullet>();
        b.speed = speed; b.gravity = gravity; b.HitLayer = hitLayer;
        return b;
    }

    static BoxCollider Wall(Vector3 at, Vector3 size, int layer)
    {
        var go = new SceneObject("wall") { Layer = layer };
        go.Transform.Position = at;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    // start, end, speed, gravity → flight time, velocity
    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 0f, 0f, 12f, -10f, 1f, 10f, 5f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 10f, 12f, -10f, 1f, 0f, 5f, 10f)]
    [InlineData(1f, 2f, 3f, 1f, 2f, 9f, 6f, -20f, 1.2f, 0f, 12f, 5f)]
    [InlineData(0f, 0f, 0f, 0f, 6f, 8f, 12f, 0f, 1f, 0f, 6f, 8f)]     // no gravity: a straight line
    public void GetForward_aims_with_a_flight_time_of_one_point_two_distances_over_speed(
        float sx, float sy, float sz, float ex, float ey, float ez, float speed, float gravity, float T, float vx, float vy, float vz)
    {
        using var env = new TestEnv();
        var b = Template(speed, gravity);
        // First row traced: distance 10 at speed 12 gives T = 1.2 · 10 / 12 = 1 s. The horizontal
        // velocity is then 10 / 1 = 10, and the upward one must cancel the drop of ½ · 10 · 1²,
        // hence 5. In the third row T is 1.2 · 6 / 6 = 1.2 s, which gives ½ · 20 · 1.2 = 12 up and
        // 6 / 1.2 = 5 along z.
        var dir = b.GetForward(new(sx, sy, sz), new(ex, ey, ez));
        var v = new Vector3(vx, vy, vz);
        // GetForward has two results: the full launch velocity is left in sVelocity, and only its
        // unit direction is returned.
        Assert.True(Vector3.Distance(v, b.sVelocity) < 1e-4f, b.sVelocity.ToString());
        Assert.True(Vector3.Distance(Vector3.Normalize(v), dir) < 1e-5f);
        // the arc with that velocity passes through the target at T
        b.sPos = new(sx, sy, sz);
        Assert.True(Vector3.Distance(new(ex, ey, ez), b.GetTimePosition(T)) < 1e-4f);
    }

    [Fact]
    public void The_preview_finds_the_hit_time_inside_a_segment_and_parks_the_marker_without_a_hit()
    {
        using var env = new TestEnv();
        var marker = Template(speed: 10, gravity: 0);
        var launcherGo = new SceneObject("launcher");
        var launcher = launcherGo.AddComponent<XLauncher>();
        launcher.temp = marker;
        launcher.pathMesh = Primitives.Cube;
        // speed 10 along +z, segments of 0.03 s = 0.3 units: a wall face at z = 0.75 is halfway through the third
        var wall = Wall(new Vector3(0, 0, 1.75f), new Vector3(4, 4, 2), WallLayer);
        env.Host.Step();
        launcher.UpdateLogic();
        // The wall's centre at 1.75 less half its depth of 2 puts the near face at 0.75, reached
        // at speed 10 after 0.075 s.
        Assert.Equal(2.5f * 0.03f, launcher.hitTime, 5);
        Assert.Equal(2, launcher.matrixList.Count);                     // the pieces before the hit
        // The face looks back along -z, so the marker stands in front of it at 0.75 - 0.1 = 0.65.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 0.65f), marker.Transform.Position) < 1e-4f); // hit point + 0.1 · normal
        var piece = launcher.matrixList[1];
        // The second piece spans z 0.3 to 0.6, and its matrix sits at the midpoint, 0.45.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 0.45f), piece.Translation) < 1e-4f);
        // The first matrix row is the mesh's x axis after scaling and turning, so its length is
        // the scale along x whatever way the piece points.
        Assert.Equal(0.15f, new Vector3(piece.M11, piece.M12, piece.M13).Length(), 4);

        env.Host.Step();
        Assert.Equal(2, env.Host.LastFrame.InstanceCount);
        wall.SceneObject.Layer = GlassLayer;                            // a layer the bullet does not hit
        launcher.UpdateLogic();
        Assert.Equal(float.MaxValue, launcher.hitTime);
        Assert.Equal(XLauncher.Parked, marker.Transform.Position);
        Assert.Equal(50, launcher.matrixList.Count);
        env.Host.Step();
        Assert.Equal(50, env.Host.LastFrame.InstanceCount);             // one instanced draw of the preview
        // With no segments there is nothing to search, and the answer is the same float.MaxValue
        // that stands for no hit.
        launcher.segmentCount = 0;
        Assert.Equal(float.MaxValue, launcher.GetHitTime(out _, null));
    }

    [Theory]
    [InlineData(WallLayer, true)]
    [InlineData(GlassLayer, false)]
    public void A_bullet_stops_at_a_layer_it_hits_and_passes_one_it_does_not(int layer, bool stops)
    {
        using var env = new TestEnv(frameTime: 0.02f);
        BulletPool.RegisterDefault();
        var marker = Template(speed: 10, gravity: 0, hitLayer: 1 << WallLayer);
        var launcher = new SceneObject("launcher").AddComponent<XLauncher>();
        launcher.temp = marker;
        Wall(new Vector3(0, 0, 5), new Vector3(4, 4, 1), layer);
        var b = launcher.Shoot()!;
        Assert.True(b.isPlay);
        Assert.Same(launcher, b.launcher);
        env.Host.Step(60);   // 1.2 s: 12 units unhindered
        // The near face lies at 5 - 0.5 = 4.5, and the bullet must rest there, not one step (0.2
        // units) beyond.
        if (stops) Assert.Equal(4.5f, b.Transform.Position.Z, 3);
        else Assert.True(b.Transform.Position.Z > 11f, b.Transform.Position.ToString());
    }

    [Fact]
    public void A_bullet_returns_to_its_pool_after_its_life_time_and_comes_out_again()
    {
        using var env = new TestEnv(frameTime: 0.1f);
        BulletPool.RegisterDefault();
        var launcher = new SceneObject("launcher").AddComponent<XLauncher>();
        launcher.temp = Template();
        var b = launcher.Shoot()!;
        var pool = BulletPool.Inst;
        Assert.Contains(b, pool.list);
        env.Host.Step(99);    // 9.9 s
        Assert.Contains(b, pool.list);
        Assert.True(b.SceneObject.ActiveSelf);
        // Two more steps reach 10.1 s, so the life time must end between 9.9 s and there.
        env.Host.Step(2);
        Assert.DoesNotContain(b, pool.list);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Equal(1, pool.getPool("Bullet1")!.countInactive);
        var again = launcher.Shoot();
        Assert.Same(b, again);
        // The same object is handed out again, so its clock must be back at zero or it would
        // expire on its first steps.
        Assert.Equal(0f, again!.time);
    }
}
