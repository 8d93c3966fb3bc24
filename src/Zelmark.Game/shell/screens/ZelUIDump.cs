/*
 * Walks the scene's transform tree once a frame, turns what is visible into a JSON text and puts
 * that text on disk when it differs from the previous one. LateUpdate drives this: Document calls
 * Elements, which recurses through Walk, adds the map's buildings, and hands the text to Write and
 * WriteTo. Find and FindIn repeat the same visibility rules to give a single point for a name.
 * Rectangles stay in content pixels with a bottom-left origin until WriteRect converts them to
 * window pixels.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Match;

namespace Zelmark.Game.Shell;

/// <summary>
/// Writes what the window shows for tools outside the process: every visible element that takes input or
/// shows text (object name, kind, text, interactable, rectangle in window pixels from the top-left corner)
/// and every building of the map on screen (id, camp, count). Rewritten whenever that changes and at exit.
/// </summary>
public sealed class ZelUIDump : Behaviour
{
    public string path = "";
    /// <summary>
    /// The last document compared, kept without its frame number.
    /// </summary>
    [CloneIgnore] string last = "";
    /// <summary>
    /// Counts successful writes to path; the extra files written beside captures are not included.
    /// </summary>
    [CloneIgnore] int writes;

    public int Writes => writes;

    public static ZelUIDump Install(string file)
    {
        var go = new SceneObject("UIDump");
        SceneObject.DontDestroyOnLoad(go);
        var d = go.AddComponent<ZelUIDump>();
        // Made absolute at once, so a later change of the working directory does not move the
        // output.
        d.path = Path.GetFullPath(file);
        Application.Quitting += d.WriteNow;
        return d;
    }

    /// <summary>
    /// Removes the handler Install added, so the quitting event neither holds nor calls a destroyed
    /// component.
    /// </summary>
    protected override void OnDestroy() => Application.Quitting -= WriteNow;

    protected override void LateUpdate()
    {
        // A picture asked for gets what it shows beside it.
        if (Screen.CaptureRequest is { } shot) WriteTo(shot + ".json", Document(includeFrame: true));
        // The frame number is left out here because it differs each frame and would make every
        // comparison fail.
        var doc = Document(includeFrame: false);
        if (doc == last) return;
        last = doc;
        Write(Document(includeFrame: true));
    }

    /// <summary>
    /// Skips the comparison, so the file left at exit carries the final frame number even if
    /// nothing else changed.
    /// </summary>
    void WriteNow() => Write(Document(includeFrame: true));

    void Write(string text)
    {
        if (WriteTo(path, text)) writes++;
    }

    /// <summary>
    /// Returns false after logging an I/O or access failure, so a locked or forbidden file does not
    /// stop the game; other exceptions pass through.
    /// </summary>
    static bool WriteTo(string path, string text)
    {
        try
        {
            // A bare file name gives an empty directory, which CreateDirectory would reject.
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Readers polling the file never see half a document.
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, text);
            // The temporary file sits in the same directory, so this is a rename that replaces the
            // old document.
            File.Move(tmp, path, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("ui dump not written: " + path + " (" + e.Message + ")");
            return false;
        }
    }

    public readonly record struct Element(string Name, string Kind, string Text, bool Interactable, RectF Rect, RectTransform Source);

    /// <summary>The visible elements in drawing order (later ones lie on top); rectangles in content pixels, origin bottom-left.</summary>
    public static List<Element> Elements()
    {
        var list = new List<Element>();
        // Shared across all roots: a label already reported as the text of a control is not listed
        // again as a separate text.
        var seenTexts = new HashSet<Text>();
        foreach (var root in World.Current.Roots)
        {
            if (!root.ActiveInHierarchy) continue;
            Walk(root.Transform, list, seenTexts, new RectF(0, 0, Screen.Width, Screen.Height));
        }
        return list;
    }

    /// <summary>
    /// Visits a parent before its children, so a button claims its label before the walk reaches
    /// it. The clip is passed by value: a mask narrows it for its own subtree, not for siblings.
    /// </summary>
    static void Walk(Transform t, List<Element> list, HashSet<Text> seen, RectF clip)
    {
        var go = t.SceneObject;
        // Returning here drops the whole subtree, as does a fully transparent group below.
        if (!go.ActiveSelf) return;
        if (go.GetComponent<CanvasGroup>() is { alpha: <= 0 }) return;
        if (t is RectTransform rt)
        {
            // What a mask cuts off, or what lies outside the window, is not visible.
            if (go.GetComponent<RectMask2D>() is { Enabled: true } || go.GetComponent<Mask>() is { Enabled: true }) clip = Intersect(clip, rt.ScreenRect);
            var r = rt.ScreenRect;
            // Strict comparisons, so touching edges do not count: an element starting at x 100 is
            // outside a clip ending at 100.
            bool inside = r.X < clip.XMax && r.XMax > clip.X && r.Y < clip.YMax && r.YMax > clip.Y;
            string? kind = null;
            bool interactable = false;
            Text? text = null;
            if (go.GetComponent<Selectable>() is { } sel && sel.Enabled)
            {
                kind = sel switch { Toggle => "toggle", Slider => "slider", InputField => "input", Dropdown => "dropdown", _ => "button" };
                interactable = sel.IsInteractable();
                // An input field names its own text component, since the first text among its
                // children could be another label.
                text = sel is InputField inp ? inp.textComponent : FirstText(t);
            }
            else if (go.GetComponent<IUIItem>() is { } item && go.GetComponent<IPointerClickHandler>() != null)
            {
                kind = "item";
                interactable = item.interactable;
                // For a level button this is its number: ZelLevelItem with id 2 gives "3".
                text = (item as UITabItem)?.tfInfo ?? FirstText(t);
            }
            else if (go.GetComponent<Text>() is { } label && label.Enabled && !seen.Contains(label) && label.text.Length > 0)
            {
                kind = "text";
                text = label;
            }
            if (kind != null && inside)
            {
                // Marked only when the element is listed, so a label whose control lies outside
                // the clip can still be listed by itself.
                if (text != null) seen.Add(text);
                list.Add(new Element(go.Name, kind, text?.text ?? "", interactable, rt.ScreenRect, rt));
            }
        }
        // Runs even when this element is outside the clip, because a child's rectangle may extend
        // beyond its parent's.
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), list, seen, clip);
    }

    /// <summary>
    /// The far edges are held at or above the near ones, so disjoint rectangles give size zero, not
    /// a negative one: x 0 to 100 with 150 to 200 gives 150 to 150.
    /// </summary>
    static RectF Intersect(RectF a, RectF b) =>
        RectF.MinMax(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Max(MathF.Max(a.X, b.X), MathF.Min(a.XMax, b.XMax)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Min(a.YMax, b.YMax)));

    /// <summary>
    /// Passes over empty texts and returns null when none has content; Walk then reports an empty
    /// string.
    /// </summary>
    static Text? FirstText(Transform t)
    {
        foreach (var x in t.SceneObject.GetComponentsInChildren<Text>(false))
            if (x.text.Length > 0) return x;
        return null;
    }

    /// <summary>The centre of the topmost visible object of that name, listed or not (content pixels, origin bottom-left).</summary>
    public static Vector2? Find(string name)
    {
        Vector2? found = null;
        foreach (var root in World.Current.Roots)
            if (root.ActiveInHierarchy) FindIn(root.Transform, name, new RectF(0, 0, Screen.Width, Screen.Height), ref found);
        return found;
    }

    /// <summary>
    /// Overwrites found on each match, and later objects are drawn on top, so the last match is the
    /// topmost.
    /// </summary>
    static void FindIn(Transform t, string name, RectF clip, ref Vector2? found)
    {
        var go = t.SceneObject;
        if (!go.ActiveSelf || go.GetComponent<CanvasGroup>() is { alpha: <= 0 }) return;
        if (t is RectTransform rt)
        {
            var r = rt.ScreenRect;
            if (go.GetComponent<RectMask2D>() is { Enabled: true } || go.GetComponent<Mask>() is { Enabled: true }) clip = Intersect(clip, r);
            if (go.Name == name && r.X < clip.XMax && r.XMax > clip.X && r.Y < clip.YMax && r.YMax > clip.Y) found = r.Center;
        }
        for (int i = 0; i < t.ChildCount; i++) FindIn(t.GetChild(i), name, clip, ref found);
    }

    /// <summary>
    /// Whole pixels also keep movements too small to change the rounded value from causing a
    /// rewrite. Halves go to the even number: 2.5 gives 2, 3.5 gives 4.
    /// </summary>
    static int Px(float v) => (int)MathF.Round(v);

    string Document(bool includeFrame)
    {
        var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            if (includeFrame) w.WriteNumber("frame", Time.FrameCount);
            w.WriteStartObject("window");
            w.WriteNumber("contentX", Screen.ContentX);
            w.WriteNumber("contentY", Screen.ContentY);
            w.WriteNumber("contentWidth", Screen.Width);
            w.WriteNumber("contentHeight", Screen.Height);
            w.WriteEndObject();
            w.WriteStartArray("elements");
            foreach (var e in Elements())
            {
                w.WriteStartObject();
                w.WriteString("name", e.Name);
                w.WriteString("kind", e.Kind);
                w.WriteString("text", e.Text);
                w.WriteBoolean("interactable", e.Interactable);
                WriteRect(w, e.Rect);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("buildings");
            var zm = ZelMain.Inst;
            var map = zm?.mapMgr;
            // Outside a running match, or with the match camera disabled, the buildings array is
            // still written but stays empty.
            if (zm != null && map != null && zm.isPlaying && zm.mCamera is { Enabled: true })
                foreach (var b in map.builds)
                {
                    var p = ZelInputScript.OnScreen(b.id);
                    w.WriteStartObject();
                    w.WriteNumber("id", b.id);
                    w.WriteString("camp", b.camp.ToString());
                    w.WriteNumber("count", b.curValue);
                    w.WriteNumber("x", Px(Screen.ContentX + p.X));
                    w.WriteNumber("y", Px(Screen.ContentY + Screen.Height - p.Y));
                    w.WriteEndObject();
                }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // Read only after the using block, since disposing the writer flushes its remaining bytes
        // into the stream.
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    static void WriteRect(Utf8JsonWriter w, RectF r)
    {
        w.WriteStartObject("rect");
        w.WriteNumber("x", Px(Screen.ContentX + r.X));
        // The top edge is YMax when y grows upwards, so it becomes the y of the top-left corner:
        // with ContentY 20, height 1000 and YMax 150 the result is 870.
        w.WriteNumber("y", Px(Screen.ContentY + Screen.Height - r.YMax));
        w.WriteNumber("width", Px(r.Width));
        w.WriteNumber("height", Px(r.Height));
        w.WriteEndObject();
    }
}
