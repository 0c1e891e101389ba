using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The player's rider in its self-contained variant: the lean poses follow the bike's drag input
/// and the riding loop speeds up by 0.1 every quarter second the throttle is held (0.5 up to 3),
/// plays backward ever faster while braking, and falls back to ±0.5 when both pedals are released.
/// </summary>
public sealed class AnimationHandling : Behaviour
{
    public bool leftRightAnimation = true;
    public bool ridingAnimation = true;
    public Animation? anim;
    public AnimationState? leanLeft, leanRight;
    public float inputSteer;
    public float animationSpeed = 0.5f, initialAnimSpeed = 0.5f;
    public float MAX_ANIMATION_SPEED = 3f;
    public float accel = 0.1f, timeAccel = 4f;
    public float forwardAnimTime, backwardAnimTime, forwardAnimValue, backwardAnimValue;
    float loggedSteer = float.NaN;

    protected override void Start()
    {
        anim ??= GetComponent<Animation>();
        if (anim != null && leftRightAnimation)
        {
            AnimationHandler.PrepareLeans(anim, 10, RiderClips.Left, RiderClips.Right);
            leanLeft = anim[RiderClips.Left];
            leanRight = anim[RiderClips.Right];
        }
        animationSpeed = initialAnimSpeed = 0.5f;
        MAX_ANIMATION_SPEED = 3f;
        accel = 0.1f;
        timeAccel = 4f;
        if (anim?[RiderClips.Riding] is { } riding)
        {
            riding.Speed = 0.5f;
            riding.WrapMode = WrapMode.Loop;
        }
        if (anim?[RiderClips.Standing] != null) anim.Play(RiderClips.Standing);
        Debug.Log("Script started : " + GameObject.Name);
    }

    /// <summary>The lean to show when the player's run is replayed.</summary>
    public void SetInputSteer(float value) => inputSteer = value;

    AnimationState? Riding => anim?[RiderClips.Riding];

    /// <summary>A missing recorder means no replay is running.</summary>
    static bool Replaying => RecordingManager.instance is { } r && !r.IsDestroyed && r.isPlayerReplaying;

    protected override void Update()
    {
        var bike = BikeController.instance;
        float dt = Time.DeltaTime;
        if (!BikeController.crashed)
        {
            if (!Replaying && bike != null) inputSteer = bike.inputXValue;
            if (ridingAnimation && bike != null)
            {
                if (bike.accelerate) Speed(+1, dt);
                else if (bike.brake) Speed(-1, dt);
                else Coast();
            }
            if (leftRightAnimation)
            {
                if (leanLeft != null) leanLeft.NormalizedTime = -inputSteer;
                if (leanRight != null) leanRight.NormalizedTime = inputSteer;
                if (inputSteer != loggedSteer)
                {
                    Debug.Log("inpustSteer Value : " + inputSteer.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    loggedSteer = inputSteer;
                }
            }
        }
        else if (ridingAnimation) Coast();
    }

    /// <summary>Throttle (+1) or brake (-1) held: the loop's speed steps away from zero every quarter second.</summary>
    void Speed(int sign, float dt)
    {
        if (anim == null) return;
        anim.CrossFade(RiderClips.Riding);
        ref float value = ref sign > 0 ? ref forwardAnimValue : ref backwardAnimValue;
        ref float timer = ref sign > 0 ? ref forwardAnimTime : ref backwardAnimTime;
        if (value == 0f) animationSpeed = sign * MathF.Abs(initialAnimSpeed);
        float sum = animationSpeed + value;
        if (sign * sum < MAX_ANIMATION_SPEED)
        {
            timer += dt * timeAccel;
            if (timer >= 1f)
            {
                timer = 0f;
                value += sign * accel;
                // the steps are tenths: keep them exact so twenty steps make 2, not 1.9999
                value = MathF.Round(value * 10f) / 10f;
            }
            sum = animationSpeed + value;
        }
        if (Riding is { } riding) riding.Speed = sign * sum >= MAX_ANIMATION_SPEED ? sign * MAX_ANIMATION_SPEED : sum;
    }

    /// <summary>Neither pedal (or crashed): back to the base speed by the bike's direction, steps and timers cleared.</summary>
    void Coast()
    {
        var localVel = BikeController.instance?.localVel ?? System.Numerics.Vector3.Zero;
        if (localVel.X > 0f) animationSpeed = MathF.Abs(initialAnimSpeed);
        else if (localVel.X < 0f) animationSpeed = -initialAnimSpeed;
        forwardAnimValue = backwardAnimValue = 0f;
        forwardAnimTime = backwardAnimTime = 0f;
        if (Riding is not { } riding) return;
        riding.Speed = animationSpeed;
        if (!riding.Enabled) anim!.Play(RiderClips.Riding);
    }
}
