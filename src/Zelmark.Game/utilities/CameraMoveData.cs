using System.Numerics;
using brio;
using Zelmark.Engine;

namespace Zelmark.Game.Utilities;

/// <summary>A camera pose that can glide its camera to another pose in half a second of real time.</summary>
public sealed class CameraMoveData
{
    public Vector3 pos;
    public Quaternion q = Quaternion.Identity;
    public float fov;
    public Camera camera;
    public readonly CDDataRender moveCD = new(500, 0);
    public Action? callBack;
    public CameraMoveData? target;

    public CameraMoveData(Camera cam)
    {
        camera = cam;
        InitValues(cam);
        // A fresh pose is idle: its timer counts as already run out.
        moveCD.Clear();
    }

    public void InitValues(Camera cam)
    {
        pos = cam.Transform.Position;
        q = cam.Transform.Rotation;
        fov = cam.FieldOfView;
    }

    public void Play(Action? ac, CameraMoveData? _target, bool resetV)
    {
        callBack = ac;
        target = _target;
        if (resetV) InitValues(camera);
        moveCD.Reset();
    }

    public void Update()
    {
        if (target == null || !MoveToCamera()) return;
        var ac = callBack;
        callBack = null;
        target = null;
        ac?.Invoke();
    }

    /// <summary>One glide step towards <see cref="target"/>; true once the timer is complete.</summary>
    public bool MoveToCamera()
    {
        if (target == null) return moveCD.IsComplete;
        float p = Math.Clamp(moveCD.progress, 0f, 1f);
        camera.FieldOfView = fov + (target.fov - fov) * p;
        camera.Transform.Position = Vector3.Lerp(pos, target.pos, p);
        var a = q; var b = target.q;
        var mixed = new Quaternion(
            a.X + (b.X - a.X) * p, a.Y + (b.Y - a.Y) * p,
            a.Z + (b.Z - a.Z) * p, a.W + (b.W - a.W) * p);
        camera.Transform.Rotation = mixed.LengthSquared() < 1e-12f ? b : Quaternion.Normalize(mixed);
        return moveCD.IsComplete;
    }
}
