using System.Numerics;

namespace Zelmark.Engine;

public enum FontStyle { Normal = 0, Bold = 1 }

/// <summary>
/// A label: TTF font by resource path, size in canvas units, alignment, colour, wrapping inside the
/// rectangle and optional best fit (the largest size between min and max that fits).
/// </summary>
public class Text : Graphic
{
    public const string DefaultFont = "fonts/DejaVuSans";
    public const string DefaultBoldFont = "fonts/DejaVuSans-Bold";

    public string text = "";
    /// <summary>Resource path of the font (data/ without extension); ignored when <see cref="font"/> is set.</summary>
    public string? fontPath;
    public Font? font;
    public FontStyle fontStyle;
    public int fontSize = 32;
    public TextAlign alignment = TextAlign.UpperLeft;
    public bool wrap = true;
    public float lineSpacing = 1f;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;

    static readonly Dictionary<string, Font?> fonts = new();

    // Layout cache: text is wrapped again only when something it depends on changed.
    [CloneIgnore] string? cacheText;
    [CloneIgnore] float cacheSize, cacheWidth, cacheHeight;
    [CloneIgnore] Font? cacheFont;
    [CloneIgnore] int cacheFontSize;
    [CloneIgnore] string cacheResult = "";
    [CloneIgnore] float cacheResultSize;
    [CloneIgnore] int cacheGeneration = -1;
    [CloneIgnore] List<string> lines = new();

    protected internal override void OnCloned() { lines = new List<string>(); cacheText = null; }

    public Text() { raycastTarget = false; }

    /// <summary>The font drawn: the assigned one, else the one at the font path (loaded once per path).</summary>
    public Font? ActiveFont
    {
        get
        {
            if (font != null) return font;
            var path = fontPath ?? (fontStyle == FontStyle.Bold ? DefaultBoldFont : DefaultFont);
            if (!fonts.TryGetValue(path, out var f))
            {
                f = Resources.Load<Font>(path);
                if (f == null && path != DefaultFont) Log.Warning("font " + path + " missing; using " + DefaultFont);
                fonts[path] = f;
            }
            return f ?? (path != DefaultFont ? Load(DefaultFont) : null);
        }
    }

    static Font? Load(string path)
    {
        if (!fonts.TryGetValue(path, out var f)) fonts[path] = f = Resources.Load<Font>(path);
        return f;
    }

    /// <summary>Lines and pixel size as drawn for a rectangle width and pixel scale.</summary>
    string Layout(float scale, out float pixelSize)
    {
        var rect = rectTransform.Rect;
        var f = ActiveFont;
        if (cacheGeneration == TextMeasure.Generation && cacheText == text && cacheSize == scale && cacheWidth == rect.Width && cacheHeight == rect.Height && cacheFont == f
            && cacheFontSize == (resizeTextForBestFit ? -resizeTextMaxSize * 1000 - resizeTextMinSize : fontSize))
        {
            pixelSize = cacheResultSize;
            return cacheResult;
        }
        float maxW = wrap ? rect.Width * scale : 0;
        float size = fontSize * scale;
        var t = text ?? "";
        if (resizeTextForBestFit)
        {
            int hi = Math.Max(resizeTextMaxSize, resizeTextMinSize), lo = Math.Min(resizeTextMinSize, resizeTextMaxSize);
            int best = lo;
            for (int s = hi; s >= lo; s--)
            {
                TextMeasure.Wrap(f, t, s * scale, maxW, lines);
                var sz = TextMeasure.MeasureLines(f, lines, s * scale, lineSpacing);
                if (sz.Y <= rect.Height * scale + 0.5f && sz.X <= rect.Width * scale + 0.5f && WidestWord(f, t, s * scale) <= rect.Width * scale + 0.5f) { best = s; break; }
            }
            size = best * scale;
        }
        TextMeasure.Wrap(f, t, size, maxW, lines);
        cacheResult = lines.Count == 1 ? lines[0] : string.Join('\n', lines);
        cacheResultSize = size;
        cacheGeneration = TextMeasure.Generation; cacheText = text; cacheSize = scale; cacheWidth = rect.Width; cacheHeight = rect.Height; cacheFont = f;
        cacheFontSize = resizeTextForBestFit ? -resizeTextMaxSize * 1000 - resizeTextMinSize : fontSize;
        pixelSize = size;
        return cacheResult;
    }

    // Best fit never breaks a word.
    static float WidestWord(Font? f, string t, float size)
    {
        float w = 0;
        foreach (var word in t.Split(' ', '\n')) w = MathF.Max(w, TextMeasure.MeasureLine(f, word, size).X);
        return w;
    }

    /// <summary>The font size used after best fit, in canvas units.</summary>
    public float DrawnFontSize
    {
        get
        {
            Layout(1f, out var s);
            return s;
        }
    }

    /// <summary>Width of the text on one line, in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            float w = 0;
            foreach (var l in (text ?? "").Split('\n')) w = MathF.Max(w, TextMeasure.MeasureLine(ActiveFont, l, fontSize).X);
            return w;
        }
    }

    /// <summary>Height of the wrapped text, in canvas units.</summary>
    public float preferredHeight
    {
        get
        {
            var l = TextMeasure.Wrap(ActiveFont, text ?? "", fontSize, wrap ? rectTransform.Rect.Width : 0);
            return TextMeasure.MeasureLines(ActiveFont, l, fontSize, lineSpacing).Y;
        }
    }

    protected internal override void Populate(UIEmitter e)
    {
        if (string.IsNullOrEmpty(text)) return;
        var rt = rectTransform;
        float scale = e.PixelScale(rt);
        var shown = Layout(scale, out var px);
        var r = e.ToItemRect(rt, rt.Rect, out var rot);
        var item = new UIItem
        {
            Kind = UIItemKind.Text, Rect = r, Rotation = rot, Color = DrawColor, Text = shown, Font = ActiveFont,
            FontSize = px, Align = alignment, Wrap = wrap, Grey = IsGrey,
        };
        if (GetComponent<Outline>() is { } o && o.IsActiveAndEnabled)
        {
            item.Outline = o.effectColor;
            item.OutlineWidth = MathF.Max(MathF.Abs(o.effectDistance.X), MathF.Abs(o.effectDistance.Y)) * scale;
        }
        e.Add(item);
    }
}
