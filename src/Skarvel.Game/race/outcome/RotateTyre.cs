using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>A part that spins about one of its local axes while enabled (rotor blades, a finish wheel).</summary>
public sealed class RotateTyre : Behaviour
{
    /// <summary>Turn per second about each local axis, degrees.</summary>
    public Vector3 degreesPerSecond = new(0f, 0f, -360f);

    protected override void Update() => Transform.Rotate(degreesPerSecond * Time.DeltaTime);
}
