using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>Registers the match's templates with the resources (buildings and the wall for now).</summary>
public static class ZelTemplates
{
    public const string BuildLayerName = "Build";
    public const int BuildLayer = 8;
    public const string LineLayerName = "Line";
    public const int LineLayer = 9;
    public const string GroundLayerName = "Ground";
    public const int GroundLayer = 10;

    /// <summary>Size of a building's collider across.</summary>
    public const float BuildSize = 1.2f;
    /// <summary>Size of a wall piece's collider across.</summary>
    public const float WallSize = 0.8f;

    static bool registered;

    public static void EnsureRegistered()
    {
        if (registered && Resources.HasTemplate("builds/wall")) return;
        Register();
    }

    public static void Register()
    {
        registered = true;
        LayerMask.Register(BuildLayerName, BuildLayer);
        LayerMask.Register(LineLayerName, LineLayer);
        LayerMask.Register(GroundLayerName, GroundLayer);
        foreach (var t in Enum.GetValues<eType>())
        {
            var type = t;
            Resources.RegisterTemplate("builds/" + type, () => MakeBuild(type));
        }
        Resources.RegisterTemplate("builds/wall", MakeWall);
    }

    static SceneObject MakeBuild(eType t)
    {
        var go = SceneObject.CreateTemplate(t.ToString());
        go.Layer = BuildLayer;
        var b = go.AddComponent<ZelBuild>();
        b.type = t;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(BuildSize, 2f, BuildSize);
        return go;
    }

    static SceneObject MakeWall()
    {
        var go = SceneObject.CreateTemplate("wall");
        go.Layer = BuildLayer;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(WallSize, 2f, WallSize);
        return go;
    }
}
