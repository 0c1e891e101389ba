using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Host;

/// <summary>The world matrix a transform is drawn with.</summary>
internal static class RenderPose
{
    // Physics interpolation between fixed steps joins here once the physics layer provides it.
    public static Matrix4x4 Matrix(Transform t) => t.LocalToWorldMatrix;

    public static readonly Func<Transform, Matrix4x4> Of = Matrix;
}
