using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Zelmark.Engine;
using World = Zelmark.Engine.World;

namespace Zelmark.Game.Utilities;

/// <summary>
/// The rigid-body world of the live scene (Jitter2), made on the first <see cref="Rigidbody"/> and stepped on
/// every fixed step. Kinematic bodies follow their transforms, free bodies move theirs. Trigger pairs never
/// touch physically: the narrow phase drops them and records the overlap, so enter and exit are reported.
/// A scene without rigid bodies never makes one, so the match pays nothing for it.
/// </summary>
public static class PhysicsScene
{
    static Jitter2.World? jworld;
    static World? owner;
    static readonly List<Rigidbody> bodies = new();
    static HashSet<(Rigidbody, Rigidbody)> overlaps = new(), lastOverlaps = new();
    static readonly TriggerFilter filter = new();

    static int lastId;

    public static float Gravity = -9.81f;

    internal static int NextId() => ++lastId;

    public static Jitter2.World Get()
    {
        if (jworld == null || !ReferenceEquals(owner, World.Current))
        {
            jworld?.Dispose();
            bodies.Clear(); overlaps.Clear(); lastOverlaps.Clear();
            jworld = new Jitter2.World { NarrowPhaseFilter = filter, Gravity = new JVector(0, Gravity, 0) };
            owner = World.Current;
            var driver = new SceneObject("physics");
            SceneObject.DontDestroyOnLoad(driver);
            driver.AddComponent<PhysicsStepper>();
        }
        return jworld;
    }

    public static int BodyCount => jworld != null && ReferenceEquals(owner, World.Current) ? bodies.Count : 0;

    internal static void Add(Rigidbody b) { Get(); if (!bodies.Contains(b)) bodies.Add(b); }
    internal static void Remove(Rigidbody b) => bodies.Remove(b);

    /// <summary>One fixed step: transforms to kinematic bodies, simulate, free bodies to transforms, triggers.</summary>
    public static void Step(float dt)
    {
        if (jworld == null || !ReferenceEquals(owner, World.Current) || dt <= 0) return;
        foreach (var b in bodies) b.PushPose();
        overlaps.Clear();
        // Jitter wants steps of at most 1/60 s.
        int n = Math.Max(1, (int)MathF.Ceiling(dt * 60f - 1e-4f));
        for (int i = 0; i < n; i++) jworld.Step(dt / n, false);
        foreach (var b in bodies) b.PullPose();
        FindTriggerOverlaps();
        foreach (var pair in overlaps)
            if (!lastOverlaps.Contains(pair)) Notify(pair, true);
        foreach (var pair in lastOverlaps)
            if (!overlaps.Contains(pair)) Notify(pair, false);
        (lastOverlaps, overlaps) = (overlaps, lastOverlaps);
    }

    // Pairs of two bodies that are not free are never tested by the solver: triggers are tested here.
    static void FindTriggerOverlaps()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var a = bodies[i];
            if (!a.IsTriggerBody || a.Shape == null) continue;
            for (int j = 0; j < bodies.Count; j++)
            {
                var b = bodies[j];
                if (i == j || b.Shape == null || (b.IsTriggerBody && j < i)) continue;
                if (!NarrowPhase.Overlap(a.Shape, b.Shape, a.Body!.Orientation, b.Body!.Orientation, a.Body.Position, b.Body.Position)) continue;
                overlaps.Add(a.Id < b.Id ? (a, b) : (b, a));
            }
        }
    }

    static void Notify((Rigidbody A, Rigidbody B) pair, bool enter)
    {
        if (pair.A) pair.A.RaiseTrigger(pair.B, enter);
        if (pair.B) pair.B.RaiseTrigger(pair.A, enter);
    }

    internal static void ResetStatics()
    {
        jworld?.Dispose();
        jworld = null; owner = null; lastId = 0; Gravity = -9.81f;
        bodies.Clear(); overlaps.Clear(); lastOverlaps.Clear();
    }

    internal static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    sealed class TriggerFilter : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var a = shapeA.RigidBody.Tag as Rigidbody;
            var b = shapeB.RigidBody.Tag as Rigidbody;
            if (a == null || b == null) return true;
            return !a.IsTriggerBody && !b.IsTriggerBody;
        }
    }
}

/// <summary>Steps the rigid-body world on the engine's fixed steps.</summary>
public sealed class PhysicsStepper : Behaviour
{
    protected override void FixedUpdate() => PhysicsScene.Step(Time.FixedDeltaTime);
}
