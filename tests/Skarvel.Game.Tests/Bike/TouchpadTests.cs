using Skarvel.Game;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Bike;

/// <summary>The drag pad against a bare bike: lean steps, sign flips, release, per-frame clearing.</summary>
[Collection("Game")]
public sealed class TouchpadTests : IDisposable
{
    readonly HeadlessHost host;
    readonly Touchpad pad;
    readonly BikeController bike;

    public TouchpadTests()
    {
        GameSetup.ResetForTests();
        Touchpad? p = null;
        BikeController? b = null;
        host = new HeadlessHost(s => s.Register("pad", _ =>
        {
            p = new GameObject("Touchpad").AddComponent<Touchpad>();
            b = new GameObject("Bike").AddComponent<BikeController>();
        }));
        host.LoadScene("pad");
        pad = p!;
        bike = b!;
        BikeController.instance = bike;
        pad.moveSpeed = 0.75f; // as after the scene start
    }

    public void Dispose()
    {
        BikeController.instance = null;
        host.Dispose();
    }

    [Fact]
    public void Five_right_drags_lean_forward_by_3_75_and_a_left_drag_flips_the_sign_at_once()
    {
        for (int i = 0; i < 5; i++) pad.Drag(12f);
        Assert.Equal(3.75f, bike.direction);
        Assert.Equal(3.75f, bike.inputXValue);

        pad.Drag(-3f);
        Assert.Equal(-0.75f, bike.direction);
        Assert.Equal(-0.75f, pad.moveValue);

        pad.Drag(0f); // no movement: nothing changes
        Assert.Equal(-0.75f, bike.direction);
    }

    [Fact]
    public void Lifting_the_finger_ends_the_lean_at_once()
    {
        pad.PointerDown();
        Assert.True(pad.IsPressed);
        pad.Drag(5f);
        pad.Drag(5f);
        pad.PointerUp();
        Assert.False(pad.IsPressed);
        Assert.Equal(0f, bike.direction);
        Assert.Equal(0f, bike.inputXValue);
        Assert.Equal(0f, pad.moveValue);
        Assert.Equal(0f, pad.HorizontalValue);
    }

    [Fact]
    public void Horizontal_value_lasts_only_for_the_frame_of_its_drag()
    {
        pad.Drag(7f);
        Assert.Equal(7f, pad.HorizontalValue);
        host.Frame(); // the drag came before this frame: kept once, then the flag is cleared
        Assert.Equal(7f, pad.HorizontalValue);
        host.Frame();
        Assert.Equal(0f, pad.HorizontalValue);
        Assert.Equal(0.75f, bike.direction); // the lean itself stays until the finger lifts
    }
}
