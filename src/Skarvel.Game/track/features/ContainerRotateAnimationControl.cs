using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>A container that turns when something hits it: sets "IsRotate" on its own animation controller, every time.</summary>
public sealed class ContainerRotateAnimationControl : Behaviour
{
    public const string Parameter = "IsRotate";
    Animator? animator;

    // it may sit on the container's body or its reach volume, below the animated object
    protected override void Awake() => animator = GetComponentInParent<Animator>();

    protected override void OnCollisionEnter(Collision collision) => Hit();
    protected override void OnTriggerEnter(Collider other) { if (other.AttachedRigidbody is { IsKinematic: false }) Hit(); }

    void Hit()
    {
        if (animator == null) return;
        if (!animator.GetBool(Parameter)) FeatureEvents.Raise("ContainerHit");
        animator.SetBool(Parameter, true);
    }
}
