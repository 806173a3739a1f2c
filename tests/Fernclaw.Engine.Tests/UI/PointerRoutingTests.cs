/*
 * Checks which UI element receives the pointer and what it does with it: stacking order, blocking
 * groups, masks, drags, scroll views, sliders, and the contest between the UI and a game that
 * captures the pointer. Most tests build a small canvas with UiFixture, whose buttons write their
 * names into a journal when clicked, then script the pointer, step frames and compare the journal.
 * Clicks and drags unfold over several frames, so the number of frames stepped after scripting
 * decides what has happened by the time of an assertion.
 */
using System.Numerics;

namespace Fernclaw.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// The middle of the fixture's default 1280 by 720 screen. The canvas scale is 1 at that size,
    /// so canvas offsets can be added to it directly as pixels.
    /// </summary>
    static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void The_later_sibling_on_top_gets_the_click_and_the_one_beneath_does_not()
    {
        var f = new UiFixture();
        var journal = new List<string>();
        var canvas = f.Canvas();
        // Under spans x 540 to 740 and Over 590 to 790, so the click at 660 lies in both and the
        // one at 550 only in Under.
        f.Button("Under", canvas, Vector2.Zero, new Vector2(200, 100), journal);
        f.Button("Over", canvas, new Vector2(50, 0), new Vector2(200, 100), journal);

        f.ClickAt(Centre + new Vector2(20, 0)); // both cover this point
        f.ClickAt(Centre + new Vector2(-90, 0)); // only the lower one
        Assert.Equal(["Over", "Under"], journal);
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_on_top_whatever_the_creation_order()
    {
        var f = new UiFixture();
        var journal = new List<string>();
        // Front is created first, so creation order alone would leave Back on top; only the sort
        // order can make the first click land on FrontButton.
        var front = f.Canvas("Front", sortOrder: 10);
        var back = f.Canvas("Back", sortOrder: 0);
        f.Button("FrontButton", front, Vector2.Zero, new Vector2(100, 100), journal);
        f.Button("BackButton", back, Vector2.Zero, new Vector2(100, 100), journal);

        f.ClickAt(Centre);
        // Dropping below Back's 0 must count for the very next click, without rebuilding either
        // canvas.
        front.SortOrder = -1;
        f.ClickAt(Centre);
        Assert.Equal(["FrontButton", "BackButton"], journal);
    }

    [Fact]
    public void An_invisible_group_blocks_the_pointer_until_it_stops_blocking()
    {
        var f = new UiFixture();
        var journal = new List<string>();
        var canvas = f.Canvas();
        f.Button("Play", canvas, Vector2.Zero, new Vector2(200, 100), journal);
        var popup = f.Element("Popup", canvas, Vector2.Zero, new Vector2(400, 300));
        popup.AddComponent<Image>();
        var group = popup.AddComponent<CanvasGroup>();
        group.Alpha = 0; // faded out but still blocking

        f.ClickAt(Centre);
        Assert.Empty(journal);

        group.BlocksRaycasts = false;
        f.ClickAt(Centre);
        Assert.Equal(["Play"], journal);

        // Blocking is switched on again while the pop-up is inactive, which shows that an inactive
        // object does not stop the pointer whatever its group says.
        popup.SetActive(false);
        group.BlocksRaycasts = true;
        f.ClickAt(Centre);
        Assert.Equal(["Play", "Play"], journal);
    }

    [Fact]
    public void A_button_that_is_not_interactable_swallows_the_click_and_does_nothing()
    {
        var f = new UiFixture();
        var journal = new List<string>();
        var canvas = f.Canvas();
        f.Button("Under", canvas, Vector2.Zero, new Vector2(200, 100), journal);
        // Exactly covers Under, so an empty journal means the click was neither acted on nor
        // passed down.
        var locked = f.Button("Locked", canvas, Vector2.Zero, new Vector2(200, 100), journal);
        locked.Interactable = false;
        f.ClickAt(Centre);
        Assert.Empty(journal);
        Assert.Equal(SelectionState.Disabled, locked.CurrentState);

        locked.Interactable = true;
        var group = locked.GameObject.AddComponent<CanvasGroup>();
        // The button's own flag is true by now, yet the group still disables it: both have to
        // allow interaction before a click counts.
        group.Interactable = false;
        f.ClickAt(Centre);
        Assert.Empty(journal);

        group.Interactable = true;
        f.ClickAt(Centre);
        Assert.Equal(["Locked"], journal);
    }

    [Fact]
    public void A_click_on_a_label_inside_a_button_reaches_the_button_and_misses_outside_a_mask()
    {
        var f = new UiFixture();
        var journal = new List<string>();
        var canvas = f.Canvas();
        var viewport = f.Element("Viewport", canvas, Vector2.Zero, new Vector2(100, 100));
        // The viewport's image takes no clicks itself, but the mask still clips what lies inside
        // it to x 590 to 690.
        viewport.AddComponent<Image>().RaycastTarget = false;
        viewport.AddComponent<Mask>();
        var button = f.Button("Wide", viewport.GetComponent<RectTransform>()!, Vector2.Zero, new Vector2(400, 40), journal);
        var label = f.Element("Label", button, Vector2.Zero, new Vector2(400, 40));
        // The text lies on top of the button and has no click listener of its own, so the journal
        // entry proves that the click passed up to the parent.
        label.AddComponent<Text>().Value = "Play";

        f.ClickAt(Centre);                       // on the label, inside the mask
        // x 790 is within the button's 440 to 840 but outside the mask, and a part that is not
        // visible must not be clickable.
        f.ClickAt(Centre + new Vector2(150, 0)); // on the button, but clipped away
        Assert.Equal(["Wide"], journal);
    }

    [Fact]
    public void Release_outside_the_pressed_button_is_no_click_and_press_hover_tints_follow_the_pointer()
    {
        var f = new UiFixture();
        var journal = new List<string>();
        var canvas = f.Canvas();
        var b = f.Button("B", canvas, Vector2.Zero, new Vector2(100, 100), journal);
        f.Input.MovePointer(Centre);
        f.Frames(1);
        Assert.Equal(SelectionState.Highlighted, b.CurrentState);
        f.Input.PressMouse();
        f.Frames(1);
        Assert.Equal(SelectionState.Pressed, b.CurrentState);
        // The draw list is collected on demand. This button's image is the only graphic on the
        // canvas, so entry 0 carries its tint.
        f.World.Ui.CollectDrawList();
        Assert.Equal(ColorBlock.Default.Pressed, f.World.Ui.DrawList[0].Color);

        // The press began on the button but ends in a corner of the screen. A click needs both on
        // the same button, and the state must go back to Normal rather than stay Pressed.
        f.Input.MovePointer(new Vector2(10, 10)).ReleaseMouse();
        f.Frames(2);
        Assert.Empty(journal);
        Assert.Equal(SelectionState.Normal, b.CurrentState);
    }

    /// <summary>
    /// Sits on the same object as the ScrollRect, to show that the scroll view does not keep drag
    /// events from other behaviours there.
    /// </summary>
    sealed class DragLog : Behaviour, IBeginDragHandler, IEndDragHandler
    {
        public readonly List<string> Journal = new();
        public void OnBeginDrag(PointerEventData e) => Journal.Add("begin");
        public void OnEndDrag(PointerEventData e) => Journal.Add("end");
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_its_content_cancels_the_click_and_glides_on_after_release()
    {
        var f = new UiFixture();
        var journal = new List<string>();
        var canvas = f.Canvas();
        var view = f.Element("View", canvas, Vector2.Zero, new Vector2(400, 100));
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollRect>();
        var log = view.AddComponent<DragLog>();
        // With vertical movement off, the 30 pixels of upward drag must leave the content's y at
        // 0.
        scroll.Vertical = false;
        // Without bounds nothing resists the drag or pulls the content back, so it can be compared
        // with the pointer one to one.
        scroll.MovementType = ScrollMovementType.Unrestricted;
        var content = f.Element("Row", view.GetComponent<RectTransform>()!, Vector2.Zero, new Vector2(2000, 100)).GetComponent<RectTransform>()!;
        scroll.Content = content;
        scroll.BeginDrag.AddListener(() => journal.Add("BeginDrag"));
        scroll.EndDrag.AddListener(() => journal.Add("EndDrag"));
        // Lies right under the point where the drag starts, so the press does begin on a button
        // and the drag has to cancel its click.
        f.Button("Card", content, Vector2.Zero, new Vector2(100, 100), journal);

        f.Input.Drag(Centre, Centre + new Vector2(-200, 30), steps: 10);
        f.Frames(11); // press, ten moves
        Assert.Equal(-200f, content.AnchoredPosition.X, 1); // the content follows the pointer exactly
        Assert.Equal(0f, content.AnchoredPosition.Y);
        f.Frames(1); // release
        Assert.Equal(["BeginDrag", "EndDrag"], journal); // no "Card": the drag cancelled the click
        Assert.Equal(["begin", "end"], log.Journal);     // behaviours on the scroll view hear the drag too
        // Ten steps over 200 pixels are 20 a frame, or 1200 units a second at 60 frames; the bound
        // leaves room for smoothing.
        Assert.True(scroll.Velocity.X < -800, $"released while moving fast, velocity {scroll.Velocity.X}");

        float before = content.AnchoredPosition.X;
        f.Frames(30);
        Assert.True(content.AnchoredPosition.X < before - 100, "it glides on");
        // Ten seconds are ample for the glide to end. The velocity has to reach exactly zero, not
        // just a small remainder.
        f.Frames(600);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void A_scroll_view_springs_back_inside_its_bounds()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var view = f.Element("View", canvas, Vector2.Zero, new Vector2(400, 100));
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = f.Element("Row", view.GetComponent<RectTransform>()!, Vector2.Zero, new Vector2(1000, 100)).GetComponent<RectTransform>()!;
        // With the pivot on the left edge and the anchor at the view's centre, x is the position
        // of the content's left edge: -200 is the left edge of the 400-unit view.
        content.Pivot = new Vector2(0, 0.5f);
        content.AnchoredPosition = new Vector2(-200, 0); // left edge of the content at the view's left edge
        scroll.Content = content;
        scroll.HorizontalNormalizedPosition = 0;
        Assert.Equal(-200f, content.AnchoredPosition.X, 2);

        f.Input.Drag(Centre, Centre + new Vector2(300, 0), steps: 5);
        // Press, five moves and release take seven frames.
        f.Frames(7);
        float pulled = content.AnchoredPosition.X;
        // Following the pointer exactly would have ended at -200 + 300 = 100, so a smaller value
        // shows the resistance past the edge.
        Assert.InRange(pulled, -199f, 100f); // pulled past the edge, but less than the pointer moved
        f.Frames(120);
        Assert.Equal(-200f, content.AnchoredPosition.X, 0);
        scroll.HorizontalNormalizedPosition = 1;
        // At 1 the right edges meet: the content is 600 units wider than the view, and -200 - 600
        // = -800.
        Assert.Equal(-800f, content.AnchoredPosition.X, 2);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_view_under_the_pointer_and_an_event_trigger_hears_drags()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var view = f.Element("List", canvas, Vector2.Zero, new Vector2(300, 200));
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        var content = f.Element("Items", view.GetComponent<RectTransform>()!, Vector2.Zero, new Vector2(300, 1000)).GetComponent<RectTransform>()!;
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = new Vector2(0, 100); // top edge at the view's top edge
        scroll.Content = content;
        // Vertical positions run from 1 at the top to 0 at the bottom, so content whose top edge
        // meets the view's starts at 1.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        f.Input.MovePointer(Centre).Scroll(-2); // two notches towards the user
        f.Frames(1);
        // Scrolling towards the user moves the content up to reveal what lies below, by a fixed
        // distance per notch.
        Assert.Equal(100 + 2 * ScrollRect.UnitsPerNotch, content.AnchoredPosition.Y, 2);
        f.Input.Scroll(10);
        f.Frames(1);
        Assert.Equal(100f, content.AnchoredPosition.Y, 2); // clamped at the top

        // Lies to the right of the list, which ends 150 units from the centre, so the two never
        // compete for the pointer.
        var pad = f.Element("Preview", canvas, new Vector2(400, 0), new Vector2(200, 200));
        pad.AddComponent<Image>();
        var trigger = pad.AddComponent<EventTrigger>();
        var journal = new List<string>();
        trigger.BeginDrag.AddListener(() => journal.Add("begin"));
        trigger.EndDrag.AddListener(() => journal.Add("end"));
        trigger.PointerClick.AddListener(() => journal.Add("click"));
        // The drag is released 50 pixels on, still over the same element, and even so must not
        // count as a click. The click in the journal comes from the separate ClickAt.
        f.Input.Drag(Centre + new Vector2(400, 0), Centre + new Vector2(450, 0), steps: 5);
        f.Frames(7);
        f.ClickAt(Centre + new Vector2(400, 0));
        Assert.Equal(["begin", "end", "click"], journal);
    }

    [Fact]
    public void A_slider_follows_the_pointer_at_once_and_reports_each_change()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var go = f.Element("Volume", canvas, Vector2.Zero, new Vector2(200, 20));
        go.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();
        var fill = f.Element("Fill", slider, Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!;
        slider.FillRect = fill;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        f.Input.Drag(Centre + new Vector2(-50, 0), Centre + new Vector2(50, 0), steps: 2);
        f.Frames(4);
        // The slider spans x 540 to 740. The press at 590 is a quarter of the way along and
        // already reports 0.25; the two moves of 50 pixels add 0.25 each, and the release reports
        // nothing.
        Assert.Equal([0.25f, 0.5f, 0.75f], values);
        Assert.Equal(new Vector2(0.75f, 1), fill.AnchorMax);

        slider.SetValueWithoutNotify(0.1f);
        // Still three values: this setter changes the slider without calling the listener.
        Assert.Equal(3, values.Count);
        Assert.Equal(0.1f, slider.Value);
    }

    [Fact]
    public void A_pointer_captured_for_mouse_look_does_not_reach_the_ui()
    {
        var f = new UiFixture();
        var journal = new List<string>();
        var canvas = f.Canvas();
        f.Button("Crosshair", canvas, Vector2.Zero, new Vector2(100, 100), journal);
        f.World.Input.PointerLocked = true;
        // The capture takes hold as a frame is stepped, so this frame has to run before the click.
        f.Frames(1);
        f.ClickAt(Centre);
        Assert.Empty(journal);
    }

    [Fact]
    public void A_layer_that_holds_the_pointer_free_gets_its_click_over_a_hunt_that_wants_the_pointer_and_nothing_fires()
    {
        // A stage that finished loading behind a full-screen ad asks for the pointer every frame.
        var f = new UiFixture();
        var journal = new List<string>();
        var layer = f.Canvas("AdLayer", sortOrder: 10_000);
        f.Element("Shade", layer, Vector2.Zero, new Vector2(1280, 720)).AddComponent<Image>();
        // Centred at (1160, 44) and created after the shade, so it lies above the shade near the
        // bottom-right corner.
        f.Button("CloseAd", layer, new Vector2(520, -316), new Vector2(200, 48), journal);
        var input = f.World.Input;
        // PointerLocked is what the game asks for and PointerCaptured what it gets. The request
        // stays on for the rest of the test, and PointerHeldFree overrides it while set.
        input.PointerLocked = true;
        f.Frames(1);
        Assert.True(input.PointerCaptured);

        input.PointerHeldFree = true;
        f.Frames(1);
        Assert.False(input.PointerCaptured);
        var fired = new List<int>();
        f.Input.Click(Centre + new Vector2(520, -316));
        f.Input.Click(Centre + new Vector2(-400, 200)); // on the shade, away from the button
        // Two clicks take four frames, a press and a release each. Fire1 is checked in each one,
        // releases included, since a stray release could also set something off.
        for (int i = 0; i < 4; i++)
        {
            f.Frames(1);
            if (input.GetButton("Fire1") || input.GetButtonUp("Fire1")) fired.Add(f.World.Time.FrameCount);
        }
        Assert.Equal(["CloseAd"], journal);
        Assert.Empty(fired);
        Assert.False(input.PointerCaptured);

        input.PointerHeldFree = false;
        f.Frames(1);
        Assert.True(input.PointerCaptured, "the hunt has its pointer back once the layer lets go");
    }

    [Theory]
    [InlineData(true)]  // the press and the release in two frames
    [InlineData(false)] // both in one frame, with the move to the button (a touch screen, a remote desktop)
    public void While_a_hunt_holds_the_pointer_the_click_that_takes_it_back_presses_the_button_it_lands_on_and_fires_nothing(bool twoFrames)
    {
        var f = new UiFixture();
        var journal = new List<string>();
        var canvas = f.Canvas();
        f.Button("Reload", canvas, new Vector2(300, -200), new Vector2(100, 100), journal);
        var input = f.World.Input;
        input.PointerLocked = true;
        f.Frames(1);
        // Escape frees the pointer although the game still asks for it, which leaves the state
        // where the next click takes it back.
        f.Input.PressKey(Key.Escape);
        f.Frames(3);
        Assert.False(input.PointerCaptured);

        var fired = new List<int>();
        var at = Centre + new Vector2(300, -200);
        // Click spreads the press and release over two frames, while the other branch queues move,
        // press and release together, so the button must be found at the new position within that
        // frame.
        if (twoFrames) f.Input.Click(at);
        else f.Input.MovePointer(at).PressMouse().ReleaseMouse();
        for (int i = 0; i < 3; i++)
        {
            f.Frames(1);
            if (input.GetButton("Fire1") || input.GetButtonUp("Fire1")) fired.Add(f.World.Time.FrameCount);
        }

        Assert.Equal(["Reload"], journal);
        Assert.Empty(fired);
        Assert.True(input.PointerCaptured, "the pointer is taken back once the button is let go");
    }

    [Fact]
    public void A_cloned_button_calls_the_clone_of_the_behaviour_its_template_was_bound_to()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var template = f.World.CreateTemplate("Card");
        template.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        template.AddComponent<Image>();
        var counter = template.AddComponent<ClickCounter>();
        // The listener is a method of the template's own counter, so cloning has to point it at
        // the counter of the clone.
        template.AddComponent<Button>().OnClick.AddListener(counter.Count);

        var a = f.World.Instantiate(template, canvas.Transform);
        var b = f.World.Instantiate(template, canvas.Transform);
        // Moves b away from a, which stays at the centre, so the click can reach only b.
        b.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(300, 0);

        f.ClickAt(Centre + new Vector2(300, 0));
        Assert.Equal(0, a.GetComponent<ClickCounter>()!.Clicks);
        Assert.Equal(1, b.GetComponent<ClickCounter>()!.Clicks);
        // A listener still bound to the template would have counted here instead.
        Assert.Equal(0, counter.Clicks);
    }

    /// <summary>
    /// Count is an instance method, so a listener made from it carries the component it belongs to,
    /// which is what a clone has to replace.
    /// </summary>
    sealed class ClickCounter : Behaviour
    {
        public int Clicks;
        public void Count() => Clicks++;
    }
}
