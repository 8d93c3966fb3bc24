using System.Numerics;
using brio;
using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>A directed link from a building to another, emitting units along it at the owner's period.</summary>
public sealed class ZelLine : Behaviour
{
    public ZelBuild? owner;
    public ZelBuild? target;
    /// <summary>The opposed line of another camp between the same two buildings, if any.</summary>
    public ZelLine? enemyLine;
    public LineRenderer? line;
    /// <summary>Swipe target; enabled only on the player's lines.</summary>
    public BoxCollider? box;
    /// <summary>Emission timer; its length and scale are set by the owner.</summary>
    public CDDataScale cd = new();
    /// <summary>The facing and turn of the units that walk this line, made for the first of them.</summary>
    [CloneIgnore] internal ZelLeg leg;

    protected override void OnCloned() => cd = new CDDataScale();

    public void Init()
    {
        cd.Reset();
        var a = owner!.pos;
        var b = target!.pos;
        if (line != null)
        {
            ZelMatArrays.Apply(line, ZelPool.Inst.GetLineMaterial(owner.camp));
            Draw(a, b);
        }
        if (owner.camp == eCamp.Main)
        {
            Transform.Position = (a + b) * 0.5f;
            Transform.LookAt(b);
            if (box != null)
            {
                box.Size = new Vector3(0.2f, 0.5f, Vector3.Distance(a, b));
                box.Center = Vector3.Zero;
                box.Enabled = true;
            }
        }
        else if (box != null) box.Enabled = false;
    }

    void Draw(Vector3 a, Vector3 b)
    {
        if (line == null) return;
        line.positionCount = 2;
        line.SetPosition(0, a);
        line.SetPosition(1, b);
    }

    /// <summary>Emits every unit that fell due, each advanced by its own overdue time.</summary>
    public void UpdateLogic()
    {
        while (cd.IsComplete)
        {
            var u = CreatPlayer(-cd.remindTime * 0.001f);
            if (u != null) cd.AddRunLength();
            else
            {
                // The camp is at its unit cap: try again one full period from now.
                cd.Reset();
                return;
            }
        }
    }

    public ZelPlayer? CreatPlayer(float start)
    {
        var u = ZelPool.Inst.Creat(owner!.camp, owner.allCampCount);
        if (u == null) return null;
        u.from = owner;
        u.eCamp = owner.camp;
        u.target = target;
        u.MoveTo(owner.pos);
        u.Init(this, start);
        return u;
    }

    /// <summary>Opposed lines are drawn to the midpoint so they meet; units still walk the full way.</summary>
    public void ChangeEnemyLine(ZelLine? tLine)
    {
        enemyLine = tLine;
        if (owner == null || target == null) return;
        var a = owner.pos;
        var b = target.pos;
        Draw(a, tLine == null ? b : (a + b) * 0.5f);
    }

    public void OnRemove()
    {
        if (target != null && owner != null && target.camp != owner.camp) target.OnRemoveHit(this);
    }

    /// <summary>Back to the pool; units already emitted keep going.</summary>
    public void Clear()
    {
        if (enemyLine != null)
        {
            var e = enemyLine;
            enemyLine = null;
            if (e.enemyLine == this) e.ChangeEnemyLine(null);
        }
        if (line != null) line.positionCount = 0;
        if (box != null) box.Enabled = false;
        owner = null;
        target = null;
        ZelPool.Inst.linePool.Release(this);
    }
}
