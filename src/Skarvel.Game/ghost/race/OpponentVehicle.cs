using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>An opponent's replay vehicle: parked out of sight until it is given the opponent's ghost, then rides along it.</summary>
public sealed class OpponentVehicle : Vehicle
{
    /// <summary>The rider's animation handler, found when the vehicle starts.</summary>
    public OpponentAnimationHandler? opponentAnimChar;

    /// <summary>Raised when the vehicle has been given a ghost to follow.</summary>
    public event Action? OnTargetSet;

    public void SetTarget(Transform? _target)
    {
        target = _target;
        OnTargetSet?.Invoke();
    }

    protected override void Start()
    {
        opponentAnimChar = animationCharacter?.GameObject.GetComponent<OpponentAnimationHandler>()
                           ?? GetComponentInChildren<OpponentAnimationHandler>(true);
        _xVel = _yVel = _zVel = 0f;
    }

    protected override void LateUpdate()
    {
        if (target == null || target.GameObject.IsDestroyed)
        {
            target = null;
            Transform.Position = PlayerVehicle.ParkedAt;
            return;
        }
        Transform.Position = target.Position + new Vector3(_xVel, _yVel, _zVel);
        if (followRotation) Transform.LocalEulerAngles = target.LocalEulerAngles;
    }
}
