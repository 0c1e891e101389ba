using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// Where a transform is drawn. An object on or under a physics body (a <see cref="Rigidbody"/>, or
/// any component that is an <see cref="IInterpolatedPose"/>; the nearest one up the tree wins) is
/// drawn moved rigidly with that body from its last stepped pose to its blended one; everything
/// else is drawn at its transform.
/// </summary>
public static class DrawPose
{
    /// <summary>The world matrix to draw <paramref name="transform"/> with, <paramref name="alpha"/> of the way from the older step to the newer.</summary>
    public static Matrix4x4 WorldMatrix(Transform transform, float alpha)
    {
        var world = transform.LocalToWorldMatrix;
        for (var t = transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.destroyed) continue;
                if (c is Rigidbody rb) return world * Correction(t, rb, alpha);
                if (c is IInterpolatedPose body) return world * Correction(t, body, alpha);
            }
        }
        return world;
    }

    static Matrix4x4 Correction(Transform bodyTransform, Rigidbody body, float alpha)
    {
        body.GetInterpolatedPose(alpha, out var position, out var rotation);
        return Correction(bodyTransform, position, rotation);
    }

    /// <summary>
    /// The rigid move that takes a body's stepped pose to its blended pose, in world space:
    /// anything attached to the body is drawn at its world matrix times this.
    /// </summary>
    public static Matrix4x4 Correction(Transform bodyTransform, IInterpolatedPose body, float alpha)
    {
        body.GetInterpolatedPose(alpha, out var position, out var rotation);
        return Correction(bodyTransform, position, rotation);
    }

    static Matrix4x4 Correction(Transform bodyTransform, Vector3 position, Quaternion rotation)
    {
        var stepped = bodyTransform.Position;
        var steppedRotation = bodyTransform.RotationWorld;
        if (position == stepped && rotation == steppedRotation) return Matrix4x4.Identity;
        if (!IsFinite(position) || !IsFinite(rotation) || rotation.LengthSquared() < 1e-12f) return Matrix4x4.Identity;
        rotation = Quaternion.Normalize(rotation);
        return Matrix4x4.CreateTranslation(-stepped)
            * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(steppedRotation))
            * Matrix4x4.CreateFromQuaternion(rotation)
            * Matrix4x4.CreateTranslation(position);
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
