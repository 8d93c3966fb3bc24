/*
 * Checks that FontFile.Fault returns null for the shipped fonts and a fitting reason for damaged
 * ones. Each row of the damage table takes the bytes of a good font and returns a broken version,
 * mostly by finding a table through the font's directory and overwriting one field. A last test
 * cuts the file at many lengths.
 */
using System.Buffers.Binary;
using Zelmark.Engine;

namespace Zelmark.Tests.Render;

/// <summary>The check a font file passes before the rasteriser, which trusts every offset in it, may read it.</summary>
public class FontFileTests
{
    static byte[] Shipped(string name) => File.ReadAllBytes(Path.Combine(ShippedData.Root, "fonts", name));

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void The_shipped_fonts_pass(string name) => Assert.Null(FontFile.Fault(Shipped(name)));

    /// <summary>Offset of the table directory entry with this tag.</summary>
    static int Entry(byte[] f, string tag)
    {
        // The table count stands at byte 4. The directory starts at byte 12 with 16 bytes per
        // entry, the first four being the tag.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
        for (int i = 0; i < tables; i++)
            if (System.Text.Encoding.ASCII.GetString(f, 12 + 16 * i, 4) == tag) return 12 + 16 * i;
        // Stops a damage row from quietly changing the wrong bytes when its table is absent.
        throw new InvalidOperationException("no table " + tag);
    }

    /// <summary>
    /// Skips the tag and the checksum, four bytes each, to reach the table's offset. Font numbers
    /// are big-endian.
    /// </summary>
    static uint Offset(byte[] f, string tag) => BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(Entry(f, tag) + 8));

    // A damage done to the shipped font, and what the check says of it.
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "empty", f => Array.Empty<byte>(), "too short" },
        { "random bytes", f => new Random(3).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 5000), "not a TrueType font" },
        { "a PNG under the font's name", f => [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, 0, 0], "not a TrueType font" },
        { "cut in the directory", f => f[..40], "table directory cut short" },
        { "cut after the directory", f => f[..3000], "beyond the end of the file" },
        { "cut in the middle", f => f[..(f.Length / 2)], "beyond the end of the file" },
        { "cut by one byte", f => f[..^1], "beyond the end of the file" },
        { "no character map", f => { var c = (byte[])f.Clone(); "xmap"u8.CopyTo(c.AsSpan(Entry(c, "cmap"))); return c; }, "missing" },
        { "a glyph offset past the glyph table", f =>
            {
                var c = (byte[])f.Clone();
                int loca = (int)Offset(c, "loca");
                // This field of the head table tells whether glyph offsets take four bytes or two.
                bool wide = BinaryPrimitives.ReadUInt16BigEndian(c.AsSpan((int)Offset(c, "head") + 50)) != 0;
                // Both branches overwrite entry 10 of the index: 40 / 4 and 20 / 2.
                if (wide) BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(loca + 40), uint.MaxValue);
                else BinaryPrimitives.WriteUInt16BigEndian(c.AsSpan(loca + 20), ushort.MaxValue);
                return c;
            }, "beyond the glyph table" },
        { "more glyphs than the index holds", f =>
            {
                var c = (byte[])f.Clone();
                // The glyph count follows the four-byte version in maxp. The index needs one entry
                // more than there are glyphs, so 65535 glyphs ask for 65536 entries.
                BinaryPrimitives.WriteUInt16BigEndian(c.AsSpan((int)Offset(c, "maxp") + 4), ushort.MaxValue);
                return c;
            }, "glyph index cut short" },
        { "a character map past its table", f =>
            {
                var c = (byte[])f.Clone();
                // After the four-byte cmap header, the first record holds two 16-bit ids and then
                // its offset, at byte 8. This is why the reason names map 0.
                BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan((int)Offset(c, "cmap") + 8), 0x7fffffff);
                return c;
            }, "character map 0 lies beyond" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_font_is_refused_with_the_reason(string what, Func<byte[], byte[]> damage, string why)
    {
        var fault = FontFile.Fault(damage(Shipped("DejaVuSans.ttf")));
        // A null fault means the damaged font passed, and the message then says so.
        Assert.True(fault != null && fault.Contains(why), what + ": " + (fault ?? "passed"));
    }

    [Fact]
    public void Every_cut_of_the_font_is_refused()
    {
        var f = Shipped("DejaVuSans-Bold.ttf");
        // Samples a length every 997 bytes, starting with an empty file. The full length is never
        // reached, so a null result is always wrong here.
        for (int n = 0; n < f.Length; n += 997) Assert.NotNull(FontFile.Fault(f.AsSpan(0, n)));
    }
}
