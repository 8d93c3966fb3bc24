/*
 * Checks countdown timers that store a length, a start delay and a stamp in milliseconds and work
 * out everything else from a clock when they are read. There is no waiting: a test opens a
 * TestEnv, sets the static CDData.time, stamps a timer, moves the clock and reads the results. The
 * order matters, because Set and Reset take the stamp from the clock as it stands at that moment.
 * Scaled timers stretch the span since their stamp, and render timers follow a separate clock that
 * host steps move forward. The extension class at the end reads a timer at another time and puts
 * the shared clock back.
 */
using brio;
using Zelmark.Engine;

namespace Zelmark.Tests.Framework;

public class CDDataTests
{
    [Fact]
    public void Shared_records_and_fresh_records_against_the_logic_clock()
    {
        using var env = new TestEnv();
        CDData.time = 5000;
        Assert.True(new CDData(0, 0).IsComplete);          // stamp 0 is never in the future
        Assert.False(new CDData(-5, 0).IsComplete);
        Assert.True(CDData.Zero.IsComplete);
        Assert.True(CDData.One.IsComplete);
        // Min behaves like the negative-length row in the table below: it runs and shows full
        // progress, yet does not complete.
        Assert.False(CDData.Min.IsComplete);
        Assert.True(CDData.Min.IsRuning);
        Assert.Equal(1f, CDData.Min.progress);
        // With no length there is nothing to divide by, so a running zero-length timer has to
        // report full progress.
        Assert.Equal(1f, new CDData(0, 0).Set(0, 0).progress); // running zero-length timer
    }

    // len, start, stamp clock, read clock → curLength, remindTime, progress, IsRuning, IsComplete
    [Theory]
    [InlineData(1000, 0, 0, 250, 250, 750, 0.25f, true, false)]
    [InlineData(1000, 200, 0, 100, -100, 1100, -0.1f, false, false)]   // inside the start delay
    [InlineData(1000, 200, 0, 200, 0, 1000, 0f, true, false)]
    [InlineData(1000, 200, 0, 1199, 999, 1, 0.999f, true, false)]
    [InlineData(1000, 200, 0, 1200, 1000, 0, 1f, true, true)]           // complete exactly at the end
    [InlineData(1000, 0, 0, 5000, 5000, -4000, 1f, true, true)]         // overdue: negative time left
    [InlineData(-1, 0, 0, 1000000, 1000000, -1000001, 1f, true, false)] // negative length: never completes
    [InlineData(500, -300, 1000, 800, 100, 400, 0.2f, true, false)]     // a negative delay starts early
    [InlineData(1000, 0, int.MaxValue - 1000, int.MaxValue - 1, 999, 1, 0.999f, true, false)]
    [InlineData(1000, 0, int.MaxValue - 1000, int.MaxValue, 1000, 0, 1f, true, true)]
    [InlineData(1000, 0, int.MinValue + 10, int.MinValue + 20, 10, 990, 0.01f, true, false)]
    public void Derived_values(int len, int start, int stampAt, int readAt, int cur, int remind, float progress, bool running, bool complete)
    {
        using var env = new TestEnv();
        CDData.time = stampAt;
        // Set stamps the timer with the current clock, so the read time may only be put in place
        // after this call.
        var cd = new CDData().Set(len, start);
        CDData.time = readAt;
        Assert.Equal(stampAt, cd.creat);
        Assert.Equal(stampAt + start, cd.runTime);
        // The elapsed time is the read clock minus runTime, and the time left is the length minus
        // that. For length 500, delay -300, stamp 1000 and read clock 800, runTime is 700, 100 ms
        // have passed, 400 remain and progress is 0.2.
        Assert.Equal(cur, cd.curLength);
        Assert.Equal(remind, cd.remindTime);
        // Progress is capped at 1 when overdue but not at 0: inside a start delay it goes
        // negative, as in -100 / 1000 = -0.1.
        Assert.Equal(progress, cd.progress, 5);
        Assert.Equal(running, cd.IsRuning);
        Assert.Equal(complete, cd.IsComplete);
    }

