namespace Zelmark.Game.Match;

/// <summary>Owner of a building or unit; also the index of everything kept per camp.</summary>
public enum eCamp
{
    None = 0,
    Main = 1,
    Green = 2,
    Yellow = 3,
    Red = 4,
}

/// <summary>Building type: picks the building template and the stats of the units it sends.</summary>
public enum eType
{
    Normal = 0,
    Cylinder = 1,
    Triangle = 2,
    Attack = 3,
    Defense = 4,
}

/// <summary>Map type; one level pack per value.</summary>
public enum eMapType
{
    normal = 0,
    extral = 1,
    instant = 2,
    mini = 3,
}
