using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Utilities;

/// <summary>
/// Aims and fires bullets: previews the flight arc with instanced segment meshes, marks the predicted impact
/// with the template bullet's object, and fires pooled bullets from its muzzle.
/// </summary>
public sealed class XLauncher : Behaviour
{
    public static readonly Vector3 Parked = new(0, 1000, 0);

    public XBullet? temp;
    public float timeStep = 0.03f;
    public int segmentCount = 50;
    public Mesh? pathMesh;
    public Material? pathMaterial;
    public float scaleSize = 0.15f;
    public Transform? head;
    public List<Matrix4x4> matrixList = new();
    Matrix4x4[] drawBuffer = Array.Empty<Matrix4x4>();
    /// <summary>The last preview's predicted hit time (float.MaxValue when the arc hits nothing).</summary>
    public float hitTime = float.MaxValue;

    Transform Muzzle => head ?? Transform;

    public void Init() { if (temp != null) temp.Transform.Position = Parked; }

    public void StopAim() { if (temp != null) temp.Transform.Position = Parked; }

    /// <summary>The preview of one frame: call each frame while aiming.</summary>
    public void UpdateLogic()
    {
        if (temp == null) return;
        temp.InitVS(Muzzle.Position, Muzzle.Forward);
        RaycastHit hit;
        if (pathMesh != null)
        {
            matrixList.Clear();
            hitTime = GetHitTime(out hit, matrixList);
            int n = matrixList.Count;
            if (n > 0)
            {
                if (drawBuffer.Length < n) drawBuffer = new Matrix4x4[Math.Max(n, segmentCount)];
                matrixList.CopyTo(drawBuffer);
                Graphics.DrawMeshInstanced(pathMesh, pathMaterial ?? MeshRenderer.DefaultMaterial, drawBuffer, n, null, SceneObject.Layer);
            }
        }
        else hitTime = GetHitTime(out hit, null);
        temp.Transform.Position = hitTime < float.MaxValue ? hit.Point + 0.1f * hit.Normal : Parked;
    }

    /// <summary>
    /// Walks the template's arc in <see cref="segmentCount"/> steps of <see cref="timeStep"/>; the time of the
    /// first hit against its hit layers, else float.MaxValue. Fills <paramref name="list"/> with one segment
    /// piece per step before the hit.
    /// </summary>
    public float GetHitTime(out RaycastHit hitInfo, List<Matrix4x4>? list)
    {
        hitInfo = default;
        if (temp == null) return float.MaxValue;
        var prev = temp.GetTimePosition(0);
        float t = 0;
        for (int i = 0; i < segmentCount; i++)
        {
            float t2 = t + timeStep;
            var p = temp.GetTimePosition(t2);
            float len = Vector3.Distance(prev, p);
            if (Physics.Linecast(prev, p, out hitInfo, temp.HitLayer))
                return t + (len > 0 ? hitInfo.Distance / len : 0f) * timeStep;
            if (list != null)
            {
                var d = p - prev;
                var rot = d.LengthSquared() > 1e-12f ? MathUtil.LookRotation(d, MathF.Abs(Vector3.Normalize(d).Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY) : Quaternion.Identity;
                list.Add(Matrix4x4.CreateScale(scaleSize) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((prev + p) * 0.5f));
            }
            prev = p;
            t = t2;
        }
        return float.MaxValue;
    }

    public XBullet? Shoot()
    {
        if (temp == null) return null;
        // A scene that brings no pool template of its own gets the default one.
        BulletPool.RegisterDefault();
        var b = BulletPool.Inst.Creat(temp.url);
        if (b == null) return null;
        b.speed = temp.speed;
        b.gravity = temp.gravity;
        b.HitLayer = temp.HitLayer;
        b.sPos = Muzzle.Position;
        b.sForward = Muzzle.Forward;
        b.launcher = this;
        b.Play();
        return b;
    }

    public XBullet? ShootTarget(Vector3 pos)
    {
        if (temp == null) return null;
        var dir = temp.GetForward(Muzzle.Position, pos);
        if (dir.LengthSquared() > 0) Transform.Forward = dir;
        return Shoot();
    }
}