    // Seconds to milliseconds: nearest, ties to even.
    [Theory]
    [InlineData(0.0025f, 2)]
    [InlineData(0.0035f, 4)]
    [InlineData(0.0005f, 0)]
    [InlineData(0.0015f, 2)]
    [InlineData(-0.0025f, -2)]
    [InlineData(-0.0035f, -4)]
    [InlineData(0.1f, 100)]
    [InlineData(1f / 3f, 333)]
    [InlineData(1.2344f, 1234)]
    [InlineData(-1.5f, -1500)]
    public void SetF_and_SetLenOnly_round_to_nearest_even(float seconds, int ms)
    {
        using var env = new TestEnv();
        CDData.time = 700;
        var cd = new CDData().SetF(seconds, seconds);
        Assert.Equal((ms, ms, 700), (cd.length, cd.start, cd.creat));
        cd.SetLenOnly(seconds * 2);
        // The expected value goes through ToMs because doubling the rounded milliseconds can
        // differ: 0.0025 s rounds to 2 ms, but 0.005 s is 5 ms, not 4.
        Assert.Equal(CDData.ToMs(seconds * 2), cd.length);
        Assert.Equal((ms, 700), (cd.start, cd.creat)); // the stamp and delay stay
    }

    [Fact]
    public void Catch_up_yields_every_period_with_its_overshoot()
    {
        using var env = new TestEnv();
        // This constructor leaves the stamp at 0 whatever the clock says, so at 1200 the 500 ms
        // timer is 700 ms overdue.
        var cd = new CDData(500, 0);
        CDData.time = 1200;
        Assert.Equal(-700, cd.remindTime);
        var overshoots = new List<int>();
        // Each AddRunLength moves the timer on by one period, so remindTime goes -700, -200, 300
        // and the loop ends after two rounds. The overshoot must be read before the call, which
        // changes it.
        while (cd.IsComplete)
        {
            overshoots.Add(-cd.remindTime);
            cd.AddRunLength();
        }
        Assert.Equal(new[] { 700, 200 }, overshoots);
        Assert.Equal(300, cd.remindTime);
    }

    [Fact]
    public void Operations()
    {
        using var env = new TestEnv();
        CDData.time = 1000;
        var cd = new CDData().Set(400, 100);
        CDData.time = 1300;
        // The text holds delay, length, elapsed time and completion. The stamp is 1000 and the
        // delay 100, so at 1300 the timer has run for 200 of its 400 ms.
        Assert.Equal("(100,400,200,False)", cd.ToString());
        cd.AddLen(-300);
        Assert.Equal("(100,100,200,True)", cd.ToString());
        cd.SetLenOnly(1000);
        Assert.False(cd.IsComplete);

        cd.Clear();
        Assert.True(cd.IsComplete);
        Assert.Equal(0, cd.remindTime);
        // Clear finishes an ordinary timer at once, but a negative length still does not complete
        // after it.
        var neg = new CDData(-1, 0).Clear();
        Assert.False(neg.IsComplete);

        // Reset stamps the timer at 1300. The delay of 100 has survived Clear, so running starts
        // at 1400 and the elapsed time is -100.
        cd.Reset();
        Assert.Equal(1300, cd.creat);
        Assert.Equal(-100, cd.curLength);

        // Equality goes by values, not by reference: two objects match until one length differs by
        // a single millisecond.
        var copy = new CDData().SetCDData(cd);
        Assert.True(copy.Equals(cd));
        copy.AddLen(1);
        Assert.False(copy.Equals(cd));
        Assert.False(cd.Equals(null));

        var scaled = new CDDataScale { scale = 3000 };
        scaled.Set(900, 50);
        // Cloning a scaled timer gives a plain CDData with the same length and delay. The scale is
        // dropped and the stamp is 0, not the 1300 that Set recorded.
        var clone = scaled.Clone();
        Assert.Equal(typeof(CDData), clone.GetType());
        Assert.Equal((900, 50, 0), (clone.length, clone.start, clone.creat));
        Assert.True(clone.IsComplete);   // stamp 0, far in the past of the logic clock
        Assert.Equal("(0,1000,250,False)", new CDData(1000, 0).ToStringAt(250));
    }

    // scale, stamp at, length → clock at which the timer completes
    [Theory]
    [InlineData(2000, 10000, 1000, 10500)]
    [InlineData(500, 10000, 1000, 12000)]
    [InlineData(1000, 10000, 1000, 11000)]
    [InlineData(3000, 0, 1000, 334)]    // 333 × 3 = 999, 334 × 3 = 1002
    [InlineData(1500, 0, 3, 2)]         // 2 ms × 1.5 = 3
    public void Scaled_timer_completes_at(int scale, int stampAt, int len, int completeAt)
    {
        using var env = new TestEnv();
        CDData.time = stampAt;
        var cd = new CDDataScale { scale = scale };
        cd.Set(len, 0);
        // Reading one millisecond early and then on time pins the exact end. The scale is in
        // thousandths: at 500 the clock runs at half speed, so 1000 ms take 2000 and a stamp of
        // 10000 ends at 12000.
        CDData.time = completeAt - 1;
        Assert.False(cd.IsComplete);
        CDData.time = completeAt;
        Assert.True(cd.IsComplete);
    }

