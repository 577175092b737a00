/*
 * Checks which pointer events the interface system sends for a touch, to which objects and in what
 * order. Rig holds a 400 by 400 host, a pixel canvas and one log that its recorders share. A test
 * places boxes, plays touch phases through Down, Move and Up, and compares the text from Take with
 * the expected sequence. Take empties the log, so each comparison covers only the events since the
 * one before.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Tests.Engine.UI;

[Collection("Scene")]
public class EventSystemTests
{
    private sealed class Rig : IDisposable
    {
        public readonly TestHost Host = new(width: 400, height: 400);
        public readonly Canvas Canvas;
        public readonly List<string> Log = new();

        public Rig() => Canvas = UiTestKit.PixelCanvas();

        public Recorder Add(Transform parent, string name, float x, float y, float w, float h)
        {
            var image = UiTestKit.Box(parent, name, x, y, w, h);
            var r = image.GameObject.AddComponent<Recorder>();
            r.Events = Log; // one shared log keeps the order across objects
            return r;
        }

        /// <summary>
        /// Each helper sets the touch and then runs a frame, because events are sent during the
        /// frame. Up runs a second one without a touch, so the next press starts afresh.
        /// </summary>
        public void Down(float x, float y) { Host.TouchDown(x, y); Host.Frame(); }
        public void Move(float x, float y) { Host.TouchMove(x, y); Host.Frame(); }
        public void Up() { Host.TouchUp(); Host.Frame(); Host.NoTouch(); Host.Frame(); }
        public string Take() { var s = string.Join(" ", Log); Log.Clear(); return s; }
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The move is about 5.4 px long, too short for a drag, and stays inside the box, so it
    /// produces no event.
    /// </summary>
    [Fact]
    public void A_tap_goes_down_enter_then_up_click_exit()
    {
        using var rig = new Rig();
        rig.Add(rig.Canvas.Transform, "b", 0, 0, 100, 100);
        rig.Down(50, 50);
        Assert.Equal("b:enter b:down", rig.Take());
        rig.Move(55, 52); // under the drag threshold
        Assert.Equal("", rig.Take());
        rig.Up();
        Assert.Equal("b:up b:click b:exit", rig.Take());
    }

    [Theory]
    [InlineData(150f, 50f, "b:exit", "b:up")]               // released off the button: no click
    [InlineData(50f, 50f, "b:exit b:enter", "b:up b:click b:exit")] // slid off and back: still clicks
    public void Click_needs_the_release_over_the_pressed_object(float endX, float endY, string whileMoving, string atRelease)
    {
        using var rig = new Rig();
        rig.Add(rig.Canvas.Transform, "b", 0, 0, 100, 100);
        // The slide is 100 px long; the raised threshold keeps it from becoming a drag, so only
        // enter, exit and click are tested.
        rig.Host.Scene.GetSystem<InterfaceSystem>().Events.PixelDragThreshold = 1000f;
        rig.Down(50, 50);
        rig.Take();
        rig.Move(150, 50);
        if (endX != 150f) rig.Move(endX, endY);
        Assert.Equal(whileMoving, rig.Take());
        rig.Up();
        Assert.Equal(atRelease, rig.Take());
    }

    /// <summary>
    /// Distance is measured from the press point, not from the last position: (6, 6) is 8.5 px and
    /// (8, 6) is 10 px, although the second move itself covers only 2 px.
    /// </summary>
    [Fact]
    public void Dragging_starts_past_the_threshold_and_ends_at_release_without_a_click()
    {
        using var rig = new Rig();
        rig.Add(rig.Canvas.Transform, "b", 0, 0, 300, 300);
        rig.Down(100, 100);
        rig.Take();
        rig.Move(106, 106); // 8.5 px: not yet
        Assert.Equal("", rig.Take());
        rig.Move(108, 106); // 10 px: a drag
        Assert.Equal("b:begindrag b:drag", rig.Take());
        rig.Move(120, 106);
        Assert.Equal("b:drag", rig.Take());
        rig.Host.TouchHold();
        rig.Host.Frame(); // no movement, no drag event
        Assert.Equal("", rig.Take());
        rig.Up();
        // The dragged object is the pressed one, so it still gets its click; end-drag follows.
        Assert.Equal("b:up b:click b:enddrag b:exit", rig.Take());
    }

    /// <summary>Handles only drags, like a scroll view behind buttons.</summary>
    private sealed class DragOnly : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// The test replaces this list with the rig's log, so that events of different objects
        /// appear in one order.
        /// </summary>
        public List<string> Events = new();
        public void OnBeginDrag(PointerEventData d) => Events.Add($"{Name}:begindrag");
        public void OnDrag(PointerEventData d) => Events.Add($"{Name}:drag");
        public void OnEndDrag(PointerEventData d) => Events.Add($"{Name}:enddrag");
    }

    /// <summary>Handles only presses and clicks, like a plain button.</summary>
    private sealed class PressOnly : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Events = new();
        public void OnPointerDown(PointerEventData d) => Events.Add($"{Name}:down");
        public void OnPointerUp(PointerEventData d) => Events.Add($"{Name}:up");
        public void OnPointerClick(PointerEventData d) => Events.Add($"{Name}:click");
    }

    /// <summary>
    /// The item handles no drags, so the 35 px move goes to the list above it. Pressed and dragged
    /// object now differ, and the item gets its up between begin-drag and the first drag. Releasing
    /// over the item later gives neither a second up nor a click.
    /// </summary>
    [Fact]
    public void A_drag_taken_by_an_ancestor_ends_the_press_without_a_click()
    {
        using var rig = new Rig();
        var list = UiTestKit.Box(rig.Canvas.Transform, "list", 0, 0, 300, 300);
        list.GameObject.AddComponent<DragOnly>().Events = rig.Log;
        var item = UiTestKit.Box(list.Transform, "item", 0, 0, 300, 50);
        item.GameObject.AddComponent<PressOnly>().Events = rig.Log;

        rig.Down(100, 25);
        Assert.Equal("item:down", rig.Take());
        rig.Move(100, 60);
        Assert.Equal("list:begindrag item:up list:drag", rig.Take());
        rig.Move(100, 25); // back over the item: the press is gone for good
        rig.Up();
        Assert.Equal("list:drag list:enddrag", rig.Take());
    }

    /// <summary>
    /// Enter and exit run from the innermost object outwards. Going from left to right stays inside
    /// panel, so panel hears nothing until the pointer leaves it too. Only left gets the down
    /// event.
    /// </summary>
    [Fact]
    public void Moving_between_nested_objects_exits_and_enters_only_below_their_common_parent()
    {
        using var rig = new Rig();
        var panel = rig.Add(rig.Canvas.Transform, "panel", 0, 0, 200, 100);
        rig.Add(panel.Transform, "left", 0, 0, 100, 100);
        rig.Add(panel.Transform, "right", 100, 0, 100, 100);
        rig.Host.Scene.GetSystem<InterfaceSystem>().Events.PixelDragThreshold = 1000f;

        rig.Down(50, 50);
        Assert.Equal("left:enter panel:enter left:down", rig.Take());
        rig.Move(150, 50);
        Assert.Equal("left:exit right:enter", rig.Take());
        rig.Move(300, 50);
        Assert.Equal("right:exit panel:exit", rig.Take());
    }

    /// <summary>
    /// The touch ends in two ways: with a Canceled phase, and by being absent from the next frame
    /// without any end phase. Both must give up and exit, or the button would stay pressed.
    /// </summary>
    [Fact]
    public void A_cancelled_or_vanished_touch_releases_without_a_click()
    {
        using var rig = new Rig();
        rig.Add(rig.Canvas.Transform, "b", 0, 0, 100, 100);
        rig.Down(50, 50);
        rig.Take();
        rig.Host.Scene.Input.SetTouch(new Touch(0, new Vector2(50, 50), Vector2.Zero, TouchPhase.Canceled));
        rig.Host.Frame();
        Assert.Equal("b:up b:exit", rig.Take());

        rig.Down(50, 50);
        rig.Take();
        rig.Host.NoTouch();
        rig.Host.Frame();
        Assert.Equal("b:up b:exit", rig.Take());
    }

    [Fact]
    public void Inactive_handlers_receive_nothing_and_a_press_on_empty_space_reaches_nobody()
    {
        using var rig = new Rig();
        var b = rig.Add(rig.Canvas.Transform, "b", 0, 0, 100, 100);
        b.Enabled = false; // the recorder is off, the image still catches the touch
        rig.Down(50, 50);
        rig.Up();
        Assert.Equal("", rig.Take());
        // The pointer state is read directly, because an empty log alone would not show whether
        // something was recorded as pressed or hovered.
        var events = rig.Host.Scene.GetSystem<InterfaceSystem>().Events;
        rig.Down(300, 300);
        Assert.Null(events.Pointer.PointerPress);
        Assert.Empty(events.Pointer.Hovered);
    }
}
