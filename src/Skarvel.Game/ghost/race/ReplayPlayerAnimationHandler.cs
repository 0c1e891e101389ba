using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>The rider of the player's replay vehicle: rides at a set speed of its riding pose and leans as the replay feeds it.</summary>
public sealed class ReplayPlayerAnimationHandler : RiderLeanAnimation
{
    public const string RidingState = RiderClips.Riding;

    protected override void Update()
    {
        if (ridingAnimation && anim?[RidingState] is { } riding) riding.Speed = ridingAnimationValues;
        base.Update();
    }
}
