/*
 * Moves the rider's double to the waiting vehicle at the finish and starts the level-finished
 * sequence. PlayAnim runs HandOverSteps, which hands over to the double and tweens it along in
 * timed stages. PickUp picks the helicopter or truck routine by isHelicopter; the truck one
 * parents the double to the truck, so one tween moves both. The two coroutines share bikeParent's
 * hierarchy and are matched only by their wait times.
 */
using System.Collections;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The finish pick-up by helicopter or, without one, by truck: the double rides up the truck's
/// ramp, the ramp doors close and the truck drives off while the level-finished sequence runs.
/// </summary>
public sealed class AnimationPlay2 : FinishPickUp
{
    public static AnimationPlay2? instance;

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    /// <summary>
    /// TruckPickUp dereferences plane unchecked, so it must not run while this is false.
    /// </summary>
    protected override bool CanPick => plane != null;

    protected override IEnumerator PickUp() => isHelicopter ? HelicopterPickUp() : TruckPickUp();

    IEnumerator TruckPickUp()
    {
        yield return new WaitForSeconds(1f);
        var truck = plane!.Transform;
        if (bikeParent != null)
        {
            // the run-out's tweens stop: the truck carries the double from here
            CancelAll(bikeParent);
            bikeParent.SetParent(truck, true);
        }
        if (LeftDoor != null)
        {
            Tween.Rotate(LeftDoor.Transform, Vector3.Zero, 0.25f).SetEase(Ease.Linear);
            if (rightDoor != null) Tween.Rotate(rightDoor.Transform, Vector3.Zero, 0.25f).SetEase(Ease.Linear);
        }
        Tween.MoveLocal(truck, truck.LocalPosition + new Vector3(40f, 0f, 0f), 4f).SetEase(Ease.Linear);
        GamePlayUIManager.instance?.NewLevelFinished();
    }

    /// <summary>
    /// Recurses because HandOverSteps tweens nodes at different depths; one left running would keep
    /// writing local positions worked out under the old parent.
    /// </summary>
    static void CancelAll(Transform node)
    {
        Tween.Cancel(node);
        foreach (var c in node.Children) CancelAll(c);
    }

    public override void PlayAnim() => StartCoroutine(HandOverSteps());

    IEnumerator HandOverSteps()
    {
        HandOver();
        if (bike == null) yield break;
        var root = bike.Transform.Root;
        var p = root.LocalPosition;
        Tween.Rotate(root, Vector3.Zero, 0.5f).SetEase(Ease.Linear);
        // X is relative but Y is the absolute actualYPos, so the root ends at that height wherever
        // it started.
        Tween.MoveLocal(root, new Vector3(p.X + 20f, actualYPos, p.Z), 1f).SetEase(Ease.Linear);
        if (BikePos.instance is { } anchor && body != null) anchor.Transform.Position = body.Transform.Position;
        yield return new WaitForSeconds(0.5f);
        // Over 4 s this gives 26.25 units per second for the helicopter and 10 for the truck.
        float run = isHelicopter ? 105f : 40f;
        Tween.MoveLocal(bike.Transform, bike.Transform.LocalPosition + new Vector3(run, 0f, 0f), 4f).SetEase(Ease.Linear);
        yield return new WaitForSeconds(4f);
        if (!isHelicopter)
        {
            Tween.MoveLocal(bike.Transform, bike.Transform.LocalPosition + new Vector3(30f, 1.5f, 0f), 1f).SetEase(Ease.Linear);
            Tween.Rotate(bike.Transform, new Vector3(0f, 0f, 25f), 0.1f).SetEase(Ease.Linear);
        }
        if (plane != null) Tween.MoveLocal(plane.Transform, plane.Transform.LocalPosition + new Vector3(0f, 15f, 0f), 2.5f).SetEase(Ease.Linear);
    }
}
