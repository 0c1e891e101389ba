using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>A lever: whatever touches it raises another container, setting "IsUp" on that container's animation controller, every time.</summary>
public sealed class ContainerRotateUp : ContainerTrigger
{
    public const string Parameter = "IsUp";
    public GameObject? ContainerToRotate;

    protected override string ParameterName => Parameter;
    protected override Animator? TargetAnimator => ContainerToRotate?.GetComponent<Animator>();
}
