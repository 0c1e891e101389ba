using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// What the UI needs from a host to draw itself. All coordinates are window pixels with the origin
/// at the top left; the canvas has already applied its scaling. The window host implements it on
/// Raylib; tests may record the calls.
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
}
