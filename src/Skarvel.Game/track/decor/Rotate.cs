using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>Turns its UI rectangle clockwise at 60 degrees a second of game time.</summary>
public sealed class Rotate : Behaviour
{
    public RectTransform? _rect;

    protected override void Start() => _rect ??= GetComponent<RectTransform>();

    protected override void Update()
    {
        var t = _rect?.Transform ?? Transform;
        t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -60f * Time.DeltaTime * Mathf.Deg2Rad);
    }
}
