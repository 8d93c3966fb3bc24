using brio;
using Zelmark.Engine;
using Zelmark.Game;
using Zelmark.Game.Match;
using Zelmark.Game.Services;
using Zelmark.Game.Shell;

namespace Zelmark.Tests;

/// <summary>The one reset of process-wide state leaves nothing of the test before it behind.</summary>
public class ProcessStateTests
{
    /// <summary>Per owner: make its state dirty (returning what it was), then tell whether it is fresh again.</summary>
    static readonly Dictionary<string, (Func<object?> Dirty, Func<object?, bool> Fresh)> Owners = new()
    {
        ["world"] = (() => new SceneObject("left over"), _ => World.Current.Roots.Count == 0),
        ["time"] = (() => { Time.TimeScale = 3f; return null; }, _ => Time.TimeScale == 1f && Time.FrameCount == 0),
        ["input script"] = (() => { Input.Script = s => s; return null; }, _ => Input.Script == null),
        ["screen"] = (() => { Screen.FullScreen = true; return null; }, _ => !Screen.FullScreen),
        ["colliders"] = (() => new SceneObject("box").AddComponent<BoxCollider>(), _ => Physics.ColliderCount == 0),
        ["cameras"] = (() => new SceneObject("cam").AddComponent<Camera>(), _ => Camera.AllCameras.Count == 0),
        ["lighting"] = (() => { Lighting.GroundHeight = 2f; return null; }, _ => Lighting.GroundHeight == 0f),
        ["quit"] = (() => { Application.Quit(3); return null; }, _ => !Application.QuitRequested && Application.ExitCode == 0),
        ["logic clock"] = (() => { CDData.time = 500; return null; }, _ => CDData.time == 0),
        ["second tick"] = (() => { Observer.time = 0.7f; return null; }, _ => Observer.time == 0f),
        ["event bus"] = (() => EventDispather.Instance, was => !ReferenceEquals(was, EventDispather.Instance)),
        ["press state"] = (() => { MousePickEvent.isDowning = true; return null; }, _ => !MousePickEvent.isDowning),
        ["sound switches"] = (() => { PublicAudioPlayer.CloseSound(); return null; }, _ => PublicAudioPlayer.isPlaySound),
        ["generic singleton"] = (() => GMTest.Instance, _ => GMTest.m_instance == null),
        ["GM run flag"] = (() => { ZelMain.IsGMRunning = true; return null; }, _ => !ZelMain.IsGMRunning),
        ["speed factor"] = (() => { ZelMapMgr.DeltaTimeScale = 3f; return null; }, _ => ZelMapMgr.DeltaTimeScale == 1f),
        ["AI scratch"] = (() => { ZelBuild.tempArr.Add(4); return null; }, _ => ZelBuild.tempArr.Count == 0),
        ["settings"] = (() => DBStyle.Inst, was => !ReferenceEquals(was, DBStyle.Inst)),
        ["save key"] = (() => SaveKeyStyle.Inst, was => !ReferenceEquals(was, SaveKeyStyle.Inst)),
        ["level record"] = (() => SDKEventManager.LevelData, was => !ReferenceEquals(was, SDKEventManager.LevelData)),
        ["analytics"] = (() => PellarSDK.Inst, was => !ReferenceEquals(was, PellarSDK.Inst)),
        ["user id"] = (() => { SDKManager.ADID = "someone"; return null; }, _ => SDKManager.ADID == ""),
        ["version settings"] = (() => VersionStyle.Instance, was => !ReferenceEquals(was, VersionStyle.Instance)),
        ["network override"] = (() => { NetReach.Override = NetworkReachability.NotReachable; return null; }, _ => NetReach.Override == null),
    };

    public static IEnumerable<object[]> OwnerNames() => Owners.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(OwnerNames))]
    public void The_reset_puts_every_owner_back_to_a_fresh_start(string owner)
    {
        using var env = new TestEnv();
        var (dirty, fresh) = Owners[owner];
        env.Host.Step(2);
        var was = dirty();
        Assert.False(fresh(was));
        GameStatics.Reset();
        Assert.True(fresh(was));
    }
}
