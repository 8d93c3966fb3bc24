using System.Globalization;
using Zelmark.Engine;

namespace Zelmark.Game.Services;

/// <summary>Settings of the outside services, and the time stamps analytics records carry.</summary>
public sealed class SDKStyle
{
    /// <summary>Application id handed to the analytics service at its start.</summary>
    public string PellarId = "";

    const string ResPath = "settings/SDKStyle";
    static SDKStyle? inst;

    /// <summary>The settings; a failed load is tried again at the next use.</summary>
    public static SDKStyle? Inst => inst ??= Resources.LoadSettings<SDKStyle>(ResPath);

    /// <summary>Whole UTC seconds since 1970 (truncated).</summary>
    public static long Timestamp => (DateTime.UtcNow.Ticks - 621355968000000000L) / 10000000L;

    /// <summary>
    /// The analytics time stamp. The pattern is the service's own: "mm" after the year is the minute and
    /// "hh" the 12-hour clock; the receiving side expects exactly this.
    /// </summary>
    public static string TimeStr => Format(DateTime.UtcNow);

    public static string Format(DateTime utc) => utc.ToString("yyyy/mm/dd hh:mm:ss", CultureInfo.InvariantCulture);

    internal static void ResetForTests() => inst = null;
}
