/*
 * Checks the vehicles that show ghosts, mostly with objects built by hand instead of a loaded
 * level. Make registers templates and starts a ReplayManager that builds its vehicles from them;
 * other tests give a vehicle or follower a target, step the host and compare positions. The second
 * class sends a pitch through a bike marker's Euler angles into an opponent vehicle and reads it
 * back from the model.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Ghost;

/// <summary>The replay vehicles: which are made, which keep their riders, and how they follow and park.</summary>
[Collection("Game")]
public sealed class ReplayVehicleTests : IDisposable
{
    readonly HeadlessHost host = new() { FrameTime = 1f / 60f };

    public void Dispose()
    {
        host.Dispose();
        // The chosen bike and the previous opponent are static and would otherwise reach the next
        // test.
        BikeSelection.selectedItem = 0;
        RecordingManager.prevOpponentNum = 0;
    }

    /// <summary>
    /// Registers a factory under a name, as the manager looks its vehicles up by name. The Rider
    /// child is needed because the manager shows or hides it for opponents.
    /// </summary>
    static void Register<T>(string name) where T : Vehicle, new() => Templates.Register(name, () =>
    {
        var go = new GameObject(name);
        var vehicle = go.AddComponent<T>();
        vehicle.animationCharacter = new GameObject("Rider", go.Transform).Transform;
        return go;
    });

    static ReplayManager Make(int opponents, int bikes)
    {
        for (int i = 0; i < opponents; i++) Register<OpponentVehicle>("opp" + i);
        for (int i = 0; i < bikes; i++) Register<PlayerVehicle>("bike" + i);
        var go = new GameObject("ReplayManager");
        // Kept inactive while the lists are filled, so that the manager does not start up with
        // empty ones.
        go.SetActive(false);
        var manager = go.AddComponent<ReplayManager>();
        manager._opponentVehiclesPrefab = Enumerable.Range(0, opponents).Select(i => "opp" + i).ToList();
        manager._playersVehiclesPrefab = Enumerable.Range(0, bikes).Select(i => "bike" + i).ToList();
        // This starts the manager. The caller can use its instance and vehicles straight away,
        // without a frame.
        go.SetActive(true);
        return manager;
    }

    [Fact]
    public void Only_the_chosen_bike_gets_a_replay_vehicle_and_only_the_races_opponent_keeps_its_rider()
    {
        // The bike is counted from 0 and the opponent from 1, so these pick playerVehicles[2] and
        // opponentVehicles[1].
        BikeSelection.selectedItem = 2;
        RecordingManager.prevOpponentNum = 2;
        var manager = Make(3, 4);
        Assert.Same(manager, ReplayManager.instance);
        Assert.Equal(4, manager.playerVehicles.Count);
        // Bikes that were not chosen keep an empty slot, so an index in the list still matches
        // selectedItem.
        Assert.Equal(new[] { false, false, true, false }, manager.playerVehicles.Select(v => v != null));
        Assert.Equal(3, manager.playerVehicles[2]!.characterNum);
        Assert.Same(manager.playerVehicles[2], manager.PlayerVehicle);
        Assert.Equal(new[] { 1, 2, 3 }, manager.opponentVehicles.Select(v => v.characterNum));
        Assert.Equal(new[] { false, true, false }, manager.opponentVehicles.Select(v => v.animationCharacter!.GameObject.ActiveSelf));
        Assert.Same(manager.opponentVehicles[1], manager.CurrentOpponent);
        // Vehicles without a target move to the parking place during a frame.
        host.Frame();
        Assert.All(manager.opponentVehicles, v => Assert.Equal(PlayerVehicle.ParkedAt, v.Transform.Position));
    }

    [Fact]
    public void Followers_stand_at_their_target_plus_their_offset_and_park_once_it_is_destroyed()
    {
        var ghost = new GameObject("ghost");
        ghost.Transform.Position = new Vector3(40f, 3f, 0f);
        ghost.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        var vehicle = new GameObject("opponent").AddComponent<OpponentVehicle>();
        var follower = new GameObject("body").AddComponent<FollowBodyInReplay>();
        follower.target = ghost.Transform;
        int told = 0;
        vehicle.OnTargetSet += () => told++;
        host.Frame();
        vehicle._xVel = 5f; // the vehicle's offset is cleared when it starts, so this one counts
        vehicle.SetTarget(ghost.Transform);
        host.Frame();
        Assert.Equal(1, told);
        // The ghost's 40 plus the offset of 5 gives 45; the other axes are taken over unchanged.
        Assert.Equal(new Vector3(45f, 3f, 0f), vehicle.Transform.Position);
        Assert.Equal(30f, vehicle.Transform.LocalEulerAngles.Z, 3);
        // The follower uses its default offset: 40 - 1, 3 + 1.7 and 0 + 1.
        Assert.Equal(new Vector3(39f, 4.7f, 1f), follower.Transform.Position);

        EngineObject.Destroy(ghost);
        // Two frames let the destruction take effect and the followers react to it.
        host.Frame();
        host.Frame();
        Assert.Equal(PlayerVehicle.ParkedAt, vehicle.Transform.Position);
        // A follower without a target rests at the origin, not at the vehicles' parking place.
        Assert.Equal(Vector3.Zero, follower.Transform.Position);
    }

    [Fact]
    public void The_opponent_marker_leaves_its_vehicle_on_the_first_ghost_and_follows_that_ghost()
    {
        var root = new GameObject("opponent");
        var vehicle = root.AddComponent<OpponentVehicle>();
        var marker = new GameObject("icon", root.Transform);
        marker.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var icon = marker.AddComponent<OpponentIcon>();
        icon._yVel = 2f;
        icon._xVel = icon._zVel = 0f;
        // During this frame the marker finds the vehicle it hangs on.
        host.Frame();
        Assert.Same(vehicle, icon._opponent);
        var ghost = new GameObject("ghost");
        ghost.Transform.Position = new Vector3(12f, 1f, 0f);
        vehicle.SetTarget(ghost.Transform);
        // Checked before the next frame: the marker is detached within SetTarget itself.
        Assert.Null(marker.Transform.Parent);
        host.Frame();
        Assert.Equal(new Vector3(12f, 3f, 0f), marker.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(22.5f, 0.5f)]
    [InlineData(90f, 1f)]
    [InlineData(337.5f, -0.5f)]
    public void The_replayed_rider_leans_against_the_bikes_pitch(float pitch, float lean)
    {
        // The cases fit pitch / 45 held to 1: 22.5 gives 0.5, and 90 would give 2 but stops at 1.
        // An angle of 337.5 counts as -22.5 and gives -0.5.
        Assert.Equal(lean, RiderLeanAnimation.LeanFromPitch(pitch), 4);
    }
}

/// <summary>A bike's pitch survives the trip through a ghost track into a replay vehicle.</summary>
[Collection("Game")]
public sealed class GhostPitchTests : IDisposable
{
    readonly HeadlessHost host = new() { FrameTime = 1f / 60f };

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(30f)]
    [InlineData(350f)]
    [InlineData(120f)]
    public void The_replayed_bike_model_pitches_as_the_recorded_bike_did(float pitch)
    {
        var chassis = new GameObject("chassis");
        var rear = new GameObject("rear", chassis.Transform);
        var front = new GameObject("front", chassis.Transform);
        var markers = Skarvel.Game.Ghost.GhostMarkers.MarkBike(chassis, rear, front);
        Assert.Same(chassis.Transform, markers[^1].Parent);
        chassis.Transform.LocalEulerAngles = new Vector3(0f, 0f, pitch);
        // what a ghost sample keeps of the marker: its world Euler angles
        var sampled = markers[^1].EulerAngles;
        // Past the vertical, the same rotation can come back as other Euler angles, so the yaw of
        // 90 is expected for 30 and 350 only. The model check at the end covers 120 too.
        if (pitch < 90f || pitch > 270f) Assert.Equal(90f, sampled.Y, 3);

        ContestantLooks.Register();
        var vehicle = Templates.Instantiate(ContestantLooks.OpponentTemplatePrefix + "1").GetComponent<OpponentVehicle>()!;
        var ghost = new GameObject("ghost");
        // The ghost gets nothing but the sampled angles, so a loss in them would show in the
        // model.
        ghost.Transform.RotationWorld = Rotation.Euler(sampled);
        host.Frame();
        vehicle.SetTarget(ghost.Transform);
        host.Frame();
        // The model is the rider's parent. It is checked in place of the vehicle's root, which
        // takes its rotation from the ghost, including the marker's yaw.
        var model = vehicle.animationCharacter!.Parent!;
        Assert.Equal(pitch, model.EulerAngles.Z, 2);
        // DeltaAngle lets a yaw just below 360 pass as close to 0.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, model.EulerAngles.Y), 2);
    }
}
