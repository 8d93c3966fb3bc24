using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>
/// Draws every travelling unit of the pool through instanced drawing: one batch a camp (its own mesh and
/// material), one more for the units of frozen buildings (icy), and their soft shadows. The units themselves
/// carry no renderer; the batches are filled when the frame's render list is built, so a frame nobody draws
/// costs nothing here.
/// </summary>
public class ZelUnitBatch : Renderer
{
    public ZelPool? pool;
    // Wider than the line they walk on, so a unit reads as a bead on it at 540 x 960.
    public float size = 0.62f;
    public float height = 0.34f;

    /// <summary>One instanced draw: a mesh, a material and the matrices of this frame.</summary>
    sealed class Batch
    {
        public readonly Mesh Mesh;
        public readonly Material Material;
        public Matrix4x4[] Matrices = new Matrix4x4[64];
        // Every instance is white (the material gives the colour); filled once per size.
        public Color[] Colors = White(64);
        public int Count;

        public Batch(Mesh mesh, Material material) { Mesh = mesh; Material = material; }

        public void EnsureCapacity(int n)
        {
            if (n <= Matrices.Length) return;
            Matrices = new Matrix4x4[n];
            Colors = White(n);
        }

        static Color[] White(int n)
        {
            var c = new Color[n];
            Array.Fill(c, Color.White);
            return c;
        }
    }

    /// <summary>By camp index - 1 (Main, Green, Yellow, Red): live units, frozen ones, the streaks behind them (each copy its own).</summary>
    [CloneIgnore] Batch[] live = Array.Empty<Batch>(), frozen = Array.Empty<Batch>(), tails = Array.Empty<Batch>();
    [CloneIgnore] Batch? shadows;
    [CloneIgnore] float clock;

    // The hop's clock runs whether or not a frame is drawn.
    protected override void LateUpdate() => clock += Time.DeltaTime;

    protected override void Collect(RenderList list)
    {
        if (shadows == null) Make();
        Fill();
        for (int k = 0; k < live.Length; k++)
        {
            Emit(list, live[k]);
            Emit(list, frozen[k]);
            Emit(list, tails[k]);
        }
        Emit(list, shadows!);
    }

    void Emit(RenderList list, Batch b)
    {
        if (b.Count == 0) return;
        list.Instanced.Add(new InstancedItem { Mesh = b.Mesh, Material = b.Material, Matrices = b.Matrices, Colors = b.Colors, Count = b.Count, Layer = Layer });
    }

