/*
 * Runs two small components in headless scenes and checks their state after chosen frames. Each
 * test resets the game's static state, registers a scene whose callback builds the objects and
 * hands them out through captured locals, then loads it and steps frames. The slider test loads
 * its scene twice, so the second load meets the value that the first one left behind.
 */
using System.Numerics;
using Skarvel.Game;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Bike;

/// <summary>The bike's small companions: the stored slider and the replayed player's vehicle.</summary>
[Collection("Game")]
public class SmallPartsTests
{
    [Fact]
    public void Settings_slider_stores_its_first_value_then_restores_what_was_left()
    {
        GameSetup.ResetForTests();
        Skarvel.Platform.UiSlider control = null!;
        float startValue = 0.7f;
        using var host = new HeadlessHost(s => s.Register("settings", _ =>
        {
            var go = new GameObject("Slider");
            control = go.AddComponent<Skarvel.Platform.UiSlider>();
            // The control gets its value before the game's own UiSlider joins it, so that
            // component finds 0.7 on the first load. The platform control is written with its full
            // name because the short one means the game's component.
            control.Value = startValue;
            go.AddComponent<UiSlider>();
        }));
        host.LoadScene("settings");
        Assert.Equal(0.7f, SavedKeys.AccelVal.Get());
        Assert.Equal(1f, SavedKeys.Flag.Get());
        host.Frame();
        control.Value = 0.3f;
        host.Frame();
        Assert.Equal(0.3f, UiSlider.sliderValue);
        control.GameObject.SetActive(false);
        Assert.Equal(0.3f, SavedKeys.AccelVal.Get());

        startValue = 0.5f; // a new panel comes up with the control's own default
        host.LoadScene("settings");
        Assert.Equal(0.3f, control.Value);
        Assert.Equal(0.3f, UiSlider.sliderValue);
    }

    [Fact]
    public void Player_vehicle_follows_its_target_with_the_offset_and_parks_without_one()
    {
        GameSetup.ResetForTests();
        PlayerVehicle vehicle = null!;
        Transform target = null!;
        using var host = new HeadlessHost(s => s.Register("replay", _ =>
        {
            target = new GameObject("Ghost").Transform;
            target.Position = new Vector3(10f, 2f, 0f);
            target.LocalEulerAngles = new Vector3(0f, 0f, 30f);
            vehicle = new GameObject("Vehicle").AddComponent<PlayerVehicle>();
            vehicle._yVel = 0.5f;
        }));
        host.LoadScene("replay");
        host.Frame();
        Assert.Equal(PlayerVehicle.ParkedAt, vehicle.Transform.Position);
        vehicle.SetTarget(target);
        host.Frame();
        // The height is the target's 2 plus the offset 0.5; x and z are taken over unchanged.
        Assert.Equal(new Vector3(10f, 2.5f, 0f), vehicle.Transform.Position);
        Assert.Equal(30f, vehicle.Transform.LocalEulerAngles.Z, 3);
        vehicle.followRotation = false;
        // With rotation following off, the vehicle must keep its 30 degrees although the target is
        // now at 0.
        target.LocalEulerAngles = Vector3.Zero;
        host.Frame();
        Assert.Equal(30f, vehicle.Transform.LocalEulerAngles.Z, 3);
    }
}
