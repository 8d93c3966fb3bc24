namespace Zelmark.Game.Match;

/// <summary>Progress of one level: its recorded finishing time and the star rating that follows from it.</summary>
public struct DBLevelData
{
    public int id;
    public int type;
    /// <summary>Whole seconds; 0 = never won.</summary>
    public int time;
    /// <summary>Half stars: 0 for a level never won, else 2 … 10.</summary>
    public int star;

    public DBLevelData(int id, int type, int time, int star)
    {
        this.id = id;
        this.type = type;
        this.time = time;
        this.star = star;
    }

    /// <summary>The record of the level before this one in the pack of the current map type.</summary>
    public readonly DBLevelData last => Zelmark.Game.Shell.DBStyle.Inst.curMapDataStyle.GetLvData(id - 1);

    public override readonly string ToString() => "(" + id + "," + type + "," + time + "," + star + ")";
}
