using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The rider's hit volume, riding on the rider's body (a trigger collider on the same object). It
/// decides how a race ends: entering the finish wins and starts the finish animation; touching the
/// ground or the world with the body requests a crash, except in the tutorial, after the finish,
/// against the bike's own parts (layer 9) or when a crash is already requested. Every riding surface
/// counts as ground here, whatever tag the bike's ground probe looks for: the straights ("Ground"),
/// ramps and hills ("Land"), walls ("World"), platforms and untagged solids.
/// </summary>
public sealed class BodyTrigger : Behaviour
{
    public static BodyTrigger? Instance;
    /// <summary>The rider has crossed the finish (stays true for the rest of the race).</summary>
    public static bool finish;

    /// <summary>Tags of what the rider's body crashes against: every surface a bike can ride on or hit.</summary>
    public static readonly string[] CrashTags = ["Land", "Untagged", "World", "Ground", "platform", "plrPlatform"];

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        finish = false;
        var own = GetComponent<Collider>();
        var carrier = Transform.Parent?.GameObject.GetComponent<Collider>();
        if (own != null && carrier != null) Engine.Current.Physics.IgnoreCollision(own, carrier);
    }

    protected override void OnTriggerEnter(Collider other) => Touch(other.GameObject);

    /// <summary>What happens when the volume meets an object (the trigger call, also usable from tests).</summary>
    public void Touch(GameObject other)
    {
        if (other.CompareTag("Finish") && !BikeController.crash)
        {
            finish = true;
            BikeController.isControllable = false;
            var bike = Transform.Root.GameObject.GetComponentInChildren<BikeController>(true);
            if (bike?.rearWheelRigidBody is { } wheel) wheel.Constraints |= RigidbodyConstraints.FreezeRotation;
            if (RecordingManager.instance is { } recorder) recorder.playerFinishedTime = GamePlayUIManager.timeTaken;
            Debug.Log("WIN");
            if (DublicatePlayerManager.instance is { } flyOut) flyOut.ActivePlayer();
            else Debug.LogWarning("The race scene has no finish fly-out; the race ends without it");
            RaceMoments.Tell("Finish");
            return;
        }
        if (!finish && Array.IndexOf(CrashTags, other.Tag) >= 0 && other.Layer != GameLayers.Motorcycle && !BikeController.crash
            && !Engine.Current.Scenes.ActiveScene.Name.Contains("Help", StringComparison.Ordinal))
        {
            BikeController.crash = true;
            Debug.Log($"The rider's body hit '{other.Name}' ({other.Tag}): crash");
        }
    }
}
