using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Utilities;

/// <summary>Turns its object steadily about an axis of its own space.</summary>
public sealed class Rotate : Behaviour
{
    public Vector3 _axis = Vector3.UnitX;
    public float _speed = 20f;

    protected override void Update()
    {
        if (_axis.LengthSquared() > 0) Transform.Rotate(_axis, _speed * Time.DeltaTime);
    }
}

/// <summary>Turns its object by Euler angles per second.</summary>
public sealed class AutoRotate : Behaviour
{
    public float rotateSpeed = 45f;
    public Vector3 rotateDir = Vector3.UnitY;

    protected override void Update() => Transform.Rotate(rotateDir * Time.DeltaTime * rotateSpeed);
}

/// <summary>A record of a node's local pose that can be written back.</summary>
public sealed class ResetData_Transform
{
    public Vector3 localPosition;
    public Vector3 localScale;
    public Quaternion localRotation;

    public ResetData_Transform(Transform node)
    {
        localPosition = node.LocalPosition;
        localScale = node.LocalScale;
        localRotation = node.LocalRotation;
    }

    public void Reset(Transform node)
    {
        node.LocalPosition = localPosition;
        node.LocalScale = localScale;
        node.LocalRotation = localRotation;
    }
}
