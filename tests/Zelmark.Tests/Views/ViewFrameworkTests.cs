/*
 * Checks the base behaviour of views: binding child widgets to fields by name, routing their
 * events to the overrides, closing nested views, and dropping observers on close. MakeView builds
 * a panel whose child names match the fields of RoutedView, and the tests raise widget events or
 * call Show and Close directly. RoutedView and NestedView write to a log, so both the number and
 * the order of calls can be compared.
 */
using brio;
using Zelmark.Engine;

namespace Zelmark.Tests.Views;

public class RoutedView : IUIObject
{
    public Button? btnA, btnB;
    public Toggle? tgSound;
    public InputField? inName;
    public readonly List<string> Log = new();
    public override void OnClick(Button button) => Log.Add("click " + button.Name);
    public override void OnToggle(Toggle toggle, bool b) => Log.Add("toggle " + toggle.Name + " " + b);
    public override void OnEndEdit(InputField input, string v) => Log.Add("edit " + input.Name + " " + v);
    public override void OnClose() => Log.Add("close " + Name);
}

public class NestedView : IUIView
{
    /// <summary>
    /// Must be assigned before the view closes. The nesting test points it at the outer view's log,
    /// so both closings land in one ordered list.
    /// </summary>
    public List<string>? Log;
    public NestedView() => eType = eUIType.View;
    public override void OnClose() => Log!.Add("close " + Name);
}

public class ViewFrameworkTests
{
    static RoutedView MakeView(out SceneObject go)
    {
        var root = ViewFixtures.Root();
        go = SceneObject.CreateUI("Panel", root.Transform);
        // The panel stays inactive while its children and the view are added, so the view wakes
        // with all the widgets in place to be found.
        go.SetActive(false);
        foreach (var n in new[] { "btnA", "btnB", "Close_btn" }) SceneObject.CreateUI(n, go.Transform).AddComponent<Button>();
        SceneObject.CreateUI("tgSound", go.Transform).AddComponent<Toggle>();
        SceneObject.CreateUI("inName", go.Transform).AddComponent<InputField>();
        var v = go.AddComponent<RoutedView>();
        go.SetActive(true);
        return v;
    }

    [Fact]
    public void Widgets_are_bound_by_name_and_routed_once()
    {
        using var env = new TestEnv();
        var v = MakeView(out _);
        Assert.NotNull(v.btnA);
        Assert.NotNull(v.Close_btn);
        v.InitEvent(); // a second routing must not double the listeners
        v.btnA!.onClick.Invoke();
        v.btnB!.onClick.Invoke();
        v.tgSound!.onValueChanged.Invoke(true);
        v.inName!.onEndEdit.Invoke("bob");
        Assert.Equal(new[] { "click btnA", "click btnB", "toggle tgSound True", "edit inName bob" }, v.Log);
    }

    [Fact]
    public void Close_button_closes_once_however_often_shown()
    {
        using var env = new TestEnv();
        var v = MakeView(out var go);
        v.Show(1);
        // The second Show replaces the parameter and must not hook up the close button again; a
        // doubled listener would show up as two close entries.
        v.Show(2);
        Assert.Equal(2, v.param);
        Assert.True(v.Visible);
        v.Close_btn!.onClick.Invoke();
        Assert.False(go.ActiveSelf);
        Assert.Equal(1, v.Log.Count(l => l.StartsWith("close")));
    }

    [Fact]
    public void Nested_views_close_first()
    {
        using var env = new TestEnv();
        var v = MakeView(out var go);
        var inner = SceneObject.CreateUI("inner", go.Transform).AddComponent<NestedView>();
        inner.Log = v.Log;
        var hidden = SceneObject.CreateUI("hidden", go.Transform).AddComponent<NestedView>();
        hidden.Log = v.Log;
        // An already hidden nested view must not be closed again, so "close hidden" is missing
        // from the expected log.
        hidden.Visible = false;
        v.Close();
        Assert.Equal(new[] { "close inner", "close Panel" }, v.Log);
        Assert.False(inner.Visible);
    }

    [Fact]
    public void Observers_registered_through_the_view_end_with_it()
    {
        using var env = new TestEnv();
        var v = MakeView(out _);
        var obs = new Observer();
        int first = 0, second = 0, other = 0;
        AcHandler a = () => first++, b = () => second++;
        var keep = new Observer();
        v.AddObserver(obs, a, false);
        v.AddObserver(keep, () => other++, true);
        Assert.Equal(1, other); // called at once
        // The view keeps one record per observer, so b takes the place of a in it, while the
        // observer itself still calls both.
        v.AddObserver(obs, b, false); // replaces the record; both stay registered
        obs.Change();
        Assert.Equal((1, 1), (first, second));
        v.Close();
        obs.Change();
        keep.Change();
        // Closing removed only the recorded handlers, b and the one on keep. So a runs again and
        // first reaches 2, second stays at 1, and other keeps the 1 from its immediate call.
        Assert.Equal((2, 1, 1), (first, second, other));
    }
}
