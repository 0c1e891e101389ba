namespace Skarvel.Game;

/// <summary>The rider's hit trigger (minimal: the finish and crash triggers come with the race outcome).</summary>
public static class BodyTrigger
{
    /// <summary>The rider has crossed the finish.</summary>
    public static bool finish;
}
