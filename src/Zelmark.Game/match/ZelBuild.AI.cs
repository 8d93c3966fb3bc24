using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Game.Match;

/// <summary>The building's own thinking: computer camps, and the player's camp under the GM harness.</summary>
public partial class ZelBuild
{
    /// <summary>Scratch list of candidate ids, shared by all buildings; valid within one turn only.</summary>
    public static List<int> tempArr = new();

    internal static void ResetStatics()
    {
        tempArr.Clear();
        MaxExport = 3;
    }

    /// <summary>Restarts the thinking timer with a random delay from <see cref="aiMakingTime"/>.</summary>
    public void resetAiCD()
    {
        float r = Rand.Range(aiMakingTime.X, aiMakingTime.Y);
        if (ZelMain.IsGMRunning && camp == eCamp.Main) r = 1f;
        aiCD.scale = spScale;
        aiCD.SetF(r, 0);
    }

    /// <summary>One turn of a computer camp's building: at most one decision about its own lines.</summary>
    public void UpdateAI()
    {
        int d = DBStyle.Inst.GetRandomAi();
        if (d == 0) return;
        if (d == 2)
        {
            // Withdrawing shifts later lines forward: positions 0, 2, 4 … of the list as it was go.
            for (int i = 0; i < lines.Count; i++) RemoveLine(lines[i]);
            return;
        }
        if (!canExport) return;
        var builds = mgr!.builds;
        if (d == 1)
        {
            ZelBuild? best = null;
            float bestDist = float.MaxValue;
            var p = pos;
            for (int i = 0; i < CanLines.Count; i++)
            {
                var b = builds[CanLines[i]];
                if (b.camp == camp || isLink(b)) continue;
                float dist = Vector3.DistanceSquared(b.pos, p);
                if (dist < bestDist) { bestDist = dist; best = b; }
            }
            if (best != null) CreatLine(best);
            return;
        }
        if (d == 3)
        {
            for (int i = 0; i < CanLines.Count; i++)
            {
                var b = builds[CanLines[i]];
                if (b.camp != camp && !isLink(b) && b.isLink(this)) tempArr.Add(b.id);
            }
        }
        else if (d == 4)
        {
            for (int i = 0; i < CanLines.Count; i++)
            {
                var b = builds[CanLines[i]];
                if (b.camp == camp && !isLink(b)) tempArr.Add(b.id);
            }
        }
        else return;
        if (tempArr.Count > 0) CreatLine(builds[tempArr[Rand.Range(0, tempArr.Count)]]);
    }

    /// <summary>One turn of a player building under the GM harness: answer attacks, take neutrals, then weaker rivals.</summary>
    public void UpdateGMAI()
    {
        var builds = mgr!.builds;
        if (!canExport)
        {
            if (Rand.Value >= 0.05f) return;
            for (int i = 0; i < lines.Count; i++)
                if (lines[i].target != null && lines[i].target!.camp != eCamp.Main) return;
            if (lines.Count > 0)
            {
                var l = lines[Rand.Range(0, lines.Count)];
                var t = l.target;
                if (t != null && t.camp == camp && t.isFull) RemoveLine(l);
            }
        }
        for (int i = 0; i < CanLines.Count; i++)
        {
            var b = builds[CanLines[i]];
            if (isLink(b)) continue;
            if (b.camp != camp && b.isLink(this))
            {
                CreatLine(b);
                return;
            }
            if (b.camp == eCamp.None) tempArr.Add(b.id);
        }
        if (tempArr.Count == 0)
        {
            for (int i = 0; i < CanLines.Count; i++)
            {
                var b = builds[CanLines[i]];
                if (isLink(b)) continue;
                if (b.camp != camp) { if (b.curValue < curValue) tempArr.Add(b.id); }
                else if (!b.isLink(this)) tempArr.Add(b.id);
            }
        }
        if (tempArr.Count == 0)
        {
            for (int i = 0; i < CanLines.Count; i++)
                if (!isLink(builds[CanLines[i]])) tempArr.Add(CanLines[i]);
        }
        if (tempArr.Count > 0) CreatLine(builds[tempArr[Rand.Range(0, tempArr.Count)]]);
    }
}
