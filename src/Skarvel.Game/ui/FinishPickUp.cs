using System.Collections;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// What the two finish pick-ups share: a vehicle (<see cref="plane"/>) that catches the finish
/// double (a collider tagged "DublicatePlayer") and leaves with it while the level-finished
/// sequence runs, and the bike hand-over <see cref="PlayAnim"/>. Moves and turns are local and linear.
/// </summary>
public abstract class FinishPickUp : Behaviour
{
    public const string DoubleTag = "DublicatePlayer";

    public AnimationClip? animationClip;
    public Animation? anim;
    /// <summary>The pick-up's own copies of bike and rider, hidden until the hand-over.</summary>
    public GameObject? bike, body;
    public GameObject? plane;
    public Transform? bikeParent;
    public float actualYPos;
    public bool isHelicopter = true;
    public GameObject? LeftDoor, rightDoor;
    bool caught;

    protected override void Awake()
    {
        Hud.Show(bike, false);
        Hud.Show(body, false);
        actualYPos = bikeParent?.Position.Y ?? 0f;
    }

    protected override void OnTriggerEnter(Collider other) => Entered(other.GameObject);

    /// <summary>Something reached the pick-up: the double starts the pick-up sequence (once).</summary>
    public void Entered(GameObject other)
    {
        if (!other.CompareTag(DoubleTag)) return;
        Debug.Log("Db " + other.Name); // logged on a contact, which comes once per entry
        if (caught) return;
        if (bikeParent == null) bikeParent = DoubleRoot(other);
        if (body == null) body = other;
        if (CanPick) { caught = true; StartCoroutine(PickUp()); }
    }

    /// <summary>The root of the double that came in (the whole bike with its rider).</summary>
    static Transform DoubleRoot(GameObject other) => other.GetComponentInParent<DublicatePlayerHandler>()?.Transform ?? other.Transform.Root;

    protected virtual bool CanPick => isHelicopter && plane != null;

    protected abstract IEnumerator PickUp();

    /// <summary>The helicopter's pick-up: the clip, the rider hung under it, off up and away.</summary>
    protected IEnumerator HelicopterPickUp()
    {
        var vehicle = plane!.Transform;
        if (anim != null && animationClip != null)
        {
            var state = anim[animationClip.Name] ?? anim.AddClip(animationClip);
            if (state != null) { state.Speed = 4f; anim.Play(animationClip.Name); }
        }
        yield return new WaitForSeconds(1.5f);
        body?.Transform.SetParent(vehicle, true);
        Tween.MoveLocal(vehicle, vehicle.LocalPosition + new Vector3(-105f, 45f, 25f), 4f).SetEase(Ease.Linear);
        Tween.Rotate(vehicle, new Vector3(0f, -60f, 0f), 1.5f).SetEase(Ease.Linear);
        GamePlayUIManager.instance?.NewLevelFinished();
        yield return new WaitForSeconds(1.5f);
        var e = vehicle.LocalEulerAngles;
        Tween.Rotate(vehicle, new Vector3(-10f, e.Y, e.Z), 1f).SetEase(Ease.Linear);
    }

    /// <summary>Shows the pick-up's own bike and rider where the player's bike is, and hides the player's.</summary>
    protected void HandOver()
    {
        Hud.Show(body, true);
        Hud.Show(bike, true);
        if (bike == null || BikeController.instance is not { IsDestroyed: false } live || live.chassis is not { } chassis) return;
        var root = bike.Transform.Root;
        root.Position = chassis.Position;
        root.RotationWorld = chassis.RotationWorld;
        live.GameObject.SetActive(false);
    }

    public abstract void PlayAnim();
}
