using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>Copies its target's world position and rotation every frame.</summary>
public sealed class FollowTarget : Behaviour
{
    public Transform? target;

    protected override void Update()
    {
        if (target != null) Transform.SetPositionAndRotation(target.Position, target.RotationWorld);
    }
}
