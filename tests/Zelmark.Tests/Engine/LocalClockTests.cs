using System.Globalization;
using Zelmark.Engine;
using Zelmark.Tests.Window;

namespace Zelmark.Tests.Engine;

/// <summary>The local time of log lines, taken from the C library rather than the runtime's time zone.</summary>
[Collection(nameof(LocalClockTests))]
public class LocalClockTests
{
    public static TheoryData<DateTime> Times => new()
    {
        new DateTime(2026, 12, 24, 14, 5, 9, 123),
        new DateTime(2027, 1, 1, 0, 0, 0, 0),
        new DateTime(1999, 10, 31, 23, 59, 59, 999),
        new DateTime(987, 6, 5, 4, 3, 2, 10),
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void The_stamp_is_the_date_and_time_to_the_millisecond(DateTime t) =>
        Assert.Equal(t.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture), LocalClock.Stamp(t));

    [Fact]
    public void Now_is_the_local_time()
    {
        var before = DateTime.Now;
        var now = LocalClock.Now();
        var after = DateTime.Now;
        Assert.InRange(now, before.AddMilliseconds(-1), after.AddMilliseconds(1));
    }

    /// <summary>A zone off UTC by hours and a half (this machine's may be UTC itself, where a wrong sign or unit shows nothing).</summary>
    [Fact]
    public void A_log_line_of_a_run_in_another_time_zone_has_that_zone_s_time()
    {
        // A rule rather than a zone name: the C library reads it without time zone data installed.
        const string zone = "IST-5:30";
        const double hours = 5.5;
        string home = Path.Combine(Path.GetTempPath(), "zelmark-clock-" + Guid.NewGuid().ToString("N"));
        try
        {
            var before = DateTime.UtcNow.AddHours(hours).AddSeconds(-1);
            var r = ZelmarkProcess.Run("", ZelmarkProcess.Patience, new Dictionary<string, string> { ["TZ"] = zone }, "analytics", "--data-dir", home);
            var after = DateTime.UtcNow.AddHours(hours).AddSeconds(1);
            Assert.Equal(0, r.ExitCode);
            string line = File.ReadLines(Path.Combine(home, "zelmark-analytics.log")).First();
            var stamp = DateTime.ParseExact(line[..23], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            Assert.InRange(stamp, before, after);
        }
        finally { if (Directory.Exists(home)) Directory.Delete(home, true); }
    }
}
