namespace Zelmark.Game.Services;

/// <summary>
/// Bridge to the maker's analytics service. For now it only keeps the custom events it is given, in order,
/// each with a copy of its parameters; the Java side, the common fields and the start-up come later.
/// </summary>
public sealed class PellarSDK
{
    static PellarSDK? inst;
    public static PellarSDK Inst => inst ??= new PellarSDK();

    /// <summary>Every custom event sent, oldest first.</summary>
    public List<(string Name, Dictionary<string, string> Map)> Sent { get; } = new();

    /// <summary>The oldest events are dropped beyond this many, so a long session does not grow without end.</summary>
    public const int MaxKept = 1000;

    public void setCustomEvent(string name, Dictionary<string, string> map)
    {
        if (Sent.Count >= MaxKept) Sent.RemoveAt(0);
        // Callers reuse their maps, so keep a copy.
        Sent.Add((name, new Dictionary<string, string>(map)));
    }

    static readonly Dictionary<string, string> itemMap = new();

    /// <summary>Item-gained report: sent on as the custom event "buy_product".</summary>
    public void onGetItem(string type, string id, int num)
    {
        itemMap.Clear();
        itemMap["product_id"] = id;
        itemMap["amount"] = num.ToString(System.Globalization.CultureInfo.InvariantCulture);
        setCustomEvent("buy_product", itemMap);
    }

    internal static void ResetForTests() => inst = null;
}
