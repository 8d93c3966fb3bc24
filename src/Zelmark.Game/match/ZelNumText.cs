namespace Zelmark.Game.Match;

/// <summary>Cached decimal texts of small counts, so a count label changes without allocating.</summary>
public static class ZelNumText
{
    static readonly string[] cache = Build(1024);

    static string[] Build(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    public static string Get(int v) => v >= 0 && v < cache.Length ? cache[v] : v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
