using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Where the loose parts of a wrecked bike are pushed: one of seven directions drawn at random,
/// and a push strength that is weaker for the directions that go upward.
/// </summary>
public static class CrashScatter
{
    /// <summary>The seven push directions, by the drawn number 0 to 6.</summary>
    public static readonly Vector3[] Directions =
    [
        new(1, 0, 0),
        new(1, 0, 1),
        new(1, 1, 0),
        new(1, 1, 1),
        new(0, 1, -1),
        new(1, 1, -1),
        new(0, 1, -1),
    ];

    /// <summary>A direction drawn uniformly from the seven rows.</summary>
    public static Vector3 DrawDirection() => Directions[Rng.Range(0, Directions.Length)];

    /// <summary>The push strength for a direction: [200, 300) when it points up (y = 1), else [600, 900).</summary>
    public static int DrawStrength(Vector3 direction) =>
        direction.Y == 1f ? Rng.Range(200, 300) : Rng.Range(600, 900);

    /// <summary>The upward throw of the rider's ragdoll, [10000, 15000).</summary>
    public static int DrawRagdollThrow() => Rng.Range(10000, 15000);
}
