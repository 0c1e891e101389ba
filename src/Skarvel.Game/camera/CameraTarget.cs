using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>A marker that sits at a fixed offset from its target.</summary>
public sealed class CameraTarget : Behaviour
{
    public static CameraTarget? instance;
    public Transform? target;
    public float _xVel = -1f, _yVel = 1.7f, _zVel = 1f;

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        if (target != null) Transform.Position = target.Position + new Vector3(_xVel, _yVel, _zVel);
    }
}
