using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>A container that falls over when something hits it: sets "IsDown" on its own animation controller, every time.</summary>
public sealed class ContainerAnimation : Behaviour
{
    public const string Parameter = "IsDown";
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
