using System.Collections;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Plays the finish double's run-out: it takes the live bike's place, rides on to the finish
/// vehicle, boards it (a helicopter takes the rider up on its rope; into a plane the rider jumps)
/// and leaves the level with it while the level-complete screen comes in. All moves are linear
/// tweens; all waits are in game time.
/// </summary>
public sealed class DublicatePlayerHandler : Behaviour
{
    public static DublicatePlayerHandler? instance;

    public string jumpAnim = "jump", catchHeliAnim = "catchHeli";
    public Animation? anim;
    public GameObject? bike, body;
    public GameObject? plane;
    public float actualYPos;
    public bool isHelicopter = true;
    public GameObject? LeftDoor, rightDoor;
    public List<GameObject> particles = new();
    public Transform? cameraTarget;

    /// <summary>Run-out length to the vehicle: a plane waits close by, a helicopter farther on.</summary>
    public const float PlaneRunOut = 28.5f, HelicopterRunOut = 105f;

    /// <summary>Seconds of the last run-out move for a run-out of <paramref name="length"/> units.</summary>
    public static float RunOutSeconds(float length) => length / 105f * 5f;

    protected override void Awake()
    {
        instance = this;
        if (!string.Equals(Engine.Current.Scenes.ActiveScene.Name, "FirstScene", StringComparison.OrdinalIgnoreCase))
        {
            Hud.Show(bike, false);
            Hud.Show(body, false);
        }
    }

    public void PlayAnim() => StartCoroutine(MovePlane());

    IEnumerator MovePlane()
    {
        Hud.Show(bike, true);
        Hud.Show(body, true);
        var root = Transform;
        if (BikeController.instance is { IsDestroyed: false } live && live.chassis is { } chassis)
        {
            var at = chassis.Position;
            root.Position = at;
            root.Position = new Vector3(at.X, at.Y, live.Transform.LocalPosition.Z);
            root.EulerAngles = chassis.EulerAngles;
            live.GameObject.SetActive(false);
        }
        var p = root.LocalPosition;
        Tween.Rotate(root, Vector3.Zero, 0.5f);
        Tween.MoveLocal(root, new Vector3(p.X + 20f, actualYPos, p.Z), 0.5f);
        yield return new WaitForSeconds(0.25f);

        if (SmoothFollow.instance is { } camera && cameraTarget != null) camera.target = cameraTarget;
        yield return new WaitForSeconds(0.25f);

        float a = isHelicopter ? HelicopterRunOut : PlaneRunOut;
        if (bike != null) Tween.MoveLocal(bike.Transform, bike.Transform.LocalPosition + new Vector3(a, 0f, 0f), RunOutSeconds(a));
    }

    /// <summary>The double has reached the vehicle: boarding and take-off.</summary>
    public void StartMovePlaneUp() => StartCoroutine(MovePlaneUp());

    IEnumerator MovePlaneUp()
    {
        var race = GamePlayUIManager.instance;
        if (race?.slider?.GetComponent<UiImage>() is { } bar) bar.FillAmount = 1f;
        if (plane == null) { race?.NewLevelFinished(); yield break; }
        var vehicle = plane.Transform;
        if (isHelicopter)
        {
            PlayClip(catchHeliAnim, 4f);
            yield return new WaitForSeconds(1.2f);
            body?.Transform.SetParent(vehicle);
            Tween.MoveLocal(vehicle, vehicle.LocalPosition + new Vector3(-105f, 45f, 25f), 4f);
            Tween.Rotate(vehicle, new Vector3(0f, -60f, 0f), 1.5f);
            race?.NewLevelFinished();
            yield return new WaitForSeconds(1.5f);
            var e = vehicle.LocalEulerAngles;
            Tween.Rotate(vehicle, new Vector3(-10f, e.Y, e.Z), 1f);
            StartCoroutine(FocusCamera());
        }
        else
        {
            if (bike != null) Tween.Cancel(bike);
            anim?.Transform.SetParent(Transform);
            if (cameraTarget != null) bike?.Transform.SetParent(cameraTarget);
            PlayClip(jumpAnim, 1f);
            yield return new WaitForSeconds(1.2f);
            StartCoroutine(ZoomOut());
            FinishTarget.instance?.EnableRotater(true);
            foreach (var effect in particles) Hud.Show(effect, false);
            Transform.SetParent(vehicle);
            if (LeftDoor != null)
            {
                Tween.Rotate(LeftDoor.Transform, Vector3.Zero, 0.25f);
                if (rightDoor != null) Tween.Rotate(rightDoor.Transform, Vector3.Zero, 0.25f);
            }
            Tween.MoveLocal(vehicle, vehicle.LocalPosition + new Vector3(80f, 0f, 0f), 4f);
            race?.NewLevelFinished();
        }
    }

    void PlayClip(string clip, float speed)
    {
        if (anim == null) return;
        if (anim[clip] is { } state)
        {
            state.Speed = speed;
            anim.Play(clip);
        }
        else Debug.LogWarning($"The finish double has no clip '{clip}'");
    }

    /// <summary>The main camera closes in: its field of view shrinks by 0.125 a frame down to 45.</summary>
    public IEnumerator FocusCamera()
    {
        while (Camera.Main is { } cam && cam.FieldOfView > 45f)
        {
            cam.FieldOfView -= 0.125f;
            yield return null;
        }
    }

    /// <summary>The race camera pulls back to a distance of 35 and lowers its angle to 20.</summary>
    public IEnumerator ZoomOut()
    {
        while (SmoothFollow.instance is { } cam && cam.distance < 35f)
        {
            cam.distance += 0.05f;
            if (cam.targetRotation > 20f) cam.targetRotation -= 0.25f;
            yield return null;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
