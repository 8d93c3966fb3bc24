using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>Links a building to the manager of its map.</summary>
public class ZelBuildBase : Behaviour
{
    public ZelMapMgr? mgr { get; set; }

    /// <summary>True when the object has a parent object (an editor aid only).</summary>
    public virtual bool isHideInHierarchy => Transform.Parent != null;

    /// <summary>World position of the building's object.</summary>
    public virtual Vector3 pos => Transform.Position;
}
