/*
 * Drives pointer input through the headless host and checks which object the event system picks
 * and which events it sends. Each test creates an event system and its canvases, then steps a
 * frame before pointing at anything, so that hit areas are laid out. Pointer positions come from
 * UIKit.Centre, which turns canvas offsets into pixels. Results are read from click counters, from
 * a probe component that logs its events in order, or from a direct raycast.
 */
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Tests.UI;

public class EventSystemTests
{
    /// <summary>Records what it receives.</summary>
    sealed class Probe : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        /// <summary>
        /// Grows over the whole test in order of arrival; tests clear it between phases so that
        /// earlier events do not count.
        /// </summary>
        public readonly List<string> Got = new();
        public void OnPointerEnter(PointerEventData e) => Got.Add("enter");
        public void OnPointerExit(PointerEventData e) => Got.Add("exit");
        public void OnPointerDown(PointerEventData e) => Got.Add("down");
        public void OnPointerUp(PointerEventData e) => Got.Add("up");
        public void OnPointerClick(PointerEventData e) => Got.Add("click");
        public void OnBeginDrag(PointerEventData e) => Got.Add("begin");
        public void OnDrag(PointerEventData e) => Got.Add("drag");
        public void OnEndDrag(PointerEventData e) => Got.Add("end");
        public void OnScroll(PointerEventData e) => Got.Add("scroll");
    }

    /// <summary>
    /// Casts at a pixel position and names the first hit, which is the frontmost, or gives null
    /// when nothing is there. It needs an event system in the scene, so UIKit.Events must run
    /// first.
    /// </summary>
    static string? Top(Vector2 p)
    {
        var hits = new List<RaycastResult>();
        EventSystem.current!.RaycastAll(new PointerEventData(EventSystem.current) { position = p }, hits);
        return hits.Count == 0 ? null : hits[0].gameObject!.Name;
    }

    [Fact]
    public void Hit_test_takes_the_topmost_target_honouring_sort_order_masks_and_groups()
    {
        using var env = new TestEnv();
        UIKit.Events();
        // The canvas with the higher order is created first, so a result based on creation order
        // would show up as a wrong hit.
        var high = UIKit.Canvas("high", 5);
        var low = UIKit.Canvas("low", 0);
        UIKit.Image(low, "back", 0, 0, 600, 600);
        UIKit.Image(low, "front", 0, 0, 200, 200);
        var top = UIKit.Image(high, "top", 200, 200, 100, 100);
        var maskBox = UIKit.Image(low, "mask", -200, -200, 100, 100);
        maskBox.SceneObject.AddComponent<Mask>();
        UIKit.Image(maskBox, "masked", 50, 0, 200, 100);
        // A plain box without a graphic: once its group stops blocking rays, nothing at this spot
        // can take the hit before "back".
        var groupBox = UIKit.Box(low, "group", 200, -200, 100, 100);
        var group = groupBox.SceneObject.AddComponent<CanvasGroup>();
        UIKit.Image(groupBox, "inGroup", 0, 0, 100, 100);
        var deaf = UIKit.Image(low, "deaf", 0, 200, 100, 100);
        deaf.raycastTarget = false;
        env.Host.Step();

        // "front" spans 100 units either side of the centre and lies over "back" as the later
        // sibling; at 150 only "back", which reaches 300, is left.
        Assert.Equal("front", Top(UIKit.Centre(0, 0)));
        Assert.Equal("back", Top(UIKit.Centre(150, 0)));
        Assert.Equal("top", Top(UIKit.Centre(200, 200)));
        Assert.Null(Top(UIKit.Centre(400, 400)));
        // Inside the mask the child is hit; the part of the child outside the mask is not.
        Assert.Equal("masked", Top(UIKit.Centre(-170, -200)));
        // The child spans x -250 to -50, but the mask ends at -150, so at -120 the hit falls
        // through to "back".
        Assert.Equal("back", Top(UIKit.Centre(-120, -200)));
        Assert.Equal("inGroup", Top(UIKit.Centre(200, -200)));
        group.blocksRaycasts = false;
        // No step is needed in between: the raycast reads the group's flag at the time of the
        // call, and likewise the sorting order below.
        Assert.Equal("back", Top(UIKit.Centre(200, -200)));
        Assert.Equal("back", Top(UIKit.Centre(0, 200)));
        // Sort order, not creation order, decides between canvases.
        high.sortingOrder = -1;
        Assert.Equal("back", Top(UIKit.Centre(200, 200)));
        // Compares the two answers at the current mouse position, whatever that is, rather than
        // expecting a fixed one.
        Assert.True(EventSystem.current!.IsPointerOverGameObject() == (Top(Input.MousePosition) != null));
    }

    [Fact]
    public void Click_is_a_press_and_release_on_the_same_button()
    {
        using var env = new TestEnv();
        UIKit.Events();
        var canvas = UIKit.Canvas();
        var b = UIKit.Button(canvas, "b", 0, 0, 300, 120);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        // The button reaches 150 units sideways and 60 up, so (400, 400) is well clear of it, over
        // empty canvas.
        var on = UIKit.Centre(0, 0); var off = UIKit.Centre(400, 400);
        env.Host.Step();

        env.Host.Tap(on.X, on.Y);
        Assert.Equal(1, clicks);
        env.Host.Drag(on, off);              // released elsewhere
        env.Host.Drag(off, on);              // pressed elsewhere
        Assert.Equal(1, clicks);
        b.interactable = false;
        env.Host.Tap(on.X, on.Y);
        Assert.Equal(1, clicks);
        b.interactable = true;
        // The group sits on the canvas object, so this shows that a group switches off buttons
        // below it while the button's own flag stays true.
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        env.Host.Tap(on.X, on.Y);
        Assert.Equal(1, clicks);
        group.interactable = true;
        env.Host.Tap(on.X, on.Y);
        Assert.Equal(2, clicks);
        // The pressed button stays selected until a press lands elsewhere.
        Assert.Equal(b.SceneObject, EventSystem.current!.currentSelectedGameObject);
        // Nothing lies under this press, and a press on nothing clears the selection.
        env.Host.Tap(off.X, off.Y);
        Assert.Null(EventSystem.current!.currentSelectedGameObject);
    }

    [Fact]
    public void A_drag_beyond_the_threshold_goes_to_the_drag_handler_and_is_no_click()
    {
        using var env = new TestEnv();
        UIKit.Events();
        var canvas = UIKit.Canvas();
        var area = UIKit.Image(canvas, "area", 0, 0, 800, 800);
        // The probe sits on the button's parent: the press lands on the button, and the drag must
        // climb from there to the nearest object that handles drags.
        var probe = area.SceneObject.AddComponent<Probe>();
        var b = UIKit.Button(area, "b", 0, 0, 300, 120);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        env.Host.Step();
        var c = UIKit.Centre(0, 0);

        // A wobble under the threshold is still a click.
        env.Host.Drag(c, c + new Vector2(4, 0), steps: 2);
        Assert.Equal(1, clicks);
        Assert.DoesNotContain("begin", probe.Got);
        probe.Got.Clear();

        // Four moves of 10 px each. The release is 40 px up, past the button's half height of 30
        // px but still on the area, whose probe must not get a click either.
        env.Host.Drag(c, c + new Vector2(0, 40), steps: 4);
        Assert.Equal(1, clicks);
        // Distinct keeps the first of each name, so the varying number of drag events folds into
        // one while their order is still checked; the counts below make sure that begin and end
        // came once.
        Assert.Equal(new[] { "begin", "drag", "end" }, probe.Got.Where(g => g is "begin" or "end" or "drag").Distinct());
        Assert.Equal(1, probe.Got.Count(g => g == "begin"));
        Assert.Equal(1, probe.Got.Count(g => g == "end"));
        Assert.DoesNotContain("click", probe.Got);
    }

    [Fact]
    public void Enter_exit_follow_the_pointer_and_scroll_bubbles_up()
    {
        using var env = new TestEnv();
        UIKit.Events();
        var canvas = UIKit.Canvas();
        var outer = UIKit.Image(canvas, "outer", 0, 0, 600, 600);
        var po = outer.SceneObject.AddComponent<Probe>();
        var inner = UIKit.Image(outer, "inner", 0, 0, 100, 100);
        var pi = inner.SceneObject.AddComponent<Probe>();
        // The path runs outer, inner, outer, outside, with a step after each move so that every
        // position is seen by a frame.
        env.Host.Move(UIKit.Centre(200, 0)); env.Host.Step();
        env.Host.Move(UIKit.Centre(0, 0)); env.Host.Step();
        env.Host.Move(UIKit.Centre(200, 0)); env.Host.Step();
        env.Host.Move(UIKit.Centre(500, 0)); env.Host.Step();
        // The outer element gets no exit while the pointer is over its child, because a child
        // counts as part of its parent for enter and exit.
        Assert.Equal(new[] { "enter", "exit" }, po.Got);
        Assert.Equal(new[] { "enter", "exit" }, pi.Got);
        pi.Got.Clear(); po.Got.Clear();
        // Inner handles scroll itself; remove it and the outer one gets it.
        env.Host.Move(UIKit.Centre(0, 0)); env.Host.Scroll(1); env.Host.Step();
        Assert.Contains("scroll", pi.Got);
        Assert.DoesNotContain("scroll", po.Got);
        // A disabled handler is passed over, so the next scroll climbs to the parent although the
        // pointer has not moved.
        pi.Enabled = false;
        env.Host.Scroll(1); env.Host.Step();
        Assert.Contains("scroll", po.Got);
    }
}
