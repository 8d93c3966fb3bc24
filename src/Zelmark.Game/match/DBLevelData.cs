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

    /// <summary>
    /// The pack of the current map type, where <see cref="last"/> looks up the predecessor. The settings
    /// object sets it at start-up; without one there is no predecessor record (time 0).
    /// </summary>
    public static Func<ZelMapDataStyle?>? CurrentPack;

    /// <summary>The record of the level before this one in the pack of the current map type.</summary>
    public readonly DBLevelData last
    {
        get
        {
            var pack = CurrentPack?.Invoke();
            return pack != null ? pack.GetLvData(id - 1) : new DBLevelData(id - 1, type, 0, 0);
        }
    }

    public override readonly string ToString() => "(" + id + "," + type + "," + time + "," + star + ")";
}
