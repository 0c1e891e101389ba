using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Turns a node about its own forward axis by <see cref="speed"/> degrees per sixtieth of a second
/// of game time: the same look at any frame rate, and still while the game is paused.
/// </summary>
public sealed class TyreRotator : Behaviour
{
    /// <summary>Degrees per frame at 60 frames per second.</summary>
    public int speed = 5;

    protected override void Update()
    {
        float degrees = speed * Time.DeltaTime * 60f;
        if (degrees == 0f) return;
        var axis = Transform.Forward;
        Transform.RotationWorld = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, degrees * Mathf.Deg2Rad) * Transform.RotationWorld);
    }
}
