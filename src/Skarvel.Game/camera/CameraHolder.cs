using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>A trigger volume that switches to a second camera with a slow-motion effect for a while.</summary>
public sealed class CameraHolder : Behaviour
{
    /// <summary>The second camera, disabled until the player enters.</summary>
    public GameObject? cameraObj;
    /// <summary>How long the view lasts, seconds of scaled time.</summary>
    public float duration = 1f;
    /// <summary>Global time scale while the view is active.</summary>
    public float timeScaleEffect = 1f;
    public bool lookAtTarget;
    public float _time;
    public bool playerTrigger;
    public Transform? playerRef;

    protected override void Start()
    {
        _time = 0f;
        cameraObj?.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        playerRef = other.Transform;
        playerTrigger = true;
        Time.TimeScale = timeScaleEffect;
        cameraObj?.SetActive(true);
    }

    protected override void LateUpdate()
    {
        if (!playerTrigger) return;
        _time += Time.DeltaTime;
        if (_time >= duration)
        {
            DisableTempCamera();
            playerTrigger = false;
        }
        if (lookAtTarget && cameraObj != null && playerRef != null) cameraObj.Transform.LookAt(playerRef.Position);
    }

    /// <summary>Ends the slow-motion view: the race time scale again.</summary>
    public void DisableTempCamera()
    {
        cameraObj?.SetActive(false);
        _time = 0f;
        Time.TimeScale = GamePlayUIManager.instance?.timeScaleForThisGame ?? 0.6f;
    }
}
