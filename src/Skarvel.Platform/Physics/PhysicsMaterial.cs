namespace Skarvel.Platform;

/// <summary>
/// Surface properties of a collider. A contact uses the larger friction of its two bodies and the
/// larger bounciness. The physics engine has one friction value per body, so a body's friction is
/// the average of its colliders' static and dynamic friction (the first collider's material wins
/// when colliders of one body disagree).
/// </summary>
public sealed class PhysicsMaterial
{
    public PhysicsMaterial() { }

    public PhysicsMaterial(float dynamicFriction, float staticFriction, float bounciness)
    {
        DynamicFriction = dynamicFriction;
        StaticFriction = staticFriction;
        Bounciness = bounciness;
    }

    public string Name { get; set; } = "Default";
    public float DynamicFriction { get; set; } = 0.6f;
    public float StaticFriction { get; set; } = 0.6f;
    /// <summary>0 (no bounce) to 1 (fully elastic).</summary>
    public float Bounciness { get; set; }

    internal float Friction => MathF.Max(0f, 0.5f * (DynamicFriction + StaticFriction));
    internal float Restitution => Math.Clamp(Bounciness, 0f, 1f);
}
