/*
 * Checks that a scroll view moves its content by dragging, flicking and the mouse wheel, and keeps
 * it within its limits. The constructor builds the same horizontal view for each test, and the
 * wheel test turns it into a vertical one. Input goes through the bed a frame at a time, and
 * results are read from the content's anchored position, the normalized position and the velocity.
 */
using System.Numerics;

namespace Skarvel.Platform.Tests.UI;

public sealed class ScrollRectTests : IDisposable
{
    readonly UiTestBed bed = new();
    readonly UiScrollRect scroll;
    readonly RectTransform content;
    int clicks;

    // a 400 × 200 view with its top-left corner at (100, 100) showing a 1000 × 200 strip with a button on it
    public ScrollRectTests()
    {
        var canvas = bed.Canvas();
        var view = UiBuilder.Panel(canvas.Transform, "view", UiAnchor.TopLeft, new Vector2(100, -100), new Vector2(400, 200), Color.Gray);
        view.GameObject.AddComponent<UiMask>();
        content = UiBuilder.Rect(view.Transform, "content", UiAnchor.TopLeft, Vector2.Zero, new Vector2(1000, 200));
        UiBuilder.Button(content.Transform, "b", "", new Vector2(0, 0), new Vector2(100, 100), () => clicks++, UiAnchor.TopLeft);
        scroll = view.GameObject.AddComponent<UiScrollRect>();
        scroll.Content = content;
        // The strip is 600 wider than the view, so its x runs from 0 to 400 - 1000 = -600; it is
        // exactly as high as the view.
        scroll.Vertical = false;
        bed.Frame();
    }

    public void Dispose() => bed.Dispose();

    [Fact]
    public void Dragging_moves_the_content_within_its_limits_and_does_not_click_what_it_started_on()
    {
        bed.MouseDown(150, 150);          // on the button
        bed.MouseTo(50, 160);             // sideways only: the strip follows by -100
        Assert.Equal(new Vector2(-100, 0), content.AnchoredPosition);
        bed.MouseTo(900, 160);            // back past the start: stops with its left edge on the view's
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
        bed.MouseTo(-2000, 160);          // far left: stops with its right edge on the view's
        Assert.Equal(new Vector2(-600, 0), content.AnchoredPosition);
        Assert.Equal(1f, scroll.NormalizedPosition.X, 4);
        bed.MouseTo(-2000, 160);
        bed.MouseUp(-2000, 160);
        Assert.Equal(0, clicks);

        // Half of the 600 range gives -300; the 0.9 has no effect because vertical scrolling is
        // off.
        scroll.NormalizedPosition = new Vector2(0.5f, 0.9f);
        Assert.Equal(new Vector2(-300, 0), content.AnchoredPosition);
        bed.Tap(150, 150);                // the button moved off with the strip
        Assert.Equal(0, clicks);
        scroll.NormalizedPosition = Vector2.Zero;
        bed.Tap(150, 150);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_flick_glides_on_and_slows_to_a_stop_but_a_still_finger_does_not_fling()
    {
        // The press lands inside the view but right of the button, which ends at x 200. Two moves
        // of 20 px then bring the content to -40.
        bed.MouseDown(450, 150);
        bed.MouseTo(430, 150);
        bed.MouseTo(410, 150);
        float atRelease = content.AnchoredPosition.X;
        Assert.Equal(-40f, atRelease);
        bed.MouseUp(410, 150);
        bed.Host.Frames(30);
        float later = content.AnchoredPosition.X;
        Assert.True(later < atRelease - 100f, $"glided only to {later}");
        bed.Host.Frames(600);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // The glide may not run past the right-hand limit or drift back from where it was after 30
        // frames.
        Assert.InRange(content.AnchoredPosition.X, -600f, later);

        // The first flick left the strip further along, so it goes back to the start before the
        // same drag is repeated.
        scroll.NormalizedPosition = Vector2.Zero;
        bed.MouseDown(450, 150);
        bed.MouseTo(430, 150);
        bed.MouseTo(410, 150);
        // This frame without movement is the only difference from the first flick, and it is
        // enough for the release to leave the strip at -40.
        bed.MouseTo(410, 150);            // held still for a frame
        bed.MouseUp(410, 150);
        bed.Host.Frames(30);
        Assert.Equal(-40f, content.AnchoredPosition.X);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_a_view_under_the_pointer()
    {
        scroll.Vertical = true;
        scroll.Horizontal = false;
        // Content 1000 high in a view 200 high leaves a range of 800, with y growing as the
        // content rises.
        content.SizeDelta = new Vector2(400, 1000);
        bed.Frame();
        Input.SetMousePosition(new Vector2(300, 200));
        Input.AddScroll(-2f);             // two notches down: the content rises 60 units
        bed.Frame();
        Assert.Equal(new Vector2(0, 60), content.AnchoredPosition);
        Input.SetMousePosition(new Vector2(900, 200));
        Input.AddScroll(-2f);             // not over the view: nothing
        bed.Frame();
        Assert.Equal(new Vector2(0, 60), content.AnchoredPosition);
        // Normalized y is 1 at the top and falls on the way down: 60 of 800 gives 0.925.
        Assert.Equal(1f - 60f / 800f, scroll.NormalizedPosition.Y, 4);
    }
}
