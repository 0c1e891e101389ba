using System.Collections;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// A zone that changes the bike as it rides through: its drive strength (a speed boost, or back to
/// normal with the camera zoomed back in), its in-air correction, or widens the camera's field of
/// view over a big jump. The bike's normal values and the camera's normal field of view are taken
/// 0.25 s after the scene starts.
/// </summary>
public sealed class TriggerFeatures : Behaviour
{
    /// <summary>Tag of the game's feature triggers: not one the rider's body crashes on.</summary>
    public const string TriggerTag = "feature";

    public bool enableSpeed;
    public float speed = 70f;
    public bool disableSpeed;
    public bool enableInAirRotationSpeed;
    public float inAirRotationSpeed = 1f;
    public bool disableInAirRotationSpeed;
    public bool enableZoomEffect;
    public float zoomValue = 55f;

    /// <summary>The bike's normal drive strength and in-air correction, and the camera's normal field of view.</summary>
    public static float actualSpeed, actualInAirRotationSpeed, actualCameraFOV = 60f;

    /// <summary>Field of view change per frame of a zoom, degrees.</summary>
    public const float ZoomStep = 0.2f;

    // one zoom at a time over the whole scene: a new zoom stops the one running
    static TriggerFeatures? zooming;
    static Coroutine? zoomRoutine;
    static bool zoomingOut;

    protected override void Start() => StartCoroutine(TakeNormalValues());

    IEnumerator TakeNormalValues()
    {
        yield return new WaitForSeconds(0.25f);
        if (BikeController.instance is { } bike)
        {
            actualSpeed = bike.speed;
            actualInAirRotationSpeed = bike.inAirRotationSpeed;
        }
        if (Camera.Main is { } cam) actualCameraFOV = cam.FieldOfView;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<BikeController>() is { } bike)
        {
            // every part of the bike enters: only the first changes anything worth telling
            if (enableSpeed)
            {
                if (bike.speed != speed) FeatureEvents.Raise("SpeedZone");
                bike.speed = speed;
            }
            if (disableSpeed)
            {
                if (bike.speed != actualSpeed) FeatureEvents.Raise("SpeedRestore");
                bike.speed = actualSpeed;
                StartZoom(ZoomIn(), outward: false);
            }
            if (enableInAirRotationSpeed) bike.inAirRotationSpeed = inAirRotationSpeed;
            if (disableInAirRotationSpeed) bike.inAirRotationSpeed = actualInAirRotationSpeed;
        }
        if (enableZoomEffect && Camera.Main is { } cam && !(cam.FieldOfView > actualCameraFOV))
        {
            enableZoomEffect = false;
            FeatureEvents.Raise("ZoomZone");
            StartZoom(ZoomOut(), outward: true);
        }
    }

    void StartZoom(IEnumerator routine, bool outward)
    {
        StopRunningZoom();
        zooming = this;
        zoomingOut = outward;
        zoomRoutine = StartCoroutine(routine);
    }

    /// <summary>Stops the zoom that is running, if any; a zoom-out cut short lets its zone zoom again.</summary>
    static void StopRunningZoom()
    {
        if (zooming != null && !zooming.IsDestroyed)
        {
            zooming.StopCoroutine(zoomRoutine);
            if (zoomingOut) zooming.enableZoomEffect = true;
        }
        zooming = null;
        zoomRoutine = null;
    }

    IEnumerator ZoomOut()
    {
        while (Camera.Main is { } cam && !(cam.FieldOfView > zoomValue))
        {
            cam.FieldOfView += ZoomStep;
            yield return null;
        }
        if (Camera.Main is { } done) done.FieldOfView = zoomValue;
        enableZoomEffect = true;
        zooming = null;
    }

    IEnumerator ZoomIn()
    {
        while (Camera.Main is { } cam && cam.FieldOfView > actualCameraFOV)
        {
            cam.FieldOfView -= ZoomStep;
            yield return null;
        }
        if (Camera.Main is { } done) done.FieldOfView = actualCameraFOV;
        zooming = null;
    }

    protected override void OnDestroy()
    {
        if (zooming == this) { zooming = null; zoomRoutine = null; }
    }
}
