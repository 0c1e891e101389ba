using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// A developer tool, placed in a scene only in development mode: each press of the "c" key drops a
/// copy of the coin template at the bike's rear wheel, for laying out coins while riding.
/// </summary>
public sealed class CoinsInstantiate : Behaviour
{
    public const string CoinTemplate = "Coin";

    /// <summary>Template the coins are copied from.</summary>
    public string coinPrefab = CoinTemplate;
    /// <summary>Coins dropped so far.</summary>
    public int count;

    /// <summary>Registers the coin template (a coin at the origin) once.</summary>
    public static void RegisterTemplate()
    {
        if (!Templates.Exists(CoinTemplate)) Templates.Register(CoinTemplate, () => PickupBuilder.Coin(null, Vector3.Zero));
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.C)) return;
        var wheel = BikeController.instance?.rearWheel;
        if (wheel == null || wheel.GameObject.IsDestroyed) return;
        var coin = Templates.TryInstantiate(coinPrefab);
        if (coin == null) return;
        var rotation = coin.Transform.LocalRotation;
        coin.Transform.Position = wheel.Position;
        coin.Transform.LocalRotation = rotation;
        count++;
        Debug.Log("coin " + count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " at " + wheel.Position.X.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
    }
}
