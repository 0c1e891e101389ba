using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>A scripted bike that drives to the right along its own x axis until it enters a "stop" volume.</summary>
public sealed class DublicateDirtBike : Behaviour
{
    public float speed = 50f;
    /// <summary>1 driving, -1 stopped, 0 waiting (only scene data starts it).</summary>
    public int stopFlag;

    protected override void FixedUpdate()
    {
        if (stopFlag == 1) Transform.Translate(Transform.Right * (speed * Time.DeltaTime), world: true);
    }

    protected override void OnTriggerEnter(Collider other) => Entered(other.GameObject);

    public void Entered(GameObject other)
    {
        Debug.Log("tag " + other.Tag);
        if (other.CompareTag("stop")) stopFlag = -1;
    }
}
