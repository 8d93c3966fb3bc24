/*
 * Checks BoundedRead against real files written to the test environment's user folder and against
 * devices that report no useful length. A read either returns the whole content or throws an
 * IOException whose message names the path and the bound; text is also decoded by its byte order
 * mark.
 */
using System.Text;
using Zelmark.Engine;

namespace Zelmark.Tests.Engine;

/// <summary>A whole file read up to a bound: all of it below, an error naming the sizes above, whatever its length says.</summary>
public class BoundedReadTests
{
    /// <summary>
    /// The bound is inclusive: 10 bytes pass a limit of 10, while 11 are refused.
    /// </summary>
    [Theory]
    [InlineData(0, 10, null)]
    [InlineData(10, 10, null)]
    [InlineData(11, 10, " is 11 bytes, too large for its kind (at most 10)")]
    [InlineData(200_000, 300_000, null)]   // beyond the first buffer of a file whose length is not known
    [InlineData(300_001, 300_000, " is 300001 bytes, too large for its kind (at most 300000)")]
    public void A_file_is_read_whole_up_to_its_bound(int size, int max, string? refused)
    {
        using var env = new TestEnv();
        var path = Path.Combine(env.UserDir, "f.bin");
        var bytes = Enumerable.Range(0, size).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(path, bytes);
        if (refused == null) Assert.Equal(bytes, BoundedRead.Bytes(path, max));
        else Assert.Equal(path + refused, Assert.Throws<IOException>(() => BoundedRead.Bytes(path, max)).Message);
    }

    [SkippableFact]
    public void A_device_that_says_nothing_of_its_length_is_bounded_by_what_it_gives()
    {
        Skip.IfNot(File.Exists("/dev/zero"), "no /dev/zero here");
        // The device never ends, so the message can say just "more than 4096 bytes" where a file's
        // gives its exact size.
        Assert.Equal("/dev/zero is more than 4096 bytes, too large for its kind (at most 4096)",
            Assert.Throws<IOException>(() => BoundedRead.Bytes("/dev/zero", 4096)).Message);
        Assert.Empty(BoundedRead.Bytes("/dev/null", 4096));
    }

    [Theory]
    [InlineData("utf-8")]
    [InlineData("utf-8 mark")]
    [InlineData("utf-16 mark")]
    [InlineData("utf-16 big-endian mark")]
    public void Text_is_read_as_its_byte_order_mark_says(string kind)
    {
        using var env = new TestEnv();
        var path = Path.Combine(env.UserDir, "t.json");
        const string text = "{\"név\": \"中文\"}";
        var enc = kind switch
        {
            "utf-8" => new UTF8Encoding(false),
            "utf-8 mark" => new UTF8Encoding(true),
            "utf-16 mark" => new UnicodeEncoding(false, true),
            _ => (Encoding)new UnicodeEncoding(true, true),
        };
        // GetBytes never writes a mark, so the preamble is put in front by hand; it is empty for
        // plain utf-8. A mark left in the decoded text would fail the comparison below.
        File.WriteAllBytes(path, [.. enc.GetPreamble(), .. enc.GetBytes(text)]);
        Assert.Equal(text, BoundedRead.Text(path, 1000));
    }
}
