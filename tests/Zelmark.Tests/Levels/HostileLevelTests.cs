/*
 * Feeds malformed, oversized and out-of-range level texts to the level reader, and huge or
 * non-finite points to the camera framing. One table of texts serves two tests: the first parses
 * them directly, the second wraps the same text as a one-level pack and plays it headless, so the
 * fault must surface both as the reader's error and as the run's result. The camera test compares
 * its result with the framing of an empty field.
 */
using System.Numerics;
using System.Text;
using Zelmark.Commands;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Levels;

/// <summary>Level texts no designer writes: each is refused by the reader and cannot hang or crash a match.</summary>
public sealed class HostileLevelTests
{
    /// <summary>
    /// Two sound buildings, so that in the rows that use them the added part is the only fault.
    /// </summary>
    const string Pair = "[1,0,0,-300,20,50],[2,0,0,300,10,50]";

    static string Many(string item, int n) => string.Join(",", Enumerable.Repeat(item, n));

    /// <summary>
    /// A row holds a level text and a piece of the error expected for it. 40000000 still fits a
    /// 32-bit integer while 2147483648 is one above its maximum, so the refusal has to cover both.
    /// </summary>
    public static TheoryData<string, string> Texts => new()
    {
        { "{\"aidelay\":60,\"ball\":[" + Pair + ",[2,0,40000000,0,10,50]]}", "building 2: (40000000,0) is outside the field" },
        { "{\"aidelay\":60,\"ball\":[" + Pair + ",[2,0,0,2147483648,10,50]]}", "is outside the field" },
        { "{\"aidelay\":60,\"ball\":[" + Pair + ",[2,0,1e12,0,10,50]]}", "is outside the field" },
        { "{\"aidelay\":60,\"ball\":[" + Pair + ",[2,0,-1e308,0,10,50]]}", "is outside the field" },
        { "{\"aidelay\":60,\"ball\":[" + Pair + "],\"wall\":[[0,0],[0,99999]]}", "wall 1: (0,99999) is outside the field" },
        { "{\"\\ud800\":1,\"ball\":[" + Pair + "]}", "unreadable" },
        { "{\"mission\":\"\\ud800\",\"ball\":[" + Pair + "]}", "unreadable" },
        { "{\"ball\":[" + Pair + "],\"x\":" + new string('[', 5000) + new string(']', 5000) + "}", "not JSON" },
        { "{\"ball\":[" + Many("[1,0,0,0,5,5]", 100_000) + "]}", "100000 buildings, more than 64" },
        { "{\"ball\":[" + Pair + "],\"wall\":[" + Many("[0,0]", 100_000) + "]}", "100000 wall pieces, more than 512" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Reader_refuses_with_an_empty_level_and_one_line(string text, string fault)
    {
        using var env = new TestEnv();
        var level = new ZelMapDataJson(text);
        Assert.Contains(fault, level.error);
        Assert.Empty(level.ball);
        Assert.Empty(level.wall);
        Assert.Equal(new[] { level.error }, env.Log.Errors);
        // The checker's strict reading refuses it too, without a log line of its own.
        Assert.NotNull(ZelMapDataJson.Strict(text).error);
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void Played_headless_the_level_is_refused_within_a_few_frames(string text, string fault)
    {
        using var env = new TestEnv();
        var pack = ZelMapDataStyle.FromTexts("hostile", eMapType.mini, Encoding.ASCII.GetByteCount(text).ToString(), Encoding.ASCII.GetBytes(text));
        var results = new List<GMAutoplay.Result>();
        AutoplayRun.Run(eMapType.mini, null, 1, 100f, results, null, pack);
        Assert.Contains(fault, Assert.Single(results).Error);
        // The level was refused before a match could count.
        Assert.Equal(0, results[0].Matches);
    }

    public static TheoryData<float, float> FarPoints => new()
    {
        { 5e7f, 5e7f }, { -3e38f, 0f }, { float.NaN, 1f }, { float.PositiveInfinity, float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(FarPoints))]
    public void Camera_framing_ends_for_any_position_and_frames_the_field(float x, float z)
    {
        var field = ZelLookCamera.Fit();
        var fit = ZelLookCamera.Fit(new[] { new Vector3(x, 0, z) });
        Assert.True(float.IsFinite(fit.Pos.X) && float.IsFinite(fit.Pos.Y) && float.IsFinite(fit.Pos.Z));
        // Nothing placeable: framed like an empty map.
        Assert.Equal(field.Pos, fit.Pos);
    }
}
