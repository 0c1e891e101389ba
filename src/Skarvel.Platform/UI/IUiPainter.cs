using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// What the UI needs from a host to draw itself. All coordinates are window pixels with the origin
/// at the top left; the canvas has already applied its scaling. The window host implements it on
/// Raylib; tests may record the calls.
/// Rotations are in degrees, clockwise on screen. A source rectangle with a negative width or height
/// mirrors the picture along that axis.
/// </summary>
public interface IUiPainter
{
    /// <summary>Fills a rectangle rotated by <paramref name="rotationDegrees"/> about its centre.</summary>
    void FillRect(Rect rect, Color color, float rotationDegrees = 0f);

    /// <summary>Draws the <paramref name="source"/> part (in 0–1 texture coordinates) of a texture into a rectangle.</summary>
    void DrawTexture(Texture2D texture, Rect destination, Rect source, Color tint, float rotationDegrees = 0f);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, float fontSize, Color color);

    /// <summary>The size one line of text takes at a font size.</summary>
    Vector2 MeasureText(string text, float fontSize);

    /// <summary>Restricts drawing to a rectangle until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);
    void PopClip();

    /// <summary>
    /// Draws one line of text, optionally in the bold face, rotated about its top-left corner
    /// <paramref name="position"/>. Painters without a bold face or rotated text fall back to <see cref="DrawText(string, Vector2, float, Color)"/>.
    /// </summary>
    void DrawText(string text, Vector2 position, float fontSize, Color color, bool bold, float rotationDegrees) =>
        DrawText(text, position, fontSize, color);

    /// <summary>The size one line of text takes at a font size in the regular or bold face.</summary>
    Vector2 MeasureText(string text, float fontSize, bool bold) => MeasureText(text, fontSize);

    /// <summary>Fills a rectangle with rounded corners of <paramref name="radius"/> pixels; falls back to square corners.</summary>
    void FillRoundedRect(Rect rect, float radius, Color color, float rotationDegrees = 0f) => FillRect(rect, color, rotationDegrees);

    /// <summary>
    /// Draws a list of triangles (three points each, window pixels) with texture coordinates in 0–1,
    /// from a texture or in a plain colour when <paramref name="texture"/> is null. Painters that
    /// cannot draw polygons cover the triangles' bounding box instead.
    /// </summary>
    void DrawTriangles(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Texture2D? texture, Color tint)
    {
        if (points.Length < 3) return;
        Vector2 min = points[0], max = points[0], uvMin = uvs.Length > 0 ? uvs[0] : Vector2.Zero, uvMax = uvMin;
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector2.Min(min, points[i]); max = Vector2.Max(max, points[i]);
            if (i < uvs.Length) { uvMin = Vector2.Min(uvMin, uvs[i]); uvMax = Vector2.Max(uvMax, uvs[i]); }
        }
        var dest = new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        if (texture == null) FillRect(dest, tint);
        else DrawTexture(texture, dest, new Rect(uvMin.X, uvMin.Y, uvMax.X - uvMin.X, uvMax.Y - uvMin.Y), tint);
    }
}
