namespace Skarvel.Platform;

/// <summary>How a force or torque given to a <see cref="Rigidbody"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next physics step (mass matters).</summary>
    Force,
    /// <summary>An acceleration, acting over the next physics step (mass ignored).</summary>
    Acceleration,
    /// <summary>An impulse, changing the velocity at once by impulse / mass.</summary>
    Impulse,
    /// <summary>A velocity change, applied at once (mass ignored).</summary>
    VelocityChange,
}
