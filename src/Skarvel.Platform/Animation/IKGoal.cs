namespace Skarvel.Platform;

/// <summary>Hands and feet an <see cref="Animator"/> can place by inverse kinematics.</summary>
public enum IKGoal
{
    LeftFoot,
    RightFoot,
    LeftHand,
    RightHand,
}
