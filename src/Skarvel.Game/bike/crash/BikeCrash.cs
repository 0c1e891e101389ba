using System.Collections;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The bike's crash and rebuild, on the bike's root beside its <see cref="BikeController"/>. When a
/// crash has been signalled (<see cref="BikeController.crash"/>) the bike's step calls
/// <see cref="SetCrashState"/>: the rider turns into a ragdoll thrown upward, the drawn wheels and
/// panels fly off as loose bodies and the lost sequence follows. <see cref="ReGenerateSameBike"/>
/// puts the same bike back together from the poses noted when it was created, at the respawn point,
/// and hands it back after a short freeze with the rider blinking.
/// </summary>
public sealed class BikeCrash : Behaviour
{
    /// <summary>How far above the chassis the ragdoll appears, world units.</summary>
    public const float RagdollHeight = 1.5f;
    /// <summary>How long the rebuilt bike stays frozen before it is handed back, seconds of game time.</summary>
    public const float FreezeSeconds = 0.1f;

    /// <summary>The ragdoll copy of the current crash.</summary>
    public GameObject? ragdoll;

    /// <summary>Bodies and colliders added to the loose parts at the crash, removed again by the rebuild.</summary>
    readonly List<(Transform part, Rigidbody body, Collider collider)> loose = new();
    /// <summary>Where forks and wheels sat on the chassis when the bike was created.</summary>
    readonly List<(Transform part, Vector3 position, Quaternion rotation)> mounts = new();
    Coroutine? hideWreck;

    protected override void Awake()
    {
        var bike = GetComponent<BikeController>();
        if (bike?.chassis is not { } chassis) return;
        foreach (var part in MovingParts(bike))
            if (part != null && part != chassis)
                mounts.Add((part, chassis.InverseTransformPoint(part.Position), Quaternion.Inverse(chassis.RotationWorld) * part.RotationWorld));
    }

    static Transform?[] MovingParts(BikeController bike) => [bike.frontWheel, bike.rearWheel, bike.frontFork, bike.rearFork];

    static IEnumerable<Rigidbody> Bodies(BikeController bike)
    {
        if (bike.body != null) yield return bike.body;
        foreach (var t in MovingParts(bike))
            if (t?.GameObject.GetComponent<Rigidbody>() is { } rb) yield return rb;
    }

    // ===================== the crash =====================

    /// <summary>The crash check, run in every step of the bike that is not finished.</summary>
    public void SetCrashState(BikeController bike)
    {
        if (!BikeController.crash || BikeController.crashed || BodyTrigger.finish) return;
        var chassis = bike.chassis;
        if (chassis == null) return;

        SoundManger.instance?.StopCheersSound();
        SoundManger.instance?.PlayCrashSound();
        Hud.Show(bike.character, false);
        Engine.Current.Physics.IgnoreLayerCollision(GameLayers.Motorcycle, GameLayers.Ragdoll, false);

        bike.dirt?.Stop();
        if (chassis.GameObject.GetComponent<AudioSource>() is { } audio) audio.Enabled = false;
        bike.camPoint?.SetParent(null);

        foreach (var mesh in bike.characterMeshes)
            if (mesh != null) mesh.GameObject.Layer = GameLayers.IgnoreInReplay;

        if (bike.isCharacterHuman) ThrowRagdoll(bike, chassis);

        SetWheelTriggers(bike, true);
        DampWheels(bike, true);
        var root = Transform;
        foreach (var part in bike.wheels) Scatter(part, root, sphere: true, bike);
        foreach (var part in bike.vehicleTransform) Scatter(part, root, sphere: false, bike);

        Hud.Show(bike.bodyTrigger?.GameObject, false);
        StartCoroutine(DelayedGameOver(bike));

        if (!bike.is2D)
            foreach (var rb in Bodies(bike)) rb.Constraints = RigidbodyConstraints.None;

        BikeController.isControllable = false;
        BikeController.crashed = true;
        GameStatistics.Crashed_X_Times++;
        RaceMoments.Tell("Crash");
    }

    void ThrowRagdoll(BikeController bike, Transform chassis)
    {
        if (string.IsNullOrEmpty(bike.ragdollPrefab))
        {
            Debug.LogWarning($"Bike '{Name}' has no ragdoll template; the rider just vanishes");
            return;
        }
        var at = chassis.Position + new Vector3(0f, RagdollHeight, 0f);
        var copy = Templates.TryInstantiate(bike.ragdollPrefab, at, chassis.LocalRotation);
        if (copy == null) return;
        ragdoll = copy;
        // the rider's suit dresses the body (child 0 and its children) and the limbs alike
        var dress = bike.characterMeshes.Count > 0 ? bike.characterMeshes[0]?.SharedMaterial : null;
        if (dress != null)
            foreach (var r in copy.GetComponentsInChildren<Renderer>(true)) r.SharedMaterial = dress;
        copy.SetActive(true);
        copy.Transform.SetParent(null);
        if (copy.Transform.ChildCount > 1 && copy.Transform.GetChild(1).GameObject.GetComponent<Rigidbody>() is { } thrown)
            thrown.AddForce(new Vector3(0f, CrashScatter.DrawRagdollThrow(), 0f), ForceMode.Force);
    }

