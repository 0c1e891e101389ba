using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The race controller's star-run and progress-marker counters. It sits on the race controller's
/// object (added the first time a pickup asks for it), so every race scene starts it over; read it
/// through <c>GamePlayUIManager.instance.StarRun()</c>.
/// </summary>
public sealed class StarRunCounter : Behaviour
{
    /// <summary>Stars of the current run since the last theme change.</summary>
    public int starsCollectedForTheme;
    /// <summary>Length of the current unbroken run (read at the finish).</summary>
    public int continousStarsCollected;
    /// <summary>Progress markers passed.</summary>
    public int crossedCount;
    /// <summary>The progress bar's fill before the image clamps it to 1 (an eleventh marker of ten goes past 1).</summary>
    public float progressFill;
}
