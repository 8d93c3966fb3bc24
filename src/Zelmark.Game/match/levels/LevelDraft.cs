namespace Zelmark.Game.Match.Levels;

/// <summary>A level being laid out by the generator, before it is written as a level text.</summary>
public sealed class LevelDraft
{
    public int mission, time, aidelay, aidelay2, item;
    /// <summary>One entry a building: camp, type, x, z (1/40 units), starting count, ceiling.</summary>
    public List<int[]> ball = new();
    /// <summary>One entry a wall piece: x, z (1/40 units).</summary>
    public List<int[]> wall = new();

    public string ToJson() => ZelMapDataJson.Write(mission, time, aidelay, aidelay2, item, ball, wall);

    /// <summary>The draft as the game reads it.</summary>
    public ZelMapDataJson ToLevel() => ZelMapDataJson.Strict(ToJson());
}
