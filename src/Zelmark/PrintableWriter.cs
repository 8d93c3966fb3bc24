using Zelmark.Engine;

namespace Zelmark;

/// <summary>
/// The console's writer, installed once at start: whatever is written (ours, the parser's help and errors, a
/// message quoting a damaged or hostile file) reaches the terminal without control characters that would
/// act there. Line breaks and tabs stay; so does the carriage return of a "\r\n" line end.
/// </summary>
public sealed class PrintableWriter(TextWriter inner) : TextWriter
{
    public override System.Text.Encoding Encoding => inner.Encoding;
    public override IFormatProvider FormatProvider => inner.FormatProvider;

    /// <summary>Wraps the console's output and error writers; one wrapped already is left as it is (a test may run Main many times).</summary>
    public static void Install()
    {
        if (!Installed.TryGetValue(Console.Out, out _))
        {
            Console.SetOut(new PrintableWriter(Console.Out));
            Installed.AddOrUpdate(Console.Out, Installed);
        }
        if (!Installed.TryGetValue(Console.Error, out _))
        {
            Console.SetError(new PrintableWriter(Console.Error));
            Installed.AddOrUpdate(Console.Error, Installed);
        }
    }

    // Console.SetOut hands back a synchronized wrapper of ours: those are the ones remembered.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<TextWriter, object> Installed = new();

    public override void Write(char value) => inner.Write(Shown(value) ? value : '?');

    public override void Write(string? value)
    {
        if (value != null) inner.Write(Clean(value.AsSpan()));
    }

    public override void Write(char[] buffer, int index, int count) => inner.Write(Clean(buffer.AsSpan(index, count)));

    public override void Write(ReadOnlySpan<char> buffer) => inner.Write(Clean(buffer));

    public override void WriteLine() => inner.WriteLine();

    public override void WriteLine(string? value)
    {
        Write(value);
        inner.WriteLine();
    }

    public override void WriteLine(ReadOnlySpan<char> buffer)
    {
        Write(buffer);
        inner.WriteLine();
    }

    public override void Flush() => inner.Flush();

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Flush();
        base.Dispose(disposing);
    }

    static bool Shown(char c) => !char.IsControl(c) || c is '\n' or '\t';

    static string Clean(ReadOnlySpan<char> text)
    {
        int i = 0;
        while (i < text.Length && (Shown(text[i]) || IsLineEndReturn(text, i))) i++;
        if (i == text.Length) return text.ToString();
        var chars = text.ToArray();
        for (; i < chars.Length; i++)
            if (!Shown(chars[i]) && !IsLineEndReturn(text, i)) chars[i] = '?';
        return new string(chars);
    }

    static bool IsLineEndReturn(ReadOnlySpan<char> text, int i) => text[i] == '\r' && i + 1 < text.Length && text[i + 1] == '\n';
}
