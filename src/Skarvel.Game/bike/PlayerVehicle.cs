using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>The vehicle that plays the player's recorded run.</summary>
public sealed class PlayerVehicle : Vehicle
{
    /// <summary>Where a vehicle without a target is parked.</summary>
    public static readonly Vector3 ParkedAt = new(-500f, -500f, -500f);

    /// <summary>The replay animation handler on <see cref="Vehicle.animationCharacter"/>.</summary>
    public IReplayAnimationHandler? playerAnimChar;

    public void SetTarget(Transform? node) => target = node;

    protected override void Start()
    {
        if (animationCharacter != null) playerAnimChar = animationCharacter.GameObject.GetComponent<IReplayAnimationHandler>();
    }

    protected override void LateUpdate()
    {
        if (target == null || target.GameObject.IsDestroyed)
        {
            Transform.Position = ParkedAt;
            return;
        }
        Transform.Position = target.Position + new Vector3(_xVel, _yVel, _zVel);
        if (followRotation) Transform.LocalEulerAngles = target.LocalEulerAngles;
    }
}
