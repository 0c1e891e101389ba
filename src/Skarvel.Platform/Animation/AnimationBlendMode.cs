namespace Skarvel.Platform;

/// <summary>How a playing clip combines with the clips under it.</summary>
public enum AnimationBlendMode
{
    /// <summary>Mixes with the other clips by weight; higher layers take their weight first.</summary>
    Blend,
    /// <summary>Adds its change from its own first frame on top of the mixed pose.</summary>
    Additive,
}
