using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Shell;

/// <summary>The game as the program starts it, on a headless host: loading screen, main group, HUD.</summary>
public sealed class ShellFixture : IDisposable
{
    public TestEnv Env { get; }
    public HeadlessHost Host { get; }

    /// <param name="before">Runs on the fresh state before start-up (seed the store, set the clock).</param>
    /// <param name="width">Window content size in pixels (540 x 960 by default).</param>
    public ShellFixture(Action? before = null, bool enter = true, int width = 540, int height = 960)
    {
        Env = new TestEnv();
        Host = width == 540 && height == 960 ? Env.Host : new HeadlessHost(1f / 60f, width, height, fresh: false);
        before?.Invoke();
        GameEntry.Start();
        if (enter) Assert.True(Host.StepUntil(() => GameApp.Inst?.entered == true, 200), "start-up never entered the game");
        Host.Step();
    }

    public ZelUIRoot Hud => ZelUIRoot.Inst!;
    public ZelMain Main => ZelMain.Inst!;
    public DBStyle Db => DBStyle.Inst;

    /// <summary>Taps the centre of the topmost visible UI element of that object name.</summary>
    public void Tap(string name)
    {
        var at = ZelUIDump.Find(name);
        Assert.True(at != null, "no visible UI element " + name);
        Host.Tap(at!.Value.X, at.Value.Y);
    }

    public SceneObject Find(string name)
    {
        var t = Hud.Transform.FindDeep(name);
        Assert.True(t != null, "no UI element " + name);
        return t!.SceneObject;
    }

    /// <summary>Whether some object of that name under the HUD is shown.</summary>
    public bool Shown(string name) => Hud.SceneObject.GetComponentsInChildren<Transform>(true).Any(t => t.SceneObject.Name == name && t.SceneObject.ActiveInHierarchy);

    /// <summary>Error lines a test expects; any other error line fails it.</summary>
    public string? ExpectedError;

    public void Dispose()
    {
        // The command line's switches outlive the game's reset; a test that set one puts it back.
        GameOptions.IsGM = false;
        Assert.DoesNotContain(Env.Log.Errors, e => ExpectedError == null || !e.StartsWith(ExpectedError));
        Env.Dispose();
    }
}
