/*
 * Checks what the UI hands to the painter: rectangles, texture regions, triangle points, colours,
 * clipping and text lines. A test builds graphics on the shared canvas, runs a frame to place
 * them, then reads the recorded draw calls from Paint in drawing order. Fill, colour and effect
 * settings can be changed between two paints without another frame when positions stay put. The
 * bed and canvas belong to one test case, since the runner creates a new instance for each and
 * disposes it afterwards.
 */
using System.Numerics;

namespace Skarvel.Platform.Tests.UI;

public sealed class DrawingTests : IDisposable
{
    readonly UiTestBed bed = new();
    readonly Canvas canvas;

    public DrawingTests() => canvas = bed.Canvas();

    public void Dispose() => bed.Dispose();

    // a 200 × 100 image with its top-left corner at window pixel (100, 100)
    UiImage Image(Texture2D? texture = null) =>
        UiBuilder.Image(canvas.Transform, "img", texture, UiAnchor.TopLeft, new Vector2(100, -100), new Vector2(200, 100));

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 100f, 100f, 50f, 100f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 250f, 100f, 50f, 100f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 100f, 175f, 200f, 25f, 0f, 0.75f, 1f, 0.25f)]
    [InlineData(FillMethod.Vertical, 1, 100f, 100f, 200f, 25f, 0f, 0f, 1f, 0.25f)]
    public void Linear_fill_shows_the_part_from_its_origin(FillMethod method, int origin, float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        // Two images share the same place, one plain and one textured, so the call order tells
        // them apart: index 0 has no texture, index 1 has one.
        var plain = Image();
        plain.FillMethod = method;
        plain.FillOrigin = origin;
        plain.FillAmount = 0.25f;
        var pictured = Image(Texture2D.Solid(Color.White));
        pictured.FillMethod = method;
        pictured.FillOrigin = origin;
        pictured.FillAmount = 0.25f;
        bed.Frame();

        var calls = bed.Painter.Paint();
        Assert.Equal(new Rect(x, y, w, h), calls[0].Rect);
        Assert.Equal("texture", calls[1].Kind);
        Assert.Equal(new Rect(x, y, w, h), calls[1].Rect);
        // The source region is cut like the rectangle, so the picture is cropped and not squeezed:
        // a quarter from the right starts at 100 + 150 = 250 px and at u 0.75.
        Assert.Equal(new Rect(u, v, uw, vh), calls[1].Source);
    }

    [Fact]
    public void Fill_amount_is_kept_in_range_and_nothing_is_drawn_when_empty()
    {
        var img = Image();
        img.FillAmount = 1.1f;
        Assert.Equal(1f, img.FillAmount);
        bed.Frame();
        Assert.Equal(new Rect(100, 100, 200, 100), Assert.Single(bed.Painter.Paint()).Rect);
        // The amount clamps to 0, and an empty image produces no call at all, not one with zero
        // size.
        img.FillAmount = -3f;
        Assert.Empty(bed.Painter.Paint());
    }

    /// <summary>
    /// Reads the points as a list of separate triangles, three per triangle, and sums half the
    /// absolute cross product of two edges. The absolute value makes winding irrelevant: (0,0),
    /// (2,0), (0,3) gives |2 × 3 - 0 × 0| / 2 = 3. Overlapping triangles would be counted twice.
    /// </summary>
    static float Area(Vector2[] p)
    {
        float sum = 0f;
        for (int i = 0; i + 2 < p.Length; i += 3)
            sum += MathF.Abs((p[i + 1].X - p[i].X) * (p[i + 2].Y - p[i].Y) - (p[i + 1].Y - p[i].Y) * (p[i + 2].X - p[i].X)) * 0.5f;
        return sum;
    }

    [Theory]
    [InlineData(0, true, -1f, 1f)]   // from the bottom, clockwise: the bottom-left quarter
    [InlineData(0, false, 1f, 1f)]   // from the bottom, counter-clockwise: the bottom-right quarter
    [InlineData(2, true, 1f, -1f)]   // from the top, clockwise: the top-right quarter
    [InlineData(3, true, -1f, -1f)]  // from the left, clockwise: the top-left quarter
    public void Radial_fill_sweeps_a_quarter_from_its_origin(int origin, bool clockwise, float sideX, float sideY)
    {
        // The signs in the test data name the side of the centre where the points must lie. Screen
        // y grows downwards, so a sideY of 1 means the lower half.
        var img = Image();
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = 0.25f;
        bed.Frame();

        var points = Assert.Single(bed.Painter.Paint()).Points!;
        // A quarter turn covers 5000 of the image's 20000 square pixels; area alone would not tell
        // which quarter, hence the check on each point.
        Assert.Equal(200 * 100 * 0.25f, Area(points), 1);
        var centre = new Vector2(200, 150);
        foreach (var p in points)
        {
            // The small negative allowance admits points on the dividing lines and at the centre,
            // where the product is about zero.
            Assert.True((p.X - centre.X) * sideX >= -0.01f && (p.Y - centre.Y) * sideY >= -0.01f, $"{p} outside the expected quarter");
            Assert.True(p.X >= 99.99f && p.X <= 300.01f && p.Y >= 99.99f && p.Y <= 200.01f, $"{p} outside the image");
        }
    }

    [Fact]
    public void Radial_fill_covers_the_amount_of_the_image_at_corners_and_edges_and_grows_between()
    {
        var img = Image();
        img.FillMethod = FillMethod.Radial360;
        bed.Frame();
        float AreaAt(float amount)
        {
            // Setting the amount and painting again is enough, since the image does not move.
            img.FillAmount = amount;
            return Area(Assert.Single(bed.Painter.Paint()).Points!);
        }
        // the sweep is measured in the image's own square space, so corners fall on eighths
        foreach (var amount in new[] { 0.125f, 0.25f, 0.5f, 0.625f, 0.875f })
            Assert.Equal(20000f * amount, AreaAt(amount), 1);
        float previous = 0f;
        // Stops at 39/40 because a full image has no triangles to measure. The strict comparison
        // catches a sweep that stalls or jumps back where it passes a corner.
        for (int i = 1; i < 40; i++)
        {
            float a = AreaAt(i / 40f);
            Assert.True(a > previous, $"area fell at {i / 40f}");
            previous = a;
        }
        img.FillAmount = 1f;
        // At 1 the sweep is dropped and the image is drawn as one plain rectangle.
        Assert.Equal("rect", Assert.Single(bed.Painter.Paint()).Kind);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_down_the_tree_unless_a_group_starts_afresh()
    {
        var outer = UiBuilder.Panel(canvas.Transform, "outer", UiAnchor.Center, Vector2.Zero, new Vector2(400, 400), new Color(1, 0, 0, 0.8f));
        var outerGroup = outer.GameObject.AddComponent<CanvasGroup>();
        outerGroup.Alpha = 0.5f;
        var inner = UiBuilder.Panel(outer.Transform, "inner", UiAnchor.Center, Vector2.Zero, new Vector2(100, 100), Color.White);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var fresh = UiBuilder.Panel(outer.Transform, "fresh", UiAnchor.Center, Vector2.Zero, new Vector2(50, 50), Color.White);
        var freshGroup = fresh.GameObject.AddComponent<CanvasGroup>();
        freshGroup.Alpha = 0.9f;
        freshGroup.IgnoreParentGroups = true;
        bed.Frame();

        var alphas = bed.Painter.Paint().Select(c => c.Color.A).ToArray();
        // Worked values in tree order: outer 0.8 × 0.5 = 0.4, inner 1 × 0.5 × 0.5 = 0.25, and
        // fresh 0.9 because it leaves out the outer group.
        Assert.Equal(new[] { 0.4f, 0.25f, 0.9f }, alphas);

        UiTween.Alpha(outerGroup, 0f, 0.2f);
        bed.Host.RunFor(0.5f);
        Assert.Equal(0f, outerGroup.Alpha);
        // With the outer group at 0, outer and inner leave no draw calls, while fresh is still
        // painted.
        Assert.Equal(new[] { 0.9f }, bed.Painter.Paint().Select(c => c.Color.A));
    }

    [Fact]
    public void Graphic_colour_and_alpha_tween_to_their_targets()
    {
        var img = Image();
        UiTween.Color(img, new Color(0, 1, 0, 1), 0.2f);
        bed.Host.RunFor(0.5f);
        Assert.Equal(new Color(0, 1, 0, 1), img.Color);
        // The alpha tween must leave the green from the first tween untouched, so the two run one
        // after the other.
        UiTween.Alpha(img, 0.25f, 0.2f);
        bed.Host.RunFor(0.5f);
        Assert.Equal(new Color(0, 1, 0, 0.25f), bed.Painter.Paint().Single().Color);
    }

    [Fact]
    public void Children_draw_after_parents_and_a_mask_clips_its_children()
    {
        var back = UiBuilder.Panel(canvas.Transform, "back", UiAnchor.TopLeft, new Vector2(0, 0), new Vector2(300, 300), Color.Gray);
        back.GameObject.AddComponent<UiMask>();
        UiBuilder.Panel(back.Transform, "child", UiAnchor.TopLeft, new Vector2(200, 0), new Vector2(300, 50), Color.Red);
        UiBuilder.Panel(canvas.Transform, "after", UiAnchor.TopLeft, new Vector2(400, 0), new Vector2(10, 10), Color.Blue);
        bed.Frame();

        var calls = bed.Painter.Paint();
        // The parent's own rectangle is drawn before its clip is pushed, and the pop comes before
        // the next sibling, so the blue panel is not clipped.
        Assert.Equal(new[] { "rect", "push", "rect", "pop", "rect" }, calls.Select(c => c.Kind));
        Assert.Equal(new Rect(0, 0, 300, 300), calls[1].Rect);
        Assert.Equal(Color.Blue, calls[4].Color);

        // the pointer is clipped too: the part of the child outside the mask does not catch it
        Assert.Equal("child", UiSystem.Raycast(new Vector2(250, 20))!.Name);
        // The child reaches from x 200 to 500 but the mask ends at 300, so x 450 finds nothing;
        // the blue panel ends at 410.
        Assert.Null(UiSystem.Raycast(new Vector2(450, 20)));
    }

    [Fact]
    public void A_shadow_draws_the_graphic_first_moved_and_darkened_and_goes_with_its_switch()
    {
        var img = Image();
        img.Color = new Color(1, 1, 1, 0.5f);
        var shadow = img.GameObject.AddComponent<UiShadow>();
        // Effect distance has y pointing up, so -6 moves the shadow 6 px down the screen, from
        // (100, 100) to (104, 106).
        shadow.EffectDistance = new Vector2(4, -6);
        shadow.EffectColor = new Color(0, 0, 0, 0.8f);
        bed.Frame();

        var calls = bed.Painter.Paint();
        Assert.Equal(new Rect(104, 106, 200, 100), calls[0].Rect);
        // The shadow's alpha is multiplied by the graphic's, 0.8 × 0.5 = 0.4, so it fades along
        // with a translucent image.
        Assert.Equal(new Color(0, 0, 0, 0.4f), calls[0].Color);
        Assert.Equal(new Rect(100, 100, 200, 100), calls[1].Rect);

        shadow.Enabled = false;
        Assert.Single(bed.Painter.Paint());
    }

    [Fact]
    public void Button_tints_its_image_for_highlight_press_and_disabled()
    {
        var button = UiBuilder.Button(canvas.Transform, "b", "", Vector2.Zero, new Vector2(200, 100), null, color: Color.White);
        // The button's image is the first call; its tint is multiplied onto white, which leaves
        // the state's colour as it is.
        Color Drawn() => bed.Painter.Paint()[0].Color;
        bed.MouseTo(0, 0);
        Assert.Equal(button.NormalColor, Drawn());
        bed.MouseTo(640, 360);
        Assert.Equal(button.HighlightedColor, Drawn());
        bed.MouseDown(640, 360);
        Assert.Equal(button.PressedColor, Drawn());
        bed.MouseUp(640, 360);
        // The pointer still rests on the button, so the disabled tint has to win over the
        // highlight.
        button.Interactable = false;
        bed.Frame();
        Assert.Equal(button.DisabledColor, Drawn());
    }

    [Fact]
    public void Label_aligns_its_lines_and_wraps_at_its_width()
    {
        // measured as 10 px per character at font size 20, lines 20 px high
        var label = UiBuilder.Label(canvas.Transform, "l", "one two three\nfour", UiAnchor.TopLeft, new Vector2(0, 0), new Vector2(200, 100), 20, Color.White, TextAnchor.MiddleRight);
        // "one two" is 70 px and fits in 90, while adding "three" would make 130, so the line
        // breaks there; the newline forces the other break.
        label.WrapWidth = 90;
        bed.Frame();

        var texts = bed.Painter.Paint().Select(c => (c.Text!, c.Rect.X, c.Rect.Y)).ToArray();
        // Lines align to the label's 200 px width and not to the wrap width: 200 - 70 = 130, 200 -
        // 50 = 150, 200 - 40 = 160. Three lines of 20 px centred in 100 start at y 20.
        Assert.Equal(new[] { ("one two", 130f, 20f), ("three", 150f, 40f), ("four", 160f, 60f) }, texts);
    }
}
