/*
 * Steps a camera with SmoothFollow in a bare scene and checks how it zooms, turns, climbs and
 * stays put. Each test calls Open once to build the scene, then advances frames and reads the
 * camera's state. The zoom subscribers and the area-scene flag are static, so Open sets them up
 * before loading and Dispose clears them again. Being in the Game collection keeps the other tests
 * of that collection from running at the same time.
 */
using System.Numerics;
using Skarvel.Game;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.RaceCamera; // not "Camera": that would hide the platform Camera class from every game test

/// <summary>The race camera's opening zoom and follow law in a scene with a camera and a target node.</summary>
[Collection("Game")]
public sealed class SmoothFollowTests : IDisposable
{
    HeadlessHost? host;
    SmoothFollow follow = null!;
    Transform target = null!;

    /// <summary>
    /// The flag is set before the load, so the component meets it from its start. With withTarget
    /// false the target node still exists but is not assigned.
    /// </summary>
    SmoothFollowTests Open(bool fromAreaScene, bool withTarget = true)
    {
        GameSetup.ResetForTests();
        SmoothFollow.ClearSubscribers();
        LevelSelection.isComingFromAreaScene = fromAreaScene;
        host = new HeadlessHost(s => s.Register("cam", _ =>
        {
            target = new GameObject("Target").Transform;
            target.Position = new Vector3(0f, 2f, 0f);
            var cam = new GameObject("Main Camera");
            cam.Transform.Position = new Vector3(-20f, 10f, -30f);
            follow = cam.AddComponent<SmoothFollow>();
            if (withTarget) follow.target = target;
        }));
        host.LoadScene("cam");
        return this;
    }

    public void Dispose()
    {
        host?.Dispose();
        SmoothFollow.ClearSubscribers();
        LevelSelection.isComingFromAreaScene = false;
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 15f)]
    public void Opening_zoom_from_80_to_10_takes_141_frames_whatever_the_frame_time(float frameTime)
    {
        Open(fromAreaScene: true);
        host!.FrameTime = frameTime;
        int zoomedOut = 0, shrinkingFrames = 0;
        SmoothFollow.OnZoomOut += () => zoomedOut++;
        Assert.Equal(80f, follow.distance);
        float last = follow.distance;
        // The 400 frames run well past the 141 of the zoom, so a second event or further shrinking
        // would show up. From 80 to 10 in 141 frames is about 0.5 a frame, the same for both frame
        // times.
        for (int i = 0; i < 400; i++)
        {
            host.Frame();
            if (follow.distance < last) shrinkingFrames++;
            last = follow.distance;
        }
        Assert.Equal(141, shrinkingFrames);
        Assert.Equal(1, zoomedOut);
        Assert.Equal(10f, follow.distance);
        Assert.Equal(5f, follow.height);
    }

    [Fact]
    public void Without_the_area_scene_two_zooms_run_and_finish_about_twice_as_fast()
    {
        Open(fromAreaScene: false);
        int frames = 0;
        while (follow.distance > 10f && frames < 400) { host!.Frame(); frames++; }
        Assert.InRange(frames, 70, 90);
    }

    [Fact]
    public void Heading_turns_the_short_way_through_0_from_35_to_minus_35()
    {
        Open(fromAreaScene: true);
        // 300 frames let the zoom finish and the heading settle at 35 before the turn is asked
        // for.
        host!.Frames(300);
        Assert.Equal(35f, Mathf.DeltaAngle(0f, follow.Transform.EulerAngles.Y), 1);
        follow.targetRotation = -35f;
        float previous = 35f;
        for (int i = 0; i < 300; i++)
        {
            host.Frame();
            // DeltaAngle brings the angle into the range -180 to 180, so a heading of 325 reads as
            // -35 and can be compared with the previous one.
            float heading = Mathf.DeltaAngle(0f, follow.Transform.EulerAngles.Y);
            Assert.InRange(heading, -35.01f, 35.01f); // never out through 180
            Assert.True(heading <= previous + 1e-3f);
            previous = heading;
        }
        Assert.Equal(-35f, previous, 1);
    }

    [Fact]
    public void Camera_climbs_a_rising_target_by_the_damped_share_of_the_gap_and_keeps_its_heading()
    {
        Open(fromAreaScene: true);
        host!.Frames(300);
        target.Position += new Vector3(0f, 10f, 0f);
        float before = follow.Transform.Position.Y;
        float wanted = target.Position.Y + follow.height;
        host.Frame();
        // DeltaTime is read after the frame, so it is the step which that frame used. With height
        // at 5 after the zoom, wanted is 12 + 5 = 17.
        float dt = Time.DeltaTime;
        Assert.Equal(before + (wanted - before) * follow.heightDamping * dt, follow.Transform.Position.Y, 3);
        Assert.Equal(35f, Mathf.DeltaAngle(0f, follow.Transform.EulerAngles.Y), 1);
    }

    [Fact]
    public void Without_a_target_the_camera_stays_where_it_is()
    {
        Open(fromAreaScene: true, withTarget: false);
        var at = follow.Transform.Position;
        host!.Frames(200);
        Assert.Equal(at, follow.Transform.Position);
    }
}
