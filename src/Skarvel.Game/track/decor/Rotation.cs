using System.Numerics;
using Skarvel.Platform;

// its own namespace: the engine layer already has a Rotation (the Euler helper) that the game uses everywhere
namespace Skarvel.Game.Decor;

/// <summary>Spins its node about its own up axis at <see cref="speed"/> degrees a second of game time.</summary>
public sealed class Rotation : Behaviour
{
    public float speed = 10f;

    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, speed * Time.DeltaTime * Mathf.Deg2Rad);
}
