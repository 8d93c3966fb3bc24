using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>One loaded match: its buildings, the camp tallies, the playing time and the logic step.</summary>
public class ZelMapMgr : Behaviour
{
    public ZelMapDataJson? json;
    /// <summary>All buildings; a building's id is its index here. Walls are not in it.</summary>
    public List<ZelBuild> builds = new();
    /// <summary>Buildings held per camp, indexed by <see cref="eCamp"/>.</summary>
    public int[] buildCampValues = new int[5];
    /// <summary>Logic seconds played since Play.</summary>
    public float playTime;

    /// <summary>Game-speed factor of every frame (the HUD's x3 toggle); kept from match to match.</summary>
    public static float DeltaTimeScale = 1f;

    /// <summary>Builds every building's CanLines; computed once, after the colliders are live.</summary>
    public void ReCalcLines()
    {
        for (int a = 0; a < builds.Count; a++)
        {
            var from = builds[a];
            from.CanLines.Clear();
            for (int b = 0; b < builds.Count; b++)
            {
                if (a == b) continue;
                if (CheckToLine(from, builds[b])) from.CanLines.Add(builds[b].id);
            }
        }
    }

    public void CalcLines() { }

    /// <summary>Legal when the straight segment between the two centres crosses no building or wall but the target.</summary>
    public bool CheckToLine(ZelBuild from, ZelBuild target)
    {
        var origin = from.pos;
        var d = target.pos - origin;
        float len = d.Length();
        if (len <= 0) return false;
        // The source's own collider is not hit: the ray starts inside it.
        var hits = Physics.RaycastAll(new Ray(origin, d / len), len, LayerMask.GetMask(ZelTemplates.BuildLayerName));
        return hits.Length == 1;
    }

    public ZelBuild Get(int id) => builds[id];

    public void updateCampValues()
    {
        for (int i = 0; i < buildCampValues.Length; i++) buildCampValues[i] = 0;
        for (int i = 0; i < builds.Count; i++)
        {
            int c = (int)builds[i].camp;
            if (c >= 0 && c < 5) buildCampValues[c]++;
        }
    }
}
