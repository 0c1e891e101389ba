/*
 * Checks the camera's conversions between screen and world, its choice of what is visible and the
 * selection of the main camera. Tests fix the screen at 1280 × 720 and build cameras at one known
 * position, so expected pixels and depths can be worked out by hand. Conversions are mostly
 * checked against each other: a point goes one way, comes back the other, and must land where it
 * began.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    readonly HeadlessHost host = new();

    /// <summary>
    /// Screen is static, so its size is set before each test; the expected centre of (640, 360)
    /// depends on it.
    /// </summary>
    public CameraTests() { Screen.Width = 1280; Screen.Height = 720; }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The camera sits at (2, 3, -10) and looks along +Z when both angles are zero. Note that Euler
    /// takes pitch before yaw, the reverse of the parameter order here.
    /// </summary>
    static Camera MakeCamera(bool orthographic, float yaw, float pitch, Rect viewport)
    {
        var go = new GameObject("cam");
        go.Transform.SetPositionAndRotation(new Vector3(2f, 3f, -10f), Rotation.Euler(pitch, yaw, 0f));
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.Viewport = viewport;
        return cam;
    }

    [Theory]
    [InlineData(false, 0f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(false, 30f, 15f, 0f, 0f, 1f, 1f)]
    [InlineData(false, -20f, -10f, 0.5f, 0.25f, 0.5f, 0.5f)]
    [InlineData(true, 0f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(true, 45f, 20f, 0.25f, 0f, 0.5f, 1f)]
    public void Screen_and_world_points_round_trip(bool ortho, float yaw, float pitch, float vx, float vy, float vw, float vh)
    {
        var cam = MakeCamera(ortho, yaw, pitch, new Rect(vx, vy, vw, vh));
        var px = cam.PixelRect;
        foreach (var (sx, sy, depth) in new[] { (0.5f, 0.5f, 5f), (0.1f, 0.9f, 12f), (0.8f, 0.2f, 1f) })
        {
            // The fractions are taken of the camera's own pixel rectangle, so the points stay
            // inside a viewport that covers just part of the screen. Depth travels in z, since
            // without it a pixel stands for a whole line of world points.
            var screen = new Vector3(px.X + sx * px.Width, px.Y + sy * px.Height, depth);
            var world = cam.ScreenToWorldPoint(screen);
            var back = cam.WorldToScreenPoint(world);
            Assert.True(Vector3.Distance(screen, back) < 1e-2f, $"{screen} came back as {back}");
        }
    }

    [Fact]
    public void Screen_points_count_from_the_top_left_and_z_is_the_distance_ahead()
    {
        var cam = MakeCamera(false, 0f, 0f, new Rect(0, 0, 1, 1));
        var centre = cam.WorldToScreenPoint(new Vector3(2f, 3f, -4f));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        // The point at z = -4 lies 6 ahead of the camera at z = -10.
        Assert.Equal(6f, centre.Z, 3);
        var aboveRight = cam.WorldToScreenPoint(new Vector3(3f, 4f, -4f));
        // World Y grows upwards and screen Y downwards, so a higher point gets a smaller Y.
        Assert.True(aboveRight.X > 640f && aboveRight.Y < 360f, $"{aboveRight}");
        Assert.True(cam.WorldToScreenPoint(new Vector3(2f, 3f, -20f)).Z < 0f, "a point behind the camera has negative z");
    }

    [Fact]
    public void A_ray_through_a_screen_point_passes_through_the_world_point_under_it()
    {
        var cam = MakeCamera(false, 25f, 10f, new Rect(0, 0, 1, 1));
        var target = new Vector3(4f, 1f, 3f);
        var screen = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toTarget = target - ray.Origin;
        // Projects the target onto the ray to find the closest point on it. Normalizing makes the
        // result a distance whatever length Direction has.
        var along = Vector3.Dot(toTarget, Vector3.Normalize(ray.Direction));
        var closest = ray.Origin + Vector3.Normalize(ray.Direction) * along;
        Assert.True(Vector3.Distance(closest, target) < 1e-3f, $"missed by {Vector3.Distance(closest, target)}");
    }

    [Fact]
    public void Culling_mask_and_main_camera()
    {
        var low = MakeCamera(false, 0, 0, new Rect(0, 0, 1, 1));
        var high = MakeCamera(false, 0, 0, new Rect(0, 0, 1, 1));
        low.Depth = 1f; high.Depth = 5f;
        high.CullingMask = ~(1 << 8);
        Assert.True(high.SeesLayer(0));
        Assert.False(high.SeesLayer(8));
        // Layer 40 does not fit in a 32-bit mask and must be reported as unseen.
        Assert.False(high.SeesLayer(40));
        // With no camera tagged, low is the main one although high has the greater depth. The tag
        // then overrides that, but only while its object is active.
        Assert.Same(low, Camera.Main);
        high.GameObject.Tag = "MainCamera";
        Assert.Same(high, Camera.Main);
        high.GameObject.SetActive(false);
        Assert.Same(low, Camera.Main);
    }

    [Theory]
    [InlineData(2f, 3f, 0f, 1f, true)]      // straight ahead
    [InlineData(2f, 3f, -20f, 1f, false)]   // behind
    [InlineData(40f, 3f, 0f, 1f, false)]    // far off to the right
    [InlineData(14f, 3f, 0f, 4f, true)]     // mostly outside, one corner in view
    [InlineData(2f, 3f, 2000f, 1f, false)]  // beyond the far plane
    [InlineData(2f, 3f, -9.9f, 0.05f, false)] // nearer than the near plane
    public void The_view_volume_keeps_what_the_camera_can_see(float x, float y, float z, float size, bool seen)
    {
        var cam = MakeCamera(false, 0f, 0f, new Rect(0, 0, 1, 1));
        // In the corner case the box spans x 12 to 16 and z -2 to 2. Its corner at x = 12, z = 2
        // is 10 to the side at a depth of 12 and in view, while the box's centre is 12 to the side
        // at a depth of 10.
        Assert.Equal(seen, cam.CanSee(new Bounds(new Vector3(x, y, z), new Vector3(size))));
    }
}
