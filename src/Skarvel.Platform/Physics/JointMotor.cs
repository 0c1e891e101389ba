namespace Skarvel.Platform;

/// <summary>A hinge motor: drives the turning speed toward a target with a limited torque.</summary>
public struct JointMotor
{
    public JointMotor(float targetVelocity, float maximumTorque) { TargetVelocity = targetVelocity; MaximumTorque = maximumTorque; }

    /// <summary>Wanted speed of the own body about the axis relative to the connected one, degrees per second.</summary>
    public float TargetVelocity;
    /// <summary>Largest torque the motor may use.</summary>
    public float MaximumTorque;
}
