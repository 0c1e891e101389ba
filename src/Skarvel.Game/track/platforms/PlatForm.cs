using System.Collections;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// A platform that shuttles for ever between where it stands and a stop next to a target box, moved
/// by linear tweens: the outward leg after <see cref="delay"/>, the return after twice that. The bike
/// that drives onto it starts the shuttle and rides along as a child of the platform while it touches
/// it (its rear wheel held still), and gets its own place in the scene back when it leaves.
/// The platform is a static box moved by its Transform; the carried bike moves with it.
/// </summary>
public sealed class PlatForm : Behaviour
{
    public static PlatForm? instance;

    // ----- scene tunables -----
    /// <summary>The box next to which the platform stops (its box collider's size counts, not its scale).</summary>
    public Transform? _targetPosObj;
    /// <summary>Travel time of one leg, seconds.</summary>
    public float duration;
    /// <summary>Wait before the outward leg, seconds; the return leg waits twice as long.</summary>
    public float delay;
    /// <summary>Travels vertically (true) or along x (false).</summary>
    public bool moveUpDown;

    // ----- state -----
    public Vector3 actualPosition;
    public Vector3 targetPos;
    /// <summary>The node being carried (the bike's root).</summary>
    public Transform? collideObj;
    public int firstTimeFlag;
    public int triggerCount;
    public Rigidbody? rigidbodyy;

    public const string ReadyTag = "platform";
    public const string BusyTag = "Untagged";

    const RigidbodyConstraints PlaneLock =
        RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;

