using System.Numerics;
using brio;
using Zelmark.Game.Shell;

namespace Zelmark.Game.Match;

/// <summary>
/// A careful player for the GM harness, beside its weighted random one: the player's buildings fall on one
/// target together (the one they can take soonest, by its count, the distance and whether it grows), answer
/// an own building about to fall, hit back at attackers, cut lines that feed nothing, and use the items the
/// player owns. It keeps to the player's own limit of lines a building may send.
/// </summary>
public sealed class ZelCarefulBot
{
    ZelMapMgr? map;
    int focus = -1;
    int focusTime = int.MinValue;
    int itemCheck = int.MinValue, itemUsed = int.MinValue;

    /// <summary>Logic milliseconds between two items, so one threat does not take them all.</summary>
    const int ItemGap = 5000;

    /// <summary>A new target must be this much quicker to take than the current one before the buildings switch.</summary>
    const float Stickiness = 1.35f;

    /// <summary>One turn of the player's building b.</summary>
    public void Think(ZelBuild b)
    {
        var mgr = b.mgr;
        if (mgr == null) return;
        if (mgr != map) { map = mgr; focus = -1; focusTime = int.MinValue; }
        var builds = mgr.builds;
        var target = Focus(mgr);
        if (itemCheck != CDData.time)
        {
            itemCheck = CDData.time;
            UseItems(mgr, target);
        }
        bool reach = target != null && b.CheckToLine(target) && !b.isLink(target);

        // A line to a full own building with nowhere to pass units on feeds nothing. Other lines stay: each
        // new line starts its emission afresh, so switching targets costs more than it gains.
        for (int i = b.lines.Count - 1; i >= 0; i--)
        {
            var t = b.lines[i].target;
            if (t != null && t.camp == b.camp && t.isFull && t.lines.Count == 0) b.RemoveLine(b.lines[i]);
        }
        if (!b.canExport) return;

        // Units cost the building nothing and a line out outproduces growth, so every free slot is used: an
        // attacker hit back, an own building about to fall, the camp's target, the quickest other take, the front.
        ZelBuild? pick = null;
        // A line against an attacker meets its units on the way: the attack stops before it lands.
        for (int i = 0; i < b.CanLines.Count && pick == null; i++)
        {
            var t = builds[b.CanLines[i]];
            if (t.camp != b.camp && t.camp != eCamp.None && !b.isLink(t) && t.isLink(b)) pick = t;
        }
        int worst = 0;
        ZelBuild? rescue = null;
        float bestCost = float.MaxValue;
        float speed = MathF.Max(0.1f, DBStyle.Inst.playerMoveSpeed);
        for (int i = 0; i < b.CanLines.Count && pick == null; i++)
        {
            var t = builds[b.CanLines[i]];
            if (b.isLink(t) || t.camp != b.camp) continue;
            int gap = Threat(t) - t.curValue;
            if (gap > worst) { worst = gap; rescue = t; }
        }
        pick ??= rescue;
        if (pick == null && reach) pick = target;
        if (pick == null)
            for (int i = 0; i < b.CanLines.Count; i++)
            {
                var t = builds[b.CanLines[i]];
                if (b.isLink(t) || t.camp == b.camp) continue;
                float cost = t.curValue + Vector3.Distance(b.pos, t.pos) / speed;
                if (cost < bestCost) { bestCost = cost; pick = t; }
            }
        pick ??= Front(mgr, b, target);
        if (pick != null) b.CreatLine(pick);
    }

