namespace Zelmark.Game.Shell;

/// <summary>The build's version number and its feature switches (the services layer reads them).</summary>
public sealed class VersionStyle
{
    public int build;
    public string productName = "";
    /// <summary>Services switch: off, no ad or analytics service starts.</summary>
    public bool IsGoogle = true;
    public bool IsAppLovin = true;
    public bool IsFacebook = true;

    static VersionStyle? inst;
    internal static void ResetStatics() => inst = null;

    public static VersionStyle Instance => inst ??= new VersionStyle();

    public string version => "1.0";
    public string FullVersion => "1.0." + build.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
