namespace Skarvel.Platform;

/// <summary>
/// A spring made of a soft constraint: pulls a joint toward a target with a compliance
/// (<see cref="Softness"/>, larger is softer) and a limited force, which stays stable where a
/// stiff hand-made spring would blow up.
/// </summary>
public struct SoftDrive
{
    public SoftDrive(float target, float softness, float maximumForce) { Target = target; Softness = softness; MaximumForce = maximumForce; }

    /// <summary>Target: an angle in degrees for a hinge, a distance along the axis for a linear drive.</summary>
    public float Target;
    /// <summary>Compliance of the spring (0.001 is stiff, 0.1 is soft).</summary>
    public float Softness;
    /// <summary>Largest force (or torque) the spring may use.</summary>
    public float MaximumForce;
}
