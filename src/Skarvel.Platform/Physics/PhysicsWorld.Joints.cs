using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JConstraint = Jitter2.Dynamics.Constraints.Constraint;

namespace Skarvel.Platform;

// Joints: a joint waits in a queue until both its bodies are in the world with their shapes
// built, then its constraints are made from the poses of that moment. Taking a body out takes
// its joints' constraints out and queues the joints again, so they come back with the body.
public sealed partial class PhysicsWorld
{
    internal void QueueJoint(Joint j)
    {
        if (disposed || j.queued || j.built || j.IsBroken) return;
        j.queued = true;
        pendingJoints.Add(j);
    }

    internal void RemoveJoint(Joint j)
    {
        DestroyJointConstraints(j);
        if (j.queued) { j.queued = false; pendingJoints.Remove(j); }
    }

    internal void RebuildJoint(Joint j)
    {
        DestroyJointConstraints(j);
        if (j.IsActiveAndEnabled) QueueJoint(j);
    }

    void BuildPendingJoints()
    {
        int w = 0;
        for (int i = 0; i < pendingJoints.Count; i++)
        {
            var j = pendingJoints[i];
            if (j.built || j.IsBroken || j.gameObject == null || !j.IsActiveAndEnabled) { j.queued = false; continue; }
            if (!TryBuildJoint(j)) { pendingJoints[w++] = j; continue; } // waits for its bodies
            j.queued = false;
        }
        pendingJoints.RemoveRange(w, pendingJoints.Count - w);
    }

    bool TryBuildJoint(Joint j)
    {
        var own = j.GameObject.GetComponent<Rigidbody>();
        if (own == null)
        {
            if (!j.warnedNoBody) { j.warnedNoBody = true; Warn(j, "has no Rigidbody on its object; it waits for one"); }
            return false;
        }
        if (!own.registered || own.body == null || own.shapesDirty) return false;
        var other = j.ConnectedBody;
        if (other == own) { Warn(j, "is connected to its own body; it holds nothing"); return false; }
        if (other != null && (!other.registered || other.body == null || other.shapesDirty)) return false;

        // The joint holds the own body at a pose relative to the connected side (or the world),
        // taken when the joint is first made and kept when it is made again, so a rebuild (a
        // changed setting, a body taken out and put back) pulls back to the same rest pose.
        var ownPos = CurrentOrigin(own);
        var ownRot = Q(own.body.Orientation);
        var otherPos = other != null ? CurrentOrigin(other) : Vector3.Zero;
        var otherRot = other != null ? Q(other.body!.Orientation) : Quaternion.Identity;
        var invOther = Quaternion.Inverse(otherRot);
        if (!j.hasReference || j.referenceBody != other)
        {
            j.hasReference = true;
            j.referenceBody = other;
            j.referencePosition = Vector3.Transform(ownPos - otherPos, invOther);
            j.referenceRotation = Quaternion.Normalize(invOther * ownRot);
        }
        var restPos = otherPos + Vector3.Transform(j.referencePosition, otherRot);
        var restRot = Quaternion.Normalize(otherRot * j.referenceRotation);

        var scale = j.Transform.LossyScale;
        var anchor = restPos + Vector3.Transform(j.Anchor * scale, restRot);
        var axis = Vector3.Transform(j.Axis, restRot);
        var secondary = Vector3.Transform(j.LocalSecondaryAxis, restRot);
        if (!Finite(anchor) || !Finite(axis) || axis.LengthSquared() < 1e-12f)
        {
            Warn(j, $"has an unusable anchor {j.Anchor} or axis {j.Axis}; using its object's origin and x axis");
            anchor = restPos;
            axis = Vector3.Transform(Vector3.UnitX, restRot);
        }
        axis = Vector3.Normalize(axis);
        secondary -= axis * Vector3.Dot(secondary, axis);
        if (!Finite(secondary) || secondary.LengthSquared() < 1e-10f)
        {
            secondary = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
            secondary -= axis * Vector3.Dot(secondary, axis);
        }
        secondary = Vector3.Normalize(secondary);

        var b1 = other?.body ?? world.NullBody;
        var b2 = own.body;
        j.constraints.Clear();
        // the engine's constraints read the rest pose from the bodies as they are made
        var actualPos = b2.Position; var actualRot = b2.Orientation;
        bool away = Vector3.DistanceSquared(restPos, ownPos) > 1e-12f || MathF.Abs(Quaternion.Dot(restRot, ownRot)) < 1f - 1e-9f;
        if (away)
        {
            b2.Position = J(restPos + Vector3.Transform(own.comBody, restRot));
            b2.Orientation = JQ(restRot);
        }
        try
        {
            j.CreateConstraints(world, b1, b2, J(anchor), J(axis), J(secondary));
        }
        catch (Exception e)
        {
            Warn(j, $"could not be made ({e.Message}); it holds nothing");
            foreach (var c in j.constraints) if (c.IsValid) world.Remove(c);
            j.constraints.Clear();
            j.IsBroken = true; // do not try again every step
            return true;
        }
        finally
        {
            if (away) { b2.Position = actualPos; b2.Orientation = actualRot; }
        }
        j.built = true;
        j.builtOwn = own;
        j.builtConnected = other;
        own.joints.Add(j);
        other?.joints.Add(j);
        if (!j.EnableCollision && other != null) { AddJointPair(own, other); j.pairAdded = true; }
        builtJoints.Add(j);
        own.WakeUp();
        other?.WakeUp();
        return true;
    }

