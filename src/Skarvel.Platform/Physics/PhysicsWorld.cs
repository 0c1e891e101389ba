/*
 * Mirrors Rigidbody, Collider and Joint components into a Jitter2 world and carries poses both
 * ways. Component changes mostly just mark entries in the dirty lists; SyncPending applies them
 * before a step, a query or a teleport, in the order colliders, bodies, joints. Step then hands
 * over forces and kinematic motion, runs the simulation, and AfterStep repairs, records and writes
 * back poses. A simulation body sits at its centre of mass while a component speaks of its
 * object's origin, and comBody is the offset between them. The writingBack flag keeps the class's
 * own Transform writes from being taken for moves by game code.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Skarvel.Platform;

/// <summary>
/// The physics world of an engine: keeps the simulation's bodies, shapes and constraints in step
/// with the components, runs the simulation once per fixed step and raises the contact calls.
/// Each step: pending component changes are applied (shapes built, bodies moved to Transforms set
/// by game code, joints made), forces are turned into velocity changes, the simulation steps
/// single-threaded with <see cref="SubstepCount"/> substeps, bodies that went bad are reset,
/// frozen axes are projected, and dynamic bodies write their pose back to their Transforms.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    readonly World world;
    /// <summary>
    /// Every entry has a non-null body, which the step loops rely on. WriteBack reorders the list
    /// by depth, so its order is not that of registration.
    /// </summary>
    readonly List<Rigidbody> bodies = new(64);
    readonly List<Collider> allColliders = new(256);
    readonly List<Collider> dirtyColliders = new(64);
    /// <summary>
    /// Kinematic bodies can stay here after SyncPending, waiting for the step that moves them. The
    /// inDirtyList flag on each body keeps it from being entered twice.
    /// </summary>
    readonly List<Rigidbody> dirtyBodies = new(32);
    readonly List<Joint> pendingJoints = new(16);
    readonly List<Joint> builtJoints = new(16);
    /// <summary>
    /// Bit b of row a is set when layers a and b collide. Both halves are kept equal, so one lookup
    /// is enough.
    /// </summary>
    readonly uint[] layerMatrix = new uint[32];
    readonly HashSet<long> ignoredPairs = new();
    /// <summary>
    /// How many joints keep a pair of bodies from colliding, by the key of the two body ids.
    /// </summary>
    readonly Dictionary<long, int> jointPairs = new();
    readonly INarrowPhaseFilter? defaultNarrowFilter;
    /// <summary>
    /// Set only around the class's own Transform writes, and reset in finally blocks: left on after
    /// an exception, it would make later moves by game code go unnoticed.
    /// </summary>
    bool writingBack;
    bool disposed;
    /// <summary>
    /// Step length used to turn a kinematic move into a velocity. Step sets it before any body is
    /// synced.
    /// </summary>
    float lastDt = 0.02f;
    Vector3 gravity = new(0f, -9.81f, 0f);

    public PhysicsWorld()
    {
        world = new World();
        world.SubstepCount = 4;
        // With four substeps, fewer solver passes per substep than the engine's default (6, 4) hold
        // joints and stacks as well and cost less.
        world.SolverIterations = (4, 2);
        // Contacts are put in a fixed order before solving, so the same inputs give the same motion
        // in every run (the broad phase's box padding is random, so without this, runs differ).
        world.SolveMode = SolveMode.Deterministic;
        world.AllowDeactivation = true;
        world.Gravity = J(gravity);
        // Kept before the next line replaces it, as the engine's own filter could not be reached
        // through the world afterwards.
        defaultNarrowFilter = world.NarrowPhaseFilter;
        world.NarrowPhaseFilter = new NarrowFilter(this);
        world.BroadPhaseFilter = new BroadFilter(this);
        // All bits set: every pair of layers collides until it is switched off.
        Array.Fill(layerMatrix, uint.MaxValue);
        rayPre = RayPre;
        rayPostAll = RayPostAll;
    }

    /// <summary>
    /// The component plays no part in the choice; the answer is the current engine's world, or null
    /// when no engine is current.
    /// </summary>
    internal static PhysicsWorld? Of(Component _) => Engine.HasCurrent ? Engine.Current.Physics : null;

    // ===================== settings and figures =====================

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            // A value that is not finite would spread into the velocity of the bodies it pulls on,
            // so the old gravity stays.
            if (!Finite(value)) { Debug.LogWarning($"Physics: gravity {value} ignored"); return; }
            gravity = value;
            world.Gravity = J(value);
            // A sleeping body would otherwise stay at rest under the new gravity.
            foreach (var rb in bodies) rb.WakeUp();
        }
    }

    /// <summary>Solver passes per substep: constraint passes (1..50) and velocity relaxation passes (0..50); (4, 2) by default.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => world.SolverIterations;
        set
        {
            // The pair is taken or refused as a whole, so one bad number leaves both settings as
            // they were.
            if (value.Solver < 1 || value.Solver > 50 || value.Relaxation < 0 || value.Relaxation > 50) { Debug.LogWarning($"Physics: solver iterations {value} must lie in 1..50 and 0..50"); return; }
            world.SolverIterations = value;
        }
    }

    /// <summary>Substeps per physics step (4 by default).</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set
        {
            if (value < 1 || value > 100) { Debug.LogWarning($"Physics: substep count {value} must lie in 1..100"); return; }
            world.SubstepCount = value;
        }
    }

    /// <summary>Whether bodies that stay still for a while are put to sleep (on by default).</summary>
    public bool AllowSleeping { get => world.AllowDeactivation; set => world.AllowDeactivation = value; }

    /// <summary>
    /// A kinematic body whose Transform jumps farther than this in one step (or turns by more
    /// than a quarter turn) is put there at once instead of travelling, so a respawn does not
    /// sweep through the track.
    /// </summary>
    public float KinematicTeleportDistance { get; set; } = 2f;

    /// <summary>Rigidbodies in the world.</summary>
    public int BodyCount => bodies.Count;
    /// <summary>Rigidbodies awake in the last step.</summary>
    public int ActiveBodyCount { get { int n = 0; foreach (var rb in bodies) if (rb.body != null && rb.body.IsActive) n++; return n; } }
    /// <summary>Colliders in the world (static ones included).</summary>
    public int ColliderCount => allColliders.Count;
    /// <summary>Collider pairs touching (not triggers) after the last step.</summary>
    public int ContactCount => contactPairCount;
    /// <summary>Collider pairs overlapping with a trigger after the last step.</summary>
    public int TriggerPairCount => triggerPairCount;
    /// <summary>Constraints made by joints.</summary>
    public int JointCount => builtJoints.Count;

    /// <summary>Stopwatch ticks the engine's own simulation took in the last step (the rest of a step is this layer's bookkeeping).</summary>
    internal long LastSimulationTicks { get; private set; }

    // ===================== the step =====================

    internal void Step(float dt)
    {
        // The negated comparison refuses NaN as well as zero and negative steps; lastDt is later
        // divided by and must be above zero.
        if (disposed || !(dt > 0f)) return;
        lastDt = dt;
        // Pending changes go first, because SyncForStep expects shapes, centres of mass and joints
        // to be up to date. Poses are written back in AfterStep, before EndContactStep runs.
        SyncPending();
        SyncForStep(dt);
        BeginContactStep();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        world.Step(dt, false);
        LastSimulationTicks = System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        AfterStep(dt);
        EndContactStep();
    }

    /// <summary>Applies pending component changes (shapes, body creation, teleports) so queries see them.</summary>
    internal void SyncPending()
    {
        if (disposed) return;
        // Colliders come first because they mark their owning bodies dirty, and joints last
        // because TryBuildJoint refuses a body whose shapes are still to be built.
        if (dirtyColliders.Count > 0) ProcessDirtyColliders();
        if (dirtyBodies.Count > 0)
        {
            // Count is read again on each pass, so a body marked during the loop is handled in the
            // same call.
            for (int i = 0; i < dirtyBodies.Count; i++)
            {
                var rb = dirtyBodies[i];
                if (!rb.registered || rb.body == null) continue;
                if (rb.shapesDirty) RebuildShapes(rb);
                SyncBodyPose(rb, forStep: false);
            }
            // bodies left dirty wait for the step (kinematic travel)
            int w = 0;
            // Packs the bodies that still wait to the front and cuts off the rest. With A, B, C
            // and only B waiting, B moves to slot 0 and two entries are removed. Kept bodies keep
            // their inDirtyList flag, matching their place in the list.
            for (int i = 0; i < dirtyBodies.Count; i++)
            {
                var rb = dirtyBodies[i];
                if (rb.registered && (rb.poseDirty || rb.hasPendingMovePosition || rb.hasPendingMoveRotation)) dirtyBodies[w++] = rb;
                else rb.inDirtyList = false;
            }
            dirtyBodies.RemoveRange(w, dirtyBodies.Count - w);
        }
        if (pendingJoints.Count > 0) BuildPendingJoints();
    }

    /// <summary>
    /// Finishes the moves SyncPending left for the step, then turns gathered forces, torques and
    /// drag into velocity, since the simulation itself is given no forces.
    /// </summary>
    void SyncForStep(float dt)
    {
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var rb = dirtyBodies[i];
            // Cleared before the sync, so a mark made during it adds the body again and this loop
            // still reaches it.
            rb.inDirtyList = false;
            if (rb.registered && rb.body != null) SyncBodyPose(rb, forStep: true);
        }
        dirtyBodies.Clear();

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (rb.pendingActivation == 1)
            {
                // asked to sleep: hold it still so the engine lets it sleep
                b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero;
                b.SetActivationState(false);
                // the engine lets it sleep at the end of this step: keep it where it is meanwhile
                rb.sleepHold = true; rb.sleepHoldPosition = b.Position; rb.sleepHoldOrientation = b.Orientation;
            }
            // Each request lasts one step. A value of 0 asks for nothing here but replaces an
            // earlier request to sleep; -1 means none is pending.
            if (rb.pendingActivation >= 0) rb.pendingActivation = -1;
            // Forces on a kinematic body are dropped, or they would pile up and act all at once
            // when it turns dynamic.
            if (rb.IsKinematic) { rb.forceAccum = rb.accelAccum = rb.torqueAccum = rb.angularAccelAccum = Vector3.Zero; continue; }

            bool anyForce = rb.forceAccum != Vector3.Zero || rb.accelAccum != Vector3.Zero;
            bool anyTorque = rb.torqueAccum != Vector3.Zero || rb.angularAccelAccum != Vector3.Zero;
            if (anyForce || anyTorque || rb.Drag > 0f || rb.AngularDrag > 0f)
            {
                var v = V(b.Velocity);
                var w = V(b.AngularVelocity);
                // Forces are divided by mass and accelerations are not. A force of 10 on mass 2
                // with an acceleration of 3 gives (5 + 3) * 0.02 = 0.16 of speed in a step of
                // 0.02.
                if (anyForce) v += (rb.forceAccum / rb.Mass + rb.accelAccum) * dt;
                if (anyTorque) w += (ApplyInverseInertia(b, rb.torqueAccum) + rb.angularAccelAccum) * dt;
                // Dividing slows the body without ever turning it round: drag 100 at a step of
                // 0.02 leaves a third of the speed, where multiplying by 1 - 2 would reverse it.
                if (rb.Drag > 0f) v /= 1f + rb.Drag * dt;
                if (rb.AngularDrag > 0f) w /= 1f + rb.AngularDrag * dt;
                // Drag alone does not touch a sleeping body; a force or torque does.
                if (b.IsActive || anyForce || anyTorque)
                {
                    b.Velocity = J(v);
                    b.AngularVelocity = J(w);
                }
                rb.forceAccum = rb.accelAccum = rb.torqueAccum = rb.angularAccelAccum = Vector3.Zero;
                rb.ClampAngular();
            }
            // Continuous detection is used only while the body falls faster than 3 units per
            // second, judged after this step's forces but before the simulation adds gravity. At
            // -2.9 it is off, at -3.1 on.
            bool ccd = rb.ContinuousCollision && b.Velocity.Y < -3f;
            if (b.EnableCcd != ccd) b.EnableCcd = ccd;
        }
    }

    /// <summary>
    /// Handles each body in a fixed order: end kinematic travel, undo drift of a body told to
    /// sleep, check the result, project frozen axes, then record poses. Joint breaks and the
    /// write-back follow once all bodies are done.
    /// </summary>
    void AfterStep(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            // The velocity was meant to cover the distance to the target in this one step; left in
            // place, it would carry the body past it in the next.
            if (rb.kinematicMoving)
            {
                rb.kinematicMoving = false;
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
            // From now on a Transform change makes the body travel during a step instead of being
            // placed at once.
            if (rb.IsKinematic) { rb.steppedOnce = true; rb.sleepHold = false; continue; }
            if (rb.sleepHold)
            {
                rb.sleepHold = false;
                b.Position = rb.sleepHoldPosition; b.Orientation = rb.sleepHoldOrientation;
                b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero;
            }

            // A reference into the engine's own data, so the writes to d below change the body
            // directly.
            ref var d = ref b.Data;
            // A body more than 1e7 units out on any axis counts as lost, even if its numbers are
            // still finite.
            if (!Finite(d.Position) || !Finite(d.Velocity) || !Finite(d.AngularVelocity) || !Finite(d.Orientation)
                || MathF.Abs(d.Position.X) > 1e7f || MathF.Abs(d.Position.Y) > 1e7f || MathF.Abs(d.Position.Z) > 1e7f)
            {
                // One warning per registration, or a body that fails again and again would fill
                // the log.
                if (!rb.nanWarned)
                {
                    rb.nanWarned = true;
                    Debug.LogWarning($"Physics: body '{rb.Name}' got an invalid pose or velocity; put back at its last good pose, at rest");
                }
                b.Position = J(rb.goodPos);
                b.Orientation = JQ(rb.goodRot);
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                // The cached contacts belong to the pose that was just thrown away.
                b.ClearContactCache();
            }
            else
            {
                var cons = rb.Constraints;
                // FreezePosition covers the three axis flags, so this skips bodies with none of
                // them. The frozen value is a centre-of-mass position, like d.Position, and
                // removes what little the solver moved the body along the axis.
                if ((cons & RigidbodyConstraints.FreezePosition) != 0)
                {
                    if ((cons & RigidbodyConstraints.FreezePositionX) != 0) { d.Position.X = rb.frozenPosition.X; d.Velocity.X = 0f; }
                    if ((cons & RigidbodyConstraints.FreezePositionY) != 0) { d.Position.Y = rb.frozenPosition.Y; d.Velocity.Y = 0f; }
                    if ((cons & RigidbodyConstraints.FreezePositionZ) != 0) { d.Position.Z = rb.frozenPosition.Z; d.Velocity.Z = 0f; }
                }
                rb.ClampAngular();
                // Recorded after the projection, so a later reset also lands on the frozen axes.
                rb.goodPos = V(b.Position);
                rb.goodRot = Q(b.Orientation);
            }
            var rot = Q(b.Orientation);
            // The recorded poses are those of the object's origin. A body at height 1.5 with its
            // centre of mass 0.5 above the origin, unturned, gives height 1.
            var origin = V(b.Position) - Vector3.Transform(rb.comBody, rot);
            // On the first step the previous and current pose are equal, so blending between them
            // cannot start from a stale one.
            if (!rb.steppedOnce) { rb.prevPos = origin; rb.prevRot = rot; }
            else { rb.prevPos = rb.currPos; rb.prevRot = rb.currRot; }
            rb.currPos = origin; rb.currRot = rot;
            rb.steppedOnce = true;
        }

        CheckJointBreaks(dt);
        WriteBack();
    }

    void WriteBack()
    {
        // parents before children, so a child's world pose is not disturbed after it was written
        for (int i = 0; i < bodies.Count; i++)
        {
            // Counted anew each step, because objects can be given other parents in between. An
            // object without a parent has depth 0.
            int depth = 0;
            for (var t = bodies[i].Transform.Parent; t != null; t = t.Parent) depth++;
            bodies[i].depth = depth;
        }
        // Insertion sort in place: it allocates nothing and has little to do when the order is
        // still that of the last step. Depths 0, 2, 1 become 0, 1, 2, and equal depths keep their
        // order.
        for (int i = 1; i < bodies.Count; i++)
        {
            var x = bodies[i];
            int j = i - 1;
            while (j >= 0 && bodies[j].depth > x.depth) { bodies[j + 1] = bodies[j]; j--; }
            bodies[j + 1] = x;
        }
        writingBack = true;
        try
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                if (rb.body == null) continue;
                if (rb.IsKinematic)
                {
                    // A kinematic body normally follows its Transform, so there is nothing to
                    // write. Only after a MovePosition or MoveRotation target is the Transform the
                    // one that lags behind.
                    if (!rb.kinematicCommanded) continue;
                    rb.kinematicCommanded = false;
                    rb.Transform.SetWorldPoseSilently(CurrentOrigin(rb), Q(rb.body.Orientation));
                    continue;
                }
                rb.Transform.SetWorldPoseSilently(rb.currPos, rb.currRot);
            }
        }
        finally { writingBack = false; }
    }

    // ===================== bodies =====================

    internal void RegisterBody(Rigidbody rb)
    {
        // Creates the simulation body at the object's pose and leaves shapes, mass and joints to
        // the next SyncPending.
        if (disposed || rb.registered) return;
        var b = world.CreateRigidBody();
        b.Tag = rb;
        // The engine's own damping is off because SyncForStep applies Drag and AngularDrag; with
        // both, bodies would be slowed twice.
        b.Damping = (0f, 0f);
        b.AffectedByGravity = rb.UseGravity;
        rb.body = b;
        rb.registered = true;
        rb.shapesDirty = true;
        rb.steppedOnce = false;
        rb.nanWarned = false;
        rb.pendingActivation = -1;
        bodies.Add(rb);
        var t = rb.Transform;
        rb.builtScale = t.LossyScale;
        rb.comBody = Vector3.Zero;
        // With comBody still zero, origin and centre of mass coincide here; RebuildShapes shifts
        // the body once the real centre is known.
        b.Position = J(t.Position);
        b.Orientation = JQ(t.RotationWorld);
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AllowedMotion = rb.AllowedMotion;
        rb.frozenPosition = t.Position;
        rb.goodPos = t.Position; rb.goodRot = t.RotationWorld;
        // The delegate is kept on the component because unsubscribing needs the same one, and
        // registering again reuses it.
        rb.changedHandler ??= tr => OnBodyTransformChanged(rb);
        t.Changed += rb.changedHandler;
        // colliders below may now belong to this body
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>(true))
            if (c.registered) MarkColliderDirty(c);
        // Marked even without colliders, so that mass and material are still set. The registered
        // flag must be on by now, or the mark would be ignored.
        MarkBodyDirty(rb);
        // QueueJoint skips joints that are queued, built or broken, so a joint met in both loops
        // is queued once.
        foreach (var j in rb.joints) QueueJoint(j);
        foreach (var j in rb.GameObject.GetComponents<Joint>()) QueueJoint(j);
    }

    internal void UnregisterBody(Rigidbody rb)
    {
        if (!rb.registered) return;
        // joints first, while their constraints are still valid
        for (int i = rb.joints.Count - 1; i >= 0; i--)
        {
            // Walked backwards because DestroyJointConstraints takes the joint out of this list.
            var j = rb.joints[i];
            DestroyJointConstraints(j);
            if (j.IsActiveAndEnabled && !j.IsBroken) QueueJoint(j);
        }
        rb.Transform.Changed -= rb.changedHandler;
        foreach (var c in rb.colliders)
        {
            // The shape goes with the body. Marking the collider makes the next sync look for
            // another owner above it, or give it a static body if there is none.
            c.shape = null;
            c.owner = null;
            c.needsRebuild = true;
            if (c.registered) MarkColliderDirty(c);
        }
        rb.colliders.Clear();
        if (rb.body != null) world.Remove(rb.body);
        rb.body = null;
        rb.registered = false;
        bodies.Remove(rb);
        dirtyBodies.Remove(rb);
        rb.inDirtyList = false;
        rb.forceAccum = rb.accelAccum = rb.torqueAccum = rb.angularAccelAccum = Vector3.Zero;
    }

    void OnBodyTransformChanged(Rigidbody rb)
    {
        // while poses are written back, only kinematic bodies need to follow their moved parents
        if (writingBack && !rb.IsKinematic) return;
        // A dynamic body takes its pose from the simulation, so following its own write-back would
        // teleport it every step. A kinematic child of a moved body is marked and follows in a
        // later step.
        rb.poseDirty = true;
        MarkBodyDirty(rb);
    }

    internal void MarkBodyDirty(Rigidbody rb)
    {
        if (!rb.registered || rb.inDirtyList) return;
        rb.inDirtyList = true;
        dirtyBodies.Add(rb);
    }

    /// <summary>
    /// Starts the body at rest in its new mode, with any leftover velocity removed, and wakes it.
    /// </summary>
    internal void OnKinematicSwitched(Rigidbody rb)
    {
        if (rb.body == null) return;
        var b = rb.body;
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        if (!rb.IsKinematic)
        {
            b.AllowedMotion = rb.AllowedMotion;
            rb.frozenPosition = V(b.Position);
            rb.steppedOnce = false; // start interpolation afresh from where it stands
        }
        rb.poseDirty = true; // dynamic again: take the Transform's pose
        MarkBodyDirty(rb);
        b.SetActivationState(true);
        // Overrides a request to sleep made before the switch.
        rb.pendingActivation = 0;
    }

    internal void ApplyConstraints(Rigidbody rb)
    {
        if (rb.body == null) return;
        rb.body.AllowedMotion = rb.AllowedMotion;
        // The frozen axes hold the body where it is now, not where it was when it was registered.
        rb.frozenPosition = V(rb.body.Position);
        rb.WakeUp();
    }

    internal void UpdateMass(Rigidbody rb)
    {
        if (rb.body == null) return;
        // Mass is set at the end of RebuildShapes, so several changes before the next sync cost
        // one rebuild.
        rb.shapesDirty = true;
        MarkBodyDirty(rb);
    }

    /// <summary>Puts a body's object origin at a pose at once (Rigidbody.Position/Rotation).</summary>
    internal void Teleport(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        // Brings comBody up to date for the line below and applies older pending changes now, so
        // they cannot overwrite the new pose later. The body must be registered.
        SyncPending();
        var b = rb.body!;
        b.Position = J(position + Vector3.Transform(rb.comBody, rotation));
        b.Orientation = JQ(rotation);
        AfterTeleport(rb, position, rotation);
        writingBack = true;
        try { rb.Transform.SetWorldPoseSilently(position, rotation); }
        finally { writingBack = false; }
    }

    /// <summary>
    /// Moves the remembered poses along with the body, or the next step would pull frozen axes
    /// back, blend from the old place or reset to it. The frozen and good positions are centres of
    /// mass; the previous and current ones are origins.
    /// </summary>
    void AfterTeleport(Rigidbody rb, Vector3 origin, Quaternion rotation)
    {
        var b = rb.body!;
        rb.frozenPosition = V(b.Position);
        rb.goodPos = V(b.Position); rb.goodRot = rotation;
        rb.prevPos = rb.currPos = origin;
        rb.prevRot = rb.currRot = rotation;
        if (!rb.IsKinematic) { b.SetActivationState(true); }
    }

    /// <summary>Moves a body to its Transform (or to a MovePosition target).</summary>
    void SyncBodyPose(Rigidbody rb, bool forStep)
    {
        var b = rb.body!;
        var t = rb.Transform;
        // A new scale moves the centre of mass, so the shapes are rebuilt before comBody is used
        // below.
        if (rb.poseDirty && t.LossyScale != rb.builtScale) { rb.shapesDirty = true; RebuildShapes(rb); }

        bool move = rb.hasPendingMovePosition || rb.hasPendingMoveRotation;
        if (!rb.poseDirty && !move) return;
        // A pending move wins over the Transform. The half that was not asked for comes from the
        // Transform if that changed, else from the body: MovePosition alone keeps the body's
        // present rotation.
        Vector3 targetPos = rb.hasPendingMovePosition ? rb.pendingMovePosition : t.Position;
        Quaternion targetRot = rb.hasPendingMoveRotation ? rb.pendingMoveRotation : t.RotationWorld;
        if (!rb.poseDirty && !rb.hasPendingMovePosition) targetPos = CurrentOrigin(rb);
        if (!rb.poseDirty && !rb.hasPendingMoveRotation) targetRot = Q(b.Orientation);

        if (rb.IsKinematic)
        {
            // Returns with the dirty flags still set, which keeps the body in dirtyBodies until
            // SyncForStep calls again.
            if (!forStep && rb.steppedOnce) return; // travels during the step
            rb.kinematicCommanded |= move;
            var com = targetPos + Vector3.Transform(rb.comBody, targetRot);
            var delta = com - V(b.Position);
            var dq = targetRot * Quaternion.Inverse(Q(b.Orientation));
            // A quaternion and its negative are the same rotation; a W of zero or more picks the
            // short way. W of -0.7071 would read as 270 degrees and becomes 90. The clamp below
            // guards Acos against rounding past 1.
            if (dq.W < 0f) dq = -dq;
            float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
            // A body that has not been stepped is placed directly, since it has no earlier pose
            // worth travelling from.
            if (!rb.steppedOnce || delta.Length() > KinematicTeleportDistance || angle > MathF.PI / 2f)
            {
                b.Position = J(com);
                b.Orientation = JQ(targetRot);
                b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero;
            }
            else if (delta != Vector3.Zero || angle > 1e-6f)
            {
                // Exactly the speed that arrives in one step: 0.1 units at a step of 0.02 gives 5.
                // This branch is reached only for the step, so lastDt is the length of the step
                // about to run.
                float inv = 1f / lastDt;
                b.Velocity = J(delta * inv);
                var axis = new Vector3(dq.X, dq.Y, dq.Z);
                float s = axis.Length();
                // The vector part of the quaternion points along the turning axis; when it is too
                // short to give a direction, the body does not turn.
                b.AngularVelocity = s > 1e-9f ? J(axis / s * (angle * inv)) : JVector.Zero;
                rb.kinematicMoving = true;
                b.SetActivationState(true);
            }
        }
        else
        {
            // A dynamic body is placed at once and keeps its velocity.
            b.Position = J(targetPos + Vector3.Transform(rb.comBody, targetRot));
            b.Orientation = JQ(targetRot);
            AfterTeleport(rb, targetPos, targetRot);
            // After a move request the Transform still holds the old pose. When the Transform
            // itself was the source, there is nothing to write.
            if (move)
            {
                writingBack = true;
                try { t.SetWorldPoseSilently(targetPos, targetRot); }
                finally { writingBack = false; }
            }
        }
        rb.poseDirty = false;
        rb.hasPendingMovePosition = rb.hasPendingMoveRotation = false;
    }

    static Vector3 CurrentOrigin(Rigidbody rb)
    {
        // Undoes the centre-of-mass offset, turned with the body. It must run before comBody
        // changes, as the old offset belongs to the old position.
        var b = rb.body!;
        return V(b.Position) - Vector3.Transform(rb.comBody, Q(b.Orientation));
    }

    /// <summary>Remakes all shapes of a body, its centre of mass and its mass properties.</summary>
    void RebuildShapes(Rigidbody rb)
    {
        rb.shapesDirty = false;
        var b = rb.body!;
        var t = rb.Transform;
        // Taken first, while comBody still matches the body's position, so the object can be put
        // back at the same origin at the end.
        var origin = CurrentOriginOrTransform(rb);
        var rot = Q(b.Orientation);
        // Mass is left alone while shapes are removed and added, and worked out once by SetMass.
        if (b.Shapes.Count > 0) b.ClearShapes(MassInertiaUpdateMode.Preserve);
        var scale = t.LossyScale;
        rb.builtScale = scale;

        // centre of mass: volume-weighted centre of the shapes unless set
        Vector3 comLocalScaled;
        if (rb.CenterOfMassSet) comLocalScaled = rb.CenterOfMass * scale;
        else
        {
            Vector3 sum = Vector3.Zero; float vol = 0f;
            foreach (var c in rb.colliders)
            {
                // These shapes are only measured. The second loop has to make its own, because
                // their offsets depend on the centre found here.
                var s = c.TryCreateShape(c.Transform.LossyScale, out var center, out _);
                if (s == null) continue;
                RelativePose(rb, c, out var relPos, out var relRot);
                s.CalculateMassInertia(out _, out _, out float m);
                var p = relPos + Vector3.Transform(center, relRot);
                // The shape's mass serves as its volume. Volumes 1 at x = 0 and 3 at x = 4 give (0
                // + 12) / 4 = 3.
                sum += p * m; vol += m;
            }
            comLocalScaled = vol > 0f ? sum / vol : Vector3.Zero;
            // Stored without the scale, as CenterOfMass is: 3 at a scale of 2 is kept as 1.5.
            rb.SetComputedCenterOfMass(new Vector3(Div(comLocalScaled.X, scale.X), Div(comLocalScaled.Y, scale.Y), Div(comLocalScaled.Z, scale.Z)));
        }
        rb.comBody = comLocalScaled;

        PhysicsMaterial? mat = null;
        foreach (var c in rb.colliders)
        {
            var s = c.TryCreateShape(c.Transform.LossyScale, out var center, out var shapeRot);
            // A collider that yields no shape is not tried again until something marks it or the
            // body is rebuilt.
            if (s == null) { c.shape = null; c.needsRebuild = false; continue; }
            RelativePose(rb, c, out var relPos, out var relRot);
            // Measured from the centre of mass, because that is where the simulation body has its
            // origin.
            var translation = relPos + Vector3.Transform(center, relRot) - comLocalScaled;
            var m = JMatrix.CreateFromQuaternion(JQ(relRot * shapeRot));
            var cs = new ColliderShape(c, s, J(translation), m);
            c.shape = cs;
            // Kept for ShapePoseChanged, which compares them with the pose of a collider that
            // moved.
            c.builtRelPosition = relPos; c.builtRelRotation = relRot; c.builtScale = c.Transform.LossyScale;
            c.needsRebuild = false;
            b.AddShape(cs, MassInertiaUpdateMode.Preserve);
            // The whole body has one friction and restitution: those of the first collider that
            // has a shape and a material.
            mat ??= c.MaterialOrNull;
        }
        SetMass(rb);
        ApplyMaterial(b, mat);
        // Moves the body so that the object stays put. If the centre goes from 0 to 1 above the
        // origin, the body's position rises by 1.
        b.Position = J(origin + Vector3.Transform(comLocalScaled, rot));
        rb.frozenPosition = V(b.Position);
        rb.goodPos = V(b.Position);
    }

    /// <summary>
    /// Before the first step, a changed Transform is newer than the body's own pose, so it decides.
    /// </summary>
    static Vector3 CurrentOriginOrTransform(Rigidbody rb) => rb.steppedOnce || !rb.poseDirty ? CurrentOrigin(rb) : rb.Transform.Position;

    static void SetMass(Rigidbody rb)
    {
        var b = rb.body!;
        try
        {
            // With shapes the engine derives the inertia from them. Without any, a solid sphere of
            // diameter 1 is used: 0.4 * mass * 0.25, so mass 10 gives 1 about each axis.
            if (b.Shapes.Count > 0) b.SetMassInertia(rb.Mass);
            else { var i = JSymmetricMatrix.Identity; var scaled = JSymmetricMatrix.Multiply(in i, rb.Mass * 0.1f); b.SetMassInertia(in scaled, rb.Mass); }
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Physics: mass properties of '{rb.Name}' could not be computed ({e.Message}); using a unit sphere's");
            var i = JSymmetricMatrix.Identity; var scaled = JSymmetricMatrix.Multiply(in i, rb.Mass * 0.1f);
            b.SetMassInertia(in scaled, rb.Mass);
        }
    }

    static void ApplyMaterial(JRigidBody b, PhysicsMaterial? mat)
    {
        var m = mat ?? DefaultMaterial;
        b.Friction = m.Friction;
        b.Restitution = m.Restitution;
    }

    /// <summary>
    /// One shared instance for bodies without a material, so changing it would affect all that are
    /// built later.
    /// </summary>
    static readonly PhysicsMaterial DefaultMaterial = new();

    /// <summary>
    /// A scale of zero on an axis leaves the value as it is instead of giving infinity or NaN.
    /// </summary>
    static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Pose of a collider's object relative to its body's object, in the body's unscaled frame.</summary>
    static void RelativePose(Rigidbody rb, Collider c, out Vector3 relPos, out Quaternion relRot)
    {
        if (c.GameObject == rb.GameObject) { relPos = Vector3.Zero; relRot = Quaternion.Identity; return; }
        var bt = rb.Transform; var ct = c.Transform;
        var inv = Quaternion.Inverse(bt.RotationWorld);
        // Only the rotation is undone, so lengths stay in world units with the scale already in
        // them. For a body turned 90 degrees about Y, a world offset of (0, 0, -2) becomes (2, 0,
        // 0).
        relPos = Vector3.Transform(ct.Position - bt.Position, inv);
        relRot = Quaternion.Normalize(inv * ct.RotationWorld);
    }

    // ===================== colliders =====================

    internal void RegisterCollider(Collider c)
    {
        // Makes no shape yet: ProcessDirtyColliders finds the owning body first, which may itself
        // be registered later in the same frame.
        if (disposed || c.registered) return;
        c.registered = true;
        c.needsRebuild = true;
        allColliders.Add(c);
        c.changedHandler ??= tr => OnColliderTransformChanged(c);
        c.Transform.Changed += c.changedHandler;
        MarkColliderDirty(c);
    }

    internal void UnregisterCollider(Collider c)
    {
        if (!c.registered) return;
        // Off before anything else, so no later call can mark this collider dirty again.
        c.registered = false;
        c.Transform.Changed -= c.changedHandler;
        RemoveShape(c);
        allColliders.Remove(c);
        dirtyColliders.Remove(c);
        c.inDirtyList = false;
    }

    void OnColliderTransformChanged(Collider c)
    {
        // Writing a body's pose carries its colliders along, which leaves their place within the
        // body unchanged.
        if (writingBack) return;
        MarkColliderDirty(c);
    }

    internal void MarkColliderDirty(Collider c)
    {
        if (!c.registered || c.inDirtyList) return;
        c.inDirtyList = true;
        dirtyColliders.Add(c);
    }

    internal void OnTriggerSwitched(Collider c)
    {
        var b = c.owner?.body ?? c.staticBody;
        // Contacts cached under the old setting are dropped, and the body is woken so that its
        // pairs are looked at again.
        b?.ClearContactCache();
        c.owner?.WakeUp();
    }

    /// <summary>
    /// Detaches a collider from whichever body holds it, the owner's or its own static one, and
    /// leaves it ready to be built again.
    /// </summary>
    void RemoveShape(Collider c)
    {
        if (c.owner != null)
        {
            var rb = c.owner;
            rb.colliders.Remove(c);
            if (rb.body != null && c.shape != null && rb.body.Shapes.Count > 0)
            {
                // The shape goes at once, but the centre of mass and inertia of those left behind
                // wait for the rebuild. That rebuild clears all shapes anyway, which is why an
                // ArgumentException from the removal can be passed over.
                rb.shapesDirty = true;
                MarkBodyDirty(rb);
                try { rb.body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve); } catch (ArgumentException) { }
            }
            c.owner = null;
        }
        if (c.staticBody != null) { world.Remove(c.staticBody); c.staticBody = null; }
        c.shape = null;
        c.needsRebuild = true;
    }

    void ProcessDirtyColliders()
    {
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.inDirtyList = false;
            if (!c.registered || c.gameObject == null) continue;
            var newOwner = c.FindOwner();
            // Covers a new owner, a lost one, and a static collider without a body. The last
            // includes one whose shape could not be made, so it is tried again whenever it is
            // marked.
            if (newOwner != c.owner || (newOwner == null && c.staticBody == null))
            {
                RemoveShape(c);
                if (newOwner != null)
                {
                    c.owner = newOwner;
                    newOwner.colliders.Add(c);
                    newOwner.shapesDirty = true;
                    MarkBodyDirty(newOwner);
                }
                else CreateStaticBody(c);
                continue;
            }
            if (newOwner != null)
            {
                // Moving the whole body leaves the relative pose as it was, so its child colliders
                // cause no rebuild.
                if (c.needsRebuild || ShapePoseChanged(newOwner, c)) { newOwner.shapesDirty = true; MarkBodyDirty(newOwner); }
            }
            else if (c.needsRebuild || c.Transform.LossyScale != c.builtScale) { RemoveShape(c); CreateStaticBody(c); }
            else
            {
                // A static collider that only moved keeps its shape and body and is given the new
                // pose.
                PlaceStaticBody(c, c.staticBody!);
            }
        }
        dirtyColliders.Clear();
    }

    static bool ShapePoseChanged(Rigidbody rb, Collider c)
    {
        if (c.Transform.LossyScale != c.builtScale) return true;
        RelativePose(rb, c, out var p, out var r);
        // Small tolerances, about 1e-5 units and 0.05 degrees, keep rounding in world poses from
        // forcing a rebuild. The absolute value treats a quaternion and its negative as equal.
        return Vector3.DistanceSquared(p, c.builtRelPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(r, c.builtRelRotation)) < 1f - 1e-7f;
    }

    void CreateStaticBody(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        // A static collider has a body of its own, so its offset goes into that body's pose and
        // the bare shape is used: no wrapper to go through in every collision test.
        var s = c.TryCreateShape(scale, out var center, out var shapeRot);
        // No body is made, and the collider takes no part in the simulation until it is marked
        // again.
        if (s == null) { c.needsRebuild = false; c.builtScale = scale; return; }
        var b = world.CreateRigidBody();
        // The bare shape does not know its collider, so OwnerOf finds it through this tag.
        b.Tag = c;
        b.AddShape(s, MassInertiaUpdateMode.Preserve);
        // Stored before PlaceStaticBody, which reads both, here and on later moves.
        c.staticCenter = center;
        c.staticRotation = shapeRot;
        PlaceStaticBody(c, b);
        b.MotionType = MotionType.Static;
        ApplyMaterial(b, c.MaterialOrNull);
        c.staticBody = b;
        c.shape = s;
        c.builtScale = scale;
        c.needsRebuild = false;
    }

    static void PlaceStaticBody(Collider c, JRigidBody b)
    {
        var t = c.Transform;
        var rot = t.RotationWorld;
        // The centre was worked out with the scale given, so only the object's rotation and
        // position are applied to it.
        b.Position = J(t.Position + Vector3.Transform(c.staticCenter, rot));
        b.Orientation = JQ(Quaternion.Normalize(rot * c.staticRotation));
    }

    /// <summary>The collider a simulation shape was made for.</summary>
    internal static Collider? OwnerOf(RigidBodyShape shape) => shape is ColliderShape cs ? cs.Owner : shape.RigidBody?.Tag as Collider;

    // ===================== collision switches =====================

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    internal bool ShouldCollide(Collider a, Collider b)
    {
        // Both colliders must still have their objects. Masking keeps the layers within the 32
        // rows.
        int la = a.gameObject!.Layer & 31, lb = b.gameObject!.Layer & 31;
        if ((layerMatrix[la] & (1u << lb)) == 0) return false;
        // PairKey puts the smaller id in the high half, so ids 7 and 3 give the same key in either
        // order. The count test saves the lookup when no pair is ignored.
        if (ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(a.id, b.id))) return false;
        // Joint pairs are kept by body id, so they cover all colliders of the two bodies, and a
        // static collider is not affected.
        if (jointPairs.Count > 0 && a.owner != null && b.owner != null && jointPairs.ContainsKey(PairKey(a.owner.id, b.owner.id))) return false;
        return true;
    }

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null) { Debug.LogWarning("Physics.IgnoreCollision: a collider is missing"); return; }
        if (a == b) return;
        long k = PairKey(a.id, b.id);
        // Add and Remove tell whether the set changed; if it did not, the cached contacts are
        // still right.
        bool changed = ignore ? ignoredPairs.Add(k) : ignoredPairs.Remove(k);
        if (!changed) return;
        ClearContacts(a); ClearContacts(b);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => a != null && b != null && ignoredPairs.Contains(PairKey(a.id, b.id));

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // The cast turns a negative layer into a very large number, so one comparison catches both
        // ends.
        if ((uint)layer1 > 31 || (uint)layer2 > 31) { Debug.LogWarning($"Physics.IgnoreLayerCollision: layers {layer1}, {layer2} must lie in 0..31"); return; }
        bool was = GetIgnoreLayerCollision(layer1, layer2);
        // Both rows are changed to keep the matrix symmetric: for layers 3 and 5, bit 5 of row 3
        // and bit 3 of row 5.
        if (ignore) { layerMatrix[layer1] &= ~(1u << layer2); layerMatrix[layer2] &= ~(1u << layer1); }
        else { layerMatrix[layer1] |= 1u << layer2; layerMatrix[layer2] |= 1u << layer1; }
        if (was == ignore) return;
        // make the switch take effect at once: drop cached contacts of bodies on these layers
        foreach (var c in allColliders)
        {
            int l = c.gameObject!.Layer & 31;
            if (l == layer1 || l == layer2) ClearContacts(c);
        }
    }

    /// <summary>
    /// A layer outside 0..31 gives false, not an error.
    /// </summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 <= 31 && (uint)layer2 <= 31 && (layerMatrix[layer1] & (1u << layer2)) == 0;

    void ClearContacts(Collider c)
    {
        // The body is also woken, or one asleep on something it no longer collides with would stay
        // hanging there.
        if (c.owner?.body is { } b) { b.ClearContactCache(); b.SetActivationState(true); }
        else c.staticBody?.ClearContactCache();
    }

    internal void AddJointPair(Rigidbody a, Rigidbody? b)
    {
        if (b == null) return;
        long k = PairKey(a.id, b.id);
        // Counted, because two joints may link the same bodies: removing one leaves a count of 1,
        // and the pair stays apart until the last is gone.
        jointPairs[k] = jointPairs.TryGetValue(k, out int n) ? n + 1 : 1;
        a.body?.ClearContactCache(); b.body?.ClearContactCache();
    }

    internal void RemoveJointPair(Rigidbody a, Rigidbody? b)
    {
        if (b == null) return;
        long k = PairKey(a.id, b.id);
        if (!jointPairs.TryGetValue(k, out int n)) return;
        if (n <= 1) jointPairs.Remove(k); else jointPairs[k] = n - 1;
    }

    // ===================== clearing =====================

    /// <summary>Takes every body, collider and joint out of the simulation (no exit calls are sent).</summary>
    public void Clear()
    {
        // The lists are copied because each call removes from them. Joints go before the bodies
        // their constraints hold, and colliders before bodies, so UnregisterBody finds none left
        // to mark dirty.
        foreach (var j in builtJoints.ToArray()) DestroyJointConstraints(j);
        foreach (var c in allColliders.ToArray()) { UnregisterCollider(c); }
        foreach (var rb in bodies.ToArray()) UnregisterBody(rb);
        // Without this reset QueueJoint would take these joints for queued and refuse them from
        // then on.
        foreach (var j in pendingJoints) j.queued = false;
        pendingJoints.Clear();
        dirtyBodies.Clear();
        dirtyColliders.Clear();
        ClearPairs();
        world.Clear();
    }

    public void Dispose()
    {
        if (disposed) return;
        Clear();
        // Set before the world is disposed; stepping, registering, joint queueing and queries
        // check it and return early.
        disposed = true;
        world.Dispose();
    }

    // ===================== conversions =====================

    internal static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion JQ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    internal static bool Finite(JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static bool Finite(JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>World inverse inertia times a vector: R · I⁻¹ · Rᵀ · v.</summary>
    internal static Vector3 ApplyInverseInertia(JRigidBody b, Vector3 v)
    {
        var q = Q(b.Orientation);
        // The inverse inertia is held in the body's own frame, so the vector is turned into that
        // frame, multiplied and turned back. The matrix is symmetric, so M12, M13 and M23 serve
        // both halves. Unturned, with 0.5 about Y, a torque of (0, 4, 0) gives (0, 2, 0).
        var local = Vector3.Transform(v, Quaternion.Inverse(q));
        var i = b.InverseInertia;
        var r = new Vector3(
            i.M11 * local.X + i.M12 * local.Y + i.M13 * local.Z,
            i.M12 * local.X + i.M22 * local.Y + i.M23 * local.Z,
            i.M13 * local.X + i.M23 * local.Y + i.M33 * local.Z);
        return Vector3.Transform(r, q);
    }
}
