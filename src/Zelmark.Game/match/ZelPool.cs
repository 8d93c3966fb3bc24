using System.Numerics;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Game.Match;

/// <summary>
/// Owns the reusable objects of a match (units, lines, effects), the per-camp unit cap, the unit step,
/// and the camp materials.
/// </summary>
public class ZelPool : MonoResSingleton<ZelPool>
{
    // The pool's template is registered in code; the singleton runs this before it looks the template up.
    static ZelPool() => ZelTemplates.EnsureRegistered();

    public ZelLine? lineTemp;
    public Transform? lineRoot;
    public Transform? npcRoot;
    /// <summary>Building materials of None, Main, Green, Yellow, Red.</summary>
    public Material? mat1, mat2, mat3, mat4, mat5;
    /// <summary>Glow material by camp index (0 unused).</summary>
    public Material[] mats_glow = Array.Empty<Material>();
    /// <summary>Line material by the owner's camp index.</summary>
    public Material[] lines = Array.Empty<Material>();
    public Transform? effRoot;
    public SceneObject[] effTemps = Array.Empty<SceneObject>();
    public List<SceneObjectPool<Transform>> effPools = new();
    public SceneObjectPool<ZelLine> linePool = null!;
    /// <summary>Every unit handed out and not yet returned, in hand-out order.</summary>
    public List<ZelPlayer> list = new();
    /// <summary>The step's state of every unit this pool handed out, each at the place kept for it.</summary>
    internal ZelUnitState[] states = Array.Empty<ZelUnitState>();
    int slotsUsed;
    /// <summary>The state's place of the unit at the same place in <see cref="list"/>: the step reads no unit object to find it.</summary>
    int[] order = Array.Empty<int>();
    int[] gaps = Array.Empty<int>();
    public ZelCampCounts playerCountDic = new();
    public Dictionary<string, SceneObjectPool<ZelPlayer>> poolDic = new();
    public Material? grayMat;
    /// <summary>Units in the list at the start of the last update.</summary>
    public int num;
    /// <summary>Room made for live units by the last <see cref="Warm"/>; lists that hold units are sized to it.</summary>
    public int unitCapacity;

    const string UnitName = "defcar";

    /// <summary>A shown effect and the frame time at which it goes back to its pool.</summary>
    struct PendingEffect
    {
        public SceneObjectPool<Transform> pool;
        public Transform obj;
        public double until;
    }
    readonly List<PendingEffect> pendingEffects = new();

    public override void Init()
    {
        linePool = new SceneObjectPool<ZelLine>(lineTemp!.SceneObject, null, null, lineRoot, true);
        effPools.Clear();
        foreach (var t in effTemps)
            effPools.Add(new SceneObjectPool<Transform>(t, null, null, effRoot, true));
    }

    /// <summary>The pool of <see cref="UnitName"/>, kept aside: every unit made and returned looks it up.</summary>
    [CloneIgnore] SceneObjectPool<ZelPlayer>? unitPool;

    public SceneObjectPool<ZelPlayer>? getPool(string name)
    {
        if (ReferenceEquals(name, UnitName) && unitPool != null) return unitPool;
        if (poolDic.TryGetValue(name, out var p))
        {
            if (name == UnitName) unitPool = p;
            return p;
        }
        var temp = ResLoad.Inst.LoadGo("Prefabs/" + name, false);
        if (temp == null)
        {
            Log.Error("no assets:" + name);
            return null;
        }
        p = new SceneObjectPool<ZelPlayer>(temp, null, null, npcRoot, true);
        poolDic[name] = p;
        if (name == UnitName) unitPool = p;
        return p;
    }

    /// <summary>Grows the unit and line pools to a match's working size up front, so none is made mid-match.</summary>
    public void Warm(int units, int lineCount)
    {
        // The cap holds per camp when a unit is made: a camp that loses buildings keeps the units already on
        // their way, so the live total can pass the sum of the caps for a while.
        units += units / 2;
        unitCapacity = Math.Max(unitCapacity, units);
        var pool = getPool(UnitName);
        if (pool != null)
        {
            var tmp = ListPool<ZelPlayer>.Get();
            for (int i = pool.countInactive; i < units; i++) tmp.Add(pool.Get());
            for (int i = 0; i < tmp.Count; i++) pool.Release(tmp[i]);
            ListPool<ZelPlayer>.Release(tmp);
            list.EnsureCapacity(units);
            Room(units);
        }
        var lt = ListPool<ZelLine>.Get();
        for (int i = linePool.countInactive; i < lineCount; i++) lt.Add(linePool.Get());
        for (int i = 0; i < lt.Count; i++) linePool.Release(lt[i]);
        ListPool<ZelLine>.Release(lt);
    }

    /// <summary>A unit for the camp, or null at its cap: MaxPlayerCountMultiple (settings) units per building held.</summary>
    public ZelPlayer? Creat(eCamp camp, int buildCount)
    {
        var pool = getPool(UnitName);
        if (pool == null) return null;
        playerCountDic.TryGetValue(camp, out int n);
        if (n >= buildCount * DBStyle.Inst.MaxPlayerCountMultiple) return null;
        var u = pool.Get();
        u.shown = true;
        u.Name = UnitName;
        u.speed = DBStyle.Inst.playerMoveSpeed;
        u.eCamp = camp;
        playerCountDic[camp] = n + 1;
        int at = list.Count;
        Room(at + 1);
        order[at] = u.Enter(this);
        list.Add(u);
        return u;
    }

