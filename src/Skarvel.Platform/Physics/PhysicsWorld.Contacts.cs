/*
 * Turns the touching pairs reported by the physics engine during a step into calls on game
 * components. BeginContactStep starts a new stamp, the two filters then record pairs through Touch
 * while the engine runs, and EndContactStep sorts the pairs into events by comparing stamps.
 * DispatchContacts sends those events and must run before the next EndContactStep, which discards
 * unsent ones. Pair records live in a dictionary across steps and return to a pool once their exit
 * has been sent.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Skarvel.Platform;

// Contact bookkeeping: the simulation's filters record which collider pairs touch or overlap a
// trigger in each step; after the step the pairs are compared with the previous step's to make
// enter, stay and exit calls. Pairs whose bodies are all asleep or static are not tested by the
// simulation, so they are carried over as staying.
public sealed partial class PhysicsWorld
{
    const int MaxContactsPerPair = 4;

    /// <summary>
    /// The names are also used in the error logs, where they complete OnTrigger and OnCollision.
    /// </summary>
    enum ContactEvent : byte { Enter, Stay, Exit }

    /// <summary>
    /// One record per pair, reused through the pool. Its two Collision objects are rewritten in
    /// later steps and for other pairs, so a handler that keeps one will see its contents change.
    /// </summary>
    sealed class PairState
    {
        public Collider A = null!, B = null!; // A.id < B.id
        public bool Trigger;
        /// <summary>
        /// True until the enter event has been queued.
        /// </summary>
        public bool IsNew;
        /// <summary>
        /// The stamp of the last step that reported the pair; equal to the current stamp means seen
        /// in this step.
        /// </summary>
        public int SeenStamp;
        /// <summary>
        /// The same contact told from each side: ForA goes to A's object and names B as the other
        /// collider.
        /// </summary>
        public readonly Collision ForA = new(), ForB = new();
    }

    readonly struct PendingEvent
    {
        public PendingEvent(PairState pair, ContactEvent kind) { Pair = pair; Kind = kind; }
        public readonly PairState Pair;
        public readonly ContactEvent Kind;
    }

    readonly Dictionary<long, PairState> pairs = new(256);
    readonly Stack<PairState> pairPool = new(64);
    readonly List<PendingEvent> events = new(64);
    readonly List<long> endedKeys = new(32);
    /// <summary>
    /// Ended pairs wait here because queued exit events still point to them; pooling them at once
    /// would let Touch reuse them too early.
    /// </summary>
    readonly List<PairState> endedPairs = new(32);
    int stamp;
    int contactPairCount, triggerPairCount;
    bool dispatching;

    void BeginContactStep()
    {
        stamp++;
    }

    /// <summary>
    /// Finds or makes the record of a pair and marks it as seen in this step.
    /// </summary>
    PairState Touch(Collider x, Collider y, bool trigger, out bool firstThisStep)
    {
        long key = PairKey(x.id, y.id);
        if (!pairs.TryGetValue(key, out var p))
        {
            p = pairPool.Count > 0 ? pairPool.Pop() : new PairState();
            // Ordering by id gives a pair the same sides whichever way round the engine reports
            // it: ids 7 and 3 always give A = 3 and B = 7.
            if (x.id < y.id) { p.A = x; p.B = y; } else { p.A = y; p.B = x; }
            p.IsNew = true;
            p.SeenStamp = 0;
            p.ForA.contacts.Clear(); p.ForB.contacts.Clear();
            pairs.Add(key, p);
        }
        p.Trigger = trigger;
        firstThisStep = p.SeenStamp != stamp;
        // The first report in a step drops the previous step's points; later reports in the same
        // step add to the list.
        if (firstThisStep) { p.ForA.contacts.Clear(); p.ForB.contacts.Clear(); }
        p.SeenStamp = stamp;
        return p;
    }

    internal void RecordTrigger(Collider x, Collider y) => Touch(x, y, true, out _);

    /// <summary>
    /// Adds one contact point to both sides. The normal must point from x to y, and x need not be
    /// the pair's A.
    /// </summary>
    internal void RecordContact(Collider x, Collider y, in JVector pointX, in JVector pointY, in JVector normalXtoY, float penetration)
    {
        var p = Touch(x, y, false, out _);
        // Both lists grow together, so checking one is enough. Further points in this step are
        // ignored, but the pair still counts as seen.
        if (p.ForA.contacts.Count >= MaxContactsPerPair) return;
        var point = (V(pointX) + V(pointY)) * 0.5f;
        var n = V(normalXtoY);
        // the normal of each side points from the other collider toward it
        var nTowardY = n;
        // With x below y and a normal of (0, 1, 0), x's side gets (0, -1, 0) and y's side gets (0,
        // 1, 0). A penetration of 0.02 is passed on as -0.02.
        if (p.A == x)
        {
            p.ForA.contacts.Add(new ContactPoint(point, -nTowardY, -penetration, x, y));
            p.ForB.contacts.Add(new ContactPoint(point, nTowardY, -penetration, y, x));
        }
        else
        {
            p.ForA.contacts.Add(new ContactPoint(point, nTowardY, -penetration, y, x));
            p.ForB.contacts.Add(new ContactPoint(point, -nTowardY, -penetration, x, y));
        }
    }

    /// <summary>
    /// True for a static collider or one whose body is asleep; a collider with neither a static
    /// body nor an owner's body is not resting.
    /// </summary>
    static bool Resting(Collider c)
    {
        if (c.staticBody != null) return true;
        var b = c.owner?.body;
        return b != null && !b.IsActive;
    }

    /// <summary>
    /// Guards the carry-over of unseen pairs: if a collider was unregistered, lost its shape,
    /// changed its trigger setting or may no longer collide with the other, the pair ends even
    /// though both sides rest.
    /// </summary>
    bool StillValid(PairState p) =>
        p.A.registered && p.B.registered && p.A.shape != null && p.B.shape != null
        && p.Trigger == (p.A.IsTrigger || p.B.IsTrigger) && ShouldCollide(p.A, p.B);

    void EndContactStep()
    {
        events.Clear();
        endedKeys.Clear();
        contactPairCount = triggerPairCount = 0;
        foreach (var kv in pairs)
        {
            var p = kv.Value;
            bool seen = p.SeenStamp == stamp;
            if (!seen && StillValid(p) && Resting(p.A) && Resting(p.B)) seen = true; // asleep together: still touching
            if (seen)
            {
                events.Add(new PendingEvent(p, p.IsNew ? ContactEvent.Enter : ContactEvent.Stay));
                p.IsNew = false;
                if (p.Trigger) triggerPairCount++; else contactPairCount++;
                if (!p.Trigger) FillCollision(p);
            }
            else
            {
                // A pair whose enter was never queued gets no exit either.
                if (!p.IsNew) events.Add(new PendingEvent(p, ContactEvent.Exit));
                endedKeys.Add(kv.Key);
            }
        }
        endedPairs.Clear();
        foreach (var k in endedKeys)
        {
            if (pairs.Remove(k, out var p)) endedPairs.Add(p);
        }
        // The engine finds pairs in an order of its own, which differs from run to run (its broad
        // phase pads boxes at random); the calls go out in the order of the colliders' ids instead,
        // so the same inputs always give the same calls in the same order.
        if (events.Count > 1) events.Sort(ByPair);
    }

    /// <summary>
    /// Compares the lower ids first, then the higher ones, so pair (2, 9) comes before (3, 4).
    /// </summary>
    static readonly Comparison<PendingEvent> ByPair = (x, y) =>
    {
        int c = x.Pair.A.id.CompareTo(y.Pair.A.id);
        return c != 0 ? c : x.Pair.B.id.CompareTo(y.Pair.B.id);
    };

    /// <summary>
    /// Both velocities are taken at the first point of ForA, since the two sides hold the same
    /// points; the relative velocities are therefore exact opposites.
    /// </summary>
    void FillCollision(PairState p)
    {
        var va = VelocityAt(p.A, p.ForA.contacts);
        var vb = VelocityAt(p.B, p.ForA.contacts);
        p.ForA.Collider = p.B; p.ForA.ThisCollider = p.A; p.ForA.RelativeVelocity = va - vb;
        p.ForB.Collider = p.A; p.ForB.ThisCollider = p.B; p.ForB.RelativeVelocity = vb - va;
    }

    /// <summary>
    /// A collider without a moving body counts as standing still. With no contact point, the body's
    /// own velocity is used in place of the velocity at a point.
    /// </summary>
    static Vector3 VelocityAt(Collider c, List<ContactPoint> contacts)
    {
        var rb = c.owner;
        if (rb == null || rb.body == null) return Vector3.Zero;
        return contacts.Count > 0 ? rb.GetPointVelocity(contacts[0].Point) : rb.Velocity;
    }

    /// <summary>
    /// Forgets all pairs without sending exits; events still queued are dropped too.
    /// </summary>
    void ClearPairs()
    {
        foreach (var p in pairs.Values) pairPool.Push(p);
        pairs.Clear();
        events.Clear();
        endedPairs.Clear();
        contactPairCount = triggerPairCount = 0;
    }

    /// <summary>Sends the contact calls of the last step to the components of both objects of each pair.</summary>
    internal void DispatchContacts()
    {
        // A call made from inside a handler sends nothing, since the outer call is still going
        // through the events.
        if (disposed || dispatching || events.Count == 0) { ReleaseEnded(); return; }
        dispatching = true;
        try
        {
            // exits first, so a pair that ends and a pair that starts in one step are told in order
            for (int pass = 0; pass < 3; pass++)
            {
                var want = pass == 0 ? ContactEvent.Exit : pass == 1 ? ContactEvent.Enter : ContactEvent.Stay;
                // Count is read again on each turn, so if a handler causes the events to be
                // cleared, the loop just ends.
                for (int i = 0; i < events.Count; i++)
                {
                    var e = events[i];
                    if (e.Kind != want) continue;
                    var p = e.Pair;
                    if (p.Trigger)
                    {
                        SendTrigger(p.A, p.B, want);
                        SendTrigger(p.B, p.A, want);
                    }
                    else
                    {
                        SendCollision(p.A, p.ForA, want);
                        SendCollision(p.B, p.ForB, want);
                    }
                }
            }
        }
        finally
        {
            dispatching = false;
            events.Clear();
            // The exits have been sent by now, so their records can be reused.
            ReleaseEnded();
        }
    }

    void ReleaseEnded()
    {
        foreach (var p in endedPairs) pairPool.Push(p);
        endedPairs.Clear();
    }

    static void SendTrigger(Collider self, Collider other, ContactEvent kind)
    {
        var go = self.gameObject;
        if (go == null) return;
        SendTriggerTo(go, other, kind);
        var owner = self.owner?.gameObject;
        // A collider on a child object also reports to the object that holds the body; the
        // comparison avoids calling the same object twice.
        if (owner != null && owner != go) SendTriggerTo(owner, other, kind);
    }

    static void SendTriggerTo(GameObject go, Collider other, ContactEvent kind)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Checked right before each call, because an earlier handler may have disabled or
            // destroyed this component.
            if (!c.enabledCalled || c.destroyed) continue;
            try
            {
                switch (kind)
                {
                    case ContactEvent.Enter: c.OnTriggerEnter(other); break;
                    case ContactEvent.Stay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) { Debug.LogError($"{c.GetType().Name}.OnTrigger{kind} on '{go.Name}' failed: {ex}"); }
        }
    }

    static void SendCollision(Collider self, Collision info, ContactEvent kind)
    {
        var go = self.gameObject;
        if (go == null) return;
        // The points left in the list belong to an earlier step, so an exit is sent with none.
        if (kind == ContactEvent.Exit) info.contacts.Clear();
        SendCollisionTo(go, info, kind);
        var owner = self.owner?.gameObject;
        if (owner != null && owner != go) SendCollisionTo(owner, info, kind);
    }

    static void SendCollisionTo(GameObject go, Collision info, ContactEvent kind)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.enabledCalled || c.destroyed) continue;
            try
            {
                switch (kind)
                {
                    case ContactEvent.Enter: c.OnCollisionEnter(info); break;
                    case ContactEvent.Stay: c.OnCollisionStay(info); break;
                    default: c.OnCollisionExit(info); break;
                }
            }
            catch (Exception ex) { Debug.LogError($"{c.GetType().Name}.OnCollision{kind} on '{go.Name}' failed: {ex}"); }
        }
    }

    // ===================== the simulation's filters =====================

    sealed class BroadFilter : IBroadPhaseFilter
    {
        readonly PhysicsWorld owner;
        public BroadFilter(PhysicsWorld owner) { this.owner = owner; }

        /// <summary>
        /// Drops pairs that may not collide before the costlier shape test; proxies that do not
        /// both belong to colliders pass through.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is RigidBodyShape sa && proxyB is RigidBodyShape sb && OwnerOf(sa) is { } a && OwnerOf(sb) is { } b) return owner.ShouldCollide(a, b);
            return true;
        }
    }

    sealed class NarrowFilter : INarrowPhaseFilter
    {
        readonly PhysicsWorld owner;
        public NarrowFilter(PhysicsWorld owner) { this.owner = owner; }

        /// <summary>
        /// Returning false keeps the engine from making a contact, so triggers are recorded here
        /// but never push anything.
        /// </summary>
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (OwnerOf(shapeA) is { } a && OwnerOf(shapeB) is { } b)
            {
                if (!owner.ShouldCollide(a, b)) return false;
                if (a.IsTrigger || b.IsTrigger)
                {
                    // A small gap still counts as overlap: a penetration of -0.0005 is recorded,
                    // -0.002 is not.
                    if (penetration >= -1e-3f) owner.RecordTrigger(a, b);
                    return false;
                }
                // The engine's default filter runs before recording because it can reject the
                // contact or change the values it gets by reference.
                if (owner.defaultNarrowFilter != null && !owner.defaultNarrowFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
                    return false;
                owner.RecordContact(a, b, pointA, pointB, normal, penetration);
                return true;
            }
            return owner.defaultNarrowFilter?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        }
    }
}
