using System.Collections;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// A breakable obstacle (crate, barrel, cone): the bike riding into it hides it and shows its break
/// effect. After the bike's first crash every such obstacle comes back, whole, 5 s later.
/// </summary>
public sealed class DisableObject : Behaviour
{
    /// <summary>Seconds of game time after a crash before the obstacle stands again.</summary>
    public const float RestoreDelay = 5f;

    public GameObject? objectToDisable;
    public GameObject? destroyEffect;
    /// <summary>0 untouched, 1 broken, −1 restore pending or done.</summary>
    public int isCollided;

    protected override void Start()
    {
        objectToDisable?.SetActive(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (BikeController.crashed) return;
        // only something that rides breaks it (the bike, a ragdoll part): not the track it stands on
        if (other.AttachedRigidbody == null || other.AttachedRigidbody.IsKinematic) return;
        if (objectToDisable is { ActiveSelf: false }) return;
        isCollided = 1;
        objectToDisable?.SetActive(false);
        if (destroyEffect != null)
        {
            destroyEffect.SetActive(true);
            foreach (var burst in destroyEffect.GetComponentsInChildren<ParticleSystem>()) burst.Play();
        }
        FeatureEvents.Raise("Broken");
    }

    protected override void Update()
    {
        if (BikeController.crashed && isCollided != -1)
        {
            isCollided = -1;
            StartCoroutine(Restore());
        }
    }

    IEnumerator Restore()
    {
        yield return new WaitForSeconds(RestoreDelay);
        destroyEffect?.SetActive(false);
        bool wasBroken = objectToDisable is { ActiveSelf: false };
        objectToDisable?.SetActive(true);
        if (wasBroken) FeatureEvents.Raise("Restored");
    }
}
