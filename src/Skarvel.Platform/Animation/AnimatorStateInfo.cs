namespace Skarvel.Platform;

/// <summary>A snapshot of a state an <see cref="Animator"/> is playing.</summary>
public readonly struct AnimatorStateInfo
{
    readonly string? name;

    internal AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
    {
        this.name = name;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    /// <summary>Cycles played: the whole part counts loops, the fraction is the place in the current one. Keeps growing past 1 on a clip that holds its end.</summary>
    public float NormalizedTime { get; }
    /// <summary>Seconds of one cycle.</summary>
    public float Length { get; }
    public float Speed { get; }
    public bool Loop { get; }
    /// <summary>The state's name ("" when there is no state).</summary>
    public string Name => name ?? "";

    public bool IsName(string stateName) => name != null && name == stateName;
}
