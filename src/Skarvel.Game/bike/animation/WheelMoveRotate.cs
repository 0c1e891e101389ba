using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// A tyre on the track that rolls away when the rider passes: it turns by
/// <see cref="rotateAddAngle"/> degrees about z while moving to the x of <see cref="_targetPosObj"/>
/// over <see cref="duration"/> seconds. It rolls once ("wheels" becomes "ignore") until a
/// checkpoint restart puts it back. A crash stops it where it is.
/// </summary>
public sealed class WheelMoveRotate : Behaviour
{
    public const string ArmedTag = "wheels";

    public static WheelMoveRotate? instance;
    public Transform? _targetPosObj;
    public float duration = 1.5f;
    public float rotateAddAngle = 250f;
    public Vector3 actualPosition, actualRotation, targetPos, targetRotation;
    public Rigidbody? rigidbodyy;
    GamePlayUIManager? race;

    protected override void Awake()
    {
        instance = this;
        rigidbodyy = GetComponent<Rigidbody>();
    }

    protected override void Start()
    {
        actualPosition = Transform.Position;
        float x = _targetPosObj != null ? _targetPosObj.Position.X : actualPosition.X;
        targetPos = new Vector3(x, actualPosition.Y, actualPosition.Z);
        actualRotation = Transform.LocalEulerAngles;
        targetRotation = new Vector3(0f, 0f, rotateAddAngle);
        race = GamePlayUIManager.instance;
        if (race != null) race.OnRestartFromCheckPoint += ReSetMe;
    }

    protected override void OnDestroy()
    {
        if (race != null) race.OnRestartFromCheckPoint -= ReSetMe;
        if (instance == this) instance = null;
    }

    protected override void OnTriggerEnter(Collider other) => Entered(other);
    protected override void OnCollisionEnter(Collision collision) => Entered(collision.Collider);

    /// <summary>A collider met the tyre: one tagged "Player" sets an armed tyre rolling.</summary>
    public void Entered(Collider? other)
    {
        if (other == null || !other.GameObject.CompareTag("Player") || !GameObject.CompareTag(ArmedTag)) return;
        GameObject.Tag = "ignore";
        RotateToTarget();
    }

    public void RotateToTarget()
    {
        Tween.RotateBy(Transform, targetRotation, duration).SetEase(Ease.Linear);
        Tween.Move(Transform, targetPos, duration).SetEase(Ease.Linear);
    }

    protected override void Update()
    {
        if (BikeController.crashed && Tween.IsTweening(Transform)) Tween.Cancel(Transform);
    }

    public void ReSetMe()
    {
        Tween.Cancel(Transform);
        Transform.Position = actualPosition;
        Transform.LocalEulerAngles = actualRotation;
        GameObject.Tag = ArmedTag;
    }
}
