namespace Skarvel.Platform;

/// <summary>Kinds of parameters an <see cref="AnimatorController"/> declares.</summary>
public enum AnimatorControllerParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that stays set until a transition that tests it is taken (or it is reset).</summary>
    Trigger,
}
