using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>The look-ahead point the race camera follows: <see cref="xVal"/> units ahead of the bike's chassis in x.</summary>
public sealed class BikePos : Behaviour
{
    public static BikePos? instance;
    /// <summary>The chassis node of the current bike.</summary>
    public Transform? bike;
    public float xVal = 6f;

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        if (bike != null && !bike.GameObject.IsDestroyed) Transform.Position = bike.Position + new Vector3(xVal, 0f, 0f);
    }
}
