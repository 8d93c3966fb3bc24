using System.Text;

namespace Zelmark.Engine;

/// <summary>
/// Exceptions the engine caught so that one broken behaviour does not stop the frame (an update, a render
/// collect, a clone callback, a routine, a UI listener). Each place is logged once, with its stack, and
/// counted after that. A window run carries on and says so at exit; headless runs and tests treat any of them
/// as a failure.
/// </summary>
public static class ExceptionSink
{
    /// <summary>One place that threw: what was running, the exception first seen there, how often.</summary>
    public sealed class Place
    {
        public string Where { get; }
        public Exception First { get; }
        public int Count { get; internal set; }
        internal Place(string where, Exception first) { Where = where; First = first; }
        public override string ToString() => Count + " x " + Where + ": " + First.GetType().Name + ": " + First.Message;
    }

    static readonly object gate = new();
    static readonly Dictionary<string, Place> byKey = new();
    static readonly List<Place> places = new();
    static int total;

    /// <summary>Exceptions caught since the start or the last <see cref="Take"/>.</summary>
    public static int Count { get { lock (gate) return total; } }

    public static IReadOnlyList<Place> Places { get { lock (gate) return places.ToArray(); } }

    /// <summary>Counts the exception and logs it the first time its place throws.</summary>
    /// <param name="phase">What the engine was doing ("Update", "render collect", ...).</param>
    /// <param name="owner">Whose code ran (a component, a listener's target); its type names the place.</param>
    public static void Report(string phase, object? owner, Exception e)
    {
        if (Record(phase, owner, e) is Place first)
            Log.Error("exception in " + first.Where + Named(owner) + " at frame " + Time.FrameCount + ": " + e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace);
    }

    /// <summary>
    /// What a reader of a damaged file meets (a file it may not open, a text that is no JSON, a number out of
    /// range): said in a line and gone around. Anything else thrown while reading is a fault of the reader.
    /// </summary>
    public static bool IsDataFault(Exception e) => e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException
        or FormatException or InvalidDataException or NotSupportedException or OverflowException or System.Text.DecoderFallbackException;

    /// <summary>A reader that goes around whatever a file holds still counts a fault of its own here (a test run fails on it).</summary>
    public static void NoteIfNoDataFault(string phase, Exception e)
    {
        if (!IsDataFault(e)) Note(phase, null, e);
    }

    /// <summary>Counts an exception whose catcher logs it in its own words.</summary>
    public static void Note(string phase, object? owner, Exception e) => Record(phase, owner, e);

    /// <returns>The new place when this is the first exception there, else null.</returns>
    static Place? Record(string phase, object? owner, Exception e)
    {
        string where = owner == null ? phase : phase + " of " + OwnerType(owner);
        // The throwing method is part of the place: one behaviour failing in two spots is two faults.
        string key = where + "|" + e.GetType().FullName + "|" + e.TargetSite?.DeclaringType?.FullName + "." + e.TargetSite?.Name;
        lock (gate)
        {
            total++;
            if (byKey.TryGetValue(key, out var p)) { p.Count++; return null; }
            p = new Place(where, e) { Count = 1 };
            byKey[key] = p;
            places.Add(p);
            return p;
        }
    }

    static string OwnerType(object owner) => owner is Delegate d
        ? (d.Target?.GetType() ?? d.Method.DeclaringType)?.Name + "." + d.Method.Name
        : owner.GetType().Name;

    static string Named(object? owner) => owner is Component c && c.SceneObject is SceneObject o ? " (" + o.Name + ")" : "";

    /// <summary>The places caught so far, and forgets them (a test that expects an exception takes it).</summary>
    public static IReadOnlyList<Place> Take()
    {
        lock (gate)
        {
            var all = places.ToArray();
            byKey.Clear(); places.Clear(); total = 0;
            return all;
        }
    }

    /// <summary>"N exceptions caught in M places:" and a line a place, or null when there were none.</summary>
    public static string? Summary()
    {
        lock (gate)
        {
            if (total == 0) return null;
            var sb = new StringBuilder();
            sb.Append(Headline(total, places.Count)).Append(':');
            foreach (var p in places) sb.Append("\n  ").Append(p);
            return sb.ToString();
        }
    }

    public static string Headline(int count, int placeCount) =>
        count + (count == 1 ? " exception" : " exceptions") + " caught in " + placeCount + (placeCount == 1 ? " place" : " places");
}
