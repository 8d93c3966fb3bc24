using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>
/// Draws every travelling unit of the pool through instanced drawing: one batch a camp (its own mesh and
/// material), one more for the units of frozen buildings (icy), and their soft shadows. The units themselves
/// carry no renderer.
/// </summary>
public class ZelUnitBatch : Behaviour
{
    public ZelPool? pool;
    /// <summary>By camp index - 1 (Main, Green, Yellow, Red): live units, then frozen ones.</summary>
    public InstancedMeshRenderer[] live = Array.Empty<InstancedMeshRenderer>();
    public InstancedMeshRenderer[] frozen = Array.Empty<InstancedMeshRenderer>();
    /// <summary>A soft streak behind each walking unit, by camp: a unit crosses a line in under a second, the streak shows where it goes.</summary>
    public InstancedMeshRenderer[] tails = Array.Empty<InstancedMeshRenderer>();
    public InstancedMeshRenderer? shadows;
    // Wider than the line they walk on, so a unit reads as a bead on it at 540 x 960.
    public float size = 0.62f;
    public float height = 0.34f;

    [CloneIgnore] float clock;

    protected override void LateUpdate()
    {
        for (int i = 0; i < live.Length; i++) live[i].Clear();
        for (int i = 0; i < frozen.Length; i++) frozen[i].Clear();
        for (int i = 0; i < tails.Length; i++) tails[i].Clear();
        shadows?.Clear();
        var p = pool;
        // Nothing reads the batches in a frame that fills no render list (automated play).
        if (p == null || !World.Current.CollectsRender) return;
        clock += Time.DeltaTime;
        var list = p.list;
        // Room for every unit in each batch (any camp may field them all), sized once to the pool's list.
        int room = list.Capacity;
        for (int i = 0; i < live.Length; i++) live[i].EnsureCapacity(room);
        for (int i = 0; i < frozen.Length; i++) frozen[i].EnsureCapacity(room);
        for (int i = 0; i < tails.Length; i++) tails[i].EnsureCapacity(room);
        shadows?.EnsureCapacity(room);
        float tailLength = size * 4f;
        float tailWidth = size * 1.1f;
        var white = Color.White;
        float shadow = size * 1.5f;
        var shadowScale = Matrix4x4.CreateScale(shadow, 1f, shadow);
        // The matrices are written out (uniform scale, a turn about the vertical, a move) rather than
        // multiplied: three a unit a frame, this is most of the frame's cost with many units.
        for (int i = 0; i < list.Count; i++)
        {
            var u = list[i];
            if (u == null || u.isDeath || !u.Visible) continue;
            int k = (int)u.eCamp - 1;
            if ((uint)k >= (uint)live.Length) continue;
            bool ice = u.from != null && u.from.isFrozen;
            var pos = u.position;
            // A gentle hop while walking, held still when frozen.
            float hop = ice ? 0f : MathF.Abs(MathF.Sin(clock * 9f + i * 0.7f)) * 0.08f;
            ref readonly var r = ref u.turn;
            var m = new Matrix4x4(
                r.M11 * size, r.M12 * size, r.M13 * size, 0,
                r.M21 * size, r.M22 * size, r.M23 * size, 0,
                r.M31 * size, r.M32 * size, r.M33 * size, 0,
                pos.X, pos.Y + height + hop, pos.Z, 1);
            (ice ? frozen[k] : live[k]).Add(m, white);
            if (shadows != null)
            {
                var sm = shadowScale;
                sm.M41 = pos.X; sm.M42 = pos.Y + 0.02f; sm.M43 = pos.Z;
                shadows.Add(sm, white);
            }
            if (!ice && k < tails.Length && u.target != null)
            {
                var dir = u.target.pos - pos;
                dir.Y = 0;
                float len = dir.Length();
                if (len > 1e-4f)
                {
                    dir /= len;
                    var at = pos - dir * (tailLength * 0.45f) + new Vector3(0, 0.04f, 0);
                    // Scale (width, 1, length), then a turn about the vertical to face dir.
                    tails[k].Add(new Matrix4x4(
                        tailWidth * dir.Z, 0, -tailWidth * dir.X, 0,
                        0, 1, 0, 0,
                        tailLength * dir.X, 0, tailLength * dir.Z, 0,
                        at.X, at.Y, at.Z, 1), white);
                }
            }
        }
    }

    /// <summary>Makes the batch's renderers under parent.</summary>
    public static ZelUnitBatch Create(SceneObject parent)
    {
        var go = new SceneObject("unitBatch", parent.Transform);
        var ub = go.AddComponent<ZelUnitBatch>();
        var meshes = ZelLookMeshes.Units;
        ub.live = new InstancedMeshRenderer[4];
        ub.frozen = new InstancedMeshRenderer[4];
        ub.tails = new InstancedMeshRenderer[4];
        for (int k = 0; k < 4; k++)
        {
            var camp = (eCamp)(k + 1);
            ub.live[k] = Batch(go, "units_" + camp, meshes[k], ZelLook.Unit(camp));
            ub.frozen[k] = Batch(go, "units_ice_" + camp, meshes[k], ZelLook.FrozenUnit(camp));
            ub.tails[k] = Batch(go, "unit_tails_" + camp, ZelLookMeshes.Disc, ZelLook.UnitTail(camp));
        }
        ub.shadows = Batch(go, "unit_shadows", ZelLookMeshes.Disc, ZelLook.UnitShadow);
        return ub;
    }

    static InstancedMeshRenderer Batch(SceneObject parent, string name, Mesh mesh, Material mat)
    {
        var o = new SceneObject(name, parent.Transform);
        var r = o.AddComponent<InstancedMeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = mat;
        return r;
    }
}
