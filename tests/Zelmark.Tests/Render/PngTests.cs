using Zelmark.Engine;

namespace Zelmark.Tests.Render;

public class PngTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 40)]
    public void Written_pixels_read_back_unchanged(int w, int h)
    {
        var px = new byte[w * h * 4];
        var rnd = new Random(w * 31 + h);
        rnd.NextBytes(px);
        var img = PngReader.Decode(PngWriter.Encode(px, w, h));
        Assert.Equal((w, h), (img.Width, img.Height));
        Assert.Equal(px, img.Pixels);
    }

    [Fact]
    public void File_round_trip_creates_the_folder()
    {
        using var env = new TestEnv();
        var path = Path.Combine(env.UserDir, "sub", "x.png");
        PngWriter.Write(path, new byte[] { 10, 20, 30, 255, 40, 50, 60, 128 }, 2, 1);
        var img = PngReader.Read(path);
        Assert.Equal(((byte)40, (byte)50, (byte)60, (byte)128), img.GetPixel(1, 0));
    }

    public static IEnumerable<object[]> BadFiles()
    {
        var good = PngWriter.Encode(new byte[4 * 4 * 4], 4, 4);
        yield return new object[] { new byte[] { 1, 2, 3 } };
        yield return new object[] { good.Take(good.Length / 2).ToArray() };
        var wrongDepth = (byte[])good.Clone(); wrongDepth[8 + 8 + 8] = 16;
        yield return new object[] { wrongDepth };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Broken_files_are_refused_with_invalid_data(byte[] file)
    {
        Assert.Throws<InvalidDataException>(() => PngReader.Decode(file));
    }

    [Fact]
    public void Writer_refuses_a_short_buffer()
    {
        Assert.Throws<ArgumentException>(() => PngWriter.Encode(new byte[8], 2, 2));
    }
}
