/*
 * Feeds made-up frame times to QualityGovernor and checks the level it picks. Frames are judged in
 * windows of 30 against a budget of 1/60 s, about 16.7 ms: a slow window lowers the level, the
 * window after a change is not judged, and the way up needs several windows with time to spare.
 * The governor keeps its state between calls, so the runs of a case form one unbroken stream. A
 * fixed setting ignores the times, and Parse turns a setting's text into its value or null.
 */
using Zelmark.Engine.Raylib;

namespace Zelmark.Tests.Render;

/// <summary>The automatic quality: frame times in, the quality of the next frames out.</summary>
public class QualityGovernorTests
{
    /// <summary>
    /// Constants, since attribute arguments must be known at compile time.
    /// </summary>
    const RenderQuality H = RenderQuality.High, M = RenderQuality.Medium, L = RenderQuality.Low;

    // A run of frames: how many, how long each took (ms), and the quality expected after them.
    public static IEnumerable<object[]> Runs() => new[]
    {
        Case("an idle machine stays high", (600, 10, H)),
        Case("frames a little over budget but under the drop line stay high", (300, 17.2, H)),
        Case("one slow window lowers one step at once", (29, 25, H), (1, 25, M)),
        Case("the window after a change is not judged; still slow after it, the next step", (30, 25, M), (30, 25, M), (30, 25, L), (300, 40, L)),
        Case("one long stall among quick frames changes nothing", (29, 10, H), (1, 500, H), (300, 10, H)),
        // Left high at 25 ms, medium then takes 15: high costs 5/3 of it and fits again once medium takes under 9 ms.
        Case("back up after four windows at which the step above would fit", (30, 25, M), (30, 15, M), (30, 15, M), (90, 8, M), (30, 8, H), (600, 8, H)),
        Case("a drop that stalls caused comes back up soon", (14, 500, H), (16, 5, M), (30, 5, M), (90, 5, M), (30, 5, H)),
        Case("no way back while the step above would not fit", (30, 25, M), (30, 15, M), (30, 15, M), (600, 12, M)),
        Case("a step up that has to come down soon makes the next wait twice as long",
            (30, 25, M), (30, 15, M), (30, 15, M), (120, 8, H), (30, 8, H), (30, 25, M), (30, 15, M), (30, 15, M), (120, 8, M), (120, 8, H)),
        // Frames held to the screen's rate cannot show how much time is left: a long quiet spell tries the step above.
        Case("at the screen's rate a long quiet spell tries the step above", (30, 33.3, M), (30, 16.7, M), (59 * 30, 16.7, M), (30, 16.7, H)),
        Case("low is the floor", (30, 50, M), (30, 50, M), (30, 50, L), (900, 50, L)),
    };

    static object[] Case(string name, params (int Frames, double Ms, RenderQuality After)[] runs) => new object[] { name, runs };

    /// <summary>
    /// The wait upwards can be counted in windows. With medium at 8 ms, high would cost 8 * 5/3 =
    /// 13.3 ms and fits, so the fourth such window raises the level; at 12 ms it would cost 20, and
    /// 600 frames change nothing. After a step up that failed, eight windows are needed. At 16.7 ms
    /// the estimate is over budget, and the level rises only with the 61st window after the drop,
    /// the first of them unjudged.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void Auto_follows_the_frame_times_with_hysteresis(string name, (int Frames, double Ms, RenderQuality After)[] runs)
    {
        // The single stall shows that a plain mean is not what counts: (29 * 10 + 500) / 30 is 26
        // ms, more than the 25 that lowers the level in the next case.
        var g = new QualityGovernor(QualitySetting.Auto, 1.0 / 60);
        int step = 0;
        foreach (var (frames, ms, after) in runs)
        {
            for (int i = 0; i < frames; i++) g.Frame(ms / 1000);
            Assert.True(after == g.Level, $"{name}: after run {step} ({frames} x {ms} ms) {g.Level}, expected {after}");
            step++;
        }
    }

    [Fact]
    public void A_change_is_reported_once_on_the_frame_that_makes_it()
    {
        var g = new QualityGovernor(QualitySetting.Auto, 1.0 / 60);
        var changed = Enumerable.Range(0, 90).Select(_ => g.Frame(0.030)).ToArray();
        // Counted from 0, frame 29 closes the first window, frames 30 to 59 follow the change and
        // are not judged, and frame 89 closes the next window.
        Assert.Equal(new[] { 29, 89 }, changed.Select((c, i) => (c, i)).Where(x => x.c).Select(x => x.i));
        Assert.Equal(L, g.Level);
    }

    [Theory]
    [InlineData(QualitySetting.High, 0.1, H)]
    [InlineData(QualitySetting.Medium, 0.001, M)]
    [InlineData(QualitySetting.Low, 0.001, L)]
    public void A_fixed_setting_holds_whatever_the_frames_take(QualitySetting setting, double seconds, RenderQuality expected)
    {
        var g = new QualityGovernor(setting, 1.0 / 60);
        for (int i = 0; i < 3000; i++) Assert.False(g.Frame(seconds));
        Assert.Equal(expected, g.Level);
    }

    [Theory]
    [InlineData("auto", QualitySetting.Auto)]
    [InlineData(" High ", QualitySetting.High)]
    [InlineData("MEDIUM", QualitySetting.Medium)]
    [InlineData("low", QualitySetting.Low)]
    [InlineData("ultra", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Settings_are_read_by_name(string? text, QualitySetting? expected) => Assert.Equal(expected, QualitySettings.Parse(text));
}
