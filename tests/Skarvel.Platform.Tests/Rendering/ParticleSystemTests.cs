/*
 * Checks how a particle system emits, ages, stops, blends size and colour, and places its
 * particles. Each test builds its emitter with Make, which removes randomness and spread so that
 * counts and positions can be worked out by hand. Time then moves either through host.Frames, at
 * 60 frames to the second, or through a direct Simulate call on the one system.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    static ParticleSystem Make(float rate, float lifetime, float speed = 0f)
    {
        var ps = new GameObject("sparks").AddComponent<ParticleSystem>();
        ps.EmissionRate = rate;
        ps.StartLifetime = lifetime;
        ps.StartSpeed = speed;
        ps.Randomness = 0f;
        ps.ShapeRadius = 0f;
        return ps;
    }

    [Fact]
    public void Rate_stop_emit_and_capacity()
    {
        var ps = Make(rate: 10f, lifetime: 2f);
        // At 10 a second this gives about 10 particles; the range leaves one either way for
        // rounding at frame borders.
        host.Frames(60); // one second
        Assert.InRange(ps.ParticleCount, 9, 11);

        ps.Stop();
        int live = ps.ParticleCount;
        // The oldest particle is now about 1.5 s old, within its 2 s life, and the 120 frames that
        // follow outlast even the youngest.
        host.Frames(30);
        Assert.InRange(ps.ParticleCount, 1, live); // no new ones; the old ones live on
        host.Frames(120);
        Assert.Equal(0, ps.ParticleCount);

        ps.Emit(5); // bursts work while stopped
        Assert.Equal(5, ps.ParticleCount);
        ps.MaxParticles = 3;
        // Five are alive when the cap drops to 3, so the count must come down, not merely stop
        // growing.
        ps.Emit(10);
        Assert.Equal(3, ps.ParticleCount);
    }

    [Fact]
    public void A_system_that_does_not_loop_stops_after_its_duration()
    {
        var ps = Make(rate: 20f, lifetime: 10f);
        ps.Loop = false;
        ps.Duration = 0.5f;
        ps.Play();
        // Emission lasts 0.5 s, so 20 a second makes about 10; the 10 s life keeps them all
        // countable after two seconds.
        host.Frames(120);
        Assert.False(ps.IsPlaying);
        Assert.InRange(ps.ParticleCount, 9, 11);
    }

    [Fact]
    public void Size_and_colour_run_from_start_to_end_over_a_life()
    {
        var ps = Make(rate: 0f, lifetime: 1f);
        ps.StartSize = 2f;
        ps.EndSizeFactor = 0f;
        ps.StartColor = new Color(1f, 0f, 0f, 1f);
        ps.EndColor = new Color(0f, 0f, 1f, 0f);
        ps.Emit(1);
        // This is half of the 1 s life: size runs from 2 to 2 × 0 and stands at 1, while red, blue
        // and alpha are each midway.
        ps.Simulate(0.5f);
        var p = ps.Particles[0];
        Assert.Equal(1f, ps.SizeOf(p), 3);
        var c = ps.ColorOf(p);
        Assert.Equal(0.5f, c.R, 3); Assert.Equal(0.5f, c.B, 3); Assert.Equal(0.5f, c.A, 3);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 5f)]
    public void World_particles_stay_behind_when_the_emitter_moves_and_local_ones_follow(ParticleSimulationSpace space, float expectedDrawnX)
    {
        var ps = Make(rate: 0f, lifetime: 5f);
        ps.SimulationSpace = space;
        ps.Emit(1);
        ps.Transform.Position = new Vector3(5f, 0f, 0f);
        ps.Simulate(0.1f);
        var p = ps.Particles[0].Position;
        // A local position is relative to the emitter, so 0 is drawn at 5 after the move; a world
        // position is drawn as stored and stays at 0.
        var drawnAt = space == ParticleSimulationSpace.Local ? ps.Transform.TransformPoint(p) : p;
        Assert.Equal(expectedDrawnX, drawnAt.X, 3);
    }
}
