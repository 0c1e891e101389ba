using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The base of the rider animation handlers that only ease the lean poses (the player's
/// <see cref="PlayerAnimationHandler"/>, and the opponent and replay riders). When created it sets
/// the lean clips up as additive poses on layer 11, held where their playhead is put, and starts
/// the riding loop (or the standing pose when the figure has one).
/// </summary>
public abstract class AnimationHandler : Behaviour
{
    public bool leftRightAnimation = true;
    public bool ridingAnimation = true;
    public int characterNumber;
    /// <summary>The lean shown: negative leans back ("LEFT"), positive forward ("RIGHT").</summary>
    public float inputSteer;
    public float MAX_ANIMATION_SPEED = 1f;
    public Animation? anim;
    public string leanLeft = RiderClips.Left, leanRight = RiderClips.Right;
    /// <summary>Replay inputs: the ghost player writes the lean while a replay runs.</summary>
    public float leanFrontBackValues, leanLeftRightValues, ridingAnimationValues = 1f;

    protected override void Awake() => SetUp();

    /// <summary>Takes the figure's animation and prepares its clips (again when the clips arrive later).</summary>
    public void SetUp()
    {
        anim ??= GetComponent<Animation>();
        MAX_ANIMATION_SPEED = 1f;
        if (anim == null) return;
        if (leftRightAnimation) PrepareLeans(anim, 11, leanLeft, leanRight);
        if (anim[RiderClips.Riding] is { } riding) riding.WrapMode = WrapMode.Loop;
        if (anim[RiderClips.Standing] != null) anim.Play(RiderClips.Standing);
        else if (ridingAnimation && anim[RiderClips.Riding] != null) anim.Play(RiderClips.Riding);
    }

    /// <summary>Both lean states: additive on a layer, clamp-forever, enabled, weight 10, placed by hand.</summary>
    public static void PrepareLeans(Animation anim, int layer, string left, string right)
    {
        foreach (var name in new[] { left, right })
        {
            if (anim[name] is not { } state) continue;
            state.Layer = layer;
            state.BlendMode = AnimationBlendMode.Additive;
            state.WrapMode = WrapMode.ClampForever;
            state.Enabled = true;
            state.Weight = 10f;
            state.Speed = 0f;
        }
    }

    /// <summary>Places the two lean poses for a lean amount.</summary>
    protected void PlaceLean(float steer)
    {
        if (anim == null) return;
        if (anim[leanLeft] is { } left) left.NormalizedTime = -steer;
        if (anim[leanRight] is { } right) right.NormalizedTime = steer;
    }
}
