namespace Skarvel.Platform;

/// <summary>
/// A way from one state (or from any state) to another. It is taken when all conditions hold
/// and, with <see cref="HasExitTime"/>, once the source state's normalized time has reached
/// <see cref="ExitTime"/> (below 1 on a looping state: in every cycle from that point on).
/// The two states are then cross-faded over <see cref="Duration"/> seconds. A transition with
/// neither conditions nor exit time is never taken.
/// </summary>
public sealed class AnimatorTransition
{
    readonly List<AnimatorCondition> conditions = new(2);

    internal AnimatorTransition(AnimatorState destination) { Destination = destination; }

    public AnimatorState Destination { get; }
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;
    /// <summary>Seconds of cross-fade into the destination.</summary>
    public float Duration { get; set; }
    /// <summary>Normalized time the destination starts at.</summary>
    public float Offset { get; set; }
    /// <summary>For transitions from any state: may it restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    public AnimatorTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Sets the exit time (normalized) and switches it on.</summary>
    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = float.IsFinite(normalizedTime) && normalizedTime >= 0f ? normalizedTime : 1f;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }
}
