using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skarvel.Platform;

/// <summary>A physics-engine shape that knows the collider it was made for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Owner;

    public ColliderShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Owner = owner;
    }
}
