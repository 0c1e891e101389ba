namespace Skarvel.Platform;

/// <summary>
/// A component on the same object as an <see cref="Animator"/> that sets inverse-kinematics goals:
/// called in every evaluation after the clips' pose is written and before the limbs are solved.
/// </summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layerIndex);
}
