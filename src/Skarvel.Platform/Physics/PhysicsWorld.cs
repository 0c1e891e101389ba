namespace Skarvel.Platform;

/// <summary>The physics world of an engine (placeholder until the physics layer lands).</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal void Step(float dt) { }
    internal void DispatchContacts() { }
    public void Dispose() { }
}
