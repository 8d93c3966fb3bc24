using System.Numerics;

namespace Zelmark.Engine;

/// <summary>
/// Measures text for layout (wrapping, best fit, preferred sizes). The desktop backend plugs in the real
/// font metrics; without one an approximation of a sans-serif font is used.
/// </summary>
public static class TextMeasure
{
    /// <summary>Size in pixels of one line of text at a pixel size; null uses the approximation.</summary>
    public static Func<Font?, string, float, Vector2>? Backend { get => backend; set { backend = value; Generation++; } }
    static Func<Font?, string, float, Vector2>? backend;

    /// <summary>Changes whenever the measuring changes, so cached layouts are redone.</summary>
    public static int Generation { get; private set; }

    /// <summary>Distance between the baselines of two lines, in the units of size.</summary>
    public static float LineAdvance(float size, float lineSpacing = 1f) => size * 1.2f * lineSpacing;

    /// <summary>Width and height of one line (no line breaks) at the given pixel size.</summary>
    public static Vector2 MeasureLine(Font? font, string line, float size)
    {
        if (line.Length == 0) return new Vector2(0, size);
        if (Backend != null)
        {
            try { return Backend(font, line, size); } catch (Exception e) { Backend = null; ExceptionSink.Report("text measure", null, e); }
        }
        return new Vector2(Approximate(line, font?.Name?.Contains("Bold", StringComparison.OrdinalIgnoreCase) == true) * size, size);
    }

    /// <summary>Width in ems of a line in DejaVu Sans-like proportions.</summary>
    static float Approximate(string line, bool bold)
    {
        float w = 0;
        foreach (var ch in line)
        {
            w += ch switch
            {
                ' ' => 0.32f,
                'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.28f,
                'f' or 't' or 'r' or 'I' or '(' or ')' or '[' or ']' => 0.39f,
                'm' or 'w' or 'M' or 'W' => 0.9f,
                >= 'A' and <= 'Z' => 0.7f,
                >= '0' and <= '9' => 0.64f,
                > '\u2E80' => 1.0f,
                _ => 0.6f,
            };
        }
        return bold ? w * 1.08f : w;
    }

    static readonly char[] LineBreaks = { '\n', '\r' };

    /// <summary>Breaks text into lines no wider than maxWidth (pixels); words longer than a line are split.</summary>
    public static List<string> Wrap(Font? font, string text, float size, float maxWidth, List<string>? into = null)
    {
        var lines = into ?? new List<string>();
        lines.Clear();
        // One line that fits: nothing to split (a list cell's caption changing while it scrolls allocates nothing).
        if (text.IndexOfAny(LineBreaks) < 0 && (maxWidth <= 0 || MeasureLine(font, text, size).X <= maxWidth))
        {
            lines.Add(text);
            return lines;
        }
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0 || MeasureLine(font, para, size).X <= maxWidth) { lines.Add(para); continue; }
            var words = para.Split(' ');
            var cur = "";
            foreach (var word in words)
            {
                var tryLine = cur.Length == 0 ? word : cur + " " + word;
                if (MeasureLine(font, tryLine, size).X <= maxWidth) { cur = tryLine; continue; }
                if (cur.Length > 0) { lines.Add(cur); cur = ""; }
                // A word wider than the line is cut where it overflows.
                var w = word;
                while (w.Length > 1 && MeasureLine(font, w, size).X > maxWidth)
                {
                    int n = w.Length - 1;
                    while (n > 1 && MeasureLine(font, w[..n], size).X > maxWidth) n--;
                    lines.Add(w[..n]);
                    w = w[n..];
                }
                cur = w;
            }
            lines.Add(cur);
        }
        return lines;
    }

    /// <summary>Size in pixels of a block of lines.</summary>
    public static Vector2 MeasureLines(Font? font, List<string> lines, float size, float lineSpacing = 1f)
    {
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, MeasureLine(font, l, size).X);
        float h = lines.Count == 0 ? 0 : size + (lines.Count - 1) * LineAdvance(size, lineSpacing);
        return new Vector2(w, h);
    }
}
