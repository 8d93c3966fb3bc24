namespace Zelmark.Game.Shell;

/// <summary>One owned shop item of the save record: catalogue id and count.</summary>
public sealed class DBShopData
{
    public int id;
    public int num;

    public DBShopData() { }
    public DBShopData(int id, int num) { this.id = id; this.num = num; }
}