    void Fill()
    {
        for (int i = 0; i < live.Length; i++) { live[i].Count = 0; frozen[i].Count = 0; tails[i].Count = 0; }
        shadows!.Count = 0;
        var p = pool;
        if (p == null) return;
        var list = p.list;
        // Room for every unit in each batch (any camp may field them all), sized once to the pool's list.
        int room = list.Capacity;
        for (int i = 0; i < live.Length; i++) { live[i].EnsureCapacity(room); frozen[i].EnsureCapacity(room); tails[i].EnsureCapacity(room); }
        shadows.EnsureCapacity(room);
        float tailLength = size * 4f;
        float tailWidth = size * 1.1f;
        float shadow = size * 1.5f;
        // A shadow is the same disc everywhere: only its place is written each frame, the rest when the size
        // or the buffer changes.
        if (shadowSize != shadow || !ReferenceEquals(shadowBuffer, shadows.Matrices))
        {
            var shadowScale = Matrix4x4.CreateScale(shadow, 1f, shadow);
            Array.Fill(shadows.Matrices, shadowScale);
            shadowSize = shadow;
            shadowBuffer = shadows.Matrices;
        }
        var sm = shadows.Matrices;
        int sc = 0;
        var lift = new Vector3(0, 0.04f, 0);
        // The hop is |sin(clock * 9 + i * 0.7)|: the sum's sine from the frame's angle and each index's own,
        // made once, so a frame costs no sine a unit.
        var units = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        Phases(units.Length);
        double a = clock * 9f;
        float sa = (float)Math.Sin(a), ca = (float)Math.Cos(a);
        var ps = phaseSin; var pc = phaseCos;
        float tailBack = tailLength * 0.45f;
        // The matrices are written out row by row (uniform scale, a turn about the vertical, a move) rather
        // than multiplied: three a unit a frame, this is most of the frame's cost with many units.
        // The step's state array is read in place: of a unit's object only its turn.
        var states = p.states;
        for (int i = 0; i < units.Length; i++)
        {
            int slot = p.StateSlotAt(i);
            if (slot < 0) continue;
            ref readonly var st = ref states[slot];
            if (st.isDeath) continue;
            var u = units[i];
            // Shown implies visible: only a unit the pool does not know as shown has its object asked.
            if (u == null || !(st.shown || u.Visible)) continue;
            int k = (int)st.camp - 1;
            if ((uint)k >= (uint)live.Length) continue;
            var from = st.from;
            bool ice = from != null && from.isFrozen;
            var pos = st.at;
            // A gentle hop while walking, held still when frozen.
            float hop = ice ? 0f : MathF.Abs(sa * pc[i] + ca * ps[i]) * 0.08f;
            ref readonly var r = ref u.turn;
            var b = ice ? frozen[k] : live[k];
            ref var m = ref b.Matrices[b.Count++];
            // The turn's rows end in 0, so scaling the whole row leaves that 0.
            m.X = r.X * size;
            m.Y = r.Y * size;
            m.Z = r.Z * size;
            m.W = new Vector4(pos.X, pos.Y + height + hop, pos.Z, 1);
            ref var s = ref sm[sc++];
            s.M41 = pos.X; s.M42 = pos.Y + 0.02f; s.M43 = pos.Z;
            if (!ice && st.target != null)
            {
                var dir = st.goal - pos;
                dir.Y = 0;
                float len = dir.Length();
                if (len > 1e-4f)
                {
                    dir /= len;
                    var at = pos - dir * tailBack + lift;
                    // Scale (width, 1, length), then a turn about the vertical to face dir.
                    var t = tails[k];
                    ref var tm = ref t.Matrices[t.Count++];
                    tm.X = new Vector4(tailWidth * dir.Z, 0, -tailWidth * dir.X, 0);
                    tm.Y = new Vector4(0, 1, 0, 0);
                    tm.Z = new Vector4(tailLength * dir.X, 0, tailLength * dir.Z, 0);
                    tm.W = new Vector4(at.X, at.Y, at.Z, 1);
                }
            }
        }
        shadows.Count = sc;
    }

    /// <summary>Sine and cosine of i * 0.7 by unit index, grown with the pool's list.</summary>
    [CloneIgnore] float[] phaseSin = Array.Empty<float>(), phaseCos = Array.Empty<float>();

    void Phases(int n)
    {
        if (n <= phaseSin.Length) return;
        int old = phaseSin.Length;
        int cap = Math.Max(n, old * 2);
        Array.Resize(ref phaseSin, cap);
        Array.Resize(ref phaseCos, cap);
        for (int i = old; i < cap; i++)
        {
            double b = i * 0.7f;
            phaseSin[i] = (float)Math.Sin(b);
            phaseCos[i] = (float)Math.Cos(b);
        }
    }

    [CloneIgnore] float shadowSize = -1f;
    [CloneIgnore] Matrix4x4[]? shadowBuffer;

    void Make()
    {
        var meshes = ZelLookMeshes.Units;
        live = new Batch[4];
        frozen = new Batch[4];
        tails = new Batch[4];
        for (int k = 0; k < 4; k++)
        {
            var camp = (eCamp)(k + 1);
            live[k] = new Batch(meshes[k], ZelLook.Unit(camp));
            frozen[k] = new Batch(meshes[k], ZelLook.FrozenUnit(camp));
            tails[k] = new Batch(ZelLookMeshes.Disc, ZelLook.UnitTail(camp));
        }
        shadows = new Batch(ZelLookMeshes.Disc, ZelLook.UnitShadow);
    }

    /// <summary>Makes the batch under parent.</summary>
    public static ZelUnitBatch Create(SceneObject parent)
    {
        var go = new SceneObject("unitBatch", parent.Transform);
        return go.AddComponent<ZelUnitBatch>();
    }
}
