using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>A humanoid rider's hands and feet held on their anchors by the animator's inverse kinematics.</summary>
public sealed class AnimatorTest : Behaviour, IAnimatorIKHandler
{
    public Animator? thisAnimator;
    public Transform? rightHandPos, rightFootPos, leftHandPos, leftFootPos;
    /// <summary>Carried for scene data; not read.</summary>
    public Transform? hipsPos;

    protected override void Awake() => thisAnimator ??= GetComponent<Animator>();

    public void OnAnimatorIK(int layerIndex)
    {
        if (thisAnimator == null) return;
        Goal(IKGoal.RightHand, rightHandPos);
        Goal(IKGoal.RightFoot, rightFootPos);
        Goal(IKGoal.LeftHand, leftHandPos);
        Goal(IKGoal.LeftFoot, leftFootPos);
        Goal(IKGoal.RightHand, rightHandPos);
    }

    void Goal(IKGoal goal, Transform? anchor)
    {
        if (anchor == null || !anchor.GameObject.IsAlive) return;
        thisAnimator!.SetIKPositionWeight(goal, 1f);
        thisAnimator.SetIKPosition(goal, anchor.Position);
    }
}
