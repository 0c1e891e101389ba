using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Bench;

/// <summary>
/// Moves its object in fixed steps along a loop (round a circle, with a hop and a spin), the way a
/// physics body moves, and reports its pose between the last two steps so it is drawn smoothly.
/// </summary>
internal sealed class ShowcaseMotion : Behaviour, IInterpolatedPose
{
    public Vector3 Centre;
    public float Radius = 3f, Speed = 1f, Hop = 1f, Spin = 90f, Phase;
    float time;
    Vector3 previousPosition, currentPosition;
    Quaternion previousRotation = Quaternion.Identity, currentRotation = Quaternion.Identity;

    protected internal override void Start()
    {
        time = Phase;
        Pose(time, out currentPosition, out currentRotation);
        previousPosition = currentPosition; previousRotation = currentRotation;
        Transform.SetPositionAndRotation(currentPosition, currentRotation);
    }

    protected internal override void FixedUpdate()
    {
        time += Time.DeltaTime;
        previousPosition = currentPosition; previousRotation = currentRotation;
        Pose(time, out currentPosition, out currentRotation);
        Transform.SetPositionAndRotation(currentPosition, currentRotation);
    }

    void Pose(float t, out Vector3 position, out Quaternion rotation)
    {
        float a = t * Speed;
        position = Centre + new Vector3(MathF.Cos(a) * Radius, MathF.Abs(MathF.Sin(a * 3f)) * Hop, MathF.Sin(a) * Radius * 0.3f);
        rotation = Rotation.Euler(0f, 0f, -t * Spin);
    }

    public void GetInterpolatedPose(float alpha, out Vector3 position, out Quaternion rotation)
    {
        float k = Math.Clamp(alpha, 0f, 1f);
        position = Vector3.Lerp(previousPosition, currentPosition, k);
        rotation = Quaternion.Slerp(previousRotation, currentRotation, k);
    }
}
