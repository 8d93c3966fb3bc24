using System.Globalization;

namespace Zelmark.Game.Services;

/// <summary>An object on the Java side (the activity, a map built for a call).</summary>
public class JavaObject
{
    public string ClassName { get; }
    public JavaObject(string className) => ClassName = className;
    public override string ToString() => ClassName;
}

/// <summary>A "java.util.HashMap" of strings, built entry by entry with put.</summary>
public sealed class JavaHashMap : JavaObject
{
    public List<KeyValuePair<string, string>> Entries { get; } = new();
    public JavaHashMap() : base("java.util.HashMap") { }

    /// <summary>Puts a key; a key already there keeps its place and takes the new value.</summary>
    public void put(string key, string value)
    {
        for (int i = 0; i < Entries.Count; i++)
            if (Entries[i].Key == key) { Entries[i] = new(key, value); return; }
        Entries.Add(new(key, value));
    }
}

/// <summary>
/// A Java class reached through the bridge. The desktop has no Java side: each static call is recorded with
/// its arguments, and the analytics library's custom event is recorded as the event it carries.
/// </summary>
public sealed class JavaClass
{
    public const string PlayerClass = "zelmark.engine.GamePlayer";

    public string Name { get; }
    public JavaClass(string name) => Name = name;

    public string ShortName => Name[(Name.LastIndexOf('.') + 1)..];

    /// <summary>A static field; the player class's "currentActivity" is the activity hosting the game.</summary>
    public JavaObject GetStatic(string field) => new(Name + "." + field);

    public void CallStatic(string method, params object?[] args)
    {
        if (method == "setCustomEvent" && args.Length == 4 && args[3] is JavaHashMap map)
        {
            AnalyticsRecorder.Record(AnalyticsRecorder.Pellar, Convert.ToString(args[1], CultureInfo.InvariantCulture) ?? "", map.Entries);
            return;
        }
        var ps = new List<KeyValuePair<string, string>>(args.Length);
        for (int i = 0; i < args.Length; i++)
            ps.Add(new("arg" + i.ToString(CultureInfo.InvariantCulture), Text(args[i])));
        AnalyticsRecorder.Record(AnalyticsRecorder.Java, ShortName + "." + method, ps);
    }

    static string Text(object? a) => a switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => a.ToString() ?? "",
    };
}
