using Zelmark.Engine;
using Zelmark.Game.Match;

namespace Zelmark.Commands;

/// <summary>Which buildings of a level may draw lines to which, decided by the game itself: the map is built
/// from the level's text and its line table computed by ray casts, exactly as a match does.</summary>
public static class LevelsJoins
{
    public static bool[,]? Of(LevelsGenerator.Spec s)
    {
        var json = new ZelMapDataJson(s.ToJson());
        if (json.error != null) return null;
        var mgr = json.Serialize(0, 60f);
        try
        {
            int n = mgr.builds.Count;
            if (n != s.ball.Count) return null;
            mgr.ReCalcLines();
            var j = new bool[n, n];
            foreach (var b in mgr.builds)
                foreach (var t in b.CanLines) j[b.id, t] = true;
            return j;
        }
        finally { SceneObject.DestroyImmediate(mgr.SceneObject); }
    }
}
