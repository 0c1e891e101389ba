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

    /// <summary>How far the bike has turned by itself since a gap in the checks with a flip armed (degrees, nose-up positive; NaN when there was none).</summary>
    public float travel = float.NaN;
    /// <summary>The pitch at the last check, and the physics step it was taken in.</summary>
    float lastZ = float.NaN;
    long lastStep = -2;

    /// <summary>The flip check of one step.</summary>
    public void SetFlipParticles(BikeController bike)
    {
        if (bike.chassis is not { } chassis) return;
        float z = chassis.EulerAngles.Z;
        // a gap between checks (the bike was wrecked, or set upright by the respawn) is no turning of
        // its own: an armed flip stays armed but only a real turn from here completes it
        long step = Time.FixedStepCount;
        if (step != lastStep + 1) lastZ = float.NaN;
        lastStep = step;
        switch (FlipRules.Step(z, ref bike.flip, ref travel, ref lastZ))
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
