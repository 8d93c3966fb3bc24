/*
 * Checks that GameStatics.Reset returns process-wide state to its starting values and that its
 * lists name the classes holding such state. One theory runs once per row of a table: a row's
 * first delegate spoils a static, the reset follows, and the second delegate judges the result. A
 * reflection scan of the engine and game assemblies then looks for assignable static fields in
 * classes that GameStatics does not list. The last tests cover the data folder, which a TestEnv
 * puts back, and a host that outlives a reset.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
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

    /// <summary>
    /// Only the key is handed to the theory, which looks the delegates up again in the table. A row
    /// added there becomes a case with no other change.
    /// </summary>
    public static IEnumerable<object[]> OwnerNames() => Owners.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(OwnerNames))]
    public void The_reset_puts_every_owner_back_to_a_fresh_start(string owner)
    {
        using var env = new TestEnv();
        var (dirty, fresh) = Owners[owner];
        // Frames run before the state is spoiled, so the reset meets a world already in use and
        // not just one changed value.
        env.Host.Step(2);
        var was = dirty();
        // Guards the row itself: if the first delegate changed nothing, the check after the reset
        // would pass whatever the reset did.
        Assert.False(fresh(was));
        GameStatics.Reset();
        // Rows that compare instances need the same object as before: they pass once the property
        // hands out another one. Rows that compare values ignore the argument.
        Assert.True(fresh(was));
    }

    /// <summary>Classes of the engine and the game with a static field that can be assigned.</summary>
    static IEnumerable<Type> WithMutableStatics()
    {
        // One type from each assembly is enough to find it, so a class added to either is scanned
        // without a change here.
        foreach (var asm in new[] { typeof(World).Assembly, typeof(GameStatics).Assembly })
            foreach (var t in asm.GetTypes())
            {
                // Closures and other generated types can hold static caches that nobody could list
                // by hand, so they are passed over.
                if (t.IsEnum || t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.Name.StartsWith('<')) continue;
                // DeclaredOnly ties a field to the class that declares it, so a derived class is
                // not reported for a static of its base.
                var fields = t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                // Constants are literal and static readonly fields are init-only, so neither
                // counts. A readonly list whose contents change is therefore not found by this
                // scan and needs its line in GameStatics by hand.
                if (fields.Any(f => !f.IsLiteral && !f.IsInitOnly)) yield return t.IsGenericType ? t.GetGenericTypeDefinition() : t;
            }
    }

    [Fact]
    public void Every_class_with_mutable_statics_is_reset_or_kept_on_purpose()
    {
        // These Owners are the types listed by GameStatics, not the table above. The set folds
        // duplicates, so its size matches the sum of the three lists only if no type stands in
        // them twice.
        var known = GameStatics.Owners.Concat(GameStatics.Registered).Concat(GameStatics.Kept).ToHashSet();
        var unlisted = WithMutableStatics().Where(t => !known.Contains(t)).Select(t => t.FullName).ToList();
        Assert.True(unlisted.Count == 0, "process-wide state no reset knows of; give each class a line in GameStatics "
            + "(or EngineStatics), or list it there as kept with the reason: " + string.Join(", ", unlisted));
        // And no class listed twice.
        Assert.Equal(known.Count, GameStatics.Owners.Count() + GameStatics.Registered.Count + GameStatics.Kept.Count());
    }

    [Fact]
    public void A_data_folder_set_by_one_test_is_not_the_next_ones()
    {
        string own;
        // A block and not a using declaration, because the environment must be disposed before the
        // folder is compared.
        using (var env = new TestEnv())
        {
            own = AppPaths.DataRoot;
            AppPaths.DataRoot = env.UserDir;
        }
        // Back on the game's own as soon as the test ends: a test with no environment of its own reads it too.
        Assert.Equal(own, AppPaths.DataRoot);
        // Equal paths alone would also pass for a wrong folder, so a settings file must really be
        // there.
        Assert.True(File.Exists(Path.Combine(AppPaths.DataRoot, "settings", "DBStyle.json")));
        // Changed while no environment is open, so nothing is disposed that could undo it: making
        // the next TestEnv has to.
        AppPaths.DataRoot = Path.GetTempPath();
        using var next = new TestEnv();
        Assert.Equal(own, AppPaths.DataRoot);
    }

    sealed class Counter : Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void A_host_made_before_a_reset_runs_the_fresh_world()
    {
        using var env = new TestEnv();
        // The host already exists here, and the object below is created after the reset, so it
        // belongs to the new world.
        GameStatics.Reset();
        var c = new SceneObject("after the reset").AddComponent<Counter>();
        env.Host.Step(2);
        // Exactly one update per step: a host still holding the old world would leave this at 0.
        Assert.Equal(2, c.Updates);
        Assert.Same(World.Current, env.Host.World);
    }
}
