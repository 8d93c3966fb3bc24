using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>A travelling unit: walks straight to its target, fights the front of the opposite stream, arrives.</summary>
public sealed class ZelPlayer : Component, ITransformSource
{
    // What a step reads and writes lives in a ZelUnitState: from the first hand-out on, in the pool's array at
    // a place kept for this unit (the step then walks one array, not hundreds of objects); before, its own copy.
    [CloneIgnore] ZelUnitState home = ZelUnitState.Fresh;
    /// <summary>The pool whose state array holds this unit at <see cref="slot"/>; null while the unit keeps its own.</summary>
    [CloneIgnore] internal ZelPool? store;
    [CloneIgnore] internal int slot = -1;

    /// <summary>Puts the unit's state into the pool's array, at a place kept for it from then on.</summary>
    internal int Enter(ZelPool pool)
    {
        if (store == pool) return slot;
        var s = S;
        slot = pool.NewSlot();
        pool.states[slot] = s;
        store = pool;
        return slot;
    }

    internal ref ZelUnitState S
    {
        get
        {
            var p = store;
            if (p != null) return ref p.states[slot];
            return ref home;
        }
    }

    /// <summary>Where it set out (or was last passed on from).</summary>
    public ZelBuild? from { get => S.from; set => S.from = value; }
    public ZelBuild? target { get => S.target; set => S.target = value; }
    // Links of the arrival queue of the target (see ZelUnitQueue); the front-of-stream walk follows sNext.
    [CloneIgnore] internal ZelPlayer? sNext;
    public eCamp eCamp { get => S.camp; set => S.camp = value; }
    /// <summary>World units per second.</summary>
    public float speed { get => S.speed; set => S.speed = value; }
    /// <summary>Extra travel time for the next move (the start offset), seconds.</summary>
    public float startTime { get => S.startTime; set => S.startTime = value; }
    public bool isDeath { get => S.isDeath; set => S.isDeath = value; }
    /// <summary>Shown as far as the unit knows: set with <see cref="Visible"/> and by the pool, so the step need not read the object.</summary>
    internal bool shown { get => S.shown; set => S.shown = value; }
    public int atk { get; set; }
    public int def { get; set; }
    public int hp { get; set; }
    public MeshFilter? mFilter;
    /// <summary>Unit meshes by camp: 0 Main, 1 Green, 2 Yellow, 3 Red.</summary>
    public Mesh[] meshs = Array.Empty<Mesh>();
    /// <summary>The turn towards the target as a matrix, made once a leg for the drawing.</summary>
    [CloneIgnore] internal Matrix4x4 turn = Matrix4x4.Identity;
    /// <summary>The turn towards the target; the transform takes it when read, as with the position.</summary>
    [CloneIgnore] Quaternion rot = Quaternion.Identity;
    [CloneIgnore] bool unturned;
    [CloneIgnore] internal ZelUnitQueue? queue;
    [CloneIgnore] internal int queueFrom;
    [CloneIgnore] internal ZelPlayer? qPrev, qNext, sPrev;

    /// <summary>The next unit in the target's queue that left from the same building.</summary>
    public ZelPlayer? NextFromSameSource => sNext;

    public bool Visible
    {
        get => SceneObject.ActiveSelf;
        set
        {
            shown = value;
            SceneObject.SetActive(value);
        }
    }

    public Vector3 position => S.at;

    /// <summary>Where it walks to: its target's position when it set out (buildings stand still during a match).</summary>
    internal Vector3 Goal => S.goal;

    /// <summary>Places the unit at a world position (its transform follows when read).</summary>
    public void MoveTo(Vector3 p)
    {
        ref var s = ref S;
        s.at = p;
        s.unplaced = true;
    }

    // The transform is written when someone reads it, not at every step: the drawing reads the unit itself.
    protected override void Awake() => Transform.KeepPositionIn(this);

    void ITransformSource.BringIn()
    {
        ref var s = ref S;
        if (s.unplaced)
        {
            s.unplaced = false;
            Transform.Position = s.at;
        }
        if (unturned)
        {
            unturned = false;
            Transform.Rotation = rot;
        }
    }

    public void Init(ZelLine line, float s)
    {
        int mi = (int)eCamp - 1;
        if (mFilter != null && mi >= 0 && mi < meshs.Length) mFilter.mesh = meshs[mi];
        ref var st = ref S;
        st.startTime = s;
        var target = st.target!;
        target.enemys?.Add(this);
        (atk, def, hp) = Stats(st.from!.type);
        st.isDeath = false;
        var goal = st.goal = target.pos;
        var at = st.at;
        var d = goal - at;
        d.Y = 0;
        if (d.LengthSquared() > 1e-12f)
        {
            // Every unit of a line walks the same leg: its facing and turn are worked out once for the line.
            ref var leg = ref line.leg;
            if (!leg.Is(at, goal)) leg = ZelLeg.Make(at, goal, d);
            st.facing = leg.facing;
            rot = leg.rot;
            turn = leg.turn;
            unturned = true;
        }
    }

    /// <summary>Attack, defence and strength of a unit sent from a building of this type.</summary>
    public static (int atk, int def, int hp) Stats(eType t) => t switch
    {
        eType.Cylinder => (1, 2, 1),
        eType.Triangle => (2, 1, 1),
        eType.Attack => (2, 1, 2),
        eType.Defense => (2, 2, 1),
        _ => (1, 1, 1),
    };