    // the bike's colliders touching the deck; the bike has left when none is left
    readonly HashSet<Collider> touching = new();
    BikeController? carried;
    GamePlayUIManager? subscribedRace;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        actualPosition = Transform.Position;
        targetPos = StopPosition(Transform.Position, OwnSize(Transform), _targetPosObj?.Position ?? Transform.Position, OwnSize(_targetPosObj), moveUpDown);
        rigidbodyy = GetComponent<Rigidbody>();
        if (GamePlayUIManager.instance is { } race)
        {
            race.OnRestartFromCheckPoint += ReSetPlatForm;
            subscribedRace = race;
        }
        if (_targetPosObj == null) Debug.LogWarning($"Platform '{Name}' has no target box; it stays where it is");
    }

    /// <summary>
    /// Where the platform stops: just below the target box when it travels up or down, just before
    /// it along x otherwise (sizes are the box colliders' own sizes).
    /// </summary>
    public static Vector3 StopPosition(Vector3 own, Vector2 ownSize, Vector3 target, Vector2 targetSize, bool upDown) =>
        upDown
            ? new Vector3(own.X, target.Y - targetSize.Y / 2f - ownSize.Y / 2f, own.Z)
            : new Vector3(target.X - targetSize.X / 2f - ownSize.X / 2f, own.Y, own.Z);

    static Vector2 OwnSize(Transform? t) =>
        t?.GameObject.GetComponent<BoxCollider>() is { } box ? new Vector2(box.Size.X, box.Size.Y) : Vector2.Zero;

    protected override void Update()
    {
        if (rigidbodyy != null && rigidbodyy.IsSleeping()) rigidbodyy.WakeUp();
        if (BikeController.crashed)
        {
            if (Tween.IsTweening(Transform)) Tween.Cancel(Transform);
            // a wrecked bike is no longer carried: it must not ride on (or be rebuilt) as the platform's child
            if (collideObj != null) Leave();
        }
    }

    // ===================== contacts =====================

    protected override void OnCollisionEnter(Collision collision) => Touch(collision.Collider, entering: true);
    protected override void OnCollisionStay(Collision collision) => Touch(collision.Collider, entering: false);
    protected override void OnCollisionExit(Collision collision) => Untouch(collision.Collider);
    protected override void OnTriggerEnter(Collider other) => Touch(other, entering: true);
    protected override void OnTriggerStay(Collider other) => Touch(other, entering: false);
    protected override void OnTriggerExit(Collider other) => Untouch(other);

    /// <summary>
    /// The node a touching collider carries: the grandparent of a part tagged "plrPlatform", or the
    /// bike's root for its wheels (our bikes' wheels are what touches a deck).
    /// </summary>
    static Transform? CarriedNodeOf(Collider other, out BikeController? bike)
    {
        bike = other.GetComponentInParent<BikeController>();
        if (other.CompareTag("plrPlatform")) return other.Transform.Parent?.Parent;
        if (other.CompareTag("wheels") && bike != null) return bike.Transform;
        return null;
    }

    void Touch(Collider other, bool entering)
    {
        if (BikeController.crashed) return;
        var node = CarriedNodeOf(other, out var bike);
        if (node == null) return;
        bool first = touching.Add(other) && touching.Count == 1;
        if ((entering || first) && CompareTag(ReadyTag))
        {
            Tag = BusyTag;
            Carry(node, bike);
            FreezeRearWheel(bike);
            if (bike != null) bike.onPlatform = true;
            FeatureEvents.Raise("PlatformEnter");
            if (triggerCount == 0)
            {
                triggerCount = 1;
                MoveForward();
            }
            return;
        }
        if (!CompareTag(BusyTag)) return;
        Carry(node, bike);
        FreezeRearWheel(bike);
    }

    void Untouch(Collider other)
    {
        if (!touching.Remove(other) || touching.Count > 0) return;
        if (collideObj == null && CompareTag(ReadyTag)) return;
        Leave();
    }

    void Carry(Transform node, BikeController? bike)
    {
        collideObj = node;
        carried = bike;
        if (node.Parent != Transform) node.SetParent(Transform, true);
    }

    /// <summary>
    /// Holds the rear wheel still while the bike stands on the deck. A wheel being driven or braked is
    /// left turning: the drive frees it again before each step anyway, and freezing it between steps
    /// would throw its spin away, braking a bike that rides across.
    /// </summary>
    static void FreezeRearWheel(BikeController? bike)
    {
        if (bike == null || bike.accelerate || bike.brake) return;
        if (bike.rearWheelRigidBody is { } rear) rear.Constraints = PlaneLock | RigidbodyConstraints.FreezeRotationZ;
    }

    /// <summary>The bike is off the deck: it goes back to the scene root and the camera follows it again.</summary>
    void Leave()
    {
        Tag = ReadyTag;
        var bike = carried ?? BikeController.instance;
        if (collideObj != null && collideObj.Parent == Transform) collideObj.SetParent(null, true);
        if (bike != null)
        {
            if (bike.rearWheelRigidBody is { } rear) rear.Constraints = PlaneLock;
            if (bike.frontWheel?.GameObject.GetComponent<Rigidbody>() is { } front) front.Constraints = PlaneLock;
            bike.onPlatform = false;
            if (BikePos.instance is { } anchor && bike.chassis != null) anchor.bike = bike.chassis;
            if (SmoothFollow.instance is { } follow && BikePos.instance is { } a) follow.target = a.Transform;
        }
        collideObj = null;
        carried = null;
        firstTimeFlag = 0;
        touching.Clear();
        FeatureEvents.Raise("PlatformExit");
    }

    // ===================== the shuttle =====================

    /// <summary>Starts the outward leg (called again when the return leg's tween completes).</summary>
    public void MoveForward() => StartCoroutine(Outward());

    /// <summary>Starts the return leg (called when the outward leg's tween completes).</summary>
    public void MoveBack() => StartCoroutine(Return());

    IEnumerator Outward()
    {
        if (firstTimeFlag == 0 && collideObj != null)
        {
            if (collideObj.Parent != Transform) collideObj.SetParent(Transform, true);
            firstTimeFlag = 1;
        }
        yield return new WaitForSeconds(delay);
        Tween.Move(Transform, targetPos, duration).SetEase(Ease.Linear).OnComplete(MoveBack);
    }

    IEnumerator Return()
    {
        yield return new WaitForSeconds(2f * delay);
        Tween.Move(Transform, actualPosition, duration).SetEase(Ease.Linear).OnComplete(MoveForward);
    }

    /// <summary>
    /// Puts the platform back at its start, ready for the next contact. The running shuttle ends
    /// here (a wait pending at the crash would otherwise start a second chain beside the next one),
    /// and a bike still carried is let go.
    /// </summary>
    public void ReSetPlatForm()
    {
        StopAllCoroutines();
        Tween.Cancel(Transform);
        if (collideObj != null) Leave();
        touching.Clear();
        Transform.Position = actualPosition;
        Tag = ReadyTag;
        firstTimeFlag = 0;
        triggerCount = 0;
    }

    protected override void OnDestroy()
    {
        if (subscribedRace != null) subscribedRace.OnRestartFromCheckPoint -= ReSetPlatForm;
        subscribedRace = null;
        if (instance == this) instance = null;
    }
}
