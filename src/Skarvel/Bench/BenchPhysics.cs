/*
 * Times the physics world by stepping it directly instead of through whole frames. Run loads a
 * scene filled by Build, lets two host frames pass for start-up, then takes 200 unmeasured steps
 * followed by the measured ones. Stir throws props in both phases. Run and Build are tied by
 * object names: the chassis is found as "chassis" and the props by the prefix "prop", so a name
 * has to change in both places.
 */
using System.Diagnostics;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Bench;

/// <summary>
/// The physics benchmark: a bike-sized body group (a chassis box and two sphere wheels on hinges,
/// the rear one driven by a motor, all held to the side-view plane) riding a track of 200 static
/// boxes among 20 dynamic props that are thrown up again now and then so they never all sleep.
/// Reports the time of one physics step (simulation plus contact calls) and what it allocates.
/// </summary>
internal static class BenchPhysics
{
    const int StaticBoxes = 200, Props = 20;
    const float Step = 0.02f;

    public static BenchResult Run(int steps)
    {
        using var host = new HeadlessHost(s => s.Register("bench-physics", _ => Build()));
        host.LoadScene("bench-physics");
        // Time.TimeScale is static and the engine scene, which stands earlier in BenchScenes.All,
        // sets it to 0.6, so this scene sets its own value. With FrameTime equal to Step, a host
        // frame lasts as long as one physics step.
        Time.TimeScale = 1f;
        host.FrameTime = Step;
        var physics = host.Engine.Physics;
        var props = GameObject.FindObjectsOfType<Rigidbody>().Where(rb => rb.Name.StartsWith("prop", StringComparison.Ordinal)).ToArray();
        var chassis = GameObject.Find("chassis")!.GetComponent<Rigidbody>()!;

        host.Frames(2); // life-cycle start-up
        // Four throws fall into these steps, at i = 0, 50, 100 and 150, so each prop has been
        // tossed once and the step and contact code has run before measuring starts.
        for (int i = 0; i < 200; i++) OneStep(physics, props, i);

        var stats = new FrameStats(steps);
        var simulation = new FrameStats(steps);
        long allocated = 0;
        for (int i = 0; i < steps; i++)
        {
            Stir(props, i); // outside the timing
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            physics.Step(Step);
            physics.DispatchContacts();
            stats.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            // The tick count is in Stopwatch units: at 10,000,000 ticks a second, 5,000 ticks give
            // 0.5 ms.
            simulation.Add(physics.LastSimulationTicks * 1000.0 / Stopwatch.Frequency);
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
        }

        // The counts and the chassis position are read once, after the last step, and describe the
        // load rather than its cost. The chassis starts at x = 2, so bike_x_at_end tells how far
        // the ride got.
        var figures = new Dictionary<string, double>
        {
            ["physics_step_ms_median"] = stats.Median,
            ["physics_step_ms_p95"] = stats.P95,
            ["physics_step_ms_p99"] = stats.P99,
            ["simulation_only_ms_median"] = simulation.Median,
            ["bytes_allocated_per_step"] = (double)allocated / steps,
            ["bodies"] = physics.BodyCount,
            ["colliders"] = physics.ColliderCount,
            ["awake_bodies_at_end"] = physics.ActiveBodyCount,
            ["contact_pairs_at_end"] = physics.ContactCount,
            ["bike_x_at_end"] = chassis.Position.X,
        };
        return new BenchResult("physics", $"headless, one step of {Step} s (4 substeps, single-threaded): bike group, {StaticBoxes} static boxes, {Props} dynamic props", figures);
    }

    static void OneStep(PhysicsWorld physics, Rigidbody[] props, int i)
    {
        Stir(props, i);
        physics.Step(Step);
        physics.DispatchContacts();
    }

    /// <summary>Every 50 steps one prop in four is tossed up, so the scene keeps moving.</summary>
    static void Stir(Rigidbody[] props, int i)
    {
        if (i % 50 != 0) return;
        // The starting index moves on with each throw: i = 0 tosses array entries 0, 4, 8, 12 and
        // 16, i = 50 tosses 1, 5, 9, 13 and 17, and i = 200 is back at 0. A prop is thus thrown
        // once in 200 steps, or 4 s of simulated time.
        for (int p = (i / 50) % 4; p < props.Length; p += 4)
            props[p].AddForce(new Vector3(0.5f, 4f, 0f), ForceMode.VelocityChange);
    }

    static void Build()
    {
        // a track of boxes along x with gentle bumps
        var track = new GameObject("track");
        for (int i = 0; i < StaticBoxes; i++)
        {
            var box = new GameObject("track" + i) { Tag = "Ground" };
            box.Transform.SetParent(track.Transform, false);
            // Boxes 2.6 long stand 2.5 apart, so neighbours overlap by about 0.1 and leave no gap
            // for a wheel. The last one, i = 199, sits at x = 497.5.
            float x = i * 2.5f;
            box.Transform.Position = new Vector3(x, -0.5f + 0.15f * MathF.Sin(i * 0.7f), 0f);
            box.Transform.RotationWorld = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.05f * MathF.Sin(i * 1.3f));
            box.AddComponent<BoxCollider>().Size = new Vector3(2.6f, 1f, 4f);
        }

        // Leaves movement in x and y and spin about z, which is also the hinge axis in Wheel, so
        // the wheels can still roll.
        const RigidbodyConstraints plane = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezePositionZ;
        var chassis = new GameObject("chassis");
        chassis.Transform.Position = new Vector3(2f, 1.2f, 0f);
        chassis.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 0.4f, 0.4f);
        var body = chassis.AddComponent<Rigidbody>();
        body.Mass = 120f;
        body.Constraints = plane;
        Wheel("rear", chassis, body, new Vector3(1.35f, 0.75f, 0f), motor: true, plane);
        Wheel("front", chassis, body, new Vector3(2.65f, 0.75f, 0f), motor: false, plane);

        for (int i = 0; i < Props; i++)
        {
            var prop = new GameObject("prop" + i);
            prop.Transform.Position = new Vector3(8f + i * 4f, 1.5f + (i % 3) * 0.5f, 0f);
            if (i % 2 == 0) prop.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            else prop.AddComponent<SphereCollider>().Radius = 0.3f;
            var rb = prop.AddComponent<Rigidbody>();
            rb.Mass = 5f;
            rb.Constraints = plane;
        }
    }

    static void Wheel(string name, GameObject chassis, Rigidbody chassisBody, Vector3 position, bool motor, RigidbodyConstraints plane)
    {
        var wheel = new GameObject(name) { Tag = "wheels" };
        wheel.Transform.Position = position;
        wheel.AddComponent<SphereCollider>().Radius = 0.35f;
        var rb = wheel.AddComponent<Rigidbody>();
        rb.Mass = 15f;
        rb.Constraints = plane;
        rb.MaxAngularVelocity = 30f;
        rb.ContinuousCollision = true;
        var hinge = wheel.AddComponent<HingeJoint>();
        hinge.ConnectedBody = chassisBody;
        hinge.Axis = Vector3.UnitZ;
        if (motor)
        {
            hinge.UseMotor = true;
            hinge.Motor = new JointMotor(-720f, 400f);
        }
    }
}
