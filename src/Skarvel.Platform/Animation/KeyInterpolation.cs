namespace Skarvel.Platform;

/// <summary>How a clip's curves run between two keys.</summary>
public enum KeyInterpolation
{
    /// <summary>Straight lines between keys.</summary>
    Linear,
    /// <summary>A cubic through the keys whose slope at each inner key follows its neighbours (flat at the first and last key).</summary>
    Smooth,
}
