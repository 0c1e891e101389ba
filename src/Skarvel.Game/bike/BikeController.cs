using System.Collections;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The player's motorbike: a chassis rigid body (<see cref="body"/>) with a rear and a front wheel
/// and two forks, each a rigid body of its own, a rider figure and its effects. The bike only moves
/// along world x and pitches about z. Every physics step turns the control flags into impulses on
/// the rear wheel and a balance torque on the chassis, then probes the ground; every frame runs the
/// race timer, the speed effect and the in-air nose-down correction.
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
    /// <summary>The chassis; its node is the bike's position and rotation for every other part of the game.</summary>
    public Rigidbody? body;
    public Transform? rearWheel, frontWheel;
    /// <summary>The rear wheel's rigid body, looked up from <see cref="rearWheel"/> when the bike is created.</summary>
    public Rigidbody? rearWheelRigidBody;
    public Transform? rearFork, frontFork;
    public GameObject? character;
    public Transform? camPoint;
    public Transform? bodyTrigger;
    public ParticleSystem? dirt;
    /// <summary>Speed effect: 50 particles per second while the bike rolls forward.</summary>
    public ParticleSystem? particleSystem;
    /// <summary>Exhaust cloud; rate and size follow the touch pad.</summary>
    public ParticleSystem? cloudPs;
    public ParticleSystem? backflipParticle, frontflipParticle;
    public bool isHarleyBike;
    public Transform? leftSpring, rigthSpring, temp;
    // crash and rebuild data
    public Transform? meshBody;
    public string? ragdollPrefab;
    public bool isCharacterHuman = true;
    public List<Renderer> characterMeshes = new();
    public List<Transform> wheels = new();
    public List<Transform> vehicleTransform = new();
    public List<Transform> GhostableTargets = new();
    public bool is2D;

    // ----- tunables -----
    public float speed = 60f;
    public float inputSpeed = 100f;
    public float groundedWeightFactor = 20f;
    public float inAirRotationSpeed = 15f;

    // ----- control inputs -----
    public bool accelerate;
    public bool brake;
    public float inputXValue;
    /// <summary>A velocity of the template that nothing updates; the rider's riding loop reads its sign.</summary>
    public Vector3 localVel;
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
    public Vector3 vehicleParentPos;
    public RaycastHit hit, hit1, hit2;
    public float pitch;
    public bool flip;
    /// <summary>The chassis position when the bike was created.</summary>
    public Vector3 actualBodyPos;
    /// <summary>Snapshots of the parts' local poses, for rebuilding after a crash.</summary>
    public GameObject? runtimeGOParent;
    /// <summary>Materials of the ghostable targets when recording started.</summary>
    public List<Material?> actualMaterials = new();

    /// <summary>The chassis node (null before the template is complete).</summary>
    public Transform? chassis => body?.Transform;

    /// <summary>Layers the ground probes ignore: the bike's own parts and the ragdoll.</summary>
    static readonly int ProbeMask = ~((1 << GameLayers.Motorcycle) | (1 << GameLayers.Ragdoll));

    const RigidbodyConstraints PlaneLock =
        RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;

    Collider? rearWheelCollider, frontWheelCollider, chassisCollider;
    AudioSource? chassisAudio;
    int airborneSteps;
    RecordingManager? subscribedRecorder;
    GamePlayUIManager? subscribedRace;

    public void setAccelerate(bool value) => accelerate = value;
    public bool getAccelerate() => accelerate;
    public void setBrake(bool value) => brake = value;
    public bool getBrake() => brake;
    public void setleftORright(bool value) => leftORright = value;
    public bool getleftORright() => leftORright;

    /// <summary>Lets the chassis move again (the race starts): it stops being kinematic.</summary>
    public void ReleaseChassis()
    {
        if (body != null) body.IsKinematic = false;
    }

    internal void RaiseRestartFromCheckPoint() => OnRestartFromCP_Record?.Invoke();

    // ===================== creation =====================

    protected override void Awake()
    {
        if (cloudPs != null) { cloudPs.EmissionRate = 4f; cloudPs.StartSize = 0.2f; }
        startSize = 0.2f;
        rearWheelRigidBody = rearWheel?.GameObject.GetComponent<Rigidbody>();
        if (rearWheelRigidBody != null) rearWheelRigidBody.Constraints = PlaneLock | RigidbodyConstraints.FreezeRotationZ;
        if (GhostableTargets.Count > 0 && GhostableTargets[0] is { } first)
        {
            first.SetParent(null);
            first.Position = Vector3.Zero;
        }
        crash = false;
        crashed = false;
        vehicleParentPos = Transform.LocalPosition;
        if (body != null) actualBodyPos = body.Transform.Position;
        TakeSnapshots();
        if (body == null || rearWheel == null || frontWheel == null || rearWheelRigidBody == null)
            Debug.LogError($"Bike '{Name}' is missing its chassis or wheels; it will not drive");
    }

    void TakeSnapshots()
    {
        runtimeGOParent = new GameObject("RuntimeGOParent");
        foreach (var part in wheels) Snapshot(part, "WheelTransform");
        foreach (var part in vehicleTransform) Snapshot(part, "ActualTransform");
    }

    void Snapshot(Transform? part, string name)
    {
        if (part == null) return;
        var copy = new GameObject(name, runtimeGOParent!.Transform).Transform;
        copy.LocalPosition = part.LocalPosition;
        copy.LocalEulerAngles = part.LocalEulerAngles;
        copy.LocalScale = part.LocalScale;
        if (part.Parent != null) copy.GameObject.AddComponent<MyParent>().myParent = part.Parent;
    }

    // ===================== scene start =====================

    protected override void Start()
    {
        var sets = SetsManager.instance;
        if (sets != null)
        {
            speed = sets.levelBikeSpeed;
            inputSpeed = sets.inputSpeed;
        }
        else Debug.LogWarning("The race scene has no SetsManager; the bike keeps its own speed and lean gain");
        instance = this;

        if (RecordingManager.instance is { } recorder)
        {
            recorder.OnPlayerReplayFinished += On_PlayerReplay_Finished;
            recorder.OnPlayerReplayStarted += On_PlayerReplay_Started;
            subscribedRecorder = recorder;
            if (GamePlayUIManager.instance is { } race)
            {
                race.OnPlayerDead += On_Player_Dead;
                subscribedRace = race;
            }
            recorder.targets = GhostableTargets.Select(t => t?.GameObject.GetComponent<Ghost.Ghostable>()).ToList();
            actualMaterials.Clear();
            foreach (var t in GhostableTargets) actualMaterials.Add(t?.GameObject.GetComponent<Renderer>()?.SharedMaterial);
            recorder.StartPlayerRecording();
        }

        inputXValue = 0f;
        InitConfig();
        StartCoroutine(HoldUntilTheRaceStarts());
        if (body != null)
        {
            if (FollowPlayerPosition.instance is { } followY) followY.target = body.Transform;
            if (FollowPlayer.instance is { } follow) follow.target = body.Transform;
        }
        StartCoroutine(HandTheEngineSoundOver());
    }

    void InitConfig()
    {
        // multi-touch is always on in this engine's input
        crash = false;
        crashed = false;
        isControllable = true;
        SetCollisions();
        chassisAudio = body?.GameObject.GetComponent<AudioSource>();
        if (rearWheelRigidBody != null) rearWheelRigidBody.MaxAngularVelocity = speed;
    }

    void SetCollisions()
    {
        rearWheelCollider = rearWheel?.GameObject.GetComponent<Collider>();
        frontWheelCollider = frontWheel?.GameObject.GetComponent<Collider>();
        chassisCollider = body?.GameObject.GetComponent<Collider>();
        var physics = Engine.Current.Physics;
        if (frontWheelCollider != null && chassisCollider != null) physics.IgnoreCollision(frontWheelCollider, chassisCollider);
        if (rearWheelCollider != null && chassisCollider != null) physics.IgnoreCollision(rearWheelCollider, chassisCollider);
        physics.IgnoreLayerCollision(GameLayers.Motorcycle, GameLayers.Ragdoll);
        physics.IgnoreLayerCollision(GameLayers.Motorcycle, GameLayers.Motorcycle);
    }

    IEnumerator HoldUntilTheRaceStarts()
    {
        yield return new WaitForSeconds(1f);
        if (!GamePlayUIManager.isGameStart && body != null) body.IsKinematic = true;
    }

    IEnumerator HandTheEngineSoundOver()
    {
        yield return new WaitForSeconds(2f);
        if (SoundManger.instance is { } sound && body != null) sound.target = body.Transform;
    }

    // ===================== physics step =====================

    protected override void FixedUpdate()
    {
        if (BodyTrigger.finish) return;
        SetSpring();
        SetControllFlags();
        SetSound();
        float dt = Time.DeltaTime;

        var race = GamePlayUIManager.instance;
        if (race != null && race.isHelpScene && GameManager.moveBike)
        {
            accelerate = TestAutomode._isAccelerate;
            brake = !TestAutomode._isAccelerate;
        }

        if (body == null || rearWheelRigidBody == null || rearWheel == null) return;

        if (isControllable && GamePlayUIManager.isGameStart)
        {
            buttonHold = race?.touchpad?.IsPressed ?? false;
            BikeLaws.ExhaustStep(crashed, buttonHold, ref rateOvertime, ref startSize);
            if (cloudPs != null) { cloudPs.EmissionRate = rateOvertime; cloudPs.StartSize = startSize; }

            if (accelerate || brake)
            {
                rearWheelRigidBody.Constraints = PlaneLock;
                if (accelerate)
                    rearWheelRigidBody.AddTorque(0f, 0f, -(speed * dt), ForceMode.Impulse);
                else if (onPlatform)
                {
                    rearWheelRigidBody.AddTorque(0f, 0f, speed / 10f, ForceMode.Impulse);
                    body.AddForce(-10f, 0f, 0f, ForceMode.Acceleration);
                }
                else if (body.Velocity.X > 0f && !inAir)
                {
                    rearWheelRigidBody.AddTorque(0f, 0f, speed * 5000f, ForceMode.Impulse);
                    body.AddForce(-95f, 0f, 0f, ForceMode.Acceleration);
                    return;
                }
                else
                    rearWheelRigidBody.AddTorque(0f, 0f, speed, ForceMode.Impulse);

                if (dirt != null)
                {
                    if (onGround)
                    {
                        if (!dirt.IsPlaying) dirt.Play();
                        dirt.Transform.Position = rearWheel.Position;
                    }
                    else dirt.Stop();
                }
            }
            else dirt?.Stop();

            spd = BikeLaws.SpeedFactor(body.Velocity.X);
            accleX = 1f / spd;
            body.AddTorque(0f, 0f, BikeLaws.BalanceTorque(groundedWeightFactor, direction, inputSpeed, dt, accleX), ForceMode.Force);

            float probe = HalfHeight(rearWheelCollider) + 0.2f;
            var down = -body.Transform.Up;
            if (Engine.Current.Physics.Raycast(rearWheel.Position, down, out hit, probe, ProbeMask))
            {
                onGround = hit.Collider.CompareTag("Ground");
                // a landing after a real jump (a third of a second in the air) thuds
                if (inAir && airborneSteps >= 15) SoundManger.instance?.PlayTireLandSound();
                airborneSteps = 0;
                inAir = false;
            }
            else
            {
                onGround = false;
                inAir = true;
                airborneSteps++;
            }
        }
        else dirt?.Stop();

        LandingCheck();
    }

    void LandingCheck()
    {
        if (rearWheel == null || frontWheel == null) return;
        var physics = Engine.Current.Physics;
        var down = -Vector3.UnitY;
        bool rearHit = physics.Raycast(rearWheel.Position, down, out hit1, HalfHeight(rearWheelCollider) + 2f, ProbeMask);
        bool frontHit = physics.Raycast(frontWheel.Position, down, out hit2, HalfHeight(frontWheelCollider) + 2f, ProbeMask);
        if (!rearHit || !frontHit) return;
        var a = hit1.Collider.GameObject;
        var b = hit2.Collider.GameObject;
        if (!(a.CompareTag("Land") || b.CompareTag("Land")) || a.Name == "Landed" || b.Name == "Landed") return;
        if (hit1.Distance >= 0.7f && hit2.Distance >= 0.7f) Debug.Log("Perfect Landing ");
        a.Name = "Landed";
        b.Name = "Landed";
    }

    static float HalfHeight(Collider? c) => c != null ? c.Bounds.Extents.Y : 0f;

    /// <summary>While controllable: flips (stunt scoring), the lean flag and the engine pitch; then the crash check.</summary>
    void SetControllFlags()
    {
        if (isControllable)
        {
            SetFlipParticles();
            leftORright = inputXValue != 0f;
            SetPitchForEngineSound();
        }
        SetCrashState();
    }

    // ----- hooks into the crash and flip components on the same root (bike/crash, bike/stunts) -----
    BikeCrash? crashHandler;
    FlipScoring? flipScoring;
    BikeCrash? CrashHandler => crashHandler ??= GetComponent<BikeCrash>();

    /// <summary>The flip check (FlipScoring on the bike's root, when there is one).</summary>
    public void SetFlipParticles() => (flipScoring ??= GetComponent<FlipScoring>())?.SetFlipParticles(this);

    /// <summary>The crash check (BikeCrash on the bike's root, when there is one).</summary>
    public void SetCrashState() => CrashHandler?.SetCrashState(this);

    /// <summary>The engine pitch target: from the rear wheel's spin while accelerating, else falling.</summary>
    public void SetPitchForEngineSound()
    {
        float w = rearWheelRigidBody != null ? rearWheelRigidBody.AngularVelocity.LengthSquared() : 0f;
        pitch = BikeLaws.PitchTarget(accelerate, w, speed, pitch, Time.DeltaTime);
    }

    /// <summary>The pitch decays and is handed to the engine sound, when there is one.</summary>
    public void SetSound()
    {
        if (SoundManger.instance is not { } sound) return;
        pitch = BikeLaws.PitchDecay(pitch, Time.DeltaTime);
        sound.engineSoundPitch = pitch;
        if (sound.engineSound != null) sound.engineSound.Pitch = pitch;
        if (chassisAudio != null) chassisAudio.Pitch = pitch;
    }

    void SetSpring()
    {
        if (!isHarleyBike || rearWheel == null || temp == null) return;
        float s = BikeLaws.SpringScale(Vector3.Distance(rearWheel.Position, temp.Position));
        var scale = new Vector3(1f, s, 1f);
        if (rigthSpring != null) rigthSpring.LocalScale = scale;
        if (leftSpring != null) leftSpring.LocalScale = scale;
    }

    // ===================== every frame =====================

    protected override void Update()
    {
        if (BodyTrigger.finish) return;
        float dt = Time.DeltaTime;
        if (GamePlayUIManager.isGameStart) GamePlayUIManager.timeTaken += dt;
        if (body == null) return;
        if (particleSystem != null) particleSystem.EmissionRate = isControllable && body.Velocity.X >= 0f ? 50f : 0f;
        if (!leftORright && inAir && BikeLaws.NeedsInAirCorrection(body.Transform.EulerAngles.Z))
            body.AddTorque(0f, 0f, inAirRotationSpeed * -80f * dt, ForceMode.Force);
    }

    // ===================== replays and crash =====================

    /// <summary>The player's replay starts: this bike stops doing anything.</summary>
    public void On_PlayerReplay_Started() => Enabled = false;

    public void On_PlayerReplay_Finished() { }

    /// <summary>The race controller reports the player dead: the wreck is hidden shortly before the lost menu.</summary>
    public void On_Player_Dead() => CrashHandler?.On_Player_Dead(this);

    /// <summary>Rebuilds the bike after a crash at the respawn point and hands it back to the player.</summary>
    public void ReGenerateSameBike() => CrashHandler?.ReGenerateSameBike(this);

    protected override void OnDestroy()
    {
        if (subscribedRecorder != null)
        {
            subscribedRecorder.OnPlayerReplayFinished -= On_PlayerReplay_Finished;
            subscribedRecorder.OnPlayerReplayStarted -= On_PlayerReplay_Started;
        }
        if (subscribedRace != null) subscribedRace.OnPlayerDead -= On_Player_Dead;
    }
}
