/*
 * Checks where canvas elements land on screen under window scaling, anchoring, tweened movement
 * and row, column or grid layout. A test opens a UiTestBed, builds a tree with UiBuilder, advances
 * frames and compares the resulting rectangles with pixels worked out by hand. Anchored offsets
 * have y pointing up, while screen rectangles are measured down from the window's top-left corner,
 * so (20, -20) from the top-left shows as (20, 20). Positions are resolved during a frame, so a
 * change to the tree or window needs one before its rectangles are read.
 */
using System.Numerics;

namespace Skarvel.Platform.Tests.UI;

public sealed class CanvasLayoutTests
{
    /// <summary>
    /// Compares the four components separately, for rectangles that went through scaling and may
    /// carry rounding error; the failure message prints both rectangles whole.
    /// </summary>
    static void Near(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");
    }

    // window, match, pixels per canvas unit: the scale is 2^lerp(log2 wr, log2 hr, match)
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(1920, 1080, 0f, 1.5f)]
    [InlineData(640, 480, 0f, 0.5f)]
    [InlineData(640, 480, 1f, 0.6666667f)]
    [InlineData(640, 480, 0.5f, 0.5773503f)]
    public void Canvas_scales_to_the_window_and_anchors_hold_their_corners(int width, int height, float match, float scale)
    {
        // The reference size is 1280 × 720, where the scale is 1. At 640 × 480 the width ratio is
        // 0.5 and the height ratio 0.6667, so match 0.5 gives their geometric mean, √(0.5 ×
        // 0.6667) ≈ 0.5774.
        using var bed = new UiTestBed(width, height);
        var canvas = bed.Canvas(match);
        var topLeft = UiBuilder.Rect(canvas.Transform, "tl", UiAnchor.TopLeft, new Vector2(20, -20), new Vector2(100, 50));
        var bottomRight = UiBuilder.Rect(canvas.Transform, "br", UiAnchor.BottomRight, new Vector2(-20, 20), new Vector2(100, 50));
        var centre = UiBuilder.Rect(canvas.Transform, "c", UiAnchor.Center, new Vector2(40, 0), new Vector2(100, 50));
        var band = UiBuilder.Rect(canvas.Transform, "band", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero);
        // Insets replace a size here: the band loses 10 + 30 units of width and 5 + 15 of height,
        // which gives the 40 and 20 in its expected rectangle.
        band.Stretch(left: 10, right: 30, top: 5, bottom: 15);
        bed.Frame();

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(width, height) / scale, canvas.CanvasSize);
        Near(new Rect(20 * scale, 20 * scale, 100 * scale, 50 * scale), topLeft.GetScreenRect());
        // Offset and size both scale, measured back from the far corner: in 640 × 480 at scale 0.5
        // the box starts at 640 - 120 × 0.5 = 580 and 480 - 70 × 0.5 = 445.
        Near(new Rect(width - 120 * scale, height - 70 * scale, 100 * scale, 50 * scale), bottomRight.GetScreenRect());
        // A centred element is placed by its middle, so half its size (50 and 25) comes off to
        // reach the top-left corner.
        Near(new Rect(width / 2f + (40 - 50) * scale, height / 2f - 25 * scale, 100 * scale, 50 * scale), centre.GetScreenRect());
        Near(new Rect(10 * scale, 5 * scale, width - 40 * scale, height - 20 * scale), band.GetScreenRect());
    }

    [Fact]
    public void A_resized_window_keeps_anchored_positions_and_the_painter_gets_window_pixels()
    {
        using var bed = new UiTestBed();
        var canvas = bed.Canvas();
        var panel = UiBuilder.Panel(canvas.Transform, "p", UiAnchor.TopRight, new Vector2(-10, -10), new Vector2(200, 100), Color.Red);
        bed.Frame();
        // At scale 1 the right edge sits 10 px inside the window: 1280 - 10 - 200 = 1070.
        Assert.Equal(new Rect(1070, 10, 200, 100), bed.Painter.Paint().Single().Rect);

        // The bed is already running when the size changes, so the canvas has to pick up the new
        // scale of 1.5 in the next frame.
        Screen.Width = 1920;
        Screen.Height = 1080;
        bed.Frame();
        // The 10 unit margin becomes 15 px and the 200 unit width 300 px, hence 1920 - 315.
        Near(new Rect(1920 - 315, 15, 300, 150), bed.Painter.Paint().Single().Rect);
        Assert.Equal(new Vector2(-10, -10), panel.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void Constant_pixel_canvas_ignores_the_window_size()
    {
        // Under window scaling this size would give 1.5 and a rectangle of (30, 30, 150, 75); with
        // constant pixels one unit stays one pixel.
        using var bed = new UiTestBed(1920, 1080);
        var canvas = bed.Canvas();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var r = UiBuilder.Rect(canvas.Transform, "tl", UiAnchor.TopLeft, new Vector2(20, -20), new Vector2(100, 50));
        bed.Frame();
        Assert.Equal(new Rect(20, 20, 100, 50), r.GetScreenRect());
    }

    [Fact]
    public void Moving_an_element_by_its_transform_or_a_tween_updates_its_anchored_position()
    {
        using var bed = new UiTestBed();
        var canvas = bed.Canvas();
        var box = UiBuilder.Panel(canvas.Transform, "box", UiAnchor.TopLeft, new Vector2(0, 0), new Vector2(100, 100), Color.White);
        var other = UiBuilder.Panel(canvas.Transform, "other", UiAnchor.BottomLeft, Vector2.Zero, new Vector2(10, 10), Color.White);
        // The tween target below is built from LocalPosition at the moment of the call, so the
        // layout gets a frame to place the box first.
        bed.Frame();

        // local position of a top-left anchored element sits relative to the canvas centre
        Tween.MoveLocal(box.Transform, box.Transform.LocalPosition + new Vector3(300, -50, 0), 0.2f);
        UiTween.AnchoredPosition(other.RectTransform, new Vector2(40, 60), 0.2f);
        UiTween.Size(other.RectTransform, new Vector2(30, 20), 0.2f);
        // Running 0.5 s outlasts the 0.2 s tweens, so the checks see end values and no tween still
        // counted as running.
        bed.Host.RunFor(0.5f);

        // The move was made on the transform, yet AnchoredPosition reports the same offset from
        // the top-left anchor, where the box started at zero.
        Assert.Equal(new Vector2(300, -50), box.RectTransform.AnchoredPosition);
        Assert.Equal(new Rect(300, 50, 100, 100), box.RectTransform.GetScreenRect());
        Assert.Equal(new Rect(40, 720 - 60 - 20, 30, 20), other.RectTransform.GetScreenRect());
        Assert.Equal(0, Tween.CountRunning(box.GameObject) + Tween.CountRunning(other.GameObject));
    }

    [Fact]
    public void Horizontal_and_vertical_groups_line_children_up_with_padding_spacing_and_alignment()
    {
        using var bed = new UiTestBed();
        var canvas = bed.Canvas();
        var row = UiBuilder.Rect(canvas.Transform, "row", UiAnchor.TopLeft, Vector2.Zero, new Vector2(400, 60));
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        // The first two values pad the sides and the last two the top and bottom, leaving a 50 px
        // high band from y 5 to 55 for the children.
        h.Padding = new UiPadding(10, 10, 5, 5);
        h.Spacing = 5;
        h.ChildAlignment = TextAnchor.MiddleLeft;
        var a = UiBuilder.Rect(row.Transform, "a", UiAnchor.Center, Vector2.Zero, new Vector2(100, 40));
        var hidden = UiBuilder.Rect(row.Transform, "hidden", UiAnchor.Center, Vector2.Zero, new Vector2(500, 40));
        // An inactive child takes neither width nor spacing; if it counted, b would start at 115 +
        // 500 + 5 = 620.
        hidden.GameObject.SetActive(false);
        var b = UiBuilder.Rect(row.Transform, "b", UiAnchor.Center, Vector2.Zero, new Vector2(50, 20));

        var column = UiBuilder.Rect(canvas.Transform, "col", UiAnchor.TopLeft, new Vector2(500, 0), new Vector2(200, 300));
        var v = column.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 10;
        v.ChildAlignment = TextAnchor.LowerCenter;
        // The group's width of 200 replaces the children's own 50, while their heights stay as
        // given because control of height is not switched on.
        v.ChildControlWidth = true;
        var c = UiBuilder.Rect(column.Transform, "c", UiAnchor.Center, Vector2.Zero, new Vector2(50, 40));
        var d = UiBuilder.Rect(column.Transform, "d", UiAnchor.Center, Vector2.Zero, new Vector2(50, 60));
        bed.Frame();

        // Centred in the band, a starts at 5 + (50 - 40) / 2 = 10 and b at 5 + (50 - 20) / 2 = 20;
        // b follows a at 10 + 100 + 5 = 115.
        Assert.Equal(new Rect(10, 10, 100, 40), a.GetScreenRect());
        Assert.Equal(new Rect(115, 20, 50, 20), b.GetScreenRect());
        // lower alignment: the block of 40 + 10 + 60 sits on the bottom of 300; width follows the group
        Assert.Equal(new Rect(500, 190, 200, 40), c.GetScreenRect());
        Assert.Equal(new Rect(500, 240, 200, 60), d.GetScreenRect());
    }

    [Theory]
    [InlineData(GridConstraint.Flexible, 0, new[] { 0f, 0f, 110f, 0f, 220f, 0f, 0f, 60f, 110f, 60f })]
    [InlineData(GridConstraint.FixedColumnCount, 2, new[] { 0f, 0f, 110f, 0f, 0f, 60f, 110f, 60f, 0f, 120f })]
    [InlineData(GridConstraint.FixedRowCount, 1, new[] { 0f, 0f, 110f, 0f, 220f, 0f, 330f, 0f, 440f, 0f })]
    public void Grid_fills_rows_from_the_top_left(GridConstraint constraint, int count, float[] expectedTopLefts)
    {
        using var bed = new UiTestBed();
        var canvas = bed.Canvas();
        // In 340 px three cells fit, as 3 × 100 + 2 × 10 = 320, and a fourth would need 430; so
        // the flexible case wraps after three. One fixed row runs on past the grid's edge instead.
        var grid = UiBuilder.Rect(canvas.Transform, "grid", UiAnchor.TopLeft, new Vector2(100, -100), new Vector2(340, 300));
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 10);
        g.Constraint = constraint;
        // A count of 0 in the test data means the group keeps its default ConstraintCount.
        if (count > 0) g.ConstraintCount = count;
        // The cells are made 7 × 7 on purpose unlike CellSize, which shows that the grid overrides
        // a child's own size.
        var cells = Enumerable.Range(0, 5).Select(i => UiBuilder.Rect(grid.Transform, $"cell{i}", UiAnchor.Center, Vector2.Zero, new Vector2(7, 7))).ToList();
        bed.Frame();

        // Expected corners are flat x, y pairs relative to the grid, whose own corner is at window
        // pixel (100, 100).
        for (int i = 0; i < cells.Count; i++)
            Assert.Equal(new Rect(100 + expectedTopLefts[2 * i], 100 + expectedTopLefts[2 * i + 1], 100, 50), cells[i].GetScreenRect());
    }

    [Fact]
    public void Layout_is_done_before_the_pointer_so_a_button_placed_by_a_group_clicks_in_its_first_frame()
    {
        using var bed = new UiTestBed();
        var canvas = bed.Canvas();
        var grid = UiBuilder.Rect(canvas.Transform, "grid", UiAnchor.TopLeft, Vector2.Zero, new Vector2(400, 100));
        grid.GameObject.AddComponent<GridLayoutGroup>().CellSize = new Vector2(100, 100);
        int clicks = 0;
        UiBuilder.Button(grid.Transform, "first", "", Vector2.Zero, new Vector2(10, 10), null);
        UiBuilder.Button(grid.Transform, "second", "", Vector2.Zero, new Vector2(10, 10), () => clicks++);

        // No frame is run by hand before the press. The second cell covers x 100 to 200, so the
        // point (150, 50) hits that button once the grid has grown it from 10 × 10.
        bed.MouseDown(150, 50);
        bed.MouseUp(150, 50);
        Assert.Equal(1, clicks);
    }
}
