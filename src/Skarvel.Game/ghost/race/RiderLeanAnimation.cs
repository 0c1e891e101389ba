using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The lean of a replayed rider (the opponents' and the player's replay): the rider base's two lean
/// poses, "LEFT" (back) and "RIGHT" (forward), each held at a normalised time set from
/// <see cref="AnimationHandler.leanFrontBackValues"/> every frame. The ghost player feeds the value while a replay runs.
/// </summary>
public abstract class RiderLeanAnimation : AnimationHandler, IReplayAnimationHandler
{
    public const string LeanLeftClip = RiderClips.Left;
    public const string LeanRightClip = RiderClips.Right;

    protected override void Start()
    {
        anim ??= GetComponent<Animation>();
        if (anim == null) return;
        foreach (var name in new[] { leanLeft, leanRight })
        {
            if (anim[name] is not { } state) continue;
            state.Enabled = true;
            state.Weight = 1f;
            state.Speed = 0f;
            state.BlendMode = AnimationBlendMode.Additive;
        }
    }

    protected override void Update()
    {
        if (!leftRightAnimation) return;
        inputSteer = leanFrontBackValues;
        PlaceLean(inputSteer);
    }

    /// <summary>
    /// The lean shown for a replayed bike at a pitch (degrees, read in [0, 360)): the rider leans
    /// against the bike's pitch, fully at 45 degrees, so a rising nose shows the rider pushing it down.
    /// </summary>
    public static float LeanFromPitch(float pitchDegrees)
    {
        float signed = pitchDegrees > 180f ? pitchDegrees - 360f : pitchDegrees;
        return Math.Clamp(signed / 45f, -1f, 1f);
    }

    /// <summary>The rider animation handler of a replay vehicle, or null.</summary>
    public static RiderLeanAnimation? Of(Vehicle? vehicle) => vehicle switch
    {
        OpponentVehicle o => o.opponentAnimChar,
        PlayerVehicle p => p.playerAnimChar as RiderLeanAnimation,
        _ => null,
    };
}
