using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Utilities;

/// <summary>
/// A physical box that switches between a kinematic trigger and a free rigid body and forwards its contacts.
/// </summary>
public class PhysicBox : Behaviour
{
    public Rigidbody? rigid;
    public BoxCollider? m_collider;
    /// <summary>Trigger contact: (other collider, true on enter / false on exit).</summary>
    [CloneIgnore] public Action<Collider?, bool>? triggerCall;
    /// <summary>Collision contact: (other body, true on enter).</summary>
    [CloneIgnore] public Action<Rigidbody, bool>? collisionCall;

    protected override void Awake() => Bind();

    protected override void OnEnable() => Bind();

    void Bind()
    {
        m_collider ??= GetComponent<BoxCollider>();
        rigid ??= GetComponent<Rigidbody>();
        if (rigid == null) return;
        rigid.onTrigger = (other, enter) => OnTrigger(other.GetComponent<Collider>(), enter);
        rigid.onCollision = other => collisionCall?.Invoke(other, true);
    }

    public Vector3 size3 => m_collider?.Size ?? Vector3.One;

    public bool isTrigger
    {
        get => m_collider != null && m_collider.IsTrigger;
        set
        {
            if (rigid != null) rigid.isKinematic = value;
            if (m_collider != null) m_collider.IsTrigger = value;
        }
    }

    public void SetPhysic(bool isKinematic, bool isTrigger)
    {
        if (rigid != null) rigid.isKinematic = isKinematic;
        if (m_collider != null) m_collider.IsTrigger = isTrigger;
    }

    public void ResetTransform()
    {
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
    }

    public void ResetRigid()
    {
        if (rigid != null) { rigid.velocity = Vector3.Zero; rigid.angularVelocity = Vector3.Zero; }
        Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>A trigger contact began (true) or ended (false).</summary>
    protected virtual void OnTrigger(Collider? other, bool enter) => triggerCall?.Invoke(other, enter);
}
