/*
 * Turns an input field's caret index into a thin quad over the label, repeating the label's line
 * and alignment arithmetic. InputField creates it beneath its text component and sets its field,
 * and nothing is drawn while CaretVisible is false.
 */
using System.Numerics;

namespace Zelmark.Engine;

/// <summary>The blinking caret of an input field, drawn over its label.</summary>
public sealed class InputCaret : Graphic
{
    public InputField? field;

    protected internal override void Populate(UIEmitter e)
    {
        var f = field;
        if (f == null || !f.CaretVisible || f.textComponent is not { } label) return;
        var rt = label.rectTransform;
        var r = rt.Rect;
        float size = label.fontSize;
        var shown = f.DisplayText;
        // DisplayText is as long as the field's text even for a password, so the index fits it.
        int caret = Math.Clamp(f.caretPosition, 0, shown.Length);
        // Caret on the line it is in (multi-line text keeps its explicit breaks).
        int lineStart = shown.LastIndexOf('\n', Math.Max(0, caret - 1)) + 1;
        // With the caret at 0 the search still looks at index 0, so a text that starts with a line
        // break would give lineStart 1, and the slice from 1 to 0 below would throw.
        if (caret == 0) lineStart = 0;
        int lineIndex = shown[..lineStart].Count(ch => ch == '\n');
        int lineEnd = shown.IndexOf('\n', caret); if (lineEnd < 0) lineEnd = shown.Length;
        // Measured at the drawn pixel size: font metrics do not scale exactly.
        float px = e.PixelScale(rt);
        if (px <= 0) return;
        float before = TextMeasure.MeasureLine(label.ActiveFont, shown[lineStart..caret], size * px).X / px;
        float whole = TextMeasure.MeasureLine(label.ActiveFont, shown[lineStart..lineEnd], size * px).X / px;
        int lines = shown.Count(ch => ch == '\n') + 1;
        // One font size for the first line plus one advance for each further line.
        float blockH = size + (lines - 1) * TextMeasure.LineAdvance(size, label.lineSpacing);
        var a = label.alignment;
        float x0 = a switch
        {
            TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => r.X + (r.Width - whole) / 2,
            TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => r.XMax - whole,
            _ => r.X,
        };
        float top = a switch
        {
            TextAlign.MiddleLeft or TextAlign.MiddleCenter or TextAlign.MiddleRight => r.Y + (r.Height + blockH) / 2,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => r.Y + blockH,
            _ => r.YMax,
        };
        float lineTop = top - lineIndex * TextMeasure.LineAdvance(size, label.lineSpacing);
        // At least 2 units wide, so small fonts keep a visible caret.
        var caretRect = new RectF(x0 + before, lineTop - size * 1.1f, MathF.Max(2, size * 0.08f), size * 1.15f);
        e.Quad(rt, caretRect, f.caretColor.WithAlpha(f.caretColor.A * color.A));
    }
}
