/*
 * Builds maps from small JSON texts with ZelMapDataJson.Serialize and checks the resulting
 * buildings, walls, lines and logged errors. Serialize takes the level number and a rate of 60
 * that turns the AI delays into seconds. Map coordinates are divided by 40, and the second one
 * becomes world z. Lines are read from CanLines after ReCalcLines.
 */
using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Match;

namespace Zelmark.Tests.Levels;

public class SerializeTests
{
    [Fact]
    public void Ball_example_with_its_two_errors()
    {
        using var env = new TestEnv();
        var j = new ZelMapDataJson("{\"aidelay\":120,\"aidelay2\":60,\"ball\":[[1,0,400,200,20,50],[7,0,0,0,5,5],[2,9,-400,0,20,50]]}");
        var mgr = j.Serialize(3, 60f);
        Assert.Equal("map_3", mgr.SceneObject.Name);
        Assert.Same(j, mgr.json);
        // Camp 7 drops its row, and later rows close the gap: the third row becomes building 1. An
        // unknown type only falls back to Normal and keeps the building.
        Assert.Equal(2, mgr.builds.Count);
        var (a, b) = (mgr.builds[0], mgr.builds[1]);
        Assert.Equal(("Main_0", 0, eCamp.Main, eType.Normal), (a.SceneObject.Name, a.id, a.camp, a.type));
        Assert.Equal(new Vector3(10, 0, 5), a.pos);
        Assert.Equal((20, 50), (a.startValue, a.MaxValue));
        Assert.Equal(("Green_1", 1, eCamp.Green, eType.Normal), (b.SceneObject.Name, b.id, b.camp, b.type));
        Assert.Equal(new Vector3(-10, 0, 0), b.pos);
        // The range is 120 / 60 = 2 to (120 + 60) / 60 = 3.
        Assert.Equal(new Vector2(2, 3), a.aiMakingTime);
        Assert.Same(mgr, a.mgr);
        Assert.Same(mgr.Transform, a.Transform.Parent);
        Assert.Equal(new[] { "camp>4:7", "Green_1,type:9,camp:2" }, env.Log.Errors.ToArray());
    }

    /// <summary>
    /// Only camp 0 is cut, by integer division: 11 / 3 gives 3 and 2 / 3 gives 0. Camps 1 and 4
    /// keep their value.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 3)]
    [InlineData(0, 2, 0)]
    [InlineData(0, 11, 3)]
    [InlineData(1, 10, 10)]
    [InlineData(4, 2, 2)]
    public void Neutral_buildings_start_with_a_third(int camp, int value, int start)
    {
        using var env = new TestEnv();
        var mgr = new ZelMapDataJson("{\"ball\":[[" + camp + ",0,0,0," + value + ",50]]}").Serialize(0, 60f);
        Assert.Equal(start, mgr.builds[0].startValue);
    }

    [Theory]
    [InlineData(0, "Normal")]
    [InlineData(1, "Cylinder")]
    [InlineData(2, "Triangle")]
    [InlineData(3, "Attack")]
    [InlineData(4, "Defense")]
    public void Each_type_gets_its_template(int type, string name)
    {
        using var env = new TestEnv();
        var mgr = new ZelMapDataJson("{\"ball\":[[3," + type + ",40,-80,5,20]]}").Serialize(0, 60f);
        var b = mgr.builds[0];
        Assert.Equal((eType)type, b.type);
        Assert.Equal(name, b.type.ToString());
        Assert.Equal("Yellow_0", b.SceneObject.Name);
    }

    [Fact]
    public void Walls_stand_under_the_root_and_block_lines()
    {
        using var env = new TestEnv();
        // Two buildings with a wall exactly between them, and a third one off to the side.
        var mgr = new ZelMapDataJson("{\"ball\":[[1,0,0,-200,10,50],[2,0,0,200,10,50],[0,0,300,0,10,50]],"
            + "\"wall\":[[-20,0],[0,0],[20,0]]}").Serialize(0, 60f);
        Assert.Equal(3, mgr.builds.Count);
        // Walls share the root with the buildings and are told apart by having no ZelBuild.
        var walls = mgr.SceneObject.Transform.Children.Select(c => c.SceneObject).Where(o => o.GetComponent<ZelBuild>() == null).ToList();
        Assert.Equal(3, walls.Count);
        // Walls keep the order of the JSON, so the last one stands at 20 / 40 = 0.5.
        Assert.Equal(new Vector3(0.5f, 0, 0), walls[2].Transform.Position);
        mgr.ReCalcLines();
        // The wall cuts 0 from 1, while building 2 at x 300 is reached past its end from both
        // sides. Lines are listed in both directions.
        Assert.Equal(new[] { 2 }, mgr.builds[0].CanLines);
        Assert.Equal(new[] { 2 }, mgr.builds[1].CanLines);
        Assert.Equal(new[] { 0, 1 }, mgr.builds[2].CanLines);
    }

    [Fact]
    public void Deserialize_gives_an_empty_description()
    {
        using var env = new TestEnv();
        var mgr = new ZelMapDataJson("{\"mission\":4,\"ball\":[[1,0,0,0,5,5]]}").Serialize(0, 60f);
        var back = ZelMapDataJson.Deserialize(mgr);
        // The map came from mission 4 with one building, yet neither is carried back, so callers
        // cannot use the result to restore a map.
        Assert.Equal(0, back.mission);
        Assert.Empty(back.ball);
    }
}