    /// <summary>
    /// The items the player owns, used as a careful player would: an own building about to fall freezes the
    /// rivals (or, without a freeze, gets ten units), and a strong rival that is the camp's target is plundered.
    /// </summary>
    void UseItems(ZelMapMgr mgr, ZelBuild? target)
    {
        var shop = DBStyle.Inst.shopData;
        if (shop == null || (long)CDData.time - itemUsed < ItemGap) return;
        ZelBuild? falling = null;
        for (int i = 0; i < mgr.builds.Count && falling == null; i++)
        {
            var b = mgr.builds[i];
            if (b.camp == eCamp.Main && Threat(b) > b.curValue) falling = b;
        }
        if (falling != null)
        {
            if (Owned(shop, eItemBuff.frozen) is ShopItemData freeze)
            {
                mgr.FrozenItems(10000);
                freeze.Use();
                itemUsed = CDData.time;
                return;
            }
            if (Owned(shop, eItemBuff.increase) is ShopItemData more && falling.OnUseItem(more))
            {
                more.Use();
                itemUsed = CDData.time;
                return;
            }
        }
        if (target != null && target.camp != eCamp.None && target.curValue >= PlunderWorth
            && Owned(shop, eItemBuff.plunder) is ShopItemData plunder && target.OnUseItem(plunder))
        {
            plunder.Use();
            itemUsed = CDData.time;
        }
    }

    /// <summary>A rival building with this many units is worth a plunder.</summary>
    const int PlunderWorth = 15;

    static ShopItemData? Owned(ZelShopData shop, eItemBuff buff)
    {
        for (int i = 0; i < shop.items.Count; i++)
            if (shop.items[i].eBuff == buff && shop.items[i].num > 0) return shop.items[i];
        return null;
    }

    /// <summary>Units of other camps on their way to b.</summary>
    static int Threat(ZelBuild b)
    {
        var list = b.enemys;
        if (list == null) return 0;
        int n = 0;
        foreach (var u in list)
            if (u.eCamp != b.camp && !u.isDeath) n += u.atk;
        return n;
    }

    /// <summary>The own building next to b, not full, that stands nearest the target (where units are wanted).</summary>
    static ZelBuild? Front(ZelMapMgr mgr, ZelBuild b, ZelBuild? target)
    {
        if (target == null) return null;
        ZelBuild? best = null;
        float bestDist = Vector3.Distance(b.pos, target.pos);
        for (int i = 0; i < b.CanLines.Count; i++)
        {
            var t = mgr.builds[b.CanLines[i]];
            if (t.camp != b.camp || t.isFull) continue;
            float d = Vector3.Distance(t.pos, target.pos);
            if (d < bestDist) { bestDist = d; best = t; }
        }
        return best;
    }

    /// <summary>The building the player's camp falls on: the one its buildings can take soonest. Chosen once a logic step.</summary>
    ZelBuild? Focus(ZelMapMgr mgr)
    {
        int now = CDData.time;
        var builds = mgr.builds;
        if (focusTime == now) return focus >= 0 ? builds[focus] : null;
        focusTime = now;
        float speed = MathF.Max(0.1f, DBStyle.Inst.playerMoveSpeed);
        int best = -1;
        float bestCost = float.MaxValue, currentCost = float.MaxValue;
        for (int i = 0; i < builds.Count; i++)
        {
            var t = builds[i];
            if (t.camp == eCamp.Main) continue;
            float rate = 0, travel = 0;
            int reachers = 0;
            for (int k = 0; k < builds.Count; k++)
            {
                var s = builds[k];
                if (s.camp != eCamp.Main || !s.CheckToLine(t)) continue;
                reachers++;
                rate += 1000f / s.creatUnitCD * ZelPlayer.Stats(s.type).atk;
                travel += Vector3.Distance(s.pos, t.pos) / speed;
            }
            if (reachers == 0) continue;
            travel /= reachers;
            // A rival building without lines grows while the attack is on its way and under way.
            float growth = t.camp != eCamp.None && t.lines.Count == 0 ? 1f : 0f;
            float net = rate - growth;
            float cost = net <= 0.05f ? 1e6f + t.curValue : (t.curValue + growth * travel) / net + travel;
            if (t.camp != eCamp.None && t.lines.Count > 0) cost *= 0.85f;   // busy elsewhere: weaker than it looks
            if (i == focus) currentCost = cost;
            if (cost < bestCost) { bestCost = cost; best = i; }
        }
        if (focus >= 0 && focus < builds.Count && builds[focus].camp != eCamp.Main && currentCost <= bestCost * Stickiness) best = focus;
        focus = best;
        return best >= 0 ? builds[best] : null;
    }
}
