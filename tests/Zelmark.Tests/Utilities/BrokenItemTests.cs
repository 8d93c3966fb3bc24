/*
 * Checks an object that bursts into pieces: the push direction, the timed flight, and the return
 * to a whole object or its destruction. Crate builds a root with three cube pieces and a
 * BrokenItem, which the tests then start with Play or PlayByPos. Time passes only through
 * Host.Step, so each number of steps times the frame time gives the moment being checked against a
 * flight of two seconds.
 */
using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Utilities;

namespace Zelmark.Tests.Utilities;

public class BrokenItemTests
{
    /// <summary>
    /// Builds the object at the given position and returns its pieces in the order of their local
    /// offsets, so tests can compare each piece with its resting place.
    /// </summary>
    static BrokenItem Crate(Vector3 at, out SceneObject[] pieces)
    {
        var root = new SceneObject("crate");
        root.Transform.Position = at;
        pieces = new SceneObject[3];
        var local = new[] { Vector3.Zero, new Vector3(0.6f, 0, 0), new Vector3(0, 0.6f, 0) };
        for (int i = 0; i < 3; i++)
        {
            var p = new SceneObject("piece" + i);
            p.Transform.SetParent(root.Transform, false);
            p.Transform.LocalPosition = local[i];
            p.Transform.LocalScale = new Vector3(0.5f);
            p.AddComponent<MeshFilter>().mesh = Primitives.Cube;
            p.AddComponent<MeshRenderer>();
            pieces[i] = p;
        }
        var item = root.AddComponent<BrokenItem>();
        // Called once all pieces are parented and have their meshes. Crate adds no rigid bodies
        // itself, yet the tests expect Rigidbodys to hold one for each piece afterwards.
        item.SerializeFieldInfo();
        return item;
    }

    // piece position, burst centre → push direction
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, -1f, 0f, 0f)]     // at the centre: along −x
    [InlineData(0.005f, 0f, 0f, 0f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(2f, 0f, 0f, 0f, 0f, 0f, 2f, 0f, 0f)]       // not normalised: farther is harder
    [InlineData(1f, 1f, 0f, 0f, 1f, 0f, 1f, 0f, 0f)]
    public void Pieces_are_pushed_away_from_the_burst_centre(float px, float py, float pz, float cx, float cy, float cz, float dx, float dy, float dz)
        => Assert.Equal(new Vector3(dx, dy, dz), BrokenItem.PushDirection(new(px, py, pz), new(cx, cy, cz)));

    [Fact]
    public void The_pieces_fly_for_the_set_time_and_the_next_frame_the_object_is_whole()
    {
        using var env = new TestEnv(frameTime: 0.02f);
        var item = Crate(new Vector3(0, 5, 0), out var pieces);
        Assert.Equal(3, item.Rigidbodys.Length);
        Assert.All(item.Rigidbodys, rb => Assert.False(rb.IsMoving));
        // Equal ends leave no spread in the push strength, which keeps the position checks
        // repeatable.
        item.powerRang = new Vector2(200, 200);
        env.Host.Step();
        item.PlayByPos(0, 5, 0);                                   // the centre of piece 0
        Assert.True(item.IsPlaying);
        env.Host.Step(50);                                         // 1 s
        Assert.True(item.IsPlaying);
        Assert.True(pieces[0].Transform.Position.X < -0.5f, pieces[0].Transform.Position.ToString());  // along −x
        Assert.True(pieces[1].Transform.Position.X > 1f);
        // Piece 2 starts at y = 5.6 and is pushed straight up, so being under 5 after a second
        // shows the fall outweighing the push.
        Assert.True(pieces[2].Transform.Position.Y < 5f);          // gravity pulls too
        // 50 + 51 steps of 0.02 s make 2.02 s, just past the end, so rounding in the summed time
        // cannot matter. The pieces go back only on the step after this.
        env.Host.Step(51);                                         // 2 s: frozen
        Assert.False(item.IsPlaying);
        env.Host.Step();
        Assert.Equal(Vector3.Zero, pieces[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(0.6f, 0, 0), pieces[1].Transform.LocalPosition);
        env.Host.Step(30);                                         // idle pieces cannot drift
        Assert.Equal(new Vector3(0, 0.6f, 0), pieces[2].Transform.LocalPosition);
        Assert.All(item.Rigidbodys, rb => Assert.False(rb.IsMoving));
    }

    [Fact]
    public void With_auto_destroy_the_object_is_gone_after_the_time()
    {
        using var env = new TestEnv(frameTime: 0.1f);
        var item = Crate(Vector3.Zero, out _);
        item.autoDestory = true;
        env.Host.Step();
        item.Play();
        // 19 steps of 0.1 s are 1.9 s, still in flight; two more make 2.1 s. The step before Play
        // does not count.
        env.Host.Step(19);
        Assert.True(item.SceneObject);
        env.Host.Step(2);
        // A SceneObject converts to false once it has been destroyed.
        Assert.False(item.SceneObject);
    }
}
