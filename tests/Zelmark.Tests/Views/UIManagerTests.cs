/*
 * Checks how UIManager shows, queues, closes and looks up panels by UINameType. Each test builds a
 * ManagerEnv, which registers one template per name, lists the paths in a UIStyle and activates a
 * UIManager holding that style. The tests then go through the static UIManager calls and read the
 * outcome from visibility, from the current or queued panels, and from the event list that
 * LoggedPanel fills. Template registrations and that list are static, so the environment must be
 * built before the first Show and disposed at the end of the test.
 */
using brio;
using Zelmark.Engine;

namespace Zelmark.Tests.Views;

public class LoggedPanel : IUIObject
{
    /// <summary>
    /// Shared by every LoggedPanel, so one list gives the order of events across panels. ManagerEnv
    /// empties it at the start of each test.
    /// </summary>
    public static readonly List<string> Events = new();
    public override void OnShow() => Events.Add("show " + Name);
    public override void OnClose() => Events.Add("close " + Name);
    public override void OnQueueChange(bool v, IUIObject? other)
    {
        Events.Add("queue " + Name + " " + v);
        base.OnQueueChange(v, other);
    }
}

public sealed class ManagerEnv : IDisposable
{
    public readonly TestEnv Env = new();
    public UIManager Manager = null!;

    /// <summary>
    /// The same rank and type go to every template. With no names the style list stays empty, which
    /// is enough for a test that shows no panel.
    /// </summary>
    public ManagerEnv(eQueueType rank, eUIType type = eUIType.Panel, params string[] names)
    {
        Resources.ClearRegistrations();
        LoggedPanel.Events.Clear();
        var style = new UIStyle();
        foreach (var n in names)
        {
            string name = n;
            // The factory only runs when the template is asked for, so rank and type are set on
            // the template itself and the panels made from it carry them.
            Resources.RegisterTemplate("test/" + name, () =>
            {
                var t = SceneObject.CreateTemplate(name);
                var p = t.AddComponent<LoggedPanel>();
                p.eRankType = rank;
                p.eType = type;
                return t;
            });
            style.uiList.Add("test/" + name);
        }
        var canvas = ViewFixtures.Root();
        var go = SceneObject.CreateUI("UIRoot", canvas.Transform);
        // Kept inactive until the style and both canvases are assigned, because the manager reads
        // them once it wakes. Activating earlier would start it with those fields still unset.
        go.SetActive(false);
        Manager = go.AddComponent<UIManager>();
        Manager.mStyle = style;
        Manager.PanelCanvas = SceneObject.CreateUI("PanelCanvas", go.Transform).Transform;
        Manager.SceneCanvas = SceneObject.CreateUI("SceneCanvas", go.Transform).Transform;
        go.SetActive(true);
    }

    public void Dispose()
    {
        // Registrations are static and would otherwise reach the next test. Env goes last, as it
        // was created first, by its field initialiser.
        Resources.ClearRegistrations();
        Env.Dispose();
    }
}

public class UIManagerTests
{
    [Theory]
    [InlineData(eUIType.Panel)]
    [InlineData(eUIType.Scene)]
    public void Only_closes_the_current_one_first(eUIType type)
    {
        using var m = new ManagerEnv(eQueueType.Only, type, "CouponPanel", "ShopBuyPanel");
        var a = UIManager.Show(UINameType.CouponPanel, 7)!;
        Assert.Equal(7, a.param);
        Assert.Same(type == eUIType.Panel ? m.Manager.PanelCanvas : m.Manager.SceneCanvas, a.Transform.Parent);
        var b = UIManager.Show(UINameType.ShopBuyPanel)!;
        Assert.False(a.Visible);
        Assert.True(b.Visible);
        // The order matters as much as the content: the old panel's close is logged before the new
        // panel's show.
        Assert.Equal(new[] { "show CouponPanel", "close CouponPanel", "show ShopBuyPanel" }, LoggedPanel.Events);
        Assert.Same(b, type == eUIType.Panel ? UIManager.CurPanel : UIManager.CurScene);
        UIManager.Close(UINameType.ShopBuyPanel);
        Assert.Null(type == eUIType.Panel ? UIManager.CurPanel : UIManager.CurScene);
    }

    [Fact]
    public void Queue_hides_the_head_and_brings_it_back()
    {
        using var m = new ManagerEnv(eQueueType.Queue, eUIType.Panel, "CouponPanel", "ShopBuyPanel");
        var a = UIManager.Show(UINameType.CouponPanel)!;
        var b = UIManager.Show(UINameType.ShopBuyPanel)!;
        Assert.False(a.Visible);
        Assert.True(b.Visible);
        UIManager.Show(UINameType.ShopBuyPanel); // shown again: not listed twice
        Assert.Equal(2, UIManager.PanelQueue.Count);
        UIManager.Close(UINameType.ShopBuyPanel);
        Assert.False(b.Visible);
        Assert.True(a.Visible);
        // True marks the return to view: closing ShopBuyPanel makes the hidden CouponPanel the
        // visible one again.
        Assert.Contains("queue CouponPanel True", LoggedPanel.Events);
        UIManager.Close(UINameType.CouponPanel);
        Assert.Empty(UIManager.PanelQueue);
    }

    [Fact]
    public void Closing_an_unmade_or_hidden_panel_does_nothing()
    {
        using var m = new ManagerEnv(eQueueType.None, eUIType.Panel, "CouponPanel");
        // No panel has been made yet, so this call passes simply by not throwing.
        UIManager.Close(UINameType.CouponPanel);
        var a = UIManager.Show(UINameType.CouponPanel)!;
        a.Close();
        // Drops the first show and close, so anything in the list afterwards could only come from
        // the second close.
        LoggedPanel.Events.Clear();
        UIManager.Close(UINameType.CouponPanel);
        Assert.Empty(LoggedPanel.Events);
        Assert.Same(a, UIManager.Show(UINameType.CouponPanel)); // made once
        Assert.Same(a, UIManager.Get<LoggedPanel>(UINameType.CouponPanel));
    }

    [Fact]
    public void Unknown_names_are_skipped_with_an_error()
    {
        using var m = new ManagerEnv(eQueueType.None, eUIType.Panel, "CouponPanel", "NoSuchPanel", "1");
        // Only CouponPanel is a usable name here. The numeric text "1" is refused as well,
        // although Enum.Parse by itself accepts numbers.
        Assert.True(m.Env.Log.Contains("InitUIDataError: Requested value 'NoSuchPanel' was not found.,     name:NoSuchPanel"));
        Assert.Contains(m.Env.Log.Errors, e => e.EndsWith(",     name:1"));
        Assert.NotNull(UIManager.GetData(UINameType.CouponPanel));
        // ShopUIScene is a valid enum value but was not listed in the style, so both lookups give
        // null rather than throwing.
        Assert.Null(UIManager.Show(UINameType.ShopUIScene));
        Assert.Null(UIManager.Get(UINameType.ShopUIScene));
    }

    [Fact]
    public void Mouse_enable_switches_the_dispatcher()
    {
        using var m = new ManagerEnv(eQueueType.None, eUIType.Panel);
        m.Manager.eventSystem = m.Manager.SceneObject.AddComponent<EventSystem>();
        UIManager.MouseEnable(false);
        Assert.False(m.Manager.eventSystem.Enabled);
        UIManager.MouseEnable(true);
        Assert.True(m.Manager.eventSystem.Enabled);
    }
}
