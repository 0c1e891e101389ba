using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// A component whose object moves in fixed steps (a physics body) and can say where it is between
/// the last two of them. Drawing uses it so motion looks smooth at any frame rate: the object and
/// everything under it are drawn at the blended pose instead of the last stepped one.
/// <see cref="Rigidbody"/> is drawn this way without implementing it; other stepped movers can.
/// </summary>
public interface IInterpolatedPose
{
    /// <summary>The object's world position and rotation between its last two steps: alpha 0 is the older step, 1 the newer.</summary>
    void GetInterpolatedPose(float alpha, out Vector3 position, out Quaternion rotation);
}
