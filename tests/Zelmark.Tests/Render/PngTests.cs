/*
 * Checks that PNG bytes made by the writer come back from the reader as the same RGBA pixels, in
 * memory and through a file. The tests get their bad input by changing or cutting bytes of a good
 * file at fixed header offsets. Two failure rules are kept apart: decoding a broken file throws
 * InvalidDataException, while reading a size from an unusable header gives (0, 0).
 */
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
        // The seed comes from the size, 7 by 3 giving 220, so a failing case repeats with the same
        // bytes.
        var rnd = new Random(w * 31 + h);
        rnd.NextBytes(px);
        var img = PngReader.Decode(PngWriter.Encode(px, w, h));
        Assert.Equal((w, h), (img.Width, img.Height));
        Assert.Equal(px, img.Pixels);
    }

    // The size a picture's header gives, as the resource loader reads it without decoding: (width, height) written, read.
    [Theory]
    [InlineData(7, 3, 7, 3)]
    [InlineData(-1, 3, 0, 0)]
    [InlineData(3, int.MinValue, 0, 0)]
    [InlineData(0, 5, 0, 0)]
    [InlineData(ImageInfo.MaxSide, 1, ImageInfo.MaxSide, 1)]
    [InlineData(ImageInfo.MaxSide + 1, 1, 0, 0)]
    public void A_picture_header_gives_its_size_or_none_when_it_cannot_be_one(int w, int h, int readW, int readH)
    {
        using var env = new TestEnv();
        var file = PngWriter.Encode(new byte[4], 1, 1);
        // In a PNG the width stands at byte 16 and the height at 20, after the 8-byte signature
        // and the header chunk's length and type. The chunk's checksum is not renewed, yet 7 by 3
        // must still be read.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(20), h);
        var path = Path.Combine(env.UserDir, "x.png");
        File.WriteAllBytes(path, file);
        Assert.Equal((readW, readH), ImageInfo.Size(path));
        // Twenty bytes end just before the height.
        File.WriteAllBytes(path, file[..20]);
        Assert.Equal((0, 0), ImageInfo.Size(path));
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
        // Byte 24, right after width and height, is the bit depth.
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
        // 2 by 2 pixels need 16 bytes.
        Assert.Throws<ArgumentException>(() => PngWriter.Encode(new byte[8], 2, 2));
    }
}
