/*
 * Builds a Jitter2 sphere from an unscaled centre and radius; the setters call MarkShapeChanged
 * only when the value differs.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skarvel.Platform;

/// <summary>A sphere collider; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    public Vector3 Center { get => center; set { if (center != value) { center = value; MarkShapeChanged(); } } }
    public float Radius { get => radius; set { if (radius != value) { radius = value; MarkShapeChanged(); } } }

    internal override RigidBodyShape CreateShape(Vector3 s, out Vector3 c, out Quaternion rotation)
    {
        // Scaled per axis with its sign, so mirroring flips the offset.
        c = center * s;
        rotation = Quaternion.Identity;
        // Scale (1, -3, 2) gives k = 3, so radius 0.5 reaches SafeSize as 1.5.
        float k = MathF.Max(Abs(s.X), MathF.Max(Abs(s.Y), Abs(s.Z)));
        return new SphereShape(SafeSize(radius * k, "radius"));
    }
}
