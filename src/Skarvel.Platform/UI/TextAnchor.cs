namespace Skarvel.Platform;

/// <summary>Where text (or a layout group's children) sits inside a rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

internal static class TextAnchorExtensions
{
    /// <summary>Horizontal place in 0 (left) … 1 (right).</summary>
    public static float Horizontal(this TextAnchor a) => ((int)a % 3) * 0.5f;

    /// <summary>Vertical place in 0 (top) … 1 (bottom).</summary>
    public static float Vertical(this TextAnchor a) => ((int)a / 3) * 0.5f;
}
