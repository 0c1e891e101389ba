using System.Numerics;

namespace Skarvel.Platform;

/// <summary>One animated (transform, property) pair of a <see cref="PoseMixer"/>, with its rest pose and the sums of a mix.</summary>
internal sealed class PoseChannel
{
    public PoseChannel(Transform transform, AnimatedProperty property)
    {
        Transform = transform;
        Property = property;
        CaptureRest();
    }

    public Transform Transform { get; }
    public AnimatedProperty Property { get; }

    /// <summary>The pose the transform had when it was bound; fills whatever weight the clips leave.</summary>
    public Vector3 RestValue;
    public Quaternion RestRotation;

    public bool Touched;
    public float Remaining;
    public float LayerSum;
    public Vector3 Sum;
    public Vector4 RotationSum;
    public Vector3 AddedValue;
    public Quaternion AddedRotation;

    public void CaptureRest()
    {
        RestValue = Property == AnimatedProperty.Scale ? Transform.LocalScale : Transform.LocalPosition;
        RestRotation = Transform.LocalRotation;
    }

    public void Reset()
    {
        Touched = false;
        Remaining = 1f;
        LayerSum = 0f;
        Sum = Vector3.Zero;
        RotationSum = Vector4.Zero;
        AddedValue = Vector3.Zero;
        AddedRotation = Quaternion.Identity;
    }
}
