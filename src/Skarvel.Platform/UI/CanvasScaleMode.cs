namespace Skarvel.Platform;

/// <summary>How a root <see cref="Canvas"/> maps its units to window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>Scale from the reference resolution to the window, blending width and height by the match value.</summary>
    ScaleWithScreenSize,
    /// <summary>One canvas unit is one window pixel.</summary>
    ConstantPixelSize,
}
