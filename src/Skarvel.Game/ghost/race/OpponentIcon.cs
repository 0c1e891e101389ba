using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The floating marker over the opponent: it hangs on the opponent vehicle until the vehicle gets its
/// ghost, then leaves the vehicle (keeping its place) and follows the same ghost, facing the camera.
/// </summary>
public sealed class OpponentIcon : FollowOpponentPosition
{
    public OpponentVehicle? _opponent;
    bool detached;

    protected override void Start()
    {
        base.Start();
        _opponent ??= Transform.Root.GameObject.GetComponent<OpponentVehicle>();
        if (_opponent != null) _opponent.OnTargetSet += OnTargetSet;
    }

    public void OnTargetSet()
    {
        if (!detached)
        {
            detached = true;
            Transform.SetParent(null, true);
        }
        target = _opponent?.target;
    }

    protected override void Update()
    {
        // until its vehicle has a ghost the icon rides on the vehicle
        if (!detached) return;
        base.Update();
    }

    protected override void AfterFollowing()
    {
        if (Camera.Main is { } camera) Transform.LookAt(camera.Transform.Position);
    }

    protected override void OnDestroy()
    {
        if (_opponent != null) _opponent.OnTargetSet -= OnTargetSet;
    }
}
