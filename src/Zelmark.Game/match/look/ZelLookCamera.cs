using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>
/// The match camera's framing: a portrait (9 : 16) perspective view tilted over the field, placed so the
/// whole field, and the counters standing above its buildings, fit inside the picture with a small margin.
/// </summary>
public static class ZelLookCamera
{
    public const float Aspect = 9f / 16f;
    public const float Pitch = 66f;
    public const float Fov = 30f;
    /// <summary>
    /// Free share of the picture kept at the sides, the top and the bottom: the top and bottom keep clear of the
    /// match HUD's bars (the level bar over the top 185 of 1920, the item buttons over the bottom 200), with a gap.
    /// </summary>
    public const float MarginX = 0.015f, MarginTop = 0.105f, MarginBottom = 0.11f;
    /// <summary>Height of the counters above the ground.</summary>
    public const float CounterHeight = 3.2f;

    static (Vector3 Pos, Quaternion Rot)? fitted;
    /// <summary>Least half extents of a framed map, so small maps are not blown up.</summary>
    public const float MinHalfWidth = 7f, MinHalfDepth = 11.5f;

    public static Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitX, Pitch * MathUtil.Deg2Rad);

    /// <summary>Position and rotation that frame the field, computed once.</summary>
    public static (Vector3 Pos, Quaternion Rot) Fit() => fitted ??= Solve(-ZelField.HalfWidth, ZelField.HalfWidth, -ZelField.HalfDepth, ZelField.HalfDepth, 0.9f);

    /// <summary>
    /// Framing of a map's buildings and walls: their extent with room for the bodies and counters, at least
    /// <see cref="MinHalfWidth"/> × <see cref="MinHalfDepth"/>, centred across so the map sits in the middle.
    /// </summary>
    public static (Vector3 Pos, Quaternion Rot) Fit(IEnumerable<Vector3> positions)
    {
        bool any = false;
        float x0 = 0, x1 = 0, z0 = 0, z1 = 0;
        foreach (var p in positions)
        {
            // The reader refuses levels outside the field; anything else that slips through is framed as the field.
            if (!ZelField.InWorld(p)) continue;
            if (!any) { x0 = x1 = p.X; z0 = z1 = p.Z; any = true; continue; }
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X); z0 = MathF.Min(z0, p.Z); z1 = MathF.Max(z1, p.Z);
        }
        if (!any) return Fit();
        float hx = MathF.Max(MinHalfWidth, MathF.Max(-x0, x1) + 1.6f);
        float cz = (z0 + z1) * 0.5f;
        float hz = MathF.Max(MinHalfDepth, (z1 - z0) * 0.5f + 1.6f);
        return Solve(-hx, hx, cz - hz, cz + hz, 1f);
    }

    /// <summary>Frames the map's buildings and walls (the map's direct children).</summary>
    public static void FrameMap(Camera cam, ZelMapMgr map)
    {
        var pts = new List<Vector3>();
        foreach (var t in map.Transform.Children) pts.Add(t.Position);
        Place(cam, Fit(pts));
    }

    /// <summary>Candidate centres tried, 0.05 apart, over 16 units around the map's middle.</summary>
    const int CentreSteps = 320;

    static (Vector3, Quaternion) Solve(float minX, float maxX, float minZ, float maxZ, float counterInset)
    {
        var rot = Rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        Span<Vector3> pts = stackalloc Vector3[8];
        int n = 0;
        foreach (float x in new[] { minX, maxX })
            foreach (float z in new[] { minZ, maxZ })
            {
                pts[n++] = new Vector3(x, 0, z);
                // Counters of the outermost buildings stand above them.
                pts[n++] = new Vector3(x * counterInset, CounterHeight, z * counterInset + (z > 0 ? 0f : 0.8f));
            }
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot), out var inv);
        float t = MathF.Tan(Fov * 0.5f * MathUtil.Deg2Rad);
        // The search only asks yes or no (whole: the top and bottom reached as well), so it stops at the first
        // point that fails: the top only rises and the bottom only falls, so the answer is the same.
        bool Fits(Vector3 target, float dist, Span<Vector3> p, bool whole, out float top, out float bottom)
        {
            var pos = target - fwd * dist;
            top = -9; bottom = 9;
            bool ok = true;
            foreach (var w in p)
            {
                var c = ToCamera(w - pos, inv);
                if (c.Z <= 0.1f) return false;
                float nx = c.X / (c.Z * t * Aspect), ny = c.Y / (c.Z * t);
                top = MathF.Max(top, ny); bottom = MathF.Min(bottom, ny);
                if (MathF.Abs(nx) > 1f - 2f * MarginX) ok = false;
                if (!whole && !(ok && top <= 1f - 2f * MarginTop && bottom >= -1f + 2f * MarginBottom)) return false;
            }
            return ok && top <= 1f - 2f * MarginTop && bottom >= -1f + 2f * MarginBottom;
        }
        // The width binds first: take the nearest camera, then share the spare height evenly above and below.
        float bestScore = float.MaxValue, bestDist = 0; var bestTarget = Vector3.Zero;
        // Counted steps: a float stepped from a far midpoint would never advance.
        float mid0 = (minZ + maxZ) * 0.5f;
        for (int step = 0; step <= CentreSteps; step++)
        {
            var target = new Vector3(0, 0, mid0 - 8f + step * 0.05f);
            float lo = 1f, hi = 400f;
            bool loFailed = false;
            if (!Fits(target, hi, pts, false, out _, out _)) continue;
            for (int k = 0; k < 40; k++)
            {
                float mid = (lo + hi) * 0.5f;
                // Halved down to the float's step: hi fits and a failed lo fails, so nothing moves any more.
                if (mid == hi || (mid == lo && loFailed)) break;
                if (Fits(target, mid, pts, false, out _, out _)) hi = mid; else { lo = mid; loFailed = true; }
            }
            Fits(target, hi, pts, true, out float top, out float bottom);
            float slackTop = 1f - 2f * MarginTop - top, slackBottom = bottom + 1f - 2f * MarginBottom;
            float score = hi + 3f * MathF.Abs(slackTop - slackBottom);
            if (score < bestScore) { bestScore = score; bestDist = hi; bestTarget = target; }
        }
        return (bestTarget - fwd * bestDist, rot);
    }

    // Vector3.Transform as it computes here (fused multiply-adds in this order), written out: the search calls it
    // a hundred thousand times, and the ahead-compiled call to the library's own took ten times as long.
    static Vector3 ToCamera(Vector3 d, in Matrix4x4 m) => new(
        MathF.FusedMultiplyAdd(m.M31, d.Z, MathF.FusedMultiplyAdd(m.M21, d.Y, m.M11 * d.X)) + m.M41,
        MathF.FusedMultiplyAdd(m.M32, d.Z, MathF.FusedMultiplyAdd(m.M22, d.Y, m.M12 * d.X)) + m.M42,
        MathF.FusedMultiplyAdd(m.M33, d.Z, MathF.FusedMultiplyAdd(m.M23, d.Y, m.M13 * d.X)) + m.M43);

    /// <summary>Frames the field with this camera.</summary>
    public static void Apply(Camera cam) => Place(cam, Fit());

    static void Place(Camera cam, (Vector3 Pos, Quaternion Rot) fit)
    {
        var (pos, rot) = fit;
        cam.Orthographic = false;
        cam.FieldOfView = Fov;
        cam.NearClip = 1f;
        cam.FarClip = 300f;
        cam.BackgroundColor = new Color(0.12f, 0.14f, 0.19f);
        cam.Transform.Position = pos;
        cam.Transform.Rotation = rot;
    }
}
