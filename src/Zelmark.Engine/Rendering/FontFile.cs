using System.Buffers.Binary;
using System.Globalization;

namespace Zelmark.Engine;

/// <summary>
/// Checks a TrueType file before the font rasteriser reads it: that rasteriser trusts every offset in the file,
/// and a file cut short or garbled made it read past the end and take the process down. The check covers what
/// it reads: the table directory, the tables it needs, the glyph index and the character maps' offsets.
/// </summary>
public static class FontFile
{
    /// <summary>Why the file cannot be used as a font, or null when it can.</summary>
    public static string? Fault(ReadOnlySpan<byte> f)
    {
        if (f.Length < 12) return "too short for a font (" + f.Length.ToString(CultureInfo.InvariantCulture) + " bytes)";
        uint version = U32(f, 0);
        if (version != 0x00010000 && version != 0x74727565 /* true */) return "not a TrueType font";
        int tables = U16(f, 4);
        if (tables == 0 || 12L + 16L * tables > f.Length) return "table directory cut short";
        int cmap = -1, cmapLen = 0, head = -1, headLen = 0, maxp = -1, maxpLen = 0, loca = -1, locaLen = 0, glyf = -1, glyfLen = 0;
        bool hhea = false, hmtx = false;
        for (int i = 0; i < tables; i++)
        {
            int at = 12 + 16 * i;
            uint offset = U32(f, at + 8), length = U32(f, at + 12);
            if ((ulong)offset + length > (ulong)f.Length) return "table " + Tag(f, at) + " lies beyond the end of the file";
            switch (Tag(f, at))
            {
                case "cmap": cmap = (int)offset; cmapLen = (int)length; break;
                case "head": head = (int)offset; headLen = (int)length; break;
                case "maxp": maxp = (int)offset; maxpLen = (int)length; break;
                case "loca": loca = (int)offset; locaLen = (int)length; break;
                case "glyf": glyf = (int)offset; glyfLen = (int)length; break;
                case "hhea": hhea = length >= 36; break;
                case "hmtx": hmtx = true; break;
            }
        }
        if (cmap < 0 || head < 0 || maxp < 0 || loca < 0 || glyf < 0 || !hhea || !hmtx) return "a table a font needs is missing";
        if (headLen < 54 || maxpLen < 6 || cmapLen < 4) return "a table is cut short";
        int glyphs = U16(f, maxp + 4);
        bool longOffsets = U16(f, head + 50) != 0;
        int entry = longOffsets ? 4 : 2;
        if ((long)(glyphs + 1) * entry > locaLen) return "glyph index cut short";
        for (int g = 0; g <= glyphs; g++)
        {
            long o = longOffsets ? U32(f, loca + 4 * g) : 2L * U16(f, loca + 2 * g);
            if (o > glyfLen) return "glyph " + g.ToString(CultureInfo.InvariantCulture) + " lies beyond the glyph table";
        }
        int maps = U16(f, cmap + 2);
        if (4L + 8L * maps > cmapLen) return "character maps cut short";
        for (int m = 0; m < maps; m++)
            if (U32(f, cmap + 4 + 8 * m + 4) + 4L > cmapLen) return "character map " + m.ToString(CultureInfo.InvariantCulture) + " lies beyond its table";
        return null;
    }

    static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
    static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
    static string Tag(ReadOnlySpan<byte> f, int at) => System.Text.Encoding.ASCII.GetString(f.Slice(at, 4));
}
