/*
 * Copies the target's position onto this node on each update, leaving rotation alone.
 */
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>A node that sits on the bike.</summary>
public sealed class FollowPlayer : Behaviour
{
    public static FollowPlayer? instance;
    public Transform? target;

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        // Without a live target the node stays where it was.
        if (target != null && !target.GameObject.IsDestroyed) Transform.Position = target.Position;
    }
}
