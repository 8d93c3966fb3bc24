using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Zelmark.Engine;

namespace Zelmark.Game.Utilities;

/// <summary>How a one-off push acts on a body.</summary>
public enum ForceMode { Force, Impulse }

/// <summary>
/// A rigid body on its object's box collider. Kinematic or fully frozen bodies are moved by their transform;
/// free ones move it. A box with a trigger collider reports overlaps and never pushes anything.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [CloneIgnore] internal int Id;
    [CloneIgnore] RigidBody? rb;
    [CloneIgnore] BoxCollider? box;
    [CloneIgnore] Vector3 builtSize;
    bool kinematic;
    bool frozen;
    bool gravity = true;

    public float mass = 1f;
    public bool interpolate;

    /// <summary>Trigger contacts: (other body, true on enter / false on exit).</summary>
    [CloneIgnore] public Action<Rigidbody, bool>? onTrigger;
    /// <summary>A new physical contact with another body.</summary>
    [CloneIgnore] public Action<Rigidbody>? onCollision;

    public bool isKinematic { get => kinematic; set { kinematic = value; ApplyMotion(); } }
    /// <summary>All positions and rotations frozen (the body then follows its transform).</summary>
    public bool freezeAll { get => frozen; set { frozen = value; ApplyMotion(); } }
    public bool useGravity { get => gravity; set { gravity = value; if (body != null) body.AffectedByGravity = value; } }

    public Vector3 velocity
    {
        get => body == null ? Vector3.Zero : PhysicsScene.V(body.Velocity);
        set { if (body != null) { body.Velocity = PhysicsScene.J(value); if (value != Vector3.Zero) body.SetActivationState(true); } }
    }

    public Vector3 angularVelocity
    {
        get => body == null ? Vector3.Zero : PhysicsScene.V(body.AngularVelocity);
        set { if (body != null) body.AngularVelocity = PhysicsScene.J(value); }
    }

    // A body whose world was disposed (a new scene) or that was removed is no body.
    RigidBody? body => rb != null && rb.IsValid && !rb.World.IsDisposed ? rb : null;
    internal RigidBody? Body => body;
    internal BoxShape? Shape => body != null && body.Shapes.Count > 0 ? body.Shapes[0] as BoxShape : null;
    internal bool IsTriggerBody => box != null && box.IsTrigger;
    public bool IsMoving => body != null && body.MotionType == MotionType.Dynamic;

    /// <summary>A push: a force acts over the next step (velocity change force × step / mass), an impulse at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body == null || body.MotionType != MotionType.Dynamic) return;
        body.SetActivationState(true);
        if (mode == ForceMode.Impulse) body.Velocity += PhysicsScene.J(force / MathF.Max(mass, 1e-6f));
        else body.AddForce(PhysicsScene.J(force));
    }

    protected override void OnEnable()
    {
        var world = PhysicsScene.Get();
        box = GetComponent<BoxCollider>();
        Id = PhysicsScene.NextId();
        var made = world.CreateRigidBody();
        rb = made;
        made.Tag = this;
        BuildShape();
        made.AffectedByGravity = gravity;
        made.Position = PhysicsScene.J(Transform.Position);
        made.Orientation = PhysicsScene.J(Transform.Rotation);
        ApplyMotion();
        made.BeginCollide += OnBegin;
        PhysicsScene.Add(this);
    }

    protected override void OnDisable()
    {
        PhysicsScene.Remove(this);
        var b = body;
        if (b != null)
        {
            b.BeginCollide -= OnBegin;
            b.World.Remove(b);
        }
        rb = null;
    }

    protected override void OnCloned() { base.OnCloned(); rb = null; box = null; onTrigger = null; onCollision = null; }

    void BuildShape()
    {
        var size = (box?.Size ?? Vector3.One) * Vector3.Abs(Transform.LossyScale);
        size = Vector3.Max(size, new Vector3(0.01f));
        var b = body!;
        if (b.Shapes.Count > 0) b.ClearShapes();
        b.AddShape(new BoxShape(size.X, size.Y, size.Z));
        b.SetMassInertia(MathF.Max(mass, 1e-6f));
        builtSize = size;
    }

    void ApplyMotion()
    {
        var b = body;
        if (b == null) return;
        var want = kinematic || frozen ? MotionType.Kinematic : MotionType.Dynamic;
        if (b.MotionType != want) b.MotionType = want;
        if (want == MotionType.Kinematic) { b.Velocity = default; b.AngularVelocity = default; }
        else b.SetActivationState(true);
    }

    void OnBegin(Arbiter a)
    {
        var other = (ReferenceEquals(a.Body1, body) ? a.Body2 : a.Body1).Tag as Rigidbody;
        if (other != null) onCollision?.Invoke(other);
    }

    internal void RaiseTrigger(Rigidbody other, bool enter) => onTrigger?.Invoke(other, enter);

    /// <summary>Before a step: a body moved by its transform takes the transform's pose.</summary>
    internal void PushPose()
    {
        if (body == null) return;
        var size = (box?.Size ?? Vector3.One) * Vector3.Abs(Transform.LossyScale);
        if (Vector3.DistanceSquared(Vector3.Max(size, new Vector3(0.01f)), builtSize) > 1e-8f) BuildShape();
        if (body.MotionType == MotionType.Dynamic) return;
        body.Position = PhysicsScene.J(Transform.Position);
        body.Orientation = PhysicsScene.J(Transform.Rotation);
    }

    /// <summary>After a step: a free body moves its transform.</summary>
    internal void PullPose()
    {
        if (body == null || body.MotionType != MotionType.Dynamic) return;
        Transform.Position = PhysicsScene.V(body.Position);
        Transform.Rotation = PhysicsScene.Q(body.Orientation);
    }
}
