using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>
/// Draws every travelling unit through instanced drawing, one draw a camp shape, so a full map stays fluid.
/// Units of a frozen building are drawn in ice.
/// </summary>
public class ZelUnitDrawer : Behaviour
{
    public ZelPool? pool;
    /// <summary>One instanced renderer a camp: Main, Green, Yellow, Red.</summary>
    public InstancedMeshRenderer[] camps = Array.Empty<InstancedMeshRenderer>();
    public float size = 0.62f;

    protected override void LateUpdate()
    {
        foreach (var r in camps) r.Clear();
        if (pool == null) return;
        var list = pool.list;
        var scale = Matrix4x4.CreateScale(size);
        var lift = new Vector3(0, size * 0.5f + 0.05f, 0);
        for (int i = 0; i < list.Count; i++)
        {
            var u = list[i];
            if (u.isDeath || !u.Visible) continue;
            int k = (int)u.eCamp - 1;
            if (k < 0 || k >= camps.Length) continue;
            bool frozen = u.from != null && u.from.isFrozen;
            var m = scale * Matrix4x4.CreateFromQuaternion(u.Transform.Rotation) * Matrix4x4.CreateTranslation(u.position + lift);
            camps[k].Add(m, frozen ? ZelLook.IceTint : ZelLook.UnitColor(u.eCamp));
        }
    }
}
