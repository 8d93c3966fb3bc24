using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>One building of the match map: a camp, a unit count growing to a ceiling, its lines and items.</summary>
public partial class ZelBuild : ZelBuildBase
{
    public eType type;
    /// <summary>Index in the map's building list.</summary>
    public int id;
    /// <summary>Ids of the buildings this one may draw a line to, sorted by id.</summary>
    public List<int> CanLines = new();
    public eCamp camp;
    /// <summary>Count at Init.</summary>
    public int startValue;
    /// <summary>AI thinking delay range in seconds (x least, y most).</summary>
    public Vector2 aiMakingTime = new(4, 8);
    /// <summary>Production period at normal speed, seconds.</summary>
    public float interval = 1f;
    public int curValue;
    public int MaxValue = 65;
    public bool isPlaying;
    /// <summary>Round-robin position for passing units on when full.</summary>
    public int lastIndex;

    public static int MaxExport = 3;

    public bool isUpdateRender;
    public int lastMaxExport;

    protected override void OnCloned()
    {
        CanLines = new List<int>(CanLines);
    }

    public override Vector3 pos => Transform.Position;

    public bool isCheif => camp == eCamp.Main;
    public bool isAI => camp is eCamp.Green or eCamp.Yellow or eCamp.Red;
    public bool isFull => curValue == MaxValue;
    public int allCampCount => mgr == null ? 0 : mgr.buildCampValues[(int)camp];
    public int curMaxExport => curValue < 10 ? 1 : curValue >= 120 ? MaxExport : 2;
}