    static void SetWheelTriggers(BikeController bike, bool trigger)
    {
        foreach (var wheel in new[] { bike.frontWheel, bike.rearWheel })
        {
            if (wheel == null) continue;
            foreach (var c in wheel.GameObject.GetComponents<Collider>()) c.IsTrigger = trigger;
        }
    }

    readonly Dictionary<Rigidbody, float> wheelDrag = new();

    /// <summary>
    /// The wheels of a wreck turn on without touching anything (their colliders are triggers);
    /// braking their spin lets the wreck come to rest. The rebuild gives them their own drag back.
    /// </summary>
    void DampWheels(BikeController bike, bool wrecked)
    {
        foreach (var wheel in new[] { bike.frontWheel, bike.rearWheel })
        {
            if (wheel?.GameObject.GetComponent<Rigidbody>() is not { } rb) continue;
            if (wrecked)
            {
                wheelDrag.TryAdd(rb, rb.AngularDrag);
                rb.AngularDrag = 3f;
            }
            else if (wheelDrag.Remove(rb, out float drag)) rb.AngularDrag = drag;
        }
    }

    /// <summary>Makes a drawn part a loose body under the bike's root and pushes it in a drawn direction.</summary>
    void Scatter(Transform? part, Transform root, bool sphere, BikeController bike)
    {
        if (part == null) return;
        var d = CrashScatter.DrawDirection();
        int m = CrashScatter.DrawStrength(d);
        var bounds = LocalBoundsOf(part);
        part.SetParent(root);
        Collider collider;
        if (sphere)
        {
            var s = part.GameObject.AddComponent<SphereCollider>();
            s.Radius = WheelRadius(bike, bounds);
            collider = s;
        }
        else
        {
            var box = part.GameObject.AddComponent<BoxCollider>();
            box.Center = bounds.center;
            box.Size = Vector3.Max(bounds.size, new Vector3(0.1f));
            collider = box;
        }
        var rb = part.GameObject.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        rb.Drag = 0.3f;
        rb.AngularDrag = 1.5f;
        // the track is a strip a few units wide: loose parts stay in its plane instead of flying off the
        // side; a loose wheel does not turn, so it slides to a stop instead of rolling down every slope
        rb.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY
                         | (sphere ? RigidbodyConstraints.FreezeRotationZ : RigidbodyConstraints.None);
        rb.ContinuousCollision = true;
        rb.AddForce(d * m, ForceMode.Force);
        loose.Add((part, rb, collider));
    }

    static float WheelRadius(BikeController bike, (Vector3 center, Vector3 size) bounds)
    {
        if (bike.rearWheel?.GameObject.GetComponent<SphereCollider>() is { } s) return s.Radius;
        return MathF.Max(0.1f, MathF.Max(bounds.size.X, bounds.size.Y) * 0.5f);
    }

