using System.Collections;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// A lift or ferry driven by the physics: a kinematic body moved by <see cref="speedPf"/> every
/// physics step between a marker tagged "start" and one tagged "end", pausing at each, with signs
/// that show STOP while it waits and GO when it is about to come back. A bike (or a replayed
/// opponent) touching its trigger starts it; it rides along on the deck by friction, its rear wheel
/// held still. Any reset puts it back at its start, ready.
/// </summary>
public sealed class MovingPlatform : Behaviour
{
    // ----- scene tunables -----
    public Vector3 speedPf = new(1f, 0f, 0f);
    public float delay = 1f;
    public GameObject?[] stopRenderer = [];
    public Texture2D? stopTexture, goTexture;
    /// <summary>The "start" and "end" marker colliders of the path (found by tag among these).</summary>
    public List<Collider> markers = new();

    // ----- state -----
    /// <summary>0 standing, 1 outward, −1 back.</summary>
    public int direction;
    public Vector3 actualPosition;
    public int triggerCount;
    public int replayflag;
    public bool isRegisterToResetForReplay, isRegisterToResetForRecord;

    public const string ReadyTag = "platform";
    public const string BusyTag = "Untagged";

    const RigidbodyConstraints PlaneLock =
        RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;

    Rigidbody? body;
    BoxCollider? deck;
    // every source this platform's reset listens to, each once, let go when the platform is destroyed
    readonly List<Action> unsubscribe = new();
    readonly HashSet<object> subscribed = new();
    readonly HashSet<Collider> markersInside = new();

    protected override void Start()
    {
        actualPosition = Transform.LocalPosition;
        direction = 0;
        triggerCount = 0;
        replayflag = 0;
        body = GetComponent<Rigidbody>();
        deck = GetComponents<BoxCollider>().FirstOrDefault(c => !c.IsTrigger);
        if (GamePlayUIManager.instance is { } race && subscribed.Add(race))
        {
            race.OnRestartFromCheckPoint += ReSetPlatForm;
            unsubscribe.Add(() => race.OnRestartFromCheckPoint -= ReSetPlatForm);
        }
        // a scene without a recorder has no replays to reset for
        if (RecordingManager.instance is { } recorder && subscribed.Add(recorder))
        {
            recorder.OnPlayerReplayStarted += ReSetPlatForm;
            unsubscribe.Add(() => recorder.OnPlayerReplayStarted -= ReSetPlatForm);
        }
        markersInside.Clear();
        foreach (var m in markers) if (Overlaps(m, Transform.Position)) markersInside.Add(m);
    }

    // ===================== physics step =====================

    protected override void FixedUpdate()
    {
        if (direction == 0 || body == null) return;
        var next = body.Position + speedPf * (direction * Time.DeltaTime);
        body.MovePosition(next);
        // the markers are fixed: the platform meets them with its deck at the place it is going to
        foreach (var m in markers)
        {
            bool inside = Overlaps(m, next);
            if (inside && markersInside.Add(m)) OnTriggerEnter(m);
            else if (!inside) markersInside.Remove(m);
            if (direction == 0) break;
        }
    }

    bool Overlaps(Collider marker, Vector3 platformAt)
    {
        if (deck == null || !marker.Enabled || !marker.GameObject.ActiveInHierarchy) return false;
        var half = deck.Size * 0.5f + new Vector3(0.05f);
        var centre = platformAt + deck.Center;
        var b = marker.Bounds;
        return MathF.Abs(centre.X - b.Center.X) < half.X + b.Extents.X && MathF.Abs(centre.Y - b.Center.Y) < half.Y + b.Extents.Y;
    }

    // ===================== contacts =====================

    protected override void OnTriggerEnter(Collider other)
    {
        bool rider = other.CompareTag("Player") || other.CompareTag("Opponent");
        if (CompareTag(ReadyTag) && rider)
        {
            Tag = BusyTag;
            replayflag = 0;
            if (other.GetComponent<ReplayTrigger>() is { } replay && !isRegisterToResetForReplay)
            {
                if (subscribed.Add(replay))
                {
                    replay.OnRestartFromCP_replay += ReSetPlatForm;
                    unsubscribe.Add(() => replay.OnRestartFromCP_replay -= ReSetPlatForm);
                }
                isRegisterToResetForReplay = true;
            }
            var bike = other.GetComponentInParent<BikeController>();
            if (bike != null && !isRegisterToResetForRecord)
            {
                if (subscribed.Add(bike))
                {
                    bike.OnRestartFromCP_Record += ReSetPlatForm;
                    unsubscribe.Add(() => bike.OnRestartFromCP_Record -= ReSetPlatForm);
                }
                isRegisterToResetForRecord = true;
            }
            if (bike != null) FreezeRearWheel(bike);
            FeatureEvents.Raise("PlatformEnter");
            if (triggerCount == 0) StartCoroutine(Travel(1));
        }
        if (other.CompareTag("end") && triggerCount != 0 && direction != 0)
        {
            direction = 0;
            StartCoroutine(Travel(-1));
        }
        if (other.CompareTag("start") && triggerCount != 0 && direction != 0)
        {
            direction = 0;
            StartCoroutine(Travel(1));
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!(other.CompareTag("Player") || other.CompareTag("Opponent"))) return;
        if (other.GetComponentInParent<BikeController>() is not { } bike) return;
        FreezeRearWheel(bike);
        bike.onPlatform = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!(other.CompareTag("Player") || other.CompareTag("Opponent"))) return;
        if (other.GetComponentInParent<BikeController>() is not { } bike) return;
        if (bike.onPlatform) FeatureEvents.Raise("PlatformExit");
        bike.onPlatform = false;
    }

    /// <summary>Holds the rear wheel still while the bike stands on the deck (a driven or braked wheel keeps its spin: see <see cref="PlatForm"/>).</summary>
    static void FreezeRearWheel(BikeController bike)
    {
        if (bike.accelerate || bike.brake) return;
        if (bike.rearWheelRigidBody is { } rear) rear.Constraints = PlaneLock | RigidbodyConstraints.FreezeRotationZ;
    }

    // ===================== travel =====================

    IEnumerator Travel(int dir)
    {
        triggerCount++;
        int c = triggerCount;
        ShowSigns(dir == -1 && c % 2 == 0 ? goTexture : stopTexture);
        float wait = dir == 1 ? delay : speedPf.Y > 0f ? 3f * delay : 2f * delay;
        yield return new WaitForSeconds(wait);
        if (replayflag == 0) direction = dir;
        ShowSigns(stopTexture);
    }

    void ShowSigns(Texture2D? texture)
    {
        if (texture == null) return;
        foreach (var sign in stopRenderer)
            if (sign?.GetComponent<Renderer>() is { } r) r.Material.Texture = texture;
    }

    /// <summary>
    /// Puts the platform back at its start, standing and ready. A travel sequence waiting at that
    /// moment is ended too, so a new contact never runs a second sequence beside it.
    /// </summary>
    public void ReSetPlatForm()
    {
        StopAllCoroutines();
        direction = 0;
        Transform.LocalPosition = actualPosition;
        Tag = ReadyTag;
        triggerCount = 0;
        replayflag = 1;
        isRegisterToResetForReplay = false;
        isRegisterToResetForRecord = false;
        markersInside.Clear();
        foreach (var m in markers) if (Overlaps(m, Transform.Position)) markersInside.Add(m);
    }

    protected override void OnDestroy()
    {
        foreach (var undo in unsubscribe) undo();
        unsubscribe.Clear();
        subscribed.Clear();
    }
}
