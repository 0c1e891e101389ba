/*
 * Drives a trigger volume that switches on a second camera and slows time when a body tagged
 * Player enters it. The test starts with the rider outside, moves it in, waits for the trigger,
 * then counts frames until the effect ends by itself. At the end the time scale must be back at
 * its earlier value and the second camera off.
 */
using System.Numerics;
using Skarvel.Game;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.RaceCamera; // not "Camera": that would hide the platform Camera class from every game test

[Collection("Game")]
public class CameraHolderTests
{
    [Fact]
    public void A_player_entering_gets_the_second_camera_in_slow_motion_for_duration_over_time_scale_real_seconds()
    {
        GameSetup.ResetForTests();
        CameraHolder holder = null!;
        GameObject player = null!;
        using var host = new HeadlessHost(s => s.Register("slowmo", _ =>
        {
            var volume = new GameObject("SlowMotionZone");
            volume.AddComponent<BoxCollider>().IsTrigger = true;
            volume.Transform.LocalScale = new Vector3(4f, 4f, 4f);
            holder = volume.AddComponent<CameraHolder>();
            holder.cameraObj = new GameObject("SecondCamera");
            holder.duration = 1f;
            holder.timeScaleEffect = 0.2f;
            holder.lookAtTarget = true;
            holder.cameraObj.Transform.Position = new Vector3(0f, 5f, -10f);

            player = new GameObject("Rider") { Tag = "Player" };
            player.Transform.Position = new Vector3(10f, 0f, 0f);
            var rb = player.AddComponent<Rigidbody>();
            rb.UseGravity = false; // a dynamic body that stays where it is put
            player.AddComponent<SphereCollider>().Radius = 0.3f;
        }));
        host.LoadScene("slowmo");
        // Set to 0.6 and not 1, so the last checks can tell a restored scale from one reset to
        // normal speed.
        Time.TimeScale = 0.6f;
        host.Frames(5);
        Assert.False(holder.cameraObj!.ActiveSelf);

        player.Transform.Position = Vector3.Zero; // into the volume
        Assert.True(host.RunUntil(() => holder.playerTrigger, 30));
        Assert.Equal(0.2f, Time.TimeScale);
        Assert.True(holder.cameraObj.ActiveSelf);
        Assert.Same(player.Transform, holder.playerRef);

        int frames = 0;
        // Duration 1 at time scale 0.2 lasts 1 / 0.2 = 5 real seconds, which frames times frame
        // time measures to within 0.1. The limit of 1000 ends the loop if the trigger is never
        // cleared.
        while (holder.playerTrigger && frames < 1000) { host.Frame(); frames++; }
        Assert.InRange(frames * host.FrameTime, 4.9f, 5.1f);
        Assert.Equal(0.6f, Time.TimeScale);
        Assert.False(holder.cameraObj.ActiveSelf);
        Assert.Equal(0f, holder._time);
    }
}
