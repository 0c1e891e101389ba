using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Drops a hinged ramp: the first trigger contact or collision plays the default clip of
/// <see cref="rampDown"/>'s animation; later contacts only count.
/// </summary>
public sealed class RampDownAnimatorControl : Behaviour
{
    public GameObject? rampDown;
    public int count;

    protected override void OnTriggerEnter(Collider other) { if (other.AttachedRigidbody is { IsKinematic: false }) Contact(); }
    protected override void OnCollisionEnter(Collision collision) => Contact();

    void Contact()
    {
        if (count == 0 && rampDown?.GetComponent<Animation>() is { } anim)
        {
            anim.Play();
            FeatureEvents.Raise("RampDown");
        }
        count++;
    }
}