    static void Warn(Joint j, string what) => Debug.LogWarning($"{j.GetType().Name} on '{j.Name}' {what}");

    internal void DestroyJointConstraints(Joint j)
    {
        if (!j.built) return;
        foreach (var c in j.constraints)
            if (c.IsValid) world.Remove(c);
        j.constraints.Clear();
        j.built = false;
        builtJoints.Remove(j);
        var own = j.builtOwn; var other = j.builtConnected;
        own?.joints.Remove(j);
        other?.joints.Remove(j);
        if (j.pairAdded && own != null) { RemoveJointPair(own, other); j.pairAdded = false; }
        j.builtOwn = j.builtConnected = null;
        j.CurrentForce = j.CurrentTorque = Vector3.Zero;
        own?.WakeUp();
        other?.WakeUp();
    }

    /// <summary>Reads the force and torque each joint used in the last step and breaks those that were pulled too hard.</summary>
    void CheckJointBreaks(float dt)
    {
        if (builtJoints.Count == 0) return;
        float perSubstep = world.SubstepCount / dt; // impulses are those of the last substep
        for (int i = builtJoints.Count - 1; i >= 0; i--)
        {
            var j = builtJoints[i];
            Vector3 linear = Vector3.Zero, angular = Vector3.Zero;
            foreach (var c in j.constraints)
            {
                if (!c.IsValid) continue;
                switch (c)
                {
                    case BallSocket b: linear += V(b.Impulse); break;
                    case PointOnLine l: linear += V(l.Impulse); break;
                    case PointOnPlane p: linear += Along(p.Impulse); break;
                    case FixedAngle fa: angular += V(fa.Impulse); break;
                    case HingeAngle h: angular += V(h.Impulse); break;
                    case TwistAngle tw: angular += Along(tw.Impulse); break;
                    case EllipticalConeLimit cone: angular += Along(cone.Impulse); break;
                }
            }
            j.CurrentForce = linear * perSubstep;
            j.CurrentTorque = angular * perSubstep;
            if (!float.IsFinite(j.BreakForce) && !float.IsFinite(j.BreakTorque)) continue;
            float f = j.CurrentForce.Length(), tq = j.CurrentTorque.Length();
            bool byForce = f > j.BreakForce, byTorque = tq > j.BreakTorque;
            if (!byForce && !byTorque) continue;
            j.IsBroken = true;
            DestroyJointConstraints(j);
            j.RaiseBroken(byForce ? f : tq);
        }
    }

    // One-axis constraints report their impulse as a number: it counts toward the size of the
    // joint's force or torque (which is what breaks it), not its direction.
    static Vector3 Along(float impulse) => new(MathF.Abs(impulse), 0f, 0f);
    static Vector3 Along(JVector impulse) => V(impulse);
}
