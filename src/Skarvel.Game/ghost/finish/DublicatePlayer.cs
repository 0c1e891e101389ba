using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The finish double's body: it reacts to the markers of the run-out. A "crossed" marker fills the
/// progress bar a step; the "FinishAnim" marker starts the boarding. Each marker is re-tagged
/// "ignore" so it fires once. The double is moved by tweens, not by physics, so besides the trigger
/// calls it also looks for marker volumes it has newly entered every physics step.
/// </summary>
public sealed class DublicatePlayer : Behaviour
{
    /// <summary>Radius of the body's reach for markers, world units.</summary>
    public float reach = 0.6f;
    readonly HashSet<Collider> inside = new();

    protected override void OnTriggerEnter(Collider other) => Reached(other.GameObject);

    protected override void FixedUpdate()
    {
        var now = Engine.Current.Physics.OverlapSphere(Transform.Position, reach, LayerMask.AllLayers, queryTriggers: true);
        foreach (var c in now)
            if (c.IsTrigger && inside.Add(c)) Reached(c.GameObject);
        inside.IntersectWith(now);
    }

    public void Reached(GameObject marker)
    {
        if (marker.CompareTag("crossed"))
        {
            marker.Tag = "ignore";
            GamePlayUIManager.instance?.CountCrossed();
        }
        else if (marker.GetComponent<AnimationPlay2>() is { } truck) truck.Entered(GameObject);
        else if (marker.GetComponent<AnimationPlay1>() is { } helicopter) helicopter.Entered(GameObject);
        else if (marker.CompareTag("FinishAnim"))
        {
            marker.Tag = "ignore";
            (DublicatePlayerHandler.instance ?? GetComponentInParent<DublicatePlayerHandler>())?.StartMovePlaneUp();
        }
    }
}