    void Room(int n)
    {
        if (n > order.Length) Array.Resize(ref order, Math.Max(n, Math.Max(16, order.Length * 2)));
    }

    /// <summary>The step's state of the unit at place i of <see cref="list"/>, read without touching the unit.</summary>
    internal ref readonly ZelUnitState StateAt(int i) => ref states[order[i]];

    /// <summary>Where in <see cref="states"/> the unit at place i of <see cref="list"/> keeps its state (-1 for one gone mid-step).</summary>
    internal int StateSlotAt(int i) => order[i];

    internal int NewSlot()
    {
        if (slotsUsed == states.Length) Array.Resize(ref states, Math.Max(16, states.Length * 2));
        return slotsUsed++;
    }

    public void Release(ZelPlayer p)
    {
        var pool = getPool(p.Name);
        playerCountDic.TryGetValue(p.eCamp, out int n);
        playerCountDic[p.eCamp] = n - 1;
        p.shown = false;
        pool?.Release(p);
    }

    /// <summary>Bumped by <see cref="Clear"/>, which a match ending inside the unit step may call.</summary>
    int clears;

    /// <summary>Steps every live unit, newest first; hidden units go back to the pool.</summary>
    public void UpdateLogic(float t) => UpdateLogic(t, anyFrozen: true);

    /// <param name="anyFrozen">False only when no unit's source is frozen: during the step a freeze can end
    /// (a capture by the player) but none begins, so the answer holds for the whole pass.</param>
    internal void UpdateLogic(float t, bool anyFrozen)
    {
        num = list.Count;
        int gen = clears;
        bool gone = false;
        // The places of the units that left, highest first (the pass runs newest first).
        if (gaps.Length < num) gaps = new int[order.Length];
        int g = 0;
        for (int i = num - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            int k = order[i];
            if (k < 0) continue;
            ref var s = ref states[k];
            // Shown implies visible; only a unit the pool does not know as shown has its object asked.
            if (!s.shown && !list[i].Visible)
            {
                // Left as a gap and closed up in one pass below: removing from the middle at once costs a shift each.
                var u = list[i];
                list[i] = null!;
                order[i] = -1;
                gaps[g++] = i;
                gone = true;
                Release(u);
                continue;
            }
            var target = s.target;
            var met = ZelPlayer.Walk(ref s, t, anyFrozen, out bool arrived);
            // Only a meeting or an arrival asks for the unit's object.
            if (met != null) list[i].OnHit(met);
            else if (arrived) target!.EnterPlayer(list[i]);
        }
        if (gone && gen == clears)
        {
            // The gaps closed up in order, as RemoveAll does: each run between two gaps moves down in one copy,
            // instead of a store (and the collector's note of it) for each unit after the first gap.
            var units = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
            var ord = order.AsSpan();
            int n = units.Length;
            int w = gaps[g - 1];
            for (int j = g - 1; j >= 0; j--)
            {
                int from = gaps[j] + 1, to = j > 0 ? gaps[j - 1] : n;
                if (to <= from) continue;
                units[from..to].CopyTo(units[w..]);
                ord[from..to].CopyTo(ord[w..]);
                w += to - from;
            }
            list.RemoveRange(w, n - w);
        }
    }

    public void Clear()
    {
        clears++;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var u = list[i];
            if (u == null) continue;
            if (!u.isDeath) u.Clear();
            Release(u);
        }
        list.Clear();
        playerCountDic.Clear();
    }

    public Material? GetMaterialByCamp(eCamp camp) => camp switch
    {
        eCamp.Main => mat2,
        eCamp.Green => mat3,
        eCamp.Yellow => mat4,
        eCamp.Red => mat5,
        _ => mat1,
    };

    public Material? GetLineMaterial(eCamp camp) => (int)camp >= 0 && (int)camp < lines.Length ? lines[(int)camp] : null;

    /// <summary>Shows effect number type at pos for t seconds of frame time.</summary>
    public void PlayEffect(Vector3 pos, int type, float t)
    {
        if ((ZelMain.IsGMRunning && DBStyle.Inst.GMTimeScale > 5) || ZelReplayRecorder.Seeking) return;
        var pool = effPools[type];
        var e = pool.Get();
        e.Position = pos;
        pendingEffects.Add(new PendingEffect { pool = pool, obj = e, until = Time.TimeAsDouble + t });
    }

    protected override void Update()
    {
        double now = Time.TimeAsDouble;
        bool gone = false;
        for (int i = pendingEffects.Count - 1; i >= 0; i--)
        {
            var p = pendingEffects[i];
            if (p.obj == null || now + 1e-9 < p.until) continue;
            // Left as a gap and closed up in one pass below: removing from the middle costs a shift each.
            pendingEffects[i] = default;
            gone = true;
            p.pool.Release(p.obj);
        }
        if (!gone) return;
        int w = 0;
        for (int r = 0; r < pendingEffects.Count; r++)
        {
            var p = pendingEffects[r];
            if (p.obj == null) continue;
            pendingEffects[w++] = p;
        }
        pendingEffects.RemoveRange(w, pendingEffects.Count - w);
    }

    /// <summary>Greys a user-interface graphic out (or back to its default material).</summary>
    public void SetUIGray(Graphic g, bool isGray) => g.material = isGray ? grayMat : null;

    /// <summary>The same for every graphic on node's object and below it.</summary>
    public void SetUIGrays(Component node, bool isGray)
    {
        foreach (var g in node.GetComponentsInChildren<Graphic>(true)) SetUIGray(g, isGray);
    }
}
