using System.Collections;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The race camera: chases its target with damped height and heading, and opens each race with a
/// zoom from far away to its racing distance.
/// </summary>
public sealed class SmoothFollow : Behaviour
{
    public static SmoothFollow? instance;
    /// <summary>Raised when the opening zoom has ended; starts with an empty handler.</summary>
    public static event Action OnZoomOut = delegate { };

    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public float targetRotation = 35f;
    public float targetDistance = 80f;
    public float actualDistance, actualHeight;
    public float wantedRotationAngle, wantedHeight, currentRotationAngle, currentHeight;
    /// <summary>Not read.</summary>
    public float targetHeight = 10f;

    protected override void Awake()
    {
        instance = this;
        targetRotation = 35f;
        wantedRotationAngle = 35f;
        actualHeight = height;
        if (GetComponent<AudioListener>() == null) GameObject.AddComponent<AudioListener>();
        actualDistance = distance;
        distance = targetDistance;
        StartZoom();
    }

    void StartZoom()
    {
        StartCoroutine(OpeningZoom());
        if (!LevelSelection.isComingFromAreaScene) StartCoroutine(OpeningZoom());
    }

    /// <summary>Starts the opening zoom again (scene data may call it).</summary>
    public void On_Loading_Completed() => StartCoroutine(OpeningZoom());

    IEnumerator OpeningZoom()
    {
        yield return new WaitForSeconds(0.25f);
        while (distance >= actualDistance)
        {
            distance -= 0.5f;
            if (height >= actualHeight) height -= 0.2f;
            yield return null;
        }
        height = actualHeight;
        distance = actualDistance;
        OnZoomOut();
    }

    protected override void LateUpdate()
    {
        if (target == null || target.GameObject.IsDestroyed) return;
        float dt = Time.DeltaTime;
        var targetPos = target.Position;
        wantedRotationAngle = targetRotation;
        wantedHeight = targetPos.Y + height;
        currentRotationAngle = Transform.EulerAngles.Y;
        currentHeight = Transform.Position.Y;
        currentRotationAngle = Mathf.LerpAngle(currentRotationAngle, wantedRotationAngle, rotationDamping * dt);
        currentHeight = Mathf.Lerp(currentHeight, wantedHeight, heightDamping * dt);
        var heading = Rotation.Euler(0f, currentRotationAngle, 0f);
        var pos = targetPos - Vector3.Transform(Vector3.UnitZ, heading) * distance;
        pos.Y = currentHeight;
        Transform.Position = pos;
        Transform.LookAt(targetPos);
    }

    /// <summary>Forgets every subscriber (between tests).</summary>
    internal static void ClearSubscribers() => OnZoomOut = delegate { };
}
