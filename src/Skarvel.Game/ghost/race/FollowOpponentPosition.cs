using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>A plain follower: every frame it stands at its target's position plus an offset (at the origin while it has none).</summary>
public class FollowOpponentPosition : Behaviour
{
    public Transform? target;
    public float _xVel = -1f, _yVel = 1.7f, _zVel = 1f;
    public bool followPosition = true;
    public bool followRotation;
    /// <summary>Its own local Euler angles when it started.</summary>
    public Vector3 myRotation;

    protected override void Start() => myRotation = Transform.LocalEulerAngles;

    protected override void Update()
    {
        if (target == null || target.GameObject.IsDestroyed)
        {
            target = null;
            Transform.Position = Vector3.Zero;
            return;
        }
        if (followPosition) Transform.Position = target.Position + new Vector3(_xVel, _yVel, _zVel);
        if (followRotation) Transform.LocalEulerAngles = target.LocalEulerAngles;
        AfterFollowing();
    }

    /// <summary>What a member of the family does after it has followed its target.</summary>
    protected virtual void AfterFollowing() { }
}
