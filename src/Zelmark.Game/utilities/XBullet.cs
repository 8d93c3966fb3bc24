/*
 * Flies a bullet along a closed-form arc, so its place depends on total time rather than
 * accumulated steps. Set sPos, sForward and speed before Play, which derives the velocity and
 * restarts the clock. UpdateLogic then moves the bullet until OnTrigger hands it to its rigid
 * body. The clock runs on after contact, and past lifeTime the bullet goes back to the pool.
 */
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Utilities;

public enum eBulletName { Bullet1 = 0 }

/// <summary>
/// A pooled bullet on an analytic gravity arc, tested segment by segment against its hit layers; on a
/// trigger contact it turns into a free rigid body.
/// </summary>
public class XBullet : PhysicBox
{
    public const float LookAhead = 0.03f;

    public eBulletName tName = eBulletName.Bullet1;
    public Vector3 sPos;
    public float speed = 12f;
    public Vector3 sForward = Vector3.UnitZ;
    public float gravity = -10f;
    public int HitLayer;
    public Vector3 sVelocity;
    public float lifeTime = 10f;
    public float time;
    [CloneIgnore] public XLauncher? launcher;
    public bool isPlay;

    public string url => tName.ToString();

    public Vector3 GetTimePosition(float t) => sPos + t * sVelocity + 0.5f * t * t * new Vector3(0, gravity, 0);

    public void InitVS(Vector3 spos, Vector3 forward)
    {
        sPos = spos;
        sForward = forward;
        sVelocity = speed * forward;
    }

    /// <summary>Aims at a point: the launch velocity that reaches it in |end − start| · 1.2 / speed seconds.</summary>
    public Vector3 GetForward(Vector3 start, Vector3 end)
    {
        var d = end - start;
        float len = d.Length();
        if (len <= 0 || speed <= 0) return sForward;
        float T = len * 1.2f / speed;
        // The Y term makes up for the fall during T. With speed 12, gravity −10 and an end 10
        // units along X, T is 1 s and the velocity (10, 5, 0).
        sVelocity = new Vector3(d.X / T, d.Y / T - 0.5f * gravity * T, d.Z / T);
        return Vector3.Normalize(sVelocity);
    }

    public void Play()
    {
        time = 0;
        sVelocity = speed * sForward;
        Transform.Position = sPos;
        if (sForward.LengthSquared() > 0) Transform.Forward = sForward;
        isTrigger = true;
        isPlay = true;
    }

    public void UpdateLogic(float dt)
    {
        time += dt;
        if (isPlay)
        {
            var p = GetTimePosition(time);
            var from = Transform.Position;
            // Tests the whole stretch since the last position, so a fast bullet cannot skip a thin
            // target. A hit leaves isPlay set; OnTrigger or lifeTime ends the flight.
            if (Physics.Linecast(from, p, out var hit, HitLayer))
            {
                Transform.Position = hit.Point;
                Face(from, hit.Point);
            }
            else
            {
                Transform.Position = p;
                Face(p, GetTimePosition(time + LookAhead));
            }
        }
        if (time > lifeTime)
        {
            isTrigger = true;
            isPlay = false;
            if (BulletPool.Has) BulletPool.Inst.Release(this);
        }
    }

    void Face(Vector3 from, Vector3 to)
    {
        var d = to - from;
        // A nearly vertical direction takes Z as up, since Y would be parallel to it; a negligible
        // move keeps the old rotation.
        if (d.LengthSquared() > 1e-10f) Transform.Rotation = MathUtil.LookRotation(d, MathF.Abs(Vector3.Normalize(d).Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY);
    }

    protected override void OnTrigger(Collider? other, bool enter)
    {
        if (!enter) return;
        // Saved before isPlay is cleared, so only the contact that ends the flight passes on the
        // launch speed.
        bool flying = isPlay;
        isTrigger = false;
        isPlay = false;
        // Free first: a kinematic body drops its velocity.
        if (flying && rigid != null) rigid.velocity = Transform.Forward * speed;
    }
}
