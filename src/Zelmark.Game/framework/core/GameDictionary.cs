namespace brio;

/// <summary>A map that can write itself out entry by entry.</summary>
public class GameDictionary<K, V> : Dictionary<K, V> where K : notnull
{
    /// <summary>format ({0} the key, {1} the value) applied to every entry, in the map's order, concatenated.</summary>
    public string ToString(string format)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var (k, v) in this) sb.AppendFormat(format, k, v);
        return sb.ToString();
    }
}
