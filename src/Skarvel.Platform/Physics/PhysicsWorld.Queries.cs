/*
 * Answers ray and sphere queries by asking the simulation's dynamic tree for shapes and mapping
 * these back to their colliders. Raycast and RaycastAll both go through PrepareRay, which checks
 * the input, applies pending component changes and stores the ray and filter settings in fields
 * that the tree's callbacks read. OverlapSphere takes candidates from a bounding box and then
 * tests each shape exactly. The settings and result lists are shared by the queries, so one query
 * must finish before the next begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skarvel.Platform;

// Ray casts and overlap tests against the colliders in the world.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Ray lengths are cut to this, so the default infinite distance reaches the tree as a finite
    /// number.
    /// </summary>
    const float MaxQueryDistance = 1e7f;

    /// <summary>
    /// The callbacks are made once in the constructor, so a ray cast creates no new delegate.
    /// </summary>
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPostAll;
    readonly List<IDynamicTreeProxy> overlapCandidates = new(32);
    readonly List<RaycastHit> allHits = new(16);
    int queryMask;
    bool queryTriggers;
    JVector queryOrigin, queryDirection;

    /// <summary>
    /// Masking with 31 keeps the shift in range: layer 3 gives bit 8, so a mask of 8 or 9 accepts
    /// it and a mask of 1 does not.
    /// </summary>
    bool Accept(Collider c) =>
        c.registered && c.gameObject != null && ((1 << (c.gameObject.Layer & 31)) & queryMask) != 0 && (queryTriggers || !c.IsTrigger);

    /// <summary>
    /// Refusing a shape before it is tested lets the ray go on to whatever stands behind it, such
    /// as a wall behind a skipped trigger.
    /// </summary>
    bool RayPre(IDynamicTreeProxy proxy) => proxy is RigidBodyShape rs && OwnerOf(rs) is { } c && Accept(c);

    bool RayPostAll(DynamicTree.RayCastResult r)
    {
        // The hit is stored as a side effect, since the answer given to the tree refuses it.
        if (r.Entity is RigidBodyShape rs && OwnerOf(rs) is { } c) allHits.Add(MakeHit(c, r.Lambda, r.Normal));
        return false; // keep looking for more
    }

    /// <summary>
    /// The direction was made unit length in PrepareRay, so lambda is a distance as well. A zero
    /// normal stays zero instead of being divided into NaN.
    /// </summary>
    RaycastHit MakeHit(Collider c, float lambda, JVector normal)
    {
        var n = V(normal);
        float len = n.Length();
        return new RaycastHit
        {
            Collider = c,
            Distance = lambda,
            Point = V(queryOrigin) + V(queryDirection) * lambda,
            Normal = len > 0f ? n / len : Vector3.Zero,
        };
    }

    /// <summary>
    /// Bad numbers are warned about, while a zero direction or a distance of zero or less just
    /// finds nothing. Infinity passes as a distance and is clamped at the end.
    /// </summary>
    bool PrepareRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool triggers, out float max)
    {
        max = 0f;
        if (disposed) return false;
        if (!Finite(origin) || !Finite(direction) || float.IsNaN(maxDistance))
        {
            Debug.LogWarning($"Physics.Raycast: origin {origin}, direction {direction} or distance {maxDistance} is not a number");
            return false;
        }
        float len = direction.Length();
        if (len < 1e-12f || maxDistance <= 0f) return false;
        SyncPending();
        queryOrigin = J(origin);
        queryDirection = J(direction / len);
        queryMask = layerMask;
        queryTriggers = triggers;
        max = MathF.Min(maxDistance, MaxQueryDistance);
        return true;
    }

    /// <summary>The nearest collider along a ray within a distance, on the layers of a mask.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.AllLayers, bool queryTriggers = false)
    {
        hit = default;
        if (!PrepareRay(origin, direction, maxDistance, layerMask, queryTriggers, out float max)) return false;
        if (!world.DynamicTree.RayCast(queryOrigin, queryDirection, max, rayPre, null, out var proxy, out var normal, out float lambda)) return false;
        if (proxy is not RigidBodyShape rs || OwnerOf(rs) is not { } owner) return false;
        hit = MakeHit(owner, lambda, normal);
        return true;
    }

    /// <summary>Every collider along a ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.AllLayers, bool queryTriggers = false)
    {
        if (!PrepareRay(origin, direction, maxDistance, layerMask, queryTriggers, out float max)) return Array.Empty<RaycastHit>();
        allHits.Clear();
        world.DynamicTree.RayCast(queryOrigin, queryDirection, max, rayPre, rayPostAll, out _, out _, out _);
        var result = allHits.ToArray();
        allHits.Clear();
        // The tree reports hits in no useful order. Hits at equal distance may come out in any
        // order.
        Array.Sort(result, static (a, b) => a.Distance.CompareTo(b.Distance));
        return result;
    }

    /// <summary>The colliders touching or inside a sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.AllLayers, bool queryTriggers = false)
    {
        if (disposed) return Array.Empty<Collider>();
        // Written as a negated comparison so that a NaN radius fails too.
        if (!Finite(center) || !(radius >= 0f) || !float.IsFinite(radius))
        {
            Debug.LogWarning($"Physics.OverlapSphere: centre {center} or radius {radius} is not usable");
            return Array.Empty<Collider>();
        }
        SyncPending();
        queryMask = layerMask;
        this.queryTriggers = queryTriggers;
        // A radius of zero becomes a tiny sphere, which makes the call a point test.
        var r = MathF.Max(radius, 1e-5f);
        var c = J(center);
        var box = new JBoundingBox(new JVector(c.X - r, c.Y - r, c.Z - r), new JVector(c.X + r, c.Y + r, c.Z + r));
        overlapCandidates.Clear();
        // The box also catches shapes near its corners that the sphere misses; the overlap test
        // below drops those.
        world.DynamicTree.Query(overlapCandidates, in box);
        var found = new List<Collider>();
        var sphere = SupportPrimitives.CreateSphere(r);
        var identity = JQuaternion.Identity;
        foreach (var proxy in overlapCandidates)
        {
            if (proxy is not RigidBodyShape shape || OwnerOf(shape) is not { } owner || !Accept(owner) || found.Contains(owner)) continue;
            var body = shape.RigidBody;
            if (body == null) continue;
            var ori = body.Orientation;
            var pos = body.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in ori, in c, in pos)) found.Add(owner);
        }
        overlapCandidates.Clear();
        return found.ToArray();
    }
}
