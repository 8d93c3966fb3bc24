using System.Runtime.InteropServices;

namespace Zelmark.Engine;

/// <summary>
/// The local time of log lines. On Linux the C library's offset from UTC, asked at each line (so a change of
/// summer time shows at once): the runtime's own time zone (DateTime.Now) takes milliseconds to set up, which
/// the first log line of every start paid. Elsewhere, or without the C library, DateTime.Now.
/// </summary>
internal static partial class LocalClock
{
    [StructLayout(LayoutKind.Sequential)]
    struct Tm
    {
        public int Sec, Min, Hour, Day, Month, Year, WeekDay, YearDay, IsDst;
        public nint GmtOffset;
        public nint Zone;
    }

    [LibraryImport("libc.so.6", EntryPoint = "localtime_r")]
    private static partial nint LocalTime(in long time, out Tm tm);

    static readonly bool fromLibc = OperatingSystem.IsLinux() && Works();

    static bool Works()
    {
        try { return LocalTime(0, out _) != 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    public static DateTime Now()
    {
        if (!fromLibc) return DateTime.Now;
        var utc = DateTime.UtcNow;
        long seconds = (utc.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;
        if (LocalTime(seconds, out var tm) == 0) return DateTime.Now;
        return new DateTime(utc.Ticks + tm.GmtOffset * TimeSpan.TicksPerSecond, DateTimeKind.Local);
    }

    /// <summary>"2026-12-24 14:05:09.123": the log's stamp, written without the culture's formatting machinery.</summary>
    public static string Stamp(DateTime t)
    {
        return string.Create(23, t, static (c, t) =>
        {
            Digits(c[..4], t.Year); c[4] = '-';
            Digits(c.Slice(5, 2), t.Month); c[7] = '-';
            Digits(c.Slice(8, 2), t.Day); c[10] = ' ';
            Digits(c.Slice(11, 2), t.Hour); c[13] = ':';
            Digits(c.Slice(14, 2), t.Minute); c[16] = ':';
            Digits(c.Slice(17, 2), t.Second); c[19] = '.';
            Digits(c.Slice(20, 3), t.Millisecond);
        });
    }

    static void Digits(Span<char> to, int value)
    {
        for (int i = to.Length - 1; i >= 0; i--, value /= 10) to[i] = (char)('0' + value % 10);
    }
}
