namespace Skarvel.Platform;

/// <summary>Details of a contact between two colliders (placeholder until the physics layer lands).</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
}
