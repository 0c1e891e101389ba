namespace Skarvel.Platform;

/// <summary>A collision shape on an object (placeholder until the physics layer lands).</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
