namespace Skarvel.Platform;

/// <summary>How a <see cref="ConfigurableJoint"/> treats one axis of motion.</summary>
public enum ConfigurableJointMotion
{
    /// <summary>No motion along (or about) the axis.</summary>
    Locked,
    /// <summary>Motion within the joint's limit.</summary>
    Limited,
    /// <summary>Free motion.</summary>
    Free,
}