    // scale, span since the stamp → extra milliseconds added to the clock (single precision, ties to even)
    [Theory]
    [InlineData(1500, 1, 0)]          // 0.5 → 0
    [InlineData(1500, 3, 2)]          // 1.5 → 2
    [InlineData(1500, 5, 2)]          // 2.5 → 2
    [InlineData(1500, 13, 7)]         // 6500 × 0.001f is just above 6.5 in single precision
    [InlineData(1500, 21, 11)]        // the same for 10500
    [InlineData(500, -13, 7)]         // read before the stamp: (−500) × (−13) = 6500 → 7
    [InlineData(0, 1000, -1000)]
    [InlineData(-1000, 7, -14)]
    public void Scaled_time_uses_single_precision(int scale, int span, int extra)
    {
        using var env = new TestEnv();
        CDData.time = 100000;
        var cd = new CDDataScale { scale = scale };
        cd.Reset();
        CDData.time = 100000 + span;
        // The extra is (scale - 1000) × span × 0.001f, rounded. For scale 1500 and span 3 that is
        // 500 × 3 = 1500, so 1.5 becomes 2 and the clock reads 100005.
        Assert.Equal(CDData.time + extra, cd.gettime());
        Assert.Equal(CDData.time, cd.curtime()); // stamps are plain logic time
    }

    [Fact]
    public void Changing_the_scale_rescales_the_whole_span()
    {
        using var env = new TestEnv();
        var cd = new CDDataScale();
        Assert.Equal(1000, cd.scale);
        cd.Set(1000, 0);
        CDData.time = 500;
        Assert.Equal(0.5f, cd.progress);
        // The scale is applied on reading to all the time since the stamp, not just to what
        // follows the change. The 500 ms already gone now count as 1000, which completes the
        // timer.
        cd.scale = 2000;
        Assert.True(cd.IsComplete);
        cd.scale = 0;                 // stopped: no time has run at all
        Assert.Equal(0, cd.curLength);
        CDData.time = 1000000;
        Assert.False(cd.IsComplete);
    }

    [Fact]
    public void Logic_timers_wait_for_the_match_and_render_timers_follow_real_time()
    {
        using var env = new TestEnv(frameTime: 0.1f);
        var logic = new CDData().Set(500, 0);
        var render = new CDDataRender(0, 0).Set(500, 0);
        Assert.Equal(0, render.creat);
        // Six steps of 0.1 s move the render clock to 600 ms, past the 500 ms length.
        env.Host.Step(6);
        Assert.False(logic.IsComplete);      // nothing advanced the logic clock
        Assert.True(render.IsComplete);
        Assert.Equal(600, CDDataRender.render_time);
        Assert.Equal(600, render.curLength);
        render.Reset();
        Assert.Equal(600, render.creat);
    }

    /// <summary>A timer on a clock of its own, a second ahead of the logic clock; a scaled one below it.</summary>
    sealed class Ahead : CDData { public override int gettime() => time + 1000; }
    sealed class ScaledAhead : CDDataScale { public override int gettime() => base.gettime() + 1000; }

    [Fact]
    public void A_timer_class_of_its_own_is_measured_by_its_own_clock()
    {
        using var env = new TestEnv();
        CDData.time = 0;
        foreach (var cd in new CDData[] { new Ahead(), new ScaledAhead() })
        {
            cd.Set(1500, 0);
            CDData.time = 600;
            // The stamp comes from plain logic time (0) while the reading comes from the
            // overridden gettime (600 + 1000), so 1600 ms have passed and the timer is 100 over.
            // ScaledAhead agrees because its default scale of 1000 adds nothing.
            Assert.True(cd.IsComplete, cd.GetType().Name);
            Assert.Equal(-100, cd.remindTime);
            // The next timer in the loop must be stamped at 0 again.
            CDData.time = 0;
        }
    }
}

static class CDDataTestExtensions
{
    /// <summary>The text of a timer read at clock t (its stamp at 0).</summary>
    public static string ToStringAt(this CDData cd, int t)
    {
        int old = CDData.time;
        CDData.time = t;
        // ToString reads the clock as it runs, so the text has to be built before the old time is
        // put back for the calling test.
        var s = cd.ToString();
        CDData.time = old;
        return s;
    }
}
