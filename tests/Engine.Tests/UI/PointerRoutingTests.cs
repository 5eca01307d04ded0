/*
 * Tests which UI element receives pointer input, and in which order the events arrive.
 * UIFixture.Element makes a sized image, centred on the given point, that logs what it gets as
 * "event x,y"; tests compare these logs after playing a drag or click. A press picks the topmost
 * element that can catch it, and that element keeps the whole gesture until release. Drawing and
 * hit testing share one order, later elements and higher canvas sort orders being on top.
 * DeltaProbe stands in where the numbers inside the event matter.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerRoutingTests
{
    [Fact]
    public void A_drag_reaches_the_element_under_the_pointer_not_the_one_behind_it()
    {
        using var ui = new UIFixture();
        var back = ui.Element("back", new Vector2(200, 200), new Vector2(400, 400));
        var front = ui.Element("front", new Vector2(100, 100), new Vector2(100, 100));

        ui.Pointer.PlayDrag(new Vector2(100, 100), new Vector2(160, 100), steps: 3);

        Assert.Empty(back.Events);
        // Each step moves 20 px. The first passes the drag threshold, so "begin" and the first
        // "drag" come in the same frame at the same position. The last point, x 160, is outside
        // the element, which ends at 150, yet it still gets the events.
        Assert.Equal(["down 100,100", "begin 120,100", "drag 120,100", "drag 140,100", "drag 160,100", "end 160,100"], front.Events);

        // Outside the front element the one behind catches the pointer.
        ui.Pointer.PlayDrag(new Vector2(300, 300), new Vector2(300, 360), steps: 1);
        Assert.Equal(["down 300,300", "begin 300,360", "drag 300,360", "end 300,360"], back.Events);
    }

    /// <summary>
    /// One entry per way of not catching the pointer; each name must match a case of the switch
    /// below, since an unknown one would change nothing and the test would fail.
    /// </summary>
    public static TheoryData<string> HiddenFronts => ["group alpha 0", "group blocks no raycasts", "inactive object", "graphic disabled", "not a raycast target", "canvas behind"];

    [Theory]
    [MemberData(nameof(HiddenFronts))]
    public void A_front_element_that_cannot_catch_the_pointer_lets_it_through(string how)
    {
        using var ui = new UIFixture();
        var back = ui.Element("back", new Vector2(200, 200), new Vector2(400, 400));
        // Has no graphic of its own; it is there to put a CanvasGroup above the front element.
        var panel = ui.World.CreateObject("panel", ui.Canvas.Transform);
        var front = ui.Element("front", new Vector2(100, 100), new Vector2(100, 100), panel.Transform);
        switch (how)
        {
            case "group alpha 0":
                panel.AddComponent<CanvasGroup>().Alpha = 0f;
                break;
            case "group blocks no raycasts":
                panel.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "inactive object":
                front.SceneObject.SetActive(false);
                break;
            case "graphic disabled":
                front.Image.Enabled = false;
                break;
            case "not a raycast target":
                front.Image.RaycastTarget = false;
                break;
            case "canvas behind":
                // The front element moves to its own canvas, drawn below the first one.
                var lower = ui.World.CreateObject("lower").AddComponent<Canvas>();
                // Below the sort order of the fixture's canvas, so the back element is now the
                // topmost one here.
                lower.SortOrder = -1;
                front.Transform.SetParent(lower.Transform);
                break;
        }

        ui.Pointer.PlayDrag(new Vector2(100, 100), new Vector2(100, 150), steps: 2);

        Assert.Empty(front.Events);
        // The element behind must get the complete gesture, not just the press.
        Assert.Equal(["down 100,100", "begin 100,125", "drag 100,125", "drag 100,150", "end 100,150"], back.Events);
    }

    [Fact]
    public void Canvases_with_a_higher_sort_order_are_on_top_whatever_their_creation_order()
    {
        using var ui = new UIFixture();
        // Raised so that the canvas made first ends up above the one made later.
        ui.Canvas.SortOrder = 5;
        var top = ui.Element("top", new Vector2(50, 50), new Vector2(100, 100));
        var other = ui.World.CreateObject("other").AddComponent<Canvas>();
        var below = ui.Element("below", new Vector2(50, 50), new Vector2(100, 100), other.Transform);

        // The draw list runs from bottom to top: what is drawn last covers the rest and is hit
        // first.
        Assert.Equal([below.Image, top.Image], ui.Events.BuildDrawList());
        ui.Pointer.PlayClick(new Vector2(50, 50));
        Assert.Equal(["down 50,50", "click 50,50"], top.Events);
        Assert.Empty(below.Events);
    }

    [Fact]
    public void End_of_drag_goes_to_the_element_that_got_the_down_wherever_the_pointer_is_released()
    {
        using var ui = new UIFixture();
        var a = ui.Element("a", new Vector2(50, 50), new Vector2(100, 100));
        var b = ui.Element("b", new Vector2(250, 50), new Vector2(100, 100));

        ui.Pointer.PlayDrag(new Vector2(50, 50), new Vector2(250, 50), steps: 2);

        // The steps end at x 150, in the gap between the two, and at 250, on top of b. Neither
        // changes who receives the drag.
        Assert.Equal(["down 50,50", "begin 150,50", "drag 150,50", "drag 250,50", "end 250,50"], a.Events);
        Assert.Empty(b.Events);
    }

    [Fact]
    public void The_event_carries_press_position_and_frame_delta()
    {
        using var ui = new UIFixture();
        var deltas = new List<(Vector2 Position, Vector2 Delta, Vector2 Press)>();
        var obj = ui.Element("e", new Vector2(50, 50), new Vector2(100, 100)).SceneObject;
        obj.AddComponent<DeltaProbe>().Seen = deltas;

        ui.Pointer.PlayDrag(new Vector2(40, 40), new Vector2(80, 70), steps: 2);

        // Delta is the move since the previous frame, (20, 15) both times, not the total from the
        // press, which would be (40, 30) at the end. The press position stays the same throughout.
        Assert.Equal([(new Vector2(60, 55), new Vector2(20, 15), new Vector2(40, 40)), (new Vector2(80, 70), new Vector2(20, 15), new Vector2(40, 40))], deltas);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_ancestor_that_handles_them()
    {
        using var ui = new UIFixture();
        var stick = ui.Element("stick", new Vector2(300, 300), new Vector2(600, 600));
        var knob = ui.World.CreateObject("knob", stick.Transform);
        knob.Transform.Position = new Vector3(300, 300, 0);
        // The knob has an image but no handlers. It is hit first, being on top of the stick, and
        // the events then go up to its parent.
        knob.AddComponent<Image>().Size = new Vector2(50, 50);

        ui.Pointer.PlayDrag(new Vector2(300, 300), new Vector2(300, 400), steps: 1);

        Assert.Equal(["down 300,300", "begin 300,400", "drag 300,400", "end 300,400"], stick.Events);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(9f, true)] // under the drag threshold
    [InlineData(10f, false)] // a drag began
    public void A_click_needs_down_and_up_on_the_same_element_without_a_drag(float moveBy, bool clicks)
    {
        using var ui = new UIFixture();
        var e = ui.Element("e", new Vector2(50, 50), new Vector2(100, 100));

        ui.Pointer.PlayDrag(new Vector2(40, 40), new Vector2(40 + moveBy, 40), steps: 1);

        // Exactly one of the two must show up: a gesture that became a drag ends with "end" and
        // gives no click, a shorter one gives a click and no "end".
        Assert.Equal(clicks, e.Events.Contains($"click {40 + moveBy},40"));
        Assert.Equal(!clicks, e.Events.Contains($"end {40 + moveBy},40"));
    }

    [Fact]
    public void Up_over_another_element_is_no_click_and_a_tap_inside_one_frame_is()
    {
        using var ui = new UIFixture();
        var a = ui.Element("a", new Vector2(50, 50), new Vector2(100, 100));
        // Covers x 105 to 205, while a ends at 100. A press at 99 and a release at 106 are thus on
        // different elements but under the 10 px threshold.
        var b = ui.Element("b", new Vector2(155, 50), new Vector2(100, 100));

        // 7 px: no drag, but the release lands on the neighbour.
        ui.Pointer.PlayDrag(new Vector2(99, 50), new Vector2(106, 50), steps: 1);
        Assert.Equal(["down 99,50"], a.Events);
        Assert.Empty(b.Events);

        a.Events.Clear();
        // Both pointer states are set before a single step. The input has to remember the press,
        // since looking only at the latest state would lose the tap.
        ui.World.Input.SetPointer(new Vector2(60, 60), true);
        ui.World.Input.SetPointer(new Vector2(60, 60), false);
        ui.Host.Step();
        Assert.Equal(["down 60,60", "click 60,60"], a.Events);
    }

    [Fact]
    public void Turned_and_scaled_elements_are_hit_where_they_are_drawn()
    {
        using var ui = new UIFixture();
        var e = ui.Element("e", new Vector2(100, 100), new Vector2(100, 20));
        // Turned by 90 degrees and doubled, the 100 by 20 element covers 40 by 200: x 80 to 120
        // and y 0 to 200. The point (115, 100) is inside only thanks to the scale, and (130, 100)
        // would be inside only without the turn.
        e.Transform.Rotation = Rotations.Euler(new Vector3(0, 0, 90));
        e.Transform.LocalScale = new Vector3(2, 2, 1);

        Assert.True(e.Image.ContainsScreenPoint(new Vector2(100, 195)));
        Assert.True(e.Image.ContainsScreenPoint(new Vector2(115, 100)));
        Assert.False(e.Image.ContainsScreenPoint(new Vector2(130, 100)));

        // A zero scale can't be inverted to bring the point into local space; such an element
        // contains nothing, not even its own centre.
        e.Transform.LocalScale = Vector3.Zero;
        Assert.False(e.Image.ContainsScreenPoint(new Vector2(100, 100)));
    }

    [Fact]
    public void Group_alphas_multiply_down_the_hierarchy()
    {
        using var ui = new UIFixture();
        var outer = ui.World.CreateObject("outer", ui.Canvas.Transform);
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = ui.World.CreateObject("inner", outer.Transform);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = ui.Element("e", Vector2.Zero, Vector2.One, inner.Transform).Image;
        image.Color = new Color(1, 1, 1, 0.8f);

        // 0.5 * 0.5 from the two groups, times the image's own 0.8, gives 0.2.
        Assert.Equal(0.2f, image.EffectiveAlpha, 6);
    }

    [Fact]
    public void Routing_a_drag_and_building_the_draw_list_allocate_nothing_per_frame()
    {
        using var ui = new UIFixture();
        for (var i = 0; i < 30; i++)
        {
            ui.Element($"e{i}", new Vector2(10 * i, 10), new Vector2(20, 20)).SceneObject.AddComponent<CanvasGroup>();
        }

        var target = ui.World.CreateObject("target", ui.Canvas.Transform);
        target.Transform.Position = new Vector3(500, 500, 0);
        target.AddComponent<Image>().Size = new Vector2(200, 200);
        // Seen stays null here, so the probe only counts and adds no list growth to the
        // measurement.
        var probe = target.AddComponent<DeltaProbe>();
        ui.Pointer.Press(new Vector2(500, 500));
        ui.Host.Step();
        // Starts the drag before measuring, so that one-off work of the press and of the drag's
        // start isn't counted. This frame already brings the first OnDrag.
        ui.Pointer.MoveTo(new Vector2(520, 500));
        ui.Host.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            // Switches between y 500 and 501 so that the pointer moves from frame to frame. The
            // first pass repeats the position it already has.
            ui.Pointer.MoveTo(new Vector2(520, 500 + (i % 2)));
            ui.Host.Step();
            _ = ui.Events.BuildDrawList();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One drag from the warm-up and 49 from the loop, whose first pass doesn't move the
        // pointer and so sends none.
        Assert.Equal(50, probe.Drags);
    }

    private sealed class DeltaProbe : Behaviour, IDragHandler
    {
        public List<(Vector2, Vector2, Vector2)>? Seen;

        public int Drags;

        public void OnDrag(PointerEventData eventData)
        {
            Drags++;
            // Copies the values out during the call, so the test doesn't depend on the event
            // object afterwards.
            Seen?.Add((eventData.Position, eventData.Delta, eventData.PressPosition));
        }
    }
}
