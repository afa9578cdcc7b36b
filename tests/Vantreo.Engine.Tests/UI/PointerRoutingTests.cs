/*
 * Checks how pointer input becomes events on UI elements: hovering, pressing, clicking, dragging,
 * scrolling and being blocked. Most tests build a scene in a UiWorld, place the pointer with
 * MoveTo, change the button with Press and then read the journal, an ordered list of event names
 * that the test button records. Positions count from the canvas centre, so Vector2.Zero lies on an
 * element placed without an offset. Several tests bypass the helpers and write to ui.Input
 * directly, to produce input that arrives between frames or from a second pointer.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Engine.Tests;

public class PointerRoutingTests
{
    [Fact]
    public void A_tap_on_a_button_enters_presses_releases_and_clicks()
    {
        using var ui = new UiWorld();
        var (_, journal) = ui.Button("ok", new Vector2(200, 100));
        // The button spans 100 to either side of the centre, so 500 is well outside; starting
        // there makes the enter and exit events come from the moves.
        ui.MoveTo(new Vector2(500, 0));
        ui.MoveTo(Vector2.Zero);
        ui.Press(true);
        ui.Press(false);
        ui.MoveTo(new Vector2(500, 0));
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, journal);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_still_clicks()
    {
        using var ui = new UiWorld();
        var (_, journal) = ui.Button("ok", new Vector2(200, 100));
        ui.MoveTo(Vector2.Zero);
        // By the time the frame runs the button is up again, so its state alone would show no
        // press. The noted press is what lets the frame deliver down, up and click.
        ui.Input.NoteMouseButtonPressed(MouseButton.Left);
        ui.Input.SetMouseButton(MouseButton.Left, false);
        ui.Frames();
        Assert.Equal(new[] { "enter", "down", "up", "click" }, journal);
    }

    /// <summary>
    /// One frame handles one press and release pair, and the rest stay queued. With three clicks
    /// the first frame delivers one, and the next three frames are more than enough for the other
    /// two.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Clicks_queued_as_the_window_heard_them_all_reach_the_button_in_order(int clicks)
    {
        using var ui = new UiWorld();
        var (_, journal) = ui.Button("ok", new Vector2(200, 100));
        ui.MoveTo(Vector2.Zero);
        // every press and release arrived between two frames
        for (var i = 0; i < clicks; i++)
        {
            ui.Input.QueueMouseButton(MouseButton.Left, true);
            ui.Input.QueueMouseButton(MouseButton.Left, false);
        }
        ui.Frames(1);
        Assert.Equal(new[] { "enter", "down", "up", "click" }, journal);
        ui.Frames(clicks);
        Assert.Equal(clicks, journal.Count(j => j == "click"));
        Assert.Equal(clicks, journal.Count(j => j == "down"));
        // Counts alone would accept down, down, up, up; this requires each click to finish before
        // the next begins.
        Assert.Equal(Enumerable.Range(0, clicks).SelectMany(_ => new[] { "down", "up", "click" }), journal.Where(j => j is "down" or "up" or "click"));
        Assert.Equal(0, ui.Input.QueuedEvents);
    }

    [Fact]
    public void A_captured_pointer_moves_the_look_but_not_the_pointer()
    {
        using var ui = new UiWorld();
        var (_, journal) = ui.Button("ok", new Vector2(200, 100));
        ui.MoveTo(Vector2.Zero);
        var at = ui.Input.MousePosition;
        // While captured, motion feeds MouseDelta only. The position stays put, so the button
        // under it sees no exit even though the motion is far larger than the button.
        ui.Input.PointerCaptured = true;
        ui.Input.AddMouseMotion(new Vector2(2500f, -40f)); // far past the screen's edge
        ui.Frames(1);
        Assert.Equal(new Vector2(2500f, -40f), ui.Input.MouseDelta);
        Assert.Equal(at, ui.Input.MousePosition);
        // The delta belongs to a single frame: with no new motion it falls back to zero.
        ui.Frames(1);
        Assert.Equal(Vector2.Zero, ui.Input.MouseDelta);
        Assert.DoesNotContain("exit", journal);
    }

    /// <summary>
    /// A click needs press and release over the same button without a drag between them. Moving 30
    /// stays inside the button, whose half width is 100, but counts as a drag. The element that
    /// took the press also gets the release, even when the pointer is 300 away by then; a button
    /// only reached after the press gets neither.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 30f, 0f, true, "dragged past the threshold inside the button")]
    [InlineData(0f, 0f, 300f, 0f, true, "released outside")]
    [InlineData(300f, 0f, 0f, 0f, false, "pressed outside, released over it")]
    public void No_click_without_press_and_release_over_the_button_undragged(float fromX, float fromY, float toX, float toY, bool gotDown, string why)
    {
        using var ui = new UiWorld();
        var (_, journal) = ui.Button("ok", new Vector2(200, 100));
        ui.MoveTo(new Vector2(fromX, fromY));
        ui.Press(true);
        ui.MoveTo(new Vector2(toX, toY));
        ui.Press(false);
        Assert.DoesNotContain("click", journal);
        Assert.True(gotDown == journal.Contains("down"), why);
        Assert.True(gotDown == journal.Contains("up"), why);
    }

    [Fact]
    public void Movement_within_the_threshold_still_clicks()
    {
        using var ui = new UiWorld();
        var (_, journal) = ui.Button("ok", new Vector2(200, 100));
        ui.MoveTo(Vector2.Zero);
        ui.Press(true);
        // The distance is about 5.8, under the drag threshold, so the small slip of a finger does
        // not cost the click.
        ui.MoveTo(new Vector2(5, 3));
        ui.Press(false);
        Assert.Contains("click", journal);
    }

    /// <summary>
    /// Each entry is a name for the failure message and a change made to the scene once the button
    /// exists. The overlay entry uses a fully transparent image, since what blocks the pointer is
    /// the image's presence and not its visibility.
    /// </summary>
    public static TheoryData<string, Action<UiWorld, UiButton>> Blockers => new()
    {
        { "button not interactable", (_, b) => b.Interactable = false },
        { "group not interactable", (_, b) => b.SceneObject.AddComponent<CanvasGroup>().Interactable = false },
        { "parent group not interactable", (ui, b) =>
            {
                var panel = ui.Rect("panel", new Vector2(800, 800));
                // The switch is on the parent, so the button must take its state from the groups
                // above it as well as from its own.
                panel.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
                b.Transform.SetParent(panel.Transform, false);
            } },
        { "button switched off", (_, b) => b.Enabled = false },
        { "overlay drawn above", (ui, _) => ui.Rect("overlay", new Vector2(1000, 1000)).SceneObject.AddComponent<UiImage>().Color = Color.Clear },
        { "higher canvas above", (ui, _) =>
            {
                var top = ui.Scene.CreateObject("top").AddComponent<Canvas>();
                // The image fills a canvas with a higher sort order, so it is hit before anything
                // on the canvas that holds the button.
                top.SortOrder = 5;
                var img = ui.Scene.CreateObject("shade", top.SceneObject).AddComponent<UiImage>();
                img.Rect.Stretch();
            } },
        { "outside its mask", (ui, b) =>
            {
                // The mask covers only x from −325 to −275. The button is moved back by 300 to the
                // centre, so the pointer is over its rectangle but outside the visible part.
                var mask = ui.Rect("mask", new Vector2(50, 50), new Vector2(-300, 0));
                mask.SceneObject.AddComponent<UiMask>();
                b.Transform.SetParent(mask.Transform, false);
                b.Rect.AnchoredPosition = new Vector2(300, 0); // still at the canvas centre, but clipped away
            } },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void Disabled_or_covered_buttons_get_nothing(string why, Action<UiWorld, UiButton> block)
    {
        using var ui = new UiWorld();
        var (button, journal) = ui.Button("ok", new Vector2(200, 100));
        block(ui, button);
        ui.MoveTo(Vector2.Zero);
        ui.Press(true);
        ui.Press(false);
        // The block is in place before the pointer arrives, so even an enter event would be a
        // failure.
        Assert.True(journal.Count == 0, $"{why}: {string.Join(",", journal)}");
    }

    [Fact]
    public void An_overlay_that_lets_the_pointer_through_does_not_block()
    {
        using var ui = new UiWorld();
        var (_, journal) = ui.Button("ok", new Vector2(200, 100));
        var overlay = ui.Rect("overlay", new Vector2(1000, 1000));
        overlay.SceneObject.AddComponent<UiImage>();
        // The overlay is drawn above the button and its image would take the hit; the group
        // setting makes the pointer pass through to what lies below.
        overlay.SceneObject.AddComponent<CanvasGroup>().BlocksPointer = false;
        ui.MoveTo(Vector2.Zero);
        ui.Press(true);
        ui.Press(false);
        Assert.Contains("click", journal);
    }

    [Fact]
    public void Dragging_over_a_button_in_a_scroll_view_scrolls_and_does_not_click()
    {
        using var ui = new UiWorld();
        var view = ui.Rect("view", new Vector2(400, 300));
        view.SceneObject.AddComponent<UiImage>();
        view.SceneObject.AddComponent<UiMask>();
        var scroll = view.SceneObject.AddComponent<UiScrollView>();
        // Without inertia the content stops where the drag ends, so its position can be compared
        // exactly.
        scroll.Inertia = false;
        var content = ui.Rect("content", new Vector2(400, 1000), default, view.SceneObject);
        content.Place(new Vector2(0, 1), new Vector2(400, 1000));
        scroll.Content = content;
        // The content hangs from the view's top at 150 and is 1000 high, which puts its centre at
        // −350. An offset of 350 brings the button to the canvas centre, under the pointer.
        var (_, journal) = ui.Button("row", new Vector2(300, 80), new Vector2(0, 350), content.SceneObject);
        journal.Clear();

        ui.MoveTo(Vector2.Zero);
        ui.Press(true);
        ui.MoveTo(new Vector2(0, 40));
        ui.MoveTo(new Vector2(0, 100));
        ui.Press(false);
        // The content follows the whole 100 of the drag, including the part spent crossing the
        // threshold.
        Assert.Equal(100f, content.AnchoredPosition.Y, 1);
        Assert.DoesNotContain("click", journal);

        ui.Input.AddMouseWheel(new Vector2(0, 1));
        ui.Frames();
        Assert.Equal(100f - scroll.ScrollSensitivity, content.AnchoredPosition.Y, 1);
        // Five more notches upwards would go past the start, so the position is held at 0.
        ui.Input.AddMouseWheel(new Vector2(0, 5));
        ui.Frames();
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void An_extra_touch_pointer_clicks_its_own_button()
    {
        using var ui = new UiWorld();
        var (_, left) = ui.Button("left", new Vector2(200, 100), new Vector2(-400, 0));
        var (_, right) = ui.Button("right", new Vector2(200, 100), new Vector2(400, 0));
        ui.MoveTo(new Vector2(-400, 0));
        ui.Press(true);
        // Pointer 1 goes down and up on the right button while the mouse is still held on the left
        // one. Each pointer keeps its own press, so the left button sees a down but no click.
        ui.Input.SetPointer(1, ui.Screen(new Vector2(400, 0)), true);
        ui.Frames();
        ui.Input.SetPointer(1, ui.Screen(new Vector2(400, 0)), false);
        ui.Frames();
        Assert.Contains("click", right);
        Assert.DoesNotContain("click", left);
        Assert.Contains("down", left);
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_reports_release()
    {
        using var ui = new UiWorld();
        var r = ui.Rect("slider", new Vector2(400, 40));
        r.SceneObject.AddComponent<UiImage>();
        var slider = r.SceneObject.AddComponent<UiSlider>();
        slider.MaxValue = 10;
        var released = 0;
        slider.Released += () => released++;
        ui.MoveTo(new Vector2(-100, 0));
        ui.Press(true);
        // The slider runs from −200 to 200, so −100 is a quarter of the way: 0.25 × 10 = 2.5.
        Assert.Equal(2.5f, slider.Value, 3);
        // This is past the right end, so the value stops at the maximum; the slider still holds
        // the pointer and reports the release out there.
        ui.MoveTo(new Vector2(300, 0));
        Assert.Equal(10f, slider.Value, 3);
        ui.Press(false);
        Assert.Equal(1, released);
    }

    /// <summary>
    /// A minimal drag target that counts OnDrag calls and can ask, through the event, for dragging
    /// to begin with the first movement.
    /// </summary>
    sealed class Stick : Component, IInitializeDragHandler, IDragHandler, IPointerDownHandler
    {
        public bool noThreshold;
        public int drags;
        public void OnInitializeDrag(PointerEvent e) => e.UseDragThreshold = !noThreshold;
        public void OnDrag(PointerEvent e) => drags++;
        public void OnPointerDown(PointerEvent e) { }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_stick_can_turn_the_drag_threshold_off(bool noThreshold, int drags)
    {
        using var ui = new UiWorld();
        var r = ui.Rect("stick", new Vector2(200, 200));
        r.SceneObject.AddComponent<UiImage>();
        var stick = r.SceneObject.AddComponent<Stick>();
        // Set before the press, so that the value is in place when the drag is initialised.
        stick.noThreshold = noThreshold;
        ui.MoveTo(Vector2.Zero);
        ui.Press(true);
        // A move of 3 is under the normal threshold, so OnDrag is called only when the threshold
        // is off.
        ui.MoveTo(new Vector2(3, 0));
        Assert.Equal(drags, stick.drags);
    }

    [Fact]
    public void A_button_tints_its_image_while_pressed_and_when_not_interactable()
    {
        using var ui = new UiWorld();
        var (button, _) = ui.Button("ok", new Vector2(200, 100));
        var image = button.GetComponent<UiImage>()!;
        ui.MoveTo(Vector2.Zero);
        Assert.Equal(button.HighlightedTint, image.StateTint);
        ui.Press(true);
        Assert.Equal(button.PressedTint, image.StateTint);
        ui.Press(false);
        // The pointer still rests on the button, so the disabled tint has to win over the
        // highlighted one. It appears once a frame has run.
        button.Interactable = false;
        ui.Frames();
        Assert.Equal(button.DisabledTint, image.StateTint);
        // The tint is kept apart from the image's own colour, which must survive the state
        // changes.
        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void A_flicked_scroll_view_coasts_on_and_slows_down()
    {
        using var ui = new UiWorld();
        var view = ui.Rect("view", new Vector2(400, 300));
        view.SceneObject.AddComponent<UiImage>();
        var scroll = view.SceneObject.AddComponent<UiScrollView>();
        var content = ui.Rect("content", new Vector2(400, 3000), default, view.SceneObject);
        content.Place(new Vector2(0, 1), new Vector2(400, 3000));
        scroll.Content = content;
        ui.MoveTo(Vector2.Zero);
        ui.Press(true);
        // Moves in steps of 20 rather than one jump, so the view sees steady motion from which to
        // take a speed.
        for (var y = 20; y <= 120; y += 20) ui.MoveTo(new Vector2(0, y));
        ui.Press(false);
        var released = content.AnchoredPosition.Y;
        // Compares with the position at release, so only movement made after letting go counts.
        ui.Frames(10);
        var coasted = content.AnchoredPosition.Y - released;
        Assert.True(coasted > 20f, $"coasted {coasted}");
        ui.Frames(300);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // The content can travel at most 3000 − 300 = 2700, and coasting must neither pass that
        // nor run back past the release point.
        Assert.InRange(content.AnchoredPosition.Y, released, 2700f);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_checkmark()
    {
        using var ui = new UiWorld();
        var r = ui.Rect("toggle", new Vector2(80, 80));
        r.SceneObject.AddComponent<UiImage>();
        var toggle = r.SceneObject.AddComponent<UiToggle>();
        var mark = ui.Rect("mark", new Vector2(40, 40), default, r.SceneObject).SceneObject.AddComponent<UiImage>();
        // The checkmark lies over the centre where the test clicks; left out of hit testing, it
        // lets the pointer reach the toggle's own image.
        mark.RaycastTarget = false;
        toggle.Checkmark = mark;
        // Starts from a known off state before the listener is attached, so the recorded changes
        // come from the two clicks alone.
        toggle.SetIsOnWithoutNotify(false);
        var changes = new List<bool>();
        toggle.ValueChanged += changes.Add;
        ui.MoveTo(Vector2.Zero);
        ui.Press(true);
        ui.Press(false);
        Assert.True(toggle.IsOn);
        Assert.True(mark.Enabled);
        ui.Press(true);
        ui.Press(false);
        Assert.Equal(new[] { true, false }, changes);
        Assert.False(mark.Enabled);
    }
}
