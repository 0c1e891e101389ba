using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The lean of a replayed rider: two poses of the rider model's animation, "lean left" (back) and
/// "lean right" (forward), each held at a normalised time set from <see cref="leanFrontBackValues"/>
/// every frame. The ghost player feeds the value while a replay runs.
/// </summary>
public abstract class RiderLeanAnimation : Behaviour, IReplayAnimationHandler
{
    public const string LeanLeftClip = "LeanLeft";
    public const string LeanRightClip = "LeanRight";

    public bool leftRightAnimation = true;
    /// <summary>Names of the lean poses in <see cref="anim"/>.</summary>
    public string leanLeft = LeanLeftClip, leanRight = LeanRightClip;
    /// <summary>The lean, -1 (fully back) to 1 (fully forward).</summary>
    public float leanFrontBackValues;
    public float inputSteer;
    public Animation? anim;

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
        if (anim == null) return;
        if (anim[leanLeft] is { } left) left.NormalizedTime = -leanFrontBackValues;
        if (anim[leanRight] is { } right) right.NormalizedTime = inputSteer;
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
