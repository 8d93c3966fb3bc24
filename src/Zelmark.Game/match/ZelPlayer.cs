using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>A travelling unit: walks straight to its target, fights the front of the opposite stream, arrives.</summary>
public sealed class ZelPlayer : Component, ITransformSource
{
    // The fields a step reads come first and together: a step walks hundreds of units, and a unit whose
    // step touches one or two cache lines costs a fraction of one that touches five.
    /// <summary>Where it set out (or was last passed on from).</summary>
    public ZelBuild? from;
    public ZelBuild? target;
    // Links of the arrival queue of the target (see ZelUnitQueue); the front-of-stream walk follows sNext.
    [CloneIgnore] internal ZelPlayer? sNext;
    public eCamp eCamp { get; set; }
    /// <summary>World units per second.</summary>
    public float speed { get; set; } = 10f;
    /// <summary>Extra travel time for the next move (the start offset), seconds.</summary>
    public float startTime;
    public bool isDeath;
    /// <summary>The transform is behind <see cref="position"/>: moved since the transform was last read or written.</summary>
    [CloneIgnore] bool unplaced;
    /// <summary>Shown as far as the unit knows: set with <see cref="Visible"/> and by the pool, so the step need not read the object.</summary>
    [CloneIgnore] internal bool shown;
    /// <summary>World position, kept here so a step reads no matrix; the transform follows it.</summary>
    [CloneIgnore] Vector3 at;
    /// <summary>The target's position, taken at <see cref="Init"/>: buildings stand still during a match.</summary>
    [CloneIgnore] Vector3 goal;
    /// <summary>Facing direction, kept so a step costs no trigonometry.</summary>
    Vector3 facing = Vector3.UnitZ;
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

    public Vector3 position => at;

    /// <summary>Where it walks to: its target's position when it set out (buildings stand still during a match).</summary>
    internal Vector3 Goal => goal;

    /// <summary>Places the unit at a world position (its transform follows when read).</summary>
    public void MoveTo(Vector3 p)
    {
        at = p;
        unplaced = true;
    }

    // The transform is written when someone reads it, not at every step: the drawing reads the unit itself.
    protected override void Awake() => Transform.KeepPositionIn(this);

    void ITransformSource.BringIn()
    {
        if (unplaced)
        {
            unplaced = false;
            Transform.Position = at;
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
        startTime = s;
        target!.enemys?.Add(this);
        (atk, def, hp) = Stats(from!.type);
        isDeath = false;
        goal = target.pos;
        var d = goal - at;
        d.Y = 0;
        if (d.LengthSquared() > 1e-12f)
        {
            // Every unit of a line walks the same leg: its facing and turn are worked out once for the line.
            ref var leg = ref line.leg;
            if (!leg.Is(at, goal)) leg = ZelLeg.Make(at, goal, d);
            facing = leg.facing;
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
        if (isDeath || from == null || target == null || (anyFrozen && from.isFrozen)) return;
        var p0 = at;
        var T = goal;
        float d = startTime + t;
        startTime = 0;
        var f = facing;
        var p1 = p0 + f * speed * d;
        bool arrived = Vector3.Dot(T - p0, f) <= 0;
        at = arrived ? T : p1;
        unplaced = true;
        // The front of the opposite stream: the first unit of another camp that set out from our target towards our source.
        var list = from.enemys;
        if (list != null)
        {
            for (var tp = list.FirstFrom(target.id); tp != null; tp = tp.sNext)
            {
                if (tp.target != from || tp.from != target || tp.eCamp == eCamp) continue;
                if (Vector3.Dot(tp.at - p1, f) <= 0) OnHit(tp);
                return;
            }
        }
        if (arrived) target.EnterPlayer(this);
    }

    public void OnHit(ZelPlayer tp)
    {
        if (tp.isDeath) return;
        int h = tp.hp;
        var mid = (tp.at + at) * 0.5f;
        tp.hp -= hp;
        if (tp.hp <= 0) tp.Clear();
        hp -= h;
        if (hp <= 0) Clear();
        ZelPool.Inst.PlayEffect(mid, 0, 1f);
    }

    public void Clear()
    {
        isDeath = true;
        target?.enemys?.Remove(this);
        target = null;
        from = null;
        Visible = false;
    }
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
