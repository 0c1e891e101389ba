namespace Skarvel.Game.Tests.Drawing;

/// <summary>A test that opens the game window: skipped, with the reason, when no X display answers.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Skarvel.Host.DisplayProbe.DisplayAvailable())
            Skip = "needs a display: run under xvfb-run (as './skarvel test' does)";
    }
}
