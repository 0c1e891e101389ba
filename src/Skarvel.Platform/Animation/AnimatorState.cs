namespace Skarvel.Platform;

/// <summary>A state of an <see cref="AnimatorController"/>: the clip it plays (may be none), its speed, and the ways out of it.</summary>
public sealed class AnimatorState
{
    readonly List<AnimatorTransition> transitions = new(2);

    internal AnimatorState(string name, AnimationClip? motion, float speed)
    {
        Name = name;
        Motion = motion;
        Speed = speed;
    }

    public string Name { get; }
    public AnimationClip? Motion { get; set; }
    public float Speed { get; set; }
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>Seconds of one cycle: the clip's length, 1 s for a state without a clip (so exit times still count).</summary>
    public float Length => Motion is { Length: > 0f } m ? m.Length : 1f;

    /// <summary>Whether the state's clip repeats (loop or ping-pong) instead of holding its last pose.</summary>
    public bool Loops => Motion is { WrapMode: WrapMode.Loop or WrapMode.PingPong };

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        transitions.Add(t);
        return t;
    }
}
