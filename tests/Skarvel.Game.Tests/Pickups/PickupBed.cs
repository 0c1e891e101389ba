using System.Numerics;
using Skarvel.Game.Tests.Race;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Pickups;

/// <summary>
/// A race scene for pickup tests: level 1's track under a chosen scene name, the bike in place with
/// its collector, and helpers that lay a pickup on the track and touch it with the bike's part.
/// </summary>
static class PickupBed
{
    public static HeadlessHost Open(string scene = "level5", Action? beforeLoad = null)
    {
        var host = RaceScene.Open(scene, beforeLoad);
        host.Frames(2); // the bike is made when the scene starts; the hook fits it a frame later
        Assert.NotNull(Collector);
        return host;
    }

    public static CoinManager Collector => BikeController.instance!.body!.GameObject.GetComponent<CoinManager>()!;

    /// <summary>A star far from the bike's path (so only the test's touches count), as its trigger collider.</summary>
    public static Collider Star(int number, float x = 500f) =>
        PickupBuilder.Star(null, new Vector3(x, 40f, 0f), number).GetComponent<Collider>()!;

    public static Collider Coin(float x = 500f) => PickupBuilder.Coin(null, new Vector3(x, 40f, 0f)).GetComponent<Collider>()!;

    public static Collider Marker(float x = 500f) => PickupBuilder.Marker(null, x, 40f).GetComponent<Collider>()!;

    public static Collider Tagged(string tag)
    {
        var go = new GameObject(tag) { Tag = tag };
        go.Transform.Position = new Vector3(500f, 40f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        return box;
    }

    /// <summary>Frames at 60 per second for a span of scaled game time at the race's time scale.</summary>
    public static int FramesFor(float gameSeconds) => (int)MathF.Round(gameSeconds / (Time.TimeScale / 60f));

    public static List<string> Listen()
    {
        var log = new List<string>();
        PickupEvents.Raised += log.Add;
        return log;
    }
}
