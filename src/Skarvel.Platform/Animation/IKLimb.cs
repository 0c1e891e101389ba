/*
 * Keeps one limb's joints and goal, which stay as the Animator's setters left them from frame to
 * frame, and pulls the freshly mixed pose toward that goal.
 */
using System.Numerics;

namespace Skarvel.Platform;

/// <summary>The joints of one hand or foot of an <see cref="Animator"/> and its current goal.</summary>
internal sealed class IKLimb
{
    public Transform? Upper, Middle, End;
    public Vector3? BendHint;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public float PositionWeight, RotationWeight;

    public bool HasJoints => Upper != null && Middle != null && End != null;

    public void Solve()
    {
        if (!HasJoints) return;
        if (PositionWeight > 0f) TwoBoneIK.Solve(Upper!, Middle!, End!, Position, PositionWeight, BendHint);
        // Runs after the position solve, because turning the upper joints also carries the end's
        // world rotation; a weight of 0.25 turns it a quarter of the way.
        if (RotationWeight > 0f)
        {
            float w = Math.Clamp(RotationWeight, 0f, 1f);
            End!.RotationWorld = Quaternion.Slerp(End.RotationWorld, Rotation, w);
        }
    }
}
