/*
 * Rides the bike through headless scenes a frame at a time and reads back its position, wheels and
 * control flags. Most tests use RaceBed, which loads a level and waits until the race has started;
 * two build their own host and so put LevelBuilder.BikeTemplates back themselves. Keys and axes
 * are static state: one that is set stays set until it is released or Input.Reset runs, which
 * RaceBed does on disposal. Frames handle input, while the ground probes and the brake belong to
 * the physics steps, which is why some tests wait for a step as well.
 */
using System.Numerics;
using Skarvel.Game;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Bike;

/// <summary>The bike on level 1's real track and physics, driven through the keyboard like a player.</summary>
[Collection("Game")]
public class BikeRideTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Held_accelerate_climbs_the_ramp_clears_the_gap_and_never_sinks_into_the_ground(int bikeNumber)
    {
        using var bed = new RaceBed("level1", bikeNumber);
        Assert.Equal(LevelBuilder.BikeTemplates[bikeNumber - 1], bed.Bike.Name);
        var bike = bed.Bike;
        // Taken from the bike's own collider, so the floor check below fits whichever bike is
        // ridden.
        float r = bike.rearWheel!.GameObject.GetComponent<SphereCollider>()!.Radius;
        Input.SetKey(KeyCode.UpArrow, true);
        bool topOfClimb = false, onTable = false;
        // Ends past the landing table or after 2400 frames. A bike that gets stuck therefore
        // leaves the loop too, and the two flags then tell which part of the track it missed.
        for (int frame = 0; frame < 60 * 40 && bed.X < 245f; frame++)
        {
            bed.Host.Frame();
            foreach (var wheel in new[] { bike.rearWheel!, bike.frontWheel! })
            {
                // A wheel's centre may lie at most 0.12 below its resting height: with a radius of
                // 0.42 on the table, 4.37 + 0.42 - 0.12 = 4.67. On slopes and over gaps the floor
                // is negative infinity, so the check passes there.
                var p = wheel.Position;
                // flat stretches at height 0, the plateau after the 20-degree climb and the landing table at 4.37
                float floor = p.X is > 0f and < 58f or > 112f and < 138f or > 172f and < 194f ? 0f
                            : p.X is > 74f and < 90f or > 212f and < 236f ? 4.37f : float.NegativeInfinity;
                Assert.True(p.Y >= floor + r - 0.12f, $"wheel {wheel.Name} sank to y {p.Y} at x {p.X}");
            }
            if (bed.X is > 72f and < 92f && bed.Chassis.Transform.Position.Y > 4.37f) topOfClimb = true;
            // Only frames on the ground count, since the bike may pitch freely while it flies.
            if (bed.X is > 214f and < 236f && !bike.inAir)
            {
                onTable = true;
                // Brings the 0 to 360 angle to a signed one, so that 350 reads as -10 and not as a
                // huge tilt.
                float pitch = Mathf.DeltaAngle(0f, bed.Chassis.Transform.EulerAngles.Z);
                Assert.InRange(pitch, -35f, 35f); // on its wheels, not on its back
            }
        }
        Assert.True(topOfClimb, "the bike did not get up the 20-degree climb");
        Assert.True(onTable, "the bike did not land on the table beyond the gap");
    }

    [Fact]
    public void With_no_input_the_bike_stands_still()
    {
        using var bed = new RaceBed("level1");
        bed.Host.RunFor(2f); // settle on the wheels
        // Taken only now, so that the drop onto the springs does not count as drift.
        float x = bed.X;
        bed.Host.RunFor(5f);
        Assert.InRange(bed.X - x, -0.05f, 0.05f);
        Assert.InRange(bed.Chassis.Velocity.Length(), 0f, 0.05f);
    }

    [Fact]
    public void Keys_press_and_release_the_drive_buttons_and_releasing_accelerate_clears_both_flags()
    {
        using var bed = new RaceBed("level1");
        var bike = bed.Bike;
        Input.SetKey(KeyCode.W, true);
        bed.Host.Frame();
        Assert.True(bike.accelerate);
        // Written straight to the bike, because no brake key is down: letting go of W has to clear
        // a flag that W did not set.
        bike.brake = true; // as if the brake had been held too
        Input.SetKey(KeyCode.W, false);
        bed.Host.Frame();
        Assert.False(bike.accelerate);
        Assert.False(bike.brake);

        Input.SetKey(KeyCode.S, true);
        bed.Host.Frame();
        Assert.True(bike.brake);
        Input.SetKey(KeyCode.S, false);
        bed.Host.Frame();
        Assert.False(bike.brake);

        // the gamepad's triggers are the same two buttons
        Input.SetGamepadAxis(GamepadAxis.RightTrigger, 0.9f);
        bed.Host.Frame();
        Assert.True(bike.accelerate);
        // Both triggers change before the same frame. Releasing accelerate clears both flags, so
        // the brake ends up set only if its press takes effect after that release.
        Input.SetGamepadAxis(GamepadAxis.RightTrigger, 0.2f);
        Input.SetGamepadAxis(GamepadAxis.LeftTrigger, 0.9f);
        bed.Host.Frame();
        Assert.False(bike.accelerate);
        Assert.True(bike.brake);
    }

    [Fact]
    public void Lean_keys_press_the_pad_and_step_the_lean_until_released()
    {
        using var bed = new RaceBed("level1");
        var bike = bed.Bike;
        var pad = GamePlayUIManager.instance!.touchpad!;
        Input.SetKey(KeyCode.RightArrow, true);
        bed.Host.RunFor(0.5f);
        Assert.True(pad.IsPressed);
        // A lean step is 0.75, so half a second of holding must bring at least five steps, 3.75 in
        // all.
        Assert.True(bike.direction >= 0.75f * 5f, $"lean {bike.direction}");
        Input.SetKey(KeyCode.RightArrow, false);
        Input.SetKey(KeyCode.A, true); // the other way: the sign flips at once
        bed.Host.Frame();
        // The first step the other way starts from zero. Stepping back from the old lean would
        // still leave it positive after one frame.
        Assert.Equal(-0.75f, bike.direction);
        Input.SetKey(KeyCode.A, false);
        bed.Host.Frame();
        Assert.False(pad.IsPressed);
        Assert.Equal(0f, bike.direction);
    }

    [Fact]
    public void Escape_pauses_and_resumes_through_the_race_controller()
    {
        using var bed = new RaceBed("level1");
        Input.SetKey(KeyCode.Escape, true);
        // Press and release get a frame each, so the pause key is seen going down once and up once
        // before the state is read.
        bed.Host.Frame();
        Input.SetKey(KeyCode.Escape, false);
        bed.Host.Frame();
        Assert.Equal(GamePlayUIManager.PausedTimeScale, Time.TimeScale);
        Assert.Equal(-1, GamePlayUIManager.WIN_STATUS);
        Assert.False(GamePlayUIManager.isGameStart);

        // The pause came from the keyboard and the resume comes from the gamepad, so both must
        // work the same toggle.
        Input.SetGamepadButton(GamepadButton.Start, true);
        bed.Host.Frame();
        Input.SetGamepadButton(GamepadButton.Start, false);
        bed.Host.Frame();
        // Resuming returns to the race's own time scale of 0.6, not to 1.
        Assert.Equal(0.6f, Time.TimeScale);
        Assert.True(GamePlayUIManager.isGameStart);
    }

    [Fact]
    public void Braking_while_rolling_forward_on_the_ground_ends_the_physics_step_before_the_probes()
    {
        using var bed = new RaceBed("level1");
        var bike = bed.Bike;
        Input.SetKey(KeyCode.UpArrow, true);
        Assert.True(bed.Host.RunUntil(() => bed.Chassis.Velocity.X > 8f, 60 * 20));
        Input.SetKey(KeyCode.UpArrow, false);
        Input.SetKey(KeyCode.S, true);
        // The frame carries the key into the brake flag; only the physics step after it makes the
        // brake act.
        bed.Host.Frame();
        Assert.True(bike.brake);
        bed.OneFixedStep();
        // The bike has to be on the ground here, so that a false further down can only be the
        // value written by hand.
        Assert.True(bike.onGround);
        // pretend the probes last saw the bike airborne: the early return must leave that alone
        bike.onGround = false;
        bike.inAir = false;
        float vx = bed.Chassis.Velocity.X;
        bed.OneFixedStep();
        // The bike is still on the ground, so a probe would have set this to true; false shows
        // that the step ended before it.
        Assert.False(bike.onGround);
        Assert.False(bike.inAir);
        Assert.True(bed.Chassis.Velocity.X < vx - 1f, $"the brake did not bite: {vx} -> {bed.Chassis.Velocity.X}");
        // without the brake the probe runs again and finds the ground
        Input.SetKey(KeyCode.S, false);
        bed.Host.Frame();
        bed.OneFixedStep();
        Assert.True(bike.onGround);
    }

    /// <summary>
    /// The last row is the control: the same jump without the pad must stay within 90 degrees,
    /// which shows that the flip comes from the lean and not from the ramp.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(1, false)] // without the lean the in-air correction keeps the nose from going over
    public void Leaning_back_off_a_good_ramp_makes_a_full_back_flip(int bikeNumber, bool lean)
    {
        GameSetup.ResetForTests();
        var before = LevelBuilder.BikeTemplates;
        try
        {
            var names = BikeTemplates.RegisterAll();
            // Filled in by the scene's builder, which runs in LoadScene; it must not be used
            // before that call.
            Touchpad pad = null!;
            using var host = new HeadlessHost(sm => sm.Register("ramp", _ =>
            {
                // No level is loaded, so the speeds, the pad and the ground are made by hand.
                var sets = new GameObject("SetsManager").AddComponent<SetsManager>();
                sets.levelBikeSpeed = 60f;
                sets.inputSpeed = 300f;
                pad = new GameObject("Touchpad").AddComponent<Touchpad>();
                Box("run-up", new Vector3(0f, -1f, 0f), new Vector3(120f, 2f, 6f), 0f);
                // a 30-degree kicker 6 high, with the ground falling away behind it
                Box("kicker", new Vector3(60f - 5.2f, 3f - 0.5f, 0f), new Vector3(12f, 1f, 6f), 30f);
                // Two thick and centred at -21, so its top is at -20. The flight is measured only
                // down to -18, before the bike lands there.
                Box("far ground", new Vector3(160f, -21f, 0f), new Vector3(120f, 2f, 6f), 0f);
                Templates.Instantiate(names[bikeNumber - 1], new Vector3(0f, 1.6f, 0f));
            }));
            host.LoadScene("ramp");
            // Time scale and start flag are also set by hand, as no race start runs in this scene.
            Time.TimeScale = 0.6f;
            GamePlayUIManager.isGameStart = true;
            host.Frames(60);
            var bike = BikeController.instance!;
            var chassis = bike.body!.Transform;
            bike.accelerate = true;
            Assert.True(host.RunUntil(() => chassis.Position.X > 61f, 60 * 30), "never reached the kicker's lip");
            float turned = 0f, previous = chassis.EulerAngles.Z;
            if (lean) pad.PointerDown();
            for (int frame = 0; frame < 60 * 10 && chassis.Position.Y > -18f; frame++)
            {
                if (lean && frame % 3 == 0) pad.Drag(-8f); // a steady drag backwards
                host.Frame();
                float z = chassis.EulerAngles.Z;
                // The angle wraps at 360, so the turn is summed frame by frame: from 359 to 2 adds
                // 3. Comparing only the first and last angle would make a full flip look like no
                // turn. This holds as long as one frame turns less than 180 degrees.
                turned += Mathf.DeltaAngle(previous, z);
                previous = z;
            }
            pad.PointerUp();
            if (lean) Assert.True(turned >= 360f, $"turned only {turned} degrees nose-up in the air");
            else Assert.InRange(turned, -90f, 90f);
        }
        finally { LevelBuilder.BikeTemplates = before; }
    }

    /// <summary>
    /// Makes a block of ground. The full size goes into the scale about the centre, so the run-up,
    /// 2 high and centred at -1, has its top at 0. The angle is in degrees in the track's plane.
    /// </summary>
    static void Box(string name, Vector3 center, Vector3 size, float angle)
    {
        var go = new GameObject(name) { Tag = "Land" };
        go.Transform.Position = center;
        go.Transform.RotationWorld = Rotation.Euler(0f, 0f, angle);
        go.Transform.LocalScale = size;
        go.AddComponent<BoxCollider>();
    }

    [Theory]
    [InlineData("level2", 1)]
    [InlineData("level3", 1)]
    [InlineData("level3", 2)]
    [InlineData("level3", 3)]
    public void A_long_full_throttle_ride_keeps_the_bike_in_one_piece(string level, int bikeNumber)
    {
        using var bed = new RaceBed(level, bikeNumber);
        var bike = bed.Bike;
        // Measured before the ride, as the distance that the wheels must come back to.
        float wheelbase = Vector3.Distance(bike.rearWheel!.Position, bike.frontWheel!.Position);
        Input.SetKey(KeyCode.UpArrow, true);
        float startX = bed.X, worst = 0f;
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            bed.Host.Frame();
            var p = bed.Chassis.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), "the chassis left the numbers");
            Assert.Equal(0f, p.Z, 3); // stays in the track's plane
            // Keeps the largest change either way, stretched or squashed.
            worst = MathF.Max(worst, MathF.Abs(Vector3.Distance(bike.rearWheel.Position, bike.frontWheel.Position) - wheelbase));
        }
        // a hard nose-first hit (a crash, once crashes are handled) may squash the soft links for a
        // moment; they must spring back and never pull the bike apart
        Assert.True(worst < 0.8f, $"the wheels moved {worst} out of place");
        Assert.InRange(Vector3.Distance(bike.rearWheel.Position, bike.frontWheel.Position), wheelbase - 0.05f, wheelbase + 0.05f);
        // Guards against a hollow pass: a bike stuck at the start would stay in one piece too.
        Assert.True(bed.X > startX + 60f, $"got only from {startX} to {bed.X}");
    }

    [Fact]
    public void A_key_held_from_the_first_frame_reaches_the_bike_once_it_appears()
    {
        GameSetup.ResetForTests();
        var before = LevelBuilder.BikeTemplates;
        try
        {
            using var host = new HeadlessHost(GameSetup.RegisterAll);
            BikeTemplates.RegisterAll();
            // Pressed before the scene is loaded, so the key goes down while there is no bike to
            // receive it. Code that passes on only the moment of the press would lose it.
            Input.SetKey(KeyCode.UpArrow, true);
            host.LoadScene("level2");
            Assert.True(host.RunUntil(() => BikeController.instance?.accelerate == true, 120), "the held key never reached the bike");
        }
        finally
        {
            // The key is still down at this point, and the next test would start with it held.
            Input.Reset();
            LevelBuilder.BikeTemplates = before;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Held_accelerate_jumps_level_2s_eight_unit_gap_onto_the_table_on_its_wheels(int bikeNumber)
    {
        using var bed = new RaceBed("level2", bikeNumber);
        var bike = bed.Bike;
        float r = bike.rearWheel!.GameObject.GetComponent<SphereCollider>()!.Radius;
        Input.SetKey(KeyCode.UpArrow, true);
        bool landed = false;
        // The table lies between x 140 and 160 with its top at 5.13; the ride ends just past it,
        // or after 2400 frames.
        for (int frame = 0; frame < 60 * 40 && bed.X < 162f; frame++)
        {
            bed.Host.Frame();
            foreach (var wheel in new[] { bike.rearWheel!, bike.frontWheel! })
                if (wheel.Position.X is > 140f and < 160f)
                    Assert.True(wheel.Position.Y >= 5.13f + r - 0.12f, $"wheel {wheel.Name} at y {wheel.Position.Y} over the table (x {wheel.Position.X})");
            // The window is a unit narrower at each end than the one for the wheels, so edge
            // contacts do not count as a landing.
            if (bed.X is > 141f and < 159f && !bike.inAir)
            {
                landed = true;
                Assert.InRange(Mathf.DeltaAngle(0f, bed.Chassis.Transform.EulerAngles.Z), -35f, 35f);
            }
        }
        Assert.True(landed, $"never stood on the table (x {bed.X})");
    }
}
