using System.Collections;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The drive direction of a race. "front" and "back" zones on the track turn the drive around and
/// slide the race camera's look-ahead anchor to the other side of the bike while its heading swings;
/// in the tutorial each turn also shows the swipe hint and leans the bike. At the end of the intro
/// sweep the direction is taken from the level's settings and, in the tutorial, the auto-ride starts.
/// </summary>
public sealed class TestAutomode : Behaviour
{
    public static TestAutomode? instance;
    /// <summary>True: the drive buttons mean forward (+x); false: the level is driven the other way.</summary>
    public static bool _isAccelerate;
    /// <summary>The anchor slide in progress: 1 towards +<see cref="bikePosXValue"/>, -1 towards the minus side, 0 none.</summary>
    public static int bikeSideFlag;

    /// <summary>Seconds of scaled time the swipe hint leans the bike.</summary>
    public const float HintSeconds = 0.5f;
    /// <summary>Heading limit of the swing, degrees.</summary>
    public const float HeadingLimit = 35f;

    /// <summary>Anchor slide speed, units per 1/60 s.</summary>
    public float smoothPos = 0.1f;
    /// <summary>Heading swing speed, degrees per 1/60 s.</summary>
    public float smoothAngle = 1f;
    public float bikePosXValue = 6f;
    public bool isTutorial;

    bool subscribed;

    protected override void Awake()
    {
        instance = this;
        isTutorial = Engine.Current.Scenes.ActiveScene.Name.Contains("Help", StringComparison.Ordinal);
    }

    protected override void Start()
    {
        Debug.Log("start");
        StartGameCamera.OnDisplayComp += StartGame;
        subscribed = true;
        smoothPos = 0.1f;
        smoothAngle = 1f;
        bikeSideFlag = 0;
        bikePosXValue = BikePos.instance?.xVal ?? 6f;
        // races that start before the sweep ends drive in the level's direction from the first tap
        _isAccelerate = SetsManager.instance?.moveVehicleForward ?? true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) StartGameCamera.OnDisplayComp -= StartGame;
        subscribed = false;
        if (instance == this) instance = null;
    }

    /// <summary>The intro sweep has ended: the level's direction, and in the tutorial the auto-ride.</summary>
    public void StartGame()
    {
        _isAccelerate = SetsManager.instance?.moveVehicleForward ?? true;
        Debug.Log("StartGameStartGame");
        if (Engine.Current.Scenes.ActiveScene.Name.Contains("Help", StringComparison.Ordinal)) GameManager.moveBike = true;
        if (BikeController.instance?.rearWheelRigidBody is { } wheel)
            wheel.Constraints &= ~RigidbodyConstraints.FreezeRotationZ;
    }

    protected override void OnTriggerEnter(Collider other) => ZoneEntered(other);

    /// <summary>A collider met the bike: "front" and "back" zones set the drive direction.</summary>
    public void ZoneEntered(Collider other)
    {
        if (other == null || other.IsDestroyed) return;
        var bike = BikeController.instance;
        bool pressed = GamePlayUIManager.instance?.touchpad?.IsPressed ?? false;
        if (other.CompareTag("front"))
        {
            if (bikeSideFlag != 1)
            {
                bikeSideFlag = 1;
                if (isTutorial) StartCoroutine(SetValue(1));
                PickupEvents.Raise("Turn:front");
            }
            _isAccelerate = true;
            if (bike != null)
            {
                if (pressed) bike.accelerate = true;
                bike.brake = false;
            }
        }
        else if (other.CompareTag("back"))
        {
            if (bikeSideFlag != -1)
            {
                bikeSideFlag = -1;
                if (isTutorial) StartCoroutine(SetValue(-1));
                PickupEvents.Raise("Turn:back");
            }
            _isAccelerate = false;
            if (bike != null)
            {
                bike.accelerate = false;
                if (pressed) bike.brake = true;
            }
        }
    }

    protected override void Update()
    {
        var anchor = BikePos.instance;
        if (anchor == null || bikeSideFlag == 0) return;
        float step = Time.DeltaTime * 60f;
        var follow = SmoothFollow.instance;
        if (bikeSideFlag == 1)
        {
            anchor.xVal += smoothPos * step;
            if (follow != null && follow.targetRotation < HeadingLimit) follow.targetRotation += smoothAngle * step;
            if (anchor.xVal >= bikePosXValue)
            {
                anchor.xVal = bikePosXValue;
                bikeSideFlag = 0;
            }
        }
        else
        {
            anchor.xVal -= smoothPos * step;
            if (anchor.xVal <= -bikePosXValue)
            {
                anchor.xVal = -bikePosXValue;
                bikeSideFlag = 0;
            }
            if (follow != null && follow.targetRotation > -HeadingLimit) follow.targetRotation -= smoothAngle * step;
        }
    }

    /// <summary>The swipe hint: the hand moves to the turn's side and the bike leans that way for 0.5 s.</summary>
    public IEnumerator SetValue(int value)
    {
        if (value == 1) HelpHandler.instance?.MoveRight();
        else HelpHandler.instance?.MoveLeft();
        if (BikeController.instance is { } bike) bike.direction = value * 100;
        yield return new WaitForSeconds(HintSeconds);
        if (BikeController.instance is { } still) still.direction = 0;
    }
}
