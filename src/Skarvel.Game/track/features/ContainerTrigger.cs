using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// What the container pieces share: whatever moving body hits or enters them sets one bool on an
/// animation controller, every time; the first time raises "ContainerHit". Each piece names its
/// parameter and where its controller is.
/// </summary>
public abstract class ContainerTrigger : Behaviour
{
    protected abstract string ParameterName { get; }
    protected abstract Animator? TargetAnimator { get; }

    protected override void OnCollisionEnter(Collision collision) => Hit();
    protected override void OnTriggerEnter(Collider other) { if (other.AttachedRigidbody is { IsKinematic: false }) Hit(); }

    void Hit()
    {
        if (TargetAnimator is not { } animator) return;
        if (!animator.GetBool(ParameterName)) FeatureEvents.Raise("ContainerHit");
        animator.SetBool(ParameterName, true);
    }
}
