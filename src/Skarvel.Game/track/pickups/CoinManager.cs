using System.Collections;
using System.Globalization;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Sits on a part of the bike and collects what that part drives through: coins fly to the screen
/// corner and count, stars score and keep the star run, progress markers fill the bar, scenery-set
/// markers are used up, and a "World" trigger signals a crash when this part is on the bike's layer.
/// A handled pickup is re-tagged "ignore", so it never counts twice.
/// </summary>
public sealed class CoinManager : Behaviour
{
    public const string IgnoreTag = "ignore";
    /// <summary>Rate of the coin's flight: the whole way takes 1 / rate seconds of game time.</summary>
    public const float CoinFlightRate = 2f;

    /// <summary>Screen point (pixels from the top left, plus depth in front of the camera) the collected coins fly to.</summary>
    public Vector3 targetPosition = new(0f, 0f, 4f);

    protected override void Start() => targetPosition = new Vector3(0f, 0f, 4f);

    protected override void OnTriggerEnter(Collider other) => Collect(other);

    /// <summary>Handles one trigger contact of this bike part.</summary>
    public void Collect(Collider other)
    {
        if (other == null || other.IsDestroyed) return;
        var pickup = other.GameObject;
        var race = GamePlayUIManager.instance;

        if (pickup.CompareTag("Coin"))
        {
            // the flight runs on the race controller when there is one, so it ends even if this bike is rebuilt
            Behaviour runner = race != null && race.IsActiveAndEnabled ? race : this;
            runner.StartCoroutine(FlyAway(pickup, targetPosition, CoinFlightRate));
            if (pickup.GetComponent<CapsuleCollider>() is { } capsule) capsule.Enabled = false;
            else other.Enabled = false;
            SoundManger.instance?.CoinSound();
            GamePlayUIManager.coinsCollected++;
            GamePlayUIManager.totalCoinscollected++;
            pickup.Tag = IgnoreTag;
            PickupEvents.Raise("Coin");
        }
        if (pickup.CompareTag("World") && GameObject.Layer == GameLayers.Motorcycle)
            BikeController.crash = true;
        if (pickup.CompareTag("changeSet"))
        {
            SetsManager.instance?.InstanitateSet();
            pickup.Tag = IgnoreTag;
        }
        if (pickup.CompareTag("star"))
        {
            var star = pickup.GetComponent<StarCounter>() ?? pickup.GetComponentInParent<StarCounter>();
            var starObject = star?.GameObject ?? pickup;
            starObject.SetActive(false);
            pickup.Tag = IgnoreTag;
            if (race != null)
            {
                race.crashPoint = starObject.Transform.Position;
                race.SetStarCount();
                if (star != null) race.SetContinousStarCount(star);
                else Debug.LogWarning($"Star '{pickup.Name}' has no number; it scores but does not count toward a run");
            }
            SoundManger.instance?.PlayStarPickupSound();
            PickupEvents.Raise("Star:" + (star?.starNumber ?? 0).ToString(CultureInfo.InvariantCulture));
        }
        if (pickup.CompareTag("crossed"))
        {
            race?.CountCrossed();
            pickup.Tag = IgnoreTag;
            Debug.Log("*****************star");
        }
    }

    /// <summary>
    /// The coin's flight: each frame it covers the fraction s of what is left toward the screen
    /// corner and shrinks toward 0.1, with s growing by the frame time × rate; destroyed once s reaches 1.
    /// </summary>
    public static IEnumerator FlyAway(GameObject coin, Vector3 screenTarget, float rate)
    {
        float s = 0f;
        while (s < 1f)
        {
            s += Time.DeltaTime * rate;
            if (coin.IsAlive)
            {
                var t = coin.Transform;
                float f = MathF.Min(s, 1f);
                if (Camera.Main is { } camera) t.Position = Vector3.Lerp(t.Position, camera.ScreenToWorldPoint(screenTarget), f);
                t.LocalScale = Vector3.Lerp(t.LocalScale, new Vector3(0.1f), f);
            }
            yield return null;
        }
        if (coin.IsAlive) Destroy(coin);
    }
}
