namespace Skarvel.Game.Tests.Drawing;

/// <summary>
/// A test that opens a window: skipped when no display is named at all. It does not probe the X
/// server, so a probe that fails for a moment cannot turn a drawing test into a silent skip; under
/// './skarvel test' there is always one.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() => Skip = WithoutDisplay.SkipReason();
}

/// <summary>A table of window tests: skipped, like <see cref="DisplayFactAttribute"/>, when no display is named.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = WithoutDisplay.SkipReason();
}

static class WithoutDisplay
{
    /// <summary>Why a window test is skipped, or null when a display is named.</summary>
    public static string? SkipReason() => string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        ? "needs a display: run under xvfb-run (as './skarvel test' does)"
        : null;
}
