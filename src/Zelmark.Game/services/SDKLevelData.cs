using System.Globalization;
using System.Text;
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Game.Services;

/// <summary>The record of the level being played: filled while it runs, sent when it ends.</summary>
public sealed class SDKLevelData
{
    /// <summary>Unix seconds at the level's start; kept, not sent.</summary>
    public float level_time_enter;
    public int level_index;
    /// <summary>Whole seconds since program start at the level's start; after sending, the level's duration.</summary>
    public int level_time_count;
    /// <summary>1 won, 0 lost, 2 left with the stop button.</summary>
    public int level_result;
    /// <summary>Lines the player drew in this level.</summary>
    public int connect;
    /// <summary>Lines the player cut in this level.</summary>
    public int cut;
    /// <summary>Items used in this level: only id and num (times used) are set.</summary>
    public List<ShopItemData> list = new();

    public static readonly Dictionary<string, string> dic = new();

    public void UseItem(int id)
    {
        ShopItemData? e = null;
        foreach (var x in list)
            if (x.id == id) { e = x; break; }
        if (e == null)
        {
            e = new ShopItemData { id = id, num = 0 };
            list.Add(e);
        }
        e.num += 1;
    }

    /// <summary>Closes the record, sends it and clears the counters for the next level.</summary>
    public void Send(int result)
    {
        level_time_count = (int)Time.RealtimeSinceStartup - level_time_count;
        level_result = result;
        PellarSDK.Inst.setCustomEvent("enter_level", GetDic());
        list.Clear();
        connect = 0;
        cut = 0;
    }

    public Dictionary<string, string> GetDic()
    {
        var inv = CultureInfo.InvariantCulture;
        dic.Clear();
        dic["level_index"] = level_index.ToString(inv);
        dic["level_duration"] = level_time_count.ToString(inv);
        dic["level_result"] = level_result.ToString(inv);
        dic["connect"] = connect.ToString(inv);
        dic["cut"] = cut.ToString(inv);
        if (list.Count > 0)
        {
            var sb = new StringBuilder("[");
            for (int i = 0; i < list.Count; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append("{\"id\":").Append(list[i].id.ToString(inv)).Append(",\"num\":").Append(list[i].num.ToString(inv)).Append('}');
            }
            dic["costitem"] = sb.Append(']').ToString();
        }
        return dic;
    }
}
