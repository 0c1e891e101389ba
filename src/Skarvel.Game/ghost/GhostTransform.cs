using System.Numerics;

namespace Skarvel.Game.Ghost;

/// <summary>
/// One sample of a ghost track: world position, local scale, world orientation as Euler angles in
/// degrees (x = pitch, y = yaw, z = roll) and whether the object was drawn. A plain value, copied
/// by value.
/// </summary>
public struct GhostTransform : IEquatable<GhostTransform>
{
    public Vector3 position;
    public Vector3 scale;
    public Vector3 rotation;
    public bool isEnabled;

    public GhostTransform(Vector3 position, Vector3 scale, Vector3 rotation, bool isEnabled)
    {
        this.position = position;
        this.scale = scale;
        this.rotation = rotation;
        this.isEnabled = isEnabled;
    }

    public readonly bool Equals(GhostTransform other) =>
        position.Equals(other.position) && scale.Equals(other.scale) && rotation.Equals(other.rotation) && isEnabled == other.isEnabled;

    public override readonly bool Equals(object? obj) => obj is GhostTransform g && Equals(g);
    public override readonly int GetHashCode() => HashCode.Combine(position, scale, rotation, isEnabled);
    public static bool operator ==(GhostTransform a, GhostTransform b) => a.Equals(b);
    public static bool operator !=(GhostTransform a, GhostTransform b) => !a.Equals(b);

    public override readonly string ToString() => $"pos {position} scale {scale} rot {rotation} {(isEnabled ? "shown" : "hidden")}";
}
