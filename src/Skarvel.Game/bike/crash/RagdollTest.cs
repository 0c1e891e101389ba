/*
 * Update hands each part and its paired anchor to Pin, which copies the anchor's world position;
 * nothing is carried between frames.
 */
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>Pins a figure's hips, hands and feet to anchor points every frame (positions only).</summary>
public sealed class RagdollTest : Behaviour
{
    public Transform? hips, hipsPos;
    public Transform? rightHand, rightHandPos;
    public Transform? rightFoot, rightFootPos;
    public Transform? leftHand, leftHandPos;
    public Transform? leftFoot, leftFootPos;

    protected override void Update()
    {
        // Hips go first, since moving a parent afterwards would drag any limb parented under it
        // off its anchor.
        Pin(hips, hipsPos);
        Pin(rightHand, rightHandPos);
        Pin(rightFoot, rightFootPos);
        Pin(leftHand, leftHandPos);
        Pin(leftFoot, leftFootPos);
    }

    static void Pin(Transform? part, Transform? anchor)
    {
        // A pair missing either end is skipped, leaving the other pairs pinned.
        if (part != null && anchor != null) part.Position = anchor.Position;
    }
}
