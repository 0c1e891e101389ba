using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// The flat (x, y) part of an element's local-to-world matrix: where its canvas-unit points land in
/// UI world space (window pixels, y up). Rotations about x or y show as a narrower projection.
/// </summary>
internal readonly struct UiAffine
{
    public readonly Vector2 X, Y, Origin;

    public UiAffine(Vector2 x, Vector2 y, Vector2 origin) { X = x; Y = y; Origin = origin; }

    public static UiAffine Of(Transform t)
    {
        var m = t.LocalToWorldMatrix;
        return new UiAffine(new Vector2(m.M11, m.M12), new Vector2(m.M21, m.M22), new Vector2(m.M41, m.M42));
    }

    public Vector2 Apply(Vector2 p) => Origin + X * p.X + Y * p.Y;

    public float Determinant => X.X * Y.Y - X.Y * Y.X;

    public bool TryInverse(Vector2 world, out Vector2 local)
    {
        float det = Determinant;
        if (MathF.Abs(det) < 1e-12f) { local = default; return false; }
        var d = world - Origin;
        local = new Vector2((d.X * Y.Y - d.Y * Y.X) / det, (X.X * d.Y - X.Y * d.X) / det);
        return true;
    }

    /// <summary>Rotation of the element's x axis, degrees counter-clockwise in y-up space.</summary>
    public float AngleDegrees => MathF.Atan2(X.Y, X.X) * (180f / MathF.PI);

    /// <summary>Length of the projected x axis.</summary>
    public float ScaleX => X.Length();

    /// <summary>Projected y scale; negative when the element is mirrored.</summary>
    public float ScaleY { get { float sx = ScaleX; return sx < 1e-12f ? Y.Length() : Determinant / sx; } }

    /// <summary>
    /// The on-screen placement of a local rectangle: an unrotated screen rectangle around the
    /// rectangle's centre, the clockwise screen rotation, and whether it shows mirrored.
    /// </summary>
    public (Rect rect, float rotation, bool mirrored) ToScreen(Rect local, float screenHeight)
    {
        var c = Apply(local.Center);
        float sx = ScaleX, sy = ScaleY;
        var size = new Vector2(local.Width * sx, local.Height * MathF.Abs(sy));
        return (Rect.FromCenter(new Vector2(c.X, screenHeight - c.Y), size), -AngleDegrees, sy < 0f);
    }

    public Vector2 ToScreenPoint(Vector2 local, float screenHeight)
    {
        var w = Apply(local);
        return new Vector2(w.X, screenHeight - w.Y);
    }
}
