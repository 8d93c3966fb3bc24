/*
 * Pins what Color.FromHex accepts and how it fails. Accepted text must give the colour that
 * FromBytes builds from the listed bytes, and bad text must raise the exact exception type.
 */
using Zelmark.Engine;

namespace Zelmark.Tests.Render;

public class ColorHexTests
{
    [Theory]
    [InlineData("#ff8000", 255, 128, 0, 255)]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("a0B1c2", 160, 177, 194, 255)]
    [InlineData("##102030", 16, 32, 48, 255)]
    [InlineData("#10203040", 16, 32, 48, 64)]
    [InlineData("#1020304", 16, 32, 48, 255)] // a seventh digit is not an alpha
    [InlineData("#10203040ff", 16, 32, 48, 64)] // past the alpha nothing is read
    public void A_hex_colour_is_read_as_its_bytes(string hex, int r, int g, int b, int a)
    {
        var c = Color.FromHex(hex);
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), c);
    }

    /// <summary>
    /// Fewer than six digits is a range error, while a wrong character is a format error. That
    /// holds in the alpha pair too, and for a 0x prefix.
    /// </summary>
    [Theory]
    [InlineData("#12345", typeof(ArgumentOutOfRangeException))]
    [InlineData("", typeof(ArgumentOutOfRangeException))]
    [InlineData("#zz0000", typeof(FormatException))]
    [InlineData("#0x1234", typeof(FormatException))]
    [InlineData("#102030g0", typeof(FormatException))]
    public void A_colour_that_is_not_hex_fails_as_before(string hex, Type error) =>
        Assert.IsType(error, Record.Exception(() => Color.FromHex(hex)));
}
