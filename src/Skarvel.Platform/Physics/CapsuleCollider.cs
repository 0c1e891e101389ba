/*
 * Builds an engine capsule from a centre, a radius and a whole length, and supplies the rotation
 * that lays its y axis along the chosen one. Setters that change a value ask for a rebuild, and
 * CreateShape then works out the dimensions again from the current world scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skarvel.Platform;

/// <summary>
/// A capsule collider: <see cref="Height"/> is the whole length including the round ends, along
/// the local axis <see cref="Direction"/> (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 center;
    float radius = 0.5f, height = 2f;
    int direction = 1;

    public Vector3 Center { get => center; set { if (center != value) { center = value; MarkShapeChanged(); } } }
    public float Radius { get => radius; set { if (radius != value) { radius = value; MarkShapeChanged(); } } }
    public float Height { get => height; set { if (height != value) { height = value; MarkShapeChanged(); } } }

    public int Direction
    {
        get => direction;
        set
        {
            // The cast turns -1 into 4294967295, so one comparison refuses negatives as well as
            // values above 2.
            if ((uint)value > 2) { Debug.LogWarning($"CapsuleCollider on '{Name}': direction {value} is not 0, 1 or 2; kept {direction}"); return; }
            if (direction != value) { direction = value; MarkShapeChanged(); }
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 s, out Vector3 c, out Quaternion rotation)
    {
        c = center * s;
        float axisScale, radiusScale;
        switch (direction)
        {
            case 0:
                // The cross-section has to stay round, so the larger of the two sideways scales
                // sets the radius.
                axisScale = Abs(s.X); radiusScale = MathF.Max(Abs(s.Y), Abs(s.Z));
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f); // local y onto x
                break;
            case 2:
                axisScale = Abs(s.Z); radiusScale = MathF.Max(Abs(s.X), Abs(s.Y));
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f); // local y onto z
                break;
            default:
                axisScale = Abs(s.Y); radiusScale = MathF.Max(Abs(s.X), Abs(s.Z));
                rotation = Quaternion.Identity;
                break;
        }
        float r = SafeSize(radius * radiusScale, "radius");
        // Height 2 and radius 0.5 at scale 1 leave a straight part of 1; a height below the
        // diameter leaves 0, a sphere.
        float straight = MathF.Max(0f, height * axisScale - 2f * r);
        return new CapsuleShape(r, float.IsFinite(straight) ? straight : 0f);
    }
}
