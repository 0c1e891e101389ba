namespace Skarvel.Game;

/// <summary>
/// The player's rider in its easing variant: a held lean (a drag beyond ±0.5) eases toward a tenth
/// of the drag amount at 5 % a frame, a released one falls back halfway each frame.
/// </summary>
public sealed class PlayerAnimationHandler : AnimationHandler
{
    /// <summary>Carried for scene data; nothing reads it.</summary>
    public float steerValue;

    protected override void Update()
    {
        if (anim == null) return;
        if (ridingAnimation && anim[RiderClips.Riding] is { } riding) riding.Speed = inputSteer;
        if (!leftRightAnimation) return;
        float x = BikeController.instance?.inputXValue ?? 0f;
        bool held = x > 0.5f || x < -0.5f;
        float target = held ? x / 10f : 0f;
        float factor = held ? 0.05f : 0.5f;
        inputSteer += (target - inputSteer) * factor;
        PlaceLean(inputSteer);
    }
}
