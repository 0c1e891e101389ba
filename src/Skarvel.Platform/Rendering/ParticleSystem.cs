using System.Numerics;

namespace Skarvel.Platform;

/// <summary>The volume new particles start in and the directions they fly off to.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> at the origin, within <see cref="ParticleSystem.ConeAngle"/> of the forward (+z) axis.</summary>
    Cone,
    /// <summary>From inside a ball of <see cref="ParticleSystem.ShapeRadius"/>, outwards in every direction.</summary>
    Sphere,
    /// <summary>From inside a box of <see cref="ParticleSystem.BoxSize"/>, along the forward axis.</summary>
    Box,
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

/// <summary>One live particle; positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
}

/// <summary>
/// A simple particle effect: particles are emitted at <see cref="EmissionRate"/> per second (and in
/// bursts with <see cref="Emit"/>), fly with a start speed under <see cref="Gravity"/>, blend from
/// <see cref="StartColor"/> to <see cref="EndColor"/> and from <see cref="StartSize"/> to
/// StartSize × <see cref="EndSizeFactor"/> over their lifetime, then vanish. Simulated in scaled
/// time in <c>Update</c> into an array sized once by <see cref="MaxParticles"/>; hosts draw the live
/// particles as camera-facing soft squares. The random sequence is fixed per object name, so runs repeat.
/// </summary>
public sealed class ParticleSystem : Component
{
    static readonly List<ParticleSystem> all = new(16);

    Particle[] particles = new Particle[100];
    int count;
    float emitCarry;
    float playTime;
    uint rng;
    bool playing;
    int maxParticles = 100;

    public float EmissionRate { get; set; } = 10f;
    public float StartSize { get; set; } = 0.3f;
    public float StartSpeed { get; set; } = 2f;
    public float StartLifetime { get; set; } = 1f;
    /// <summary>Lifetimes and speeds vary by up to this fraction either way (0–1).</summary>
    public float Randomness { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    public float EndSizeFactor { get; set; } = 1f;
    /// <summary>Acceleration in world units per second squared (for example (0, −9.81, 0)).</summary>
    public Vector3 Gravity { get; set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; } = 0.1f;
    public Vector3 BoxSize { get; set; } = Vector3.One;
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    /// <summary>Keep emitting for ever; otherwise emission stops after <see cref="Duration"/> seconds of play.</summary>
    public bool Loop { get; set; } = true;
    public float Duration { get; set; } = 5f;
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Drawn as additive light (glows) instead of alpha-blended.</summary>
    public bool Additive { get; set; }

    /// <summary>Capacity; particles beyond it are not emitted. Changing it clears the system.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            int v = Math.Clamp(value, 0, 100_000);
            if (v == maxParticles) return;
            maxParticles = v;
            particles = new Particle[v];
            count = 0;
        }
    }

    public bool IsPlaying => playing;
    public int ParticleCount => count;

    /// <summary>The live particles (valid until the next update).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Enabled systems on active objects.</summary>
    public static IReadOnlyList<ParticleSystem> AllSystems => all;

    protected internal override void Awake()
    {
        uint h = 2166136261u;
        foreach (char ch in GameObject.Name) h = (h ^ ch) * 16777619u;
        rng = h == 0 ? 1u : h;
        if (PlayOnAwake) Play();
    }

    protected internal override void OnEnable() { if (!all.Contains(this)) all.Add(this); }
    protected internal override void OnDisable() => all.Remove(this);

    /// <summary>Starts (or restarts) emitting.</summary>
    public void Play()
    {
        playing = true;
        playTime = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => playing = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear()
    {
        count = 0;
        emitCarry = 0f;
    }

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        Matrix4x4 world = SimulationSpace == ParticleSimulationSpace.World ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        for (int i = 0; i < n && count < particles.Length; i++) Spawn(world);
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the system by dt seconds (Update does this with scaled time).</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        var g = Gravity;
        if (SimulationSpace == ParticleSimulationSpace.Local && g != Vector3.Zero)
            g = Transform.InverseTransformDirection(g) / NonZero(Transform.LossyScale);
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            ref var p = ref particles[r];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            if (w != r) particles[w] = p;
            w++;
        }
        count = w;

        if (!playing) return;
        playTime += dt;
        if (!Loop && playTime > Duration) { playing = false; return; }
        if (EmissionRate <= 0f) { emitCarry = 0f; return; }
        emitCarry += EmissionRate * dt;
        int due = (int)emitCarry;
        if (due <= 0) return;
        emitCarry -= due;
        Matrix4x4 world = SimulationSpace == ParticleSimulationSpace.World ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        for (int i = 0; i < due && count < particles.Length; i++) Spawn(world);
        if (count >= particles.Length) emitCarry = 0f;
    }

    static Vector3 NonZero(Vector3 s) => new(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y, s.Z == 0 ? 1 : s.Z);

    void Spawn(in Matrix4x4 world)
    {
        Vector3 pos, dir;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                dir = RandomUnit();
                pos = dir * ShapeRadius * MathF.Cbrt(Next01());
                break;
            case ParticleShape.Box:
                pos = new Vector3(Next01() - 0.5f, Next01() - 0.5f, Next01() - 0.5f) * BoxSize;
                dir = Vector3.UnitZ;
                break;
            default:
            {
                float a = Next01() * MathF.Tau, rr = ShapeRadius * MathF.Sqrt(Next01());
                pos = new Vector3(MathF.Cos(a) * rr, MathF.Sin(a) * rr, 0f);
                float spread = Math.Clamp(ConeAngle, 0f, 180f) * Mathf.Deg2Rad;
                float cosT = 1f - Next01() * (1f - MathF.Cos(spread));
                float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
                float b = Next01() * MathF.Tau;
                dir = new Vector3(MathF.Cos(b) * sinT, MathF.Sin(b) * sinT, cosT);
                break;
            }
        }
        float jitter = Math.Clamp(Randomness, 0f, 1f);
        float speed = StartSpeed * (1f + (Next01() * 2f - 1f) * jitter);
        var vel = dir * speed;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            pos = Vector3.Transform(pos, world);
            vel = Vector3.TransformNormal(vel, world);
        }
        particles[count++] = new Particle
        {
            Position = pos,
            Velocity = vel,
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, StartLifetime * (1f + (Next01() * 2f - 1f) * jitter)),
            Size = StartSize,
        };
    }

    /// <summary>A particle's colour now.</summary>
    public Color ColorOf(in Particle p) => Color.LerpUnclamped(StartColor, EndColor, Math.Clamp(p.Age / p.Lifetime, 0f, 1f));

    /// <summary>A particle's size now.</summary>
    public float SizeOf(in Particle p) => p.Size * (1f + (EndSizeFactor - 1f) * Math.Clamp(p.Age / p.Lifetime, 0f, 1f));

    float Next01()
    {
        uint x = rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    Vector3 RandomUnit()
    {
        float z = Next01() * 2f - 1f, a = Next01() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }
}
