/*
 * Drives a toggle and sliders through simulated pointer input and checks both their state and the
 * values they report. The test runner makes a new instance for each test case, so the bed and
 * canvas shared by the methods start fresh and are disposed afterwards. A callback adds reports to
 * a list, which shows a missing or repeated report as well as a wrong value.
 */
using System.Numerics;

namespace Skarvel.Platform.Tests.UI;

public sealed class ControlTests : IDisposable
{
    readonly UiTestBed bed = new();
    readonly Canvas canvas;

    public ControlTests() => canvas = bed.Canvas();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void Toggle_flips_on_each_click_shows_its_checkmark_and_reports_only_real_changes()
    {
        var seen = new List<bool>();
        var toggle = UiBuilder.Toggle(canvas.Transform, "t", "Sound", Vector2.Zero, new Vector2(200, 40), true, seen.Add);
        bed.Frame();
        Assert.True(toggle.Checkmark!.Enabled);

        // The toggle is centred on the 1280 × 720 window, so (640, 360) is its middle.
        bed.Tap(640, 360);
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Checkmark.Enabled);
        bed.Tap(640, 360);
        toggle.IsOn = true;                 // no change: no report
        toggle.SetIsOnWithoutNotify(false); // a stored choice shown quietly
        Assert.False(toggle.Checkmark.Enabled);
        toggle.Interactable = false;
        // The toggle is off here, so a tap that got through would turn it on and add a third
        // report.
        bed.Tap(640, 360);

        Assert.Equal(new[] { false, true }, seen);
        Assert.False(toggle.IsOn);
    }

    // the track spans x 440..840 at the window centre (400 wide, 20 high)
    UiSlider Slider(float min, float max, float value, bool whole, List<float> seen) =>
        UiBuilder.Slider(canvas.Transform, "s", Vector2.Zero, new Vector2(400, 20), min, max, value, seen.Add, wholeNumbers: whole);

    [Fact]
    public void Slider_follows_a_pointer_drag_and_stays_in_its_range()
    {
        var seen = new List<float>();
        var slider = Slider(0, 10, 5, false, seen);
        bed.Frame();

        // Value is the pointer's share of the track times the range: (540 - 440) / 400 × 10 = 2.5.
        bed.MouseDown(540, 360);            // a press sets the value where it lands
        Assert.Equal(2.5f, slider.Value, 4);
        bed.MouseTo(740, 365);              // dragging along
        Assert.Equal(7.5f, slider.Value, 4);
        bed.MouseTo(2000, 365);             // past the end: clamped
        Assert.Equal(10f, slider.Value);
        // The drag keeps hold of the slider outside the track and the window, and clamps at the
        // low end too.
        bed.MouseTo(-50, 365);
        Assert.Equal(0f, slider.Value);
        bed.MouseUp(-50, 365);
        bed.MouseTo(740, 360);              // released: moving no longer changes it
        Assert.Equal(0f, slider.Value);

        Assert.Equal(new[] { 2.5f, 7.5f, 10f, 0f }, seen.Select(v => MathF.Round(v, 4)));
        // the fill reaches the value, the handle sits on it
        Assert.Equal(0f, slider.FillRect!.AnchorMax.X);
        // The anchors follow an assignment at once, but the handle's screen rectangle needs the
        // frame below; 0.4 of 400 px puts its centre at 600.
        slider.Value = 4f;
        Assert.Equal(0.4f, slider.FillRect.AnchorMax.X, 5);
        Assert.Equal(0.4f, slider.HandleRect!.AnchorMin.X, 5);
        bed.Frame();
        Assert.Equal(440 + 160, slider.HandleRect.GetScreenRect().Center.X, 2);
    }

    [Fact]
    public void Whole_number_slider_rounds_and_reports_a_value_once()
    {
        var seen = new List<float>();
        var slider = Slider(1, 5, 1, true, seen);
        bed.Frame();
        bed.MouseDown(440 + 400 * 0.30f, 360); // 1 + 4 × 0.30 = 2.2 → 2
        bed.MouseTo(440 + 400 * 0.33f, 360);   // 2.32 → 2 again: no report
        bed.MouseTo(440 + 400 * 0.70f, 360);   // 3.8 → 4
        bed.MouseUp(440 + 400 * 0.70f, 360);
        // The starting value of 1 is not reported, and neither is the second rounding to 2.
        Assert.Equal(new[] { 2f, 4f }, seen);

        slider.Value = float.NaN;              // bad input falls back to the minimum
        Assert.Equal(1f, slider.Value);
        slider.MaxValue = 3f;                  // a smaller range pulls the value in
        // Value is 1 when the range shrinks, so the 3 comes from clamping this assignment.
        slider.Value = 9f;
        Assert.Equal(3f, slider.Value);
    }

    [Fact]
    public void Slider_that_is_not_interactable_ignores_the_pointer()
    {
        var seen = new List<float>();
        var slider = Slider(0, 10, 5, false, seen);
        slider.Interactable = false;
        // On an active slider this press would give 2.5 and the drag to 800 would give 9.
        bed.MouseDown(540, 360);
        bed.MouseTo(800, 360);
        bed.MouseUp(800, 360);
        Assert.Equal(5f, slider.Value);
        Assert.Empty(seen);
    }
}
