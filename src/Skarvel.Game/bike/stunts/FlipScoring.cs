using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Flip scoring, on the bike's root beside its <see cref="BikeController"/>: every controllable step
/// of the bike tests the chassis's pitch; a completed flip adds <see cref="STUNT_SCORE"/>
/// to the race's stunt score, bursts the flip's particle effect and plays the stunt sound.
/// </summary>
public sealed class FlipScoring : Component
{
    /// <summary>Points per completed flip.</summary>
    public int STUNT_SCORE = 100;

    /// <summary>The flip check of one step.</summary>
    public void SetFlipParticles(BikeController bike)
    {
        if (bike.chassis is not { } chassis) return;
        float z = chassis.EulerAngles.Z;
        switch (FlipRules.Step(z, ref bike.flip))
        {
            case FlipKind.Back:
                bike.backflipParticle?.Emit(1);
                Score("BackFlip");
                break;
            case FlipKind.Front:
                bike.frontflipParticle?.Emit(1);
                Score("FrontFlip");
                break;
        }
    }

    void Score(string kind)
    {
        GamePlayUIManager.score += STUNT_SCORE;
        PlaySound.instance?.playStuntSound();
        RaceMoments.Tell(kind);
    }
}
