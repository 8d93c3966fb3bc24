using Zelmark.Engine;

namespace Zelmark.Game.Match.Levels;

/// <summary>Which buildings of a level may draw lines to which, decided by the game itself: the map is built
/// from the level and its line table computed by ray casts, exactly as a match does.</summary>
public static class LevelJoins
{
    public static bool[,]? Of(ZelMapDataJson level)
    {
        if (level.error != null) return null;
        var mgr = level.Serialize(0, 60f);
        try
        {
            int n = mgr.builds.Count;
            if (n != level.ball.Count) return null;
            mgr.ReCalcLines();
            var j = new bool[n, n];
            foreach (var b in mgr.builds)
                foreach (var t in b.CanLines) j[b.id, t] = true;
            return j;
        }
        finally { SceneObject.DestroyImmediate(mgr.SceneObject); }
    }
}
