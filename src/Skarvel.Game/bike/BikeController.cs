using System.Collections;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The player's motorbike: a chassis with two wheels and two forks, a rider and its effects. Every
/// physics step turns the control flags into torques on the rear wheel and the chassis; every frame
/// runs the race timer, the in-air correction and the speed effect.
/// </summary>
public sealed class BikeController : Behaviour
{
    // ----- shared state -----
    public static BikeController? instance;
    /// <summary>A crash has been signalled.</summary>
    public static bool crash;
    /// <summary>The crash has been carried out.</summary>
    public static bool crashed;
    /// <summary>The bike answers its controls.</summary>
    public static bool isControllable = true;

    /// <summary>Raised when a rebuilt bike is handed back to the player.</summary>
    public event Action? OnRestartFromCP_Record;

    // ----- template references -----
    /// <summary>The chassis node: the bike's position and rotation for every other part of the game.</summary>
    public Transform? chassis;
    public Transform? rearWheel, frontWheel, rearFork, frontFork;
    public GameObject? character;
    public Transform? camPoint;
    public Transform? bodyTrigger;
    public bool isHarleyBike;
    public Transform? leftSpring, rigthSpring, temp;
    public List<Transform> GhostableTargets = new();
    public List<Transform> wheels = new();
    public List<Transform> vehicleTransform = new();

    // ----- tunables -----
    public float speed = 60f;
    public float inputSpeed = 100f;
    public float groundedWeightFactor = 20f;
    public float inAirRotationSpeed = 15f;

    // ----- control inputs -----
    public bool accelerate;
    public bool brake;
    public float inputXValue;
    public float direction;
    public bool leftORright;
    public bool onPlatform;
    public bool buttonHold;

    // ----- computed state -----
    public bool onGround;
    public bool inAir;
    public float spd = 1f;
    public float accleX = 1f;
    public float rateOvertime;
    public float startSize = 0.2f;
    public System.Numerics.Vector3 vehicleParentPos;
    public float pitch;
    public bool flip;
    /// <summary>The chassis position when the bike was created.</summary>
    public System.Numerics.Vector3 actualBodyPos;
    public GameObject? runtimeGOParent;

    public void setAccelerate(bool value) => accelerate = value;
    public bool getAccelerate() => accelerate;
    public void setBrake(bool value) => brake = value;
    public bool getBrake() => brake;
    public void setleftORright(bool value) => leftORright = value;
    public bool getleftORright() => leftORright;

    /// <summary>Releases the chassis from kinematic hold (the race starts).</summary>
    public void ReleaseChassis() => chassisHeld = false;

    /// <summary>The chassis is held in place until the race starts.</summary>
    public bool chassisHeld;

    internal void RaiseRestartFromCheckPoint() => OnRestartFromCP_Record?.Invoke();
}
