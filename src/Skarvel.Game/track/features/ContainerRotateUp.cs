using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>A lever: whatever touches it raises another container, setting "IsUp" on that container's animation controller, every time.</summary>
public sealed class ContainerRotateUp : Behaviour
{
    public const string Parameter = "IsUp";
    public GameObject? ContainerToRotate;

    protected override void OnCollisionEnter(Collision collision) => Hit();
    protected override void OnTriggerEnter(Collider other) { if (other.AttachedRigidbody is { IsKinematic: false }) Hit(); }

    void Hit()
    {
        if (ContainerToRotate?.GetComponent<Animator>() is not { } animator) return;
        if (!animator.GetBool(Parameter)) FeatureEvents.Raise("ContainerHit");
        animator.SetBool(Parameter, true);
    }
}