    /// <summary>Moves by t seconds (plus a pending start offset); arrives one step after reaching the target.</summary>
    public void UpdateLogic(float t) => UpdateLogic(t, anyFrozen: true);

    /// <param name="anyFrozen">Some building may be frozen; when none is, the source's timer is not asked.</param>
    internal void UpdateLogic(float t, bool anyFrozen)
    {
        ref var s = ref S;
        var target = s.target;
        var met = Walk(ref s, t, anyFrozen, out bool arrived);
        if (met != null) OnHit(met);
        else if (arrived) target!.EnterPlayer(this);
    }

    /// <summary>
    /// One move of the unit whose state is s, touching no unit object but the front of the opposite stream:
    /// returns that front when the unit meets it now; arrived only when no front stands in the way.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static ZelPlayer? Walk(ref ZelUnitState s, float t, bool anyFrozen, out bool arrived)
    {
        arrived = false;
        var from = s.from;
        var target = s.target;
        if (s.isDeath || from == null || target == null || (anyFrozen && from.isFrozen)) return null;
        var p0 = s.at;
        var T = s.goal;
        float d = s.startTime + t;
        s.startTime = 0;
        var f = s.facing;
        var p1 = p0 + f * s.speed * d;
        bool there = Along(T - p0, f) <= 0;
        s.at = there ? T : p1;
        s.unplaced = true;
        var camp = s.camp;
        // The front of the opposite stream: the first unit of another camp that set out from our target towards our source.
        var list = from.enemys;
        if (list != null)
        {
            for (var tp = list.FirstFrom(target.id); tp != null; tp = tp.sNext)
            {
                ref var ts = ref tp.S;
                if (ts.target != from || ts.from != target || ts.camp == camp) continue;
                // A front not yet met still keeps the unit from arriving.
                return Along(ts.at - p1, f) <= 0 ? tp : null;
            }
        }
        arrived = there;
        return null;
    }

    /// <summary>
    /// The dot product summed in the order the vector instruction sums it, (x + y) + z; done in scalars, which
    /// take a fraction of its time. The sign of a zero result may differ, which a test against zero cannot see.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static float Along(Vector3 a, Vector3 f) => a.X * f.X + a.Y * f.Y + a.Z * f.Z;

    public void OnHit(ZelPlayer tp)
    {
        if (tp.isDeath) return;
        int h = tp.hp;
        var mid = (tp.S.at + S.at) * 0.5f;
        tp.hp -= hp;
        if (tp.hp <= 0) tp.Clear();
        hp -= h;
        if (hp <= 0) Clear();
        ZelPool.Inst.PlayEffect(mid, 0, 1f);
    }

    public void Clear()
    {
        ref var s = ref S;
        s.isDeath = true;
        var target = s.target;
        s.target = null;
        s.from = null;
        target?.enemys?.Remove(this);
        Visible = false;
    }

    protected override void OnCloned()
    {
        // A copy starts where the original stands, but no pool has handed it out: it keeps its own state.
        home = S;
        store = null;
        slot = -1;
    }
}

/// <summary>
/// What the unit step reads and writes of one unit: its legs' ends, where it stands and faces, how fast it
/// walks, its camp and whether it is gone or shown. The pool keeps these in its list order.
/// </summary>
public struct ZelUnitState
{
    public ZelBuild? from, target;
    /// <summary>World position; the transform follows it only when read.</summary>
    public Vector3 at;
    /// <summary>The target's position, taken when the unit set out: buildings stand still during a match.</summary>
    public Vector3 goal;
    /// <summary>Facing direction, kept so a step costs no trigonometry.</summary>
    public Vector3 facing;
    public float speed, startTime;
    public eCamp camp;
    public bool isDeath;
    /// <summary>Shown as far as the unit knows (set with its object's activation), so the step need not ask the object.</summary>
    public bool shown;
    /// <summary>The transform is behind <see cref="at"/>.</summary>
    internal bool unplaced;

    internal static readonly ZelUnitState Fresh = new() { speed = 10f, facing = Vector3.UnitZ };
}

/// <summary>The facing and turn of a unit walking from one point to another, kept by the line whose units walk it.</summary>
internal struct ZelLeg
{
    public Vector3 from, to, facing;
    public Quaternion rot;
    public Matrix4x4 turn;
    public bool made;

    /// <summary>Made for exactly these two points, to the bit (a signed zero would change a facing's sign).</summary>
    public readonly bool Is(Vector3 a, Vector3 b) => made && Same(from, a) && Same(to, b);

    static bool Same(Vector3 x, Vector3 y) =>
        BitConverter.SingleToInt32Bits(x.X) == BitConverter.SingleToInt32Bits(y.X)
        && BitConverter.SingleToInt32Bits(x.Y) == BitConverter.SingleToInt32Bits(y.Y)
        && BitConverter.SingleToInt32Bits(x.Z) == BitConverter.SingleToInt32Bits(y.Z);

    /// <param name="flat">b - a without its height, not zero.</param>
    public static ZelLeg Make(Vector3 a, Vector3 b, Vector3 flat)
    {
        var r = MathUtil.LookRotation(b - a, Vector3.UnitY);
        return new ZelLeg { from = a, to = b, facing = Vector3.Normalize(flat), rot = r, turn = Matrix4x4.CreateFromQuaternion(r), made = true };
    }
}
