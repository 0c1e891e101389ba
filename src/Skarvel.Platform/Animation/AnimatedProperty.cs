namespace Skarvel.Platform;

/// <summary>The part of a child transform's local pose that a clip track drives.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position.</summary>
    Position,
    /// <summary>Local rotation, keyed as Euler angles in degrees (so a key pair 0 → 360 spins a full turn).</summary>
    Rotation,
    /// <summary>Local scale.</summary>
    Scale,
}
