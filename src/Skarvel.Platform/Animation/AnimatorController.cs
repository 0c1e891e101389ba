namespace Skarvel.Platform;

/// <summary>
/// A small state machine for an <see cref="Animator"/>, built in code and shareable between
/// animators (each animator keeps its own parameter values and current state): named parameters
/// (float, int, bool, trigger), states that play clips, and transitions between them.
/// The first state added is the default state unless another is named.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorState> states = new();
    readonly List<AnimatorTransition> anyState = new();
    readonly List<(string Name, AnimatorControllerParameterType Type, float Default)> parameters = new();

    public AnimatorController(string name = "controller") { Name = name; }

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;
    public IReadOnlyList<(string Name, AnimatorControllerParameterType Type, float Default)> Parameters => parameters;
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Declares a parameter; a second declaration of the same name replaces the first.</summary>
    public AnimatorController AddParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        parameters.RemoveAll(p => p.Name == name);
        parameters.Add((name, type, defaultValue));
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? motion = null, float speed = 1f)
    {
        var existing = FindState(name);
        if (existing != null)
        {
            Debug.LogWarning($"Animator controller '{Name}': state '{name}' declared twice; the first is kept");
            return existing;
        }
        var s = new AnimatorState(name, motion, speed);
        states.Add(s);
        DefaultState ??= s;
        return s;
    }

    /// <summary>A transition that may be taken from whatever state is current.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        anyState.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states) if (s.Name == name) return s;
        return null;
    }
}
