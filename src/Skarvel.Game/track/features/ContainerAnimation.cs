using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>A container that falls over when something hits it: sets "IsDown" on its own animation controller, every time.</summary>
public sealed class ContainerAnimation : ContainerTrigger
{
    public const string Parameter = "IsDown";
    Animator? animator;

    protected override string ParameterName => Parameter;
    protected override Animator? TargetAnimator => animator;

    // it may sit on the container's body or its reach volume, below the animated object
    protected override void Awake() => animator = GetComponentInParent<Animator>();
}