    /// <summary>The box around a part's drawing, in the part's own space.</summary>
    static (Vector3 center, Vector3 size) LocalBoundsOf(Transform part)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in part.GameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            var b = r.Bounds;
            foreach (var corner in Corners(b.Min, b.Max))
            {
                var local = part.InverseTransformPoint(corner);
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
            }
        }
        if (min.X > max.X) return (Vector3.Zero, new Vector3(0.3f));
        return ((min + max) * 0.5f, max - min);
    }

    static IEnumerable<Vector3> Corners(Vector3 a, Vector3 b)
    {
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);
    }

    IEnumerator DelayedGameOver(BikeController bike)
    {
        yield return null;
        if (GamePlayUIManager.WIN_STATUS == 0) SoundManger.instance?.GameOverSound();
        GamePlayUIManager.instance?.ShowGameLost();
        if (bike.cloudPs != null) bike.cloudPs.EmissionRate = 0f;
    }

    // ===================== hiding the wreck =====================

    /// <summary>On the race's player-dead event: the wreck vanishes just before the lost menu shows.</summary>
    public void On_Player_Dead(BikeController bike)
    {
        StopCoroutine(hideWreck);
        hideWreck = StartCoroutine(HideWreck(bike));
    }

    IEnumerator HideWreck(BikeController bike)
    {
        float delay = (GamePlayUIManager.instance?.delayForCrashedAlert ?? 1f) * 0.8f;
        yield return new WaitForSeconds(delay);
        hideWreck = null;
        SetRenderers(bike, false);
    }

    static void SetRenderers(BikeController bike, bool on)
    {
        foreach (var part in bike.vehicleTransform.Concat(bike.GhostableTargets))
        {
            if (part == null) continue;
            foreach (var r in part.GameObject.GetComponentsInChildren<Renderer>(true)) r.Enabled = on;
        }
    }

    // ===================== the rebuild =====================

    /// <summary>Puts the crashed bike back together at the respawn point; it is handed back after a short freeze.</summary>
    public void ReGenerateSameBike(BikeController bike)
    {
        var chassis = bike.chassis;
        if (chassis == null) return;
        StopCoroutine(hideWreck);
        hideWreck = null;

        if (bike.isCharacterHuman && ragdoll != null)
        {
            Destroy(ragdoll);
            ragdoll = null;
        }

        for (int i = 0; i < bike.GhostableTargets.Count && i < bike.actualMaterials.Count; i++)
            if (bike.GhostableTargets[i]?.GameObject.GetComponent<Renderer>() is { } r) r.SharedMaterial = bike.actualMaterials[i];

        foreach (var rb in Bodies(bike)) rb.IsKinematic = true;
        foreach (var (part, position, rotation) in mounts)
        {
            part.SetParent(chassis);
            part.LocalPosition = position;
            part.LocalRotation = rotation;
        }
        SetWheelTriggers(bike, false);
        DampWheels(bike, false);

        foreach (var (_, body, collider) in loose)
        {
            DestroyImmediate(body);
            DestroyImmediate(collider);
        }
        loose.Clear();
        var snapshots = bike.runtimeGOParent?.Transform;
        Restore(bike.vehicleTransform, snapshots, "ActualTransform");
        Restore(bike.wheels, snapshots, "WheelTransform");

        var p = RespawnPoint(bike.actualBodyPos, chassis.Position, GameManager.newBikePosObj);
        chassis.Position = p;
        chassis.EulerAngles = Vector3.Zero;
        // the whole bike appears at once where it is rebuilt (only the rider blinks): wheels
        // without their frame floating there for a moment read as a broken bike
        SetRenderers(bike, true);

        StartCoroutine(HandBack(bike));
        StartCoroutine(Blink(bike));
        RaceMoments.Tell("Respawn");
    }

    /// <summary>
    /// Where a rebuilt bike is placed: at a "respawnCP" node; at a "CheckPoint" node when the wreck
    /// lies behind it, else 4 units above the wreck; with any other node back at the start.
    /// </summary>
    public static Vector3 RespawnPoint(Vector3 start, Vector3 wreck, GameObject? node)
    {
        if (node == null || !node.IsAlive) return start;
        var at = node.Transform.Position;
        if (node.CompareTag("respawnCP")) return at;
        if (node.CompareTag("CheckPoint")) return wreck.X < at.X ? at : wreck + new Vector3(0f, 4f, 0f);
        return start;
    }

    static void Restore(List<Transform> parts, Transform? snapshots, string name)
    {
        if (snapshots == null) return;
        var copies = snapshots.Children.Where(c => c.Name == name).ToList();
        for (int i = 0, k = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (part == null) continue;
            if (k >= copies.Count) break;
            var copy = copies[k++];
            if (copy.GameObject.GetComponent<MyParent>()?.myParent is { } parent) part.SetParent(parent, false);
            part.LocalPosition = copy.LocalPosition;
            part.LocalEulerAngles = copy.LocalEulerAngles;
            part.LocalScale = copy.LocalScale;
        }
    }

    IEnumerator HandBack(BikeController bike)
    {
        yield return new WaitForSeconds(FreezeSeconds);
        var root = Transform;
        foreach (var part in MovingParts(bike)) part?.SetParent(root);
        foreach (var rb in Bodies(bike))
        {
            rb.IsKinematic = false;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        bike.body?.WakeUp();

        BikeController.crash = false;
        BikeController.crashed = false;
        bike.leftORright = false;
        bike.accelerate = false;
        bike.brake = false;
        bike.inputXValue = 0f;
        BikeController.isControllable = true;
        Hud.Show(bike.bodyTrigger?.GameObject, true);
        if (BikePos.instance is { } anchor) anchor.bike = bike.chassis;
        bike.RaiseRestartFromCheckPoint();

        // the renderers came back with the rebuild; set them again in case anything hid them meanwhile
        yield return new WaitForSeconds(0.4f);
        SetRenderers(bike, true);
    }

    /// <summary>A bike replaced by a second chance takes its ragdoll with it.</summary>
    protected override void OnDestroy()
    {
        if (ragdoll != null && ragdoll.IsAlive) Destroy(ragdoll);
    }

    IEnumerator Blink(BikeController bike)
    {
        var wait = new WaitForSeconds(0.1f);
        for (int i = 0; i < 10; i++)
        {
            yield return wait;
            int layer = i % 2 == 1 ? GameLayers.Motorcycle : GameLayers.IgnoreInReplay;
            foreach (var mesh in bike.characterMeshes)
                if (mesh != null) mesh.GameObject.Layer = layer;
        }
    }
}
