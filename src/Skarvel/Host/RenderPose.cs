using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Host;

/// <summary>
/// The world matrix a transform is drawn with this frame: bodies (and what hangs on them) are
/// blended between their last two physics steps by the engine's fixed-step fraction.
/// </summary>
internal static class RenderPose
{
    public static Matrix4x4 Matrix(Transform t) => DrawPose.WorldMatrix(t, Time.FixedInterpolation);

    public static readonly Func<Transform, Matrix4x4> Of = Matrix;
}
