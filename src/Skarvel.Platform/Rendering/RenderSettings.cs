namespace Skarvel.Platform;

/// <summary>Scene-wide lighting settings, reset when an engine starts.</summary>
public static class RenderSettings
{
    /// <summary>Light that reaches every surface from all sides.</summary>
    public static Color AmbientLight { get; set; } = DefaultAmbient;

    public static Color FogColor { get; set; } = Color.Gray;

    /// <summary>Exponential-squared fog density; 0 turns fog off.</summary>
    public static float FogDensity { get; set; }

    public static Color DefaultAmbient => new(0.38f, 0.4f, 0.46f);

    public static void Reset()
    {
        AmbientLight = DefaultAmbient;
        FogColor = Color.Gray;
        FogDensity = 0f;
    }
}
