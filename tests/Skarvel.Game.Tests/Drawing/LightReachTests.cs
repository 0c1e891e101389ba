using System.Numerics;
using Skarvel.Host;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Drawing;

/// <summary>
/// Which light slots a surface's program evaluates: every directional light, and a point light
/// only where its range reaches the surface's box (beyond it the light adds nothing).
/// </summary>
public sealed class LightReachTests
{
    // slot 0 directional; slots 1 and 2 point lights of range 2 at the given places
    [Theory]
    [InlineData(0f, 0f, 0b011)]        // the first lamp inside the box
    [InlineData(2.9f, 0f, 0b011)]      // 1.9 from the box's side: in reach
    [InlineData(3.1f, 0f, 0b001)]      // 2.1 from the side: out of reach
    [InlineData(2.5f, 2.5f, 0b001)]    // within range of each face's plane, 2.1 from the corner: out of reach
    [InlineData(2.3f, 2.3f, 0b011)]    // 1.8 from the corner: in reach
    public void A_point_light_counts_only_where_its_range_reaches_the_box(float x, float y, int expected)
    {
        var box = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f));
        Vector3[] positions = [Vector3.Zero, new(x, y, 0f), new(50f, 0f, 0f)];
        float[] ranges = [1f, 2f, 2f];
        Assert.Equal(expected, RaylibSceneRenderer.LightsReaching(box, slots: 0b111, pointSlots: 0b110, positions, ranges));
    }

    [Fact]
    public void Directional_lights_always_count_and_slots_past_the_scene_s_lights_never()
    {
        var box = new Bounds(new Vector3(100f, 0f, 0f), Vector3.One);
        Vector3[] positions = [Vector3.UnitY, new(100f, 0f, 0f), Vector3.UnitX];
        float[] ranges = [1f, 5f, 1f];
        // two lights in the scene: slot 2 holds a stale light from before and is not evaluated
        Assert.Equal(0b011, RaylibSceneRenderer.LightsReaching(box, slots: 0b011, pointSlots: 0b010, positions, ranges));
        // three suns: all of them, wherever the box is
        Assert.Equal(0b111, RaylibSceneRenderer.LightsReaching(box, slots: 0b111, pointSlots: 0, positions, ranges));
    }
}
