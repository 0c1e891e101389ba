using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The look-ahead point the race camera follows: <see cref="xVal"/> units ahead of the bike's chassis
/// in x. While the bike is wrecked the point eases over to the middle of the wreck (chassis and
/// thrown rider), so the camera follows the crash instead of looking ahead of where the bike was.
/// It also names what the camera must keep on screen (<see cref="CollectSubject"/>).
/// </summary>
public sealed class BikePos : Behaviour
{
    public static BikePos? instance;
    /// <summary>The chassis node of the current bike.</summary>
    public Transform? bike;
    public float xVal = 6f;
    /// <summary>How far the point has moved over to the wreck: 0 riding, 1 following the wreck.</summary>
    public float wreckBlend;
    /// <summary>How fast it moves over, per second of game time.</summary>
    public const float WreckBlendRate = 2.5f;

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        if (bike == null || bike.GameObject.IsDestroyed) return;
        var ahead = bike.Position + new Vector3(xVal, 0f, 0f);
        var wreck = WreckCentre();
        float goal = wreck != null ? 1f : 0f;
        float k = 1f - MathF.Exp(-WreckBlendRate * Time.DeltaTime);
        wreckBlend += (goal - wreckBlend) * k;
        if (wreck == null && wreckBlend < 0.001f) wreckBlend = 0f;
        Transform.Position = wreckBlend > 0f ? Vector3.Lerp(ahead, wreck ?? bike.Position, wreckBlend) : ahead;
    }

    /// <summary>The thrown rider of the current crash, when the bike is wrecked.</summary>
    Transform? ThrownRider()
    {
        if (!BikeController.crashed || BikeController.instance is not { } b || b.chassis != bike) return null;
        var ragdoll = b.GetComponent<BikeCrash>()?.ragdoll;
        if (ragdoll == null || !ragdoll.IsAlive) return null;
        var t = ragdoll.Transform;
        return t.ChildCount > 1 ? t.GetChild(1) : t;
    }

    Vector3? WreckCentre()
    {
        if (!BikeController.crashed || bike == null) return null;
        var rider = ThrownRider();
        return rider != null ? (bike.Position + rider.Position) * 0.5f : bike.Position;
    }

    /// <summary>The points the race camera keeps inside its safe area: the chassis, both wheels and the rider, or the wreck.</summary>
    public void CollectSubject(List<Vector3> points)
    {
        if (bike == null || bike.GameObject.IsDestroyed) return;
        points.Add(bike.Position);
        var b = BikeController.instance;
        if (b != null && b.chassis == bike)
        {
            if (b.rearWheel != null) points.Add(b.rearWheel.Position);
            if (b.frontWheel != null) points.Add(b.frontWheel.Position);
            if (!BikeController.crashed) points.Add(bike.Position + Vector3.Transform(new Vector3(0f, 1.6f, 0f), bike.RotationWorld)); // the rider's head
        }
        if (ThrownRider() is { } rider) points.Add(rider.Position);
    }
}
