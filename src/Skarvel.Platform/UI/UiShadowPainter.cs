/*
 * Lets a graphic run its ordinary drawing code twice, once through here for the shadow and once
 * directly. UiSystem.Draw keeps a single instance and calls Begin before each shadowed graphic,
 * because target, offset and colour stay set until the next Begin. Drawing calls are shifted and
 * recoloured on the way to the inner painter, while measuring and clipping pass through unchanged.
 */
using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// Passes drawing on to another painter moved by an offset and in one colour: how a
/// <see cref="UiShadow"/> paints the silhouette of a graphic.
/// </summary>
internal sealed class UiShadowPainter : IUiPainter
{
    IUiPainter inner = null!;
    Vector2 offset;
    Color color;
    Vector2[] buffer = new Vector2[64];

    /// <summary>
    /// The offset is in the target's y-down pixels; UiSystem has already turned, scaled and flipped
    /// the shadow's distance.
    /// </summary>
    public void Begin(IUiPainter target, Vector2 screenOffset, Color shadowColor)
    {
        inner = target;
        offset = screenOffset;
        color = shadowColor;
    }

    /// <summary>
    /// Only the alpha of the incoming colour survives: 0.5 in the shadow times 0.8 in the graphic
    /// gives 0.4.
    /// </summary>
    Color Shade(Color c) => color.WithAlpha(color.A * c.A);
    Rect Move(Rect r) => new(r.X + offset.X, r.Y + offset.Y, r.Width, r.Height);

    public void FillRect(Rect rect, Color c, float rotationDegrees = 0f) => inner.FillRect(Move(rect), Shade(c), rotationDegrees);
    public void FillRoundedRect(Rect rect, float radius, Color c, float rotationDegrees = 0f) => inner.FillRoundedRect(Move(rect), radius, Shade(c), rotationDegrees);
    public void DrawTexture(Texture2D texture, Rect destination, Rect source, Color tint, float rotationDegrees = 0f) =>
        inner.DrawTexture(texture, Move(destination), source, Shade(tint), rotationDegrees);
    public void DrawText(string text, Vector2 position, float fontSize, Color c) => inner.DrawText(text, position + offset, fontSize, Shade(c));
    public void DrawText(string text, Vector2 position, float fontSize, Color c, bool bold, float rotationDegrees) =>
        inner.DrawText(text, position + offset, fontSize, Shade(c), bold, rotationDegrees);
    public Vector2 MeasureText(string text, float fontSize) => inner.MeasureText(text, fontSize);
    public Vector2 MeasureText(string text, float fontSize, bool bold) => inner.MeasureText(text, fontSize, bold);
    /// <summary>
    /// Clips are not moved, so the shadow is cut at the same edges as its graphic.
    /// </summary>
    public void PushClip(Rect rect) => inner.PushClip(rect);
    public void PopClip() => inner.PopClip();

    public void DrawTriangles(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Texture2D? texture, Color tint)
    {
        // Grows at least twofold, so 100 points replace 64 slots with 128; the slice below keeps
        // leftover points out.
        if (buffer.Length < points.Length) buffer = new Vector2[Math.Max(points.Length, buffer.Length * 2)];
        for (int i = 0; i < points.Length; i++) buffer[i] = points[i] + offset;
        inner.DrawTriangles(buffer.AsSpan(0, points.Length), uvs, texture, Shade(tint));
    }
}
