/*
 * Turns a local centre and size into a physics-engine box at the object's world scale, asking for
 * a rebuild only when a setter changes a value.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skarvel.Platform;

/// <summary>A box collider; <see cref="Size"/> and <see cref="Center"/> are in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { if (center != value) { center = value; MarkShapeChanged(); } } }
    public Vector3 Size { get => size; set { if (size != value) { size = value; MarkShapeChanged(); } } }

    internal override RigidBodyShape CreateShape(Vector3 s, out Vector3 c, out Quaternion rotation)
    {
        c = center * s;
        rotation = Quaternion.Identity;
        // Abs keeps mirrored objects usable: size 2 at scale -3 gives a width of 6.
        return new BoxShape(SafeSize(Abs(size.X * s.X), "width"), SafeSize(Abs(size.Y * s.Y), "height"), SafeSize(Abs(size.Z * s.Z), "depth"));
    }
}
