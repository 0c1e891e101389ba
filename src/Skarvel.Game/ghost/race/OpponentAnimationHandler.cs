using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>The rider of an opponent's vehicle: leans as the opponent's ghost feeds it.</summary>
public sealed class OpponentAnimationHandler : RiderLeanAnimation
{

    /// <summary>Scene binding: a rider of an opponent other than the race's removes its whole vehicle.</summary>
    public void DestroySelf()
    {
        if (characterNumber == RecordingManager.prevOpponentNum) return;
        EngineObject.Destroy(Transform.Root.GameObject);
    }
}
