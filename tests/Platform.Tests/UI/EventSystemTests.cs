/*
 * Drives the UI event system through simulated pointer input and checks what is hit, which
 * handlers hear it and how buttons react. Tests build images on the fixture's canvas, then either
 * call Raycast directly or queue presses on Host and advance frames with Step, which delivers
 * them. Recorders append "name.event" entries to one shared journal, so the order of events across
 * objects can be compared as a single list. Positions are screen pixels on a 1080 by 1920 screen
 * with y growing upwards.
 */
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters because the tests share
/// the static EventSystem.Current.
/// </summary>
[Collection("engine")]
public sealed class EventSystemTests : UiFixture
{
    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>
    /// xUnit builds a new instance for each test, so the journal starts empty.
    /// </summary>
    private readonly List<string> _journal = [];

    /// <summary>
    /// Attaches the recorder to the component's own scene object and points it at the shared
    /// journal; an object without one leaves no entries.
    /// </summary>
    private PointerRecorder Recorder(Component on)
    {
        var recorder = on.SceneObject.AddComponent<PointerRecorder>();
        recorder.Journal = _journal;
        return recorder;
    }

    [Fact]
    public void The_later_sibling_wins_and_a_higher_sort_order_canvas_wins_over_both()
    {
        var back = Image("back", new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        var front = Image("front", new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        Assert.Same(front, EventSystem.Current.Raycast(Centre));
        // 150 pixels right of centre is outside front, which reaches 100, but inside back, which
        // reaches 200.
        Assert.Same(back, EventSystem.Current.Raycast(Centre + new Vector2(150, 0)));

        // Becoming the first sibling puts front beneath back, though both still cover the centre.
        front.Transform.SetAsFirstSibling();
        Assert.Same(back, EventSystem.Current.Raycast(Centre));

        var overlayRoot = SceneObject.CreateUI("overlay");
        var overlay = overlayRoot.AddComponent<Canvas>();
        overlay.SortOrder = 10;
        var top = Image(overlayRoot.Transform, "top", new Vector2(0.5f, 0.5f), new Vector2(50, 50));
        Assert.Same(top, EventSystem.Current.Raycast(Centre));
        // A negative order drops the overlay below the fixture's canvas, so its image loses
        // although it was created last.
        overlay.SortOrder = -1;
        Assert.Same(back, EventSystem.Current.Raycast(Centre));
    }

    [Fact]
    public void Canvas_groups_that_do_not_block_let_presses_fall_through_and_invisible_targets_are_skipped()
    {
        var back = Image("back", new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        // The panel is a bare rectangle with no image, so once front is ruled out the ray reaches
        // back rather than stopping at the panel.
        var panel = Rect("panel", new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        var front = Image(panel, "front", new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        Assert.Same(front, EventSystem.Current.Raycast(Centre));

        // The group sits on the parent, so this also shows that blocking is inherited by the image
        // below it.
        group.BlocksRaycasts = false;
        Assert.Same(back, EventSystem.Current.Raycast(Centre));

        // Blocking is restored first, so that only RaycastTarget can explain the next miss. The
        // same is done before the panel is deactivated.
        group.BlocksRaycasts = true;
        front.RaycastTarget = false;
        Assert.Same(back, EventSystem.Current.Raycast(Centre));

        front.RaycastTarget = true;
        panel.SceneObject.SetActive(false);
        Assert.Same(back, EventSystem.Current.Raycast(Centre));
    }

    [Fact]
    public void Rotated_and_scaled_rectangles_are_hit_where_they_are_drawn()
    {
        var diamond = Image("diamond", new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        diamond.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        // A corner of the unturned square lies outside the diamond; a point along the axis beyond 100 lies inside.
        Assert.Null(EventSystem.Current.Raycast(Centre + new Vector2(95, 95)));
        // Turned by 45 degrees, the square reaches 100 times the square root of 2, about 141,
        // along each axis. So (135, 0) is inside, while (95, 95) is outside because 95 + 95 = 190
        // exceeds 141.
        Assert.Same(diamond, EventSystem.Current.Raycast(Centre + new Vector2(135, 0)));

        diamond.Transform.LocalEulerAngles = Vector3.Zero;
        // The half extents become 50 across and 200 up, so an offset of 60 to the side misses and
        // 190 upwards hits.
        diamond.Transform.LocalScale = new Vector3(0.5f, 2f, 1f);
        Assert.Null(EventSystem.Current.Raycast(Centre + new Vector2(60, 0)));
        Assert.Same(diamond, EventSystem.Current.Raycast(Centre + new Vector2(0, 190)));
    }

    [Fact]
    public void A_tap_within_one_frame_gives_down_up_and_click_and_several_taps_give_several_clicks()
    {
        var image = Image("target", new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        Recorder(image);
        Host.Tap(Centre);
        Host.Step();
        Assert.Equal(["target.down", "target.up", "target.click"], _journal);

        // Three whole taps are queued before a single step, so none may be merged or lost. The
        // third lies 50 pixels off centre on both axes, still within the target's reach of 100.
        _journal.Clear();
        Host.Tap(Centre);
        Host.Tap(Centre);
        Host.Tap(Centre + new Vector2(50, 50));
        Host.Step();
        Assert.Equal(3, _journal.Count(j => j == "target.click"));
        Assert.Equal(3, _journal.Count(j => j == "target.down"));
    }

    [Fact]
    public void The_release_goes_to_the_pressed_object_and_clicks_only_over_it()
    {
        // Anchors at a quarter and three quarters of 1080 centre the images at x 270 and 810. They
        // span 170 to 370 and 710 to 910, so the press lands on a and the release on b.
        var a = Image("a", new Vector2(0.25f, 0.5f), new Vector2(200, 200));
        var b = Image("b", new Vector2(0.75f, 0.5f), new Vector2(200, 200));
        Recorder(a);
        Recorder(b);
        Host.PointerDown(new Vector2(270, 960));
        Host.Step();
        Host.PointerUp(new Vector2(810, 960));
        Host.Step();
        // The recorder on b stays silent: the release belongs to a, and no click follows because
        // the pointer is no longer over a.
        Assert.Equal(["a.down", "a.up"], _journal);
    }

    [Fact]
    public void The_nearest_ancestor_with_a_handler_hears_presses_on_plain_children()
    {
        var area = Image("area", new Vector2(0.5f, 0.5f), new Vector2(600, 600));
        // The label covers the centre and has no recorder, so the press hits it and has to climb
        // to area to find a handler.
        var label = Image(area.Transform, "label", new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        Recorder(area);
        Host.Tap(Centre);
        Host.Step();
        Assert.Equal(["area.down", "area.up", "area.click"], _journal);
        Assert.NotNull(label);
    }

    [Fact]
    public void A_press_selects_the_interactable_selectable_under_it_and_records_that_it_hit_the_ui()
    {
        var image = Image("button", new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        var button = image.SceneObject.AddComponent<Button>();
        // The icon lies over the button's centre, so the tap hits a child and selection must find
        // the Button on its parent.
        var icon = Image(image.Transform, "icon", new Vector2(0.5f, 0.5f), new Vector2(50, 50));
        var events = EventSystem.Current;

        Host.Tap(Centre);
        Host.Step();
        Assert.Same(button.SceneObject, events.CurrentSelected);
        Assert.True(events.PointerDownOverUiThisFrame);

        // The flag lasts one frame: a step without a new press clears it, while the selection is
        // left alone until another press.
        Host.Step();
        Assert.False(events.PointerDownOverUiThisFrame);

        // The button spans x 440 to 640, so a tap at (10, 10) hits no UI and clears the selection.
        Host.Tap(new Vector2(10, 10));
        Host.Step();
        Assert.Null(events.CurrentSelected);
        Assert.False(events.PointerDownOverUiThisFrame);

        // A disabled button is not selected, yet the press still counts as landing on the UI.
        button.Interactable = false;
        Host.Tap(Centre);
        Host.Step();
        Assert.Null(events.CurrentSelected);
        Assert.True(events.PointerDownOverUiThisFrame);
        Assert.NotNull(icon);
    }

    [Fact]
    public void Button_clicks_follow_its_interactable_flag_and_its_canvas_groups()
    {
        var image = Image("button", new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        var button = image.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Host.Tap(Centre);
        Host.Step();
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Host.Tap(Centre);
        Host.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);

        // The button's own flag is restored so that only the group on the canvas, an ancestor, can
        // hold the click back.
        button.Interactable = true;
        var group = Canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Host.Tap(Centre);
        Host.Step();
        Assert.Equal(1, clicks);
        Assert.False(button.IsInteractable());
    }

    [Fact]
    public void A_press_tints_and_shrinks_the_button_then_it_returns_to_rest()
    {
        var image = Image("button", new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        var button = image.SceneObject.AddComponent<Button>();
        // With no fade the tint reaches its target within a step, so colours can be compared
        // exactly; the scale still takes several frames.
        button.FadeDuration = 0f;
        Host.Step();
        Assert.Equal(Color.White, image.TintColor);

        Host.PointerDown(Centre);
        Host.StepFrames(10);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(button.PressedColor, image.TintColor);
        Assert.Equal(0.95f, image.Transform.LocalScale.X, 4);

        Host.PointerUp(Centre);
        Host.StepFrames(10);
        Assert.Equal(SelectionState.Normal, button.CurrentState);
        Assert.Equal(Color.White, image.TintColor);
        Assert.Equal(Vector3.One, image.Transform.LocalScale);

        // A tap inside one frame still shows the press for a moment.
        Host.Tap(Centre);
        Host.Step();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        // One frame is too short for the full shrink, so the check asks only that it has begun.
        Assert.True(image.Transform.LocalScale.X < 1f);
        // The frames must cover both the lingering press and the growth back to full size.
        Host.StepFrames(15);
        Assert.Equal(Vector3.One, image.Transform.LocalScale);

        button.Interactable = false;
        Host.Step();
        Assert.Equal(button.DisabledColor, image.TintColor);
    }
}
