/*
 * Checks that an instantiated copy of a view binds its own widgets and keeps its own observer
 * registrations, separate from the view it was copied from. Both tests build a cell with one
 * button through Make, copy it with SceneObject.Instantiate, then act on the original and the copy
 * and compare separate counters.
 */
using brio;
using Zelmark.Engine;

namespace Zelmark.Tests.Views;

/// <summary>Copies of views (list cells, panels from templates) initialise and register for themselves.</summary>
public class ViewCopyTests
{
    public class Cell : IUIView
    {
        public Button? btnA;
        public int clicks;
        /// <summary>
        /// Compares references, so a click counts only when it comes from the button bound to this
        /// very cell.
        /// </summary>
        public override void OnClick(Button b) { if (b == btnA) clicks++; }
    }

    static Cell Make(Transform parent)
    {
        var cell = SceneObject.CreateUI("cell", parent);
        var b = SceneObject.CreateUI("btnA", cell.Transform);
        b.AddComponent<Image>();
        b.AddComponent<Button>();
        // Added last, so the button child already exists when the cell wakes and binds btnA by
        // name.
        return cell.AddComponent<Cell>();
    }

    [Theory]
    [InlineData(true)]   // copied while active: it wakes at once
    [InlineData(false)]  // copied while hidden, initialised by hand as a list does
    public void A_copy_routes_its_own_buttons_to_itself_once(bool active)
    {
        using var env = new TestEnv();
        var root = SceneObject.CreateUI("root");
        var original = Make(root.Transform);
        original.SceneObject.SetActive(active);
        var copy = SceneObject.Instantiate(original.SceneObject, root.Transform).GetComponent<Cell>()!;
        // For the active case the copy has already woken, so this is a second initialisation and
        // must not add a second listener. For the hidden case it is the first, and the activation
        // below must not repeat it.
        copy.Initialize();
        copy.SceneObject.SetActive(true);
        copy.btnA!.onClick.Invoke();
        original.btnA!.onClick.Invoke();
        Assert.Equal((1, 1), (copy.clicks, original.clicks));
        Assert.Equal(1, copy.btnA.onClick.ListenerCount);
    }

    [Fact]
    public void Closing_the_original_leaves_the_copys_registrations()
    {
        using var env = new TestEnv();
        var root = SceneObject.CreateUI("root");
        var obs = new Observer();
        var original = Make(root.Transform);
        int a = 0, b = 0;
        original.AddObserver(obs, () => a++, false);
        var copy = SceneObject.Instantiate(original.SceneObject, root.Transform).GetComponent<Cell>()!;
        copy.AddObserver(obs, () => b++, false);
        original.Close();
        obs.Change();
        // Only the copy's handler ran: closing the original removed its own registration from the
        // shared observer and no other.
        Assert.Equal((0, 1), (a, b));
    }
}
