using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

public enum RotateDir { around_X = 0, around_Y = 1, around_z = 2 }

/// <summary>Spins a node about one of its own axes by Δt × 60 × <see cref="speed"/> degrees a frame (game time).</summary>
public sealed class RotateTyre : Behaviour
{
    public float speed = 60f;
    public RotateDir rotateDir = RotateDir.around_z;

    protected override void Update()
    {
        float degrees = Time.DeltaTime * 60f * speed;
        var axis = rotateDir switch { RotateDir.around_X => Vector3.UnitX, RotateDir.around_Y => Vector3.UnitY, _ => Vector3.UnitZ };
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(axis, degrees * Mathf.Deg2Rad);
    }
}
