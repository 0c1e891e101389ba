/*
 * Drives real engine frames with simulated mouse, finger and key input and checks which UI element
 * hears which pointer call, in what order and how often. xUnit builds a fresh instance for each
 * test case, so the constructor gives each one its own bed and canvas, and Dispose puts the shared
 * screen size and drag threshold back. A test builds its elements, feeds input through the bed,
 * whose mouse and touch helpers each run a frame, then compares click counters or the events
 * written down by PointerLog and HoverLog. Expected positions are window pixels with the origin at
 * the top left.
 */
using System.Numerics;

namespace Skarvel.Platform.Tests.UI;

public sealed class PointerTests : IDisposable
{
    readonly UiTestBed bed = new();
    readonly Canvas canvas;

    public PointerTests() => canvas = bed.Canvas();

    public void Dispose() => bed.Dispose();

    // a 200 × 100 button centred in the 1280 × 720 window: x 540..740, y 310..410
    UiButton Button(Action onClick) => UiBuilder.Button(canvas.Transform, "b", "Go", Vector2.Zero, new Vector2(200, 100), onClick);

    public enum Setup { Plain, NotInteractable, GroupNotInteractable, Disabled }

    /// <summary>
    /// Neither point of a pair is enough alone: press and release must both land on the button. The
    /// fourth row travels 190 px sideways, far beyond the drag threshold, and still clicks because
    /// nothing there handles drags.
    /// </summary>
    [Theory]
    [InlineData(Setup.Plain, 640f, 360f, 650f, 370f, 1)]
    [InlineData(Setup.Plain, 640f, 360f, 900f, 360f, 0)] // released outside
    [InlineData(Setup.Plain, 900f, 360f, 640f, 360f, 0)] // pressed outside
    [InlineData(Setup.Plain, 545f, 315f, 735f, 405f, 1)] // both near opposite corners
    [InlineData(Setup.NotInteractable, 640f, 360f, 640f, 360f, 0)]
    [InlineData(Setup.GroupNotInteractable, 640f, 360f, 640f, 360f, 0)]
    [InlineData(Setup.Disabled, 640f, 360f, 640f, 360f, 0)]
    public void Button_clicks_once_for_a_press_and_release_inside(Setup setup, float downX, float downY, float upX, float upY, int expected)
    {
        int clicks = 0;
        var button = Button(() => clicks++);
        switch (setup)
        {
            case Setup.NotInteractable: button.Interactable = false; break;
            case Setup.GroupNotInteractable: canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case Setup.Disabled: button.Enabled = false; break;
        }
        // The pointer arrives with the button up for a frame before the press, so hovering and
        // pressing are separate steps.
        bed.MouseTo(downX, downY);
        bed.MouseDown(downX, downY);
        // A frame halfway with the button held makes the release follow a real move; for 640 to
        // 900 it is at 770, already off the button.
        bed.MouseTo((downX + upX) / 2, (downY + upY) / 2);
        bed.MouseUp(upX, upY);
        // Idle frames after the release would expose a click that is raised again.
        bed.Frame();
        bed.Frame();
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void A_finger_tap_clicks_and_a_finger_lifted_elsewhere_does_not()
    {
        int clicks = 0;
        Button(() => clicks++);
        bed.Touch(3, 640, 360, TouchPhase.Began);
        bed.Touch(3, 642, 361, TouchPhase.Ended);
        Assert.Equal(1, clicks);

        // The second finger first slides 20 px but stays inside the button (380 is above the lower
        // edge at 410), so it is the lift at (100, 100) that must lose the click.
        bed.Touch(4, 640, 360, TouchPhase.Began);
        bed.Touch(4, 640, 380, TouchPhase.Moved);
        bed.Touch(4, 100, 100, TouchPhase.Ended);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Hotkey_clicks_only_the_top_most_shown_button()
    {
        int lower = 0, upper = 0;
        var a = Button(() => lower++);
        // Both buttons share a centre and a hotkey; this one is added later to the same parent, so
        // it is drawn on top and must take the key alone.
        var b = UiBuilder.Button(canvas.Transform, "top", "", Vector2.Zero, new Vector2(50, 50), () => upper++);
        a.Hotkey = b.Hotkey = KeyCode.Escape;
        Input.SetKey(KeyCode.Escape, true);
        // The key stays down for two frames and is then let go for one; a total of 1 shows that
        // neither holding nor releasing it clicks again.
        bed.Frame();
        bed.Frame();
        Input.SetKey(KeyCode.Escape, false);
        bed.Frame();
        Assert.Equal((0, 1), (lower, upper));
    }

    [Fact]
    public void Enter_and_exit_follow_the_mouse_and_a_parent_is_not_re_entered_from_its_child()
    {
        var log = new List<string>();
        // Offsets count upwards in y, so -100 is 100 px below the top: outer covers 100..400 on
        // both axes and inner, placed relative to it, 200..300.
        var outer = UiBuilder.Panel(canvas.Transform, "outer", UiAnchor.TopLeft, new Vector2(100, -100), new Vector2(300, 300), Color.Gray);
        var inner = UiBuilder.Panel(outer.Transform, "inner", UiAnchor.TopLeft, new Vector2(100, -100), new Vector2(100, 100), Color.White);
        // Both logs write to one list, so the order of calls between parent and child is checked
        // too.
        outer.GameObject.AddComponent(new HoverLog(log));
        inner.GameObject.AddComponent(new HoverLog(log));

        bed.MouseTo(50, 50);
        bed.MouseTo(120, 120);
        bed.MouseTo(130, 130);
        bed.MouseTo(250, 250);
        bed.MouseTo(260, 260);
        bed.MouseTo(120, 120);
        bed.MouseTo(250, 250);
        bed.MouseTo(900, 600);

        // Going from 120 to 250 enters inner without leaving outer, and going back exits inner
        // without entering outer again. The last move leaves both at once, child first.
        Assert.Equal(new[] { "enter outer", "enter inner", "exit inner", "enter inner", "exit inner", "exit outer" }, log);
    }

    [Fact]
    public void A_finger_enters_on_touch_and_exits_on_lift()
    {
        var pad = UiBuilder.Panel(canvas.Transform, "pad", UiAnchor.Center, Vector2.Zero, new Vector2(200, 200), Color.White);
        var log = pad.GameObject.AddComponent<PointerLog>();
        bed.Touch(0, 640, 360, TouchPhase.Began);
        bed.Touch(0, 640, 360, TouchPhase.Stationary);
        // No frame runs after the lift, so up, click and exit must all come within the frame that
        // reports Ended.
        bed.Touch(0, 640, 360, TouchPhase.Ended);
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, log.Events);
    }

    [Fact]
    public void Two_fingers_hold_a_pedal_and_drag_a_pad_independently()
    {
        // The pedal covers x 20..220, y 500..700 and the pad x 860..1260, y 400..700, so each
        // finger starts on its own panel.
        var pedal = UiBuilder.Panel(canvas.Transform, "pedal", UiAnchor.BottomLeft, new Vector2(20, 20), new Vector2(200, 200), Color.White);
        var pad = UiBuilder.Panel(canvas.Transform, "pad", UiAnchor.BottomRight, new Vector2(-20, 20), new Vector2(400, 300), Color.White);
        var pedalLog = pedal.GameObject.AddComponent<PointerLog>();
        var padLog = pad.GameObject.AddComponent<PointerLog>();
        // Sends all fingers in one frame; bed.Touch would replace the list with a single finger
        // and clear it afterwards.
        void Fingers(params Touch[] touches) { Input.SetTouches(touches); bed.Frame(); }

        Fingers(new Touch(0, new Vector2(100, 600), TouchPhase.Began));
        Fingers(new Touch(0, new Vector2(100, 600), TouchPhase.Stationary), new Touch(1, new Vector2(1000, 550), TouchPhase.Began));
        Fingers(new Touch(0, new Vector2(100, 600), TouchPhase.Stationary), new Touch(1, new Vector2(1030, 550), TouchPhase.Moved));
        // One finger lifts while the other moves by (-20, 2), which must not end or disturb the
        // drag on the pad.
        Fingers(new Touch(0, new Vector2(100, 600), TouchPhase.Ended), new Touch(1, new Vector2(1010, 552), TouchPhase.Moved));
        Fingers(new Touch(1, new Vector2(1010, 552), TouchPhase.Ended));
        Input.ClearTouches();
        bed.Frame();

        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, pedalLog.Events);
        // The pad is both pressed and dragged, so its own drag does not cancel its click; the lift
        // without a move adds no third drag.
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "drag", "up", "click", "end", "exit" }, padLog.Events);
        Assert.Equal(new[] { new Vector2(30, 0), new Vector2(-20, 2) }, padLog.DragDeltas);
    }

    [Fact]
    public void Drag_begins_only_past_the_threshold_and_reports_each_move()
    {
        var pad = UiBuilder.Panel(canvas.Transform, "pad", UiAnchor.Center, Vector2.Zero, new Vector2(400, 400), Color.White);
        var log = pad.GameObject.AddComponent<PointerLog>();
        bed.MouseTo(600, 360);
        bed.MouseDown(600, 360);
        bed.MouseTo(603, 360);       // 3 px: still a press
        Assert.DoesNotContain("begin", log.Events);
        bed.MouseTo(606, 360);       // 6 px from the press: the drag begins and reports this frame's move
        bed.MouseTo(606, 360);       // no move, no drag call
        bed.MouseTo(596, 364);
        bed.MouseUp(596, 364);

        Assert.Equal(new[] { "enter", "down", "begin", "drag", "drag", "up", "click", "end" }, log.Events);
        // The first delta is 606 - 603 = 3, not the 6 px since the press: movement before the
        // threshold is not made up for. The mouse still rests on the pad at the end, hence no exit
        // above.
        Assert.Equal(new[] { new Vector2(3, 0), new Vector2(-10, 4) }, log.DragDeltas);
    }

    [Fact]
    public void A_drag_taken_by_a_parent_cancels_the_click_of_the_button_pressed()
    {
        int clicks = 0;
        var strip = UiBuilder.Panel(canvas.Transform, "strip", UiAnchor.Center, Vector2.Zero, new Vector2(800, 300), Color.Gray);
        var dragLog = strip.GameObject.AddComponent<PointerLog>();
        UiBuilder.Button(strip.Transform, "b", "", Vector2.Zero, new Vector2(200, 100), () => clicks++);
        bed.MouseDown(640, 360);
        bed.MouseTo(680, 360);
        // The release is back on the button, so only the drag taken by the strip can have stopped
        // the click.
        bed.MouseUp(640, 360);
        Assert.Equal(0, clicks);
        // The strip hears enter through its child, but down and up stay with the button. The 40 px
        // move back in the release frame is not reported as a drag.
        Assert.Equal(new[] { "enter", "begin", "drag", "end" }, dragLog.Events);

        // a short press without a drag still clicks
        bed.Tap(640, 360);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_object_that_only_wants_the_start_of_a_drag_hears_it_and_its_button_still_clicks()
    {
        int clicks = 0;
        var b = Button(() => clicks++);
        // This component has no OnDrag, so it hears the start without taking the drag over, and
        // the click survives a 20 px slide.
        var effect = b.GameObject.AddComponent<BeginDragOnly>();
        bed.MouseDown(600, 360);
        bed.MouseTo(620, 360);
        bed.MouseUp(620, 360);
        Assert.Equal((1, 1), (effect.Begun, clicks));
    }

    public enum Cover { Image, ImageNotRaycastTarget, GroupNotBlocking, HigherCanvas, LowerCanvas }

    [Theory]
    [InlineData(Cover.Image, false)]
    [InlineData(Cover.ImageNotRaycastTarget, true)]
    [InlineData(Cover.GroupNotBlocking, true)]
    [InlineData(Cover.HigherCanvas, false)]
    [InlineData(Cover.LowerCanvas, true)]
    public void An_image_drawn_above_a_button_stops_the_pointer_unless_it_lets_it_through(Cover cover, bool reachesButton)
    {
        int clicks = 0;
        var button = Button(() => clicks++);
        // The button's canvas has sort order 0, so 5 puts the veil above it and -5 below. In the
        // other cases the veil is a later sibling of the button and therefore drawn over it.
        var parent = cover switch
        {
            Cover.HigherCanvas => bed.Canvas(sortOrder: 5).Transform,
            Cover.LowerCanvas => bed.Canvas(sortOrder: -5).Transform,
            _ => canvas.Transform,
        };
        var veil = UiBuilder.Panel(parent, "veil", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.5f));
        if (cover == Cover.ImageNotRaycastTarget) veil.RaycastTarget = false;
        if (cover == Cover.GroupNotBlocking) veil.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        bed.Frame();

        var hit = UiSystem.Raycast(new Vector2(640, 360));
        bed.Tap(640, 360);
        Assert.Equal(reachesButton ? button.GameObject : veil.GameObject, hit);
        Assert.Equal(reachesButton ? 1 : 0, clicks);
        // Holds in all five cases, as either the button or the veil is under the pointer.
        Assert.True(UiSystem.IsPointerOverUi());
    }

    [Fact]
    public void A_click_handler_that_throws_is_logged_and_other_buttons_go_on_working()
    {
        int clicks = 0;
        // Centred 300 px left of the middle, it covers x 290..390, clear of the good button at
        // 540..740.
        UiBuilder.Button(canvas.Transform, "bad", "", new Vector2(-300, 0), new Vector2(100, 100), () => throw new InvalidOperationException("boom"));
        Button(() => clicks++);
        var errors = new List<string>();
        void Record(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
        Debug.MessageLogged += Record;
        try
        {
            bed.Tap(340, 360);
            bed.Tap(640, 360);
        }
        finally { Debug.MessageLogged -= Record; }
        // Assert.Single returns the only entry, so this also demands that the exception is logged
        // exactly once.
        Assert.Contains("boom", Assert.Single(errors));
        Assert.Equal(1, clicks);
    }
}
