namespace Skarvel.Platform;

/// <summary>How a source would fade with distance from the listener (kept with the source; the mixer is not positional).</summary>
public enum AudioRolloffMode { Logarithmic, Linear, Custom }
