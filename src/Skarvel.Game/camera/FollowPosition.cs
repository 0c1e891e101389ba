using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>Follows its target, with a child "cameraTarget" 6 units ahead of it in x.</summary>
public sealed class FollowPosition : Behaviour
{
    public static FollowPosition? instance;
    public Transform? target;
    public Transform? cameraTarget;

    protected override void Start()
    {
        instance = this;
        cameraTarget = new GameObject("cameraTarget", Transform).Transform;
    }

    protected override void Update()
    {
        if (target == null) return;
        Transform.Position = target.Position;
        if (cameraTarget != null) cameraTarget.Position = target.Position + new Vector3(6f, 0f, 0f);
    }
}
